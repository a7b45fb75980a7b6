using System.Numerics;

namespace Bellows.UI;

/// <summary>One graphic under a screen point, topmost first in a list of results.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Graphic? graphic;
    public Canvas? canvas;
    public int sortingOrder;
    /// <summary>Place in draw order within its canvas (higher is drawn later, so on top).</summary>
    public int depth;
    public Vector2 screenPosition;

    public readonly bool isValid => gameObject is not null;
}
