namespace Zephran.Engine.Rendering;

/// <summary>Draws one jagged bolt between two points each time it is triggered; each bolt fades over <see cref="boltLifetime"/>.</summary>
public sealed class LightningBoltEffect : Component
{
    public Color glowTint = new(0.4f, 0.6f, 1f, 0.6f);
    public Color boltTint = new(0.9f, 0.95f, 1f);
    public float boltLifetime = 0.25f;
    public float width = 0.12f;
    /// <summary>How far the bolt's joints stray from the straight line: 1 for lightning, near 0 for a laser beam.</summary>
    public float jaggedness = 1f;
    public Transform? startObject;
    public Transform? endObject;

    private readonly List<Bolt> bolts = new();

    public IReadOnlyList<Bolt> Bolts => bolts;
    public int TriggerCount { get; private set; }

    /// <summary>Fires one bolt between the configured start and end objects.</summary>
    public void Trigger()
    {
        if (startObject is null || endObject is null || !EngineObject.Exists(startObject.gameObject) || !EngineObject.Exists(endObject.gameObject)) return;
        Trigger(startObject.position, endObject.position);
    }

    public void Trigger(Vector3 from, Vector3 to)
    {
        TriggerCount++;
        bolts.Add(new Bolt(from, to, Time.time, Host.Current.Random.Range(0, int.MaxValue)));
    }

    public override void Update()
    {
        // Bolts are added in time order, so the faded ones are at the front; no predicate, nothing allocated.
        float now = Time.time;
        int faded = 0;
        while (faded < bolts.Count && now - bolts[faded].At > boltLifetime) faded++;
        if (faded > 0) bolts.RemoveRange(0, faded);
    }

    public readonly record struct Bolt(Vector3 From, Vector3 To, float At, int Seed);
}
