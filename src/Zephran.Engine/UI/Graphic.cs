namespace Zephran.Engine.UI;

/// <summary>Something drawn on a canvas: it has a colour and may catch the pointer.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    /// <summary>Whether the pointer can land on it (and so on the UI rather than the board).</summary>
    public bool raycastTarget = true;

    public RectTransform? rectTransform => gameObject.GetComponent<RectTransform>();
}
