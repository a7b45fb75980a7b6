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

    /// <summary>Loads the UI fonts; call after the window is open.</summary>
    public CanvasPainter(string contentRoot)
    {
        ContentRoot = contentRoot;
        _fonts = new UiFonts(contentRoot);
        _measurer = new RaylibTextMeasurer(_fonts);
    }

    public string ContentRoot { get; }

    /// <summary>
    /// Finds the GPU texture of a sprite texture that is not an in-memory Texture2D (those the painter
    /// uploads itself); without one, or when it answers null, the sprite draws as flat colour.
    /// </summary>
    public Func<Bellows.Rendering.Texture, Texture2D?>? TextureResolver { get; set; }

    /// <summary>Called inside the frame's drawing, after the 3D pass, in screen space.</summary>
    public void Draw(World world)
    {
        if (_disposed) return;
        var ui = UiSystem.For(world);
        // Layout and best fit should measure with the font that is actually drawn.
        if (!ReferenceEquals(ui.textMeasurer, _measurer)) ui.textMeasurer = _measurer;
        var list = ui.BuildDrawList();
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
                case CanvasDrawKind.Rect:
                    DrawRectangleRec(ToScreen(cmd.rect, height), ToRaylib(cmd.color));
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
            DrawTexturePro(gpu, source, dest, Vector2.Zero, 0f, color);
            return;
        }
        DrawRectangleRec(dest, color);
    }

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
            Vertex(vertices[0], screenHeight);
            Vertex(vertices[i], screenHeight);
            Vertex(vertices[i + 1], screenHeight);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    // Texture coordinate t is the engine's v as it stands: the first uploaded row is the bottom one.
    private static void Vertex(in CanvasVertex v, int screenHeight)
    {
        Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
        Rlgl.Vertex2f(v.position.X, screenHeight - v.position.Y);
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
                // Whole pixels keep the glyphs crisp.
                var position = new Vector2(MathF.Round(lines[i].position.X), MathF.Round(screenHeight - lines[i].position.Y));
                DrawTextEx(font, (sbyte*)(bytes + entry.Offsets[i]), position, cmd.fontSize, spacing, color);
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
