/*
 * Builds enemy objects in code for the combat tests, with the parts and default values an enemy
 * needs. Make assembles the object and its children, fills in the enemy component, lets the caller
 * adjust it and only then attaches it. Effect supplies the particle object used when an enemy
 * dies.
 */
using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Audio;
using Zephran.Engine.Physics;
using Zephran.Engine.Rendering;
using Zephran.Engine.UI;
using Zephran.Game.Combatants;

namespace Zephran.Game.Tests.Combatants;

/// <summary>Enemy objects as a template would hold them: tag, collider, body, health bar, look child, effects.</summary>
internal static class EnemyKit
{
    public static GameObject Effect(string name, float lifetime = 0.5f)
    {
        var fx = new GameObject(name);
        fx.AddComponent(new ParticleSystem { startLifetime = lifetime, playOnAwake = true });
        return fx;
    }

    public static GameObject Make<T>(Vector3 position, Action<T>? configure = null, string name = "Enemy") where T : Enemy, new()
    {
        var o = new GameObject(name) { tag = "Enemy", layer = 13 };
        o.transform.position = position;
        o.AddComponent(new SphereCollider { radius = 0.4f });
        // The look component and the model sit on a child, so the body can turn while the enemy's
        // root keeps its own rotation. Tests find this child by its name.
        var body = new GameObject("Body");
        body.AddComponent(new ModelRenderer { shape = MeshShape.Sphere, color = new Color(0.8f, 0.3f, 0.2f) });
        body.AddComponent<Animator>();
        body.AddComponent<EnemyLook>();
        body.transform.SetParent(o.transform, false);
        var barObject = new GameObject("Health Bar");
        WorldBar bar = barObject.AddComponent<WorldBar>();
        barObject.transform.SetParent(o.transform, false);
        var enemy = new T
        {
            startingHealth = 5f,
            speed = 2f,
            timeBetweenAttacks = 2f,
            healthBar = bar,
            deathEffect = Effect("Death Effect"),
            enemyDieAudio = Arena.Clip("enemy-die"),
        };
        // The caller's changes come after the defaults, so they win, and before the component is
        // attached, so it joins the object fully configured.
        configure?.Invoke(enemy);
        o.AddComponent(enemy);
        return o;
    }
}
