namespace Zephran.Engine.UI;

/// <summary>A control the pointer can press. The UI system sets <see cref="IsHovered"/> and <see cref="IsPressed"/> for the front end's looks.</summary>
public abstract class Selectable : Component
{
    public bool interactable = true;
    public Color normalColor = new(0.16f, 0.42f, 0.78f);
    public Color highlightedColor = new(0.24f, 0.52f, 0.9f);
    public Color pressedColor = new(0.1f, 0.3f, 0.6f);
    public Color disabledColor = new(0.35f, 0.38f, 0.42f, 0.8f);

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }
    /// <summary>Whether the keyboard's focus is on this control (the ring shows while <see cref="KeyboardFocus.Shown"/>).</summary>
    public bool IsFocused { get; internal set; }

    public bool IsInteractable()
    {
        if (!interactable) return false;
        // The search starts at the parent, and a single non-interactable CanvasGroup at any level
        // above locks the control.
        for (Transform? t = transform.parent; t is not null; t = t.parent)
        {
            CanvasGroup? g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is not null && !g.interactable) return false;
        }
        return true;
    }

    /// <summary>
    /// The order sets priority: disabled beats pressed, and pressed beats hovered.
    /// </summary>
    public Color CurrentColor => !IsInteractable() ? disabledColor : IsPressed ? pressedColor : IsHovered ? highlightedColor : normalColor;

    /// <summary>
    /// These hooks check nothing themselves, so an override must call IsInteractable before acting.
    /// </summary>
    internal virtual void PointerDown(Vector2 canvasPoint) { }
    internal virtual void PointerDrag(Vector2 canvasPoint) { }
    internal virtual void PointerUp(Vector2 canvasPoint, bool inside) { }
}
