using Bellows;

/// <summary>A value that follows a target a little every call, critically damped, on the scaled frame time.</summary>
public class SmoothDampFloat
{
    protected float m_speed;
    protected float m_current;
    protected float m_smoothTime;

    public SmoothDampFloat(float startValue, float smoothTime)
    {
        m_current = startValue;
        m_smoothTime = smoothTime;
    }

    public float CurrentValue => m_current;

    public void SetSmoothTime(float smoothTime) => m_smoothTime = smoothTime;

    public float SmoothDamp(float target)
    {
        m_current = Maths.SmoothDamp(m_current, target, ref m_speed, MathF.Max(0.0001f, m_smoothTime), float.PositiveInfinity, Time.deltaTime);
        return m_current;
    }
}
