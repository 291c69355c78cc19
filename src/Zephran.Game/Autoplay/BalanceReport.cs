using System.Globalization;
using System.Text;

namespace Zephran.Game.Autoplay;

/// <summary>
/// Plays levels headless with every pilot at every difficulty asked for, each run in its own host, several at once,
/// and lays the results out as a table with the campaign's bars checked underneath. Every run is attended: the
/// level-start panel shows in the level's first frame and the pilot reads it and presses Start as a person would,
/// so no figure comes from a pilot acting before a person could. The expert also plays each level on NORMAL with
/// more and more reaction time added, and the most it can spare and still win is the level's margin.
/// </summary>
public static class BalanceReport
{
    /// <summary>One run of the report: which level, who played, at which difficulty, with how much reaction time
    /// added to the pilot's own (the margin runs), and what came of it.</summary>
    public sealed record Row(string Level, PilotKind Player, Difficulty Difficulty, RunResult Result, float ExtraReaction = 0f);

    /// <summary>The longest a level may take to play.</summary>
    public const float LongestPlay = 6 * 60f;

    /// <summary>No pilot may lose a level on NORMAL before this much of the level clock has run: a loss must come from
    /// the level getting harder, not from an opening nobody can read in time.</summary>
    public const float EarliestDefeat = 45f;

    /// <summary>No enemy may strike the Ship or reach the craft before this much of the level clock, whoever plays and
    /// at any tier: the player reads the board first.</summary>
    public const float QuietOpening = 12f;

    /// <summary>The extra reaction times the margin is measured over, in seconds.</summary>
    public static readonly float[] MarginSteps = { 0f, 0.5f, 1f, 1.5f, 2f, 3f, 4f };

    /// <summary>The least margin every level must leave the expert, in seconds.</summary>
    public const float LeastMargin = 1f;

    /// <summary>The pilots every level is played by, in the table's order.</summary>
    public static readonly PilotKind[] Pilots = { PilotKind.Expert, PilotKind.Casual, PilotKind.Park, PilotKind.Idle };

    /// <summary>The level scenes of the scene list, in order: level N is the N-th.</summary>
    public static IReadOnlyList<string> Levels(ISceneSource scenes)
    {
        var levels = new List<string>();
        foreach (string s in scenes.SceneNames)
            if (s.StartsWith("02 Level_", StringComparison.Ordinal)) levels.Add(s);
        return levels;
    }

    /// <summary>Plays every level given with every pilot at each difficulty, and the expert's margin runs on NORMAL.
    /// Rows come back in level order whatever order the runs finished in.</summary>
    public static IReadOnlyList<Row> Run(ISceneSource scenes, IReadOnlyList<string> levels, IReadOnlyList<Difficulty> difficulties,
        int parallelRuns, RunSettings? settings = null, IReadOnlyList<PilotKind>? pilots = null, bool margins = true)
    {
        settings ??= new RunSettings();
        pilots ??= Pilots;
        var plan = new List<(string Level, PilotKind Player, Difficulty Difficulty, float Extra)>();
        foreach (string level in levels)
        {
            foreach (Difficulty d in difficulties)
                foreach (PilotKind p in pilots)
                    plan.Add((level, p, d, 0f));
            if (!margins || !Contains(difficulties, Difficulty.NORMAL) || !Contains(pilots, PilotKind.Expert)) continue;
            for (int i = 1; i < MarginSteps.Length; i++) plan.Add((level, PilotKind.Expert, Difficulty.NORMAL, MarginSteps[i]));
        }
        var rows = new Row[plan.Count];
        // The longest runs first, so the last thread to finish does not start a long one at the end.
        var order = new int[plan.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) => plan[a].Extra.CompareTo(plan[b].Extra));
        Parallel.For(0, plan.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, parallelRuns) }, k =>
        {
            int i = order[k];
            (string level, PilotKind player, Difficulty d, float extra) = plan[i];
            RunResult r = PilotedRun.Play(scenes, level, player, settings with { Difficulty = d.PreferenceValue(), ExtraReaction = extra });
            rows[i] = new Row(level, player, d, r, extra);
        });
        return rows;
    }

    private static bool Contains<T>(IReadOnlyList<T> list, T item)
    {
        foreach (T x in list)
            if (EqualityComparer<T>.Default.Equals(x, item)) return true;
        return false;
    }

    public static string PilotName(PilotKind p) => p switch
    {
        PilotKind.Expert => "expert",
        PilotKind.Casual => "casual",
        PilotKind.Park => "park",
        PilotKind.Idle => "idle",
        _ => "person",
    };

    /// <summary>The table, one line per run (the margin runs are summed up in the expert's NORMAL line), then the
    /// checks. "shield↓" is the lowest the Ship's shield fell; "contact" when an enemy first struck the Ship or
    /// reached the craft; "margin" the most reaction time the expert could add and still win.</summary>
    public static string Format(IReadOnlyList<Row> rows)
    {
        var sb = new StringBuilder();
        const string head = "{0,-12} {1,-15} {2,-8} {3,5} {4,7} {5,6} {6,7} {7,7} {8,6} {9,8} {10,7} {11,6} {12,8} {13,7} {14,6}";
        sb.AppendLine(string.Format(CultureInfo.InvariantCulture, head,
            "level", "player", "result", "stars", "health", "hull↓", "shield↓", "contact", "time", "enemies", "earned", "spent", "upgrades", "pickups", "margin"));
        string? last = null;
        foreach (Row row in rows)
        {
            if (row.ExtraReaction > 0f) continue;
            RunResult r = row.Result;
            string margin = row.Player == PilotKind.Expert && row.Difficulty == Difficulty.NORMAL && Margin(rows, row.Level) is float m
                ? Seconds(m) : "";
            sb.AppendLine(string.Format(CultureInfo.InvariantCulture, head,
                row.Level == last ? "" : row.Level, PilotName(row.Player) + " " + row.Difficulty, RunResult.OutcomeWord(r.Outcome), r.Stars,
                Percent(r.ShipHealth), Percent(r.HullLost), Percent(r.LowestShield), r.FirstContact is float c ? RunResult.Clock(c) : "—", r.ClockText,
                $"{r.EnemiesKilled}/{r.EnemiesTotal}", r.CreditsEarned, r.CreditsSpent, Count(r.UpgradesBought), Count(r.PickupsUsed), margin));
            last = row.Level;
        }
        sb.AppendLine();
        foreach (string check in Checks(rows)) sb.AppendLine(check);
        return sb.ToString();
    }

    private static string Percent(float v) => string.Format(CultureInfo.InvariantCulture, "{0:0}%", v * 100f);

    private static string Seconds(float v) => v < 0 ? "lost" : string.Format(CultureInfo.InvariantCulture, "{0:0.0} s", v);

    private static string Count(int? n) => n is int v ? v.ToString(CultureInfo.InvariantCulture) : "—";

    /// <summary>The chapters of the campaign (content/campaign.json of the content folder in use), by level number.</summary>
    public static (int First, int Last)[] Chapters => ShippedChapters.Value;

    private static readonly Lazy<(int First, int Last)[]> ShippedChapters = new(() => ChaptersOf(Flow.Campaign.Shipped));

    /// <summary>A campaign's chapters as ranges of level numbers.</summary>
    public static (int First, int Last)[] ChaptersOf(Flow.Campaign campaign)
    {
        var ranges = new (int First, int Last)[campaign.Chapters.Count];
        for (int c = 0; c < ranges.Length; c++) ranges[c] = (campaign.Chapters[c].First, campaign.Chapters[c].Last);
        return ranges;
    }

    private static int ChapterOf(int level)
    {
        for (int c = 0; c < Chapters.Length; c++)
            if (level >= Chapters[c].First && level <= Chapters[c].Last) return c;
        return -1;
    }

    /// <summary>The expert's margin on a level: the largest extra reaction time with which it wins on NORMAL, every
    /// smaller one won too; -1 when it loses even as it is; null when the margin runs were not made.</summary>
    public static float? Margin(IReadOnlyList<Row> rows, string level)
    {
        Row? At(float extra)
        {
            foreach (Row r in rows)
                if (r.Level == level && r.Player == PilotKind.Expert && r.Difficulty == Difficulty.NORMAL && r.ExtraReaction == extra) return r;
            return null;
        }
        if (At(0f) is null || At(MarginSteps[1]) is null) return null;
        float margin = -1f;
        foreach (float step in MarginSteps)
        {
            if (At(step) is not Row run || run.Result.Outcome != RunOutcome.Victory) break;
            margin = step;
        }
        return margin;
    }

    private static Row? Find(IReadOnlyList<Row> rows, string level, PilotKind p, Difficulty d)
    {
        foreach (Row r in rows)
            if (r.Level == level && r.Player == p && r.Difficulty == d && r.ExtraReaction == 0f) return r;
        return null;
    }

    /// <summary>The campaign's bars, each as one line that says whether it holds and, if not, where it fails. A bar
    /// that needs runs the report did not make (another difficulty, another pilot, a whole chapter) is left out; the
    /// "N of M levels" bars count in proportion to the levels played.</summary>
    public static IEnumerable<string> Checks(IReadOnlyList<Row> rows)
    {
        var levels = new List<string>();
        foreach (Row r in rows)
            if (!levels.Contains(r.Level)) levels.Add(r.Level);

        bool Has(PilotKind p, Difficulty d)
        {
            foreach (Row r in rows)
                if (r.Player == p && r.Difficulty == d) return true;
            return false;
        }

        var checks = new List<string>();
        if (Has(PilotKind.Expert, Difficulty.NORMAL))
        {
            var lost = new List<string>();
            var fewStars = new List<string>();
            var tooLong = new List<string>();
            float longest = 0;
            foreach (string level in levels)
            {
                if (Find(rows, level, PilotKind.Expert, Difficulty.NORMAL) is not Row e) continue;
                int n = LevelNumber(level);
                if (e.Result.Outcome != RunOutcome.Victory) lost.Add(level);
                else if (n <= 4 && e.Result.Stars < 3) fewStars.Add($"{level} ({e.Result.Stars})");
                longest = MathF.Max(longest, e.Result.LevelClock);
                if (e.Result.LevelClock > LongestPlay) tooLong.Add(level);
            }
            checks.Add(Check("NORMAL: the expert wins every level", lost));
            checks.Add(Check("NORMAL: the expert earns 3 stars on levels 1-4", fewStars));
            checks.Add(Check($"no level takes the expert more than 6:00 (longest {RunResult.Clock(longest)})", tooLong));
        }
        if (Has(PilotKind.Casual, Difficulty.NORMAL))
        {
            checks.Add(ChapterWins(rows, levels, PilotKind.Casual, Difficulty.NORMAL, new[] { 8, 4, 2 }, "NORMAL: the casual wins every level of chapter 1, 4 of 6 of chapter 2, 2 of 6 of chapter 3"));
            var fewStars = new List<string>();
            int won3 = 0, twoOrLess = 0;
            foreach (string level in levels)
            {
                if (Find(rows, level, PilotKind.Casual, Difficulty.NORMAL) is not Row c) continue;
                int n = LevelNumber(level);
                if (n <= 4 && c.Result.Outcome == RunOutcome.Victory && c.Result.Stars < 3) fewStars.Add($"{level} ({c.Result.Stars})");
                if (n <= 4 && c.Result.Outcome != RunOutcome.Victory) fewStars.Add($"{level} (lost)");
                if (ChapterOf(n) == 2 && c.Result.Outcome == RunOutcome.Victory)
                {
                    won3++;
                    if (c.Result.Stars <= 2) twoOrLess++;
                }
            }
            checks.Add(Check("NORMAL: the casual earns 3 stars on levels 1-4", fewStars));
            if (won3 > 0)
                checks.Add(Check($"NORMAL: the casual earns at most 2 stars on at least half the chapter 3 levels it wins ({twoOrLess} of {won3})",
                    2 * twoOrLess >= won3 ? new List<string>() : new List<string> { $"{twoOrLess} of {won3}" }));
        }
        foreach (PilotKind p in new[] { PilotKind.Park, PilotKind.Idle })
        {
            if (!Has(p, Difficulty.NORMAL)) continue;
            var won = new List<string>();
            foreach (string level in levels)
                if (LevelNumber(level) >= 3 && Find(rows, level, p, Difficulty.NORMAL) is Row r && r.Result.Outcome == RunOutcome.Victory) won.Add(level);
            checks.Add(Check($"NORMAL: {PilotName(p)} loses every level from level 3 on", won));
        }
        {
            var early = new List<string>();
            bool any = false;
            foreach (Row r in rows)
            {
                if (r.Difficulty != Difficulty.NORMAL || r.ExtraReaction != 0f) continue;
                any = true;
                if (r.Result.Outcome == RunOutcome.Defeat && r.Result.LevelClock < EarliestDefeat)
                    early.Add($"{r.Level} {PilotName(r.Player)} ({r.Result.ClockText})");
            }
            if (any) checks.Add(Check("NORMAL: no pilot's defeat comes before 0:45", early));
        }
        {
            var early = new List<string>();
            foreach (Row r in rows)
                if (r.ExtraReaction == 0f && r.Result.FirstContact is float c && c < QuietOpening)
                    early.Add($"{r.Level} {PilotName(r.Player)} {r.Difficulty} ({RunResult.Clock(c)})");
            if (rows.Count > 0) checks.Add(Check("no enemy reaches the Ship or the craft in the first 0:12, on any tier", early));
        }
        var margins = new List<(int Level, float Margin)>();
        foreach (string level in levels)
            if (Margin(rows, level) is float m) margins.Add((LevelNumber(level), m));
        if (margins.Count > 0)
        {
            var thin = new List<string>();
            foreach ((int level, float m) in margins)
                if (m < LeastMargin) thin.Add($"{level:00} ({Seconds(m)})");
            checks.Add(Check("NORMAL: the expert's margin is at least 1 s on every level", thin));
            var flat = new List<string>();
            bool anyChapter = false;
            for (int c = 0; c < Chapters.Length; c++)
            {
                var xs = new List<float>();
                var ys = new List<float>();
                foreach ((int level, float m) in margins)
                    if (ChapterOf(level) == c)
                    {
                        xs.Add(level);
                        ys.Add(m);
                    }
                if (xs.Count < 3) continue;
                anyChapter = true;
                float rho = RankCorrelation(xs, ys);
                if (!(rho <= -0.5f)) flat.Add(string.Format(CultureInfo.InvariantCulture, "chapter {0} ({1:0.00})", c + 1, rho));
            }
            if (anyChapter) checks.Add(Check("NORMAL: the expert's margin falls through each chapter (rank correlation <= -0.5)", flat));
        }
        if (Has(PilotKind.Expert, Difficulty.HARD))
        {
            var lost = new List<string>();
            foreach (string level in levels)
                if (Find(rows, level, PilotKind.Expert, Difficulty.HARD) is Row r && r.Result.Outcome != RunOutcome.Victory) lost.Add(level);
            checks.Add(Check("HARD: the expert wins every level", lost));
        }
        if (Has(PilotKind.Casual, Difficulty.HARD))
            checks.Add(ChapterWins(rows, levels, PilotKind.Casual, Difficulty.HARD, new[] { 4, 0, 0 }, "HARD: the casual wins at least 4 levels of chapter 1"));
        if (Has(PilotKind.Expert, Difficulty.INSANE))
        {
            var lost = new List<string>();
            int played = 0;
            foreach (string level in levels)
            {
                if (Find(rows, level, PilotKind.Expert, Difficulty.INSANE) is not Row r) continue;
                played++;
                if (r.Result.Outcome != RunOutcome.Victory) lost.Add(level);
            }
            int need = (int)MathF.Ceiling(played * 15f / 20f);
            checks.Add(Check($"INSANE: the expert wins at least {need} of {played}", played - lost.Count >= need ? new List<string>() : lost));
        }
        if (Has(PilotKind.Expert, Difficulty.HARD) || Has(PilotKind.Expert, Difficulty.INSANE))
        {
            var easier = new List<string>();
            int compared = 0;
            foreach (string level in levels)
            {
                Row? normal = Find(rows, level, PilotKind.Expert, Difficulty.NORMAL);
                Row? hard = Find(rows, level, PilotKind.Expert, Difficulty.HARD);
                Row? insane = Find(rows, level, PilotKind.Expert, Difficulty.INSANE);
                if (normal is null || (hard is null && insane is null)) continue;
                compared++;
                // Each tier leaves less: where the tier below already lost everything there is nothing less to leave.
                bool slope = (hard is null || Less(hard, normal)) && (insane is null || Less(insane, hard ?? normal));
                if (!slope) easier.Add(level);
            }
            if (compared > 0)
            {
                int need = (int)MathF.Ceiling(compared * 18f / 20f);
                checks.Add(Check($"each tier costs the expert more Ship health than the tier below on at least {need} of {compared} levels",
                    compared - easier.Count >= need ? new List<string>() : easier));
            }
        }
        return checks;
    }

    /// <summary>Whether a tier cost the expert more of the Ship than the tier below: it left less hull, or it took more
    /// hull over the run (repairs can bring two runs back to the same bar at the end), or both runs lost it all.</summary>
    private static bool Less(Row tier, Row below) =>
        tier.Result.ShipHealth < below.Result.ShipHealth || tier.Result.HullLost > below.Result.HullLost ||
        (below.Result.ShipHealth <= 0f && tier.Result.ShipHealth <= 0f);

    /// <summary>A pilot's wins per chapter against the least each chapter asks (out of its full length, counted in
    /// proportion when only part of a chapter was played).</summary>
    private static string ChapterWins(IReadOnlyList<Row> rows, List<string> levels, PilotKind p, Difficulty d, int[] least, string bar)
    {
        var failing = new List<string>();
        for (int c = 0; c < Chapters.Length; c++)
        {
            // A chapter beyond those the bar names (a campaign grown since) asks nothing of it.
            if (c >= least.Length || least[c] == 0) continue;
            int played = 0, won = 0;
            foreach (string level in levels)
            {
                if (ChapterOf(LevelNumber(level)) != c || Find(rows, level, p, d) is not Row r) continue;
                played++;
                if (r.Result.Outcome == RunOutcome.Victory) won++;
            }
            if (played == 0) continue;
            int length = Chapters[c].Last - Chapters[c].First + 1;
            int need = (int)MathF.Ceiling(played * (float)least[c] / length);
            if (won < need) failing.Add($"chapter {c + 1} ({won} of {played})");
        }
        return Check(bar, failing);
    }

    /// <summary>Spearman's rank correlation, ties given their mean rank.</summary>
    public static float RankCorrelation(IReadOnlyList<float> xs, IReadOnlyList<float> ys)
    {
        float[] rx = Ranks(xs), ry = Ranks(ys);
        int n = rx.Length;
        float mx = 0, my = 0;
        for (int i = 0; i < n; i++)
        {
            mx += rx[i];
            my += ry[i];
        }
        mx /= n;
        my /= n;
        float sxy = 0, sxx = 0, syy = 0;
        for (int i = 0; i < n; i++)
        {
            sxy += (rx[i] - mx) * (ry[i] - my);
            sxx += (rx[i] - mx) * (rx[i] - mx);
            syy += (ry[i] - my) * (ry[i] - my);
        }
        // Every margin the same is no fall at all.
        return sxx == 0 || syy == 0 ? 0f : sxy / MathF.Sqrt(sxx * syy);
    }

    private static float[] Ranks(IReadOnlyList<float> v)
    {
        var ranks = new float[v.Count];
        for (int i = 0; i < v.Count; i++)
        {
            int below = 0, same = 0;
            for (int j = 0; j < v.Count; j++)
            {
                if (v[j] < v[i]) below++;
                else if (v[j] == v[i]) same++;
            }
            ranks[i] = below + (same + 1) / 2f;
        }
        return ranks;
    }

    /// <summary>Whether every bar holds.</summary>
    public static bool AllHold(IEnumerable<string> checks)
    {
        foreach (string c in checks)
            if (c.StartsWith("FAIL", StringComparison.Ordinal)) return false;
        return true;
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
