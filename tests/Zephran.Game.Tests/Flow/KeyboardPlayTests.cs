/*
 * Plays the game on the keyboard alone: from the title through level 1 to level 2, then a refused
 * move on the board, then arrow keys under an open dialog. Keys posts each press and lets a few
 * frames run, so the focus, the board cursor and the scene have settled before they are read. An
 * input listener counts pointer events during the long run to show that none was needed.
 */
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Engine.UI;
using Zephran.Game.Board;
using Zephran.Game.Pathfinding;
using Zephran.Game.UI;

namespace Zephran.Game.Tests.Flow;

public class KeyboardPlayTests
{
    private static void Keys(HeadlessHost h, params Key[] keys)
    {
        foreach (Key k in keys)
        {
            h.PressKey(k);
            h.Step(3);
        }
    }

    /// <summary>
    /// Gives null while the focus is not shown, even if a control holds it, so the name checks also
    /// require a visible focus.
    /// </summary>
    private static string? FocusedName(HeadlessHost h) => h.Game.UI.Focus.Shown ? h.Game.UI.Focus.Focused?.name : null;

    [Fact]
    public void FromTheTitleToTheNextLevelOnKeysAlone()
    {
        using HeadlessHost h = SharedContent.Open("01a Start");
        int pointerEvents = 0;
        // The listener is attached before the first key, so the whole run is counted.
        h.Game.Input.Listener = new CountPointer(() => pointerEvents++);

        Keys(h, Key.Tab);
        Assert.Equal("Play Button", FocusedName(h));
        Keys(h, Key.Enter);
        h.Step(2);
        Assert.Equal("01b Level_Select", h.ActiveScene.name);

        // Accessibility, Options, then the first level's tile; Enter chooses it, and Play, open now, comes after
        // the next chapter's arrow and Back.
        Keys(h, Key.Tab, Key.Tab, Key.Tab);
        Assert.Equal("Level 1 Button", FocusedName(h));
        // Enter picks the tile, then three Tabs pass the chapter arrow and Back to reach Play.
        Keys(h, Key.Enter, Key.Tab, Key.Tab, Key.Tab);
        Assert.Equal("Play Button", FocusedName(h));
        Keys(h, Key.Enter);
        h.Step(2);
        Assert.Equal("02 Level_01", h.ActiveScene.name);

        h.RunSeconds(0.5f);
        Keys(h, Key.Enter); // the level-start panel's Start
        Assert.False(h.Find("Level Start/Canvas/Info").activeInHierarchy);

        // The cursor shows on the craft's cell, three steps right and two up, and Enter flies the craft there.
        BoardCursor cursor = h.FindAll<BoardCursor>()[0];
        PlayerMovement craft = h.FindAll<PlayerMovement>()[0];
        HexGrid grid = h.FindAll<HexGrid>()[0];
        // The first arrow only brings the cursor up on the craft's cell; it does not move it, as
        // the check against the start node shows.
        Keys(h, Key.Right);
        Assert.True(cursor.Active);
        Node start = h.With(() => grid.GetNodeFromWorldPoint(craft.transform.position));
        Assert.Same(start, cursor.Cell);
        // Arrows and letters are mixed on purpose of coverage: Right, D, Right make three steps
        // right, and W, Up make two up.
        Keys(h, Key.Right, Key.D, Key.Right, Key.W, Key.Up);
        Node chosen = cursor.Cell!;
        Assert.NotSame(start, chosen);
        Assert.True(h.FindAll<BoardHover>()[0].reachable);
        Keys(h, Key.Enter);
        h.RunSeconds(4f);
        Assert.Same(chosen, h.With(() => grid.GetNodeFromWorldPoint(craft.transform.position)));

        // And back to the Ship's side, then the level plays out.
        Keys(h, Key.Left, Key.Left, Key.Left, Key.S, Key.Down, Key.Enter);
        GameObject win = h.Find("Level HUD/Dialogs/Win/Dialog");
        // Waits for the dialog itself, for up to 300 seconds of play, since the time a victory
        // takes is not fixed.
        Assert.True(h.RunUntil(() => win.activeInHierarchy, 300f), "no victory");

        // The victory dialog takes the keys: Tab walks it and Enter on Next Level goes on.
        for (int i = 0; i < 8 && FocusedName(h) != "Next Level Button"; i++) Keys(h, Key.Tab);
        Assert.Equal("Next Level Button", FocusedName(h));
        Keys(h, Key.Enter);
        h.Step(3);
        Assert.Equal("02 Level_02", h.ActiveScene.name);
        Assert.Equal(0, pointerEvents);
    }

    [Fact]
    public void EnterOnACellWithNoRouteSaysSoAndTheCraftStays()
    {
        using HeadlessHost h = SharedContent.FirstLevelUnderway();
        Zephran.Game.Tests.UI.DialogStackTests.CloseLevelStart(h);
        BoardCursor cursor = h.FindAll<BoardCursor>()[0];
        PlayerMovement craft = h.FindAll<PlayerMovement>()[0];
        // This press brings the cursor up, so that the loop below starts from a shown cursor.
        Keys(h, Key.Up);
        // Up until the cursor stands on a blocked cell: the border round the board at the latest.
        BoardHover hover = h.FindAll<BoardHover>()[0];
        // Stops on the first cell with no route, or after 14 steps, in which case the assertion
        // names the cell reached.
        for (int i = 0; i < 14 && hover.reachable; i++) Keys(h, Key.Up);
        Assert.False(hover.reachable, $"no blocked cell found from {cursor.Cell!.gridX},{cursor.Cell.gridY}");
        System.Numerics.Vector3 before = craft.transform.position;
        Keys(h, Key.Enter);
        Assert.Equal(BoardHover.CantGoThere, h.Get<Text>("Level HUD/Dialogs/Message").text);
        h.RunSeconds(1f);
        // Exact equality holds only if the craft has not moved at all during the second that was
        // run.
        Assert.Equal(before, craft.transform.position);
    }

    [Fact]
    public void ArrowsWalkTheDialogAndNotTheBoardWhileOneIsOpen()
    {
        using HeadlessHost h = SharedContent.FirstLevelUnderway();
        Zephran.Game.Tests.UI.DialogStackTests.CloseLevelStart(h);
        BoardCursor cursor = h.FindAll<BoardCursor>()[0];
        Keys(h, Key.Escape); // the menu
        Assert.True(h.Find("Level HUD/Dialogs/Menu/Dialog").activeInHierarchy);
        Keys(h, Key.Down);
        // With no dialog open an arrow would have shown the cursor, so an inactive one means the
        // key went to the dialog.
        Assert.False(cursor.Active);
        Selectable? focused = h.Game.UI.Focus.Focused;
        Assert.NotNull(focused);
        Assert.True(h.Game.UI.IsReachable(focused!.gameObject));
        // Reachable means not covered, so the focus must stay on the open dialog's controls
        // whichever way the arrows lead.
        Keys(h, Key.Right, Key.Right, Key.Left);
        Assert.True(h.Game.UI.IsReachable(h.Game.UI.Focus.Focused!.gameObject));
    }

    private sealed class CountPointer(Action seen) : IInputListener
    {
        public void OnFrameStart(int frame) { }
        public void OnInputEvent(int frame, in InputEvent e)
        {
            // Counts only events that carry a position and are not marked Synthetic, so plain key
            // presses and synthetic events do not add to the total.
            if (e.HasPosition && !e.Synthetic) seen();
        }
    }
}
