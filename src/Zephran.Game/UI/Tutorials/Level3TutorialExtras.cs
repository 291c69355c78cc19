/*
 * Shows the energy bubble and later hides it, each once, when the game clock passes deadlines set
 * in Start.
 */
using static Zephran.Game.UI.Tutorials.TutorialObjects;

namespace Zephran.Game.UI.Tutorials;

/// <summary>Level 3's hint about the craft's energy, shown from 8 s to 16 s after the level starts.</summary>
public sealed class Level3TutorialExtras : Component
{
    public GameObject? energySpeechBubble;

    [NonSerialized] public float energyLabelOnTime;
    [NonSerialized] public float energyLabelOffTime;
    private bool energyNotYetActive = true;
    private bool energyActive = true;

    public override void Start()
    {
        // The game clock does not restart with the level, so deadlines count from now: starting at
        // 100 s gives 108 and 116.
        energyLabelOnTime = Time.time + 8f;
        energyLabelOffTime = Time.time + 16f;
    }

    public override void Update()
    {
        if (energyNotYetActive && Time.time > energyLabelOnTime)
        {
            energyNotYetActive = false;
            Show(energySpeechBubble, true);
        }
        // Checked after the show step, so a frame that passes both deadlines ends with the bubble
        // hidden.
        if (energyActive && Time.time > energyLabelOffTime)
        {
            energyActive = false;
            Show(energySpeechBubble, false);
        }
    }
}
