/*
 * Records the strikes on a test enemy: both damage entry points append the amount and the current
 * game time to one list, so a test can count hits, compare their strength and check when they
 * landed.
 */
using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Physics;
using Zephran.Engine.Rendering;
using Zephran.Game.Combatants;
using Zephran.Game.Weapons;

namespace Zephran.Game.Tests.Weapons;

/// <summary>A target that only writes down what hit it and when.</summary>
internal sealed class HitRecorder : Component, IDamageable
{
    public readonly List<(float Damage, float At)> Hits = new();

    public void TakeHit(float damage, Vector3 hitPoint, Vector3 hitDirection) => Hits.Add((damage, Time.time));

    public void TakeDamage(float damage) => Hits.Add((damage, Time.time));

    /// <summary>
    /// The object is returned unplaced, so the caller must add it to an arena.
    /// </summary>
    public static GameObject At(Vector3 position, string name)
    {
        var o = new GameObject(name) { tag = "Enemy", layer = 13 };
        o.transform.position = position;
        o.AddComponent(new SphereCollider { radius = 0.3f });
        o.AddComponent<HitRecorder>();
        return o;
    }
}
