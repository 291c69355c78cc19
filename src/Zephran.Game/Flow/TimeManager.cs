using System.Globalization;
using Zephran.Engine.UI;
using Zephran.Game.Combatants;

namespace Zephran.Game.Flow;

/// <summary>The play-time clock: counts scaled seconds up from 0 and shows them as m:ss.</summary>
public sealed class TimeManager : Component
{
    [ThreadStatic] private static TimeManager? timeManager;

    public float timeLeft;
    public Text timerText;
    [NonSerialized] public float minutes;
    [NonSerialized] public float seconds;

    /// <summary>Set once the level is won or lost: the clock then shows the finishing time behind the dialogs,
    /// which do not stop the game's time.</summary>
    [NonSerialized] public bool stopped;

    private EnemyCountManager? countManager;
    private Ship? ship;

    public static TimeManager? Instance() => Singleton.Get(ref timeManager, "TimeManager");

    public override void Start()
    {
        // Looked up quietly: a scene without them simply has a clock that never stops.
        countManager = FindFirstObjectByType<EnemyCountManager>();
        ship = FindFirstObjectByType<Ship>();
    }

    public override void Update()
    {
        if (!stopped && LevelFinished()) stopped = true;
        if (!stopped) timeLeft += Time.deltaTime;
        minutes = MathF.Floor(timeLeft / 60f);
        // Capped so that rounding for display never shows a 60th second.
        seconds = MathF.Min(timeLeft % 60f, 59f);
        if (minutes < 0f)
        {
            minutes = 0f;
            seconds = 0f;
        }
        // The text changes once a second; formatting it every frame would make a new string each time.
        float shown = MathF.Round(seconds, MidpointRounding.ToEven) + 0f;
        if (timerText != null && (minutes != shownMinutes || shown != shownSeconds || !ReferenceEquals(timerText.text, shownText)))
        {
            shownMinutes = minutes;
            shownSeconds = shown;
            shownText = Label(minutes, shown);
            timerText.text = shownText;
        }
    }

    private float shownMinutes = float.NaN, shownSeconds = float.NaN;
    private string? shownText;

    // The texts of a level's first ten minutes, made once for every clock, so a running level makes no strings.
    private static readonly string[] FirstTenMinutes = Enumerable.Range(0, 600).Select(k => Format(k / 60, k % 60)).ToArray();

    /// <summary>The text for whole <paramref name="minutes"/> and already rounded <paramref name="seconds"/>.</summary>
    private static string Label(float minutes, float seconds)
    {
        if (!float.IsNegative(minutes) && minutes < 10f && !float.IsNegative(seconds) && seconds <= 59f && seconds == MathF.Floor(seconds) && minutes == MathF.Floor(minutes))
            return FirstTenMinutes[(int)minutes * 60 + (int)seconds];
        return Format(minutes, seconds);
    }

    // Won the moment the last enemy dies with the Ship alive (the dialog follows seconds later); lost when the
    // Ship's health is gone.
    private bool LevelFinished()
    {
        if (ship == null || ship.health == null) return false;
        if (!(ship.health.Value > 0f)) return true;
        return countManager != null && countManager.sumEnemies > 0 && countManager.numberEnemiesDead >= countManager.sumEnemies;
    }

    /// <summary>Seconds are rounded the way the rest of the game rounds (halves to the even neighbour); the
    /// format's own rounding would send halves away from zero.</summary>
    internal static string Format(float minutes, float seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"{minutes:0}:{MathF.Round(seconds, MidpointRounding.ToEven) + 0f:00}");
}
