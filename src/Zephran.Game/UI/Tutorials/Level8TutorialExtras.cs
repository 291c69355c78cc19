using Zephran.Game.Combatants;

namespace Zephran.Game.UI.Tutorials;

/// <summary>Level 8 teaches the medkit: the Ship starts with 30 % of its health gone, and once the medkit is
/// collected a bubble points at the button that uses it.</summary>
public sealed class Level8TutorialExtras : PickupTutorial
{
    public const float HealthHandicap = 0.3f;

    public GameObject? useHealthSpeechBubble;
    public GameObject? healthPickup;
    [NonSerialized] public Ship? ship;

    protected override GameObject? Bubble => useHealthSpeechBubble;
    protected override GameObject? Watched => healthPickup;

    protected override void ApplyHandicap()
    {
        GameObject? o = GameObject.FindWithTag("Ship");
        ship = o != null ? o.GetComponent<Ship>() : null;
        if (ship != null && ship.health != null) ship.health.Value -= HealthHandicap;
    }
}
