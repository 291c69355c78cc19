/*
 * Checks the timing of on-screen messages, the bars that show a Stat, and the error logged when a
 * manager or panel is missing from the scene. The message tests use a level from the FlowScenes
 * fixture, while the bar and accessor tests build small scenes in code. Time passes through Step
 * and RunSeconds, so each check sits at a known moment.
 */
using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Engine.UI;
using Zephran.Game.Flow;
using Zephran.Game.UI;

namespace Zephran.Game.Tests.Flow;

public class MessageAndBarTests
{
    private static HeadlessHost Level()
    {
        HeadlessHost h = FlowScenes.Host();
        h.LoadScene("02 Level_01");
        h.Step();
        return h;
    }

    /// <summary>
    /// The fade is visible only in the text colour: alpha 1 is fully shown, and 0 or less is gone.
    /// </summary>
    private static float Alpha(HeadlessHost h) => h.Get<Text>("Canvas/Message").color.a;

    [Fact]
    public void ANewMessageReplacesTheOldOneAndGetsTheFullDisplayTime()
    {
        // displayTime 2 s, fadeTime 1 s in the fixture.
        using HeadlessHost h = Level();
        h.With(() => DisplayManager.Instance()!.DisplayMessage("Weapons Disabled"));
        h.RunSeconds(0.1f);
        h.With(() => DisplayManager.Instance()!.DisplayMessage("Weapons Enabled"));
        Assert.Equal("Weapons Enabled", h.Get<Text>("Canvas/Message").text);

        // The first message is now 2.05 s old and the second 1.95 s. If the first one's two
        // seconds still counted, the fade would already have begun.
        h.RunSeconds(1.95f);
        Assert.Equal(1f, Alpha(h));
        // At 2.45 s the second message is about 0.45 s into its fade, so alpha is somewhere near
        // the middle.
        h.RunSeconds(0.5f);
        Assert.InRange(Alpha(h), 0.05f, 0.95f);
        h.RunSeconds(1f);
        // Alpha may end slightly below zero after the last fade step, so it is cut off at zero
        // before comparing.
        Assert.Equal(0f, Math.Max(0f, Alpha(h)));
    }

    [Fact]
    public void AMessageShownWhilePausedStaysUpUntilTheGameRunsAgain()
    {
        using HeadlessHost h = Level();
        h.With(() =>
        {
            Time.timeScale = 0f;
            DisplayManager.Instance()!.DisplayMessage("Cancelled");
        });
        // Ten seconds is well past the three of display and fade, so a message that counted time
        // while paused would be gone.
        h.RunSeconds(10f);
        Assert.Equal(1f, Alpha(h));

        h.With(() => Time.timeScale = 1f);
        // At 1.9 s of running time the message is still full, so the pause used up none of its two
        // seconds; at 3.4 s it is gone.
        h.RunSeconds(1.9f);
        Assert.Equal(1f, Alpha(h));
        h.RunSeconds(1.5f);
        Assert.True(Alpha(h) <= 0f);
    }

    /// <summary>
    /// Creates the components outside the scene factory so the test can keep hold of them. The fill
    /// starts at 0.4 to match a label of 40/100. The caller has to dispose the returned host.
    /// </summary>
    private static (Bar Bar, Text Label, Image Fill, HeadlessHost Host) BarScene(string label)
    {
        var fill = new Image { fillAmount = 0.4f };
        var text = new Text { text = label };
        var bar = new Bar { content = fill, valueText = text, lerpSpeed = 5f };
        var h = new HeadlessHost(new InlineSceneSource().Add("bar", () =>
        {
            var g = new GameObject("Bar");
            g.AddComponent(fill);
            g.AddComponent(text);
            g.AddComponent(bar);
            return new[] { g };
        }));
        h.LoadScene("bar");
        h.Step();
        return (bar, text, fill, h);
    }

    [Fact]
    public void SettingAValueRewritesTheTextAtOnceAndTheFillGlides()
    {
        (Bar bar, Text label, Image fill, HeadlessHost h) = BarScene("Health: 40/100");
        using (h)
        {
            var stat = new Stat { bar = bar, maxVal = 100f, currentVal = 40f };
            stat.Initialize();
            stat.CurrentVal = 35f;
            Assert.Equal("Health: 35/100", label.text);
            // The bar takes its new target of 35/100 at once, while the image on screen still has
            // to catch up.
            Assert.Equal(0.35f, bar.fillAmount, 5);
            h.Step();
            // After one step the fill must have left 0.4 without passing its target of 0.35.
            Assert.InRange(fill.fillAmount, 0.35f, 0.3999f);
            h.RunSeconds(3f);
            Assert.Equal(0.35f, fill.fillAmount, 3);

            // Values are held between 0 and the maximum: 250 becomes 100 and -5 becomes 0.
            stat.CurrentVal = 250f;
            Assert.Equal(100f, stat.CurrentVal);
            stat.CurrentVal = -5f;
            Assert.Equal("Health: 0/100", label.text);
            // Halves go to the even neighbour.
            stat.CurrentVal = 2.5f;
            Assert.Equal("Health: 2/100", label.text);
        }
    }

    /// <summary>
    /// The label is the part before the colon, as in Health above. With no colon the whole text
    /// 40/100 becomes the label, so the new value is added behind it.
    /// </summary>
    [Fact]
    public void AValueTextWithoutAColonIsTakenWholeAsItsLabel()
    {
        (Bar bar, Text label, _, HeadlessHost h) = BarScene("40/100");
        using (h)
        {
            bar.MaxValue = 100f;
            bar.Value = 35f;
            Assert.Equal("40/100: 35/100", label.text);
        }
    }

    [Fact]
    public void MissingManagersAreReportedWithTheirLabel()
    {
        var logged = new List<string>();
        using var h = new HeadlessHost(new InlineSceneSource().Add("empty", () => Array.Empty<GameObject>()),
            new GameHostOptions { PersistPreferences = false, LogSink = e => logged.Add(e.Message) });
        h.LoadScene("empty");
        h.With(() =>
        {
            Assert.Null(ConfirmPanel.Instance());
            Assert.Null(PauseButton.Instance());
            Assert.Null(DisplayManager.Instance());
        });
        // The list is in call order. The first text names ConfirmUpgradePanel although the class
        // is ConfirmPanel, so the label is not simply the class name.
        Assert.Equal(new[]
        {
            "There needs to be one active ConfirmUpgradePanel script on a GameObject in your scene.",
            "There needs to be one active PauseButton script on a GameObject in your scene.",
            "There needs to be one active DisplayManager script on a GameObject in your scene.",
        }, logged);
    }

    /// <summary>
    /// Holds delegates so that each accessor runs inside a host during the test and not while the
    /// data is being listed.
    /// </summary>
    public static TheoryData<string, Func<object?>> FlowAccessors => new()
    {
        { "LevelManager", () => LevelManager.Instance() },
        { "LosePanel", () => LosePanel.Instance() },
        { "MenuPanel", () => MenuPanel.Instance() },
        { "ModalManager", () => ModalManager.Instance() },
        { "ScoreManager", () => ScoreManager.Instance() },
        { "TimeManager", () => TimeManager.Instance() },
        { "WinPanel", () => WinPanel.Instance() },
    };

    [Theory]
    [MemberData(nameof(FlowAccessors))]
    public void EveryDialogAndManagerAccessorNamesItsClassWhenMissing(string label, Func<object?> instance)
    {
        var logged = new List<string>();
        using var h = new HeadlessHost(new InlineSceneSource().Add("empty", () => Array.Empty<GameObject>()),
            new GameHostOptions { PersistPreferences = false, LogSink = e => logged.Add(e.Message) });
        h.LoadScene("empty");
        Assert.Null(h.With(instance));
        // Assert.Single also proves that a missing component is reported exactly once.
        Assert.Equal($"There needs to be one active {label} script on a GameObject in your scene.", Assert.Single(logged));
    }
}
