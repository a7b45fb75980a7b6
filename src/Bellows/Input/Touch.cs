using System.Numerics;

namespace Bellows.Input;

/// <summary>One finger on the screen this frame; positions in pixels with the origin at the bottom left.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase)
{
    public int tapCount => 1;
}
