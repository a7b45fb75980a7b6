/*
 * Follows one press from TouchArea and reports it to a single IJoyControllable as ControlStart, a
 * run of ControlChanged calls and ControlStop. OnEnable subscribes to the press events, Press and
 * Release open and close the gesture, and Step, driven by either Update or FixedUpdate, turns the
 * pointer position into a deflection. m_mouseDown ties these together: Step works only while it is
 * set, and disabling the component or its input uses it to end a gesture still in progress. The
 * visuals are optional and do not affect what the listener receives.
 */
using System.Numerics;
using Bellows;
using Bellows.UI;

namespace VexaGameplay;

/// <summary>
/// The older single-listener joystick: a deflection of at most 1 from the press point, with a dead
/// zone on the first drag (or always), optional visuals and a centre that may follow the pointer.
/// </summary>
public class VirtualJoystick : Behaviour
{
    /// <summary>Below this the radius is too small to divide by; a follow distance of 0 acts as this.</summary>
    public const float MIN_JOYSTICK_SIZE = 0.01f;

    [SerializeField] private float m_joystickSize = 0.2f;
    [SerializeField] private float m_deadZone = 0.05f;
    [SerializeField] private float m_factor = 1f;
    [SerializeField] private bool m_followInput = false;
    [SerializeField] private bool m_deadZoneOnlyOnFirstDrag = true;
    [SerializeField] private Canvas? m_canvas = null;
    private IJoyControllable? m_controllable;
    [SerializeField] private GameObject? m_uiVisuals = null;
    [SerializeField] private GameObject? m_uiHandle = null;
    private bool m_mouseDown;
    private Vector3 m_initialMousePress;
    private Vector3 m_screenOffset;
    /// <summary>
    /// Set once the offset has passed the dead zone in this press, and cleared on release or
    /// disable.
    /// </summary>
    private bool m_moving;
    private bool m_useFixedUpdate;
    private bool m_inputEnabled;

    private TouchArea.InputEvent? m_onInput;
    private bool m_listening;

    public bool IsPressed => m_mouseDown;

    public Vector3 Centre => m_initialMousePress;

    public float JoystickSize => m_joystickSize;

    public void RegisterControllable(IJoyControllable controllable, bool useFixedUpdate = false)
    {
        m_controllable = controllable;
        m_useFixedUpdate = useFixedUpdate;
    }

    /// <summary>
    /// Step does nothing without a listener, so reporting pauses until another is registered.
    /// </summary>
    public void DeregisterControllble() => m_controllable = null;

    public void RegisterUIVisuals(GameObject? backVisual, GameObject? handleVisual, Canvas? canvas)
    {
        m_uiVisuals = backVisual;
        m_uiHandle = handleVisual;
        m_canvas = canvas;
        if (m_mouseDown) ShowVisuals();
        else HideVisuals();
    }

    /// <summary>
    /// Keeps the press going but makes the pointer's present position the new centre, so the next
    /// deflection is measured from there.
    /// </summary>
    public void ResetStickPosition()
    {
        m_controllable?.ControlChanged(Vector2.Zero);
        m_initialMousePress = TouchArea.PointerPosition;
    }

    /// <summary>
    /// A fraction of the screen width; it sets both the offset that counts as full deflection and
    /// the distance at which the centre starts to follow.
    /// </summary>
    public void UpdateFollowDistance(float followDistance) => m_joystickSize = followDistance;

    public void ToggleInputEnabled(bool inputEnabled)
    {
        m_inputEnabled = inputEnabled;
        // Ends a running press here, because OnInput ignores the later release event once input is
        // off.
        if (!inputEnabled && m_mouseDown) Release();
    }

    protected override void OnEnable()
    {
        m_onInput ??= OnInput;
        // The m_listening flag keeps the handler from being added twice, which would start each
        // press twice.
        if (!m_listening) TouchArea.Input += m_onInput;
        m_listening = true;
    }

    protected override void OnDisable()
    {
        if (m_mouseDown) m_controllable?.ControlStop();
        StopListening();
        m_mouseDown = false;
        m_moving = false;
    }

    protected override void OnDestroy()
    {
        // After OnDisable m_mouseDown is already false, so the listener does not get a second
        // ControlStop.
        if (m_mouseDown) m_controllable?.ControlStop();
        StopListening();
    }

    protected override void Start()
    {
        // A listener registered before Start takes precedence over a component on the same object.
        if (m_controllable is null) m_controllable = GetComponent<IJoyControllable>();
        // A pointer that is already down has had its DOWN event, so the press is begun by hand.
        if (m_controllable is not null && TouchArea.IsInputDown) Press();
        // The flag is false until now, so OnInput ignores events that arrive before Start.
        m_inputEnabled = true;
        if (!m_mouseDown) HideVisuals();
    }

    protected override void Update()
    {
        if (!m_useFixedUpdate) Step();
    }

    protected override void FixedUpdate()
    {
        if (m_useFixedUpdate) Step();
    }

    private void Step()
    {
        if (!m_mouseDown || m_controllable is null) return;
        float width = Display.width;
        if (width <= 0f) return;
        var pointer = TouchArea.PointerPosition;
        m_screenOffset = pointer - m_initialMousePress;
        var d = m_screenOffset / width;
        float m = d.Length();
        // With m_deadZoneOnlyOnFirstDrag, small offsets send nothing until this flag is set;
        // afterwards they are reported down to zero.
        if (m > m_deadZone) m_moving = true;
        else if (!m_deadZoneOnlyOnFirstDrag)
        {
            m_moving = false;
            m_controllable.ControlChanged(Vector2.Zero);
            ShowVisuals();
            return;
        }
        else if (!m_moving) return;

        // Used as a radius, without halving: 0.2 allows 200 pixels of travel on a 1000-pixel-wide
        // screen.
        float s = Math.Max(m_joystickSize, MIN_JOYSTICK_SIZE);
        if (m > s)
        {
            var n = d / m;
            d = n * s;
            m_screenOffset = n * s * width;
            // With width 1000, size 0.2 and the pointer 300 pixels to the right, the offset is cut
            // to 200 and the centre moves 100 towards the pointer.
            if (m_followInput) m_initialMousePress = pointer - m_screenOffset;
        }
        ShowVisuals();
        // Dividing by the size makes the limit 1 before m_factor: an offset of 0.1 with size 0.2
        // gives 0.5.
        m_controllable.ControlChanged(m_factor * new Vector2(d.X, d.Y) / s);
    }

    private void OnInput(TouchArea.PressType press)
    {
        if (m_controllable is null || !m_inputEnabled) return;
        // Every press type other than DOWN ends the gesture.
        if (press == TouchArea.PressType.DOWN) Press();
        else Release();
    }

    private void Press()
    {
        m_mouseDown = true;
        // Both callers check that m_controllable is not null before they get here.
        m_controllable!.ControlStart();
        m_initialMousePress = TouchArea.PointerPosition;
        m_screenOffset = Vector3.Zero;
        ShowVisuals();
    }

    private void Release()
    {
        // Cleared before ControlStop, so a listener that reads IsPressed during the call sees
        // false.
        m_mouseDown = false;
        m_moving = false;
        m_controllable?.ControlStop();
        HideVisuals();
    }

    private void StopListening()
    {
        if (m_listening && m_onInput is not null) TouchArea.Input -= m_onInput;
        m_listening = false;
    }

    private void ShowVisuals()
    {
        if (m_uiVisuals is null || !IsAlive(m_uiVisuals) || m_canvas is null || !IsAlive(m_canvas)) return;
        m_uiVisuals.SetActive(true);
        m_uiVisuals.transform.localPosition = CanvasPoint(m_initialMousePress);
        if (m_uiHandle is null || !IsAlive(m_uiHandle)) return;
        m_uiHandle.SetActive(true);
        // Without following, the handle uses the offset Step has limited, so it stays within the
        // stick's radius.
        m_uiHandle.transform.localPosition = CanvasPoint(m_followInput ? TouchArea.PointerPosition : m_initialMousePress + m_screenOffset);
    }

    private void HideVisuals()
    {
        if (m_uiVisuals is not null && IsAlive(m_uiVisuals)) m_uiVisuals.SetActive(false);
        if (m_uiHandle is not null && IsAlive(m_uiHandle)) m_uiHandle.SetActive(false);
    }

    private Vector3 CanvasPoint(Vector3 screen)
        => CanvasPositioningExtensions.ViewportToCanvasPosition(m_canvas!, new Vector3(screen.X / Math.Max(1, Display.width), screen.Y / Math.Max(1, Display.height), 0f));
}
