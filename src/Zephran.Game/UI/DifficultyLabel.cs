using Zephran.Engine.UI;
using Zephran.Game.Flow;

namespace Zephran.Game.UI;

/// <summary>Writes the difficulty in effect, with what it changes, into its text (the level's opening panel).</summary>
public sealed class DifficultyLabel : Component
{
    public override void Start()
    {
        Text? text = GetComponent<Text>();
        if (text != null) text.text = DifficultyFactors.Describe(DifficultyFactors.InEffect());
    }
}
