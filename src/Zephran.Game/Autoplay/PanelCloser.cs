using Zephran.Engine.UI;
using Zephran.Game.UI;

namespace Zephran.Game.Autoplay;

/// <summary>Finds the close button of the information panel that stops a level at its start, while that panel is
/// up, so both pilots can dismiss it the way a player does.</summary>
internal sealed class PanelCloser
{
    private World? world;
    private string scene = "";
    private PreGameInfo? info;
    private RectTransform? start;

    /// <summary>Where to tap to close the level-start panel, or null when none is showing.</summary>
    public Vector2? Tap(GameHost host)
    {
        // Looked up once per level, not every frame; a restart of the same level destroys the old panel.
        if (!ReferenceEquals(world, host.World) || scene != host.Scenes.Active.name || (info is not null && info.IsDestroyed))
        {
            world = host.World;
            scene = host.Scenes.Active.name;
            using (Host.Use(host)) info = host.World.FindFirstOfType<PreGameInfo>();
            start = null;
            if (info?.toSetActiveTrue is GameObject panel)
                foreach (Button b in panel.GetComponentsInChildren<Button>(true))
                    start = b.GetComponent<RectTransform>();
        }
        if (info?.toSetActiveTrue is not GameObject shown || !shown.activeInHierarchy || start == null) return null;
        using (Host.Use(host)) return start.ScreenRect.center;
    }
}
