using System.Numerics;

namespace Bellows.UI;

/// <summary>The state of one pointer (the mouse is pointer 0, each finger its own id), handed to every pointer handler.</summary>
public sealed class PointerEventData
{
    public enum InputButton
    {
        Left,
        Right,
        Middle,
    }

    public PointerEventData(int pointerId)
    {
        this.pointerId = pointerId;
    }

    public int pointerId { get; }

    /// <summary>Screen pixels, origin bottom left.</summary>
    public Vector2 position { get; set; }

    public Vector2 delta { get; set; }

    public Vector2 pressPosition { get; set; }

    public InputButton button { get; set; }

    /// <summary>The object that took the press (its down or click handler), until release.</summary>
    public GameObject? pointerPress { get; set; }

    /// <summary>The object actually hit at the press, whether or not it handles anything.</summary>
    public GameObject? rawPointerPress { get; set; }

    /// <summary>The object that handles dragging for the press (a drag handler at or above the hit), until release.</summary>
    public GameObject? pointerDrag { get; set; }

    /// <summary>Whether the press has moved far enough to be a drag.</summary>
    public bool dragging { get; set; }

    /// <summary>The object the pointer is over.</summary>
    public GameObject? pointerEnter { get; set; }

    public RaycastResult pointerCurrentRaycast { get; set; }

    public RaycastResult pointerPressRaycast { get; set; }

    /// <summary>Every object that has had an enter and not yet an exit, deepest first.</summary>
    public List<GameObject> hovered { get; } = new(4);

    public bool eligibleForClick { get; set; }

    public int clickCount { get; set; }

    public float clickTime { get; set; }

    /// <summary>Set by a handler that dealt with the event.</summary>
    public bool used { get; private set; }

    public void Use() => used = true;

    public void Reset() => used = false;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;
}
