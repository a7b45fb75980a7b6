using System.Numerics;
using Bellows.Input;

namespace Bellows.UI;

/// <summary>
/// Turns touches and the mouse into pointer events on the UI. Every frame, before Start, each pointer is
/// hit-tested against the topmost raycast target; enter and exit follow what the pointer is over, down
/// goes to the first handler above the hit, and click only when the release lands on the object that
/// took the press. The mouse is pointer 0 and keeps hovering after a release; other fingers leave when
/// they lift.
/// </summary>
public class EventSystem : Behaviour
{
    private static readonly Action<IPointerDownHandler, PointerEventData> s_down = static (h, d) => h.OnPointerDown(d);
    private static readonly Action<IPointerUpHandler, PointerEventData> s_up = static (h, d) => h.OnPointerUp(d);
    private static readonly Action<IPointerClickHandler, PointerEventData> s_click = static (h, d) => h.OnPointerClick(d);
    private static readonly Action<IPointerEnterHandler, PointerEventData> s_enter = static (h, d) => h.OnPointerEnter(d);
    private static readonly Action<IPointerExitHandler, PointerEventData> s_exit = static (h, d) => h.OnPointerExit(d);
    private static readonly Action<IBeginDragHandler, PointerEventData> s_beginDrag = static (h, d) => h.OnBeginDrag(d);
    private static readonly Action<IDragHandler, PointerEventData> s_drag = static (h, d) => h.OnDrag(d);
    private static readonly Action<IEndDragHandler, PointerEventData> s_endDrag = static (h, d) => h.OnEndDrag(d);

    [SerializeField] private int _pixelDragThreshold = 10;

    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private GameObject? _selected;
    private bool _mouseKnown;

    /// <summary>How far in pixels a press must move before it becomes a drag.</summary>
    public int pixelDragThreshold
    {
        get => _pixelDragThreshold;
        set => _pixelDragThreshold = Math.Max(0, value);
    }

    /// <summary>The event system that handles input in the running world.</summary>
    public static EventSystem? current
    {
        get => UiSystem.Find()?.currentEventSystem;
        set { if (World.Current is { } w) UiSystem.For(w).currentEventSystem = value; }
    }

    /// <summary>The usable selectable last pressed; a press on anything else (a disabled button too) clears it.</summary>
    public GameObject? currentSelectedGameObject => IsAlive(_selected) ? _selected : null;

    public void SetSelectedGameObject(GameObject? selected) => _selected = selected;

    public bool IsPointerOverGameObject() => IsPointerOverGameObject(0);

    /// <summary>Whether the pointer is over a UI raycast target, as of this frame's event pass.</summary>
    public bool IsPointerOverGameObject(int pointerId)
        => _pointers.TryGetValue(pointerId, out var data) && IsAlive(data.pointerEnter) && data.pointerEnter.activeInHierarchy;

    public void RaycastAll(Vector2 position, List<RaycastResult> results) => UiSystem.For(World.Require()).RaycastAll(position, results);

    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results) => RaycastAll(eventData.position, results);

    protected override void OnEnable() => UiSystem.For(World.Require()).AddEventSystem(this);

    protected override void OnDisable()
    {
        UiSystem.Find()?.RemoveEventSystem(this);
        // Leave cleanly: whatever was hovered or pressed hears its exit, nothing stays pressed.
        foreach (var data in _pointers.Values)
        {
            if (data.pointerPress is { } pressed) Execute(pressed, data, s_up);
            if (data.dragging && data.pointerDrag is { } dragged) Execute(dragged, data, s_endDrag);
            data.pointerDrag = null;
            data.dragging = false;
            data.pointerPress = null;
            data.eligibleForClick = false;
            Hover(data, null);
        }
    }

    internal void Process(InputState input)
    {
        var ui = UiSystem.For(World.Require());
        bool mouseTouched = false;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            var data = Pointer(touch.fingerId);
            if (touch.fingerId == 0) { mouseTouched = true; _mouseKnown = true; }
            data.delta = touch.phase == TouchPhase.Began ? Vector2.Zero : touch.position - data.position;
            data.position = touch.position;
            data.button = PointerEventData.InputButton.Left;
            ui.Raycast(touch.position, out var hit);
            data.pointerCurrentRaycast = hit;
            switch (touch.phase)
            {
                case TouchPhase.Began:
                    Hover(data, hit.gameObject);
                    Press(data, hit);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    Hover(data, hit.gameObject);
                    Release(data, hit.gameObject, touch.phase == TouchPhase.Canceled);
                    if (touch.fingerId != 0) Hover(data, null);
                    break;
                default:
                    Hover(data, hit.gameObject);
                    Drag(data);
                    break;
            }
        }

        // The mouse hovers without a button held; until it has been anywhere, it is over nothing.
        var mouse = input.PointerPosition;
        if (mouse != Vector2.Zero) _mouseKnown = true;
        if (!mouseTouched && _mouseKnown)
        {
            var data = Pointer(0);
            data.delta = mouse - data.position;
            data.position = mouse;
            ui.Raycast(mouse, out var hit);
            data.pointerCurrentRaycast = hit;
            Hover(data, hit.gameObject);
        }
    }

    private PointerEventData Pointer(int id)
    {
        if (!_pointers.TryGetValue(id, out var data))
        {
            data = new PointerEventData(id);
            _pointers[id] = data;
        }
        return data;
    }

    private void Press(PointerEventData data, RaycastResult hit)
    {
        var go = hit.gameObject;
        data.eligibleForClick = true;
        data.pressPosition = data.position;
        data.pointerPressRaycast = hit;
        data.rawPointerPress = go;
        var pressed = FindHandler<IPointerDownHandler>(go);
        if (pressed is not null) Execute(pressed, data, s_down);
        else pressed = FindHandler<IPointerClickHandler>(go);
        data.pointerPress = pressed;
        data.pointerDrag = FindHandler<IDragHandler>(go);
        data.dragging = false;
        _selected = FindSelectable(go);
    }

    /// <summary>A press that moved past the threshold starts a drag; the drag then hears every move until release.</summary>
    private void Drag(PointerEventData data)
    {
        if (data.pointerDrag is not { } target) return;
        if (!data.dragging)
        {
            if ((data.position - data.pressPosition).LengthSquared() < (float)_pixelDragThreshold * _pixelDragThreshold) return;
            data.dragging = true;
            Execute(target, data, s_beginDrag);
            // Dragging something else than what took the press (a list under its buttons) lets go of the press: no click.
            if (!ReferenceEquals(data.pointerPress, target) && data.pointerPress is { } pressed)
            {
                Execute(pressed, data, s_up);
                data.pointerPress = null;
                data.eligibleForClick = false;
            }
        }
        if (data.delta != Vector2.Zero) Execute(target, data, s_drag);
    }

    private void Release(PointerEventData data, GameObject? over, bool canceled)
    {
        var pressed = data.pointerPress;
        if (pressed is not null) Execute(pressed, data, s_up);
        var clickTarget = FindHandler<IPointerClickHandler>(over);
        if (!canceled && data.eligibleForClick && pressed is not null && ReferenceEquals(pressed, clickTarget))
        {
            float now = (float)(World.Current?.Time.unscaledTimeAsDouble ?? 0d);
            data.clickCount = now - data.clickTime < 0.3f ? data.clickCount + 1 : 1;
            data.clickTime = now;
            Execute(pressed, data, s_click);
        }
        if (data.dragging && data.pointerDrag is { } dragged)
        {
            if (data.delta != Vector2.Zero) Execute(dragged, data, s_drag);
            Execute(dragged, data, s_endDrag);
        }
        data.dragging = false;
        data.pointerDrag = null;
        data.eligibleForClick = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
    }

    /// <summary>Exits what the pointer left and enters what it is now over, stopping at the objects both share.</summary>
    private static void Hover(PointerEventData data, GameObject? target)
    {
        if (ReferenceEquals(data.pointerEnter, target)) return;
        var hovered = data.hovered;
        int shared = hovered.Count;
        for (int i = 0; i < hovered.Count; i++)
        {
            var h = hovered[i];
            if (target is not null && IsAlive(h) && target.transform.IsChildOf(h.transform)) { shared = i; break; }
        }
        for (int i = 0; i < shared; i++) Execute(hovered[i], data, s_exit);
        hovered.RemoveRange(0, shared);

        data.pointerEnter = target;
        if (target is null) return;
        var stop = hovered.Count > 0 ? hovered[0] : null;
        int insert = 0;
        for (var t = target.transform; t is not null && !ReferenceEquals(t.gameObject, stop); t = t.parent)
        {
            hovered.Insert(insert++, t.gameObject);
        }
        for (int i = 0; i < insert && i < hovered.Count; i++) Execute(hovered[i], data, s_enter);
    }

    private static GameObject? FindHandler<T>(GameObject? from) where T : class, IEventSystemHandler
    {
        for (var t = from?.transform; t is not null; t = t.parent)
        {
            var components = t.gameObject.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is T && IsLive(components[i])) return t.gameObject;
            }
        }
        return null;
    }

    // A control that cannot be used is not selected either, so nothing (a click sound, a pulse) answers a press on it.
    private static GameObject? FindSelectable(GameObject? from)
    {
        for (var t = from?.transform; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<Selectable>() is { isActiveAndEnabled: true } s) return s.IsInteractable() ? s.gameObject : null;
        }
        return null;
    }

    private static void Execute<T>(GameObject target, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (!IsAlive(target) || !target.activeInHierarchy) return;
        var components = target.ComponentList;
        int n = components.Count;
        for (int i = 0; i < n && i < components.Count; i++)
        {
            var c = components[i];
            if (c is not T handler || !IsLive(c)) continue;
            data.Reset();
            try { call(handler, data); }
            catch (Exception e) { World.Report(e, c, typeof(T).Name); }
        }
    }

    private static bool IsLive(Component c) => !c.IsDestroyed && !c.DestroyPending && (c is not Behaviour b || b.isActiveAndEnabled);
}
