using Zephran.Engine.UI;

namespace Zephran.Game.Editor;

/// <summary>
/// The editor's interface pieces, made in code in the menus' own look: panels of the level-select screen's
/// navy, rounded slate buttons with pale bold labels, the accent blue and gold. Everything is placed by its top-left
/// corner in canvas units, so the editor can lay itself out again for any window and interface scale.
/// </summary>
public static class EditorWidgets
{
    public static readonly Color Panel = Hex("#0d1828e0");
    public static readonly Color PanelLight = Hex("#16263acc");
    public static readonly Color Label = Hex("#eaf4ff");
    public static readonly Color Muted = Hex("#9fb6cc");
    public static readonly Color Accent = Hex("#46c8ff");
    public static readonly Color Gold = Hex("#ffd54a");
    public static readonly Color Danger = Hex("#ff5a4a");
    public static readonly Color Good = Hex("#23a36a");
    public static readonly Color ButtonNormal = Hex("#34465e");
    public static readonly Color ButtonHover = Hex("#45607f");
    public static readonly Color ButtonPressed = Hex("#26364a");

    private static Color Hex(string hex) => Color.TryParseHex(hex, out Color c) ? c : Color.white;

    /// <summary>A piece of interface under <paramref name="parent"/>, placed by its top-left corner.</summary>
    public static GameObject Make(string name, Transform parent)
    {
        var g = new GameObject(name);
        RectTransform rt = g.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        Host.Current.World.Add(g);
        g.transform.SetParent(parent, false);
        return g;
    }

    public static void Place(GameObject g, float x, float y, float w, float h)
    {
        RectTransform rt = g.GetComponent<RectTransform>()!;
        var at = new Vector2(x, y);
        var size = new Vector2(w, h);
        if (rt.anchoredPosition != at) rt.anchoredPosition = at;
        if (rt.sizeDelta != size) rt.sizeDelta = size;
    }

    /// <summary>Stretches <paramref name="g"/> over its parent.</summary>
    public static void Fill(GameObject g)
    {
        RectTransform rt = g.GetComponent<RectTransform>()!;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
    }

    public static Image Image(GameObject g, Color color, ImageShape shape = ImageShape.Rectangle, bool raycast = false)
    {
        Image i = g.AddComponent<Image>();
        i.color = color;
        i.shape = shape;
        i.raycastTarget = raycast;
        return i;
    }

    public static Text Text(GameObject g, string text, float size, Color color, TextAlignment alignment = TextAlignment.Left, bool bold = false)
    {
        Text t = g.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = alignment;
        t.bold = bold;
        return t;
    }

    public static Image PanelImage(Transform parent, string name, Color color)
    {
        GameObject g = Make(name, parent);
        Image i = Image(g, color, ImageShape.Rounded, raycast: true);
        i.cornerRadius = 12;
        return i;
    }

    /// <summary>A rounded button with a label; <paramref name="click"/> runs on each click.</summary>
    public static EditorButton Button(Transform parent, string label, Action click)
    {
        GameObject g = Make(label + " Button", parent);
        Image img = Image(g, Color.white, ImageShape.Rounded, raycast: true);
        img.cornerRadius = 8;
        Button b = g.AddComponent<Button>();
        b.normalColor = ButtonNormal;
        b.highlightedColor = ButtonHover;
        b.pressedColor = ButtonPressed;
        b.onClick.AddListener(click);
        GameObject l = Make("Label", g.transform);
        Fill(l);
        Text t = Text(l, label, 16, Label, TextAlignment.Center, bold: true);
        return new EditorButton(g, b, img, t);
    }
}

/// <summary>A button the editor made, with its graphic and label at hand.</summary>
public sealed record EditorButton(GameObject Object, Button Button, Image Image, Text Label)
{
    public void SetLabel(string text)
    {
        if (Label.text != text) Label.text = text;
    }

    public void SetColors(Color normal)
    {
        if (Button.normalColor == normal) return;
        Button.normalColor = normal;
        Button.highlightedColor = Color.Lerp(normal, Color.white, 0.15f);
        Button.pressedColor = Color.Lerp(normal, Color.black, 0.25f);
    }
}
