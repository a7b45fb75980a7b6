using System.Collections;
using Bellows;
using Bellows.Cameras;
using Bellows.Rendering;
using VexaCore.Utils;

namespace VexaGameplay;

/// <summary>
/// The scene's named virtual cameras. Activating one gives it the top priority and every other the
/// lowest, so the brain blends to it; an optional callback runs once the brain has stopped blending.
/// </summary>
public class CameraManager : MonoSingleton<CameraManager>
{
    [SerializeField] private CameraBrain? m_brain = null;
    private Dictionary<string, GameCamera> m_cameraDictionary = new();
    private Camera? m_brainCamera;

    public Camera? BrainCamera => m_brainCamera;

    /// <summary>The brain this manager watches; set by the scene, or found on the main camera.</summary>
    public CameraBrain? Brain => m_brain;

    protected override void Init()
    {
        m_cameraDictionary = new Dictionary<string, GameCamera>();
        if (m_brain is null && Camera.main is { } main) m_brain = main.GetComponent<CameraBrain>();
        m_brainCamera = m_brain?.GetComponent<Camera>();
    }

    public void RegisterCamera(string cameraId, GameCamera cam)
    {
        if (ContainsCamera(cameraId)) return;
        m_cameraDictionary.Add(cameraId, cam);
    }

    public void UnregisterCamera(string cameraId) => m_cameraDictionary.Remove(cameraId);

    public GameCamera? TryGetCamera(string cameraId)
        => m_cameraDictionary.TryGetValue(cameraId, out var cam) && IsAlive(cam) ? cam : null;

    public void ActivateCamera(string cameraId, Action? onFinishedBlend = null)
    {
        var cam = TryGetCamera(cameraId);
        if (cam is null) return;
        DisableAllCameras();
        cam.SetMaxPriority();
        if (onFinishedBlend is not null) StartRoutine(OnFinishedBlend(onFinishedBlend));
    }

    private bool ContainsCamera(string cameraId) => m_cameraDictionary.ContainsKey(cameraId);

    private void DisableAllCameras()
    {
        foreach (var cam in m_cameraDictionary.Values)
        {
            if (IsAlive(cam)) cam.SetMinPriority();
        }
    }

    private IEnumerator OnFinishedBlend(Action onFinished)
    {
        // The brain picks the new camera before drawing; two frames in, a blend it started shows.
        yield return null;
        yield return null;
        while (m_brain is not null && IsAlive(m_brain) && m_brain.IsBlending) yield return null;
        onFinished();
    }
}
