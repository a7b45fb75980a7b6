/*
 * Keeps one raylib texture per engine texture and uploads pixels only when the version or size
 * differs from what was last sent. Get is the way in: on a mismatch Fill converts the pixels to
 * RGBA bytes in the shared _scratch buffer, then the existing GPU texture is overwritten or Load
 * creates another. Release, Sweep and Dispose unload what Get created, so a returned handle is
 * valid only until one of them, or a resize, drops it.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture2D = Bellows.Rendering.Texture2D;
using FilterMode = Bellows.Rendering.FilterMode;
using RlTexture = Raylib_cs.Texture2D;
using TextureWrapMode = Bellows.Rendering.TextureWrapMode;

namespace Bellows.Desktop.Rendering;

/// <summary>GPU copies of in-memory textures, uploaded again when their pixels are applied.</summary>
internal sealed class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public RlTexture Texture;
        public int Version;
        public int Width;
        public int Height;
    }

    private readonly Dictionary<EngineTexture2D, Entry> _entries = new();
    private byte[] _scratch = [];
    private readonly List<EngineTexture2D> _stale = new();

    public RlTexture Get(EngineTexture2D texture)
    {
        if (_entries.TryGetValue(texture, out var e) && e.Version == texture.Version && e.Width == texture.width && e.Height == texture.height)
        {
            return e.Texture;
        }
        Fill(texture);
        // A failed lookup leaves e null. An entry of unchanged size keeps its GPU texture and id,
        // and only the pixels are replaced.
        if (e is not null && e.Width == texture.width && e.Height == texture.height)
        {
            // _scratch may be longer than this texture needs, so only its own bytes are passed: a
            // 2 by 2 texture sends 16.
            UpdateTexture(e.Texture, (ReadOnlySpan<byte>)_scratch.AsSpan(0, texture.width * texture.height * 4));
        }
        else
        {
            // The old handle is held only by this entry, so it must be unloaded before the entry
            // is replaced.
            if (e is not null) UnloadTexture(e.Texture);
            e = new Entry { Texture = Load(texture), Width = texture.width, Height = texture.height };
            _entries[texture] = e;
        }
        e.Version = texture.Version;
        // Filter and wrap are set only after an upload; a cache hit returns before reaching here.
        SetTextureFilter(e.Texture, texture.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        SetTextureWrap(e.Texture, texture.wrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        return e.Texture;
    }

    // Row 0 of an engine texture is its bottom row, and GL puts the first row at v = 0: they agree as they are.
    private void Fill(EngineTexture2D texture)
    {
        var pixels = texture.PixelSpan;
        // The buffer only grows, so bytes past the current texture may be left over from a larger
        // one.
        if (_scratch.Length < pixels.Length * 4) _scratch = new byte[pixels.Length * 4];
        for (int i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            _scratch[i * 4] = ToByte(c.r);
            _scratch[i * 4 + 1] = ToByte(c.g);
            _scratch[i * 4 + 2] = ToByte(c.b);
            _scratch[i * 4 + 3] = ToByte(c.a);
        }
    }

    private unsafe RlTexture Load(EngineTexture2D texture)
    {
        // The pin need only last for the call, because raylib has uploaded the pixels by the time
        // it returns.
        fixed (byte* data = _scratch)
        {
            var image = new Image
            {
                Data = data,
                Width = texture.width,
                Height = texture.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return LoadTextureFromImage(image);
        }
    }

    /// <summary>Lets the GPU copy of a destroyed texture go; true when there was one.</summary>
    public bool Release(EngineTexture2D texture)
    {
        if (!_entries.Remove(texture, out var e)) return false;
        UnloadTexture(e.Texture);
        return true;
    }

    /// <summary>Releases the copies of every texture destroyed since the last sweep.</summary>
    public void Sweep()
    {
        foreach (var texture in _entries.Keys)
        {
            if (texture.IsDestroyed) _stale.Add(texture);
        }
        // Release both removes the entry and unloads its texture; clearing the list afterwards
        // stops it from keeping destroyed textures reachable.
        foreach (var texture in _stale) Release(texture);
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) UnloadTexture(e.Texture);
        _entries.Clear();
    }

    /// <summary>
    /// Clamping comes before the cast, which would otherwise wrap: 1.2 gives 306 and is held at
    /// 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
