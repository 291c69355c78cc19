namespace Zephran.Desktop;

/// <summary>What the program returns, with the meaning --help prints beside each: both come from here, so the help
/// says what the program does.</summary>
internal static class ExitCodes
{
    public const int Done = 0;
    public const int CouldNotRun = 1;
    public const int Mistake = 2;

    public static readonly (int Code, string Meaning)[] All =
    {
        (Done, "done (also --help, --version and a sound --check-content)"),
        (CouldNotRun, "the game could not run: no content folder beside the program, a window the system would\n" +
                      "     not open, an unexpected error (details in the log), or a --headless --replay that came\n" +
                      "     out differently from its recording, or a --balance-report with a bar that failed"),
        (Mistake, "a mistake in what it was given: an option, a scene name, a replay it cannot play, content\n" +
                  "     that is broken or missing where ZEPHRAN_CONTENT points, or no display to open a window on"),
    };
}
