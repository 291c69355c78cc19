using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zephran.Desktop.Rendering;

/// <summary>
/// raylib's batch of 2D and effect vertices, made by us with raylib's own sizes (one buffer of 8192 quads) so the
/// draws waiting in it can be counted: a software rasteriser pays for every draw call, so the render benchmark
/// reports how many the interface needs.
/// </summary>
internal sealed unsafe class DrawBatch : IDisposable
{
    private RenderBatch* batch;

    public DrawBatch()
    {
        batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *batch = Rlgl.LoadRenderBatch(1, 8192);
        Rlgl.SetRenderBatchActive(batch);
    }

    /// <summary>The draw calls and vertices the next flush will hand to the GPU.</summary>
    public (int Draws, int Vertices) Pending
    {
        get
        {
            if (batch is null) return (0, 0);
            int draws = 0, vertices = 0;
            for (int i = 0; i < batch->DrawCounter; i++)
            {
                int n = batch->Draws[i].VertexCount;
                if (n == 0) continue;
                draws++;
                vertices += n;
            }
            return (draws, vertices);
        }
    }

    /// <summary>Back to raylib's own batch; must run while the window (its GL context) is still open.</summary>
    public void Dispose()
    {
        if (batch is null) return;
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*batch);
        NativeMemory.Free(batch);
        batch = null;
    }
}
