namespace Zephran.Engine;

/// <summary>Choices about how the scene is drawn that the game makes and the front end follows.</summary>
public sealed class DisplayOptions
{
    /// <summary>Bolts and beams drawn without their crackle and with a gentler glow.</summary>
    public bool reduceFlashing { get; set; }
}
