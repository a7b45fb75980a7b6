/*
 * Turns the pointer's offset from the press point into a stick vector on each update and draws an
 * optional base and handle. Press state and press point are inherited from VexaControlBase; this
 * class also moves the press point when followInput is on. UpdateControl stores the raw offset in
 * m_screenOffset before it calls ShowVisuals, which may place the handle from it.
 */
using System.Numerics;
using Bellows;
using Bellows.UI;

namespace VexaGameplay;

/// <summary>
/// A joystick around the press point: the deflection is the pointer's offset over the joystick's
/// radius, snapped to full past the outer dead zone, where the base may follow the pointer.
/// </summary>
public class VexaVirtualJoystick : VexaControlBase
{
    public enum JoystickShape
    {
        Circular = 0,
        Squared = 1,
    }

    [System.Serializable]
    public class JoystickSettings : VirtualControlSettings
    {
        /// <summary>Diameter as a fraction of the screen width.</summary>
        public float joystickSize = 0.2f;
        public bool followInput;
        public JoystickShape joystickShape = JoystickShape.Circular;
    }

    /// <summary>Below this the radius is too small to divide by; a size of 0 acts as this.</summary>
    public const float MIN_JOYSTICK_SIZE = 0.01f;

    [SerializeField] private JoystickSettings m_settings = new();
    [SerializeField] private Canvas? m_canvas = null;
    /// <summary>
    /// Holds 1/√2, the size of each component of a unit vector at 45 degrees.
    /// </summary>
    public const float SQUARE_ROOT_2 = 0.70710677f;
    [SerializeField] private GameObject? m_uiVisuals = null;
    [SerializeField] private GameObject? m_uiHandle = null;
    private Vector3 m_screenOffset;

    public JoystickSettings Settings => m_settings;

    public void RegisterUIVisuals(GameObject? backVisual, GameObject? handleVisual, Canvas? canvas)
    {
        m_uiVisuals = backVisual;
        m_uiHandle = handleVisual;
        m_canvas = canvas;
        // Visuals registered in the middle of a press appear at once instead of waiting for the
        // next update.
        if (m_mouseDown) ShowVisuals(TouchArea.PointerPosition);
    }

    protected override void Start() => HideVisuals();

    protected override void DownActions(Vector3 mousePosition)
    {
        base.DownActions(mousePosition);
        // Without this the handle would first appear at the previous press's offset when
        // followInput is off.
        m_screenOffset = Vector3.Zero;
        ShowVisuals(mousePosition);
    }

    protected override void UpActions()
    {
        base.UpActions();
        HideVisuals();
    }

    protected override void UpdateControl(Vector3 mousePosition, float screenWidth)
    {
        if (!m_mouseDown || screenWidth <= 0f) return;
        m_screenOffset = mousePosition - m_pressPosition;
        // The size is a diameter, hence the half: 0.2 on a 1000-pixel-wide screen gives a radius
        // of 100 pixels.
        float r = Math.Max(m_settings.joystickSize, MIN_JOYSTICK_SIZE) * screenWidth * 0.5f;
        var v = m_screenOffset / r;
        float length = v.Length();
        // Lengths between the two limits pass through unscaled, so with a deadZoneMin of 0.05 the
        // output steps from 0 to just over 0.05.
        if (length <= m_settings.deadZoneMin) v = Vector3.Zero;
        else if (length >= m_settings.deadZoneMax)
        {
            v /= length;
            if (m_settings.followInput)
            {
                float excess = m_screenOffset.Length() - r;
                // Drags the base along until the pointer is one radius away: an offset of 150 with
                // a radius of 100 moves it by 50.
                if (excess > 0f) m_pressPosition += Vector3.Normalize(m_screenOffset) * excess;
            }
        }
        ShowVisuals(mousePosition);
        var o = new Vector2(v.X, v.Y);
        if (m_settings.joystickShape == JoystickShape.Squared)
        {
            // Stretches the circle to a square: a full diagonal (0.707, 0.707) becomes (1, 1), and
            // (0.8, 0.6) becomes about (1, 0.85).
            o = new Vector2(
                Math.Clamp(o.X, -SQUARE_ROOT_2, SQUARE_ROOT_2) / SQUARE_ROOT_2,
                Math.Clamp(o.Y, -SQUARE_ROOT_2, SQUARE_ROOT_2) / SQUARE_ROOT_2);
        }
        TrySend(o, m_settings.outputScale, sendScaled: false);
    }

    private void ShowVisuals(Vector3 pointer)
    {
        // The handle depends on this check too, and CanvasPoint relies on it for a canvas that is
        // not null.
        if (m_uiVisuals is null || !IsAlive(m_uiVisuals) || m_canvas is null || !IsAlive(m_canvas)) return;
        m_uiVisuals.SetActive(true);
        m_uiVisuals.transform.localPosition = CanvasPoint(m_pressPosition);
        if (m_uiHandle is not null && IsAlive(m_uiHandle))
        {
            m_uiHandle.SetActive(true);
            // When the base has just followed the pointer, m_screenOffset still refers to its old
            // place, so the pointer itself is used.
            var handleAt = m_settings.followInput ? pointer : m_pressPosition + m_screenOffset;
            m_uiHandle.transform.localPosition = CanvasPoint(handleAt);
        }
    }

    private void HideVisuals()
    {
        if (m_uiVisuals is not null && IsAlive(m_uiVisuals)) m_uiVisuals.SetActive(false);
        if (m_uiHandle is not null && IsAlive(m_uiHandle)) m_uiHandle.SetActive(false);
    }

    private Vector3 CanvasPoint(Vector3 screen)
        => CanvasPositioningExtensions.ViewportToCanvasPosition(m_canvas!, new Vector3(screen.X / Math.Max(1, Display.width), screen.Y / Math.Max(1, Display.height), 0f));
}
