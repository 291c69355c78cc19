namespace Zephran.Engine.Rendering;

/// <summary>A fading ribbon of the object's recent positions (bullet trails).</summary>
public sealed class TrailRenderer : Component
{
    /// <summary>Seconds a point stays; the trail keeps one point per frame of it.</summary>
    [Content.Limit(0, 10)] public float time = 0.25f;
    public float width = 0.08f;
    public Color color = new(1f, 0.85f, 0.3f);
    public bool emitting = true;

    private readonly List<(Vector3 Point, float At)> points = new();

    public IReadOnlyList<(Vector3 Point, float At)> Points => points;

    public void Clear() => points.Clear();

    public override void LateUpdate()
    {
        float now = Time.time;
        if (emitting) points.Add((transform.position, now));
        int drop = 0;
        while (drop < points.Count && now - points[drop].At > time) drop++;
        if (drop > 0) points.RemoveRange(0, drop);
        if (points.Count > 64) points.RemoveRange(0, points.Count - 64);
    }
}
