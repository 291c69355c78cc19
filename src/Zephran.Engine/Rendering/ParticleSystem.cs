using Zephran.Engine.Content;

namespace Zephran.Engine.Rendering;

/// <summary>
/// A burst or a stream of small glowing particles. It simulates itself (so a headless run has the same state a
/// window shows); the front end only draws <see cref="Particles"/>.
/// </summary>
public sealed class ParticleSystem : Component
{
    public bool playOnAwake;
    public bool loop;
    // The limits are far past any effect the game shows; they keep a typing mistake from asking for gigabytes.
    public const int MostParticles = 5000;

    /// <summary>How long one particle lives, in seconds.</summary>
    [Limit(0, 60)] public float startLifetime = 1f;
    [Limit(0, 3600)] public float duration = 1f;
    public float startSpeed = 2f;
    public float startSize = 0.15f;
    public Color startColor = new(1f, 0.6f, 0.2f);
    public Color endColor = new(1f, 0.2f, 0.1f, 0f);
    /// <summary>Particles emitted at once when played.</summary>
    [Limit(0, MostParticles)] public int burstCount = 20;
    /// <summary>Particles per second while playing.</summary>
    [Limit(0, 10 * MostParticles)] public float rateOverTime;
    public float gravity;
    [Limit(0, MostParticles)] public int maxParticles = 200;

    private readonly List<Particle> particles = new();
    private float playedFor;
    private float emitDebt;

    public bool isPlaying { get; private set; }
    public IReadOnlyList<Particle> Particles => particles;

    public override void Awake()
    {
        if (playOnAwake) Play();
    }

    public void Play()
    {
        isPlaying = true;
        playedFor = 0;
        emitDebt = 0;
        MakeRoom();
        Emit(burstCount);
    }

    // Room for as many as can be out at once, made now rather than by doubling in later frames.
    private void MakeRoom()
    {
        int most = (int)Math.Min(maxParticles, burstCount + Math.Ceiling(rateOverTime * startLifetime) + 1);
        if (particles.Capacity < most) particles.Capacity = most;
    }

    internal override void PrepareAhead() => MakeRoom();

    /// <summary>Stops emitting; particles already out fade on their own.</summary>
    public void Stop() => isPlaying = false;

    public void Clear() => particles.Clear();

    public void Emit(int count)
    {
        EngineRandom rnd = Host.Current.Random;
        Vector3 origin = transform.position;
        for (int i = 0; i < count && particles.Count < maxParticles; i++)
        {
            Vector3 dir = VectorMath.NormalizedOrZero(rnd.InsideUnitSphere());
            if (dir == Vector3.Zero) dir = VectorMath.Up;
            particles.Add(new Particle
            {
                position = origin,
                velocity = dir * startSpeed * rnd.Range(0.5f, 1f),
                age = 0,
                lifetime = startLifetime * rnd.Range(0.7f, 1f),
                size = startSize,
            });
        }
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (isPlaying)
        {
            playedFor += dt;
            if (rateOverTime > 0)
            {
                emitDebt += rateOverTime * dt;
                int n = (int)emitDebt;
                emitDebt -= n;
                Emit(n);
            }
            if (!loop && playedFor >= duration) isPlaying = false;
        }
        for (int i = particles.Count - 1; i >= 0; i--)
        {
            Particle p = particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                particles.RemoveAt(i);
                continue;
            }
            p.velocity.Y -= gravity * dt;
            p.position += p.velocity * dt;
            particles[i] = p;
        }
    }

    public Color ColorAt(in Particle p) => Color.Lerp(startColor, endColor, p.lifetime <= 0 ? 1 : p.age / p.lifetime);

    public struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public float age;
        public float lifetime;
        public float size;
    }
}
