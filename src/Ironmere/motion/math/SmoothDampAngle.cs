using Bellows;

/// <summary>
/// An angle in degrees that follows its target along the shorter arc. Its SmoothDamp hides the base
/// one: called through a <see cref="SmoothDampFloat"/> reference it smooths as a plain value.
/// </summary>
public class SmoothDampAngle : SmoothDampFloat
{
    public SmoothDampAngle(float startValue, float smoothTime) : base(startValue, smoothTime)
    {
    }

    public new float SmoothDamp(float target)
    {
        m_current = Maths.SmoothDampAngle(m_current, target, ref m_speed, MathF.Max(0.0001f, m_smoothTime), float.PositiveInfinity, Time.deltaTime);
        return m_current;
    }
}
