using System.Numerics;
using Bellows;

namespace VexaGameplay;

/// <summary>Places copies of a template along a <see cref="Spline"/> at evenly spaced parameters, once, before the first frame.</summary>
public class SplinePlacer : Behaviour
{
    public enum DirectionVector
    {
        UP = 0,
        DOWN = 1,
        FORWARD = 2,
        BACKWARD = 3,
        LEFT = 4,
        RIGHT = 5,
    }

    [SerializeField] private Spline? m_spline = null;
    [SerializeField] private float m_density = 3f;
    [SerializeField] private GameObject? m_objectToSpawn = null;
    [SerializeField] private bool m_faceDirection = false;
    [SerializeField] private DirectionVector m_rotationDirection = default;

    protected override void Start() => PlaceObjects();

    /// <summary>The placing pass: copies at t = 0, 1/density, 2/density … short of 1, under this object.</summary>
    public void PlaceObjects()
    {
        if (m_spline is null || !IsAlive(m_spline))
        {
            Log.Error("Spline is null", this);
            return;
        }
        if (m_objectToSpawn is null || !IsAlive(m_objectToSpawn))
        {
            Log.Error("Object to spawn on spline is null", this);
            return;
        }
        if (!(m_density > 0f)) return;
        float step = 1f / m_density;
        float t = 0f;
        for (int k = 0; k < m_density; k++)
        {
            var copy = Instantiate(m_objectToSpawn, m_spline.GetPoint(t), Quaternion.Identity, transform);
            if (m_faceDirection)
            {
                // The look-at point is a world point: the copy's own position plus the path's direction.
                copy.transform.LookAt(copy.transform.position + m_spline.GetVelocity(t), Up());
            }
            t += step;
        }
    }

    private Vector3 Up() => m_rotationDirection switch
    {
        DirectionVector.UP => transform.up,
        DirectionVector.DOWN => -transform.up,
        DirectionVector.FORWARD => transform.forward,
        DirectionVector.BACKWARD => -transform.forward,
        DirectionVector.LEFT => -transform.right,
        DirectionVector.RIGHT => transform.right,
        _ => Vector3.Zero,
    };
}
