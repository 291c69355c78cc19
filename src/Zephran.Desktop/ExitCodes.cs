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
        (CouldNotRun, "the game could not run: no content folder, a window the system would not open, an\n     unexpected error (details in the log), or a --headless --replay that came out differently"),
        (Mistake, "a mistake in what it was given: an option, a scene name, a replay it cannot play,\n     broken content, or no display to open a window on"),
    };
}
