namespace Bellows.Cameras;

/// <summary>A blend's style and length in seconds.</summary>
public struct CameraBlendDefinition
{
    public CameraBlendStyle style;
    public float time;

    public CameraBlendDefinition()
    {
        style = CameraBlendStyle.EaseInOut;
        time = 2f;
    }

    public CameraBlendDefinition(CameraBlendStyle style, float time)
    {
        this.style = style;
        this.time = time;
    }

    /// <summary>True when switching shows the new camera at once.</summary>
    public readonly bool IsCut => style == CameraBlendStyle.Cut || time <= 0f;

    /// <summary>The share of the new camera at <paramref name="t"/> (0..1) of the blend's time.</summary>
    public readonly float Evaluate(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return style switch
        {
            CameraBlendStyle.Cut => 1f,
            CameraBlendStyle.Linear => t,
            CameraBlendStyle.EaseIn => t * t,
            CameraBlendStyle.EaseOut => 1f - (1f - t) * (1f - t),
            CameraBlendStyle.HardIn => 1f - (1f - t) * (1f - t) * (1f - t),
            CameraBlendStyle.HardOut => t * t * t,
            _ => t * t * (3f - 2f * t),
        };
    }
}
