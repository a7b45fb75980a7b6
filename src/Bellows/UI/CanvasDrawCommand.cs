namespace Bellows.UI;

/// <summary>
/// One thing to draw, in screen pixels with the origin at the bottom left. The colour already carries
/// the transition tint and the group alpha; text lines are in the draw list's line array.
/// </summary>
public struct CanvasDrawCommand
{
    public CanvasDrawKind kind;
    public Graphic graphic;
    public Rect rect;
    public Color color;
    public Rect clip;
    public float cornerRadius;
    public Bellows.Rendering.Sprite? sprite;
    /// <summary>The part of the sprite's texture to draw, in 0..1 texture coordinates with v up.</summary>
    public Rect uv;
    public string? text;
    /// <summary>Font size in screen pixels.</summary>
    public float fontSize;
    public FontStyle fontStyle;
    public TextAnchor alignment;
    public bool wrap;
    public float lineSpacing;
    /// <summary>Height of one line box in screen pixels, from the measurer.</summary>
    public float lineHeight;
    public int firstLine;
    public int lineCount;
    public int firstVertex;
    public int vertexCount;
    /// <summary>
    /// Degrees anticlockwise that everything above (rect, lines, vertices) is turned about
    /// <see cref="rotationCentre"/> when drawn; 0 for an upright element.
    /// </summary>
    public float rotation;
    public System.Numerics.Vector2 rotationCentre;
}
