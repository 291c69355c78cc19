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
    private bool handicapped;

    protected abstract GameObject? Bubble { get; }
    protected abstract GameObject? Watched { get; }

    /// <summary>The level's handicap, if any. It is applied in the first frame's step, after every object of the
    /// level has started, so a Ship or craft that fills its bar when it starts cannot undo it whatever the order
    /// of the level's objects; nothing is drawn in between.</summary>
    protected virtual void ApplyHandicap() { }

    public override void Update()
    {
        if (!handicapped)
        {
            handicapped = true;
            ApplyHandicap();
        }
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
