using System.Numerics;
using Bellows;
using VexaCore.Utils;

namespace VexaGameplay;

/// <summary>
/// The object of a stage scene under which its content lies. When its scene comes to life it moves
/// itself, with everything beneath it, so that its start point lies where the previous content ended.
/// The offsets are in its own frame: turned with it, never scaled.
/// </summary>
public class SceneRoot : Behaviour
{
    [SerializeField] private Vector3 m_endPosition = Vector3.Zero;
    [SerializeField] private Vector3 m_startPosition = Vector3.Zero;
    [SerializeField] private Vector3 m_endPointForward = new(0, 0, 1);

    public Vector3 StartPoint => Vector3.Transform(m_startPosition, transform.rotation);

    public Vector3 EndPoint => Vector3.Transform(m_endPosition, transform.rotation);

    public Vector3 EndPointForward => Vector3.Transform(m_endPointForward, transform.rotation);

    /// <summary>For authoring tools: the start point in world space, ignoring the root's rotation.</summary>
    public Vector3 StartPointEditor
    {
        get => transform.position + m_startPosition;
        set => m_startPosition = value - transform.position;
    }

    public Vector3 EndPointEditor
    {
        get => transform.position + m_endPosition;
        set => m_endPosition = value - transform.position;
    }

    public Vector3 EndPointForwardEditor
    {
        get => m_endPointForward;
        set => m_endPointForward = value;
    }

    public void SetStartPoint(Vector3 startPoint) => m_startPosition = startPoint;

    public void SetEndPoint(Vector3 endPoint) => m_endPosition = endPoint;

    public void SetEndPointForward(Vector3 endPointForward) => m_endPointForward = endPointForward;

    /// <summary>Without a running handler the root keeps its authored placement; asking for one would make one.</summary>
    protected override void Awake()
    {
        if (!MonoSingleton<SceneHandler>.Exist) return;
        var handler = SceneHandler.Instance!;
        if (handler.IsUsingOrientation) transform.rotation = Quat.LookRotation(handler.OrientationForNextRoot, Vector3.UnitY);
        transform.position = handler.PositionForNextRoot - StartPoint;
        handler.RegisterRoot(this);
    }
}
