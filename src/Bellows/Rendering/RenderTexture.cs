namespace Bellows.Rendering;

/// <summary>
/// A picture the GPU draws into: a camera whose <see cref="Camera.targetTexture"/> is set renders here
/// instead of the screen, and a material can show it like any texture. Its pixels stay on the GPU;
/// <see cref="Texture2D.ReadPixels"/> brings them back while it is <see cref="active"/>. Headless there is
/// no GPU: nothing is drawn and reading gives transparent black.
/// </summary>
public sealed class RenderTexture : Texture
{
    [SerializeField] private int _width = 256;
    [SerializeField] private int _height = 256;
    [SerializeField] private int _depth = 24;

    private bool _created;

    public RenderTexture() { }

    public RenderTexture(int width, int height, int depth = 24)
    {
        SetSize(width, height);
        _depth = depth;
    }

    public override int width => _width;

    public override int height => _height;

    /// <summary>Bits of depth buffer (0 for none); the desktop always gives one.</summary>
    public int depth
    {
        get => _depth;
        set => _depth = value;
    }

    /// <summary>The target reads and writes go to; null is the screen. Kept per world.</summary>
    public static RenderTexture? active
    {
        get => RenderRegistry.ForCurrent()?.ActiveRenderTexture;
        set
        {
            if (RenderRegistry.ForCurrent() is { } registry) registry.ActiveRenderTexture = value;
        }
    }

    /// <summary>Changes the size; what was drawn is lost.</summary>
    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A render texture needs a positive size, not {width}x{height}.");
        if (width == _width && height == _height) return;
        _width = width;
        _height = height;
        Version++;
    }

    /// <summary>Marks it wanted; the desktop makes the GPU side when it is first drawn into or read.</summary>
    public bool Create()
    {
        _created = true;
        return true;
    }

    public bool IsCreated() => _created;

    /// <summary>Lets the GPU side go; the next use makes it again.</summary>
    public void Release()
    {
        _created = false;
        Version++;
    }

    protected internal override void OnLoaded()
    {
        if (_width <= 0 || _height <= 0) throw new InvalidOperationException($"A render texture needs a positive size, not {_width}x{_height}.");
    }
}
