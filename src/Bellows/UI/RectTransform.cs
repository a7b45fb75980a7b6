using System.Numerics;

namespace Bellows.UI;

/// <summary>
/// A transform placed inside its parent's rectangle: anchors pick a point or a span of the parent, the
/// pivot is the point of this rectangle that sits at the anchored position, and sizeDelta is the size
/// beyond what the anchors span. The UI layout writes the resulting localPosition; a direct write to
/// localPosition (a tween, say) is taken back into anchoredPosition at the next read or layout.
/// </summary>
public class RectTransform : Transform
{
    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    [SerializeField] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchoredPosition;
    [SerializeField] private Vector2 _sizeDelta = new(100f, 100f);
    [SerializeField] private Vector2 _pivot = new(0.5f, 0.5f);

    // The local x/y that the last layout derived from anchoredPosition. A different localPosition means
    // something moved the transform directly, and that move is kept.
    private Vector2 _derivedLocal;
    private Rect _layoutRect;
    private Rect _screenRect;
    private Rect _screenBox;
    private float _screenRotation;
    private Vector2 _screenScale;

    // The UI's bookkeeping for laying out only what changed.
    internal bool LayoutQueued;
    internal int RedoStamp;
    internal RectTransform? RedoRoot;

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin != value) { _anchorMin = value; MarkLayoutDirty(); } }
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax != value) { _anchorMax = value; MarkLayoutDirty(); } }
    }

    public Vector2 anchoredPosition
    {
        get { AdoptDirectMoves(); return _anchoredPosition; }
        set
        {
            // The new value wins over any direct move made since the last layout.
            var lp = localPosition;
            _derivedLocal = new Vector2(lp.X, lp.Y);
            if (_anchoredPosition == value) return;
            _anchoredPosition = value;
            MarkLayoutDirty();
        }
    }

    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta != value) { _sizeDelta = value; MarkLayoutDirty(); } }
    }

    public Vector2 pivot
    {
        get => _pivot;
        set { if (_pivot != value) { _pivot = value; MarkLayoutDirty(); } }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var delta = value - offsetMin;
            sizeDelta = _sizeDelta - delta;
            anchoredPosition = _anchoredPosition + delta * (Vector2.One - _pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var delta = value - offsetMax;
            sizeDelta = _sizeDelta + delta;
            anchoredPosition = _anchoredPosition + delta * _pivot;
        }
    }

    /// <summary>This rectangle in its own space (the pivot at the origin), worked out from the current values.</summary>
    public Rect rect
    {
        get
        {
            var size = SizeWithin(out _);
            return new Rect(-_pivot * size, size);
        }
    }

    /// <summary>The screen pixels (origin bottom left) the rectangle covered at the last layout, rotation and scale included.</summary>
    public Rect screenRect
    {
        get { UiSystem.Find()?.EnsureLayout(); return _screenRect; }
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = parent is RectTransform p ? p.SizeWithin(out _) : Vector2.Zero;
        var d = _sizeDelta;
        int i = (int)axis;
        float span = i == 0 ? parentSize.X * (_anchorMax.X - _anchorMin.X) : parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        if (i == 0) d.X = size - span; else d.Y = size - span;
        sizeDelta = d;
    }

    /// <summary>Corners in world space (screen pixels for an overlay canvas): bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Vector3[] fourCornersArray)
    {
        CheckCornerArray(fourCornersArray);
        UiSystem.Find()?.EnsureLayout();
        GetLocalCorners(fourCornersArray);
        var m = localToWorldMatrix;
        for (int i = 0; i < 4; i++) fourCornersArray[i] = Vector3.Transform(fourCornersArray[i], m);
    }

    public void GetLocalCorners(Vector3[] fourCornersArray)
    {
        CheckCornerArray(fourCornersArray);
        var r = rect;
        fourCornersArray[0] = new Vector3(r.xMin, r.yMin, 0f);
        fourCornersArray[1] = new Vector3(r.xMin, r.yMax, 0f);
        fourCornersArray[2] = new Vector3(r.xMax, r.yMax, 0f);
        fourCornersArray[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    private static void CheckCornerArray(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4) throw new ArgumentException("Corners need an array of at least four.", nameof(corners));
    }

    // ---- layout ------------------------------------------------------------------------------

    internal Rect LayoutRect => _layoutRect;

    internal Rect ScreenRectRaw => _screenRect;

    /// <summary>The rectangle on screen before its rotation: centred where it is, its size scaled; the rotation turns it about its centre.</summary>
    internal Rect ScreenBox => _screenBox;

    /// <summary>Degrees the rectangle is turned on screen, anticlockwise; 0 for the usual unrotated element.</summary>
    internal float ScreenRotation => _screenRotation;

    /// <summary>Pixels per canvas unit along x and y at the last layout (canvas scale times every local scale).</summary>
    internal Vector2 ScreenScale => _screenScale;

    private Vector2 SizeWithin(out bool underCanvas)
    {
        Vector2 parentSize = default;
        underCanvas = false;
        if (parent is RectTransform p) parentSize = p.SizeWithin(out underCanvas);
        if (!underCanvas && gameObject.GetComponent<Canvas>() is { enabled: true } canvas)
        {
            underCanvas = true;
            return canvas.SizeInCanvasUnits();
        }
        return parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
    }

    private void AdoptDirectMoves()
    {
        if (!IsAttached) return;
        var lp = localPosition;
        var xy = new Vector2(lp.X, lp.Y);
        if (xy == _derivedLocal) return;
        _anchoredPosition += xy - _derivedLocal;
        _derivedLocal = xy;
    }

    /// <summary>An overlay canvas covers the display: its scale maps canvas units to pixels, its pivot sits at the matching pixel.</summary>
    internal void LayoutAsCanvas(Vector2 displaySize, float scale)
    {
        var size = displaySize / scale;
        var worldPivot = new Vector3(_pivot * displaySize, 0f);
        var scale3 = new Vector3(scale, scale, scale);
        if (parent is null)
        {
            if (localPosition != worldPivot) localPosition = worldPivot;
            if (localRotation != Quaternion.Identity) localRotation = Quaternion.Identity;
            if (localScale != scale3) localScale = scale3;
        }
        else
        {
            // Screen space ignores whatever the canvas hangs under.
            if (position != worldPivot) position = worldPivot;
            if (rotation != Quaternion.Identity) rotation = Quaternion.Identity;
            var ps = parent.lossyScale;
            var local = new Vector3(SafeDiv(scale, ps.X), SafeDiv(scale, ps.Y), SafeDiv(scale, ps.Z));
            if (localScale != local) localScale = local;
        }
        var lp = localPosition;
        _derivedLocal = new Vector2(lp.X, lp.Y);
        // Code that converts to canvas units reads the canvas's size from sizeDelta.
        _anchorMin = _anchorMax = Vector2.Zero;
        _sizeDelta = size;
        Finish(new Rect(-_pivot * size, size));
    }

    internal void LayoutIn(Rect parentRect)
    {
        AdoptDirectMoves();
        if (LayoutRules.FitterOn(gameObject) is { } fitter) FitContent(fitter, parentRect.size);
        var size = parentRect.size * (_anchorMax - _anchorMin) + _sizeDelta;
        var anchorPoint = parentRect.min + parentRect.size * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        var local = anchorPoint + _anchoredPosition;
        var lp = localPosition;
        if (lp.X != local.X || lp.Y != local.Y) localPosition = new Vector3(local, lp.Z);
        _derivedLocal = local;
        Finish(new Rect(-_pivot * size, size));
    }

    /// <summary>The size along an axis this rectangle has inside a parent of the given size.</summary>
    internal float SizeIn(Vector2 parentSize, int axis)
        => axis == 0 ? parentSize.X * (_anchorMax.X - _anchorMin.X) + _sizeDelta.X : parentSize.Y * (_anchorMax.Y - _anchorMin.Y) + _sizeDelta.Y;

    /// <summary>
    /// A layout group's placement: x from the parent's left edge, y down from its top edge. Written
    /// straight into the fields, so laying out does not count as a change that needs another layout.
    /// </summary>
    internal void SetDrivenRect(float x, float yFromTop, float width, float height)
    {
        _anchorMin = new Vector2(0f, 1f);
        _anchorMax = new Vector2(0f, 1f);
        _sizeDelta = new Vector2(width, height);
        _anchoredPosition = new Vector2(x + _pivot.X * width, -(yFromTop + (1f - _pivot.Y) * height));
        // The group's placement wins over a direct move of the transform.
        var lp = localPosition;
        _derivedLocal = new Vector2(lp.X, lp.Y);
    }

    private void FitContent(ContentSizeFitter fitter, Vector2 parentSize)
    {
        for (int axis = 0; axis < 2; axis++)
        {
            var fit = fitter.Fit(axis);
            if (fit == ContentSizeFitter.FitMode.Unconstrained) continue;
            float width = axis == 1 ? SizeIn(parentSize, 0) : 0f;
            LayoutRules.GetSizes(this, axis, width, out float min, out float preferred, out _);
            float wanted = fit == ContentSizeFitter.FitMode.MinSize ? min : preferred;
            if (axis == 0) _sizeDelta.X = wanted - parentSize.X * (_anchorMax.X - _anchorMin.X);
            else _sizeDelta.Y = wanted - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        }
    }

    private void Finish(Rect local)
    {
        _layoutRect = local;
        var m = localToWorldMatrix;
        var a = Vector3.Transform(new Vector3(local.xMin, local.yMin, 0f), m);
        var b = Vector3.Transform(new Vector3(local.xMin, local.yMax, 0f), m);
        var c = Vector3.Transform(new Vector3(local.xMax, local.yMax, 0f), m);
        var d = Vector3.Transform(new Vector3(local.xMax, local.yMin, 0f), m);
        float xMin = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float xMax = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float yMin = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float yMax = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        _screenRect = Rect.MinMaxRect(xMin, yMin, xMax, yMax);
        _screenScale = new Vector2(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
        if (!float.IsFinite(_screenScale.X) || !float.IsFinite(_screenScale.Y)) _screenScale = Vector2.Zero;
        float degrees = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        if (!float.IsFinite(degrees) || MathF.Abs(degrees) < 0.001f || _screenScale.X < 1e-6f)
        {
            _screenRotation = 0f;
            _screenBox = _screenRect;
            return;
        }
        _screenRotation = degrees;
        var centre = Vector3.Transform(new Vector3(local.center, 0f), m);
        var size = local.size * _screenScale;
        _screenBox = new Rect(new Vector2(centre.X, centre.Y) - size * 0.5f, size);
    }

    /// <summary>Exact hit test in this rectangle's own space, so rotated and scaled elements are hit where they are drawn.</summary>
    internal bool ContainsScreenPoint(Vector2 point)
    {
        if (_screenScale.X < 1e-6f || _screenScale.Y < 1e-6f) return false;
        if (!_screenRect.Contains(point)) return false;
        var local = Vector3.Transform(new Vector3(point, 0f), worldToLocalMatrix);
        return _layoutRect.Contains(new Vector2(local.X, local.Y));
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    // ---- change tracking ---------------------------------------------------------------------

    private void MarkLayoutDirty() => UiSystem.Find()?.MarkLayoutDirty(this);

    protected override void OnWorldChanged()
    {
        if (UiSystem.Find() is { InLayout: false } ui) ui.MarkLayoutDirty(this);
    }

    internal override void TookOver() => MarkLayoutDirty();

    protected override void OnParentChanged() => MarkLayoutDirty();

    protected override void OnSiblingOrderChanged() => MarkLayoutDirty();

    internal override void AfterClone()
    {
        // A copy keeps the original's anchored values and pose; neither counts as a direct move.
        var lp = localPosition;
        _derivedLocal = new Vector2(lp.X, lp.Y);
        LayoutQueued = false;
        RedoRoot = null;
        MarkLayoutDirty();
    }
}
