using System.Globalization;
using System.Text;

namespace Zephran.Engine;

/// <summary>
/// Makes text inert before it reaches the log or the terminal. Log lines quote what the player's files and the
/// content hold (keys, names, paths), and a value with a newline in it would read as a line of its own (a forged
/// entry), while an escape sequence would drive the terminal. Control characters, the line and paragraph
/// separators and the bidirectional overrides come out as visible escapes (\n, \r, \t, \e, \u2028 …); the rest is
/// left as it is. Text that needs no change is returned as it is, without a copy. Escaping twice changes nothing.
/// </summary>
public static class LogText
{
    public static string Inert(string text) => Inert(text, keepNewlines: false);

    /// <summary>As <see cref="Inert(string)"/>; with <paramref name="keepNewlines"/> a newline stays one, for text
    /// of several lines written on purpose (the help, a report).</summary>
    public static string Inert(string text, bool keepNewlines)
    {
        int first = 0;
        while (first < text.Length && (!NeedsEscape(text[first]) || (keepNewlines && text[first] == '\n'))) first++;
        if (first == text.Length) return text;
        var b = new StringBuilder(text.Length + 16);
        b.Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c) || (keepNewlines && c == '\n'))
            {
                b.Append(c);
                continue;
            }
            switch (c)
            {
                case '\n': b.Append("\\n"); break;
                case '\r': b.Append("\\r"); break;
                case '\t': b.Append("\\t"); break;
                case '\u001b': b.Append("\\e"); break;
                default: b.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture)); break;
            }
        }
        return b.ToString();
    }

    private static bool NeedsEscape(char c) =>
        c < ' ' || (c >= '\u007f' && c <= '\u009f') || c is '\u2028' or '\u2029' || (c >= '\u202a' && c <= '\u202e') || (c >= '\u2066' && c <= '\u2069');
}
