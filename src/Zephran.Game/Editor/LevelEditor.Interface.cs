/*
 * Makes, places and refreshes the widgets of the level editor's screen. BuildInterface creates
 * them once and keeps them in ui; LayoutIfResized then sizes them through Layout, which also
 * decides how many wave and file rows are visible. The Show methods copy state such as draft,
 * report, selectedEntry, tool and waveScroll into the widgets, while button clicks change that
 * state through the handlers given at creation. BuildInterface has to come first and a layout
 * second, because ShowDraft, ShowOpen and UpdateProof use ui without a null check and the row
 * counts start at zero.
 */
using System.Globalization;
using System.Text;
using Zephran.Engine.UI;
using Zephran.Game.Autoplay;
using Zephran.Game.Flow;

namespace Zephran.Game.Editor;

/// <summary>The editor screen's interface: made once, laid out again when the window or the interface scale
/// changes, and written to only when what it shows has changed.</summary>
public sealed partial class LevelEditor
{
    /// <summary>
    /// This is how many row widgets are made, not a limit on waves: Layout may show fewer, and
    /// longer lists are reached by scrolling.
    /// </summary>
    public const int MaxWaveRows = 8;
    /// <summary>
    /// The row widgets made for the open panel; Layout sets how many of them make up a page.
    /// </summary>
    public const int MaxOpenRows = 12;

    private const string Hint = "Tab: next tool · 1–9: tile kinds · arrows and Space: work by keyboard · M: move the selected piece here · Backspace: remove it · W: add a wave · P: prove it · T: test play · Ctrl+Z / Ctrl+Y: undo / redo · Ctrl+S: save · Ctrl+O: open · Ctrl+N: new";

    /// <summary>
    /// The order here is the order of the buttons, and ShowTools pairs entry i with
    /// Screen.Tools[i]. Eight entries fill the two rows of four that Layout allows for.
    /// </summary>
    private static readonly (Tool Tool, string Label)[] ToolLabels =
    {
        (Tool.Paint, "Paint"), (Tool.Select, "Move"), (Tool.Ship, "Ship"), (Tool.Craft, "Craft"),
        (Tool.Spawner, "Spawner"), (Tool.PickupPad, "Pad"), (Tool.Credits, "Credits"), (Tool.Erase, "Erase"),
    };

    /// <summary>
    /// Screen.Bar shares these indexes. Undo, Redo and Prove are looked up here by action, so
    /// dropping one of them would make FindIndex return -1 and the array access throw.
    /// </summary>
    private static readonly (EditorAction Action, string Label)[] BarLabels =
    {
        (EditorAction.Back, "Back"), (EditorAction.New, "New"), (EditorAction.Open, "Open"), (EditorAction.Save, "Save"),
        (EditorAction.Undo, "Undo"), (EditorAction.Redo, "Redo"), (EditorAction.Prove, "Prove it"), (EditorAction.TestPlay, "Test play"),
    };

    /// <summary>
    /// Null until BuildInterface has made every widget; ShowTools, ShowName, ShowStatus and
    /// BuildTileButtons return quietly while it is.
    /// </summary>
    private Screen? ui;
    /// <summary>
    /// The scale the player asked for at the last layout, not the fitted one in Scale. Setting it
    /// to -1 forces a new layout, since no real scale matches it.
    /// </summary>
    private float laidOutScale = -1;
    private Rect laidOutCanvas;
    /// <summary>
    /// Index of the wave in the first row. Handlers may push it out of range; ShowSpawner clamps it
    /// before use.
    /// </summary>
    private int waveScroll;
    /// <summary>
    /// The second starts at -1 so that it differs from the first serial, 0, until ShowDraft has
    /// copied it.
    /// </summary>
    private int reportSerial, shownReportSerial = -1;
    /// <summary>
    /// Counted from zero; the panel's title shows it plus one.
    /// </summary>
    private int openPage;
    /// <summary>
    /// The list as it stood when ShowOpen last read it. Rows hold only positions, so OpenRow
    /// depends on this staying the same between showing a page and the click.
    /// </summary>
    private readonly List<(string Name, bool Campaign)> openList = new();

    /// <summary>Everything the screen made, kept to be laid out and written to.</summary>
    private sealed class Screen
    {
        public GameObject Root = null!;
        public Text Title = null!;
        public EditorButton Name = null!;
        public BoardView Board = null!;
        public Text Problems = null!;
        public Text Status = null!;
        public Image Panel = null!;
        public Text TilesCaption = null!;
        /// <summary>
        /// Grows to the longest legend met so far; BuildTileButtons hides the surplus buttons and
        /// uses them again later.
        /// </summary>
        public readonly List<EditorButton> Tiles = new();
        public Text ToolsCaption = null!;
        public readonly EditorButton[] Tools = new EditorButton[ToolLabels.Length];
        public Text SpawnerCaption = null!;
        public Text StartText = null!;
        public EditorButton StartMinus = null!, StartPlus = null!;
        /// <summary>
        /// Row i shows wave waveScroll + i of the selected spawner, so a row is not tied to one
        /// wave.
        /// </summary>
        public readonly WaveRow[] Waves = new WaveRow[MaxWaveRows];
        public EditorButton AddWave = null!, ScrollUp = null!, ScrollDown = null!;
        public readonly EditorButton[] Bar = new EditorButton[BarLabels.Length];
        public GameObject Proof = null!;
        public Text ProofTitle = null!, ExpertText = null!, IdleText = null!, Verdict = null!;
        public Image ExpertBack = null!, ExpertFill = null!, IdleBack = null!, IdleFill = null!;
        public EditorButton ProofClose = null!;
        public GameObject Open = null!;
        public Text OpenTitle = null!;
        public readonly EditorButton[] OpenRows = new EditorButton[MaxOpenRows];
        public EditorButton OpenPrevious = null!, OpenNext = null!, OpenClose = null!;
        /// <summary>
        /// Set by Layout, from 0 to MaxWaveRows.
        /// </summary>
        public int VisibleWaveRows;
        /// <summary>
        /// Set by Layout to at least 1. ShowOpen divides by it, so a layout must have run before
        /// the open panel is shown.
        /// </summary>
        public int VisibleOpenRows;
    }

    /// <summary>One wave's two lines in the side panel.</summary>
    private sealed class WaveRow
    {
        public GameObject Root = null!;
        public Text Index = null!;
        public EditorButton Enemy = null!, Remove = null!;
        public EditorButton CountMinus = null!, CountPlus = null!, GapMinus = null!, GapPlus = null!, NextMinus = null!, NextPlus = null!;
        public Text Count = null!, Gap = null!, Next = null!;
    }

    /// <summary>
    /// Turns the percentage into a factor: 125 gives 1.25.
    /// </summary>
    private static float InterfaceScale => AccessibilitySettings.InterfaceScalePercent / 100f;

    /// <summary>
    /// Needs canvas to be set. Apart from the widgets that fill their parent, nothing gets a place
    /// here; that waits for the first LayoutIfResized.
    /// </summary>
    private void BuildInterface()
    {
        var s = new Screen();
        Transform parent = canvas!.transform;
        s.Root = EditorWidgets.Make("Level Editor", parent);
        EditorWidgets.Fill(s.Root);
        Transform root = s.Root.transform;
        GameObject shade = EditorWidgets.Make("Shade", root);
        EditorWidgets.Fill(shade);
        EditorWidgets.Image(shade, new Color(0.02f, 0.04f, 0.08f, 0.82f));

        s.Title = EditorWidgets.Text(EditorWidgets.Make("Title", root), "LEVEL EDITOR", 24, EditorWidgets.Label, bold: true);
        // The label starts empty because ShowName writes it, both at the end of this method and
        // whenever renaming starts or ends.
        s.Name = EditorWidgets.Button(root, "", StartRenaming);
        s.Name.Object.name = "Name Button";
        s.Board = new BoardView(root);
        s.Problems = EditorWidgets.Text(EditorWidgets.Make("Problems", root), "", 13, EditorWidgets.Danger);
        s.Status = EditorWidgets.Text(EditorWidgets.Make("Status", root), Hint, 12, EditorWidgets.Muted);

        s.Panel = EditorWidgets.PanelImage(root, "Side Panel", EditorWidgets.Panel);
        Transform panel = s.Panel.transform;
        s.TilesCaption = EditorWidgets.Text(EditorWidgets.Make("Tiles Caption", panel), "TILES", 13, EditorWidgets.Accent, bold: true);
        s.ToolsCaption = EditorWidgets.Text(EditorWidgets.Make("Tools Caption", panel), "TOOLS", 13, EditorWidgets.Accent, bold: true);
        for (int i = 0; i < ToolLabels.Length; i++)
        {
            // The handler needs its own copy. A lambda that used i would read it at click time,
            // when the loop has left it at 8, past the end of ToolLabels.
            Tool t = ToolLabels[i].Tool;
            s.Tools[i] = EditorWidgets.Button(panel, ToolLabels[i].Label, () => SetTool(t));
        }
        s.SpawnerCaption = EditorWidgets.Text(EditorWidgets.Make("Spawner Caption", panel), "", 13, EditorWidgets.Accent, bold: true);
        s.StartText = EditorWidgets.Text(EditorWidgets.Make("Start", panel), "", 13, EditorWidgets.Label);
        s.StartMinus = EditorWidgets.Button(panel, "–", () => ChangeStart(-1));
        s.StartPlus = EditorWidgets.Button(panel, "+", () => ChangeStart(1));
        for (int i = 0; i < MaxWaveRows; i++) s.Waves[i] = MakeWaveRow(panel, i);
        s.AddWave = EditorWidgets.Button(panel, "Add wave", AddWave);
        s.ScrollUp = EditorWidgets.Button(panel, "←", () => ScrollWaves(-1));
        s.ScrollDown = EditorWidgets.Button(panel, "→", () => ScrollWaves(1));

        for (int i = 0; i < BarLabels.Length; i++)
        {
            EditorAction a = BarLabels[i].Action;
            s.Bar[i] = EditorWidgets.Button(root, BarLabels[i].Label, () => Do(a));
        }
        // Looked up by action, so the colour stays with this button if BarLabels is reordered.
        s.Bar[Array.FindIndex(BarLabels, b => b.Action == EditorAction.Prove)].SetColors(EditorWidgets.Good);

        s.Proof = EditorWidgets.PanelImage(root, "Proof Panel", new Color(0.05f, 0.09f, 0.16f, 0.97f)).gameObject;
        Transform proof = s.Proof.transform;
        s.ProofTitle = EditorWidgets.Text(EditorWidgets.Make("Title", proof), "PROVE IT", 20, EditorWidgets.Label, TextAlignment.Center, bold: true);
        s.ExpertText = EditorWidgets.Text(EditorWidgets.Make("Expert", proof), "", 15, EditorWidgets.Label);
        s.ExpertBack = EditorWidgets.Image(EditorWidgets.Make("Expert Bar", proof), new Color(1, 1, 1, 0.08f), ImageShape.Rounded);
        s.ExpertFill = EditorWidgets.Image(EditorWidgets.Make("Fill", s.ExpertBack.transform), EditorWidgets.Accent, ImageShape.Rounded);
        s.IdleText = EditorWidgets.Text(EditorWidgets.Make("Idle", proof), "", 15, EditorWidgets.Label);
        s.IdleBack = EditorWidgets.Image(EditorWidgets.Make("Idle Bar", proof), new Color(1, 1, 1, 0.08f), ImageShape.Rounded);
        s.IdleFill = EditorWidgets.Image(EditorWidgets.Make("Fill", s.IdleBack.transform), EditorWidgets.Accent, ImageShape.Rounded);
        // The fill method lets ShowRun draw progress through fillAmount alone. Both fills stretch
        // over their backs, so Layout places only the backs.
        s.ExpertFill.fillMethod = s.IdleFill.fillMethod = FillMethod.Horizontal;
        EditorWidgets.Fill(s.ExpertFill.gameObject);
        EditorWidgets.Fill(s.IdleFill.gameObject);
        s.Verdict = EditorWidgets.Text(EditorWidgets.Make("Verdict", proof), "", 15, EditorWidgets.Gold, TextAlignment.Center, bold: true);
        // Closing only hides the panel and leaves expertRun and idleRun alone; UpdateProof writes
        // nothing while it is hidden.
        s.ProofClose = EditorWidgets.Button(proof, "Close", () => s.Proof.SetActive(false));
        s.Proof.SetActive(false);

        s.Open = EditorWidgets.PanelImage(root, "Open Panel", new Color(0.05f, 0.09f, 0.16f, 0.97f)).gameObject;
        Transform open = s.Open.transform;
        s.OpenTitle = EditorWidgets.Text(EditorWidgets.Make("Title", open), "OPEN A LEVEL", 20, EditorWidgets.Label, TextAlignment.Center, bold: true);
        for (int i = 0; i < MaxOpenRows; i++)
        {
            // A position on the page, not in openList; OpenRow adds the page's offset.
            int row = i;
            s.OpenRows[i] = EditorWidgets.Button(open, "", () => OpenRow(row));
            s.OpenRows[i].Object.name = $"Open Row {i}";
        }
        // The page is read at click time and may go one past either end, which ShowOpen clamps.
        s.OpenPrevious = EditorWidgets.Button(open, "←", () => ShowOpen(openPage - 1));
        s.OpenNext = EditorWidgets.Button(open, "→", () => ShowOpen(openPage + 1));
        s.OpenClose = EditorWidgets.Button(open, "Close", () => s.Open.SetActive(false));
        s.Open.SetActive(false);

        // Must be set before the calls below, which do nothing while ui is null.
        ui = s;
        BuildTileButtons();
        ShowName();
        ShowTools();
        ShowStatus();
    }

    /// <summary>
    /// Each call has its own i, so a row's handlers keep their row number, while waveScroll is read
    /// at the click. With waveScroll at 3, a button in row 2 acts on wave 5, counting from zero.
    /// </summary>
    private WaveRow MakeWaveRow(Transform panel, int i)
    {
        var w = new WaveRow { Root = EditorWidgets.Make($"Wave {i + 1}", panel) };
        Transform t = w.Root.transform;
        w.Index = EditorWidgets.Text(EditorWidgets.Make("Index", t), "", 13, EditorWidgets.Muted, bold: true);
        // In these calls the second argument picks the value to change: 0 the count, 1 the gap, 2
        // the wait before the next wave, 3 the enemy. The third is the step, half a second for the
        // gap.
        w.Enemy = EditorWidgets.Button(t, "", () => ChangeWave(waveScroll + i, 3, 1));
        w.Remove = EditorWidgets.Button(t, "×", () => RemoveWave(waveScroll + i));
        w.Remove.SetColors(new Color(0.45f, 0.2f, 0.22f));
        w.CountMinus = EditorWidgets.Button(t, "–", () => ChangeWave(waveScroll + i, 0, -1));
        w.Count = EditorWidgets.Text(EditorWidgets.Make("Count", t), "", 13, EditorWidgets.Label, TextAlignment.Center);
        w.CountPlus = EditorWidgets.Button(t, "+", () => ChangeWave(waveScroll + i, 0, 1));
        w.GapMinus = EditorWidgets.Button(t, "–", () => ChangeWave(waveScroll + i, 1, -0.5));
        w.Gap = EditorWidgets.Text(EditorWidgets.Make("Gap", t), "", 13, EditorWidgets.Label, TextAlignment.Center);
        w.GapPlus = EditorWidgets.Button(t, "+", () => ChangeWave(waveScroll + i, 1, 0.5));
        w.NextMinus = EditorWidgets.Button(t, "–", () => ChangeWave(waveScroll + i, 2, -1));
        w.Next = EditorWidgets.Text(EditorWidgets.Make("Next", t), "", 13, EditorWidgets.Label, TextAlignment.Center);
        w.NextPlus = EditorWidgets.Button(t, "+", () => ChangeWave(waveScroll + i, 2, 1));
        return w;
    }

    /// <summary>
    /// Matches the tile buttons to the current legend, so it has to run again when the legend
    /// changes. Everything is hidden first and one button per entry shown again: going from six
    /// entries to four leaves two hidden, and Flow gives those no room.
    /// </summary>
    private void BuildTileButtons()
    {
        if (ui is null) return;
        foreach (EditorButton b in ui.Tiles) b.Object.SetActive(false);
        LevelText text = draft.Current;
        for (int i = 0; i < text.Legend.Count; i++)
        {
            if (i >= ui.Tiles.Count)
            {
                // The button outlives the legend it was made for, so the handler looks up entry k
                // in the draft open at the click. If that legend is shorter, paintCode stays as it
                // was and only the tool changes.
                int k = i;
                EditorButton b = EditorWidgets.Button(ui.Panel.transform, "", () =>
                {
                    if (k < draft.Current.Legend.Count) paintCode = draft.Current.Legend[k].Code;
                    SetTool(Tool.Paint);
                });
                b.Image.shape = ImageShape.Hexagon;
                ui.Tiles.Add(b);
            }
            EditorButton tile = ui.Tiles[i];
            tile.Object.SetActive(true);
            (char code, string template) = text.Legend[i];
            tile.Object.name = $"Tile {code}";
            tile.SetLabel(code.ToString());
            // The colour comes from the board's own look for the template, so that button and
            // painted cell agree.
            tile.SetColors(ui.Board.LookOf(library, template).Top);
        }
        // The tiles may now take more or fewer rows, which moves everything below them in the
        // panel, so the next LayoutIfResized must not return early.
        laidOutScale = -1;
        ShowTools();
    }

    /// <summary>
    /// The test uses the requested scale, not the fitted one. If 1.5 was asked for and only 1.2
    /// fitted, comparing with 1.2 would repeat the whole layout on every call.
    /// </summary>
    private void LayoutIfResized()
    {
        Rect c = canvas!.CanvasSize;
        float s = InterfaceScale;
        if (s == laidOutScale && c.width == laidOutCanvas.width && c.height == laidOutCanvas.height) return;
        laidOutScale = s;
        laidOutCanvas = c;
        // As the game's other screens do, the screen takes the largest scale up to the player's at which everything
        // still fits: the board big enough to paint, the side panel holding its tools and a few waves.
        float fitted = s;
        while (!Layout(c.width, c.height, fitted) && fitted > 1f) fitted = MathF.Max(1f, fitted - 0.05f);
        // The last Layout call of the loop has already placed everything at this value. From 1.08
        // the tries are 1.08, 1.03 and 1; the scale 1 is kept even if it does not fit. A request
        // of 1 or less is laid out once, as asked.
        Scale = fitted;
        // A layout can change the number of visible wave rows and the size of the cells, so the
        // draft has to be written out again; ShowDraft puts the real version back.
        shownVersion = -1;
    }

    /// <summary>Lays the buttons out left to right, wrapping, within the width; returns the height used.</summary>
    private static float Flow(IReadOnlyList<EditorButton> buttons, float x, float y, float width, float height, float gap, float font, Func<EditorButton, float> widthOf)
    {
        // The pen position: cx moves along the row, cy down to the next one.
        float cx = x, cy = y;
        for (int i = 0; i < buttons.Count; i++)
        {
            EditorButton b = buttons[i];
            // Hidden buttons take neither width nor gap, so the others close up.
            if (!b.Object.activeSelf) continue;
            float w = MathF.Min(widthOf(b), width);
            // The first test keeps a button at the start of a row from wrapping, which would leave
            // that row empty. With width 100, gap 5 and buttons of 40, two stand at 0 and 45; the
            // third would reach 130 and so starts a new row.
            if (cx > x && cx + w > x + width)
            {
                cx = x;
                cy += height + gap;
            }
            EditorWidgets.Place(b.Object, cx, cy, w, height);
            b.Label.fontSize = font;
            cx += w + gap;
        }
        // Counts the last row without a gap below it: two rows of 32 with a gap of 6 give 70. With
        // no visible button the answer is still one row's height.
        return cy + height - y;
    }

    /// <summary>
    /// An estimate from the number of letters, not a measurement: at scale 1, "Save" gets 4 × 8.2 +
    /// 24 = 56.8. A much wider font would need a larger factor.
    /// </summary>
    private static float LabelWidth(EditorButton b, float s) => (b.Label.text.Length * 8.2f + 24) * s;

    /// <summary>The interface scale the screen is laid out at (the player's, or less where that would not fit).</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Lays the screen out at scale <paramref name="s"/>; false when something would not fit.</summary>
    private bool Layout(float width, float height, float s)
    {
        // Everything is placed even when the answer is false, so the caller can keep its last try.
        // Positions run downwards, and those of widgets inside a panel start from that panel's
        // corner.
        Screen u = ui!;
        float m = 10 * s;
        float titleH = 30 * s;
        EditorWidgets.Place(u.Title.gameObject, m, m, 200 * s, titleH);
        u.Title.fontSize = 22 * s;

        // The bottom bar, measured first: it may wrap into two rows at a large scale.
        float barH = Flow(u.Bar, m, 0, width - 2 * m, 32 * s, 6 * s, 15 * s, b => LabelWidth(b, s));
        float barY = height - m - barH;
        // The first call, at height 0, served only to measure. This one wraps the same way, since
        // only y differs, and puts the buttons where they belong.
        Flow(u.Bar, m, barY, width - 2 * m, 32 * s, 6 * s, 15 * s, b => LabelWidth(b, s));
        float statusH = 30 * s;
        EditorWidgets.Place(u.Status.gameObject, m, barY - statusH - 2 * s, width - 2 * m, statusH);
        u.Status.fontSize = 12 * s;

        float top = m + titleH + 6 * s;
        float bottom = barY - statusH - 6 * s;
        // On a narrow window the panel gives way to the board: at width 500 and scale 1 it gets
        // 240, not 290.
        float panelW = MathF.Min(290 * s, width * 0.48f);
        // Three margins: left of the board, between board and panel, and right of the panel.
        float boardW = width - panelW - 3 * m;
        float problemsH = 48 * s;
        float boardH = bottom - top - problemsH - 4 * s;
        // The title's width of 200 plus a gap of 10.
        float nameX = m + 210 * s;
        EditorWidgets.Place(u.Name.Object, nameX, m + 2 * s, MathF.Min(260 * s, width - m - nameX), titleH - 4 * s);
        u.Name.Label.fontSize = 15 * s;
        u.Board.Layout(m, top, boardW, boardH);
        EditorWidgets.Place(u.Problems.gameObject, m, top + boardH + 4 * s, boardW, problemsH);
        u.Problems.fontSize = 12 * s;

        float px0 = width - m - panelW;
        EditorWidgets.Place(u.Panel.gameObject, px0, top, panelW, bottom - top);
        // Inside the panel, sizes follow the panel's own width, so it never holds more than it can show.
        float k = MathF.Min(s, panelW / 290f);
        // At width 800 and scale 1.5 the panel is 384 wide, not 435, so k is about 1.32 and the
        // panel's contents shrink with it.
        float pad = 10 * k;
        float pw = panelW - 2 * pad;
        // Runs down the panel: each block adds its height and the space after it, so a second row
        // of tiles pushes down all but the footer.
        float y = 8 * k;
        EditorWidgets.Place(u.TilesCaption.gameObject, pad, y, pw, 16 * k);
        u.TilesCaption.fontSize = 13 * k;
        y += 18 * k;
        y += Flow(u.Tiles, pad, y, pw, 28 * k, 4 * k, 14 * k, _ => 28 * k) + 8 * k;
        EditorWidgets.Place(u.ToolsCaption.gameObject, pad, y, pw, 16 * k);
        u.ToolsCaption.fontSize = 13 * k;
        y += 18 * k;
        // Four tools a row, in two rows, whatever the scale.
        float toolW = (pw - 3 * 5 * k) / 4;
        // Four buttons leave three gaps: at k = 1, pw is 270 and each tool gets (270 − 15) / 4 =
        // 63.75.
        y += Flow(u.Tools, pad, y, pw, 26 * k, 5 * k, 13 * k, _ => toolW) + 10 * k;

        EditorWidgets.Place(u.SpawnerCaption.gameObject, pad, y, pw, 18 * k);
        u.SpawnerCaption.fontSize = 13 * k;
        y += 20 * k;
        EditorWidgets.Place(u.StartText.gameObject, pad, y, pw - 52 * k, 22 * k);
        u.StartText.fontSize = 13 * k;
        EditorWidgets.Place(u.StartMinus.Object, pad + pw - 48 * k, y, 22 * k, 22 * k);
        EditorWidgets.Place(u.StartPlus.Object, pad + pw - 22 * k, y, 22 * k, 22 * k);
        u.StartMinus.Label.fontSize = u.StartPlus.Label.fontSize = 15 * k;
        y += 28 * k;

        float panelH = bottom - top;
        float rowH = 52 * k;
        float footer = 30 * k;
        // Only whole rows count. At k = 1, a panel 600 high with y at 300 leaves 264, which is 5
        // rows of 52. A negative remainder becomes 0, and the fit test below then fails.
        u.VisibleWaveRows = Math.Clamp((int)((panelH - y - footer - 6 * k) / rowH), 0, MaxWaveRows);
        // Rows past the visible count are placed as well; ShowSpawner keeps them hidden.
        for (int i = 0; i < MaxWaveRows; i++) LayoutWaveRow(u.Waves[i], pad, y + i * rowH, pw, k);
        // Measured from the panel's bottom, so the buttons keep their place however many waves
        // there are.
        float fy = panelH - footer - 4 * k;
        EditorWidgets.Place(u.AddWave.Object, pad, fy, pw - 60 * k, footer - 4 * k);
        EditorWidgets.Place(u.ScrollUp.Object, pad + pw - 56 * k, fy, 26 * k, footer - 4 * k);
        EditorWidgets.Place(u.ScrollDown.Object, pad + pw - 26 * k, fy, 26 * k, footer - 4 * k);
        u.AddWave.Label.fontSize = 13 * k;
        u.ScrollUp.Label.fontSize = u.ScrollDown.Label.fontSize = 11 * k;

        // The two panels stand over the board, each within it.
        float proofW = MathF.Min(480 * s, boardW - 2 * m), proofH = MathF.Min(230 * s, boardH);
        // Centred on the board, not on the window, so the side panel stays clear.
        float proofX = m + (boardW - proofW) / 2, proofY = top + (boardH - proofH) / 2;
        EditorWidgets.Place(u.Proof, proofX, proofY, proofW, proofH);
        float ip = 14 * s, line = 22 * s;
        EditorWidgets.Place(u.ProofTitle.gameObject, ip, 10 * s, proofW - 2 * ip, 26 * s);
        u.ProofTitle.fontSize = 20 * s;
        EditorWidgets.Place(u.ExpertText.gameObject, ip, 44 * s, proofW - 2 * ip, line);
        // At scale 1 this bar runs from 68 to 76, clear of the idle text at 88; the idle bar ends
        // at 120, above the verdict at 132.
        EditorWidgets.Place(u.ExpertBack.gameObject, ip, 44 * s + line + 2 * s, proofW - 2 * ip, 8 * s);
        EditorWidgets.Place(u.IdleText.gameObject, ip, 88 * s, proofW - 2 * ip, line);
        EditorWidgets.Place(u.IdleBack.gameObject, ip, 88 * s + line + 2 * s, proofW - 2 * ip, 8 * s);
        u.ExpertText.fontSize = u.IdleText.fontSize = 14 * s;
        // Takes what is left above the Close button: 230 − 132 − 42 = 56 at full height and scale
        // 1, and at least 20 on a low board.
        EditorWidgets.Place(u.Verdict.gameObject, ip, 132 * s, proofW - 2 * ip, MathF.Max(20 * s, proofH - 132 * s - 42 * s));
        u.Verdict.fontSize = 14 * s;
        EditorWidgets.Place(u.ProofClose.Object, proofW - ip - 90 * s, proofH - 38 * s, 90 * s, 28 * s);
        u.ProofClose.Label.fontSize = 14 * s;

        float openW = MathF.Min(420 * s, boardW - 2 * m), openH = boardH - 2 * m;
        EditorWidgets.Place(u.Open, m + (boardW - openW) / 2, top + m, openW, openH);
        EditorWidgets.Place(u.OpenTitle.gameObject, ip, 10 * s, openW - 2 * ip, 26 * s);
        u.OpenTitle.fontSize = 20 * s;
        float orow = 30 * s;
        // Leaves 42 for the title and 44 for the buttons: at scale 1, a panel 400 high shows (400
        // − 86) / 30, so 10 rows. The lower limit of 1 keeps ShowOpen from dividing by zero.
        u.VisibleOpenRows = Math.Clamp((int)((openH - 42 * s - 44 * s) / orow), 1, MaxOpenRows);
        for (int i = 0; i < MaxOpenRows; i++)
        {
            EditorWidgets.Place(u.OpenRows[i].Object, ip, 42 * s + i * orow, openW - 2 * ip, orow - 4 * s);
            u.OpenRows[i].Label.fontSize = 14 * s;
        }
        EditorWidgets.Place(u.OpenPrevious.Object, ip, openH - 38 * s, 40 * s, 28 * s);
        EditorWidgets.Place(u.OpenNext.Object, ip + 46 * s, openH - 38 * s, 40 * s, 28 * s);
        EditorWidgets.Place(u.OpenClose.Object, openW - ip - 90 * s, openH - 38 * s, 90 * s, 28 * s);
        u.OpenPrevious.Label.fontSize = u.OpenNext.Label.fontSize = u.OpenClose.Label.fontSize = 14 * s;
        // The page size may have changed, and with it which names belong on the page and how many
        // pages there are.
        if (u.Open.activeSelf) ShowOpen(openPage);
        // Two rows are the most allowed, 70 at scale 1; the extra half unit absorbs rounding.
        // Three rows would take 108.
        bool barFits = barH <= 2 * 32 * s + 6 * s + 0.5f;
        bool panelFits = u.VisibleWaveRows >= 2;
        // Unlike the bar's limit, the 17 is not multiplied by s: it is the narrowest cell accepted
        // at any scale.
        return barFits && panelFits && u.Board.CellWidth >= 17f;
    }

    // About the longest each value says, in letters: "99 ×", "every 2.5 s", "then 100 s".
    private static readonly float[] ValueShares = { 4.5f, 10.5f, 10f };

    private static void LayoutWaveRow(WaveRow w, float x, float y, float pw, float k)
    {
        // The row is 48 high where Layout steps by 52, which leaves 4 between waves, all times k.
        EditorWidgets.Place(w.Root, x, y, pw, 48 * k);
        float h = 22 * k;
        EditorWidgets.Place(w.Index.gameObject, 0, 0, 22 * k, h);
        w.Index.fontSize = 13 * k;
        EditorWidgets.Place(w.Enemy.Object, 24 * k, 0, pw - 24 * k - 26 * k, h);
        w.Enemy.Label.fontSize = 13 * k;
        EditorWidgets.Place(w.Remove.Object, pw - 22 * k, 0, 22 * k, h);
        w.Remove.Label.fontSize = 14 * k;
        // Second line: count, gap and wait, each between its – and +.
        float y2 = h + 3 * k, b = 20 * k;
        // The values are not alike in length ("3 ×", "every 2.5 s", "then 10 s"): in equal thirds the gap's ran into
        // its + button. Each gets room in proportion to its longest.
        float room = pw - 3 * (2 * b + 3 * k);
        float gx = 0f;
        (EditorButton Minus, Text Value, EditorButton Plus)[] groups = { (w.CountMinus, w.Count, w.CountPlus), (w.GapMinus, w.Gap, w.GapPlus), (w.NextMinus, w.Next, w.NextPlus) };
        for (int g = 0; g < groups.Length; g++)
        {
            // At k = 1 and pw = 270, the buttons and gaps take 129 of the width and leave 141. The
            // shares add up to 25, so the count gets about 25, the gap 59 and the wait 56.
            float value = room * ValueShares[g] / (ValueShares[0] + ValueShares[1] + ValueShares[2]);
            EditorWidgets.Place(groups[g].Minus.Object, gx, y2, b, h);
            EditorWidgets.Place(groups[g].Value.gameObject, gx + b, y2, value, h);
            EditorWidgets.Place(groups[g].Plus.Object, gx + b + value, y2, b, h);
            gx += 2 * b + value + 3 * k;
            groups[g].Minus.Label.fontSize = groups[g].Plus.Label.fontSize = 14 * k;
            groups[g].Value.fontSize = 12 * k;
        }
    }

    // ---- showing the draft ----

    private void ShowDraft()
    {
        shownVersion = draft.Version;
        shownReportSerial = reportSerial;
        Screen u = ui!;
        LevelText text = draft.Current;
        // The selected piece may have gone from the draft since it was chosen. This comes before
        // ShowPieces and ShowSpawner, which both use the selection.
        if (selectedEntry >= 0 && draft.ByEntry(selectedEntry) is null) selectedEntry = -1;
        // Null while there is no report yet; ShowProblems then says that the level is being
        // checked.
        IReadOnlyList<DraftProblem>? problems = report?.Problems;
        u.Board.ShowTiles(library, text, problems);
        u.Board.ShowPieces(text, selectedEntry);
        u.Board.ShowRoutes(report?.Routes);
        ShowProblems();
        ShowSpawner();
        SetInteractable(EditorAction.Undo, draft.CanUndo);
        SetInteractable(EditorAction.Redo, draft.CanRedo);
        ShowStatus();
    }

    /// <summary>
    /// The action must be in BarLabels. The button is written to only when its state differs.
    /// </summary>
    private void SetInteractable(EditorAction a, bool on)
    {
        Button b = ui!.Bar[Array.FindIndex(BarLabels, x => x.Action == a)].Button;
        if (b.interactable != on) b.interactable = on;
    }

    private void ShowProblems()
    {
        Text t = ui!.Problems;
        string s;
        Color c = EditorWidgets.Danger;
        if (report is null) (s, c) = ("Checking the level…", EditorWidgets.Muted);
        else if (report.Problems.Count == 0)
        {
            // Only routes that reach the Ship are counted, so the number can be lower than the
            // number of routes in the report.
            int routes = 0;
            foreach (DraftRoute r in report.Routes)
                if (r.Reaches) routes++;
            s = string.Create(CultureInfo.InvariantCulture, $"No problems: the level can be played. {routes} route{(routes == 1 ? "" : "s")} to the Ship shown.");
            c = EditorWidgets.Good;
        }
        else
        {
            var b = new StringBuilder();
            b.Append(CultureInfo.InvariantCulture, $"{report.Problems.Count} problem{(report.Problems.Count == 1 ? "" : "s")} (red cells):");
            // The first two problems are spelled out and the rest counted: five give two lines and
            // "… and 3 more". With the heading that makes at most four lines.
            for (int i = 0; i < report.Problems.Count && i < 2; i++) b.Append('\n').Append("• ").Append(report.Problems[i].Problem);
            if (report.Problems.Count > 2) b.Append(CultureInfo.InvariantCulture, $"\n• … and {report.Problems.Count - 2} more");
            s = b.ToString();
        }
        // The last report stays readable while a newer check is pending, and this marks it as not
        // yet confirmed.
        if (!Checked && report is not null) s += "  (checking…)";
        if (t.text != s) t.text = s;
        t.color = c;
    }

    /// <summary>
    /// Shows the wave controls only for a selected spawner; for another piece, or none, just the
    /// caption is left. Edits, scrolling and layouts all rely on the clamp in here.
    /// </summary>
    private void ShowSpawner()
    {
        Screen u = ui!;
        LevelPiece? sp = SelectedSpawner;
        LevelPiece? selected = selectedEntry >= 0 ? draft.ByEntry(selectedEntry) : null;
        string caption = sp is not null ? $"{sp.Name.ToUpperInvariant()} · WAVES"
            : selected is not null ? selected.Name.ToUpperInvariant()
            : "SELECT A SPAWNER TO WRITE ITS WAVES";
        if (u.SpawnerCaption.text != caption) u.SpawnerCaption.text = caption;
        bool on = sp is not null;
        u.StartText.gameObject.SetActive(on);
        u.StartMinus.Object.SetActive(on);
        u.StartPlus.Object.SetActive(on);
        u.AddWave.Object.SetActive(on);
        int count = sp?.Waves.Count ?? 0;
        // With 10 waves and 4 rows the scroll may go from 0 to 6. The inner Max matters when all
        // waves fit: Math.Clamp throws if its upper limit is below its lower one.
        waveScroll = Math.Clamp(waveScroll, 0, Math.Max(0, count - u.VisibleWaveRows));
        u.ScrollUp.Object.SetActive(on && waveScroll > 0);
        // Each arrow shows only if there are waves that way: at scroll 6 with 4 rows, 6 + 4 is not
        // below 10, so this one is hidden.
        u.ScrollDown.Object.SetActive(on && waveScroll + u.VisibleWaveRows < count);
        if (sp is not null) u.StartText.text = string.Create(CultureInfo.InvariantCulture, $"First wave after {LevelPieces.Number(sp.StartWaveTime)} s");
        for (int i = 0; i < MaxWaveRows; i++)
        {
            WaveRow row = u.Waves[i];
            int wi = waveScroll + i;
            // A row needs a spawner, room in the panel and a wave of its own; otherwise its root
            // is switched off with everything in it.
            bool shown = sp is not null && i < u.VisibleWaveRows && wi < count;
            if (row.Root.activeSelf != shown) row.Root.SetActive(shown);
            if (!shown) continue;
            WaveLine w = sp!.Waves[wi];
            row.Index.text = string.Create(CultureInfo.InvariantCulture, $"{wi + 1}.");
            row.Enemy.SetLabel(EnemyName(w.Enemy) + "  →");
            row.Count.text = string.Create(CultureInfo.InvariantCulture, $"{w.Count} ×");
            row.Gap.text = string.Create(CultureInfo.InvariantCulture, $"every {LevelPieces.Number(w.Gap)} s");
            row.Next.text = string.Create(CultureInfo.InvariantCulture, $"then {LevelPieces.Number(w.Next)} s");
        }
    }

    private void ScrollWaves(int by)
    {
        // No check of the range here, as ShowSpawner clamps the result.
        waveScroll += by;
        ShowSpawner();
    }

    private void ShowTools()
    {
        if (ui is null) return;
        for (int i = 0; i < ToolLabels.Length; i++)
            ui.Tools[i].SetColors(ToolLabels[i].Tool == tool ? new Color(0.16f, 0.42f, 0.78f) : EditorWidgets.ButtonNormal);
        // Both limits are needed: the list may hold hidden buttons from a longer legend, or be
        // shorter than a legend BuildTileButtons has not caught up with.
        for (int i = 0; i < ui.Tiles.Count && i < draft.Current.Legend.Count; i++)
        {
            // The outline goes away with another tool, but paintCode is kept and is marked again
            // when painting resumes.
            bool chosen = tool == Tool.Paint && draft.Current.Legend[i].Code == paintCode;
            ui.Tiles[i].Image.outlineColor = EditorWidgets.Gold;
            ui.Tiles[i].Image.outlineWidth = chosen ? 3 : 0;
        }
    }

    private void ShowName()
    {
        if (ui is null) return;
        // The underscore stands in for a text cursor while the name is being typed.
        ui.Name.SetLabel(renaming ? draft.Name + "_" : "Name: " + draft.Name);
        ui.Name.SetColors(renaming ? new Color(0.16f, 0.42f, 0.78f) : EditorWidgets.ButtonNormal);
    }

    private void ShowStatus()
    {
        if (ui is null) return;
        // Renaming comes before a message, and a message before the general hint, which returns
        // once status is empty.
        string s = renaming ? "Type the level's name; Enter when done." : status.Length > 0 ? status : Hint;
        if (ui.Status.text != s) ui.Status.text = s;
        ui.Status.color = status.Length > 0 ? EditorWidgets.Label : EditorWidgets.Muted;
    }

    // ---- opening ----

    private void ShowOpen(int page)
    {
        Screen u = ui!;
        // The names are read again when the panel opens or page 0 is asked for. Turning to another
        // page uses the list already read, so entries do not shift between pages.
        if (!u.Open.activeSelf || page == 0)
        {
            openList.Clear();
            foreach (string n in EditorFiles.List(levelsFolder)) openList.Add((n, false));
            // Campaign levels follow the player's own files, and scenes before the first level's
            // index are left out.
            for (int i = LevelManager.FirstLevelBuildIndex; i < library.SceneNames.Count; i++) openList.Add((library.SceneNames[i], true));
        }
        int per = u.VisibleOpenRows;
        // Rounds up: 25 names at 12 a page give (25 + 11) / 12 = 3 pages. An empty list still
        // counts as one page, which keeps the clamp below valid.
        int pages = Math.Max(1, (openList.Count + per - 1) / per);
        openPage = Math.Clamp(page, 0, pages - 1);
        u.Open.SetActive(true);
        u.OpenTitle.text = string.Create(CultureInfo.InvariantCulture, $"OPEN A LEVEL · {openPage + 1}/{pages}");
        for (int i = 0; i < MaxOpenRows; i++)
        {
            int k = openPage * per + i;
            bool shown = i < per && k < openList.Count;
            u.OpenRows[i].Object.SetActive(shown);
            if (!shown) continue;
            (string name, bool campaign) = openList[k];
            u.OpenRows[i].SetLabel(campaign ? $"{name}  (campaign: opens a copy)" : name);
            u.OpenRows[i].SetColors(campaign ? EditorWidgets.ButtonNormal : new Color(0.16f, 0.42f, 0.78f));
        }
        u.OpenPrevious.Button.interactable = openPage > 0;
        u.OpenNext.Button.interactable = openPage < pages - 1;
    }

    private void OpenRow(int row)
    {
        // The same sum as in ShowOpen: row 3 of page 2 with 12 a page is entry 27. It holds
        // because Layout shows the page again whenever it resizes an open panel.
        int k = openPage * ui!.VisibleOpenRows + row;
        if (k < openList.Count) OpenLevel(openList[k].Name, openList[k].Campaign);
    }

    // ---- the proof ----

    /// <summary>How long the waves take, for the progress bars: the latest spawner's schedule plus some fighting.</summary>
    private float ExpectedSeconds()
    {
        // Spawners run side by side, so the longest schedule counts, not the sum.
        double longest = 0;
        foreach (LevelPiece p in draft.Current.Pieces)
        {
            if (p.Kind != PieceKind.Spawner) continue;
            double t = p.StartWaveTime;
            // A wave takes gap times count, and the wait after the last wave is left out. Starting
            // at 5 s, with 10 enemies 1 s apart, a wait of 20 s and 5 enemies 2 s apart, the sum
            // is 5 + 10 + 20 + 10 = 45.
            for (int i = 0; i < p.Waves.Count; i++) t += p.Waves[i].Gap * p.Waves[i].Count + (i < p.Waves.Count - 1 ? p.Waves[i].Next : 0);
            longest = Math.Max(longest, t);
        }
        // With no spawner the answer is 30, so ShowRun does not divide by zero.
        return (float)longest + 30f;
    }

    /// <summary>
    /// Meant to be called again and again while a proof runs: it rewrites the panel only when the
    /// count of seconds changes, and the verdict once.
    /// </summary>
    private void UpdateProof()
    {
        Screen u = ui!;
        if (expertRun is null || idleRun is null || !u.Proof.activeSelf) return;
        // Both runs' times are added, so progress in either one moves the number.
        int second = (int)(expertRun.Seconds + idleRun.Seconds);
        bool done = expertRun.Done && idleRun.Done;
        if (second == proofShownSecond && !done) return;
        // int.MaxValue marks a verdict already written; without it, status would be overwritten on
        // every later call.
        if (done && proofShownSecond == int.MaxValue) return;
        proofShownSecond = done ? int.MaxValue : second;
        float expected = ExpectedSeconds();
        ShowRun(expertRun, "Expert pilot", u.ExpertText, u.ExpertFill, expected);
        ShowRun(idleRun, "Idle player", u.IdleText, u.IdleFill, expected);
        if (!done)
        {
            u.Verdict.text = "Playing the level headless…";
            u.Verdict.color = EditorWidgets.Muted;
            return;
        }
        // The expert's error is taken first if both runs failed, and an error comes before any
        // judgement of the level.
        string? error = expertRun.Error ?? idleRun.Error;
        if (error is not null)
        {
            u.Verdict.text = "The level could not be played: " + error;
            u.Verdict.color = EditorWidgets.Danger;
        }
        else if (idleRun.Marks || expertRun.Marks)
        {
            // Both marks can be set at once, and the verdict then has two lines.
            var b = new StringBuilder();
            if (idleRun.Marks) b.Append("TOO EASY: the idle player wins without a single tap.");
            if (expertRun.Marks) b.Append(b.Length > 0 ? "\n" : "").Append("TOO HARD: the expert pilot loses.");
            u.Verdict.text = b.ToString();
            u.Verdict.color = EditorWidgets.Danger;
        }
        else
        {
            u.Verdict.text = "PROVEN: the expert pilot wins and the idle player loses.";
            u.Verdict.color = EditorWidgets.Good;
        }
        // The status takes the verdict as a single line, so the break between two findings becomes
        // a space.
        status = "Proof done: " + u.Verdict.text.Replace('\n', ' ');
        ShowStatus();
    }

    private static void ShowRun(LevelProof run, string who, Text text, Image fill, float expected)
    {
        // A finished run may lack a result, so both are tested here; the case below then reports
        // the error in its place.
        if (run.Done && run.Result is RunResult r)
        {
            text.text = string.Create(CultureInfo.InvariantCulture,
                $"{who}: {Outcome(r.Outcome)} at {r.ClockText} · Ship health {Math.Round(r.ShipHealth * 100)} %{(run.Marks ? "  (marks the level)" : "")}");
            text.color = run.Marks ? EditorWidgets.Danger : EditorWidgets.Label;
            fill.fillAmount = 1;
            // The bar's colour follows the outcome, while the text's follows Marks.
            fill.color = r.Outcome == RunOutcome.Victory ? EditorWidgets.Good : EditorWidgets.Danger;
            return;
        }
        if (run.Done)
        {
            text.text = $"{who}: could not play ({run.Error})";
            fill.fillAmount = 0;
            return;
        }
        text.text = string.Create(CultureInfo.InvariantCulture, $"{who}: playing… {RunResult.Clock(run.Seconds)}");
        text.color = EditorWidgets.Label;
        // The expected time is only an estimate, so the bar stops at 98 % until the run is done:
        // 30 s of 75 give 0.4, and 90 s give 0.98. The lower limit keeps a sliver visible from the
        // start.
        fill.fillAmount = Math.Clamp(run.Seconds / expected, 0.02f, 0.98f);
        fill.color = EditorWidgets.Accent;
    }

    /// <summary>
    /// Any outcome other than the two named ones reads as "still running", even for a run that is
    /// done.
    /// </summary>
    private static string Outcome(RunOutcome o) => o switch
    {
        RunOutcome.Victory => "victory",
        RunOutcome.Defeat => "defeat",
        _ => "still running",
    };
}
