/*
 * Wraps an int bit set that converts implicitly to and from int, so a mask can go straight to the
 * physics queries, which take plain ints.
 */
namespace Zephran.Engine;

/// <summary>A 32-bit set of collision layers: bit k set means layer k is included.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public int value;

    public LayerMask(int value) => this.value = value;

    public static LayerMask FromLayers(params int[] layers)
    {
        // Layers 0 and 3 give 1 | 8 = 9; no layers at all give 0.
        int v = 0;
        foreach (int l in layers) v |= 1 << l;
        return new LayerMask(v);
    }

    /// <summary>
    /// C# uses only the low five bits of the shift count, so without the range test layer 32 would
    /// read bit 0. Layer 31 is the sign bit, hence != 0 and not &gt; 0.
    /// </summary>
    public readonly bool Contains(int layer) => layer is >= 0 and < 32 && (value & (1 << layer)) != 0;

    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);
    public readonly bool Equals(LayerMask other) => value == other.value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.value == value;
    public override readonly int GetHashCode() => value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;
}
