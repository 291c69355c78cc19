using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Rendering;
using Zephran.Engine.UI;
using Zephran.Game.Combatants;
using Zephran.Game.Tests.Flow;

namespace Zephran.Game.Tests.Combatants;

/// <summary>An enemy's kind comes from its template: the shipped kinds keep the names and signs they always had (a
/// variant those of its base), and the triggers its moves fire are the ones the kind names.</summary>
public class EnemyKindTests
{
    [Theory]
    [InlineData("enemies/enemy1a", "Rammer", ImageShape.Circle, 1f, 0.35f, 0.22f)]
    [InlineData("enemies/enemy1a1", "Brood Rammer", ImageShape.Hexagon, 0.42f, 0.78f, 0.3f)]
    [InlineData("enemies/enemy1a3", "Ship Caster", ImageShape.Triangle, 0.35f, 0.55f, 1f)]
    [InlineData("enemies/enemy1b", "Drainer", ImageShape.Rounded, 0.68f, 0.4f, 0.95f)]
    [InlineData("enemies/enemy1b1", "Brood Drainer", ImageShape.Star, 0.95f, 0.4f, 0.75f)]
    [InlineData("enemies/enemy1b2", "Leaper", ImageShape.TriangleDown, 1f, 0.72f, 0.15f)]
    [InlineData("enemies/enemy1b3", "Hunter Caster", ImageShape.TriangleLeft, 0.7f, 0.75f, 0.82f)]
    [InlineData("enemies/enemy2", "Chaser", ImageShape.Rectangle, 0.2f, 0.78f, 0.7f)]
    [InlineData("enemies/enemy1a3_far", "Ship Caster", ImageShape.Triangle, 0.35f, 0.55f, 1f)]
    [InlineData("enemies/enemy1b3_boss", "Hunter Caster", ImageShape.TriangleLeft, 0.7f, 0.75f, 0.82f)]
    [InlineData("enemies/enemy1b2_baby", "Leaper", ImageShape.TriangleDown, 1f, 0.72f, 0.15f)]
    [InlineData("enemies/ch1_brute", "Brute", ImageShape.Circle, 1f, 0.35f, 0.22f)]
    public void EachShippedKindIsNamedAndSignedByItsTemplate(string template, string kind, ImageShape sign, float r, float g, float b)
    {
        Enemy enemy = SharedContent.Library.GetTemplate(template).GetComponent<Enemy>()!;
        Assert.Equal(kind, EnemyNames.Kind(enemy));
        Assert.Equal((sign, new Color(r, g, b)), (enemy.kind.sign, enemy.kind.signColor));
    }

    /// <summary>A drainer in reach of the craft attacks at once: the trigger it fires is its kind's, and a kind that
    /// shows no attack fires none, while the drain itself is the same.</summary>
    [Theory]
    [InlineData("isLunging")]
    [InlineData("")]
    public void AnAttackFiresTheTriggerItsKindNames(string attacking)
    {
        Vector3 craft = Arena.ShipPosition + new Vector3(6f, 0, 0);
        GameObject o = EnemyKit.Make<Enemy1B>(craft + new Vector3(-1.5f, 0, 0), e =>
        {
            e.energyDrainPerc = 0.1f;
            e.drainWaitTimeAnimation = 1.2f;
            e.kind.triggers.attacking = attacking;
        });
        using Arena a = new Arena { CraftStart = craft, WithCountManager = true }.Add(o).Start();
        a.RunSeconds(1.4f);
        Animator anim = o.GetComponentInChildren<Animator>()!;
        Assert.DoesNotContain("isAttacking", anim.FiredTriggers);
        Assert.Equal(attacking.Length > 0, anim.FiredTriggers.Contains(attacking));
        Assert.Equal(0.9f, a.Energy, 4);
    }
}
