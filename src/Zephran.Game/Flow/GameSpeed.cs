using Zephran.Engine.UI;

namespace Zephran.Game.Flow;

/// <summary>
/// The game-speed toggle: 1×, 2× and 3× through the global time scale while the level runs. The speed is a choice
/// the player keeps through pauses and dialogs: the rules that stop the game still set the scale to 0 and test
/// "at least 1" for running, and whatever resumes the game asks <see cref="RunningScale"/> instead of a plain 1.
/// A new scene starts at 1× (the leaving actions set 1, and the next level has its own toggle at 1×).
/// </summary>
public sealed class GameSpeed : Component
{
    public const int MaximumSpeed = 3;

    public Text? speedText;
    /// <summary>The chosen speed, 1 to <see cref="MaximumSpeed"/>.</summary>
    [NonSerialized] public int speed = 1;

    /// <summary>The time scale a resuming game runs at: the level's chosen speed, or 1 where there is no toggle.</summary>
    public static float RunningScale => FindFirstObjectByType<GameSpeed>() is GameSpeed s ? s.speed : 1f;

    public override void Awake()
    {
        speed = 1;
        ShowSpeed();
    }

    /// <summary>Bound to the toggle: the next speed, applied at once if the game is running, else on resuming.</summary>
    public void CycleSpeed()
    {
        speed = speed % MaximumSpeed + 1;
        if (Time.timeScale >= 1f) Time.timeScale = speed;
        ShowSpeed();
    }

    private void ShowSpeed()
    {
        if (speedText == null) return;
        speedText.text = SpeedLabels[speed];
        // Amber while fast, so a glance tells the game is not at its normal pace.
        speedText.color = speed > 1 ? FastColor : NormalColor;
    }

    private static readonly Color FastColor = new(1f, 0.82f, 0.25f);
    private static readonly Color NormalColor = new(0.92f, 0.96f, 1f);
    private static readonly string[] SpeedLabels = { "", "1×", "2×", "3×" };
}
