namespace Zephran.Engine.UI;

/// <summary>Fades and locks a whole UI subtree.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}
