using System.Numerics;
using Bellows;

/// <summary>A point that follows a target a little every call, critically damped, on the scaled frame time.</summary>
public class SmoothDampVector3
{
    protected Vector3 m_speed;
    protected Vector3 m_current;
    protected float m_smoothTime;

    public SmoothDampVector3(Vector3 startValue, float smoothTime)
    {
        m_current = startValue;
        m_smoothTime = smoothTime;
    }

    public Vector3 CurrentValue => m_current;

    public void SetSmoothTime(float smoothTime) => m_smoothTime = smoothTime;

    public Vector3 SmoothDamp(Vector3 target)
    {
        m_current = Maths.SmoothDamp(m_current, target, ref m_speed, MathF.Max(0.0001f, m_smoothTime), float.PositiveInfinity, Time.deltaTime);
        return m_current;
    }
}
