/*
 * Runs shipped levels in a headless host and checks their opening: the information panel that
 * holds the game, the fade from black, the camera's viewport and the canvas scaling. Attended
 * loads a level with Unattended off and steps one frame, so its tests begin with the panel up and
 * time stopped; tests that go through ContentScene.Load begin with the level running. Code that
 * touches engine objects mostly runs inside With, while Step and RunSeconds advance the game
 * between checks. The last tests cover small helper components in an inline scene and the autoplay
 * helper that finds the Start button.
 */
using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Engine.Rendering;
using Zephran.Engine.UI;
using Zephran.Game.Flow;
using Zephran.Game.Tests.Support;
using Zephran.Game.UI;

namespace Zephran.Game.Tests.UI;

/// <summary>How a level opens (fade, information panel) and how the picture fits the window.</summary>
public class LevelStartTests
{
    /// <summary>
    /// Scene path of the opening panel; the paths of its title, body, difficulty and Start button
    /// are built on it, so renaming the object in the level breaks them together.
    /// </summary>
    private const string Info = "Level Start/Canvas/Info";

    /// <summary>A shipped level with someone at the window, so the opening panel is shown.</summary>
    private static HeadlessHost Attended(string scene, int width = 960, int height = 640)
    {
        // Unattended = false is what brings the panel up. A test that needs a running level must
        // not use this helper, or must press Start first.
        var h = new HeadlessHost(GameContent.Open(), new GameHostOptions { PersistPreferences = false, Unattended = false, ScreenWidth = width, ScreenHeight = height });
        h.LoadScene(scene);
        // Exactly one frame runs, so the caller can check what stands there before anything has
        // had time to move.
        h.Step();
        return h;
    }

    public static TheoryData<string> Levels => new() { "02 Level_01", "02 Level_02", "02 Level_03" };

    [Theory]
    [MemberData(nameof(Levels))]
    public void EachLevelOpensStoppedOnAPanelSayingWhatItAsksAndStartResumesIt(string scene)
    {
        using HeadlessHost h = Attended(scene);
        // Up in the first frame, before anything has moved.
        Assert.True(h.Find(Info).activeInHierarchy);
        Assert.Equal(0f, h.Game.Time.timeScale);
        Assert.Equal(0f, h.Game.Time.timeSinceLevelLoad);
        // Taken in the first frame and compared exactly after four seconds: with the time scale at
        // 0 the craft may not drift at all, so no tolerance is given.
        Vector3 craft = h.FindWithTag("Player")!.transform.position;
        h.RunSeconds(4f);
        // The board comes up from black behind the panel while the game is held.
        Assert.False(h.Find("Level Start/Canvas/Fade").activeSelf);
        // No enemy may be spawned while the panel is read; a spawner running on unscaled time
        // would show up here.
        Assert.Empty(h.Game.World.FindAllWithTag("Enemy"));
        Assert.Equal(craft, h.FindWithTag("Player")!.transform.position);
        Assert.Equal(0f, h.Game.Time.timeSinceLevelLoad);
        Assert.True(h.Find(Info).activeInHierarchy);
        Assert.Equal(0f, h.Game.Time.timeScale);
        Assert.Contains(h.Game.Audio.History, c => c.Clip == "sfx/message");
        Assert.StartsWith("LEVEL ", h.Get<Text>(Info + "/Panel/Title").text);
        Assert.True(h.Get<Text>(Info + "/Panel/Body").text.Length > 60, "the panel says too little");
        Assert.Equal("Difficulty: NORMAL", h.Get<Text>(Info + "/Panel/Difficulty").text);
        // The pause toggle knows the panel, so it can keep the game stopped while the panel is up.
        Assert.Same(h.Find(Info), h.Get<PauseButton>("Level HUD/Managers").preGameInfoObject);

        // Despite its name, timeLeft is expected to grow during play: it holds still for three
        // seconds behind the panel and is larger than this reading one second after Start.
        float clock = h.Get<TimeManager>("Level HUD/Managers").timeLeft;
        h.RunSeconds(3f);
        Assert.Equal(clock, h.Get<TimeManager>("Level HUD/Managers").timeLeft);

        h.TapUI(Info + "/Panel/Start Button");
        Assert.False(h.Find(Info).activeSelf);
        Assert.Equal(1f, h.Game.Time.timeScale);
        h.RunSeconds(1f);
        Assert.True(h.Get<TimeManager>("Level HUD/Managers").timeLeft > clock);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void PauseAndResumeWhileThePanelIsUpKeepTheGameStoppedUntilStartIsPressed()
    {
        using HeadlessHost h = Attended("02 Level_01");
        PauseButton pause = h.Get<PauseButton>("Level HUD/Managers");
        // Two things now want the game stopped. The panel wins: time stays at 0 and the Paused
        // dialog does not open on top of it.
        h.With(() => pause.Pause());
        Assert.Equal(0f, h.Game.Time.timeScale);
        Assert.False(h.Find("Level HUD/Dialogs/Paused").activeSelf);
        // Enter presses Start, as a click would.
        h.PressKey(Key.Enter);
        // Leaves a few frames for the key to be handled before the panel is expected gone and time
        // running.
        h.Step(3);
        Assert.False(h.Find(Info).activeSelf);
        Assert.Equal(1f, h.Game.Time.timeScale);
        // Once the panel is gone, pause and resume work as ever.
        h.TapUI("Level HUD/HUD/Top Bar/Pause Button");
        Assert.Equal(0f, h.Game.Time.timeScale);
        h.TapUI("Level HUD/Dialogs/Paused/Resume Button");
        Assert.Equal(1f, h.Game.Time.timeScale);
    }

    [Fact]
    public void WhileThePanelHoldsTheGameTheHudBehindItTakesNoTapAndNoKey()
    {
        // The panel stops the level to be read: nothing behind it may be bought, paused or opened meanwhile.
        using HeadlessHost h = Attended("02 Level_02");
        Assert.True(h.Find(Info).activeInHierarchy);
        // Read through Instance inside With, both here and after the taps, so that a purchase made
        // behind the panel would show as a changed balance.
        int credits = h.With(() => Zephran.Game.Economy.CreditManager.Instance()!.credit);
        // The points are worked out once, as plain window coordinates. Tapping them sends the
        // pointer to that spot whatever lies on top, which is the case under test.
        Vector2 gun = h.ScreenPointOfUI("Level HUD/HUD/Upgrades/Machine Gun");
        Vector2 menu = h.ScreenPointOfUI("Level HUD/HUD/Top Bar/Menu Button");
        h.Tap(gun);
        h.Tap(menu);
        h.PressKey(Key.Alpha3);
        h.PressKey(Key.P);
        h.Step(3);
        // One dialog for each thing the taps and keys could have opened: the upgrade offer, the
        // menu and the pause screen.
        Assert.False(h.Find("Level HUD/Dialogs/Upgrade Confirm/Confirm").activeSelf);
        Assert.False(h.Find("Level HUD/Dialogs/Menu/Dialog").activeSelf);
        Assert.False(h.Find("Level HUD/Dialogs/Paused").activeSelf);
        Assert.True(h.Find(Info).activeInHierarchy);
        Assert.Equal(credits, h.With(() => Zephran.Game.Economy.CreditManager.Instance()!.credit));

        // Once Start is pressed the same tap offers the upgrade.
        h.TapUI(Info + "/Panel/Start Button");
        h.Step();
        // The counter-check: the very same point now opens the offer, so the silence before came
        // from the panel and not from a tap that missed the button.
        h.Tap(gun);
        h.Step();
        Assert.True(h.Find("Level HUD/Dialogs/Upgrade Confirm/Confirm").activeSelf);
    }

    [Fact]
    public void WithNobodyWatchingThePanelNeverStopsTheLevel()
    {
        using HeadlessHost h = ContentScene.Load("02 Level_01");
        // Five seconds is well past the two-second fade, so a panel that came up late would be
        // caught too.
        h.RunSeconds(5f);
        Assert.False(h.Find(Info).activeSelf);
        Assert.Equal(1f, h.Game.Time.timeScale);
    }

    [Fact]
    public void TheLevelFadesInFromBlackOverTwoSecondsAndThenTheFadeSwitchesOff()
    {
        using HeadlessHost h = ContentScene.Load("02 Level_01");
        Image fade = h.Get<Image>("Level Start/Canvas/Fade");
        // Above 0.95 rather than exactly 1, which leaves room for a little of the fade to have
        // passed by the time the scene is loaded.
        Assert.True(fade.color.a > 0.95f && fade.color.r == 0f);
        h.RunSeconds(1f);
        // Halfway through a two-second linear fade the alpha is 1 − 1/2 = 0.5, with 0.05 allowed
        // either way.
        Assert.InRange(fade.color.a, 0.45f, 0.55f);
        // The fade covers the screen, so it must not catch the pointer while it is still half
        // visible.
        Assert.False(fade.raycastTarget);
        // Brings the total to 2.1 s, just past the end of the fade.
        h.RunSeconds(1.1f);
        Assert.False(h.Find("Level Start/Canvas/Fade").activeSelf);
    }

    /// <summary>
    /// The expected rectangles are fractions of the window, for a picture 1.6 times as wide as
    /// high. At 1920×1080 the full height allows 1080 × 1.6 = 1728 px, 0.9 of the width, leaving
    /// 0.05 on each side. At 600×900 the full width allows 600 / 1.6 = 375 px, 0.417 of the height,
    /// leaving 0.292 above and below.
    /// </summary>
    [Theory]
    // Wide: bands left and right.
    [InlineData(1920, 1080, 0.05f, 0f, 0.9f, 1f)]
    // Squarer: bands above and below.
    [InlineData(1024, 768, 0f, 0.083f, 1f, 0.833f)]
    // Portrait: a band of the designed shape across the middle.
    [InlineData(600, 900, 0f, 0.292f, 1f, 0.417f)]
    [InlineData(1600, 1000, 0f, 0f, 1f, 1f)]
    public void TheViewportKeepsTheDesignedShape(int width, int height, float x, float y, float w, float hgt)
    {
        Rect r = ChangeCameraForAspect.Viewport(width, height);
        Assert.Equal(x, r.x, 2);
        Assert.Equal(y, r.y, 2);
        Assert.Equal(w, r.width, 2);
        Assert.Equal(hgt, r.height, 2);
        // Turns the fractions back into pixels, since the shape must hold on the screen: 0.9 ×
        // 1920 / 1080 = 1.6.
        Assert.Equal(1.6f, r.width * width / (r.height * height), 3);
    }

    [Theory]
    [InlineData(600, 900)]
    [InlineData(1024, 768)]
    [InlineData(640, 960)]
    public void InATallWindowTheWholeBoardIsInTheViewAndTheInterfaceStillFillsTheWindow(int width, int height)
    {
        using HeadlessHost h = new(GameContent.Open(), new GameHostOptions { PersistPreferences = false, ScreenWidth = width, ScreenHeight = height });
        h.LoadScene("02 Level_01");
        h.Step();
        h.With(() =>
        {
            Camera cam = Camera.main!;
            Rect view = cam.pixelRect;
            Assert.Equal(ChangeCameraForAspect.Viewport(width, height), cam.rect);
            // Each tile is tested as a box 1 wide, 1.16 deep and 1.2 high. Two opposite corners at
            // the top and the other two at the bottom reach its extent on every axis, without
            // trying all eight.
            foreach (Transform tile in h.Find("Board").transform.Children)
                foreach (Vector3 corner in new[] { new Vector3(0.5f, 1.2f, 0.58f), new Vector3(-0.5f, 1.2f, -0.58f), new Vector3(-0.5f, 0, 0.58f), new Vector3(0.5f, 0, -0.58f) })
                {
                    Vector3 s = cam.WorldToScreenPoint(tile.position + corner);
                    // Z must be positive as well, because a point behind the camera can still
                    // project to coordinates inside the view.
                    Assert.True(s.Z > 0 && view.Contains(new Vector2(s.X, s.Y)), $"{tile.position} is outside the view {view} at {width}×{height}: {s}");
                }
            // The top bar spans the whole width and the pickup buttons sit in the bottom corner of the window.
            Rect bar = h.Get<RectTransform>("Level HUD/HUD/Top Bar").ScreenRect;
            // Compared to the whole pixel, as scaling the canvas may leave a small fraction.
            Assert.Equal(width, bar.width, 0);
            Rect blast = h.Get<RectTransform>("Level HUD/HUD/Pickups/Lightning Blast Button").ScreenRect;
            // Screen y grows downwards here, so a yMax near the height means the bottom edge; 20
            // px of margin are allowed on both sides.
            Assert.True(blast.yMax > height - 20 && blast.xMax > width - 20, $"pickup button at {blast}");
        });
    }

    [Fact]
    public void TheViewportFollowsTheWindowWhenItChangesShape()
    {
        using HeadlessHost h = ContentScene.Load("02 Level_01");
        Camera cam = h.Get<Camera>("Main Camera");
        Assert.Equal(ChangeCameraForAspect.Viewport(960, 640), cam.rect);
        // Both sides change before the next frame, and that one frame must be enough for the
        // camera to take the new shape.
        h.Game.Screen.width = 600;
        h.Game.Screen.height = 900;
        h.Step();
        Assert.Equal(ChangeCameraForAspect.Viewport(600, 900), cam.rect);
    }

    [Fact]
    public void CanvasHelpersShareOneReferenceAndTellListenersOnceAboutEachResize()
    {
        using HeadlessHost h = ContentScene.Load("02 Level_01");
        int told = 0;
        h.With(() =>
        {
            // Sharing can only be shown with at least two helpers alive in the level.
            Assert.True(CanvasHelper.helpers.Count >= 2);
            Assert.Equal(new Vector2(960, 640), CanvasHelper.GetReferenceResolution());
            Assert.True(CanvasHelper.isLandscape);
            CanvasHelper.onResolutionChange.Add(() => told++);
        });
        // Idle frames first: a listener must hear about changes only, not be called each frame.
        h.Step(3);
        Assert.Equal(0, told);
        h.Game.Screen.width = 600;
        h.Game.Screen.height = 900;
        h.Step(3);
        // Width and height were set separately but within one frame, so they count as a single
        // resize, and the two further frames add no call.
        Assert.Equal(1, told);
        Assert.False(h.With(() => CanvasHelper.isLandscape));
        // A desktop's safe area is the whole window.
        Assert.Equal(new Vector2(960, 1440), h.With(() => CanvasHelper.SafeAreaSize()));

        h.With(() => CanvasHelper.SetAllReferenceResolutions(new Vector2(1280, 720)));
        Assert.Equal(new Vector2(1280, 720), h.Get<Canvas>("Level Start/Canvas").referenceResolution);
    }

    [Fact]
    public void ABroughtToFrontPanelIsDrawnLastAmongItsSiblingsEachTimeItIsShown()
    {
        using HeadlessHost h = ContentScene.Load("02 Level_01");
        Transform info = h.Find(Info).transform;
        // The precondition: the panel must not be last already, or the check after showing it
        // would prove nothing.
        Assert.NotEqual(info.parent!.childCount - 1, info.GetSiblingIndex());
        // The panel is inactive in a level loaded this way, so this really switches it on, and
        // being switched on is what moves it to the end.
        h.With(() => info.gameObject.SetActive(true));
        Assert.Equal(info.parent!.childCount - 1, info.GetSiblingIndex());
    }

    [Fact]
    public void SmallHelpersTurnStartPartFilledAndClose()
    {
        using var h = new HeadlessHost(new InlineSceneSource().Add("bits", () =>
        {
            var spinner = new GameObject("Spinner");
            spinner.AddComponent<ObjectRotateZ>().a = 3f;
            var bar = new GameObject("Bar");
            bar.AddComponent(new SegmentedProgressBar { segments = 9 });
            bar.AddComponent<AddProgress>();
            var panel = new GameObject("Panel");
            var closer = new GameObject("Closer");
            closer.AddComponent<ScreenSetActiveFalse>().toSetActiveFalse = panel;
            return new List<GameObject> { spinner, bar, panel, closer };
        }));
        h.LoadScene("bits");
        h.Step(10);
        // The angle depends on exactly ten frames having run since loading; another Step before
        // this line would change it.
        Assert.Equal(30f, h.With(() => h.Find("Spinner").transform.localEulerAngles.Z), 1);

        // With 9 segments a step is 1/10, so value × 10 gives k back, and the starting k must be a
        // whole number from 0 to 5.
        AddProgress progress = h.Get<AddProgress>("Bar");
        // k from 0 to s − 4, in steps of 1 / (s + 1).
        float k = progress.value * 10f;
        Assert.InRange(k, 0f, 5.0001f);
        Assert.Equal(MathF.Round(k), k, 3);
        // Even from 0 only ten steps of a tenth fit below 1, so twelve clicks run past the end;
        // the value must stop at exactly 1 with all nine segments filled.
        for (int i = 0; i < 12; i++) h.With(() => progress.Click());
        Assert.Equal(1f, progress.value);
        Assert.Equal(9, h.Get<SegmentedProgressBar>("Bar").filledSegments);

        h.With(() => h.Get<ScreenSetActiveFalse>("Closer").SetActiveFalse());
        Assert.False(h.Find("Panel").activeSelf);
    }

    [Fact]
    public void ThePilotsFindTheStartButtonWhileThePanelIsUpAndNothingOtherwise()
    {
        using HeadlessHost h = Attended("02 Level_01");
        var closer = new Zephran.Game.Autoplay.PanelCloser();
        // Tap only reports where to press and presses nothing, so the test taps the point itself;
        // null means there is nothing to close.
        Vector2? tap = closer.Tap(h.Game);
        Assert.Equal(h.ScreenPointOfUI(Info + "/Panel/Start Button"), tap);
        h.Tap(tap!.Value);
        Assert.Equal(1f, h.Game.Time.timeScale);
        Assert.Null(closer.Tap(h.Game));

        // A restart brings a new panel, and the closer finds it.
        h.With(() => SceneManager.LoadScene("02 Level_01"));
        // The same closer is kept across the restart, so it must look for the panel of the current
        // scene and not hold on to the one that went with the old scene.
        h.RunSeconds(2.5f);
        Assert.Equal(h.ScreenPointOfUI(Info + "/Panel/Start Button"), closer.Tap(h.Game));
    }
}
