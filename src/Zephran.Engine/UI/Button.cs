namespace Zephran.Engine.UI;

/// <summary>Fires <see cref="onClick"/> when pressed and released over itself while interactable.</summary>
public sealed class Button : Selectable
{
    public UIEvent onClick = new();

    internal override void PointerUp(Vector2 canvasPoint, bool inside)
    {
        if (!inside || !IsInteractable()) return;
        Host.Current.UI.RaiseButtonClicked(this);
        onClick.Invoke();
    }
}
