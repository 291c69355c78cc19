namespace Zephran.Game.Editor;

/// <summary>The way into the level editor from a menu's button.</summary>
public sealed class OpenLevelEditor : Component
{
    public const string EditorScene = "Level Editor";

    public void Open() => SceneManager.LoadSceneAsync(EditorScene);
}
