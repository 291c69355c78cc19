/*
 * Checks the parts of the Demo scene that go beyond a single button: the hex board's geometry, its
 * distance rule, the repeating lightning bolt and the extra widgets. Each scene test loads its own
 * host, so presses and elapsed time never carry over from one to another. The distance test needs
 * no scene, since it calls a static method with plain offsets.
 */
using System.Numerics;
using Zephran.Engine;
using Zephran.Engine.Hosting;
using Zephran.Engine.Rendering;
using Zephran.Engine.UI;
using Zephran.Game.Demo;
using Zephran.Game.Tests.Support;

namespace Zephran.Game.Tests.Engine;

public class DemoShowcaseTests
{
    private static HeadlessHost LoadDemo() => ContentScene.Load("Demo");

    [Fact]
    public void BoardHasATileOnEveryCellAtTheBoardGeometry()
    {
        using HeadlessHost h = LoadDemo();
        DemoBoard board = h.Get<DemoBoard>("Board");
        Assert.Equal(23 * 23, board.tiles.Count);
        // The top faces must lie at y = 0, so each tile's height is added to its position before
        // comparing.
        var tops = board.tiles.Select(t => t.transform.position + new Vector3(0, board.tileHeight, 0)).ToList();
        Assert.Contains(tops, p => Vector3.Distance(p, new Vector3(0, 0, 0)) < 1e-4f);
        // The far corner is cell (22, 22). Each row shifts x by half a cell, so x = 22 + 11 = 33
        // and z = 0.8662 × 22 ≈ 19.06.
        Assert.Contains(tops, p => Vector3.Distance(p, new Vector3(22 + 0.5f * 22, 0, 0.8662f * 22)) < 1e-4f);
        Assert.Contains(tops, p => Vector3.Distance(p, new Vector3(11 + 0.5f * 11, 0, 0.8662f * 11)) < 1e-4f);
        // Every tile is a static hex prism, so the renderer can batch the whole board.
        Assert.All(board.tiles, t =>
        {
            ModelRenderer r = t.GetComponent<ModelRenderer>()!;
            Assert.True(r.isStatic);
            Assert.Equal(MeshShape.HexPrism, r.shape);
        });
    }

    /// <summary>
    /// Offsets of opposite sign share diagonal steps, so (2, -1) costs max(2, 1) = 2, while offsets
    /// of equal sign add up, so (3, 3) costs 6.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 1)]
    [InlineData(1, -1, 1)]
    [InlineData(-1, 1, 1)]
    [InlineData(2, -1, 2)]
    [InlineData(3, 3, 6)]
    [InlineData(-4, 2, 4)]
    public void HexDistanceCountsStepsOnTheSlantedGrid(int di, int dj, int expected) =>
        Assert.Equal(expected, DemoBoard.HexDistance(di, dj));

    [Fact]
    public void BoltFiresRepeatedlyBetweenThePylonAndTheCore()
    {
        using HeadlessHost h = LoadDemo();
        LightningBoltEffect bolt = h.Get<LightningBoltEffect>("Bolt");
        h.RunSeconds(2.0f);
        Assert.InRange(bolt.TriggerCount, 3, 5);
        Assert.NotEmpty(bolt.Bolts);
        LightningBoltEffect.Bolt last = bolt.Bolts[^1];
        Assert.Equal(h.Find("Pillar/Tip").transform.position, last.From);
        Assert.Equal(h.Find("Ball").transform.position, last.To);
        Assert.NotEmpty(h.Get<ParticleSystem>("Sparks").Particles);
    }

    [Fact]
    public void PressLightsTheExtrasAndResetPutsThemBack()
    {
        using HeadlessHost h = LoadDemo();
        h.TapUI("Canvas/Panel/Press Button");
        h.TapUI("Canvas/Panel/Press Button");
        // One press fills a quarter, so two presses give 0.5.
        Assert.Equal(0.5f, h.Get<WorldBar>("Ball").fillAmount, 3);
        Assert.Equal(2, h.Get<SegmentedProgressBar>("Canvas/Widgets/Segments").filledSegments);
        Assert.Equal(2, h.Get<ProgressGroup>("Canvas/Widgets/Stars").achieved); // 1.5 rounds to even
        Assert.Equal("Charged", h.Get<Animator>("Ball").CurrentState);

        h.TapUI("Canvas/Panel/Reset Button");
        Assert.Equal(0f, h.Get<WorldBar>("Ball").fillAmount);
        Assert.Equal(0, h.Get<ProgressGroup>("Canvas/Widgets/Stars").achieved);
        Assert.Equal("Idle", h.Get<Animator>("Ball").CurrentState);
    }
}
