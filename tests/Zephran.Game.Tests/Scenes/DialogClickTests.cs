using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Game.Combatants;
using Zephran.Game.Pathfinding;
using Zephran.Game.Tests.Flow;

namespace Zephran.Game.Tests.Scenes;

/// <summary>Buttons that close a dialog over the board: their click must not also send the craft flying to the
/// tile beneath them.</summary>
public class DialogClickTests
{
    private const string Hud = "Level HUD";

    [Theory]
    [InlineData(Hud + "/HUD/Top Bar/Menu Button", Hud + "/Dialogs/Menu/Dialog/Panel/Cancel Button")]
    [InlineData(Hud + "/HUD/Top Bar/Pause Button", Hud + "/Dialogs/Paused/Resume Button")]
    public void ClosingADialogLeavesTheCraftWhereItWas(string opener, string closer)
    {
        using var h = new HeadlessHost(SharedContent.Library);
        h.LoadScene("02 Level_01");
        h.RunSeconds(1f);
        Player craft = h.Get<Player>("Zephran");
        Vector3 before = h.With(() => craft.transform.position);

        h.TapUI(opener);
        // Let the dialog finish appearing before it is answered.
        h.RunSeconds(0.6f);
        Vector2 button = h.ScreenPointOfUI(closer);
        h.TapUI(closer);
        h.RunSeconds(3f);
        Assert.Equal(1f, h.Game.Time.timeScale);
        Assert.True(Vector3.Distance(before, h.With(() => craft.transform.position)) < 0.01f,
            "the click that closed the dialog moved the craft");

        // The same spot, tapped with no dialog over it, is board the craft flies to.
        h.Tap(button);
        h.RunSeconds(3f);
        Assert.True(Vector3.Distance(before, h.With(() => craft.transform.position)) > 1f);
        Assert.NotNull(h.Get<PlayerMovement>("Zephran").CurrentPath);
    }
}
