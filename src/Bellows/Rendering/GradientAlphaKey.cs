/*
 * Holds one alpha stop; where times tie, Gradient uses the last once reached.
 */
namespace Bellows.Rendering;

public struct GradientAlphaKey
{
    public float alpha;

    /// <summary>Where along the gradient, 0..1.</summary>
    public float time;

    public GradientAlphaKey(float alpha, float time)
    {
        this.alpha = alpha;
        this.time = time;
    }
}
