namespace Bellows;

/// <summary>Where engine services (physics, tweens, animation, UI, drawing) hook into the frame.</summary>
public enum FramePhase
{
    /// <summary>After input and scene operations, before Start: pointer events of the UI.</summary>
    EarlyUpdate,
    /// <summary>After each FixedUpdate pass: the physics step and its callbacks.</summary>
    FixedStep,
    Tweens,
    Animation,
    /// <summary>After LateUpdate, before drawing: layout.</summary>
    PreRender,
    Render,
}
