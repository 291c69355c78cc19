namespace Zephran.Engine;

/// <summary>
/// The managers' singleton accessor: returns the cached instance while it still exists, otherwise finds the first
/// active one, caches it, and when there is none logs "There needs to be one active {label} script on a GameObject
/// in your scene." and returns null. Callers keep their cache in a [ThreadStatic] field so hosts never share it.
/// </summary>
public static class Singleton
{
    public static T? Get<T>(ref T? cache, string label) where T : Component
    {
        if (cache is not null && EngineObject.Exists(cache) && cache.gameObject.world == Host.Current.World) return cache;
        cache = Host.Current.World.FindFirstOfType<T>();
        if (cache is null)
            Host.Current.Log.Error($"There needs to be one active {label} script on a GameObject in your scene.");
        return cache;
    }
}
