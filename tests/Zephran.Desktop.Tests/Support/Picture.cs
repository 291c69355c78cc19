using Raylib_cs;

namespace Zephran.Desktop.Tests.Support;

/// <summary>A screenshot read back into memory (raylib decodes PNG without needing a window).</summary>
public sealed class Picture
{
    private readonly Raylib_cs.Color[] pixels;

    public Picture(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Image img = Raylib.LoadImage(path);
        Assert.True(img.Width > 0 && img.Height > 0, $"{path} is not a readable PNG");
        Width = img.Width;
        Height = img.Height;
        pixels = new Raylib_cs.Color[Width * Height];
        unsafe
        {
            Raylib_cs.Color* colors = Raylib.LoadImageColors(img);
            for (int i = 0; i < pixels.Length; i++) pixels[i] = colors[i];
            Raylib.UnloadImageColors(colors);
        }
        Raylib.UnloadImage(img);
    }

    public int Width { get; }
    public int Height { get; }

    public Raylib_cs.Color this[int x, int y] => pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    /// <summary>Distinct colours after dropping the low bits (so noise of one step does not count).</summary>
    public int DistinctColours()
    {
        var set = new HashSet<int>();
        foreach (Raylib_cs.Color c in pixels) set.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | c.B >> 3);
        return set.Count;
    }

    /// <summary>How many pixels in the rectangle satisfy the test.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<Raylib_cs.Color, bool> test)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                if (test(pixels[y * Width + x])) n++;
        return n;
    }

    /// <summary>Average colour of a small square around a point.</summary>
    public (float R, float G, float B) Average(Vector2 at, int radius)
    {
        float r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = (int)at.Y - radius; y <= (int)at.Y + radius; y++)
            for (int x = (int)at.X - radius; x <= (int)at.X + radius; x++)
            {
                Raylib_cs.Color c = this[x, y];
                r += c.R;
                g += c.G;
                b += c.B;
                n++;
            }
        return (r / n / 255f, g / n / 255f, b / n / 255f);
    }

    /// <summary>Pixels that differ by more than <paramref name="tolerance"/> in any channel.</summary>
    public int DifferingPixels(Picture other, int tolerance = 24)
    {
        Assert.Equal(Width, other.Width);
        Assert.Equal(Height, other.Height);
        int n = 0;
        for (int i = 0; i < pixels.Length; i++)
        {
            Raylib_cs.Color a = pixels[i], b = other.pixels[i];
            if (Math.Abs(a.R - b.R) > tolerance || Math.Abs(a.G - b.G) > tolerance || Math.Abs(a.B - b.B) > tolerance) n++;
        }
        return n;
    }
}
