/*
 * Checks trigger events, ray casts, sphere overlaps, camera rays and rounding, mostly on small
 * scenes of spheres loaded into a headless host. Trigger events are looked for after whole steps.
 * Queries run inside h.With and must already see colliders that were added, moved, resized or
 * switched off just before, with no step between. The crowd test goes furthest: it keeps its own
 * list of what should be found and compares it with the overlap after every change.
 */
using System.Numerics;
using Zephran.Engine.Physics;
using Zephran.Engine.Rendering;

namespace Zephran.Engine.Tests;

public class PhysicsTests
{
    /// <summary>
    /// Keeps the other collider's name for each event, so each side of a contact has its own record
    /// and a repeated event shows as an extra entry.
    /// </summary>
    private sealed class TriggerLog : Component
    {
        public readonly List<string> events = new();
        public override void OnTriggerEnter(Collider other) => events.Add("enter " + other.name);
        public override void OnTriggerExit(Collider other) => events.Add("leave " + other.name);
    }

    /// <summary>
    /// Layer and position are set before the object is handed back, so a ball given to
    /// TestScene.Load starts in its place and not at the origin.
    /// </summary>
    private static GameObject Ball(string name, Vector3 at, float radius = 0.5f, bool trigger = false, int layer = 0)
    {
        GameObject o = TestScene.Object(name, new SphereCollider { radius = radius, isTrigger = trigger });
        o.layer = layer;
        o.transform.position = at;
        return o;
    }

    [Fact]
    public void TriggerEnterAndLeaveReachBothObjectsOnceEach()
    {
        GameObject zone = Ball("Zone", Vector3.Zero, 1f, trigger: true);
        var zoneLog = (TriggerLog)zone.AddComponent(new TriggerLog());
        var mover = TestScene.Object("Mover", new BoxCollider(), new TriggerLog());
        mover.transform.position = new Vector3(5, 0, 0);
        using Hosting.HeadlessHost h = TestScene.Load(zone, mover);
        TriggerLog moverLog = mover.GetComponent<TriggerLog>()!;
        h.Step(2);
        Assert.Empty(zoneLog.events);

        // The mover's position is 0.8 from the zone's centre, inside its radius of 1. The five
        // steps that follow give a repeated enter the chance to show; each log must still hold a
        // single entry.
        mover.transform.position = new Vector3(0.8f, 0, 0);
        h.Step(5);
        Assert.Equal(new[] { "enter Mover" }, zoneLog.events);
        Assert.Equal(new[] { "enter Zone" }, moverLog.events);

        mover.transform.position = new Vector3(5, 0, 0);
        h.Step(5);
        Assert.Equal(new[] { "enter Mover", "leave Mover" }, zoneLog.events);
        Assert.Equal(new[] { "enter Zone", "leave Zone" }, moverLog.events);
    }

    [Fact]
    public void ARayCastFindsTheNearestHit_SkippingTriggersUnlessAskedAndHonouringLengthAndMask()
    {
        using Hosting.HeadlessHost h = TestScene.Load(
            Ball("Trigger", new Vector3(0, 0, 3), trigger: true),
            Ball("Far", new Vector3(0, 0, 10)),
            Ball("Near", new Vector3(0, 0, 5), layer: 9));
        var ray = new Ray(Vector3.Zero, VectorMath.Forward);
        h.With(() =>
        {
            Assert.True(Physics.Physics.Raycast(ray, out RaycastHit hit));
            // Far was made before Near, so the answer must depend on distance and not on creation
            // order. Near's centre is at 5 with radius 0.5, which puts the hit at 4.5 and the
            // normal back towards the ray's origin.
            Assert.Equal("Near", hit.collider.name);
            Assert.Equal(4.5f, hit.distance, 3);
            Assert.Equal(new Vector3(0, 0, 4.5f), hit.point);
            Assert.True(Vector3.Distance(new Vector3(0, 0, -1), hit.normal) < 1e-4f);

            // With triggers asked for, the ball at 3 wins, as its surface at 2.5 is nearer than
            // 4.5.
            Assert.True(Physics.Physics.Raycast(ray, out hit, includeTriggers: true));
            Assert.Equal("Trigger", hit.collider.name);

            // The nearest solid surface is at 4.5, just past the limit of 4.
            Assert.False(Physics.Physics.Raycast(ray, out _, maxDistance: 4f));
            // The mask has every bit but 9, so Near is passed over and Far is hit behind it.
            Assert.True(Physics.Physics.Raycast(ray, out hit, layerMask: ~(1 << 9)));
            Assert.Equal("Far", hit.collider.name);
        });
    }

    [Fact]
    public void SphereOverlapHonoursLayerMasks_AndSeesCollidersMadeEarlierInTheFrame()
    {
        using Hosting.HeadlessHost h = TestScene.Load(
            Ball("Ground", new Vector3(0, -1, 0), layer: 8),
            Ball("Enemy", new Vector3(1, 0, 0), layer: 13),
            Ball("Distant", new Vector3(20, 0, 0), layer: 13));
        h.With(() =>
        {
            // Sorted by name because this test is about which colliders are found, not their
            // order.
            string[] Names(Collider[] cs) => cs.Select(c => c.name).OrderBy(n => n).ToArray();
            // Both centres lie 1 from the origin and the balls have radius 0.5, so they reach into
            // the query sphere; Distant, at 20, does not.
            Assert.Equal(new[] { "Enemy", "Ground" }, Names(Physics.Physics.OverlapSphere(Vector3.Zero, 1f)));
            Assert.Equal(new[] { "Enemy" }, Names(Physics.Physics.OverlapSphere(Vector3.Zero, 1f, 1 << 13)));
            Assert.False(Physics.Physics.CheckSphere(Vector3.Zero, 1f, 1 << 4));
            Assert.True(Physics.Physics.CheckSphere(Vector3.Zero, 1f, LayerMask.FromLayers(8)));

            h.World.Add(Ball("Fresh", new Vector3(-1, 0, 0), layer: 4));
            // Layer 4 was empty a moment ago. The new ball must be found in the same call, before
            // any step has run.
            Assert.True(Physics.Physics.CheckSphere(Vector3.Zero, 1f, 1 << 4));
            // A move must count at once as well, or the old place would still answer.
            h.World.Objects.First(o => o.name == "Enemy").transform.position = new Vector3(30, 0, 0);
            Assert.Empty(Physics.Physics.OverlapSphere(Vector3.Zero, 1f, 1 << 13));
        });
    }

    // A handful, and a crowd that spans several of a cell's chunks, which are handed back and taken again as it
    // thins out and packs in.
    [Theory]
    [InlineData(20, 400)]
    [InlineData(700, 6000)]
    public void ACrowdMovingInAndOutOfOneCell_IsFoundOnceEach_InTheOrderItCameIn_AndNeverWhereItLeft(int count, int steps)
    {
        // Balls in one grid cell; a seeded walk sends them away and back, switches some off and on, and after every
        // step the overlap at home must list exactly those at home, in the order they arrived.
        Vector3 home = new(0.5f, 0, 0.5f), away = new(9.5f, 0, 9.5f);
        GameObject[] balls = Enumerable.Range(0, count).Select(i => Ball($"B{i}", home, radius: 0.1f)).ToArray();
        using Hosting.HeadlessHost h = TestScene.Load(balls);
        // The expected answer, in order of arrival. Each branch below must change it in the same
        // way as it changes the scene, or the comparison fails at that step.
        var atHome = balls.Select(b => b.name).ToList();
        // The fixed start makes the walk the same on every run, so a failing step number can be
        // reproduced. It must not be zero, since the shifts and exclusive-ors would then give zero
        // for ever.
        uint seed = 2463534242;
        h.With(() =>
        {
            for (int step = 0; step < steps; step++)
            {
                seed ^= seed << 13;
                seed ^= seed >> 17;
                seed ^= seed << 5;
                GameObject b = balls[seed % (uint)count];
                bool there = atHome.Contains(b.name);
                // Only an active ball can be switched off here. One that is already off falls to
                // the next branch whatever the number drawn, so it comes back the next time it is
                // picked.
                if (seed % 7 == 0 && b.activeSelf)
                {
                    b.SetActive(false);
                    atHome.Remove(b.name);
                }
                else if (!b.activeSelf)
                {
                    b.SetActive(true);
                    // A ball keeps its position while off, so it rejoins the list only if it was
                    // at home, and then at the end. Exact comparison works because between steps a
                    // ball stands at exactly home or away.
                    if (b.transform.position == home) atHome.Add(b.name);
                }
                else if (there && seed % 3 == 0)
                {
                    // A small step inside the cell takes the ball out of its place and back in at the end.
                    b.transform.position = home + new Vector3(0.01f * (step % 5), 0, 0);
                    b.transform.position = home;
                    // The ball goes to the end of the expected order. That holds even when step %
                    // 5 is 0 and the offset is zero, so setting the same position again counts as
                    // leaving and coming back.
                    atHome.Remove(b.name);
                    atHome.Add(b.name);
                }
                else
                {
                    b.transform.position = there ? away : home;
                    if (there) atHome.Remove(b.name);
                    else atHome.Add(b.name);
                }
                // Not sorted, unlike in the test above, because the order of the results is part
                // of what is checked.
                string[] found = Physics.Physics.OverlapSphere(home, 0.5f).Select(c => c.name).ToArray();
                Assert.True(atHome.SequenceEqual(found), $"step {step}: found {string.Join(" ", found)}, expected {string.Join(" ", atHome)}");
            }
        });
    }

    [Fact]
    public void AColliderThatGrowsInPlaceIsFoundWhereItNowReaches()
    {
        GameObject ball = Ball("Ball", Vector3.Zero);
        using Hosting.HeadlessHost h = TestScene.Load(ball);
        h.With(() =>
        {
            Assert.False(Physics.Physics.CheckSphere(new Vector3(9, 0, 0), 0.5f));
            // Only the radius changes and the transform stays put, so the collider must be filed
            // anew without a move to prompt it.
            ball.GetComponent<SphereCollider>()!.radius = 9f;
            Assert.True(Physics.Physics.CheckSphere(new Vector3(9, 0, 0), 0.5f));
            // The ray falls at x = 8.5, inside the new radius of 9 but far outside the old 0.5, so
            // ray casts must see the growth too.
            Assert.True(Physics.Physics.Raycast(new Vector3(8.5f, 20, 0), new Vector3(0, -1, 0), out _));
        });
    }

    [Fact]
    public void AScreenPointBecomesARayThroughTheCamera()
    {
        var camObject = TestScene.Object("Camera", new Camera { fieldOfView = 60 });
        camObject.tag = "MainCamera";
        camObject.transform.position = new Vector3(0, 10, 0);
        camObject.transform.rotation = VectorMath.Euler(90, 0, 0); // straight down, screen top towards +z
        GameObject target = Ball("Target", new Vector3(3, 0, 2));
        using Hosting.HeadlessHost h = TestScene.Load(camObject, target);
        h.With(() =>
        {
            Camera cam = Camera.main!;
            // The middle of the screen, which puts the full size at 960 by 640. Screen y grows
            // downwards, so y = 0 below is the top edge.
            Ray centre = cam.ScreenPointToRay(new Vector2(480, 320));
            Assert.True(Vector3.Distance(new Vector3(0, -1, 0), centre.direction) < 1e-5f);
            Ray top = cam.ScreenPointToRay(new Vector2(480, 0));
            // The top edge is half of the 60 degree field away from straight down, and the sine of
            // 30 degrees is 0.5.
            Assert.True(top.direction.Z > 0.4f);

            Vector3 screen = cam.WorldToScreenPoint(target.transform.position);
            // Z is the depth along the view, the camera's height of 10, and not the straight
            // distance to the target, which is about 10.6.
            Assert.Equal(10f, screen.Z, 3);
            Assert.True(screen.X > 480 && screen.Y < 320, "right of and above the centre");
            // The way there and back: the point the target was projected to must give a ray that
            // hits the target.
            Assert.True(Physics.Physics.Raycast(cam.ScreenPointToRay(new Vector2(screen.X, screen.Y)), out RaycastHit hit));
            Assert.Same(target, hit.collider.gameObject);

            // A camera drawing into the right half of the screen aims its centre at that half's centre.
            cam.rect = new Rect(0.5f, 0, 0.5f, 1);
            // The right half runs from 480 to 960, so its centre is at x = 720.
            Assert.True(Vector3.Distance(new Vector3(0, -1, 0), cam.ScreenPointToRay(new Vector2(720, 320)).direction) < 1e-5f);
        });
        h.TapWorld(target.transform.position);
    }

    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(2.49f, 2)]
    [InlineData(2.51f, 3)]
    public void RoundingSendsExactHalvesToTheEvenNeighbour(float value, int expected)
    {
        // Halves such as 2.5 are exact in binary, so they are true ties: 2.5 goes to 2 and 3.5 to
        // 4. The cases 2.49 and 2.51 show that other values go to the nearest whole number.
        Assert.Equal(expected, Mathf.RoundToInt(value));
        Assert.Equal(expected, (int)Mathf.Round(value));
    }
}
