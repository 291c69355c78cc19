using Raylib_cs;
using Zephran.Engine;
using Color = Raylib_cs.Color;
using RlRect = Raylib_cs.Rectangle;

namespace Zephran.Desktop.UI;

/// <summary>
/// The interface's last picture, kept in a texture the size of the window, and the window's tiles it covers.
/// Most frames the interface draws exactly what it drew the frame before (a level's HUD changes a few times a
/// second); on a software rasteriser its panels, shadows and glyphs cost more than the whole 3D view, so a frame
/// whose interface did not change copies the covered tiles instead of drawing them again.
/// The picture is kept premultiplied: drawn into a clear texture with the alpha summed as a stack of layers
/// sums it, then laid over the 3D view with "one, one minus alpha", which gives the pixels drawing straight onto
/// the view gives, up to one step of rounding.
/// </summary>
internal sealed class UICache : IDisposable
{
    /// <summary>Window pixels per side of a tile: small enough that a HUD along the edges copies little of the
    /// middle, large enough that the covered set is a few dozen quads.</summary>
    public const int TileSize = 16;

    // OpenGL's blend factors and equation, as rlgl takes them.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private readonly Action<string> log;
    private RenderTexture2D target;
    private bool hasTarget, failed;
    private int width, height, columns, rows;
    private bool[] covered = [];

    public UICache(Action<string> log) => this.log = log;

    // The objects drawn in the last frame and in this one, in drawing order, each with its digest and the window
    // pixels it can draw on.
    private List<GameObject> objects = new(), objectsBefore = new();
    private List<ulong> digests = new(), digestsBefore = new();
    private List<RlRect> covers = new(), coversBefore = new();
    private ulong globalDigest;

    /// <summary>Whether the texture holds the picture of the objects of the last frame drawn through the cache.</summary>
    public bool Holds { get; private set; }

    /// <summary>Frames copied whole, frames that redrew part of the picture, frames that redrew all of it.</summary>
    public long Copied { get; set; }
    public long Partly { get; private set; }
    public long Wholly { get; private set; }

    /// <summary>Whether the cache can serve a window this size; a texture that cannot be made is said once in the
    /// log and the interface is drawn straight from then on.</summary>
    public bool Fits(int screenW, int screenH)
    {
        if (failed) return false;
        if (hasTarget && screenW == width && screenH == height) return true;
        Release();
        target = Raylib.LoadRenderTexture(screenW, screenH);
        if (!Raylib.IsRenderTextureValid(target))
        {
            failed = true;
            log($"The interface is drawn every frame: no {screenW} × {screenH} picture for it could be made.");
            return false;
        }
        // Copies land pixel on pixel: no filtering may blur them.
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        hasTarget = true;
        (width, height) = (screenW, screenH);
        columns = (screenW + TileSize - 1) / TileSize;
        rows = (screenH + TileSize - 1) / TileSize;
        if (covered.Length < columns * rows) covered = new bool[columns * rows];
        return true;
    }

    /// <summary>The share of the window's tiles the interface covered in the last frame.</summary>
    public float CoveredShare
    {
        get
        {
            int n = 0;
            for (int i = 0; i < columns * rows; i++) if (covered[i]) n++;
            return columns * rows == 0 ? 0 : n / (float)(columns * rows);
        }
    }

    /// <summary>Starts a frame's list of objects; the last frame's becomes the one to compare with.</summary>
    public void BeginFrame()
    {
        (objects, objectsBefore) = (objectsBefore, objects);
        (digests, digestsBefore) = (digestsBefore, digests);
        (covers, coversBefore) = (coversBefore, covers);
        objects.Clear();
        digests.Clear();
        covers.Clear();
    }

    public void Add(GameObject g, ulong digest, RlRect cover)
    {
        objects.Add(g);
        digests.Add(digest);
        covers.Add(cover);
    }

    /// <summary>The window pixels the frame's object number <paramref name="index"/> can draw on.</summary>
    public RlRect CoverOf(int index) => (uint)index < (uint)covers.Count ? covers[index] : default;

    /// <summary>What of the picture must be drawn again for this frame: null when nothing changed, the whole window
    /// when the objects themselves or <paramref name="global"/> (what all of them depend on) did, else the box round
    /// the old and the new places of the objects that changed. Marks the tiles the picture covers.</summary>
    public RlRect? Damage(ulong global, RlRect whole)
    {
        RlRect? damage = null;
        bool all = !Holds || global != globalDigest || objects.Count != objectsBefore.Count;
        for (int i = 0; !all && i < objects.Count; i++)
        {
            if (!ReferenceEquals(objects[i], objectsBefore[i])) all = true;
            else if (digests[i] != digestsBefore[i]) damage = Union(Union(damage, covers[i]), coversBefore[i]);
        }
        if (all) damage = whole;
        globalDigest = global;
        Holds = true;
        Array.Clear(covered, 0, columns * rows);
        for (int i = 0; i < covers.Count; i++) Cover(covers[i]);
        if (damage is RlRect d)
        {
            // Whole pixels, inside the window: the box is cleared and scissored.
            int x0 = Math.Max(0, (int)MathF.Floor(d.X)), y0 = Math.Max(0, (int)MathF.Floor(d.Y));
            int x1 = Math.Min(width, (int)MathF.Ceiling(d.X + d.Width)), y1 = Math.Min(height, (int)MathF.Ceiling(d.Y + d.Height));
            if (x1 <= x0 || y1 <= y0) return null;
            if (all) Wholly++;
            else Partly++;
            return new RlRect(x0, y0, x1 - x0, y1 - y0);
        }
        return null;
    }

    private static RlRect? Union(RlRect? a, RlRect b)
    {
        if (b.Width <= 0 || b.Height <= 0) return a;
        if (a is not RlRect r) return b;
        float x0 = MathF.Min(r.X, b.X), y0 = MathF.Min(r.Y, b.Y);
        return new RlRect(x0, y0, MathF.Max(r.X + r.Width, b.X + b.Width) - x0, MathF.Max(r.Y + r.Height, b.Y + b.Height) - y0);
    }

    private void Cover(RlRect r)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        int x0 = Math.Max(0, (int)MathF.Floor(r.X / TileSize));
        int y0 = Math.Max(0, (int)MathF.Floor(r.Y / TileSize));
        int x1 = Math.Min(columns - 1, (int)MathF.Floor((r.X + r.Width) / TileSize));
        int y1 = Math.Min(rows - 1, (int)MathF.Floor((r.Y + r.Height) / TileSize));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++) covered[y * columns + x] = true;
    }

    /// <summary>Sends what follows into the picture instead of the window, inside <paramref name="box"/> only,
    /// which is cleared first, until <see cref="EndRecord"/>.</summary>
    public void BeginRecord(RlRect box)
    {
        Raylib.BeginTextureMode(target);
        Raylib.BeginScissorMode((int)box.X, (int)box.Y, (int)box.Width, (int)box.Height);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public void EndRecord()
    {
        Raylib.EndBlendMode();
        Raylib.EndScissorMode();
        Raylib.EndTextureMode();
    }

    /// <summary>The interface was drawn straight: the picture no longer matches it.</summary>
    public void Forget()
    {
        Wholly++;
        Holds = false;
    }

    /// <summary>Lays the picture's covered tiles over the window, a row's neighbouring tiles as one quad.</summary>
    public void Present()
    {
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.SetTexture(target.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        for (int y = 0; y < rows; y++)
        {
            int x = 0;
            while (x < columns)
            {
                if (!covered[y * columns + x]) { x++; continue; }
                int start = x;
                while (x < columns && covered[y * columns + x]) x++;
                Quad(start * TileSize, y * TileSize, Math.Min(width, x * TileSize), Math.Min(height, (y + 1) * TileSize));
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
    }

    // A render texture's rows run bottom up: window row y is the texture's 1 - y / height.
    private void Quad(int x0, int y0, int x1, int y1)
    {
        float u0 = x0 / (float)width, u1 = x1 / (float)width;
        float v0 = 1f - y0 / (float)height, v1 = 1f - y1 / (float)height;
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(x1, y0);
    }

    private void Release()
    {
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        hasTarget = false;
        Holds = false;
    }

    public void Dispose() => Release();
}
