namespace Zephran.Engine;

/// <summary>A component whose object may come back from the copy pool, and which must hand its kept helpers back
/// before its fields are set as a fresh copy's (a mover gives its route's arrays back to its own buffers).</summary>
public interface IReusedCopy
{
    /// <summary>Called on the dead copy just before it is made a fresh one; its fields still hold its last life.</summary>
    void BeforeReuse();
}
