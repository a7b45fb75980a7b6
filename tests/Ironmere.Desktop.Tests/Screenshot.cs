using Raylib_cs;

namespace Ironmere.Desktop.Tests;

/// <summary>A saved PNG read back as RGBA bytes; (0, 0) is the top-left pixel, as in the file.</summary>
internal sealed class Screenshot
{
    private readonly byte[] _rgba;

    private Screenshot(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public static unsafe Screenshot Load(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        // Decoding needs no window; raylib is already the project's image library.
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, $"{path} is not a readable image");
            var colors = Raylib.LoadImageColors(image);
            try
            {
                var rgba = new byte[image.Width * image.Height * 4];
                new ReadOnlySpan<byte>(colors, rgba.Length).CopyTo(rgba);
                return new Screenshot(image.Width, image.Height, rgba);
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public (int R, int G, int B) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    /// <summary>The pixel at a screen point whose origin is the bottom left, as the engine counts.</summary>
    public (int R, int G, int B) AtBottomLeft(float x, float y) => At((int)x, Height - 1 - (int)y);

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (int i = 0; i < _rgba.Length; i += 4) set.Add(_rgba[i] << 16 | _rgba[i + 1] << 8 | _rgba[i + 2]);
        return set.Count;
    }

    /// <summary>The brightest channel value inside a rectangle of top-left pixel coordinates.</summary>
    public int Brightest(int x0, int y0, int x1, int y1)
    {
        int best = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                var (r, g, b) = At(x, y);
                best = Math.Max(best, Math.Max(r, Math.Max(g, b)));
            }
        }
        return best;
    }
}
