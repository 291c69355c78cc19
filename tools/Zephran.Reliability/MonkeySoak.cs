using System.Diagnostics;
using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Engine.UI;

namespace Zephran.Reliability;

/// <summary>How one scene of the soak went.</summary>
public sealed record SoakScene(string Scene, double GameSeconds, double FightSeconds, int Taps, int Buttons, int Keys, int Restarts);

/// <summary>What a soak found. Memory figures are managed-heap bytes after a full collection (start, end) and the
/// highest seen between.</summary>
public sealed record SoakReport(IReadOnlyList<SoakScene> Scenes, double GameHours, long MemoryStart, long MemoryPeak, long MemoryEnd,
    double WallSeconds, IReadOnlyList<string> Failures);

/// <summary>
/// A monkey plays every scene of the scene list at the fastest step: random taps on the board, presses of whatever
/// buttons are usable (pause, menu, restart, next level, upgrades, pickups, dialogs), random keys (Escape, pause,
/// the hotkeys), long presses and the scene changes all of these cause; when a press leaves the scene being soaked,
/// the monkey plays on wherever it landed for a while, then goes back. No step may throw, no error may be logged,
/// and the heap must come back to where it started.
/// </summary>
public static class MonkeySoak
{
    /// <summary>How far above its start the heap may end. Everything is warm before the start is taken, so this is
    /// slack for the collector's timing, not room for growth.</summary>
    public const long MemoryAllowance = 16L << 20;

    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly Key[] FlowKeys = { Key.Escape, Key.P, Key.Space, Key.Enter, Key.R, Key.N, Key.M, Key.Tab };

    public static SoakReport Run(ISceneSource scenes, IReadOnlyList<string> sceneNames, double gameSecondsEach, int seed, string dataFolder,
        Action<string>? progress = null)
    {
        var random = new Random(seed);
        var failures = new List<string>();
        var results = new List<SoakScene>();
        string current = "";
        long frame = 0;
        var options = new GameHostOptions
        {
            DataPath = dataFolder,
            PersistPreferences = true,
            Seed = seed,
            LogSink = e =>
            {
                if (e.Level == LogLevel.Error && failures.Count < 50) failures.Add($"{current} at frame {frame}: error logged: {e.Message}");
            },
        };
        Directory.CreateDirectory(dataFolder);
        var wall = Stopwatch.StartNew();
        using var h = new HeadlessHost(scenes, options);
        const int framesPerSecond = 60;
        // Every scene once before the clock starts: templates, clips and pools are built on first use, and the
        // heap is measured where it ends, on the title screen, both times.
        foreach (string s in sceneNames)
        {
            current = s;
            Load(h, s, failures);
            try
            {
                h.Step(framesPerSecond);
            }
            catch (Exception e)
            {
                failures.Add($"{s} while warming up: {e.GetType().Name}: {e.Message}");
            }
        }
        Load(h, sceneNames[0], failures);
        h.Step(2);
        long memoryStart = GC.GetTotalMemory(true), memoryPeak = memoryStart, nextSample = 0;
        foreach (string target in sceneNames)
        {
            current = target;
            int taps = 0, buttons = 0, keys = 0, changes = 0;
            double played = 0, fighting = 0, still = 0, calm = 0;
            long away = 0, steps = 0;
            bool fights = false;
            Load(h, target, failures);
            // However the presses fall, the scene's turn ends: at most four times its length in steps spent there.
            long cap = (long)(gameSecondsEach * framesPerSecond * 4) + 10 * framesPerSecond;
            while (played < gameSecondsEach && steps < cap && failures.Count < 50)
            {
                double before = h.Game.Time.TimeExact;
                long frameBefore = frame;
                int pick = random.Next(1000);
                try
                {
                    if (pick < 40)
                    {
                        h.Tap(new Vector2(random.Next(h.Game.Screen.width), random.Next(h.Game.Screen.height)));
                        taps++;
                        frame += 2;
                    }
                    else if (pick < 60 && PressAButton(h, random))
                    {
                        buttons++;
                        frame += 2;
                    }
                    else if (pick < 70)
                    {
                        h.PressKey(random.Next(3) == 0 ? Keys[random.Next(Keys.Length)] : FlowKeys[random.Next(FlowKeys.Length)]);
                        keys++;
                        frame++;
                    }
                    else if (pick < 72)
                    {
                        h.LongPress(new Vector2(random.Next(h.Game.Screen.width), random.Next(h.Game.Screen.height)), 0.2f + (float)random.NextDouble());
                        taps++;
                        frame += 60;
                    }
                    else
                    {
                        h.Step();
                        frame++;
                    }
                }
                catch (Exception e)
                {
                    failures.Add($"{target} at frame {frame}: {e.GetType().Name}: {e.Message} {e.StackTrace?.Split('\n').FirstOrDefault()?.Trim()}");
                    Load(h, target, failures);
                }
                if (frame >= nextSample)
                {
                    memoryPeak = Math.Max(memoryPeak, GC.GetTotalMemory(false));
                    nextSample = frame + 10 * framesPerSecond;
                }
                double dt = Math.Max(0, h.Game.Time.TimeExact - before);

                if (h.ActiveScene.name != target)
                {
                    if (++away > 5 * framesPerSecond) Return();
                    continue;
                }
                away = 0;
                steps += frame - frameBefore;
                played += dt;
                bool enemies = h.World.CountWithTag("Enemy") > 0;
                fights |= enemies;
                if (enemies) fighting += dt;
                // Paused for long, or a fight that is over (won or lost) and left standing: start the level again, as
                // a player would, rather than soak a screen where nothing happens.
                still = dt > 0 ? 0 : still + (frame - frameBefore) / (double)framesPerSecond;
                calm = enemies || !fights ? 0 : calm + dt;
                if (still > 10 || calm > 60) Return();
            }
            results.Add(new SoakScene(target, played, fighting, taps, buttons, keys, changes));
            progress?.Invoke($"{target}: {played / 60:0.#} min of game time ({fighting / 60:0.#} with enemies on the board), {taps} taps, {buttons} buttons, " +
                             $"{keys} keys, {changes} restarts, heap {GC.GetTotalMemory(false) >> 20} MB, {wall.Elapsed.TotalSeconds:0} s");

            void Return()
            {
                Load(h, target, failures);
                changes++;
                away = 0;
                still = 0;
                calm = 0;
            }
        }
        // The last scene is left the way a player leaves: for the title screen, so its objects can go.
        Load(h, sceneNames[0], failures);
        h.Step(2);
        long memoryEnd = GC.GetTotalMemory(true);
        memoryPeak = Math.Max(memoryPeak, Math.Max(memoryStart, memoryEnd));
        if (memoryEnd - memoryStart > MemoryAllowance)
            failures.Add($"the heap grew from {memoryStart >> 20} MB to {memoryEnd >> 20} MB over the soak");
        double hours = results.Sum(r => r.GameSeconds) / 3600;
        return new SoakReport(results, hours, memoryStart, memoryPeak, memoryEnd, wall.Elapsed.TotalSeconds, failures);
    }

    private static void Load(HeadlessHost h, string scene, List<string> failures)
    {
        try
        {
            h.LoadScene(scene);
            h.Game.Time.timeScale = 1f;
        }
        catch (Exception e)
        {
            failures.Add($"{scene}: could not be loaded: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>Taps the middle of a usable button of the running scene, if it has one.</summary>
    private static bool PressAButton(HeadlessHost h, Random random)
    {
        Button[] all = h.FindAll<Button>();
        int start = all.Length == 0 ? 0 : random.Next(all.Length);
        for (int n = 0; n < all.Length; n++)
        {
            Button b = all[(start + n) % all.Length];
            if (!b.gameObject.activeInHierarchy || !h.With(b.IsInteractable)) continue;
            RectTransform? rt = b.GetComponent<RectTransform>();
            if (rt is null) continue;
            Vector2 at = h.With(() => rt.ScreenRect.center);
            h.Tap(at);
            return true;
        }
        return false;
    }
}
