/*
 * Drives the game with pad keys alone through the menus, a flight on the board and the pause
 * panel, then checks the focus groups and the prompts shown for the pad. Press posts each key and
 * runs a few frames, and the tests then read the focus, the active scene or the HUD. Prompts
 * follow the device used last, so the order of pad and keyboard presses matters.
 */
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Game.Board;
using Zephran.Game.Pathfinding;
using Zephran.Game.Tests.UI;
using Zephran.Game.UI;

namespace Zephran.Game.Tests.Flow;

/// <summary>The pad reaches the game as keys of its own, posted like the keyboard's; these drive them so.</summary>
public class GamepadPlayTests
{
    private static void Press(HeadlessHost h, params Key[] keys)
    {
        // Three frames pass after each key, so its effect has landed before the next key or check.
        foreach (Key k in keys)
        {
            h.PressKey(k);
            h.Step(3);
        }
    }

    [Fact]
    public void ThePadWalksTheMenusStartsALevelAndFliesTheCraft()
    {
        using HeadlessHost h = SharedContent.Open("01a Start");
        Press(h, Key.PadDown);
        Assert.Equal("Play Button", h.Game.UI.Focus.Focused?.name);
        Press(h, Key.PadA);
        h.Step(2);
        Assert.Equal("01b Level_Select", h.ActiveScene.name);
        Press(h, Key.PadB);
        h.Step(2);
        Assert.Equal("01a Start", h.ActiveScene.name);

        h.LoadScene("02 Level_01");
        h.RunSeconds(0.5f);
        Press(h, Key.PadA); // Start on the level's panel
        Assert.False(h.Find("Level Start/Canvas/Info").activeInHierarchy);
        PlayerMovement craft = h.FindAll<PlayerMovement>()[0];
        HexGrid grid = h.FindAll<HexGrid>()[0];
        BoardCursor cursor = h.FindAll<BoardCursor>()[0];
        Press(h, Key.PadRight, Key.PadRight, Key.PadRight, Key.PadUp);
        // The target is read from the cursor before A is pressed, so the test depends on no fixed
        // cell.
        Node chosen = cursor.Cell!;
        Press(h, Key.PadA);
        h.RunSeconds(4f);
        // Assert.Same compares references, so the grid must hand back the same Node object for a
        // cell each time.
        Assert.Same(chosen, h.With(() => grid.GetNodeFromWorldPoint(craft.transform.position)));

        Press(h, Key.PadStart);
        Assert.True(h.Find("Level HUD/Dialogs/Paused").activeInHierarchy);
        Assert.Equal(0f, h.With(() => Time.timeScale));
        // The time scale is 0 here, yet frames still step and keys are still read, so the same
        // button can resume.
        Press(h, Key.PadStart);
        Assert.False(h.Find("Level HUD/Dialogs/Paused").activeInHierarchy);
    }

    [Theory]
    [InlineData(Key.PadRightShoulder, "Level HUD/HUD/Upgrades", "pad LB / RB, then A")]
    [InlineData(Key.PadRightTrigger, "Level HUD/HUD/Pickups", "pad LT / RT, then A")]
    public void ShouldersWalkTheUpgradeColumnAndTriggersThePickupsWithPadPrompts(Key key, string group, string prompt)
    {
        // Level 2 starts with credits, so its upgrades can be pressed (and focused).
        using HeadlessHost h = SharedContent.Open("02 Level_02");
        h.RunSeconds(0.5f);
        DialogStackTests.CloseLevelStart(h);
        Press(h, key);
        Zephran.Engine.UI.Selectable? first = h.Game.UI.Focus.Focused;
        Assert.True(h.Game.UI.Focus.Shown);
        Assert.NotNull(first);
        Assert.True(first!.transform.IsChildOf(h.Find(group).transform), $"{first.name} is not in {group}");
        Assert.True(h.Game.Input.PadUsedLast);
        HoverInfo? info = first.GetComponent<HoverInfo>();
        // A control without HoverInfo has no hint to compare, so only its focus is checked.
        if (info != null) Assert.Equal(prompt, h.With(info.KeyHint));
        Press(h, key);
        // A second press must move on, so the group needs at least two controls that can take the
        // focus.
        Assert.NotSame(first, h.Game.UI.Focus.Focused);
    }

    [Fact]
    public void TheFocusedControlShowsItsPadLineWhenThePadWasUsedLast()
    {
        using HeadlessHost h = SharedContent.FirstLevelUnderway();
        DialogStackTests.CloseLevelStart(h);
        Press(h, Key.Tab);
        // Tabs on until the pause button has the focus; the limit of 20 turns a missing button
        // into a failed assertion instead of an endless loop.
        for (int i = 0; i < 20 && h.Game.UI.Focus.Focused?.name != "Pause Button"; i++) Press(h, Key.Tab);
        Assert.Equal("Pause Button", h.Game.UI.Focus.Focused?.name);
        h.RunSeconds(1f);
        Assert.Equal("Pause (Space or P)", h.Get<Zephran.Engine.UI.Text>("Level HUD/Tooltips/Tip/Text").text);
        // Once the pad is used the same control speaks of the pad's buttons.
        Press(h, Key.PadRightTrigger);
        // The trigger has moved the focus to the pickups, so the line is read from the pause
        // button's own Tooltip and not from the tip on screen.
        Tooltip pause = h.Get<Tooltip>("Level HUD/HUD/Top Bar/Pause Button");
        Assert.Equal("Pause (Start)", h.With(() => pause.Line));
        h.PressKey(Key.Tab);
        h.Step();
        Assert.Equal("Pause (Space or P)", h.With(() => pause.Line));
    }
}
