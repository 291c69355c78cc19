namespace Zephran.Game.UI;

/// <summary>Hides one object; bound to close buttons.</summary>
public sealed class ScreenSetActiveFalse : Component
{
    public GameObject? toSetActiveFalse;

    public void SetActiveFalse()
    {
        if (toSetActiveFalse != null) toSetActiveFalse.SetActive(false);
    }
}
