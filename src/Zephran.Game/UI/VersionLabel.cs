using Zephran.Engine.UI;

namespace Zephran.Game.UI;

/// <summary>Writes the build's version into its text ("v1.1.0"), so the title never shows a version typed into content.</summary>
public sealed class VersionLabel : Component
{
    public override void Start()
    {
        Text? text = GetComponent<Text>();
        if (text != null) text.text = "v" + GameVersion.Text;
    }
}
