/*
 * Checks where the craft's model looks and which mood its animator is given. With no enemy about
 * it turns to the camera and is scared; otherwise it faces the nearest enemy and is normal. The
 * tests let some time pass, then compare the model's forward vector with the expected unit
 * direction by dot product, which gives the cosine of the angle between them.
 */
using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Engine.Rendering;
using Zephran.Game.Tests.Support;

namespace Zephran.Game.Tests.Pathfinding;

public class PlayerLookTests
{
    private static Vector3 Facing(HeadlessHost h) => h.Find("Zephran/Model").transform.forward;

    /// <summary>From the model to the camera's ground point.</summary>
    private static Vector3 TowardTheCamera(HeadlessHost h)
    {
        Vector3 model = h.Find("Zephran/Model").transform.position;
        Vector3 cam = h.Find("Main Camera").transform.position;
        // Only the camera's height is dropped, so the direction slopes when the model is not at
        // height 0. FlatDirection ignores both heights and stays level.
        return Vector3.Normalize(new Vector3(cam.X, 0, cam.Z) - model);
    }

    private static Vector3 FlatDirection(Vector3 from, Vector3 to) => Vector3.Normalize(new Vector3(to.X - from.X, 0, to.Z - from.Z));

    [Fact]
    public void AloneAndAtRest_TheModelTurnsToTheCameraAndLooksScared()
    {
        using HeadlessHost h = CraftScene.Host(CraftScene.Craft((16, 8)));
        // The turn takes time, so three seconds are allowed for it to settle. A dot product above
        // 0.999 means within about 2.6 degrees.
        h.RunSeconds(3f);
        Vector3 expected = TowardTheCamera(h);
        Assert.True(Vector3.Dot(Facing(h), expected) > 0.999f);
        Animator anim = h.Get<Animator>("Zephran/Model");
        Assert.True(anim.IsTriggerSet("isScared"));
        Assert.False(anim.IsTriggerSet("isNormal"));
    }

    [Fact]
    public void TheNearestEnemyIsFaced_AndTheMoodIsNormal()
    {
        static GameObject Enemy(string name, Vector3 p)
        {
            var e = new GameObject(name) { tag = "Enemy" };
            e.transform.position = p;
            return e;
        }
        using HeadlessHost h = CraftScene.Host(CraftScene.Craft((16, 8)),
            Enemy("Far", new Vector3(30, 0.6f, 7)), Enemy("Near", new Vector3(14, 0.6f, 12)));
        h.RunSeconds(3f);
        Vector3 model = h.Find("Zephran/Model").transform.position;
        Assert.True(Vector3.Dot(Facing(h), FlatDirection(model, new Vector3(14, 0.6f, 12))) > 0.999f);
        Animator anim = h.Get<Animator>("Zephran/Model");
        Assert.True(anim.IsTriggerSet("isNormal"));
        Assert.False(anim.IsTriggerSet("isScared"));

        // The root itself never turns.
        Assert.Equal(Quaternion.Identity, h.Find("Zephran").transform.rotation);
    }

    [Fact]
    public void TheTurnIsGradual()
    {
        using HeadlessHost h = CraftScene.Host(CraftScene.Craft((16, 8)));
        h.Step(2);
        Vector3 expected = TowardTheCamera(h);
        // It started facing +z; the camera's ground point is behind it (−z), so after two frames it is still far off.
        Assert.True(Vector3.Dot(Facing(h), expected) < 0.5f);
    }
}
