namespace Zephran.Engine.UI;

/// <summary>A line (or lines) of text inside its rectangle, vertically centred.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    public float fontSize = 24f;
    public TextAlignment alignment = TextAlignment.Center;
    public bool bold;

    public Text() => raycastTarget = false;
}
