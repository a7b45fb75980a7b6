using System.Buffers;
using Bellows.UI;

namespace Bellows.Rendering;

/// <summary>
/// An image held in memory, row 0 at the bottom. Pixel writes stay on the CPU until <see cref="Apply"/>,
/// which is when the desktop sees them. Content makes one from a PNG file, or from a JSON asset giving
/// its width, height and pixels (bottom row first).
/// </summary>
public sealed class Texture2D : Texture
{
    [SerializeField] private int _width;
    [SerializeField] private int _height;
    [SerializeField] private Color[] _pixels;

    public Texture2D() : this(1, 1) { }

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}x{height}.");
        _width = width;
        _height = height;
        _pixels = new Color[width * height];
        Array.Fill(_pixels, Color.white);
    }

    public override int width => _width;

    public override int height => _height;

    public Color GetPixel(int x, int y)
    {
        x = Wrap(x, _width);
        y = Wrap(y, _height);
        return _pixels[y * _width + x];
    }

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height) return;
        _pixels[y * _width + x] = color;
    }

    public Color[] GetPixels() => (Color[])_pixels.Clone();

    public void SetPixels(Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != _pixels.Length)
            throw new ArgumentException($"Texture '{name}' is {_width}x{_height}; {colors.Length} pixels do not fill it.", nameof(colors));
        colors.CopyTo(_pixels, 0);
    }

    /// <summary>Changes the size; the pixels become white.</summary>
    public void Reinitialize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}x{height}.");
        _width = width;
        _height = height;
        _pixels = new Color[width * height];
        Array.Fill(_pixels, Color.white);
        Version++;
    }

    /// <summary>Hands the written pixels to the renderer.</summary>
    public void Apply() => Version++;

    internal ReadOnlySpan<Color> PixelSpan => _pixels;

    /// <summary>
    /// Copies a rectangle of <see cref="RenderTexture.active"/> (the screen when none), measured in pixels
    /// from its bottom-left corner, into this texture with its corner at (destX, destY); parts falling
    /// outside this texture are dropped. Headless, where nothing is drawn, the rectangle reads as
    /// transparent black. Like any pixel write it reaches the GPU at the next <see cref="Apply"/>.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY, bool recalculateMipMaps = true)
    {
        int w = (int)MathF.Round(source.width), h = (int)MathF.Round(source.height);
        if (w <= 0 || h <= 0) return;
        int sx = (int)MathF.Round(source.x), sy = (int)MathF.Round(source.y);
        var registry = RenderRegistry.ForCurrent();
        var buffer = ArrayPool<Color>.Shared.Rent(w * h);
        try
        {
            var into = buffer.AsSpan(0, w * h);
            into.Clear();
            registry?.PixelReader?.ReadPixels(registry.ActiveRenderTexture, sx, sy, w, h, into);
            for (int y = 0; y < h; y++)
            {
                int ty = destY + y;
                if ((uint)ty >= (uint)_height) continue;
                for (int x = 0; x < w; x++)
                {
                    int tx = destX + x;
                    if ((uint)tx < (uint)_width) _pixels[ty * _width + tx] = into[y * w + x];
                }
            }
        }
        finally
        {
            ArrayPool<Color>.Shared.Return(buffer);
        }
    }

    /// <summary>Replaces size and pixels with a PNG picture's; false (texture untouched) when the bytes are not a readable PNG.</summary>
    public bool LoadImage(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        try
        {
            var (w, h, pixels) = PngCodec.Decode(data);
            _width = w;
            _height = h;
            _pixels = pixels;
            Version++;
            return true;
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }

    /// <summary>The pixels as an 8-bit RGBA PNG file.</summary>
    public byte[] EncodeToPNG() => PngCodec.Encode(_width, _height, _pixels);

    /// <summary>A texture from PNG bytes; content loads pictures through this.</summary>
    internal static Texture2D FromPng(ReadOnlySpan<byte> data, string name)
    {
        var (w, h, pixels) = PngCodec.Decode(data);
        var texture = new Texture2D(1, 1) { name = name };
        texture._width = w;
        texture._height = h;
        texture._pixels = pixels;
        return texture;
    }

    // Authored as { "width": w, "height": h, "pixels": [...] }; pixels left out are white.
    protected internal override void OnLoaded()
    {
        if (_width <= 0 || _height <= 0) throw new InvalidOperationException($"A texture needs a positive width and height, not {_width}x{_height}.");
        int n = _width * _height;
        if (_pixels is null || _pixels.Length != n)
        {
            if (_pixels is { Length: > 1 }) throw new InvalidOperationException($"A {_width}x{_height} texture takes {n} pixels (or one for all), not {_pixels.Length}.");
            var fill = _pixels is { Length: 1 } ? _pixels[0] : Color.white;
            _pixels = new Color[n];
            Array.Fill(_pixels, fill);
        }
        Version++;
    }

    private int Wrap(int v, int size) => wrapMode == TextureWrapMode.Repeat
        ? ((v % size) + size) % size
        : Math.Clamp(v, 0, size - 1);
}
