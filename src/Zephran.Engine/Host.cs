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
    public static IDisposable Use(GameHost host)
    {
        GameHost? previous = current;
        current = host;
        return new Scope(previous);
    }

    private sealed class Scope(GameHost? previous) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            current = previous;
        }
    }
}
