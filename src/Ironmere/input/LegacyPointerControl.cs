using System.Numerics;
using Bellows;

namespace VexaGameplay;

/// <summary>
/// What the older single-listener controls share: one registered listener, told when a press starts and
/// stops, and the pointer's movement from <see cref="m_initialMousePress"/> in screen widths once it has
/// left the dead zone around the press.
/// </summary>
public abstract class LegacyPointerControl<TControllable> : Behaviour where TControllable : class, ILegacyControllable
{
    [SerializeField] private float m_deadZone = 0.05f;
    [SerializeField] private float m_factor = 1f;
    protected TControllable? m_controllable;
    protected bool m_mouseDown;
    protected Vector3 m_initialMousePress;
    private bool m_moving;

    private TouchArea.InputEvent? m_onInput;

    public bool IsPressed => m_mouseDown;

    public void RegisterControllable(TControllable controllable) => m_controllable = controllable;

    public void DeregisterControllble() => m_controllable = null;

    public void ResetOffset()
    {
        if (m_mouseDown) m_initialMousePress = TouchArea.PointerPosition;
    }

    /// <summary>Whether each report starts again from where the pointer was at the last one (a drag), rather than from the press.</summary>
    protected abstract bool FromLastReport { get; }

    protected override void Awake()
    {
        m_onInput = OnInput;
        TouchArea.Input += m_onInput;
    }

    protected override void OnDestroy()
    {
        if (m_onInput is not null) TouchArea.Input -= m_onInput;
    }

    protected override void Update()
    {
        if (!m_mouseDown || m_controllable is null) return;
        var pointer = TouchArea.PointerPosition;
        float width = Display.width;
        if (width <= 0f) return;
        var d = (pointer - m_initialMousePress) / width;
        if (d.Length() > m_deadZone) m_moving = true;
        else if (!m_moving) return;
        m_controllable.ControlChanged(m_factor * new Vector2(d.X, d.Y));
        if (FromLastReport) m_initialMousePress = pointer;
    }

    protected void OnInput(TouchArea.PressType press)
    {
        if (m_controllable is null) return;
        if (press == TouchArea.PressType.DOWN)
        {
            m_mouseDown = true;
            m_controllable.ControlStart();
            m_initialMousePress = TouchArea.PointerPosition;
        }
        else
        {
            m_mouseDown = false;
            m_moving = false;
            m_controllable.ControlStop();
        }
    }
}
