using Zephran.Engine;

namespace Zephran.Desktop.UI;

/// <summary>
/// A 64-bit digest of everything the interface's drawing reads in one frame, taken in drawing order. Two frames
/// with the same digest draw the same pixels, so the second can be shown from the first one's picture. 64 bits
/// because a collision shows a stale picture until the next change: at sixty digests a second a 32-bit digest
/// would meet one within days of play.
/// </summary>
internal struct UIFingerprint
{
    private const ulong Prime = 0x100000001B3UL;
    private ulong h;

    public static UIFingerprint Start() => new() { h = 0xCBF29CE484222325UL };

    public readonly ulong Value => h;

    public void Add(ulong v)
    {
        // Mixing a whole word at a time (multiply, then fold the high bits down) rather than byte by byte keeps
        // the digest cheap next to the walk that feeds it; the fold spreads a change in any bit over the word.
        h = (h ^ v) * Prime;
        h ^= h >> 29;
    }

    public void Add(int v) => Add((ulong)(uint)v);
    public void Add(bool v) => Add(v ? 1UL : 2UL);
    public void Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));

    public void Add(Color c)
    {
        Add(c.r);
        Add(c.g);
        Add(c.b);
        Add(c.a);
    }

    public void Add(float x, float y, float width, float height)
    {
        Add(x);
        Add(y);
        Add(width);
        Add(height);
    }

    /// <summary>The text itself, not its reference: a text rebuilt with the same characters draws the same.</summary>
    public void Add(string? s)
    {
        if (s is null)
        {
            Add(0UL);
            return;
        }
        Add(s.Length + 1);
        for (int i = 0; i < s.Length; i++) Add((ulong)s[i]);
    }
}
