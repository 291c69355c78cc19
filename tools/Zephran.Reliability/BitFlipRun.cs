using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Game;
using Zephran.Game.Flow;

namespace Zephran.Reliability;

/// <summary>What the bit-flip run found: of the flips tried, how many left the progress as it was without a word,
/// how many were repaired (one log line each), how many cost progress, and what went wrong besides.</summary>
public sealed record BitFlipReport(int Flips, int Same, int Repaired, int Lost, IReadOnlyList<string> Failures);

/// <summary>
/// Every single-bit flip of a real save, each played the way a player meets it: the level select reads the damaged
/// file, level 1 is won (the win saves), and the next launch reads what that left. The save is the game's own (level 3
/// reached, level 1 won with 3 stars and level 2 with 2), written by its own save path with whatever it keeps
/// beside the progress file. A flip is lost when the level select or the next launch shows a lower reached level or
/// a lower rating than before; repaired when the game said so in exactly one log line; same when it said nothing and
/// nothing was lower. More than one line for one flip, or any other warning or error, is a failure.
/// </summary>
public static class BitFlipRun
{
    private const int Reached = 3;
    private static readonly int[] Rated = { 3, 2 };

    /// <param name="flips">How many flips to try, spread evenly over the file's bits; null for every one.</param>
    public static BitFlipReport Run(string folder, int? flips = null, Action<string>? progress = null)
    {
        var content = GameContent.Open();
        Directory.CreateDirectory(folder);
        string original = Path.Combine(folder, "original");
        Dictionary<string, byte[]> save = RealSave(content, original);
        byte[] progressFile = save[GameControl.FileName];
        int bits = progressFile.Length * 8;
        int count = Math.Min(bits, flips ?? bits);
        var failures = new List<string>();
        int same = 0, repaired = 0, lost = 0;
        for (int n = 0; n < count; n++)
        {
            int bit = (int)((long)n * bits / count);
            string dir = Path.Combine(folder, "flip-" + bit);
            Directory.CreateDirectory(dir);
            foreach ((string name, byte[] bytes) in save) File.WriteAllBytes(Path.Combine(dir, name), bytes);
            byte[] flipped = (byte[])progressFile.Clone();
            flipped[bit / 8] ^= (byte)(1 << (bit % 8));
            File.WriteAllBytes(Path.Combine(dir, GameControl.FileName), flipped);
            string where = $"bit {bit} (byte {bit / 8})";
            try
            {
                var lines = new List<string>();
                (int reached, int[] stars) seen, next;
                using (HeadlessHost h = Launch(content, dir, lines))
                {
                    seen = Progress(h);
                    WinLevel1(h);
                }
                using (HeadlessHost h = Launch(content, dir, lines)) next = Progress(h);
                bool lower = Lower(seen) || Lower(next);
                if (lower)
                {
                    lost++;
                    failures.Add($"{where}: progress lowered (level select: reached {seen.reached}, stars {Show(seen.stars)}; next launch: reached {next.reached}, stars {Show(next.stars)})");
                }
                else if (lines.Count == 0) same++;
                else if (lines.Count == 1) repaired++;
                else failures.Add($"{where}: {lines.Count} log lines for one flip: {string.Join(" | ", lines)}");
                if (!lower) Directory.Delete(dir, true);
            }
            catch (Exception e)
            {
                failures.Add($"{where}: {e.GetType().Name}: {e.Message}");
            }
            if (progress is not null && (n + 1) % 250 == 0) progress($"bitflip: {n + 1}/{count}");
        }
        return new BitFlipReport(count, same, repaired, lost, failures);
    }

    /// <summary>The files the game's own save path writes for the real save, by name.</summary>
    private static Dictionary<string, byte[]> RealSave(ISceneSource content, string dir)
    {
        Directory.CreateDirectory(dir);
        using (HeadlessHost h = Launch(content, dir, new List<string>()))
        {
            h.With(() =>
            {
                GameControl c = GameControl.control!;
                c.levelReached = Reached;
                var stars = new int[PlayerData.DefaultLevelCount];
                Rated.CopyTo(stars, 0);
                c.numberStarsPerLevel = stars;
                c.Save();
            });
        }
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (string f in Directory.GetFiles(dir))
            if (Path.GetFileName(f).StartsWith(GameControl.FileName, StringComparison.Ordinal)) files[Path.GetFileName(f)] = File.ReadAllBytes(f);
        return files;
    }

    /// <summary>A start of the game on the level select, which reads the progress file; every warning and error
    /// it logs is collected.</summary>
    private static HeadlessHost Launch(ISceneSource content, string dir, List<string> lines)
    {
        var h = new HeadlessHost(content, new GameHostOptions
        {
            DataPath = dir,
            PersistPreferences = false,
            LogSink = e => { if (e.Level != LogLevel.Info) lines.Add(e.Message); },
        });
        h.LoadScene("01b Level_Select");
        h.Step(3);
        return h;
    }

    private static (int, int[]) Progress(HeadlessHost h) => h.With(() =>
    {
        GameControl c = GameControl.control!;
        return (c.levelReached, (int[])c.numberStarsPerLevel.Clone());
    });

    /// <summary>Level 1 won with the Ship unhurt, through the game's own end of a won level.</summary>
    private static void WinLevel1(HeadlessHost h)
    {
        h.With(() => SceneManager.LoadScene("02 Level_01"));
        h.Step(3);
        h.With(() =>
        {
            LevelManager.Instance()?.WinLevel();
            ModalManager.Instance()?.RestartQuitNext();
        });
        h.Step(2);
    }

    private static bool Lower((int reached, int[] stars) p)
    {
        if (p.reached < Reached) return true;
        for (int i = 0; i < Rated.Length; i++)
            if (i >= p.stars.Length || p.stars[i] < Rated[i]) return true;
        return false;
    }

    private static string Show(int[] stars) => string.Join(",", stars.Take(4)) + (stars.Length > 4 ? ",…" : "");
}
