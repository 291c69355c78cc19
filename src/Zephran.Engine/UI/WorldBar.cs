namespace Zephran.Engine.UI;

/// <summary>A small bar drawn over a 3D object (enemy health), facing the camera.</summary>
public sealed class WorldBar : Component
{
    public Vector3 offset = new(0, 1.2f, 0);
    public float width = 0.9f;
    public float height = 0.12f;
    public float fillAmount = 1f;
    public Color fillColor = new(0.9f, 0.2f, 0.2f);
    public Color backgroundColor = new(0f, 0f, 0f, 0.6f);
    public bool visible = true;
    public bool hideWhenFull;
}
