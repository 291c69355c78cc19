/*
 * Runs the editor screen as a per-frame loop over one level draft. Start takes up the kept draft
 * or makes one and builds the interface; after that Update takes in a finished check, starts the
 * next if the draft's version has moved on, redraws, and then reads keys and pointer, so an edit
 * is checked and shown from the following frame. A worker thread hands its report back through two
 * volatile fields. Proving and test play wait until the report matches the current version and
 * lists no problems.
 */
using System.Globalization;
using Zephran.Engine.Content;
using Zephran.Engine.UI;
using Zephran.Game.Autoplay;
using Zephran.Game.Combatants;
using Zephran.Game.Flow;

namespace Zephran.Game.Editor;

/// <summary>
/// The level editor screen: the board to paint and place pieces on, a side panel of tile kinds, tools and the
/// selected spawner's waves, the level check's mistakes on their cells and in a list, each spawner's route, undo and
/// redo, saving to and opening from the player's Levels folder, "prove it" and test play. The level check and the
/// route search run on a worker thread after each edit, so painting never waits for them; the draft outlives a test
/// play, so coming back finds the level as it was left.
/// </summary>
public sealed partial class LevelEditor : Component
{
    /// <summary>
    /// Names under which the draft's text is handed to a content library for the check, the proof
    /// runs and test play. Save refuses a level with one of these names.
    /// </summary>
    public const string DraftScene = "Level Editor Draft";
    public const string ProofScene = "Level Editor Proof";
    public const string PlayScene = "Level Editor Test";

    /// <summary>
    /// The order matters: Tab steps through the tools by number and wraps after the eighth, so a
    /// new tool also needs the count in Keys changed.
    /// </summary>
    public enum Tool
    {
        Paint,
        Select,
        Ship,
        Craft,
        Spawner,
        PickupPad,
        Credits,
        Erase,
    }

    public Canvas? canvas;

    // The level being edited outlives the screen, so a test play comes back to it (and its undo).
    [ThreadStatic] private static LevelDraft? kept;

    [NonSerialized] public LevelDraft draft = null!;
    [NonSerialized] public Tool tool = Tool.Paint;
    /// <summary>
    /// A code from the draft's legend. UseDraft swaps it for the first legend entry when a newly
    /// opened level does not know it.
    /// </summary>
    [NonSerialized] public char paintCode = '.';
    /// <summary>
    /// Index of the selected piece in the level's object list, or -1 for none. It is a position,
    /// not an identity, so removing an earlier entry must shift it.
    /// </summary>
    [NonSerialized] public int selectedEntry = -1;
    [NonSerialized] public string status = "";

    private ContentLibrary library = null!;
    private ContentLibrary checkLibrary = null!;
    private string levelsFolder = "";
    /// <summary>
    /// Template names in ordinal order, never empty once FindEnemies has run; the wave edits take
    /// the first entry and step through the list by index.
    /// </summary>
    private readonly List<string> enemies = new();
    /// <summary>
    /// Display names, index for index with enemies. Where several share a kind name, those before
    /// the last get their file name added: two called Drone might read "Drone (enemy1a)" and
    /// "Drone".
    /// </summary>
    private readonly List<string> enemyNames = new();

    private DraftReport? report;
    /// <summary>
    /// Written by the worker and emptied by TakeReport on the screen's thread; volatile so that the
    /// finished report is seen there without a lock.
    /// </summary>
    private volatile DraftReport? arrived;
    private volatile bool checking;
    /// <summary>
    /// The version last sent to the check and the version last drawn. Setting either back to -1
    /// makes Update check or draw again even though the draft itself has not changed.
    /// </summary>
    private int requestedVersion = -1;
    private int shownVersion = -1;

    private LevelProof? expertRun, idleRun;
    private int proofShownSecond = -1;

    /// <summary>
    /// Both last from a press until the button is released: painting while a stroke is open,
    /// dragging while a selected piece may still be moved.
    /// </summary>
    private bool painting, dragging;
    private int lastQ = int.MinValue, lastR = int.MinValue;
    private int cursorQ, cursorR;
    private bool renaming;

    /// <summary>Forgets the level kept between visits (tests start from a new level).</summary>
    public static void ForgetKeptLevel() => kept = null;

    public override void Start()
    {
        // Test play puts the draft into this library, so it has to be the one scenes are loaded
        // from; a separate one is opened only when the scene source is of another type.
        library = (Host.Current.Scenes.Source as ContentLibrary) ?? GameContent.Open();
        // Checks and proofs run on their own library, so their builds never touch the templates the screen uses.
        checkLibrary = GameContent.Open(library.Root);
        levelsFolder = EditorFiles.LevelsFolder();
        // The kept draft wins over a new one, which is how the level and its undo survive a visit
        // to another scene. The field is per thread, so a draft kept on one thread is not seen
        // from another.
        draft = kept ??= NewDraft();
        FindEnemies();
        if (draft.Current.Legend.Count > 0) paintCode = draft.Current.Legend[0].Code;
        BuildInterface();
        // Counted rather than switched, so each increment needs its decrement in OnDestroy.
        Host.Current.UI.Focus.ArrowKeyOwners++;
    }

    public override void OnDestroy()
    {
        // Without an interface Start never reached the increment, so lowering the count here would
        // take away another owner's claim.
        if (ui is not null) Host.Current.UI.Focus.ArrowKeyOwners--;
        expertRun?.Cancel();
        idleRun?.Cancel();
    }

    /// <summary>A new level under a free name, its opening panel greeting the player with that name as a rename
    /// does, rather than with a title no tile or file carries.</summary>
    private LevelDraft NewDraft()
    {
        string name = FreeName();
        return new LevelDraft(name, NewLevel.Text(name.ToUpperInvariant()));
    }

    private string FreeName()
    {
        List<string> taken = EditorFiles.List(EditorFiles.LevelsFolder());
        // Takes the lowest free number: with "My Level 1" and "My Level 3" in the folder the
        // result is "My Level 2".
        for (int n = 1; ; n++)
        {
            string name = string.Create(CultureInfo.InvariantCulture, $"My Level {n}");
            if (!taken.Contains(name)) return name;
        }
    }

    /// <summary>The enemy templates a wave may bring: every template under enemies/ with an enemy on its root that
    /// no enemy releases as its little one.</summary>
    private void FindEnemies()
    {
        string folder = Path.Combine(library.Root, "templates", "enemies");
        var found = new List<(string Name, GameObject Template)>();
        // Collected over the whole folder before anything is left out, since a parent may be read
        // after its little one. They are matched by template object, not by name.
        var babies = new HashSet<GameObject>();
        try
        {
            foreach (string f in Directory.EnumerateFiles(folder, "*.json"))
            {
                string name = "enemies/" + Path.GetFileNameWithoutExtension(f);
                try
                {
                    GameObject t = library.GetTemplate(name);
                    if (t.GetComponent<Enemy>() is null) continue;
                    found.Add((name, t));
                    // Looks through the public fields of each root component for one marked with
                    // the role "baby" that holds a template, so a new enemy type is covered by
                    // marking its field, with no change here.
                    foreach (Component c in t.Components)
                        foreach (System.Reflection.FieldInfo field in c.GetType().GetFields())
                            if (field.GetCustomAttributes(typeof(TemplateRoleAttribute), true) is { Length: > 0 } roles
                                && ((TemplateRoleAttribute)roles[0]).Role == "baby" && field.GetValue(c) is GameObject baby)
                                babies.Add(baby);
                }
                catch (ContentException e)
                {
                    // One broken template costs only its own place in the list; the loop goes on
                    // with the next file.
                    Host.Current.Log.Warning($"The editor leaves out enemy {name}: {e.Message}");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Whatever was found before the failure is still used, and the fallback below covers
            // an empty result.
            Host.Current.Log.Warning($"The editor could not list the enemy templates: {e.Message}");
        }
        // The order in which a folder is listed is not fixed, so sorting keeps the first enemy and
        // the stepping order the same from run to run.
        found.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        foreach ((string name, GameObject t) in found)
        {
            if (babies.Contains(t)) continue;
            enemies.Add(name);
            // The wave panel's and the debrief's name, so a wave written here reads the same when it comes.
            enemyNames.Add(EnemyNames.Kind(t.GetComponent<Enemy>()!));
        }
        // Two templates of one kind (a far-standing caster, a boss) are told apart by their file names.
        for (int i = 0; i < enemyNames.Count; i++)
            if (enemyNames.IndexOf(enemyNames[i]) != enemyNames.LastIndexOf(enemyNames[i]))
                enemyNames[i] += " (" + enemies[i]["enemies/".Length..] + ")";
        // AddWave reads enemies[0] and ChangeWave divides by the count, so the list must hold at
        // least one entry even when no template could be read.
        if (enemies.Count == 0) enemies.Add(LevelPieces.FirstEnemy);
        while (enemyNames.Count < enemies.Count) enemyNames.Add(enemies[enemyNames.Count]);
    }

    public string EnemyName(string template)
    {
        // A level may name a template that is not in the list, such as one left out above; its
        // path is then shown as it stands.
        int i = enemies.IndexOf(template);
        return i >= 0 ? enemyNames[i] : template;
    }

    public override void Update()
    {
        if (ui is null) return;
        LayoutIfResized();
        TakeReport();
        ScheduleCheck();
        // The serial is compared as well as the version because a report usually arrives after its
        // version has been drawn, and its mistakes and routes still have to appear.
        if (draft.Version != shownVersion || reportSerial != shownReportSerial) ShowDraft();
        UpdateProof();
        // Typing a name takes the place of the shortcuts, so a letter such as P or T goes into the
        // name and does not start a proof or a test play.
        if (renaming) Rename();
        else Keys();
        Pointer();
    }

    // ---- the check on the worker ----

    private void ScheduleCheck()
    {
        // One check runs at a time and versions in between are skipped: if version 7 is being
        // checked while edits reach 10, the next check is of 10, and 8 and 9 are never sent.
        if (checking || requestedVersion == draft.Version) return;
        // Set before the thread starts, so the next frame cannot start a second check beside it on
        // the same library.
        checking = true;
        requestedVersion = draft.Version;
        // The text and its version are read together here, on the screen's thread, so the report
        // carries the number of the text it was made from and Checked can compare the two.
        StartCheck(checkLibrary, FileOf(draft.Name), draft.Current, draft.Version);
    }

    // Apart from ScheduleCheck, which runs every frame: a method whose lambda captures its locals makes their
    // closure on entry, before any early return.
    private void StartCheck(ContentLibrary lib, string file, LevelText text, int version)
    {
        var worker = new Thread(() =>
        {
            try
            {
                arrived = DraftCheck.Run(lib, DraftScene, file, text, version);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A check that throws still yields a report for its version, with the failure as a
                // problem. The player sees the reason, and NotPlayable holds the level back
                // instead of waiting for a report that never comes.
                arrived = new DraftReport(version, new[] { new DraftProblem($"the level could not be checked: {e.Message}", "", false, 0, 0) }, Array.Empty<DraftRoute>());
            }
            finally
            {
                // Cleared after the report is stored, in a finally, so a failed check does not
                // block later ones.
                checking = false;
            }
        })
        { IsBackground = true, Name = "Level check" };
        worker.Start();
    }

    private static string FileOf(string name) => $"{EditorFiles.FolderName}/{name}.json";

    /// <summary>
    /// Moves a finished report to the field the screen reads, and raises the serial so that Update
    /// redraws even when the draft's version is unchanged.
    /// </summary>
    private void TakeReport()
    {
        DraftReport? r = arrived;
        if (r is null) return;
        arrived = null;
        report = r;
        reportSerial++;
    }

    /// <summary>Whether the latest check is of the text as it stands.</summary>
    public bool Checked => report is not null && report.Version == draft.Version;
    public DraftReport? Report => report;

    // ---- edits ----

    private void Edited(bool changed)
    {
        // A refused edit shows the draft's reason and a successful one clears the line. An edit
        // that changed nothing and gave no reason leaves the status as it was.
        if (!changed && draft.Refusal is string why) status = why;
        else if (changed) status = "";
    }

    /// <summary>
    /// Carries out the current tool on one cell. press is true for a click or key press and false
    /// for the further cells of a stroke; tools other than Paint act on a press alone, so dragging
    /// across cells does not place or erase a row of pieces.
    /// </summary>
    private void ApplyAt(int q, int r, bool press)
    {
        switch (tool)
        {
            case Tool.Paint:
                Edited(draft.Paint(q, r, paintCode));
                break;
            case Tool.Select:
                if (!press) break;
                LevelPiece? p = draft.PieceAt(q, r, selectedEntry);
                selectedEntry = p?.ObjectIndex ?? -1;
                dragging = p is not null;
                // Selecting does not change the draft's version, so the drawn version is reset to
                // make Update show the new selection.
                shownVersion = -1;
                break;
            case Tool.Erase:
                if (press && draft.PieceAt(q, r) is LevelPiece gone)
                {
                    Edited(draft.Remove(gone.ObjectIndex));
                    // Entries after the removed one move down by one, and the selection follows
                    // its piece: with 5 selected, erasing entry 3 leaves 4 selected, and erasing 5
                    // itself leaves none.
                    if (gone.ObjectIndex == selectedEntry) selectedEntry = -1;
                    else if (gone.ObjectIndex < selectedEntry) selectedEntry--;
                }
                break;
            default:
                if (!press) break;
                // Place returns the new entry's index, or a negative number when the draft
                // refuses; the new piece becomes the selection, so a spawner's waves can be edited
                // at once.
                int placed = draft.Place(KindOf(tool), q, r);
                Edited(placed >= 0);
                if (placed >= 0) selectedEntry = placed;
                break;
        }
    }

    /// <summary>
    /// ApplyAt handles Paint, Select and Erase before it calls this, so there the last arm stands
    /// for Credits.
    /// </summary>
    private static PieceKind KindOf(Tool t) => t switch
    {
        Tool.Ship => PieceKind.Ship,
        Tool.Craft => PieceKind.Craft,
        Tool.Spawner => PieceKind.Spawner,
        Tool.PickupPad => PieceKind.PickupPad,
        _ => PieceKind.Credits,
    };

    private void Pointer()
    {
        Vector2 screen = Input.mousePosition;
        Vector2 at = canvas!.ScreenToCanvas(screen) - BoardOrigin();
        // A press counts only when the board's background is the topmost thing under the pointer,
        // so clicking a panel that lies over the board does not edit the cell behind it.
        bool overBoard = Host.Current.UI.RaycastTopmost(screen) == ui!.Board.Background;
        bool onCell = ui.Board.CellAt(at, out int q, out int r);
        if (Input.GetMouseButtonDown(0) && overBoard && onCell)
        {
            if (tool == Tool.Paint)
            {
                // Opened before the first cell is painted and closed on release, so that the whole
                // drag falls within one stroke.
                draft.BeginStroke();
                painting = true;
            }
            ApplyAt(q, r, press: true);
            (lastQ, lastR) = (q, r);
            (cursorQ, cursorR) = (q, r);
        }
        else if (Input.GetMouseButton(0) && painting && onCell && (q != lastQ || r != lastR))
        {
            ApplyAt(q, r, press: false);
            (lastQ, lastR) = (q, r);
        }
        // Handled wherever the pointer is, so releasing outside the board still closes the stroke.
        if (Input.GetMouseButtonUp(0))
        {
            if (painting) draft.EndStroke();
            // A dragged piece moves once, on release, and only to another cell than its own;
            // released off the board, it stays where it was.
            if (dragging && onCell && selectedEntry >= 0 && draft.ByEntry(selectedEntry) is LevelPiece p && (p.Q != q || p.R != r))
                Edited(draft.Move(selectedEntry, q, r));
            painting = dragging = false;
        }
        bool hover = overBoard && onCell;
        if (hover) ui.Board.Hover(true, q, r);
        else ui.Board.Hover(keyboardCursor, cursorQ, cursorR);
    }

    private bool keyboardCursor;

    /// <summary>Where cell [q, r] is on the screen, in pixels (for tests and scripted pictures).</summary>
    public Vector2 ScreenPointOfCell(int q, int r)
    {
        (float scale, Vector2 origin) = canvas!.ScreenTransform();
        // The reverse of what Pointer does: the cell's point is shifted by the board's origin,
        // scaled to pixels and then shifted by the canvas origin.
        return origin + (BoardOrigin() + ui!.Board.CellPoint(q, r)) * scale;
    }

    private Vector2 BoardOrigin()
    {
        RectTransform rt = ui!.Board.Root.GetComponent<RectTransform>()!;
        return rt.anchoredPosition;
    }

    private static bool Ctrl => Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
    private static bool Shift => Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);

    private void Keys()
    {
        if (Ctrl)
        {
            if (Input.GetKeyDown(Key.Z)) Do(Shift ? EditorAction.Redo : EditorAction.Undo);
            if (Input.GetKeyDown(Key.Y)) Do(EditorAction.Redo);
            if (Input.GetKeyDown(Key.S)) Do(EditorAction.Save);
            if (Input.GetKeyDown(Key.N)) Do(EditorAction.New);
            if (Input.GetKeyDown(Key.O)) Do(EditorAction.Open);
            // Leaves even when no shortcut matched, so a key held with Ctrl never falls through to
            // its plain meaning below.
            return;
        }
        // Closes one thing per press, the proof panel first and then the open list; the screen is
        // left only when neither is showing.
        if (Input.GetKeyDown(Key.Escape))
        {
            if (ui!.Proof.activeSelf) ui.Proof.SetActive(false);
            else if (ui.Open.activeSelf) ui.Open.SetActive(false);
            else Do(EditorAction.Back);
            return;
        }
        if (ui!.Open.activeSelf) return;
        float wheel = Input.scrollDelta;
        if (wheel != 0 && SelectedSpawner is not null) ScrollWaves(wheel > 0 ? -1 : 1);
        int dq = 0, dr = 0;
        if (Input.GetKeyDown(Key.Left)) dq = -1;
        if (Input.GetKeyDown(Key.Right)) dq = 1;
        if (Input.GetKeyDown(Key.Up)) (dq, dr) = (0, 1);
        if (Input.GetKeyDown(Key.Down)) (dq, dr) = (0, -1);
        if (dq != 0 || dr != 0)
        {
            keyboardCursor = true;
            // A step that would leave the board is dropped and the cursor stays on its cell. The
            // mouse press sets the same cursor, so the arrows go on from the last clicked cell.
            if (LevelText.OnBoard(cursorQ + dq, cursorR + dr)) (cursorQ, cursorR) = (cursorQ + dq, cursorR + dr);
            if (painting) ApplyAt(cursorQ, cursorR, press: false);
        }
        if (keyboardCursor && (Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter)))
        {
            // Each key press is a stroke of its own, unlike a mouse drag, which keeps one open
            // until release.
            draft.BeginStroke();
            ApplyAt(cursorQ, cursorR, press: true);
            draft.EndStroke();
            // Selecting by key sets dragging as a click does, but no button release belongs to it.
            // Left set, the next mouse release over a cell would move the piece; M is the
            // keyboard's way to move.
            if (tool == Tool.Select && dragging) dragging = false;
        }
        if (keyboardCursor && Input.GetKeyDown(Key.M) && selectedEntry >= 0) Edited(draft.Move(selectedEntry, cursorQ, cursorR));
        // Wraps by the number of tools: Erase is 7, and (7 + 1) % 8 gives 0, which is Paint.
        if (Input.GetKeyDown(Key.Tab)) SetTool((Tool)(((int)tool + 1) % 8));
        if (Input.GetKeyDown(Key.P)) Do(EditorAction.Prove);
        if (Input.GetKeyDown(Key.T)) Do(EditorAction.TestPlay);
        if (Input.GetKeyDown(Key.W) && SelectedSpawner is not null) AddWave();
        if (Input.GetKeyDown(Key.Backspace) && selectedEntry >= 0)
        {
            Edited(draft.Remove(selectedEntry));
            selectedEntry = -1;
            ShowStatus();
        }
        // Keys 1 to 9 pick the first nine legend entries and switch to painting; a number beyond
        // the legend does nothing.
        for (int i = 0; i < 9; i++)
            if (Input.GetKeyDown(Key.Alpha1 + i) && i < draft.Current.Legend.Count)
            {
                paintCode = draft.Current.Legend[i].Code;
                SetTool(Tool.Paint);
            }
    }

    // While the name is typed, letters are letters: the screenshot key (K) waits until the name is done.
    private readonly List<Component> quietWhileTyping = new();

    private void StartRenaming()
    {
        renaming = true;
        quietWhileTyping.Clear();
        foreach (Zephran.Game.UI.ScreenCapture c in Host.Current.World.FindAllOfType<Zephran.Game.UI.ScreenCapture>())
            if (c.enabled)
            {
                c.enabled = false;
                // Only components that were enabled are remembered, so one that was already off
                // stays off when the name is done.
                quietWhileTyping.Add(c);
            }
        ShowName();
    }

    /// <summary>Typing the level's name: letters (capitals with Shift), digits, spaces; Backspace, Enter to end.</summary>
    private void Rename()
    {
        string name = draft.Name;
        // Relies on the letter keys being numbered in a row: C is two after A, giving 'c', or 'C'
        // with Shift.
        for (Key k = Key.A; k <= Key.Z; k++)
            if (Input.GetKeyDown(k)) name += (char)((Shift ? 'A' : 'a') + (k - Key.A));
        for (Key k = Key.Alpha0; k <= Key.Alpha9; k++)
            if (Input.GetKeyDown(k)) name += (char)('0' + (k - Key.Alpha0));
        if (Input.GetKeyDown(Key.Space)) name += ' ';
        if (Input.GetKeyDown(Key.Backspace) && name.Length > 0) name = name[..^1];
        if (name.Length > 40) name = name[..40];
        if (name != draft.Name)
        {
            draft.Name = name;
            ShowName();
        }
        // Enter, Escape or a click anywhere but on the name ends the typing. Escape keeps what was
        // typed; it does not bring the old name back.
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Escape) || Input.GetMouseButtonDown(0) && Host.Current.UI.RaycastTopmost(Input.mousePosition) != ui!.Name.Image)
        {
            renaming = false;
            foreach (Component c in quietWhileTyping)
                if (EngineObject.Exists(c)) c.enabled = true;
            quietWhileTyping.Clear();
            // A name may be unusable while it is being typed, such as an empty one, and is judged
            // only here; a bad one is replaced by the next free name.
            if (!EditorFiles.IsValidName(draft.Name.Trim())) draft.Name = FreeName();
            draft.Name = draft.Name.Trim();
            // The opening panel greets the player with the level's name.
            draft.SetTitle(draft.Name.ToUpperInvariant());
            ShowName();
        }
    }

    public void SetTool(Tool t)
    {
        tool = t;
        // A drag belongs to the Select tool, so changing tools in the middle of one must not move
        // the piece on release.
        if (t != Tool.Select) dragging = false;
        ShowTools();
    }

    public enum EditorAction
    {
        Undo,
        Redo,
        Save,
        New,
        Open,
        Prove,
        TestPlay,
        Back,
    }

    /// <summary>
    /// Single entry for the actions behind the shortcuts. Each case needs only to set status, since
    /// the line is shown once at the end.
    /// </summary>
    public void Do(EditorAction a)
    {
        switch (a)
        {
            case EditorAction.Undo:
                status = draft.Undo() ? "" : "Nothing to undo";
                break;
            case EditorAction.Redo:
                status = draft.Redo() ? "" : "Nothing to redo";
                break;
            case EditorAction.Save:
                Save();
                break;
            case EditorAction.New:
                UseDraft(NewDraft());
                status = "A new level";
                break;
            case EditorAction.Open:
                ShowOpen(0);
                break;
            case EditorAction.Prove:
                Prove();
                break;
            case EditorAction.TestPlay:
                TestPlay();
                break;
            case EditorAction.Back:
                SceneManager.LoadSceneAsync(LevelManager.LevelSelectScene);
                break;
        }
        ShowStatus();
    }

    private void UseDraft(LevelDraft d)
    {
        // Both references change together; if kept stayed behind, coming back from a test play
        // would bring up the previous level.
        draft = kept = d;
        selectedEntry = -1;
        // The new draft may carry a version number the old one had too, so the old request and
        // report are dropped; otherwise the new level could go unchecked or pass as checked.
        requestedVersion = -1;
        report = null;
        shownVersion = -1;
        waveScroll = 0;
        if (d.Current.Legend.Count > 0 && !d.Current.IsLegendCode(paintCode)) paintCode = d.Current.Legend[0].Code;
        BuildTileButtons();
        ShowName();
    }

    public string SavedPath => EditorFiles.PathOf(levelsFolder, draft.Name);

    private void Save()
    {
        // Saved under a scene name of the game's own, the level would only ever show as a broken tile.
        string? problem = draft.Name is DraftScene or ProofScene or PlayScene || Zephran.Game.Flow.PlayerLevels.IsGameScene(library, draft.Name)
            ? $"'{draft.Name}' is the name of one of the game's own scenes; the level was not saved (click its name to give it another)"
            : EditorFiles.Save(levelsFolder, draft.Name, draft.Text);
        if (problem is null)
        {
            status = $"Saved to {SavedPath}";
            // The Custom chapter lists what the folder holds now, not what it held at start-up.
            Zephran.Game.Flow.PlayerLevels.Reload();
        }
        else
        {
            Host.Current.Log.Warning(problem);
            status = problem;
        }
    }

    /// <summary>Opens a level: one of the player's, or a copy of a campaign level (saved as a level of the player's).</summary>
    public void OpenLevel(string name, bool campaign)
    {
        string path = campaign ? Path.Combine(library.Root, "scenes", name + ".json") : EditorFiles.PathOf(levelsFolder, name);
        string? text = EditorFiles.Read(path, out string problem);
        if (text is null)
        {
            status = $"{name} could not be opened: {problem}";
            Host.Current.Log.Warning(status);
            ShowStatus();
            return;
        }
        try
        {
            // "02 Outpost" from the campaign becomes "Outpost copy", so that saving writes a level
            // of the player's under its own name.
            string draftName = campaign ? name.Replace("02 ", "", StringComparison.Ordinal) + " copy" : name;
            // The draft is built before UseDraft touches anything, so text it cannot read leaves
            // the level being edited in place.
            UseDraft(new LevelDraft(EditorFiles.IsValidName(draftName) ? draftName : FreeName(), text));
            status = campaign ? $"A copy of {name}; Save keeps it in your Levels folder" : $"Opened {path}";
        }
        catch (LevelTextException e)
        {
            status = $"{name} is not a level the editor can open: {e.Message}";
        }
        ui!.Open.SetActive(false);
        ShowStatus();
    }

    /// <summary>Why the level cannot be played yet, or null.</summary>
    private string? NotPlayable()
    {
        // Checked comes first because it also proves that there is a report to read on the next
        // line.
        if (!Checked) return "The level is still being checked";
        if (report!.Problems.Count > 0) return "Mend the level's problems first (they are marked in red)";
        return null;
    }

    private void Prove()
    {
        if (NotPlayable() is string why)
        {
            status = why;
            return;
        }
        // Earlier runs are cancelled before the scene they were started on is replaced with the
        // current text.
        expertRun?.Cancel();
        idleRun?.Cancel();
        try
        {
            // Both pilots play this one held text from the checking library, so they are judged on
            // the same level and stay apart from the screen's templates.
            checkLibrary.HoldScene(ProofScene, FileOf(draft.Name), draft.Text);
        }
        catch (ContentException e)
        {
            status = e.Problem;
            return;
        }
        expertRun = LevelProof.Start(checkLibrary, ProofScene, PilotKind.Expert);
        idleRun = LevelProof.Start(checkLibrary, ProofScene, PilotKind.Idle);
        proofShownSecond = -1;
        ui!.Proof.SetActive(true);
        status = "Proving the level…";
    }

    /// <summary>The two runs of the last "prove it", while they run and after.</summary>
    public (LevelProof? Expert, LevelProof? Idle) Proof => (expertRun, idleRun);

    private void TestPlay()
    {
        if (NotPlayable() is string why)
        {
            status = why;
            return;
        }
        try
        {
            // Held in the screen's own library, not the checking one, because the scene load that
            // follows looks it up by this name.
            library.HoldScene(PlayScene, FileOf(draft.Name), draft.Text);
        }
        catch (ContentException e)
        {
            status = e.Problem;
            return;
        }
        SceneManager.LoadSceneAsync(PlayScene);
    }

    // ---- wave edits from the side panel ----

    private LevelPiece? SelectedSpawner => selectedEntry >= 0 && draft.ByEntry(selectedEntry) is { Kind: PieceKind.Spawner } p ? p : null;

    /// <summary>
    /// Runs a wave edit on a copy of the selected spawner's waves. The callback changes the list in
    /// place and returns the first wait, and the draft then gets both in one edit; with no spawner
    /// selected nothing happens.
    /// </summary>
    private void EditWaves(Func<double, List<WaveLine>, double> change)
    {
        if (SelectedSpawner is not LevelPiece p) return;
        var waves = new List<WaveLine>(p.Waves);
        double start = change(p.StartWaveTime, waves);
        Edited(draft.SetWaves(p.ObjectIndex, start, waves));
        ShowStatus();
    }

    /// <summary>
    /// Rounds to hundredths so that repeated steps do not pile up binary error: 0.1 + 0.2 comes out
    /// as 0.3, not 0.30000000000000004. LevelPieces compares gaps exactly and writes their full
    /// digits, so such error would show in the level's text. The result stays within 0 and max.
    /// </summary>
    private static double Step(double v, double by, double max) => Math.Clamp(Math.Round((v + by) * 100) / 100, 0, max);

    public void ChangeStart(double by) => EditWaves((s, _) => Step(s, by, 600));

    public void AddWave() => EditWaves((s, w) =>
    {
        // A new wave repeats the last one. The two list entries do not affect each other later,
        // because ChangeWave puts a changed copy in its place.
        w.Add(w.Count > 0 ? w[^1] : new WaveLine(enemies[0], 3, 2, 10));
        return s;
    });

    /// <summary>
    /// field picks the count, the gap, the wait for the next wave or the enemy, as 0 to 3. For the
    /// enemy only the sign of by counts: with 5 enemies, stepping back from index 0 gives (0 + 4) %
    /// 5 = 4, the last. An enemy not in the list counts as index 0.
    /// </summary>
    public void ChangeWave(int index, int field, double by) => EditWaves((s, w) =>
    {
        if (index < 0 || index >= w.Count) return s;
        WaveLine x = w[index];
        w[index] = field switch
        {
            0 => x with { Count = (int)Step(x.Count, by, 10_000) },
            1 => x with { Gap = Step(x.Gap, by, 600) },
            2 => x with { Next = Step(x.Next, by, 600) },
            3 => x with { Enemy = enemies[(Math.Max(0, enemies.IndexOf(x.Enemy)) + (by > 0 ? 1 : enemies.Count - 1)) % enemies.Count] },
            _ => x,
        };
        return s;
    });

    public void RemoveWave(int index) => EditWaves((s, w) =>
    {
        // An index outside the list leaves the waves as they are, as it does in ChangeWave.
        // Removing the last wave is allowed, and AddWave then starts again from its default.
        if (index >= 0 && index < w.Count) w.RemoveAt(index);
        return s;
    });
}
