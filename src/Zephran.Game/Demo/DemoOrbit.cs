namespace Zephran.Game.Demo;

/// <summary>Circles its object around a centre (the showcase's drone, whose trail shows the ribbon effect),
/// and may spin it about its own up axis.</summary>
public sealed class DemoOrbit : Component
{
    public Vector3 centre;
    /// <summary>0 leaves the object where it is and only spins it.</summary>
    public float radius = 2f;
    /// <summary>Degrees per second around the centre.</summary>
    public float speed = 90f;
    public float bobHeight = 0.2f;
    /// <summary>Degrees per second about the object's own up axis.</summary>
    public float spin;

    private float angle;

    public override void Update()
    {
        if (radius > 0f)
        {
            angle += speed * Time.deltaTime;
            float a = angle * Mathf.Deg2Rad;
            transform.position = centre + new Vector3(MathF.Sin(a) * radius, MathF.Sin(a * 2f) * bobHeight, MathF.Cos(a) * radius);
        }
        if (spin != 0f) transform.Rotate(new Vector3(0, spin * Time.deltaTime, 0));
    }
}
