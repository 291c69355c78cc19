using Zephran.Game.Combatants;
using Zephran.Game.Tests.Flow;

namespace Zephran.Game.Tests.Combatants;

/// <summary>A variant's template can give it a name of its own, which the hover text, the wave panel and the debrief
/// then use; without one it goes by its kind, a boss as "Boss" and its kind.</summary>
public class EnemyNameTests
{
    [Theory]
    [InlineData("enemies/ch1_brute", "Brute", "Brute")]
    [InlineData("enemies/ch1_brood_queen", "Brood Queen", "Brood Queen")]
    [InlineData("enemies/enemy1a1_boss", "Boss Brood Rammer", "Brood Rammer")]
    [InlineData("enemies/enemy1a_baby", "Rammer (baby)", "Rammer")]
    public void AnEnemyGoesByItsTemplatesNameOrItsKind(string template, string name, string kind)
    {
        Enemy enemy = SharedContent.Library.GetTemplate(template).GetComponent<Enemy>()!;
        Assert.Equal(name, EnemyNames.Of(enemy));
        Assert.Equal(kind, EnemyNames.Kind(enemy));
    }
}
