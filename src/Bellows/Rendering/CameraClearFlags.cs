namespace Bellows.Rendering;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>A sky: a vertical gradient from the background colour.</summary>
    Skybox,
    SolidColor,
    /// <summary>Depth only: draws over what earlier cameras left.</summary>
    Depth,
    Nothing,
}
