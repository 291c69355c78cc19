/*
 * Walks hex rings of several radii from different starting sides and checks that the cells form
 * one closed loop at the right distance.
 */
using Zephran.Game.Board;

namespace Zephran.Game.Tests.Board;

public class HexRingsTests
{
    [Theory]
    [InlineData(1, 0)]
    [InlineData(1, 3)]
    [InlineData(4, 1)]
    [InlineData(11, 0)]
    [InlineData(11, 5)]
    public void RingFromAnySideVisitsEveryCellOfTheRingOnceInOneUnbrokenWalk(int r, int firstSide)
    {
        var cells = HexRings.Ring(r, firstSide).ToList();

        // A ring of radius r has 6r cells, so 24 for r = 4. Together with the distinctness check
        // this rules out both gaps and repeats.
        Assert.Equal(6 * r, cells.Count);
        Assert.Equal(cells.Count, cells.Distinct().Count());
        Assert.All(cells, c => Assert.Equal(r, HexRings.Distance(c.Di, c.Dj)));
        for (int k = 1; k < cells.Count; k++)
            Assert.Equal(1, HexRings.Distance(cells[k].Di - cells[k - 1].Di, cells[k].Dj - cells[k - 1].Dj));
        // Closing the loop: the last cell sits next to the first.
        Assert.Equal(1, HexRings.Distance(cells[0].Di - cells[^1].Di, cells[0].Dj - cells[^1].Dj));
    }
}
