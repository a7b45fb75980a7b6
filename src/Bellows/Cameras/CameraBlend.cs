namespace Bellows.Cameras;

/// <summary>A blend in progress: from one camera (or a frozen pose) to another, over real or game time.</summary>
public sealed class CameraBlend
{
    internal CameraState FromState;

    internal CameraBlend() { }

    // The brain reuses one blend, so switching cameras allocates nothing.
    internal void Begin(VirtualCamera? fromCamera, in CameraState fromState, VirtualCamera toCamera, CameraBlendDefinition blend)
    {
        from = fromCamera;
        FromState = fromState;
        to = toCamera;
        definition = blend;
        elapsed = 0f;
    }

    /// <summary>The camera blended away from; null when the blend began from the middle of another blend.</summary>
    public VirtualCamera? from { get; internal set; }

    public VirtualCamera to { get; private set; } = null!;

    public CameraBlendDefinition definition { get; private set; }

    public float duration => definition.time;

    public float elapsed { get; internal set; }

    /// <summary>Time gone, 0..1.</summary>
    public float progress => duration > 0f ? Math.Clamp(elapsed / duration, 0f, 1f) : 1f;

    /// <summary>The eased share of the new camera.</summary>
    public float weight => definition.Evaluate(progress);

    public bool IsComplete => elapsed >= duration;
}
