using System.Numerics;
using Bellows;

namespace VexaGameplay;

/// <summary>The object of a stage scene under which its content lies; it places itself where the previous content ended.</summary>
public class SceneRoot : Behaviour
{
    [SerializeField] private Vector3 m_endPosition = Vector3.Zero;
    [SerializeField] private Vector3 m_startPosition = Vector3.Zero;
    [SerializeField] private Vector3 m_endPointForward = new(0, 0, 1);

    public Vector3 StartPoint => Vector3.Transform(m_startPosition, transform.rotation);
    public Vector3 EndPoint => Vector3.Transform(m_endPosition, transform.rotation);
    public Vector3 EndPointForward => Vector3.Transform(m_endPointForward, transform.rotation);
}
