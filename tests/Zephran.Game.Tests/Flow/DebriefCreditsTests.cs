/*
 * Earns and spends credits in level 2, then checks that the debrief panel's credits line gives the
 * starting amount, the earnings and the spending separately.
 */
using Zephran.Engine.Hosting;
using Zephran.Game.Economy;
using Zephran.Game.UI;

namespace Zephran.Game.Tests.Flow;

public class DebriefCreditsTests
{
    [Fact]
    public void TheDetailsCountTheStartingCreditsApartFromWhatWasEarnedAndSpent()
    {
        // "956 earned, 1130 spent" read as spending money never had: the level's own start was left out.
        using HeadlessHost h = SharedContent.Open("02 Level_02");
        h.RunSeconds(0.5f);
        CreditManager credits = h.FindAll<CreditManager>()[0];
        int start = credits.startingCredit;
        Assert.Equal(250, start);
        // The two changes land in separate frames, and the line must report 100 and 30, not the
        // net 70.
        h.With(() => credits.AddCredit(100));
        h.Step();
        h.With(() => credits.SubtractCredit(30));
        h.Step();
        DebriefPanel panel = h.FindAll<DebriefPanel>()[0];
        h.With(panel.Show);
        Assert.Contains(panel.lines, l => l.text == $"Credits: {start} to start, 100 earned, 30 spent");
    }
}
