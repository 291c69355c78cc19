/*
 * Checks the jagged line built by EffectRenderer.BuildBolt and the bytes produced by
 * WavFile.Encode. The bolt tests pass two ends, a seed and sometimes a jaggedness, then measure
 * how far each joint lies from the straight line between the ends. The sound test reads header
 * fields and samples back at fixed byte positions. The tests share no state, so they can run in
 * any order.
 */
using Zephran.Engine.Audio;
using Zephran.Desktop.Rendering;

namespace Zephran.Desktop.Tests;

public class EffectShapeTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 10f, 0f, 0f)]
    [InlineData(24.5f, 2.85f, 13f, 16.5f, 1.55f, 9.53f)]
    [InlineData(1f, 5f, 1f, 1f, 0f, 1f)] // straight down, where the usual up vector is useless
    public void BoltRunsFromEndToEndWithBoundedJags(float ax, float ay, float az, float bx, float by, float bz)
    {
        Vector3 a = new(ax, ay, az), b = new(bx, by, bz);
        var points = new List<Vector3>();
        EffectRenderer.BuildBolt(a, b, 42, points);
        Assert.Equal(a, points[0]);
        Assert.Equal(b, points[^1]);
        Assert.True(points.Count >= 7);
        float len = Vector3.Distance(a, b);
        // Dividing by the length needs two different ends; the zero-length bolt has its own test.
        Vector3 dir = (b - a) / len;
        bool jagged = false;
        foreach (Vector3 p in points)
        {
            // Taking away the part along dir leaves the sideways offset. From (0,0,0) to (10,0,0),
            // a joint at (4,0.3,0) is 0.3 off the line: under the limit of 0.9 and over the 0.05
            // that counts as jagged.
            Vector3 off = p - a - dir * Vector3.Dot(p - a, dir);
            Assert.True(off.Length() <= len * 0.09f, "a joint strays too far from the line");
            jagged |= off.Length() > len * 0.005f;
            Assert.False(float.IsNaN(p.X + p.Y + p.Z));
        }
        Assert.True(jagged, "the bolt should zigzag");

        var again = new List<Vector3>();
        EffectRenderer.BuildBolt(a, b, 42, again);
        Assert.Equal(points, again);
        // The same seed must repeat the bolt point for point, and a different seed must change it.
        EffectRenderer.BuildBolt(a, b, 43, again);
        Assert.NotEqual(points, again);
    }

    [Fact]
    public void ALaserBeamsLowJaggednessKeepsItNearlyStraight()
    {
        Vector3 a = new(16.5f, 0.5f, 9.5f), b = new(20f, 0.3f, 12f);
        var points = new List<Vector3>();
        EffectRenderer.BuildBolt(a, b, 42, points, 0.06f);
        float len = Vector3.Distance(a, b);
        Vector3 dir = (b - a) / len;
        // The bound shrinks with the jaggedness: the length here is about 4.31, so a joint may
        // stray about 0.018, and 1e-4 absorbs float rounding.
        foreach (Vector3 p in points)
            Assert.True((p - a - dir * Vector3.Dot(p - a, dir)).Length() <= len * 0.07f * 0.06f + 1e-4f);
        Assert.Equal(b, points[^1]);
    }

    [Fact]
    public void ZeroLengthBoltIsJustItsEnds()
    {
        var points = new List<Vector3>();
        EffectRenderer.BuildBolt(Vector3.One, Vector3.One, 1, points);
        Assert.Equal(new[] { Vector3.One, Vector3.One }, points);
    }

    [Fact]
    public void WavHeaderDescribesMono16BitPcmAndClampsSamples()
    {
        // Four samples of two bytes follow a 44-byte header, so sample i starts at 44 + 2 * i:
        // byte 46 holds the 1 and byte 50 the 2. The size at byte 4 leaves out the first 8 bytes,
        // giving 44 of 52.
        byte[] wav = WavFile.Encode(new[] { 0f, 1f, -1f, 2f }, 22050);
        Assert.Equal(44 + 8, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(wav.Length - 8, BitConverter.ToInt32(wav, 4));
        Assert.Equal((short)1, BitConverter.ToInt16(wav, 22));     // channels
        Assert.Equal(22050, BitConverter.ToInt32(wav, 24));
        Assert.Equal((short)16, BitConverter.ToInt16(wav, 34));
        Assert.Equal(8, BitConverter.ToInt32(wav, 40));
        Assert.Equal(short.MaxValue, BitConverter.ToInt16(wav, 46));
        Assert.Equal(short.MaxValue, BitConverter.ToInt16(wav, 50)); // 2 is clamped to full scale
    }
}
