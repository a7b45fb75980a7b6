using System.Numerics;

namespace Bellows.UI;

/// <summary>
/// The UI of one world: its canvases in draw order, the layout, the draw list, hit tests, the pointer
/// events (early in the frame, before Start) and the colour fades (before drawing). Layout runs only
/// when a rectangle, the hierarchy, a scaler or the display size changed since the last one, and a
/// change to one rectangle lays out again only the part of its canvas that can feel it: the rectangle
/// and what is below it, or from the layout group or fitter that sizes it. Display, scaler, canvas and
/// text metric changes still lay out everything.
/// </summary>
public sealed class UiSystem
{
    internal static readonly ITextMeasurer DefaultMeasurer = new FixedAdvanceTextMeasurer();

    private static readonly Comparison<Canvas> s_drawOrder = static (a, b) =>
    {
        int c = a.sortingOrder.CompareTo(b.sortingOrder);
        return c != 0 ? c : a.RegistrationOrder.CompareTo(b.RegistrationOrder);
    };

    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Selectable> _selectables = new();
    private readonly List<Graphic> _fading = new();
    private readonly List<LayoutGroup> _layoutGroups = new();
    private readonly List<EventSystem> _eventSystems = new();
    private readonly List<RaycastResult> _topHits = new();
    private readonly CanvasDrawList _drawList;
    // Rectangles changed since the last layout, each listed once (RectTransform.LayoutQueued).
    private readonly List<RectTransform> _changedRects = new();
    private readonly List<RectTransform> _redoFrom = new();
    private int _redoStamp;
    private bool _layoutDirty = true;
    private bool _orderDirty;
    private int _displayVersion = -1;
    private int _nextRegistration;

    private UiSystem(World world)
    {
        _world = world;
        _drawList = new CanvasDrawList(textMeasurer);
        world.AddSystem(FramePhase.EarlyUpdate, ProcessEvents);
        world.AddSystem(FramePhase.PreRender, PrepareFrame);
        world.DevicesChanged += previous =>
        {
            // Sizes from text (fitters, layout groups) were measured with the old metrics.
            if (!ReferenceEquals(previous.TextMeasurer, textMeasurer)) _layoutDirty = true;
        };
    }

    public static UiSystem For(World world) => world.GetService(static w => new UiSystem(w));

    internal static UiSystem? Find() => World.Current?.FindService<UiSystem>();

    /// <summary>Text metrics for wrapping and best fit: the world's (see <see cref="WorldDevices.TextMeasurer"/>).</summary>
    public ITextMeasurer textMeasurer => _world.Devices.TextMeasurer;

    public EventSystem? currentEventSystem { get; set; }

    /// <summary>Enabled canvases, back to front.</summary>
    public IReadOnlyList<Canvas> canvases
    {
        get { SortCanvases(); return _canvases; }
    }

    internal bool InLayout { get; private set; }

    /// <summary>How many times the layout actually ran, so tests can see it skips unchanged frames.</summary>
    internal int LayoutPasses { get; private set; }

    public void MarkLayoutDirty() => _layoutDirty = true;

    // Past this many changed rectangles in a frame the whole layout costs about the same as the pieces.
    private const int MaxChangedRects = 512;

    /// <summary>One rectangle's placement or size changed: the next layout redoes the part of its canvas that depends on it.</summary>
    internal void MarkLayoutDirty(RectTransform rt)
    {
        if (_layoutDirty || rt.LayoutQueued) return;
        // Below something that is not a rectangle only a canvas of its own is laid out (canvases coming on lay out everything).
        if (rt.parent is not RectTransform && !HasCanvas(rt)) return;
        if (InLayout || _changedRects.Count >= MaxChangedRects)
        {
            _layoutDirty = true;
            return;
        }
        rt.LayoutQueued = true;
        _changedRects.Add(rt);
    }

    internal void MarkCanvasOrderDirty() => _orderDirty = true;

    // ---- registration ------------------------------------------------------------------------

    internal void AddCanvas(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.RegistrationOrder = _nextRegistration++;
        _canvases.Add(canvas);
        _orderDirty = true;
        _layoutDirty = true;
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        if (_canvases.Remove(canvas)) _layoutDirty = true;
    }

    internal void AddSelectable(Selectable s)
    {
        if (!_selectables.Contains(s)) _selectables.Add(s);
    }

    internal void RemoveSelectable(Selectable s) => _selectables.Remove(s);

    internal void AddFading(Graphic g) => _fading.Add(g);

    internal void AddLayoutGroup(LayoutGroup g)
    {
        if (!_layoutGroups.Contains(g)) _layoutGroups.Add(g);
    }

    internal void RemoveLayoutGroup(LayoutGroup g) => _layoutGroups.Remove(g);

    internal void AddEventSystem(EventSystem es)
    {
        if (!_eventSystems.Contains(es)) _eventSystems.Add(es);
        if (!EngineObject.IsAlive(currentEventSystem) || !currentEventSystem.isActiveAndEnabled) currentEventSystem = es;
    }

    internal void RemoveEventSystem(EventSystem es)
    {
        _eventSystems.Remove(es);
        if (currentEventSystem == es) currentEventSystem = _eventSystems.Count > 0 ? _eventSystems[0] : null;
    }

    internal static RectTransform RequireRect(Component c)
        => c.transform as RectTransform ?? (RectTransform)c.gameObject.AddComponent(typeof(RectTransform));

    // ---- frame -------------------------------------------------------------------------------

    private void ProcessEvents()
    {
        var es = currentEventSystem;
        if (EngineObject.IsAlive(es) && es.isActiveAndEnabled) es.Process(_world.InputState);
    }

    private void PrepareFrame()
    {
        // Interactable can change without an event (a canvas group, a parent switched off).
        for (int i = 0; i < _selectables.Count; i++) _selectables[i].RefreshState(instant: false);
        float dt = _world.Time.deltaTime;
        float unscaled = _world.Time.unscaledDeltaTime;
        for (int i = _fading.Count - 1; i >= 0; i--)
        {
            var g = _fading[i];
            if (!g.IsDestroyed && g.AdvanceFade(dt, unscaled)) continue;
            g.Fading = false;
            _fading[i] = _fading[^1];
            _fading.RemoveAt(_fading.Count - 1);
        }
        EnsureLayout();
    }

    // ---- layout ------------------------------------------------------------------------------

    private static bool HasCanvas(RectTransform rt)
    {
        var components = rt.gameObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Canvas) return true;
        }
        return false;
    }

    /// <summary>Brings every rectangle of every enabled canvas up to date, if anything changed.</summary>
    public void EnsureLayout()
    {
        if (InLayout) return;
        // Children switched on or off leave no other trace a group could hear.
        for (int i = 0; i < _layoutGroups.Count; i++)
        {
            var group = _layoutGroups[i];
            if (!group.ChildrenChanged()) continue;
            if (group.transform is RectTransform grt) MarkLayoutDirty(grt);
            else _layoutDirty = true;
        }
        var display = _world.DisplayState;
        bool full = _layoutDirty || display.Version != _displayVersion;
        if (!full && _changedRects.Count == 0) return;
        InLayout = true;
        try
        {
            LayoutPasses++;
            SortCanvases();
            if (full)
            {
                _layoutDirty = false;
                _displayVersion = display.Version;
                for (int i = 0; i < _canvases.Count; i++)
                {
                    var canvas = _canvases[i];
                    if (IsLayoutRoot(canvas, out var rt)) LayoutCanvas(canvas, rt, display);
                }
            }
            else
            {
                LayoutChanged(display);
            }
        }
        finally
        {
            for (int i = 0; i < _changedRects.Count; i++) _changedRects[i].LayoutQueued = false;
            _changedRects.Clear();
            _redoFrom.Clear();
            InLayout = false;
        }
    }

    private static void LayoutCanvas(Canvas canvas, RectTransform rt, DisplayState display)
    {
        var scaler = canvas.gameObject.GetComponent<CanvasScaler>();
        float scale = scaler is { enabled: true } ? scaler.ComputeScaleFactor(display.Width, display.Height) : 1f;
        rt.LayoutAsCanvas(new Vector2(display.Width, display.Height), scale);
        LayoutChildren(rt);
    }

    /// <summary>
    /// Lays out again only below the changed rectangles. Each one is redone from the highest rectangle
    /// whose layout reads it (a group places its children by their sizes, a fitter sizes by its content),
    /// and a start with a changed rectangle above it is left to that one's walk.
    /// </summary>
    private void LayoutChanged(DisplayState display)
    {
        int stamp = ++_redoStamp;
        int n = _changedRects.Count;
        for (int i = 0; i < n; i++)
        {
            var rt = _changedRects[i];
            if (rt.IsDestroyed || !rt.IsAttached || LayoutRootOf(rt) is not { } root) continue;
            var start = rt;
            while (!ReferenceEquals(start, root) && start.parent is RectTransform p
                   && (LayoutRules.GroupOn(p.gameObject) is not null || LayoutRules.FitterOn(p.gameObject) is not null))
            {
                start = p;
            }
            if (start.RedoStamp == stamp) continue;
            start.RedoStamp = stamp;
            start.RedoRoot = root;
            _redoFrom.Add(start);
            if (!start.LayoutQueued)
            {
                start.LayoutQueued = true;
                _changedRects.Add(start);
            }
        }
        for (int i = 0; i < _redoFrom.Count; i++)
        {
            var start = _redoFrom[i];
            var root = start.RedoRoot!;
            start.RedoRoot = null;
            if (CoveredAbove(start, root)) continue;
            if (ReferenceEquals(start, root))
            {
                LayoutCanvas(root.gameObject.GetComponent<Canvas>()!, root, display);
                continue;
            }
            start.LayoutIn(((RectTransform)start.parent!).LayoutRect);
            LayoutChildren(start);
        }
    }

    /// <summary>Whether a rectangle between this one and its canvas (the canvas included) changed too, so its walk covers this one.</summary>
    private static bool CoveredAbove(RectTransform start, RectTransform root)
    {
        if (ReferenceEquals(start, root)) return false;
        for (var t = start.parent; t is RectTransform r; t = r.parent)
        {
            if (r.LayoutQueued) return true;
            if (ReferenceEquals(r, root)) return false;
        }
        return false;
    }

    /// <summary>The rectangle of the laid-out canvas whose walk reaches this one, or null when no layout reaches it.</summary>
    private RectTransform? LayoutRootOf(RectTransform rt)
    {
        RectTransform? root = null;
        Transform? t = rt;
        while (t is RectTransform r)
        {
            if (r.gameObject.GetComponent<Canvas>() is { enabled: true }) root = r;
            t = r.parent;
        }
        if (root is null) return null;
        // The walk stops at anything that is not a rectangle; a canvas beyond that makes this one nested but unreached.
        for (; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<Canvas>() is { enabled: true }) return null;
        }
        var canvas = root.gameObject.GetComponent<Canvas>()!;
        return canvas.isActiveAndEnabled && _canvases.Contains(canvas) ? root : null;
    }

    private static void LayoutChildren(RectTransform parent)
    {
        var rect = parent.LayoutRect;
        LayoutRules.GroupOn(parent.gameObject)?.Arrange(parent, rect);
        var children = parent.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child) continue;
            child.LayoutIn(rect);
            LayoutChildren(child);
        }
    }

    /// <summary>A canvas with no enabled canvas above it: the layout starts there.</summary>
    private static bool IsLayoutRoot(Canvas canvas, out RectTransform rt)
    {
        rt = null!;
        if (!canvas.isActiveAndEnabled || canvas.transform is not RectTransform r) return false;
        for (var t = r.parent; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<Canvas>() is { enabled: true }) return false;
        }
        rt = r;
        return true;
    }

    /// <summary>A canvas drawn and hit as a layer of its own: a root, or a nested canvas that overrides sorting.</summary>
    private static bool IsDrawnRoot(Canvas canvas, out RectTransform rt)
    {
        if (IsLayoutRoot(canvas, out rt)) return true;
        if (!canvas.overrideSorting || !canvas.isActiveAndEnabled || canvas.transform is not RectTransform r) return false;
        rt = r;
        return true;
    }

    /// <summary>Whether a child starts a layer of its own, which its parent's walk leaves out.</summary>
    private static bool IsSeparateLayer(RectTransform child)
    {
        var components = child.gameObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Canvas { enabled: true, overrideSorting: true }) return true;
        }
        return false;
    }

    /// <summary>The group alpha and raycast blocking that the objects above a nested layer hand down to it.</summary>
    private static void Inherited(Transform? above, out float alpha, out bool blocks)
    {
        alpha = 1f;
        blocks = true;
        bool alphaDone = false, blocksDone = false;
        for (var t = above; t is not null && !(alphaDone && blocksDone); t = t.parent)
        {
            var components = t.gameObject.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup { enabled: true } g) continue;
                if (!alphaDone) alpha *= g.alpha;
                if (!blocksDone) blocks &= g.blocksRaycasts;
                if (g.ignoreParentGroups) alphaDone = blocksDone = true;
            }
        }
    }

    private void SortCanvases()
    {
        if (!_orderDirty) return;
        _orderDirty = false;
        _canvases.Sort(s_drawOrder);
    }

    // ---- drawing -----------------------------------------------------------------------------

    /// <summary>Lays out if needed and fills the draw list for this frame.</summary>
    public CanvasDrawList BuildDrawList()
    {
        EnsureLayout();
        SortCanvases();
        _drawList.Clear();
        _drawList.Measurer = textMeasurer;
        for (int i = 0; i < _canvases.Count; i++)
        {
            if (!IsDrawnRoot(_canvases[i], out var rt)) continue;
            Inherited(rt.parent, out float alpha, out _);
            DrawWalk(rt, alpha, FullScreen());
        }
        return _drawList;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float xMin = MathF.Max(a.xMin, b.xMin), yMin = MathF.Max(a.yMin, b.yMin);
        float xMax = MathF.Min(a.xMax, b.xMax), yMax = MathF.Min(a.yMax, b.yMax);
        return Rect.MinMaxRect(xMin, yMin, MathF.Max(xMin, xMax), MathF.Max(yMin, yMax));
    }

    private Rect FullScreen() => new(0f, 0f, _world.DisplayState.Width, _world.DisplayState.Height);

    private void DrawWalk(RectTransform rt, float alpha, Rect clip)
    {
        var go = rt.gameObject;
        if (!go.activeInHierarchy) return;
        var components = go.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { enabled: true } g) alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
            else if (components[i] is RectMask2D { enabled: true }) clip = Intersect(clip, rt.ScreenRectRaw);
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { enabled: true, DestroyPending: false } graphic) graphic.Emit(_drawList, rt, alpha, clip);
        }
        var children = rt.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child && !IsSeparateLayer(child)) DrawWalk(child, alpha, clip);
        }
    }

    // ---- hit tests ---------------------------------------------------------------------------

    /// <summary>Every raycast target under a screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> results)
    {
        results.Clear();
        EnsureLayout();
        SortCanvases();
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            if (!IsDrawnRoot(canvas, out var rt)) continue;
            int first = results.Count;
            int depth = 0;
            Inherited(rt.parent, out _, out bool blocks);
            HitWalk(canvas, rt, screenPosition, blocks, ref depth, results);
            // Collected in draw order; the last drawn is on top.
            results.Reverse(first, results.Count - first);
        }
    }

    /// <summary>The topmost raycast target under a screen point.</summary>
    public bool Raycast(Vector2 screenPosition, out RaycastResult top)
    {
        RaycastAll(screenPosition, _topHits);
        top = _topHits.Count > 0 ? _topHits[0] : default;
        return _topHits.Count > 0;
    }

    private static void HitWalk(Canvas canvas, RectTransform rt, Vector2 point, bool blocks, ref int depth, List<RaycastResult> results)
    {
        var go = rt.gameObject;
        if (!go.activeInHierarchy) return;
        var components = go.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { enabled: true } g) blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
            // Nothing below a mask is hit outside it; walking on keeps the draw-order depths the same.
            else if (components[i] is RectMask2D { enabled: true } && !rt.ScreenRectRaw.Contains(point)) blocks = false;
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic graphic) continue;
            depth++;
            if (!blocks || !graphic.enabled || graphic.DestroyPending || !graphic.raycastTarget) continue;
            if (!rt.ContainsScreenPoint(point) || !graphic.IsRaycastLocationValid(point)) continue;
            results.Add(new RaycastResult
            {
                gameObject = go,
                graphic = graphic,
                canvas = canvas,
                sortingOrder = canvas.sortingOrder,
                depth = depth,
                screenPosition = point,
            });
        }
        var children = rt.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child && !IsSeparateLayer(child)) HitWalk(canvas, child, point, blocks, ref depth, results);
        }
    }
}
