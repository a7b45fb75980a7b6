using System.Numerics;

namespace Bellows.UI;

/// <summary>One laid-out line of a text: a range of its characters, its width and where its box's top-left corner sits (screen pixels, y up).</summary>
public struct TextLine
{
    public int start;
    public int length;
    public float width;
    public Vector2 position;

    public TextLine(int start, int length, float width)
    {
        this.start = start;
        this.length = length;
        this.width = width;
        position = default;
    }
}
