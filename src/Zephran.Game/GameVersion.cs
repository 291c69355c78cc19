using System.Reflection;

namespace Zephran.Game;

/// <summary>The game's version, set once in the build (Directory.Build.props) and read from the assembly, so the
/// title, --version, the log and replays can never name different ones.</summary>
public static class GameVersion
{
    /// <summary>"1.1.0": the build's version without the source revision the SDK appends after a '+'.</summary>
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ??
        typeof(GameVersion).Assembly.GetName().Version?.ToString() ?? "0";
}
