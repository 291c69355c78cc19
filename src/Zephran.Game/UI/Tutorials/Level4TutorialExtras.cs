using Zephran.Game.Combatants;

namespace Zephran.Game.UI.Tutorials;

/// <summary>Level 4 teaches the energy capsule: the craft starts with half its energy gone, and once the capsule
/// is collected a bubble points at the button that uses it.</summary>
public sealed class Level4TutorialExtras : PickupTutorial
{
    public const float EnergyHandicap = 0.5f;

    public GameObject? useEnergySpeechBubble;
    public GameObject? energyCapsule;
    [NonSerialized] public Player? player;

    protected override GameObject? Bubble => useEnergySpeechBubble;
    protected override GameObject? Watched => energyCapsule;

    protected override void ApplyHandicap()
    {
        GameObject? craft = GameObject.FindWithTag("Player");
        player = craft != null ? craft.GetComponent<Player>() : null;
        if (player != null && player.energy != null) player.energy.Value -= EnergyHandicap;
    }
}
