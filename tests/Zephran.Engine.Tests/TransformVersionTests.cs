using System.Numerics;

namespace Zephran.Engine.Tests;

/// <summary>A transform's version is what caches of world positions (the physics grid, the renderer's static batch)
/// trust: it must change whenever the transform or anything above it moved or was re-parented, and never come back to
/// a value it had, or a cache would keep a stale place.</summary>
public class TransformVersionTests
{
    [Theory]
    [InlineData(2463534242u)]
    [InlineData(88172645u)]
    [InlineData(12345u)]
    public void EveryMoveOrReparentingChangesTheVersionOfItsSubtree_AndVersionsOnlyGrow(uint seed)
    {
        Transform[] all = Enumerable.Range(0, 7).Select(i => new GameObject($"N{i}").transform).ToArray();
        for (int i = 1; i < all.Length; i++) all[i].SetParent(all[(i - 1) / 2], false);
        // Run up an uneven history first, so that parents' counts differ widely when things change hands.
        for (int i = 0; i < all.Length; i++)
            for (int k = 0; k < i * 5; k++) all[i].localPosition += Vector3.UnitX;
        var before = new int[all.Length];
        for (int step = 0; step < 400; step++)
        {
            for (int i = 0; i < all.Length; i++) before[i] = all[i].Version;
            seed ^= seed << 13;
            seed ^= seed >> 17;
            seed ^= seed << 5;
            Transform t = all[seed % (uint)all.Length];
            switch (seed / 7 % 4)
            {
                case 0:
                    Transform p = all[seed / 31 % (uint)all.Length];
                    Transform? under = p.IsChildOf(t) ? null : p;
                    if (ReferenceEquals(under, t.parent)) continue; // nothing changes hands
                    t.SetParent(under, seed % 2 == 0);
                    break;
                case 1: t.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, step); break;
                case 2: t.localScale = new Vector3(1 + step % 3); break;
                default: t.position += Vector3.UnitZ; break;
            }
            for (int i = 0; i < all.Length; i++)
            {
                if (all[i].IsChildOf(t)) Assert.True(all[i].Version > before[i], $"step {step}: {all[i].name} under {t.name} kept version {before[i]}");
                else Assert.True(all[i].Version >= before[i], $"step {step}: {all[i].name} went back from {before[i]} to {all[i].Version}");
            }
        }
    }
}
