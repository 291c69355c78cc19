namespace Zephran.Desktop.Rendering;

/// <summary>A tiny repeatable generator for the look of effects (a bolt keeps its shape for a few frames).</summary>
internal struct SmallRandom
{
    private uint state;

    public SmallRandom(int seed) => state = (uint)seed * 2654435761u + 0x9E3779B9u | 1u;

    public uint Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state;
    }

    /// <summary>-1 .. 1.</summary>
    public float Signed() => Next() / (float)uint.MaxValue * 2f - 1f;
}
