using System.Numerics;
using Bellows;
using Bellows.UI;
using EngineInput = Bellows.Input.Input;

namespace VexaGameplay;

/// <summary>
/// A screen-covering UI element whose presses become one global press and release signal. However
/// many fingers take part, a press starts with the first finger down and ends when the last one
/// lifts; the finger that started it leads, and its position is the pointer the controls follow.
/// </summary>
public class TouchArea : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public enum PressType
    {
        DOWN = 0,
        UP = 1,
    }

    public delegate void InputEvent(PressType press);

    [SerializeField] private bool m_supportMultiTouch = true;
    private int m_lastTouchID;

    private static readonly PerWorld<bool> s_pressed = new();
    private static readonly PerWorld<InputEvent?> s_input = new();
    private static readonly PerWorld<int> s_leadPointer = new(() => -1);
    private static readonly PerWorld<Vector2> s_leadPosition = new();

    // The pointers holding this area's press, the leading one first.
    private readonly List<int> m_downPointers = new(4);

    public static event InputEvent Input
    {
        add => s_input.Value += value;
        remove => s_input.Value -= value;
    }

    public static bool IsInputDown => s_pressed.Value;

    /// <summary>The leading finger's position in screen pixels while a press lasts; otherwise the mouse.</summary>
    public static Vector3 PointerPosition
    {
        get
        {
            if (!s_pressed.Value || s_leadPointer.Value < 0) return EngineInput.mousePosition;
            int id = s_leadPointer.Value;
            for (int i = 0; i < EngineInput.touchCount; i++)
            {
                var touch = EngineInput.GetTouch(i);
                if (touch.fingerId == id) s_leadPosition.Value = touch.position;
            }
            return new Vector3(s_leadPosition.Value, 0f);
        }
    }

    public bool SupportMultiTouch
    {
        get => m_supportMultiTouch;
        set => m_supportMultiTouch = value;
    }

    public static void SendInputEvent(PressType press) => s_input.Value?.Invoke(press);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (m_downPointers.Contains(eventData.pointerId)) return;
        if (!m_supportMultiTouch)
        {
            if (s_pressed.Value) return;
            m_lastTouchID = eventData.pointerId;
        }
        m_downPointers.Add(eventData.pointerId);
        // Only the first finger starts a press: a second one joining must not start it again.
        if (m_downPointers.Count > 1) return;
        s_leadPointer.Value = eventData.pointerId;
        s_leadPosition.Value = eventData.position;
        s_pressed.Value = true;
        SendInputEvent(PressType.DOWN);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!m_supportMultiTouch && eventData.pointerId != m_lastTouchID) return;
        int index = m_downPointers.IndexOf(eventData.pointerId);
        if (index < 0) return;
        m_downPointers.RemoveAt(index);
        if (!m_supportMultiTouch) m_downPointers.Clear();
        if (m_downPointers.Count > 0)
        {
            // The press goes on under the fingers still down; the next one takes the lead.
            if (index == 0) s_leadPointer.Value = m_downPointers[0];
            return;
        }
        Release();
    }

    protected override void OnDisable()
    {
        if (m_downPointers.Count == 0) return;
        m_downPointers.Clear();
        Release();
    }

    private void Release()
    {
        s_leadPointer.Value = -1;
        s_pressed.Value = false;
        SendInputEvent(PressType.UP);
    }
}
