namespace Zephran.Engine;

/// <summary>
/// The ambient accessor to the host that runs on this thread. Everything that would otherwise be a global
/// (clocks, scene, input, physics, random numbers) belongs to a host, so two hosts on two threads never meet.
/// </summary>
public static class Host
{
    [ThreadStatic] private static GameHost? current;

    public static GameHost Current => current ?? throw new InvalidOperationException("No game host is running on this thread.");

    public static bool HasCurrent => current is not null;

    /// <summary>Makes <paramref name="host"/> current on this thread until the returned scope is disposed.</summary>
    public static HostScope Use(GameHost host)
    {
        GameHost? previous = current;
        current = host;
        return new HostScope(host, previous);
    }

    /// <summary>Ends a <see cref="Use"/>. A value, so the many scopes of a frame allocate nothing; disposing it
    /// once its host is no longer current (a second time, or after a later scope) does nothing.</summary>
    public readonly struct HostScope : IDisposable
    {
        private readonly GameHost host;
        private readonly GameHost? previous;

        internal HostScope(GameHost host, GameHost? previous)
        {
            this.host = host;
            this.previous = previous;
        }

        public void Dispose()
        {
            if (host is not null && ReferenceEquals(current, host)) current = previous;
        }
    }
}
