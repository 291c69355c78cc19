using System.Numerics;
using Zephran.Game.Pathfinding;

namespace Zephran.Game.Tests.Pathfinding;

public class WaitingRequestsTests
{
    // Seeds for a walk of arrivals, repeated questions and departures long enough to wrap the ring and grow it while
    // it is wrapped; the line must come out exactly as a plain list of (mover, latest question) would.
    [Theory]
    [InlineData(2463534242u)]
    [InlineData(88172645u)]
    [InlineData(12345u)]
    public void TheLineKeepsArrivalOrder_OneQuestionPerMover_TheLatest(uint seed)
    {
        var movers = new Action<Vector3[], bool>[300];
        var heard = new int[movers.Length];
        for (int i = 0; i < movers.Length; i++)
        {
            int mover = i; // a callback of its own for each mover
            movers[i] = (_, _) => heard[mover]++;
        }
        var line = new WaitingRequests();
        var model = new List<(int Mover, float Question, bool Ignore)>();
        for (int step = 0; step < 5000; step++)
        {
            seed ^= seed << 13;
            seed ^= seed >> 17;
            seed ^= seed << 5;
            // Arrivals outpace departures for the first half, so the line grows past its first size; then it drains.
            bool arrive = model.Count == 0 || seed % 10 < (step < 2500 ? 7u : 3u);
            if (arrive)
            {
                int mover = (int)(seed / 10 % (uint)movers.Length);
                bool ignore = seed % 3 == 0;
                line.Enqueue(new PathRequest(new Vector3(step, 0, 0), Vector3.Zero, movers[mover]), ignore);
                int at = model.FindIndex(w => w.Mover == mover);
                if (at >= 0) model[at] = (mover, step, ignore);
                else model.Add((mover, step, ignore));
            }
            else
            {
                line.Dequeue(out PathRequest got, out bool gotIgnore);
                (int mover, float question, bool ignore) = model[0];
                model.RemoveAt(0);
                Assert.Same(movers[mover], got.callback);
                Assert.Equal(question, got.pathStart.X);
                Assert.Equal(ignore, gotIgnore);
            }
            Assert.Equal(model.Count, line.Count);
        }
        while (line.Count > 0) line.Dequeue(out _, out _);
        Assert.Throws<InvalidOperationException>(() => line.Dequeue(out _, out _));
    }
}
