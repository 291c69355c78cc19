/*
 * Collects changes as byte offsets into the unedited UTF-8 text, so they can be added in mixed
 * order without allowing for each other's length; ApplyTo sorts them and copies the untouched
 * bytes between them in one pass.
 */
using System.Text;

namespace Zephran.Game.Editor;

/// <summary>Replacements of byte ranges of one text, applied together: nothing outside the ranges moves.</summary>
internal sealed class TextEdit
{
    private readonly List<(int Start, int End, string With)> parts = new();

    public int Count => parts.Count;

    public void Replace(int start, int end, string with) => parts.Add((start, end, with));

    public void Insert(int at, string text) => parts.Add((at, at, text));

    public string ApplyTo(byte[] text)
    {
        // At equal starts the shorter range goes first: an insertion at 5 lands before a
        // replacement of 5 to 8, where the reverse order would be refused as an overlap.
        parts.Sort((a, b) => a.Start != b.Start ? a.Start.CompareTo(b.Start) : a.End.CompareTo(b.End));
        var result = new List<byte>(text.Length + 256);
        int at = 0;
        foreach ((int start, int end, string with) in parts)
        {
            if (start < at) throw new InvalidOperationException("two changes of one edit overlap");
            for (int i = at; i < start; i++) result.Add(text[i]);
            result.AddRange(Encoding.UTF8.GetBytes(with));
            at = end;
        }
        for (int i = at; i < text.Length; i++) result.Add(text[i]);
        return Encoding.UTF8.GetString(result.ToArray());
    }
}
