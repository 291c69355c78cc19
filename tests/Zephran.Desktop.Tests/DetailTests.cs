using Zephran.Desktop.Rendering;

namespace Zephran.Desktop.Tests;

public class DetailTests
{
    private const float Error = Detail.EdgedError;

    private static float Limit(int level) => Detail.MaxRadius(level, Error);

    [Theory]
    // A part seen for the first time gets the coarsest cut its size allows, never finer than its floor.
    [InlineData(-1, 1000f, 0, 0)]
    [InlineData(-1, 1000f, Shapes.Coarse, Shapes.Coarse)]
    [InlineData(-1, 1f, 0, Shapes.Levels - 1)]
    [InlineData(-1, float.NaN, 0, 0)]
    [InlineData(-1, float.PositiveInfinity, Shapes.Coarse, Shapes.Coarse)]
    // Drawn before at a cut that is now too coarse: finer at once.
    [InlineData(Shapes.Levels - 1, 1000f, Shapes.Coarse, Shapes.Coarse)]
    // A floor above the cut drawn before (the part grew in the world) wins.
    [InlineData(0, 1f, Shapes.Coarse, Shapes.Levels - 1)]
    public void ThePartGetsTheCoarsestCutThatFits(int current, float radius, int finest, int expected) =>
        Assert.Equal(expected, Detail.Choose(current, radius, finest, Error));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void NearALimitThePartKeepsItsCut(int level)
    {
        float limit = Limit(level);
        // Just above the limit it is finer; shrinking to just under, it stays there until it is well inside.
        int l = Detail.Choose(-1, limit * 1.01f, 0, Error);
        Assert.Equal(level - 1, l);
        l = Detail.Choose(l, limit * 0.99f, 0, Error);
        Assert.Equal(level - 1, l);
        l = Detail.Choose(l, limit * Detail.Hysteresis * 0.99f, 0, Error);
        Assert.Equal(level, l);
        // Growing back inside the band it keeps the coarser cut; past the limit it goes finer again.
        l = Detail.Choose(l, limit * 0.99f, 0, Error);
        Assert.Equal(level, l);
        Assert.Equal(level - 1, Detail.Choose(l, limit * 1.01f, 0, Error));
    }

    [Fact]
    public void APartBobbingAcrossALimitChangesCutOnce()
    {
        float limit = Limit(2);
        int level = -1, changes = 0;
        for (int frame = 0; frame < 600; frame++)
        {
            // Walking away slowly while it bobs by ±4 %, as an enemy does in its chasing pose.
            float radius = limit * (1.1f - frame * 0.0004f) * (1f + 0.04f * MathF.Sin(frame * 0.6f));
            int next = Detail.Choose(level, radius, 0, Error);
            if (level >= 0 && next != level) changes++;
            level = next;
        }
        Assert.Equal(2, level);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void AtEachLimitTheOutlineIsWithinItsErrorOfTheCircle()
    {
        for (int level = 1; level < Shapes.Levels; level++)
        {
            // The middle of a straight edge of an inscribed polygon lies r·(1 − cos(π/n)) inside the circle.
            float r = Limit(level);
            Assert.Equal(Error, r * (1f - MathF.Cos(MathF.PI / Shapes.RoundSegments(level))), 3);
        }
        Assert.True(Detail.RoundedError > Detail.EdgedError);
    }

    [Theory]
    // A spark a few pixels across is a diamond, a glow a little larger a hexagon; anything larger, or not sized at
    // all (behind the eye, no camera height), keeps the finest cut.
    [InlineData(2f, 4)]
    [InlineData(3.4f, 4)]
    [InlineData(3.5f, 6)]
    [InlineData(7.4f, 6)]
    [InlineData(7.5f, 8)]
    [InlineData(400f, 8)]
    [InlineData(float.PositiveInfinity, 8)]
    [InlineData(float.NaN, 8)]
    public void ADiscGetsTheFewestSidesThatKeepItsRimTrue(float radius, int sides)
    {
        int cut = SparkMesh.CutFor(radius);
        Assert.Equal(sides, SparkMesh.SideCounts[cut]);
        // and the rim of that cut is within a pixel of the circle wherever it could be checked
        if (float.IsFinite(radius) && cut > 0)
            Assert.True(radius * (1f - MathF.Cos(MathF.PI / sides)) <= Detail.RoundedError);
    }
}
