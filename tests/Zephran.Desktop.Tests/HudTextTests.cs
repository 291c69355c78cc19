using Zephran.Desktop.Tests.Support;

namespace Zephran.Desktop.Tests;

/// <summary>Texts are laid out once and kept: the window must still show a text that changes.</summary>
public class HudTextTests
{
    /// <summary>The level clock two seconds apart: a layout kept past its text would show the old time.</summary>
    [WindowFact]
    public void TheClockDrawnInTheWindowMovesOn()
    {
        using TempFolder tmp = GameProcess.NewTempFolder();
        string early = tmp.File("early.png"), late = tmp.File("late.png");
        // The Start button of the level's opening panel, then two pictures 120 frames apart.
        GameRun run = GameProcess.Run(new[] { "--scene", "02 Level_03", "--frames", "420", "--size", "960x640",
            "--click", "480,443@200+3", "--game-shot", $"{early}@300x1", "--screenshot", late, "--data-dir", tmp.File("data") });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Picture a = new(early), b = new(late);
        // The clock sits at the top centre, between the hull bars and the energy bar.
        int changed = 0, lit = 0;
        for (int y = 12; y < 48; y++)
            for (int x = 430; x < 530; x++)
            {
                Raylib_cs.Color p = a[x, y], q = b[x, y];
                if (p.R > 150 && p.G > 150 && p.B > 150) lit++;
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 90) changed++;
            }
        Assert.True(lit > 40, $"only {lit} light pixels where the clock should be: the panel may not have closed");
        Assert.True(changed > 20, $"only {changed} clock pixels changed in two seconds of play");
    }
}
