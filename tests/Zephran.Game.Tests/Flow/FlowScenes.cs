/*
 * Builds a small stand-alone version of the game's scenes from code, so flow tests can run without
 * the content library. Host registers a builder for every name and returns a headless host; a
 * builder makes either a menu or a full level, then passes the roots to the caller's extra hook.
 * Level wires dialogs, managers and Ship together by direct references. Ui gives each element its
 * own screen slot, tracked per thread in placed, which Level clears when it is done.
 */
using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Engine.Rendering;
using Zephran.Engine.UI;
using Zephran.Game.Combatants;
using Zephran.Game.Flow;
using Zephran.Game.UI;

namespace Zephran.Game.Tests.Flow;

/// <summary>The game's scene list built in code: menus with a level manager, levels with the whole level flow.</summary>
internal static class FlowScenes
{
    /// <summary>
    /// The order is the game's scene order: next and previous step through this list, so "02
    /// Level_01" follows "03 Credits". Reordering it changes what the navigation tests expect.
    /// </summary>
    public static readonly string[] Names =
        { "01a Start", "01b Level_Select", "03 Credits", "02 Level_01", "02 Level_02", "02 Level_03" };

    /// <summary>
    /// Returns a host with no scene loaded; the caller loads one and disposes the host. The extra
    /// hook receives the scene name and its root list, and may change or add objects before the
    /// scene is handed over.
    /// </summary>
    public static HeadlessHost Host(string? dataPath = null, Action<string, List<GameObject>>? extra = null)
    {
        var source = new InlineSceneSource();
        foreach (string name in Names)
        {
            string n = name;
            // A builder is registered instead of finished objects, so nothing is made until the
            // source asks for the scene.
            source.Add(n, () =>
            {
                // The "02 " prefix alone decides that a scene is a level, so a new level's name
                // must start with it.
                List<GameObject> roots = n.StartsWith("02 ", StringComparison.Ordinal) ? Level() : Menu();
                extra?.Invoke(n, roots);
                return roots;
            });
        }
        // Preferences are not persisted, so one test's settings cannot leak into another's.
        var options = new GameHostOptions { PersistPreferences = false, DataPath = dataPath };
        return new HeadlessHost(source, options);
    }

    /// <summary>
    /// Both menus and levels include this object, so game control is present whichever scene a test
    /// loads first.
    /// </summary>
    public static GameObject Holder()
    {
        var g = new GameObject("Game Control");
        g.AddComponent(new GameControl());
        return g;
    }

    private static List<GameObject> Menu()
    {
        var managers = new GameObject("Managers");
        managers.AddComponent(new LevelManager());
        return new List<GameObject> { Holder(), managers };
    }

    /// <summary>
    /// Holds each element's absolute place, and its count picks the next slot. It is per thread so
    /// that tests running in parallel do not disturb each other's slots. An initialiser would run
    /// on one thread only, which is why Ui creates it on demand.
    /// </summary>
    [ThreadStatic] private static Dictionary<GameObject, Vector2>? placed;

    /// <summary>A UI element in a slot of its own on a grid over the screen, so a tap at its centre hits only it.</summary>
    public static GameObject Ui(string name, GameObject? parent, params Component[] components)
    {
        placed ??= new Dictionary<GameObject, Vector2>();
        int slot = placed.Count % 400;
        // Twenty columns 46 apart and twenty rows 30 apart: slot 0 is at (-440, -300), slot 21 at
        // (-394, -270) and slot 399 at (434, 270). Slot 400 would wrap to the first place.
        var at = new Vector2(-440 + slot % 20 * 46, -300 + slot / 20 % 20 * 30);
        // A parent that was not made by Ui, such as the canvas, counts as sitting at zero.
        Vector2 parentAt = parent is not null && placed.TryGetValue(parent, out Vector2 p) ? p : Vector2.Zero;
        var g = new GameObject(name);
        placed[g] = at;
        // The 40 × 24 size leaves a gap of 6 between neighbours. The position is relative to the
        // parent: a child in slot 3 at x = -302 under a parent in slot 2 at x = -348 gets x = 46.
        g.AddComponent(new RectTransform { sizeDelta = new Vector2(40, 24), anchoredPosition = at - parentAt });
        foreach (Component c in components) g.AddComponent(c);
        if (parent is not null) g.transform.SetParent(parent.transform, false);
        return g;
    }

    private static Button NewButton(string name, GameObject parent)
    {
        var b = new Button();
        Ui(name, parent, new Image(), b);
        return b;
    }

    /// <summary>
    /// Builds a whole level. Each dialog's panel component sits on a root that stays active, while
    /// the dialog object beneath it is switched off once its children exist.
    /// </summary>
    private static List<GameObject> Level()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent(new Canvas());

        // Starts fully transparent, so no message shows until one is displayed.
        var message = new Text { color = Color.white.WithAlpha(0f) };
        Ui("Message", canvas, message);
        var clock = new Text();
        Ui("Clock", canvas, clock);

        var menuRoot = Ui("Menu", canvas);
        var menuDialog = Ui("Dialog", menuRoot, new Image(), new PanelSlide());
        // The initialiser creates the child elements as it runs, so they take their slots in the
        // order written here.
        var menu = new MenuPanel
        {
            question = AddText(menuDialog),
            restartLevelButton = NewButton("Restart", menuDialog),
            quitToMainMenuButton = NewButton("Quit", menuDialog),
            cancelButton = NewButton("Cancel", menuDialog),
            menuPanelObject = menuDialog,
        };
        menuRoot.AddComponent(menu);
        menuDialog.SetActive(false);

        var winRoot = Ui("Win", canvas);
        var winDialog = Ui("Dialog", winRoot, new Image(), SlidesInOnIsMoving(), new PanelSlide());
        // Shared: it is shown inside the victory dialog and is also handed to the ScoreManager
        // below.
        var stars = new ProgressGroup();
        Ui("Stars", winDialog, stars);
        var win = new WinPanel
        {
            winText = AddText(winDialog),
            restartLevelButton = NewButton("Restart", winDialog),
            quitToMainMenuButton = NewButton("Quit", winDialog),
            nextLevelButton = NewButton("Next", winDialog),
            winPanelObject = winDialog,
        };
        winRoot.AddComponent(win);
        winDialog.SetActive(false);

        var loseRoot = Ui("Lose", canvas);
        var loseDialog = Ui("Dialog", loseRoot, new Image(), SlidesInOnIsMoving(), new PanelSlide());
        var lose = new LosePanel
        {
            loseText = AddText(loseDialog),
            restartLevelButton = NewButton("Restart", loseDialog),
            quitToMainMenuButton = NewButton("Quit", loseDialog),
            losePanelObject = loseDialog,
        };
        loseRoot.AddComponent(lose);
        loseDialog.SetActive(false);

        var pauseRoot = Ui("Pause", canvas);
        Button pauseButton = NewButton("Button", pauseRoot);
        var paused = Ui("Paused", pauseRoot, new Image());
        paused.SetActive(false);
        var preGame = Ui("PreGame", canvas, new Image());
        preGame.SetActive(false);
        var pause = new PauseButton { pauseButton = pauseButton, pausedPanel = paused, preGameInfoObject = preGame };
        pauseRoot.AddComponent(pause);
        // The call is bound by target and method name, as in authored content, so the pause
        // component has to exist first.
        pauseButton.onClick.calls.Add(new PersistentCall { target = pause, method = nameof(PauseButton.Pause) });

        var confirmRoot = Ui("Confirm", canvas);
        var yes = Ui("Yes", confirmRoot);
        var no = Ui("No", confirmRoot);
        var confirm = new ConfirmPanel
        {
            confirmButton = NewButton("Button", yes),
            unconfirmButton = NewButton("Button", no),
            confirmPanelObject = yes,
            unconfirmPanelObject = no,
        };
        yes.SetActive(false);
        no.SetActive(false);
        confirmRoot.AddComponent(confirm);
        // Moved off its slot to a fixed place. The level's own elements fill only the two lowest
        // rows, so nothing overlaps it.
        Ui("Upgrade Button", canvas, new Image()).GetComponent<RectTransform>()!.anchoredPosition = new Vector2(300, 200);

        var managers = new GameObject("Managers");
        managers.AddComponent(new LevelManager());
        managers.AddComponent(new DisplayManager { displayText = message, displayTime = 2f, fadeTime = 1f });
        managers.AddComponent(new ScoreManager { totalStarsProgressGroup = stars });
        managers.AddComponent(new TimeManager { timerText = clock });
        managers.AddComponent(new ModalManager());

        var ship = new GameObject("Ship") { tag = "Ship" };
        var health = new ProgressBar();
        Ui("Health", canvas, health);
        var shield = new ProgressBar();
        Ui("Shield", canvas, shield);
        ship.AddComponent(new Ship { startingHealth = 1f, health = health, shield = shield, shieldRegenerateTimeGap = 5f });

        // Lets the next level start again at slot 0, and drops the references to this level's
        // objects.
        placed?.Clear();
        return new List<GameObject> { Holder(), canvas, managers, ship };
    }

    /// <summary>
    /// Each text is also an element in a slot of its own, so it does not lie over the buttons
    /// beside it.
    /// </summary>
    private static Text AddText(GameObject parent)
    {
        var t = new Text();
        Ui("Text", parent, t);
        return t;
    }

    /// <summary>The victory and defeat dialogs' animator: hidden until "isMoving" starts their slide.</summary>
    private static Animator SlidesInOnIsMoving() => new()
    {
        defaultState = "Hidden",
        transitions = new[] { new Animator.Transition { trigger = "isMoving", to = "Entering" } },
    };
}
