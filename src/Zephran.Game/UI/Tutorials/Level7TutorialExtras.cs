namespace Zephran.Game.UI.Tutorials;

/// <summary>Level 7 teaches the lightning blast: once it is collected a bubble points at the button that fires it.</summary>
public sealed class Level7TutorialExtras : PickupTutorial
{
    public GameObject? useBlastSpeechBubble;
    public GameObject? lightningBlast;

    protected override GameObject? Bubble => useBlastSpeechBubble;
    protected override GameObject? Watched => lightningBlast;
}
