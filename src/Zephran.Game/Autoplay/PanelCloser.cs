using Zephran.Engine.UI;
using Zephran.Game.UI;

namespace Zephran.Game.Autoplay;

/// <summary>Finds the button that closes the information panel stopping a level at its start, while that panel is
/// up, so both pilots dismiss it the way a player does.</summary>
internal sealed class PanelCloser
{
    private Scene scene;
    private PreGameInfo[] panels = Array.Empty<PreGameInfo>();

    /// <summary>Where to tap to close the level-start panel, or null when none is showing.</summary>
    public Vector2? Tap(GameHost host)
    {
        using IDisposable use = Host.Use(host);
        if (host.Scenes.Active != scene || panels.Length > 0 && !EngineObject.Exists(panels[0]))
        {
            scene = host.Scenes.Active;
            panels = host.World.FindAllOfType<PreGameInfo>();
        }
        foreach (PreGameInfo info in panels)
        {
            if (!EngineObject.Exists(info) || !TapTargets.Showing(info.toSetActiveTrue)) continue;
            // The close button is the one that resumes the game; failing that, any the panel shows.
            Vector2? any = null;
            foreach (Button b in info.toSetActiveTrue!.GetComponentsInChildren<Button>())
            {
                if (TapTargets.Button(b) is not Vector2 p) continue;
                foreach (PersistentCall call in b.onClick.calls)
                    if (call.method == nameof(PreGameInfo.ResumeGame)) return p;
                any ??= p;
            }
            return any;
        }
        return null;
    }
}
