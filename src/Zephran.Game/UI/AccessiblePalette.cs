using Zephran.Engine.Rendering;
using Zephran.Engine.UI;
using Zephran.Game.Flow;

namespace Zephran.Game.UI;

/// <summary>
/// With the colour-blind palette chosen, the Ship's hull and shield bars, the craft's energy bar and the bolts take
/// colours that stay apart for every common kind of colour blindness (orange, sky blue and reddish purple for the
/// bars, yellow and vermillion for the bolts) instead of green, blue and yellow, two of which run together for
/// many players. Applied when the level starts.
/// </summary>
public sealed class AccessiblePalette : Component
{
    public ProgressBar? health;
    public ProgressBar? shield;
    public ProgressBar? energy;
    public Color healthColor = new(0.902f, 0.624f, 0f);
    public Color shieldColor = new(0.337f, 0.706f, 0.914f);
    public Color energyColor = new(0.8f, 0.475f, 0.655f);
    public Color boltGlow = new(0.941f, 0.894f, 0.259f, 0.6f);
    public Color laserGlow = new(0.835f, 0.369f, 0f, 0.6f);

    [NonSerialized] public bool applied;

    public override void Start()
    {
        if (!AccessibilitySettings.ColourBlindPalette) return;
        if (health != null) health.fillColor = healthColor;
        if (shield != null) shield.fillColor = shieldColor;
        if (energy != null) energy.fillColor = energyColor;
        foreach (LightningBoltEffect bolt in FindObjectsByType<LightningBoltEffect>())
        {
            bool laser = bolt.gameObject.name.Contains("Laser", StringComparison.OrdinalIgnoreCase) || bolt.CompareTag("Laser Beam");
            bolt.glowTint = laser ? laserGlow : boltGlow;
            bolt.boltTint = Color.white;
        }
        applied = true;
    }
}
