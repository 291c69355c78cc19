namespace Zephran.Game.UI;

/// <summary>Whenever its object is shown, moves it last among its siblings so it is drawn over them.</summary>
public sealed class BringToFront : Component
{
    public override void OnEnable() => transform.SetAsLastSibling();
}
