using Zephran.Engine.Hosting;
using Zephran.Engine.UI;

namespace Zephran.Game.Tests.Flow;

public class TitleVersionTests
{
    /// <summary>The title shows the build's version, whatever the content's text says before it starts.</summary>
    [Fact]
    public void TheTitleShowsTheBuildsVersion()
    {
        using HeadlessHost h = SharedContent.Open("01a Start");
        h.Step();
        Assert.Equal("v" + GameVersion.Text, h.Get<Text>("Canvas/Version").text);
    }
}
