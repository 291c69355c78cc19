using System.Globalization;
using Zephran.Engine.UI;

namespace Zephran.Game.Flow;

/// <summary>The play-time clock: counts scaled seconds up from 0 and shows them as m:ss.</summary>
public sealed class TimeManager : Component
{
    [ThreadStatic] private static TimeManager? timeManager;

    public float timeLeft;
    public Text timerText;
    [NonSerialized] public float minutes;
    [NonSerialized] public float seconds;

    public static TimeManager? Instance() => Singleton.Get(ref timeManager, "TimeManager");

    public override void Update()
    {
        timeLeft += Time.deltaTime;
        minutes = MathF.Floor(timeLeft / 60f);
        // Capped so that rounding for display never shows a 60th second.
        seconds = MathF.Min(timeLeft % 60f, 59f);
        if (minutes < 0f)
        {
            minutes = 0f;
            seconds = 0f;
        }
        if (timerText != null) timerText.text = Format(minutes, seconds);
    }

    /// <summary>Seconds are rounded the way the rest of the game rounds (halves to the even neighbour); the
    /// format's own rounding would send halves away from zero.</summary>
    internal static string Format(float minutes, float seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", minutes,
            MathF.Round(seconds, MidpointRounding.ToEven) + 0f);
}
