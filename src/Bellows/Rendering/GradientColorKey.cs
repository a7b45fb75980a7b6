/*
 * Holds one colour stop, whose own alpha Gradient.Evaluate overwrites with the alpha keys' result.
 */
namespace Bellows.Rendering;

public struct GradientColorKey
{
    public Color color;

    /// <summary>Where along the gradient, 0..1.</summary>
    public float time;

    public GradientColorKey(Color color, float time)
    {
        this.color = color;
        this.time = time;
    }
}
