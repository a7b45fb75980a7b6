using System.Numerics;
using Bellows;

namespace VexaGameplay;

/// <summary>
/// The older single-listener offset: once the pointer has left the dead zone around the press, it
/// reports its offset from the press point every frame, in screen widths.
/// </summary>
public class OffsetControl : Behaviour
{
    [SerializeField] private float m_deadZone = 0.05f;
    [SerializeField] private float m_factor = 1f;
    private IOffsetControllable? m_controllable;
    private bool m_mouseDown;
    private Vector3 m_initialMousePress;
    private bool m_moving;

    private TouchArea.InputEvent? m_onInput;

    public bool IsPressed => m_mouseDown;

    public void RegisterControllable(IOffsetControllable controllable) => m_controllable = controllable;

    public void DeregisterControllble() => m_controllable = null;

    public void ResetOffset()
    {
        if (m_mouseDown) m_initialMousePress = TouchArea.PointerPosition;
    }

    protected override void Awake()
    {
        m_onInput = OnInput;
        TouchArea.Input += m_onInput;
    }

    protected override void Start()
    {
        // A press that began in this same frame has already been taken; it must not start twice.
        if (m_controllable is not null && TouchArea.IsInputDown && !m_mouseDown) OnInput(TouchArea.PressType.DOWN);
    }

    protected override void OnDestroy()
    {
        if (m_onInput is not null) TouchArea.Input -= m_onInput;
    }

    protected override void Update()
    {
        if (!m_mouseDown || m_controllable is null) return;
        float width = Display.width;
        if (width <= 0f) return;
        var d = (TouchArea.PointerPosition - m_initialMousePress) / width;
        if (d.Length() > m_deadZone) m_moving = true;
        else if (!m_moving) return;
        m_controllable.ControlChanged(m_factor * new Vector2(d.X, d.Y));
    }

    private void OnInput(TouchArea.PressType press)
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
