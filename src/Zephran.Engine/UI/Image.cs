namespace Zephran.Engine.UI;

/// <summary>A filled shape; <see cref="fillAmount"/> shows only part of it (bars, timers).</summary>
public sealed class Image : Graphic
{
    public ImageShape shape = ImageShape.Rectangle;
    public float cornerRadius = 8f;
    public float fillAmount = 1f;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>For <see cref="ImageShape.Icon"/>: the name of a small built-in glyph the front end draws.</summary>
    public string icon = "";
    public Color outlineColor = Color.clear;
    public float outlineWidth;
}
