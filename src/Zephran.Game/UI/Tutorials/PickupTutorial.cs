using static Zephran.Game.UI.Tutorials.TutorialObjects;

namespace Zephran.Game.UI.Tutorials;

/// <summary>
/// The shared rule of the pickup lessons: once the watched pickup has been collected (its object is gone), its
/// "now use it" bubble shows for five seconds, once.
/// </summary>
public abstract class PickupTutorial : Component
{
    /// <summary>How long the bubble stays after the pickup is collected.</summary>
    public const float BubbleSeconds = 5f;

    [NonSerialized] public float timeStart;
    private bool allActive = true;
    private bool timeStartOff = true;

    protected abstract GameObject? Bubble { get; }
    protected abstract GameObject? Watched { get; }

    public override void Update()
    {
        if (Watched != null || !allActive) return;
        Show(Bubble, true);
        if (timeStartOff)
        {
            timeStart = Time.time + BubbleSeconds;
            timeStartOff = false;
        }
        if (Time.time > timeStart)
        {
            Show(Bubble, false);
            allActive = false;
        }
    }
}
