using System.Numerics;
using Bellows.Rendering;

namespace Bellows.Cameras;

/// <summary>
/// Drives the real camera on its object from the virtual cameras: it shows the live one of highest
/// priority and, when that changes, blends from what was shown with an ease over the default blend's
/// time (or a custom blend for the pair). It writes the camera's pose and lens every frame before
/// drawing, and can shake the view on top.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    [SerializeField] private CameraBlendDefinition _defaultBlend = new();
    [SerializeField] private List<CameraCustomBlend> _customBlends = new();
    /// <summary>Blends (and shakes) count real time, so they run while the game is paused.</summary>
    [SerializeField] private bool _ignoreTimeScale;

    private VirtualCameraRegistry? _registry;
    private VirtualCamera? _active;
    private CameraBlend? _blend;
    private readonly CameraBlend _blendStore = new();
    private CameraState _output;
    private bool _hasOutput;
    private Camera? _camera;

    private float _shakeAmplitude;
    private float _shakeDuration;
    private float _shakeElapsed;
    private float _shakeFrequency;
    private Vector3 _appliedShake;

    public CameraBlendDefinition defaultBlend
    {
        get => _defaultBlend;
        set => _defaultBlend = value;
    }

    public List<CameraCustomBlend> customBlends => _customBlends;

    public bool ignoreTimeScale
    {
        get => _ignoreTimeScale;
        set => _ignoreTimeScale = value;
    }

    /// <summary>The real camera this brain drives.</summary>
    public Camera? OutputCamera => _camera ??= GetComponent<Camera>();

    /// <summary>The camera shown, or being blended to.</summary>
    public VirtualCamera? ActiveVirtualCamera => _active;

    public bool IsBlending => _blend is not null;

    /// <summary>The blend in progress, or null.</summary>
    public CameraBlend? ActiveBlend => _blend;

    /// <summary>The pose and lens written to the camera this frame (without the shake).</summary>
    public CameraState CurrentState => _output;

    /// <summary>Raised when a new camera goes live: the new one, then the one before (or null).</summary>
    public event Action<VirtualCamera, VirtualCamera?>? CameraActivated;

    /// <summary>Raised on the frame a blend reaches its camera.</summary>
    public event Action<VirtualCamera>? BlendFinished;

    /// <summary>Whether the brain shows, or blends to or from, this camera.</summary>
    public bool IsLive(VirtualCamera camera) => camera == _active || (_blend is { } b && b.from == camera);

    /// <summary>
    /// The blend used from one camera to another: the custom blend that names the pair most exactly
    /// (the destination counts for more than the origin), else the default.
    /// </summary>
    public CameraBlendDefinition BlendFor(VirtualCamera? from, VirtualCamera to)
    {
        ArgumentNullException.ThrowIfNull(to);
        string fromName = from is null ? "" : from.name;
        CameraBlendDefinition found = _defaultBlend;
        int bestScore = -1;
        foreach (var c in _customBlends)
        {
            if (!CameraCustomBlend.Matches(c.from, fromName) || !CameraCustomBlend.Matches(c.to, to.name)) continue;
            int score = (c.to == to.name ? 2 : 0) + (c.from == fromName && fromName.Length > 0 ? 1 : 0);
            if (score <= bestScore) continue;
            bestScore = score;
            found = c.blend;
        }
        return found;
    }

    /// <summary>
    /// Shakes the view for <paramref name="duration"/> seconds, up to <paramref name="amplitude"/> world
    /// units across it, dying away; a stronger shake replaces a weaker one still running.
    /// </summary>
    public void Shake(float amplitude, float duration, float frequency = 18f)
    {
        if (amplitude <= 0f || duration <= 0f) return;
        float remaining = _shakeDuration > 0f ? CurrentShakeStrength() : 0f;
        if (remaining > amplitude) return;
        _shakeAmplitude = amplitude;
        _shakeDuration = duration;
        _shakeElapsed = 0f;
        _shakeFrequency = Math.Max(0.1f, frequency);
    }

    public bool IsShaking => _shakeDuration > 0f;

    /// <summary>Shakes the main camera, giving it a brain if it has none (with no virtual camera it only shakes).</summary>
    public static void ShakeMainCamera(float amplitude, float duration)
    {
        if (Camera.main is not { } camera) return;
        var brain = camera.GetComponent<CameraBrain>() ?? camera.gameObject.AddComponent<CameraBrain>();
        brain.Shake(amplitude, duration);
    }

    /// <summary>One step of choosing, blending and writing; the engine calls it before drawing.</summary>
    public void ManualUpdate(float deltaTime)
    {
        var registry = _registry;
        if (registry is null) return;
        var best = registry.Best();
        if (best != _active)
        {
            var previous = _active;
            Switch(best);
            if (best is not null) CameraActivated?.Invoke(best, previous);
        }
        else if (_blend is not null)
        {
            _blend.elapsed += deltaTime;
        }

        VirtualCamera? finished = null;
        if (_active is not null)
        {
            var target = _active.State;
            if (_blend is { } blend)
            {
                if (blend.from is { } from && from.isActiveAndEnabled) blend.FromState = from.State;
                else blend.from = null;
                if (blend.IsComplete)
                {
                    _blend = null;
                    finished = _active;
                    _output = target;
                }
                else
                {
                    _output = CameraState.Lerp(blend.FromState, target, blend.weight);
                }
            }
            else
            {
                _output = target;
            }
            _hasOutput = true;
            Write(_output);
        }
        ApplyShake(deltaTime);
        if (finished is not null) BlendFinished?.Invoke(finished);
    }

    private void Switch(VirtualCamera? next)
    {
        var previous = _active;
        _active = next;
        if (next is null)
        {
            _blend = null;
            return;
        }
        var definition = previous is null || !_hasOutput ? new CameraBlendDefinition(CameraBlendStyle.Cut, 0f) : BlendFor(previous, next);
        if (definition.IsCut)
        {
            _blend = null;
            return;
        }
        // Interrupting a blend starts the new one from the pose on screen, frozen; otherwise the old camera stays live while it fades out.
        var from = _blend is null && previous is not null && previous.isActiveAndEnabled ? previous : null;
        _blendStore.Begin(from, _output, next, definition);
        _blend = _blendStore;
    }

    private void Write(in CameraState state)
    {
        var t = transform;
        t.SetPositionAndRotation(state.Position, state.Rotation);
        if (OutputCamera is { } camera)
        {
            camera.fieldOfView = state.Lens.fieldOfView;
            camera.nearClipPlane = state.Lens.nearClipPlane;
            camera.farClipPlane = state.Lens.farClipPlane;
            camera.orthographicSize = state.Lens.orthographicSize;
        }
        // A pose written this frame already lacks last frame's shake.
        _appliedShake = Vector3.Zero;
    }

    // ---- shake -----------------------------------------------------------------------------------

    private float CurrentShakeStrength()
    {
        float left = 1f - _shakeElapsed / _shakeDuration;
        return left <= 0f ? 0f : _shakeAmplitude * left * left;
    }

    private void ApplyShake(float deltaTime)
    {
        if (_shakeDuration <= 0f) return;
        _shakeElapsed += deltaTime;
        float strength = CurrentShakeStrength();
        if (strength <= 0f)
        {
            _shakeDuration = 0f;
            return;
        }
        // Sums of sines at unrelated rates look like noise, and come out the same on every run.
        float p = _shakeElapsed * _shakeFrequency * 2f * MathF.PI;
        float x = 0.6f * MathF.Sin(p) + 0.4f * MathF.Sin(p * 2.31f + 1.3f);
        float y = 0.6f * MathF.Sin(p * 1.17f + 2.1f) + 0.4f * MathF.Sin(p * 2.73f + 0.4f);
        var t = transform;
        var offset = (t.right * x + t.up * y) * strength;
        t.position += offset;
        _appliedShake = offset;
    }

    internal void UndoShake()
    {
        if (_appliedShake == Vector3.Zero) return;
        transform.position -= _appliedShake;
        _appliedShake = Vector3.Zero;
    }

    // ---- lifecycle -------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        _registry = VirtualCameraRegistry.ForCurrent();
        _registry?.Add(this);
    }

    protected override void OnDisable()
    {
        UndoShake();
        _registry?.Remove(this);
        _registry = null;
        _active = null;
        _blend = null;
        _hasOutput = false;
    }
}
