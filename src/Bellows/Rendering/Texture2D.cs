namespace Bellows.Rendering;

/// <summary>
/// An image held in memory, row 0 at the bottom. Pixel writes stay on the CPU until <see cref="Apply"/>,
/// which is when the desktop sees them.
/// </summary>
public sealed class Texture2D : Texture
{
    private int _width;
    private int _height;
    private Color[] _pixels;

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

    private int Wrap(int v, int size) => wrapMode == TextureWrapMode.Repeat
        ? ((v % size) + size) % size
        : Math.Clamp(v, 0, size - 1);
}
