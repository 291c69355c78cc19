namespace Zephran.Game.UI.Tutorials;

/// <summary>Show and hide for the tutorials' bubbles and labels, which a level may leave out.</summary>
internal static class TutorialObjects
{
    public static void Show(GameObject? o, bool shown)
    {
        if (o != null && o.activeSelf != shown) o.SetActive(shown);
    }
}
