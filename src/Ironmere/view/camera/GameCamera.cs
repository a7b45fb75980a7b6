using Bellows;
using Bellows.Cameras;

namespace VexaGameplay;

/// <summary>A virtual camera that registers itself with the camera manager under its id.</summary>
public class GameCamera : Behaviour
{
    public const int MAX_PRIORITY = 10;
    public const int MIN_PRIORITY = 0;

    private VirtualCamera? m_virtualCamera;
    [SerializeField] private string m_cameraId = "";
    [SerializeField] private bool m_startCamera = false;

    public VirtualCamera? VirtualCamera => m_virtualCamera;

    public string CameraId => m_cameraId;

    protected override void Awake()
    {
        m_virtualCamera = GetComponent<VirtualCamera>();
        CameraManager.Instance?.RegisterCamera(m_cameraId, this);
        if (m_startCamera) SetMaxPriority();
        else SetMinPriority();
    }

    protected override void OnDestroy()
    {
        // Only the camera that holds the id gives it up: a second camera refused under the same id
        // must not take the first one's registration with it.
        if (!CameraManager.Exist) return;
        var manager = CameraManager.Instance!;
        if (ReferenceEquals(manager.TryGetCamera(m_cameraId), this)) manager.UnregisterCamera(m_cameraId);
    }

    public void SetMaxPriority()
    {
        if (m_virtualCamera is not null) m_virtualCamera.priority = MAX_PRIORITY;
    }

    public void SetMinPriority()
    {
        if (m_virtualCamera is not null) m_virtualCamera.priority = MIN_PRIORITY;
    }
}
