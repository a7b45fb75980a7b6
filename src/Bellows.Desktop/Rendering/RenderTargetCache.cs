using Bellows.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Bellows.Color;
using RenderTexture = Bellows.Rendering.RenderTexture;
using RlColor = Raylib_cs.Color;

namespace Bellows.Desktop.Rendering;

/// <summary>
/// GPU render targets behind the engine's render textures, made on first use (cleared to transparent
/// black) and made again when the size changes or the texture was released; and the reader that brings
/// their pixels, or the screen's, back to the CPU.
/// </summary>
internal sealed class RenderTargetCache : IPixelReader, IDisposable
{
    private sealed class Entry
    {
        public RenderTexture2D Target;
        public int Version;
        public int Width;
        public int Height;
    }

    private readonly Dictionary<RenderTexture, Entry> _entries = new();
    private readonly List<RenderTexture2D> _uncleared = new();
    private readonly List<RenderTexture> _stale = new();

    /// <summary>
    /// The target, made if need be. A target first made in the middle of a pass (a surface showing it)
    /// cannot be cleared there without losing the pass's own target, so it is cleared at the next
    /// <see cref="ClearNew"/>; everywhere else pass <paramref name="clearNow"/>.
    /// </summary>
    public RenderTexture2D Get(RenderTexture texture, bool clearNow = true)
    {
        if (_entries.TryGetValue(texture, out var e) && e.Version == texture.Version && e.Width == texture.width && e.Height == texture.height)
        {
            return e.Target;
        }
        if (e is not null)
        {
            _uncleared.RemoveAll(t => t.Id == e.Target.Id);
            UnloadRenderTexture(e.Target);
        }
        var target = LoadRenderTexture(texture.width, texture.height);
        SetTextureFilter(target.Texture, texture.filterMode == Bellows.Rendering.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        SetTextureWrap(target.Texture, texture.wrapMode == Bellows.Rendering.TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        // A fresh target holds whatever the driver left; reading it before any camera drew must be defined.
        if (clearNow) Clear(target);
        else _uncleared.Add(target);
        _entries[texture] = new Entry { Target = target, Version = texture.Version, Width = texture.width, Height = texture.height };
        texture.Create();
        return target;
    }

    /// <summary>Clears targets made during the last frame's passes; call outside any pass.</summary>
    public void ClearNew()
    {
        for (int i = 0; i < _uncleared.Count; i++) Clear(_uncleared[i]);
        _uncleared.Clear();
    }

    private static void Clear(RenderTexture2D target)
    {
        BeginTextureMode(target);
        ClearBackground(new RlColor(0, 0, 0, 0));
        EndTextureMode();
    }

    /// <summary>Lets the GPU side of a render texture go; true when there was one.</summary>
    public bool Release(RenderTexture texture)
    {
        if (!_entries.Remove(texture, out var e)) return false;
        _uncleared.RemoveAll(t => t.Id == e.Target.Id);
        UnloadRenderTexture(e.Target);
        return true;
    }

    /// <summary>Releases the targets of every render texture destroyed since the last sweep.</summary>
    public void Sweep()
    {
        foreach (var texture in _entries.Keys)
        {
            if (texture.IsDestroyed) _stale.Add(texture);
        }
        foreach (var texture in _stale) Release(texture);
        _stale.Clear();
    }

    public unsafe bool ReadPixels(RenderTexture? target, int x, int y, int width, int height, Span<EngineColor> into)
    {
        // A destroyed target holds no picture; reading it must not make a new one.
        if (target is { IsDestroyed: true })
        {
            Release(target);
            return false;
        }
        // What is batched but not yet drawn belongs in the picture.
        Rlgl.DrawRenderBatchActive();
        Image image;
        bool bottomFirst;
        if (target is not null)
        {
            var rt = Get(target);
            // A target's rows come back as GL stores them, bottom first, which is how textures keep them.
            image = LoadImageFromTexture(rt.Texture);
            bottomFirst = true;
        }
        else
        {
            image = LoadImageFromScreen();
            bottomFirst = false;
        }
        try
        {
            if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8) return false;
            var data = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            for (int row = 0; row < height; row++)
            {
                int sy = y + row;
                if ((uint)sy >= (uint)image.Height) continue;
                int imageRow = bottomFirst ? sy : image.Height - 1 - sy;
                for (int col = 0; col < width; col++)
                {
                    int sx = x + col;
                    if ((uint)sx >= (uint)image.Width) continue;
                    int i = (imageRow * image.Width + sx) * 4;
                    into[row * width + col] = new EngineColor(data[i] / 255f, data[i + 1] / 255f, data[i + 2] / 255f, data[i + 3] / 255f);
                }
            }
            return true;
        }
        finally
        {
            UnloadImage(image);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) UnloadRenderTexture(e.Target);
        _entries.Clear();
    }
}
