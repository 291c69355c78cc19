using System.Globalization;
using System.Text;

namespace Zephran.Game.Autoplay;

/// <summary>
/// Plays levels headless with the autoplayer (once per difficulty) and with the idle player, every run in its own
/// host, several at once, and lays the results out as a table with the campaign's bars checked underneath.
/// </summary>
public static class BalanceReport
{
    /// <summary>One run of the report: which level, who played, at which difficulty, and what came of it.</summary>
    public sealed record Row(string Level, PilotKind Player, Difficulty Difficulty, RunResult Result);

    /// <summary>The longest a level may take to play.</summary>
    public const float LongestPlay = 6 * 60f;

    /// <summary>The level scenes of the scene list, in order: level N is the N-th.</summary>
    public static IReadOnlyList<string> Levels(ISceneSource scenes)
    {
        var levels = new List<string>();
        foreach (string s in scenes.SceneNames)
            if (s.StartsWith("02 Level_", StringComparison.Ordinal)) levels.Add(s);
        return levels;
    }

    /// <summary>Plays every level given: the autoplayer at each difficulty, the idle player at the first one.
    /// Rows come back in level order whatever order the runs finished in.</summary>
    public static IReadOnlyList<Row> Run(ISceneSource scenes, IReadOnlyList<string> levels, IReadOnlyList<Difficulty> difficulties,
        int parallelRuns, RunSettings? settings = null)
    {
        settings ??= new RunSettings();
        var plan = new List<(string Level, PilotKind Player, Difficulty Difficulty)>();
        foreach (string level in levels)
        {
            foreach (Difficulty d in difficulties) plan.Add((level, PilotKind.Expert, d));
            plan.Add((level, PilotKind.Idle, difficulties.Count > 0 ? difficulties[0] : Difficulty.NORMAL));
        }
        var rows = new Row[plan.Count];
        Parallel.For(0, plan.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, parallelRuns) }, i =>
        {
            (string level, PilotKind player, Difficulty d) = plan[i];
            RunResult r = PilotedRun.Play(scenes, level, player, settings with { Difficulty = d.PreferenceValue() });
            rows[i] = new Row(level, player, d, r);
        });
        return rows;
    }

    /// <summary>The table, one line per run, then the checks. "shield↓" is the lowest the Ship's shield fell.</summary>
    public static string Format(IReadOnlyList<Row> rows)
    {
        var sb = new StringBuilder();
        const string head = "{0,-12} {1,-16} {2,-8} {3,5} {4,7} {5,7} {6,6} {7,8} {8,7} {9,6} {10,8} {11,7}";
        sb.AppendLine(string.Format(CultureInfo.InvariantCulture, head,
            "level", "player", "result", "stars", "health", "shield↓", "time", "enemies", "earned", "spent", "upgrades", "pickups"));
        string? last = null;
        foreach (Row row in rows)
        {
            RunResult r = row.Result;
            string player = row.Player == PilotKind.Idle ? "idle" : "autoplay " + row.Difficulty;
            sb.AppendLine(string.Format(CultureInfo.InvariantCulture, head,
                row.Level == last ? "" : row.Level, player, RunResult.OutcomeWord(r.Outcome), r.Stars,
                Percent(r.ShipHealth), Percent(r.LowestShield), r.ClockText, $"{r.EnemiesKilled}/{r.EnemiesTotal}", r.CreditsEarned, r.CreditsSpent,
                Count(r.UpgradesBought), Count(r.PickupsUsed)));
            last = row.Level;
        }
        sb.AppendLine();
        foreach (string check in Checks(rows)) sb.AppendLine(check);
        return sb.ToString();
    }

    private static string Percent(float v) => string.Format(CultureInfo.InvariantCulture, "{0:0}%", v * 100f);

    private static string Count(int? n) => n is int v ? v.ToString(CultureInfo.InvariantCulture) : "—";

    /// <summary>The chapters of the campaign, by level number.</summary>
    public static readonly (int First, int Last)[] Chapters = { (1, 8), (9, 14), (15, 20) };

    /// <summary>The campaign's bars, each as one line that says whether it holds and, if not, where it fails. A bar
    /// that needs runs the report did not make (another difficulty, a second level of a chapter) is left out.</summary>
    public static IEnumerable<string> Checks(IReadOnlyList<Row> rows)
    {
        var normal = new List<Row>();
        var autoLost = new List<string>();
        var fewStars = new List<string>();
        var idleWon = new List<string>();
        var tooLong = new List<string>();
        var hardLost = new List<string>();
        var insaneEasy = new List<string>();
        bool anyHard = false, anyInsane = false;
        float longest = 0;
        foreach (Row row in rows)
        {
            RunResult r = row.Result;
            int n = LevelNumber(row.Level);
            if (row.Player == PilotKind.Idle)
            {
                if (n >= 2 && r.Outcome == RunOutcome.Victory) idleWon.Add(row.Level);
                continue;
            }
            switch (row.Difficulty)
            {
                case Difficulty.NORMAL:
                    normal.Add(row);
                    if (r.Outcome != RunOutcome.Victory) autoLost.Add(row.Level);
                    if (r.Outcome == RunOutcome.Victory && n >= 1 && n <= 8 && r.Stars < (n <= 4 ? 3 : 2)) fewStars.Add($"{row.Level} ({r.Stars})");
                    longest = MathF.Max(longest, r.LevelClock);
                    if (r.LevelClock > LongestPlay) tooLong.Add(row.Level);
                    break;
                case Difficulty.HARD:
                    anyHard = true;
                    if (n >= 1 && n <= 8 && r.Outcome != RunOutcome.Victory) hardLost.Add(row.Level);
                    break;
                case Difficulty.INSANE:
                    anyInsane = true;
                    foreach (Row other in rows)
                    {
                        // Where NORMAL already lost all, there is no more to lose; that level fails the first bar.
                        if (other.Player == PilotKind.Expert && other.Difficulty == Difficulty.NORMAL && other.Level == row.Level &&
                            other.Result.ShipHealth > 0 && !(r.ShipHealth < other.Result.ShipHealth))
                            insaneEasy.Add(row.Level);
                    }
                    break;
            }
        }
        if (normal.Count > 0)
        {
            yield return Check("the autoplayer wins every level on NORMAL", autoLost);
            yield return Check("the autoplayer earns 3 stars on levels 1-4 and at least 2 on levels 5-8", fewStars);
        }
        yield return Check("the idle player loses every level from level 2 on", idleWon);
        if (normal.Count > 0)
        {
            yield return Check($"no level takes more than 6:00 (longest {new RunResult { Scene = "", LevelClock = longest }.ClockText})", tooLong);
            var healthUp = new List<string>();
            var spentDown = new List<string>();
            for (int c = 0; c < Chapters.Length; c++)
            {
                (int first, int last) = Chapters[c];
                // Flat is no trend: a chapter whose levels all end at full health has not got harder.
                if (Slope(normal, first, last, r => r.ShipHealth) is float h && h >= 0) healthUp.Add($"chapter {c + 1}");
                if (Slope(normal, first, last, r => r.CreditsSpent) is float s && s <= 0) spentDown.Add($"chapter {c + 1}");
            }
            yield return Check("the autoplayer's Ship health left trends down across each chapter", healthUp);
            yield return Check("the autoplayer's credits spent trend up across each chapter", spentDown);
        }
        if (anyHard) yield return Check("on HARD the autoplayer wins every level of chapter 1", hardLost);
        if (anyInsane) yield return Check("on INSANE the autoplayer loses more Ship health than on NORMAL in every level", insaneEasy);
    }

    /// <summary>The least-squares slope of a figure over the level numbers of one chapter; null with fewer than two levels.</summary>
    private static float? Slope(List<Row> rows, int first, int last, Func<RunResult, float> figure)
    {
        int n = 0;
        float sx = 0, sy = 0, sxx = 0, sxy = 0;
        foreach (Row row in rows)
        {
            int x = LevelNumber(row.Level);
            if (x < first || x > last) continue;
            float y = figure(row.Result);
            n++;
            sx += x;
            sy += y;
            sxx += x * x;
            sxy += x * y;
        }
        float d = n * sxx - sx * sx;
        return n < 2 || d == 0 ? null : (n * sxy - sx * sy) / d;
    }

    private static string Check(string bar, List<string> failing) =>
        failing.Count == 0 ? $"ok    {bar}" : $"FAIL  {bar}: {string.Join(", ", failing)}";

    /// <summary>1 for "02 Level_01"; 0 for a name without a number.</summary>
    public static int LevelNumber(string scene)
    {
        int us = scene.LastIndexOf('_');
        return us >= 0 && int.TryParse(scene.AsSpan(us + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;
    }
}
