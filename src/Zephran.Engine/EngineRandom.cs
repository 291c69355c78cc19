namespace Zephran.Engine;

/// <summary>The host's seeded random numbers, so a run can be replayed.</summary>
public sealed class EngineRandom
{
#pragma warning disable RS0030 // the one place the generator is made, from the host's seed
    private System.Random random;

    public EngineRandom(int seed) => random = new System.Random(seed);

    /// <summary>Starts the sequence again from <paramref name="seed"/> (a recorded level starts from its own seed).</summary>
    public void Reseed(int seed) => random = new System.Random(seed);

    /// <summary>A seed for a new sequence, drawn from this one.</summary>
    public int NextSeed() => random.Next();

    /// <summary>Whole number from min (inclusive) to max (exclusive).</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>Float from min to max, both inclusive.</summary>
    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    public float value => (float)random.NextDouble();

    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
#pragma warning restore RS0030
