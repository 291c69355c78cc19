/*
 * Checks when debug shapes are kept, first through a host whose component draws on each update,
 * then on a bare DebugDrawList.
 */
using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Engine.Rendering;

namespace Zephran.Engine.Tests;

public class DebugDrawTests
{
    private sealed class Painter : Component
    {
        public override void Update()
        {
            if (!DebugDraw.Enabled) return;
            DebugDraw.Cube(transform.position, Vector3.One, Color.red);
            // Three points make two segments, the two lines the test counts later.
            DebugDraw.Polyline(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, Color.green);
        }
    }

    [Fact]
    public void Shapes_are_collected_only_while_enabled_and_each_step_starts_empty()
    {
        using var host = new HeadlessHost(new InlineSceneSource().Add("s", () =>
        {
            var g = new GameObject("p");
            g.AddComponent<Painter>();
            return new[] { g };
        }));
        host.LoadScene("s");
        host.Step(2);
        // Painter returns early while drawing is off, so this covers the guard in the component;
        // the second test covers the list's own.
        Assert.Empty(host.Game.DebugDraw.Cubes);

        host.Game.DebugDraw.Enabled = true;
        host.Step(3);
        // Three steps ran, but only the last step's shapes are kept for drawing.
        Assert.Single(host.Game.DebugDraw.Cubes);
        Assert.Equal(2, host.Game.DebugDraw.Lines.Count);

        host.Game.DebugDraw.Enabled = false;
        host.Step();
        // Nothing is drawn in this step, so the lines of the step before must be cleared even
        // while disabled.
        Assert.Empty(host.Game.DebugDraw.Lines);
    }

    [Fact]
    public void Direct_calls_while_disabled_are_ignored()
    {
        var list = new DebugDrawList();
        list.Line(Vector3.Zero, Vector3.One, Color.white);
        Assert.Empty(list.Lines);
        list.Enabled = true;
        // Five calls against a capacity of 2: the last three are dropped without an exception.
        list.Capacity = 2;
        for (int i = 0; i < 5; i++) list.Line(Vector3.Zero, Vector3.One, Color.white);
        Assert.Equal(2, list.Lines.Count);
    }
}
