using System.Text;
using Zephran.Engine;

namespace Zephran.Desktop;

/// <summary>
/// The game's standard output and error as the terminal gets them: every write passes through
/// <see cref="LogText.Inert(string, bool)"/>, so a scene name, key or path quoted from a file can neither forge a
/// line of its own on standard error nor send the terminal an escape sequence. Standard output keeps the newlines
/// of the text written to it (the help, the balance report are several lines on purpose); standard error is one
/// line per message, so a newline inside one is shown as \n.
/// </summary>
internal sealed class InertTerminal : TextWriter
{
    private readonly TextWriter inner;
    private readonly bool keepNewlines;

    private InertTerminal(TextWriter inner, bool keepNewlines)
    {
        this.inner = inner;
        this.keepNewlines = keepNewlines;
    }

    /// <summary>Puts the inert writers in front of the console's own, once, at start-up.</summary>
    public static void Install()
    {
        if (Console.Out is not InertTerminal) Console.SetOut(new InertTerminal(Console.Out, keepNewlines: true));
        if (Console.Error is not InertTerminal) Console.SetError(new InertTerminal(Console.Error, keepNewlines: false));
    }

    public override Encoding Encoding => inner.Encoding;

    public override void Write(char value)
    {
        if (value == '\n' && keepNewlines) inner.Write(value);
        else inner.Write(LogText.Inert(value.ToString(), keepNewlines));
    }

    public override void Write(string? value) => inner.Write(value is null ? null : LogText.Inert(value, keepNewlines));

    public override void Write(char[] buffer, int index, int count) => Write(new string(buffer, index, count));

    public override void WriteLine(string? value) => inner.WriteLine(value is null ? null : LogText.Inert(value, keepNewlines));

    public override void WriteLine() => inner.WriteLine();

    public override void Flush() => inner.Flush();

    protected override void Dispose(bool disposing)
    {
        // The console's own writers are not this one's to close.
    }
}
