using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Engine.UI;
using Zephran.Game.Flow;

namespace Zephran.Game.Tests.Flow;

/// <summary>The end-of-level dialogs gather buttons from several templates; each must still be reachable.</summary>
public class DialogButtonsTests
{
    [Theory]
    [InlineData("Win", true)]
    [InlineData("Lose", false)]
    public void EveryButtonOfAnEndOfLevelDialogIsTheTopmostThingAtItsCentre(string dialog, bool won)
    {
        // The details and save-replay buttons once sat on the same corner, so one hid the other and its key.
        using HeadlessHost h = SharedContent.FirstLevelUnderway();
        h.With(() =>
        {
            if (won) ModalManager.Instance()!.RestartQuitNext();
            else ModalManager.Instance()!.RestartQuit();
        });
        h.RunSeconds(1f);
        GameObject panel = h.Find($"Level HUD/Dialogs/{dialog}/Dialog/Panel");
        Assert.True(panel.activeInHierarchy);

        var covered = new List<string>();
        int seen = 0;
        h.With(() =>
        {
            foreach (Button b in panel.GetComponentsInChildren<Button>(false))
            {
                seen++;
                Vector2 centre = b.gameObject.GetComponent<RectTransform>()!.ScreenRect.center;
                Graphic? top = h.Game.UI.RaycastTopmost(centre);
                if (top is null || !ReferenceEquals(top.gameObject.GetComponentInParent<Selectable>(), b)) covered.Add(b.gameObject.name);
            }
        });
        Assert.True(seen >= 3, $"only {seen} buttons found on the {dialog} dialog");
        Assert.Empty(covered);
    }

    [Fact]
    public void TheMessageLineIsDrawnOverTheDialogsItAnswers()
    {
        // "Replay saved" and the like answer a button of the victory or defeat dialog; drawn beneath the dialog's
        // veil they came out grey.
        using HeadlessHost h = SharedContent.FirstLevelUnderway();
        Transform dialogs = h.Find("Level HUD/Dialogs").transform;
        int message = h.Find("Level HUD/Dialogs/Message").transform.GetSiblingIndex();
        foreach (string d in new[] { "Win", "Lose", "Menu" })
            Assert.True(message > h.Find("Level HUD/Dialogs/" + d).transform.GetSiblingIndex(), $"the message is beneath {d}");
        Assert.Equal(dialogs.childCount - 1, message);
    }
}
