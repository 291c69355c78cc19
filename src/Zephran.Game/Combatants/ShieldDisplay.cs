using Zephran.Engine.Rendering;

namespace Zephran.Game.Combatants;

/// <summary>The Ship's visible shield: a see-through dome whose strength follows the shield bar and that flares up
/// for a moment whenever it takes a hit.</summary>
public class ShieldDisplay : Component
{
    public Ship? ship;
    public ModelRenderer? dome;
    public float fullAlpha = 0.35f;
    public Color flashColor = new(1f, 1f, 1f, 0.75f);
    public float flashTime = 0.25f;

    private Color baseColor;
    private float lastValue = -1f;
    private float flashLeft;

    public override void Start()
    {
        if (dome is not null) baseColor = dome.color;
    }

    public override void Update()
    {
        if (ship is null || ship.shield is null || dome is null) return;
        float v = Mathf.Clamp01(ship.shield.Value);
        if (lastValue >= 0f && v < lastValue - 1e-5f) flashLeft = flashTime;
        lastValue = v;
        flashLeft = MathF.Max(0f, flashLeft - Time.deltaTime);
        Color c = baseColor.WithAlpha(fullAlpha * v);
        if (flashLeft > 0f) c = Color.Lerp(c, flashColor, flashLeft / flashTime);
        dome.visible = c.a > 0.01f;
        dome.SetColor(c);
    }
}
