using System.Numerics;

namespace Bellows.Paths;

/// <summary>
/// Cubic Bezier evaluation and arc length: the one set of point and derivative formulas every curve
/// in the engine and the game evaluates with. The parameter is taken as given; callers that want the
/// ends held clamp it first.
/// </summary>
public static class Cubic
{
    public static Vector3 Point(Vector3 c0, Vector3 c1, Vector3 c2, Vector3 c3, float t)
    {
        float u = 1f - t;
        // The four weights sum to 1; at t = 0.5 they are 1/8, 3/8, 3/8, 1/8.
        return u * u * u * c0 + 3f * u * u * t * c1 + 3f * u * t * t * c2 + t * t * t * c3;
    }

    public static Vector3 Derivative(Vector3 c0, Vector3 c1, Vector3 c2, Vector3 c3, float t)
    {
        float u = 1f - t;
        // Change per unit of t, not a unit tangent; it is zero at t = 0 when c1 equals c0.
        return 3f * u * u * (c1 - c0) + 6f * u * t * (c2 - c1) + 3f * t * t * (c3 - c2);
    }

    public static void PointAndDerivative(Vector3 c0, Vector3 c1, Vector3 c2, Vector3 c3, float t, out Vector3 point, out Vector3 derivative)
    {
        point = Point(c0, c1, c2, c3, t);
        derivative = Derivative(c0, c1, c2, c3, t);
    }

    public static Vector3 SecondDerivative(Vector3 c0, Vector3 c1, Vector3 c2, Vector3 c3, float t)
        => 6f * (1f - t) * (c2 - 2f * c1 + c0) + 6f * t * (c3 - 2f * c2 + c1);

    // Five-point Gauss-Legendre nodes and weights on [-1, 1].
    private static ReadOnlySpan<double> Nodes => [0.0, -0.5384693101056831, 0.5384693101056831, -0.9061798459386640, 0.9061798459386640];
    /// <summary>
    /// Paired with Nodes by index, so reorder both together.
    /// </summary>
    private static ReadOnlySpan<double> Weights => [0.5688888888888889, 0.4786286704993665, 0.4786286704993665, 0.2369268850561891, 0.2369268850561891];

    /// <summary>Length of the curve between two parameters: the speed integrated with Gauss-Legendre.</summary>
    public static double ArcLength(Vector3 c0, Vector3 c1, Vector3 c2, Vector3 c3, float ta, float tb)
    {
        // Maps [-1, 1] onto [ta, tb]: for 0 to 0.5, both half and mid are 0.25.
        double half = (tb - ta) * 0.5, mid = (tb + ta) * 0.5, sum = 0;
        var nodes = Nodes;
        var weights = Weights;
        for (int i = 0; i < 5; i++)
        {
            float t = (float)(mid + half * nodes[i]);
            sum += weights[i] * Derivative(c0, c1, c2, c3, t).Length();
        }
        // The weights sum to 2, so constant speed 6 over that range gives 12 * 0.25 = 3; swapped
        // bounds give a negative length.
        return sum * half;
    }
}
