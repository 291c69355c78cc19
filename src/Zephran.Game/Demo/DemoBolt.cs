using Zephran.Engine.Rendering;

namespace Zephran.Game.Demo;

/// <summary>Fires the showcase's lightning effect every <see cref="interval"/> seconds, with a spark burst where it lands.</summary>
public sealed class DemoBolt : Component
{
    public LightningBoltEffect effect;
    public ParticleSystem impact;
    public float interval = 0.6f;
    /// <summary>Bolts fired so far.</summary>
    public int fired;

    private float nextAt;

    public override void Start() => nextAt = Time.time;

    public override void Update()
    {
        if (Time.time < nextAt) return;
        nextAt = Time.time + MathF.Max(0.05f, interval);
        if (effect == null) return;
        effect.Trigger();
        fired++;
        if (impact != null)
        {
            if (effect.endObject != null) impact.transform.position = effect.endObject.position;
            impact.Play();
        }
    }
}
