/*
 * Lets one of four controls steer the capsule and moves the view between three cameras. Use is the
 * one place that changes the mode: it takes the capsule away from all four controls before giving
 * it to the chosen one. Camera changes go through ShowCamera, which asks CameraManager for a blend
 * and hears back through a callback. Update reads the keys first, then times out the cue, and last
 * lets Refresh rewrite the read-out if something changed.
 */
using System.Globalization;
using System.Numerics;
using Bellows;
using Bellows.Input;
using Bellows.UI;
using VexaGameplay;

namespace Ironmere.App.Demos;

/// <summary>
/// The controls demo's director: keys pick which control steers the capsule, swipes step through the
/// named cameras, F frames every pickup, and the read-out shows the live output.
/// </summary>
public sealed class DemoControls : Behaviour
{
    /// <summary>
    /// The order must match s_modeNames, which Refresh indexes by the enum's number: Drag is 2 and
    /// reads "drag".
    /// </summary>
    public enum Mode
    {
        Joystick,
        LegacyJoystick,
        Drag,
        Offset,
    }

    /// <summary>
    /// These are the ids CameraManager is asked for. "Overhead" must stay first, because
    /// FramePickups moves that camera and then shows index 0.
    /// </summary>
    private static readonly string[] s_cameras = ["Overhead", "Chase", "Side"];
    private static readonly string[] s_modeNames = ["joystick", "legacy joystick", "drag", "offset"];

    [SerializeField] private DemoSteer? _steer = null;
    [SerializeField] private VexaVirtualJoystick? _joystick = null;
    [SerializeField] private JoystickWidget? _widget = null;
    [SerializeField] private VirtualJoystick? _legacyJoystick = null;
    [SerializeField] private DragControl? _drag = null;
    [SerializeField] private OffsetControl? _offset = null;
    [SerializeField] private GameObject? _joystickBase = null;
    [SerializeField] private GameObject? _joystickHandle = null;
    [SerializeField] private Canvas? _canvas = null;
    [SerializeField] private OnScreenIndicators? _indicators = null;
    [SerializeField] private List<GameObject> _pickups = new();
    [SerializeField] private Text? _readout = null;
    [SerializeField] private Text? _cue = null;

    private Mode _mode = Mode.Joystick;
    private int _camera;
    private float _cueLeft;
    /// <summary>
    /// NaN equals nothing, and -1 below is no real mode or camera, so the first Refresh is sure to
    /// write the read-out.
    /// </summary>
    private Vector2 _shownOutput = new(float.NaN);
    private Mode _shownMode = (Mode)(-1);
    private int _shownCamera = -1;

    public Mode CurrentMode => _mode;

    public string CurrentCamera => s_cameras[_camera];

    public int BlendsFinished { get; private set; }

    protected override void Start()
    {
        if (_indicators is not null)
        {
            foreach (var pickup in _pickups) _indicators.AddTarget(pickup);
        }
        // _mode already says Joystick, but no control has the capsule until Use registers it.
        Use(Mode.Joystick);
        if (_cue is not null) _cue.text = "";
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Alpha1)) Use(Mode.Joystick);
        if (Input.GetKeyDown(Key.Alpha2)) Use(Mode.LegacyJoystick);
        if (Input.GetKeyDown(Key.Alpha3)) Use(Mode.Drag);
        if (Input.GetKeyDown(Key.Alpha4)) Use(Mode.Offset);
        if (Input.GetKeyDown(Key.F)) FramePickups();
        if (Input.GetKeyDown(Key.C)) NextCamera();
        if (_cueLeft > 0f)
        {
            // Unscaled time lets the cue run out even while game time is slowed or stopped.
            _cueLeft -= Time.unscaledDeltaTime;
            if (_cueLeft <= 0f && _cue is not null) _cue.text = "";
        }
        Refresh();
    }

    /// <summary>A swipe towards the left (its event is named "right").</summary>
    public void NextCamera() => ShowCamera((_camera + 1) % s_cameras.Length);

    /// <summary>
    /// Adding the length before the remainder keeps the index from going negative: from 0, (0 + 3 -
    /// 1) % 3 is 2, the side camera.
    /// </summary>
    public void PreviousCamera() => ShowCamera((_camera + s_cameras.Length - 1) % s_cameras.Length);

    /// <summary>
    /// Without a capsule to steer, nothing changes, the mode included. Choosing the current mode
    /// again simply registers the capsule anew.
    /// </summary>
    public void Use(Mode mode)
    {
        if (_steer is null) return;
        // All four let go, whichever was in use, so the capsule never answers to two controls at
        // once.
        _joystick?.DeregisterControllable(_steer);
        _legacyJoystick?.DeregisterControllble();
        _drag?.DeregisterControllble();
        _offset?.DeregisterControllble();
        _mode = mode;
        _steer.UseDrag(mode == Mode.Drag);
        if (_widget is not null) _widget.enabled = mode == Mode.Joystick;
        switch (mode)
        {
            case Mode.Joystick:
                _joystick?.RegisterControllable(_steer);
                _legacyJoystick?.RegisterUIVisuals(null, null, null);
                break;
            case Mode.LegacyJoystick:
                _legacyJoystick?.RegisterControllable(_steer);
                _legacyJoystick?.RegisterUIVisuals(_joystickBase, _joystickHandle, _canvas);
                break;
            case Mode.Drag:
                _drag?.RegisterControllable(_steer);
                break;
            case Mode.Offset:
                _offset?.RegisterControllable(_steer);
                break;
        }
        // Drag and offset hide the stick's graphics; the two joystick modes leave their active
        // state alone here.
        if (mode != Mode.Joystick && mode != Mode.LegacyJoystick)
        {
            _joystickBase?.SetActive(false);
            _joystickHandle?.SetActive(false);
        }
    }

    /// <summary>
    /// The index must be within s_cameras. It is stored at once, so the read-out names the new
    /// camera while the blend is still running.
    /// </summary>
    private void ShowCamera(int index)
    {
        _camera = index;
        string id = s_cameras[index];
        // Clearing the timer stops a countdown left from an earlier blend from wiping this text.
        if (_cue is not null) { _cue.text = "blending to " + id + " ..."; _cueLeft = 0f; }
        CameraManager.Instance?.ActivateCamera(id, () =>
        {
            // Counted even when there is no cue to write to. The captured id keeps the message on
            // this blend's camera if _camera has since moved on.
            BlendsFinished++;
            if (_cue is null) return;
            _cue.text = "blend finished: " + id;
            _cueLeft = 2f;
        });
    }

    /// <summary>Frames every pickup (their drawn boxes) and the capsule from the overhead camera's angle.</summary>
    public void FramePickups()
    {
        var manager = CameraManager.Instance;
        if (manager?.TryGetCamera("Overhead") is not { } overhead || manager.BrainCamera is not { } camera) return;
        var boxes = new List<Bounds>(_pickups.Count);
        foreach (var pickup in _pickups) boxes.Add(RenderUtils.GetRenderableBounds(pickup));
        var view = overhead.transform;
        // The live camera is borrowed for the framing, so its pose and field of view are saved
        // first. It then takes the overhead camera's angle and lens, so that the position is
        // worked out for that view.
        var (position, rotation, fov) = (camera.transform.position, camera.transform.rotation, camera.fieldOfView);
        camera.transform.rotation = view.rotation;
        if (overhead.VirtualCamera is { } vc) camera.fieldOfView = vc.lens.fieldOfView;
        var origin = _steer is not null ? _steer.transform.position : Vector3.Zero;
        CameraUtils.PositionCamera(camera, boxes, origin, 1f);
        // Must come before the restore below, which overwrites the position just found.
        view.position = camera.transform.position;
        // The brain writes the camera's pose again before drawing; this frame's is left as it was.
        camera.transform.SetPositionAndRotation(position, rotation);
        camera.fieldOfView = fov;
        ShowCamera(0);
    }

    private void Refresh()
    {
        if (_readout is null || _steer is null) return;
        var output = _steer.LastOutput;
        // Skips building and setting the text in frames where nothing shown has changed.
        if (output == _shownOutput && _mode == _shownMode && _camera == _shownCamera) return;
        (_shownOutput, _shownMode, _shownCamera) = (output, _mode, _camera);
        _readout.text = string.Format(CultureInfo.InvariantCulture, "{0}  output ({1:0.00}, {2:0.00})   camera {3}",
            s_modeNames[(int)_mode], output.X, output.Y, s_cameras[_camera]);
    }
}
