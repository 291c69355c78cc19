/*
 * Checks two visual effects by stepping a small arena and reading the renderer and transform
 * values they produce. One test damages the Ship and follows the alpha of its shield dome; the
 * other fires animator triggers and follows the pose and tint of an enemy's model. Both let time
 * run before asserting, because the effects blend or fade over several frames.
 */
using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Rendering;
using Zephran.Game.Combatants;

namespace Zephran.Game.Tests.Combatants;

public class LookTests
{
    [Fact]
    public void TheShieldDomeFadesWithTheShieldAndFlaresOnAHit()
    {
        var domeObject = new GameObject("Dome");
        ModelRenderer dome = domeObject.AddComponent(new ModelRenderer { color = new Color(0.3f, 0.8f, 1f), transparent = true }) as ModelRenderer ?? throw new InvalidOperationException();
        using Arena a = new Arena { ShieldStart = 1f }.Add(domeObject).Start();
        a.With(() =>
        {
            // The display needs the arena's Ship, which is at hand once the arena has started, so
            // it is attached here and not when the dome is built.
            domeObject.AddComponent(new ShieldDisplay { ship = a.Ship, dome = dome, fullAlpha = 0.4f, flashTime = 0.25f, flashColor = new Color(1, 1, 1, 0.9f) });
            return 0;
        });
        a.Step(2);
        Assert.Equal(0.4f, dome.color.a, 3);
        a.With(() => { a.Ship.TakeDamage(0.5f); return 0; });
        a.Step();
        // The hit flashes towards the 0.9 alpha of the flash colour, so one frame later the dome
        // is more opaque than its full-shield 0.4.
        Assert.True(dome.color.a > 0.5f, $"no flare: alpha {dome.color.a}");
        a.RunSeconds(0.5f);
        // The 0.25 second flash is over by now, and half a shield leaves half the full alpha: 0.4
        // times 0.5 is 0.2.
        Assert.Equal(0.2f, dome.color.a, 3);
        // More damage than the remaining 0.5 empties the shield, and an empty shield hides the
        // dome altogether.
        a.With(() => { a.Ship.TakeDamage(1f); return 0; });
        a.RunSeconds(0.5f);
        Assert.False(dome.visible);
    }

    [Fact]
    public void AnEnemyVisiblyRearsUpWhileAttacking()
    {
        using Arena a = new Arena().Start();
        GameObject body = null!;
        ModelRenderer skin = null!;
        Animator anim = null!;
        a.With(() =>
        {
            var root = new GameObject("Enemy");
            anim = root.AddComponent<Animator>();
            anim.transitions = new[]
            {
                new Animator.Transition { from = "Any", trigger = "isAttacking", to = "Attacking" },
                new Animator.Transition { from = "Any", trigger = "isChasing", to = "Chasing" },
            };
            body = new GameObject("Model");
            skin = body.AddComponent(new ModelRenderer { color = Color.gray }) as ModelRenderer ?? throw new InvalidOperationException();
            body.AddComponent(new StatePose
            {
                animator = anim,
                tinted = skin,
                poses = new[]
                {
                    new StatePose.Pose { state = "Attacking", localScale = new Vector3(1.3f), tint = true, color = Color.red },
                    new StatePose.Pose { state = "Chasing", localEulerAngles = new Vector3(12, 0, 0) },
                },
            });
            // The model hangs under the root that carries the animator, so adding the root brings
            // both into the world.
            body.transform.SetParent(root.transform, false);
            Host.Current.World.Add(root);
            return 0;
        });
        a.Step();
        a.With(() => { anim.SetTrigger("isAttacking"); return 0; });
        a.RunSeconds(1f);
        Assert.Equal(1.3f, body.transform.localScale.X, 2);
        Assert.Equal(Color.red.r, skin.color.r, 2);
        a.With(() => { anim.SetTrigger("isChasing"); return 0; });
        a.RunSeconds(1f);
        // The chasing pose sets neither scale nor tint, so both must return to the model's own
        // values while the tilt of 12 degrees takes over.
        Assert.Equal(1f, body.transform.localScale.X, 2);
        Assert.Equal(Color.gray.r, skin.color.r, 2);
        Assert.True(VectorMath.Angle(Quaternion.Identity, body.transform.localRotation) > 10f);
    }
}
