using System.Numerics;

namespace Bellows.UI;

/// <summary>
/// What the canvases would draw this frame, back to front: canvases by sortingOrder, each depth first
/// in sibling order. Rebuilt into the same arrays every frame, so a steady UI allocates nothing.
/// </summary>
public sealed class CanvasDrawList
{
    private CanvasDrawCommand[] _commands = new CanvasDrawCommand[64];
    private TextLine[] _lines = new TextLine[64];
    private int _count;
    private int _lineCount;
    private CanvasVertex[] _vertices = new CanvasVertex[64];
    private int _vertexCount;

    internal CanvasDrawList(ITextMeasurer measurer)
    {
        Measurer = measurer;
    }

    public int count => _count;

    public ReadOnlySpan<CanvasDrawCommand> commands => new(_commands, 0, _count);

    public ReadOnlySpan<TextLine> lines => new(_lines, 0, _lineCount);

    /// <summary>The lines of a text command, placed in screen pixels.</summary>
    public ReadOnlySpan<TextLine> LinesOf(in CanvasDrawCommand command) => new(_lines, command.firstLine, command.lineCount);

    /// <summary>The corners of a polygon command.</summary>
    public ReadOnlySpan<CanvasVertex> VerticesOf(in CanvasDrawCommand command) => new(_vertices, command.firstVertex, command.vertexCount);

    /// <summary>The first command drawn for a graphic this frame, or -1.</summary>
    public int IndexOf(Graphic graphic)
    {
        for (int i = 0; i < _count; i++)
        {
            if (ReferenceEquals(_commands[i].graphic, graphic)) return i;
        }
        return -1;
    }

    internal ITextMeasurer Measurer { get; set; }

    internal int LineCount => _lineCount;

    internal int VertexCount => _vertexCount;

    internal void Clear()
    {
        // Drop references so a destroyed graphic is not kept alive by last frame's list.
        Array.Clear(_commands, 0, _count);
        _count = 0;
        _lineCount = 0;
        _vertexCount = 0;
    }

    internal ref CanvasDrawCommand Add(CanvasDrawKind kind, Graphic graphic, Rect rect, Color color, Rect clip)
    {
        if (_count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        ref var cmd = ref _commands[_count++];
        cmd = default;
        cmd.kind = kind;
        cmd.graphic = graphic;
        cmd.rect = rect;
        cmd.color = color;
        cmd.clip = clip;
        return ref cmd;
    }

    internal void Rotate(int index, float degrees, Vector2 centre)
    {
        ref var cmd = ref _commands[index];
        cmd.rotation = degrees;
        cmd.rotationCentre = centre;
    }

    internal void AddLine(TextLine line)
    {
        if (_lineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[_lineCount++] = line;
    }

    internal void AddVertex(Vector2 position, Vector2 uv)
    {
        if (_vertexCount == _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[_vertexCount++] = new CanvasVertex(position, uv);
    }
}
