using System.Numerics;
using Bellows.Desktop.Rendering;
using Bellows.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Bellows.Desktop.Ui;

/// <summary>
/// Draws every enabled canvas of the world on top of the 3D view. All decisions (order, colours,
/// line breaks, alignment) are made headlessly in the draw list; this only turns its commands into
/// raylib calls, flipping the engine's bottom-left origin to the window's top-left.
/// </summary>
public sealed unsafe class CanvasPainter : IDisposable
{
    private readonly UiFonts _fonts;
    private readonly RaylibTextMeasurer _measurer;
    private readonly TextBytesCache _texts = new();
    private readonly TextureCache _textures = new();
    private bool _disposed;

    /// <summary>
    /// Loads the UI fonts; call after the window is open. <paramref name="textureResolver"/> finds the GPU
    /// texture of a sprite texture that is not an in-memory Texture2D (those the painter uploads itself);
    /// without one, or when it answers null, the sprite draws as flat colour.
    /// </summary>
    public CanvasPainter(string contentRoot, Func<Bellows.Rendering.Texture, Texture2D?>? textureResolver = null)
    {
        ContentRoot = contentRoot;
        TextureResolver = textureResolver;
        _fonts = new UiFonts(contentRoot);
        _measurer = new RaylibTextMeasurer(_fonts);
    }

    public string ContentRoot { get; }

    public Func<Bellows.Rendering.Texture, Texture2D?>? TextureResolver { get; }

    /// <summary>
    /// The metrics of the fonts this painter draws with, for the world's devices: layout and best fit should
    /// measure with the font that is actually drawn. They read the fonts, so they go when the painter does.
    /// </summary>
    public ITextMeasurer TextMeasurer => _measurer;

    /// <summary>Called inside the frame's drawing, after the 3D pass, in screen space.</summary>
    public void Draw(World world)
    {
        if (_disposed) return;
        var list = UiSystem.For(world).BuildDrawList();
        _texts.BeginFrame();
        if (list.count == 0) return;

        // Whatever the 3D pass left behind, 2D must be drawn with back-face culling (front culling hides it all).
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);

        int width = world.DisplayState.Width;
        int height = world.DisplayState.Height;
        var full = new Bellows.UI.Rect(0f, 0f, width, height);
        var scissor = full;
        foreach (ref readonly var cmd in list.commands)
        {
            if (cmd.clip != scissor) scissor = SetClip(scissor, cmd.clip, full, height);
            switch (cmd.kind)
            {
                case CanvasDrawKind.Rect when cmd.rotation != 0f:
                    DrawRectanglePro(Turned(cmd, height, out var origin), origin, -cmd.rotation, ToRaylib(cmd.color));
                    break;
                case CanvasDrawKind.Rect:
                    DrawRectangleRec(ToScreen(cmd.rect, height), ToRaylib(cmd.color));
                    break;
                case CanvasDrawKind.RoundedRect when cmd.rotation != 0f:
                    DrawRoundedTurned(cmd, height);
                    break;
                case CanvasDrawKind.RoundedRect:
                    DrawRounded(cmd, height);
                    break;
                case CanvasDrawKind.Sprite:
                    DrawSprite(cmd, height);
                    break;
                case CanvasDrawKind.Text:
                    DrawText(cmd, list.LinesOf(cmd), height);
                    break;
                case CanvasDrawKind.Polygon:
                    DrawPolygon(cmd, list.VerticesOf(cmd), height);
                    break;
            }
        }
        if (scissor != full) EndScissorMode();
    }

    private static Bellows.UI.Rect SetClip(Bellows.UI.Rect current, Bellows.UI.Rect wanted, Bellows.UI.Rect full, int screenHeight)
    {
        if (current != full) EndScissorMode();
        if (wanted == full || (wanted.xMin <= 0f && wanted.yMin <= 0f && wanted.xMax >= full.xMax && wanted.yMax >= full.yMax)) return full;
        int x = (int)MathF.Floor(wanted.xMin);
        int top = (int)MathF.Floor(screenHeight - wanted.yMax);
        int w = (int)MathF.Ceiling(wanted.xMax) - x;
        int h = (int)MathF.Ceiling(screenHeight - wanted.yMin) - top;
        BeginScissorMode(x, top, Math.Max(0, w), Math.Max(0, h));
        return wanted;
    }

    private static void DrawRounded(in CanvasDrawCommand cmd, int screenHeight)
    {
        var rect = ToScreen(cmd.rect, screenHeight);
        float shorter = MathF.Min(rect.Width, rect.Height);
        // raylib's roundness is the corner radius as a share of half the shorter side; 0 segments lets it pick by size.
        float roundness = shorter > 0f ? Math.Clamp(2f * cmd.cornerRadius / shorter, 0f, 1f) : 0f;
        DrawRectangleRounded(rect, roundness, 0, ToRaylib(cmd.color));
    }

    private void DrawSprite(in CanvasDrawCommand cmd, int screenHeight)
    {
        var dest = ToScreen(cmd.rect, screenHeight);
        var color = ToRaylib(cmd.color);
        if (GpuTexture(cmd.sprite) is { } gpu)
        {
            // The engine's v runs up from the texture's first row; a negative height tells raylib to read upwards.
            var uv = cmd.uv;
            var source = new Rectangle(uv.x * gpu.Width, uv.y * gpu.Height, uv.width * gpu.Width, -uv.height * gpu.Height);
            if (cmd.rotation == 0f) DrawTexturePro(gpu, source, dest, Vector2.Zero, 0f, color);
            else DrawTexturePro(gpu, source, Turned(cmd, screenHeight, out var origin), origin, -cmd.rotation, color);
            return;
        }
        if (cmd.rotation == 0f) DrawRectangleRec(dest, color);
        else DrawRectanglePro(Turned(cmd, screenHeight, out var flatOrigin), flatOrigin, -cmd.rotation, color);
    }

    /// <summary>
    /// raylib turns a rectangle about the point its destination names, offset into the rectangle by the
    /// origin; the command turns about its centre. Screen rotation is clockwise, so callers negate.
    /// </summary>
    private static Rectangle Turned(in CanvasDrawCommand cmd, int screenHeight, out Vector2 origin)
    {
        var c = new Vector2(cmd.rotationCentre.X, screenHeight - cmd.rotationCentre.Y);
        origin = new Vector2(c.X - cmd.rect.x, c.Y - (screenHeight - cmd.rect.yMax));
        return new Rectangle(c.X, c.Y, cmd.rect.width, cmd.rect.height);
    }

    private static Vector2 TurnAbout(Vector2 p, in CanvasDrawCommand cmd)
    {
        if (cmd.rotation == 0f) return p;
        float r = cmd.rotation * (MathF.PI / 180f);
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        var d = p - cmd.rotationCentre;
        return cmd.rotationCentre + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
    }

    // raylib cannot turn a rounded rectangle, so a turned one is drawn as a fan of its outline.
    private static void DrawRoundedTurned(in CanvasDrawCommand cmd, int screenHeight)
    {
        const int segments = 8;
        var r = cmd.rect;
        float radius = MathF.Min(cmd.cornerRadius, MathF.Min(r.width, r.height) * 0.5f);
        var c = ToRaylib(cmd.color);
        var centre = Screen(TurnAbout(r.center, cmd), screenHeight);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vector2 previous = default;
        for (int i = 0; i <= 4 * (segments + 1); i++)
        {
            int corner = i / (segments + 1) % 4;
            int step = i % (segments + 1);
            // Corners anticlockwise from the top right, each swept over a quarter turn.
            var cornerCentre = corner switch
            {
                0 => new Vector2(r.xMax - radius, r.yMax - radius),
                1 => new Vector2(r.xMin + radius, r.yMax - radius),
                2 => new Vector2(r.xMin + radius, r.yMin + radius),
                _ => new Vector2(r.xMax - radius, r.yMin + radius),
            };
            float a = (corner + step / (float)segments) * (MathF.PI * 0.5f);
            var point = Screen(TurnAbout(cornerCentre + radius * new Vector2(MathF.Cos(a), MathF.Sin(a)), cmd), screenHeight);
            if (i > 0)
            {
                Rlgl.Vertex2f(centre.X, centre.Y);
                Rlgl.Vertex2f(previous.X, previous.Y);
                Rlgl.Vertex2f(point.X, point.Y);
            }
            previous = point;
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static Vector2 Screen(Vector2 p, int screenHeight) => new(p.X, screenHeight - p.Y);

    private Texture2D? GpuTexture(Bellows.Rendering.Sprite? sprite)
    {
        var texture = sprite?.texture;
        if (texture is null) return null;
        var gpu = texture is Bellows.Rendering.Texture2D memory ? _textures.Get(memory) : TextureResolver?.Invoke(texture);
        return gpu is { Id: not 0 } ? gpu : null;
    }

    private void DrawPolygon(in CanvasDrawCommand cmd, ReadOnlySpan<CanvasVertex> vertices, int screenHeight)
    {
        if (vertices.Length < 3) return;
        var gpu = GpuTexture(cmd.sprite);
        var c = ToRaylib(cmd.color);
        // A fan's winding depends on the fill direction; culling off draws it either way.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(gpu?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 1; i + 1 < vertices.Length; i++)
        {
            Vertex(vertices[0], cmd, screenHeight);
            Vertex(vertices[i], cmd, screenHeight);
            Vertex(vertices[i + 1], cmd, screenHeight);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    // Texture coordinate t is the engine's v as it stands: the first uploaded row is the bottom one.
    private static void Vertex(in CanvasVertex v, in CanvasDrawCommand cmd, int screenHeight)
    {
        var p = TurnAbout(v.position, cmd);
        Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
        Rlgl.Vertex2f(p.X, screenHeight - p.Y);
    }

    private void DrawText(in CanvasDrawCommand cmd, ReadOnlySpan<TextLine> lines, int screenHeight)
    {
        if (cmd.text is null || lines.IsEmpty) return;
        var entry = _texts.Get(cmd.graphic, cmd.text, lines);
        var font = _fonts.For(cmd.fontStyle, cmd.fontSize);
        float spacing = _fonts.SpacingFor(cmd.fontStyle, cmd.fontSize);
        var color = ToRaylib(cmd.color);
        fixed (byte* bytes = entry.Bytes)
        {
            for (int i = 0; i < lines.Length; i++)
            {
                if (lines[i].length == 0) continue;
                var text = (sbyte*)(bytes + entry.Offsets[i]);
                if (cmd.rotation != 0f)
                {
                    var centre = Screen(cmd.rotationCentre, screenHeight);
                    var corner = Screen(lines[i].position, screenHeight);
                    DrawTextPro(font, text, centre, centre - corner, -cmd.rotation, cmd.fontSize, spacing, color);
                    continue;
                }
                // Whole pixels keep the glyphs crisp.
                var position = new Vector2(MathF.Round(lines[i].position.X), MathF.Round(screenHeight - lines[i].position.Y));
                DrawTextEx(font, text, position, cmd.fontSize, spacing, color);
            }
        }
    }

    private static Rectangle ToScreen(Bellows.UI.Rect r, int screenHeight) => new(r.x, screenHeight - r.yMax, r.width, r.height);

    private static RlColor ToRaylib(Bellows.Color c) => new(Channel(c.r), Channel(c.g), Channel(c.b), Channel(c.a));

    private static byte Channel(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _fonts.Dispose();
        _textures.Dispose();
    }
}
