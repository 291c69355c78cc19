using Zephran.Engine.Rendering;
using Zephran.Engine.UI;

namespace Zephran.Game.UI;

/// <summary>Pulses an image while an animator is in a given state (an upgrade button that can be bought glows)
/// and hides it otherwise. Unscaled time: the pulse keeps going while the game is paused.</summary>
public sealed class StateGlow : Component
{
    public Animator? animator;
    public Graphic? glow;
    public string glowState = "Glowing";
    /// <summary>Pulses per second.</summary>
    public float pulseRate = 1.2f;
    public float minAlpha = 0.25f;
    public float maxAlpha = 0.9f;

    public override void Update()
    {
        if (glow == null) return;
        bool on = animator != null && animator!.CurrentState == glowState;
        float alpha = 0f;
        if (on)
        {
            float wave = 0.5f + 0.5f * MathF.Sin(Time.unscaledTime * pulseRate * MathF.Tau);
            alpha = minAlpha + (maxAlpha - minAlpha) * wave;
        }
        // An outlined image glows along its outline, so the control under it stays readable.
        if (glow is Image img && img.outlineWidth > 0) img.outlineColor = img.outlineColor.WithAlpha(alpha);
        else glow!.color = glow.color.WithAlpha(alpha);
    }
}
