using System.Numerics;

namespace Bellows.UI;

/// <summary>
/// Children in a row or a column. Along the line each gets its preferred size, squeezed towards its
/// minimum when room is short, and shares any room left over by its flexible weight; across the line
/// it fills the room when flexible or force-expanded, else keeps its preferred size. Without child
/// control a child keeps its own size and is only moved; force-expand then spreads the children out.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [SerializeField] private float _spacing;
    [SerializeField] private bool _childControlWidth;
    [SerializeField] private bool _childControlHeight;
    [SerializeField] private bool _childForceExpandWidth;
    [SerializeField] private bool _childForceExpandHeight;
    [SerializeField] private bool _reverseArrangement;

    // Per-child working values of one pass, kept between passes so a layout allocates nothing.
    private float[] _x = new float[8];
    private float[] _width = new float[8];
    private float[] _y = new float[8];
    private float[] _height = new float[8];
    private float[] _flexible = new float[8];

    private protected abstract bool IsVertical { get; }

    /// <summary>The gap between neighbours, in canvas units.</summary>
    public float spacing { get => _spacing; set => Set(ref _spacing, value); }

    public bool childControlWidth { get => _childControlWidth; set => Set(ref _childControlWidth, value); }

    public bool childControlHeight { get => _childControlHeight; set => Set(ref _childControlHeight, value); }

    public bool childForceExpandWidth { get => _childForceExpandWidth; set => Set(ref _childForceExpandWidth, value); }

    public bool childForceExpandHeight { get => _childForceExpandHeight; set => Set(ref _childForceExpandHeight, value); }

    /// <summary>Lays the children out last to first (right to left, bottom to top).</summary>
    public bool reverseArrangement { get => _reverseArrangement; set => Set(ref _reverseArrangement, value); }

    private static void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Changed();
    }

    private bool Controls(int axis) => axis == 0 ? _childControlWidth : _childControlHeight;

    private bool Expands(int axis) => axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;

    private int MainAxis => IsVertical ? 1 : 0;

    internal override void Arrange(RectTransform self, Rect rect)
    {
        var children = self.ChildList;
        EnsureCapacity(children.Count);
        var p = padding;
        var parentSize = rect.size;
        // Widths first: a wrapped text's height depends on the width it was given.
        Place(self, 0, parentSize, parentSize.X - p.horizontal, p.left, _x, _width);
        Place(self, 1, parentSize, parentSize.Y - p.vertical, p.top, _y, _height);
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child || !LayoutRules.TakesPart(child)) continue;
            child.SetDrivenRect(_x[i], _y[i], _width[i], _height[i]);
        }
    }

    private void EnsureCapacity(int count)
    {
        if (_x.Length >= count) return;
        int size = Math.Max(count, _x.Length * 2);
        _x = new float[size];
        _width = new float[size];
        _y = new float[size];
        _height = new float[size];
        _flexible = new float[size];
    }

    // Offsets are measured from the left edge (x) or down from the top edge (y).
    private void Place(RectTransform self, int axis, Vector2 parentSize, float room, float start, float[] position, float[] size)
    {
        var children = self.ChildList;
        bool control = Controls(axis);
        bool expand = Expands(axis);
        float alignment = AlignmentAlong(childAlignment, axis);
        if (axis != MainAxis)
        {
            for (int i = 0; i < children.Count; i++)
            {
                if (children[i] is not RectTransform child || !LayoutRules.TakesPart(child)) continue;
                ChildSizes(child, axis, control, expand, parentSize, _width[i], out float min, out float preferred, out float flexible);
                float s = control ? (flexible > 0f ? MathF.Max(room, min) : Math.Clamp(room, min, preferred)) : preferred;
                size[i] = s;
                position[i] = start + (room - s) * alignment;
            }
            return;
        }

        float totalMin = 0f, totalPreferred = 0f, totalFlexible = 0f;
        int count = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child || !LayoutRules.TakesPart(child)) continue;
            ChildSizes(child, axis, control, expand, parentSize, _width[i], out float min, out float preferred, out float flexible);
            // Park the values in the output arrays until the totals are known.
            position[i] = min;
            size[i] = preferred;
            _flexible[i] = flexible;
            totalMin += min;
            totalPreferred += preferred;
            totalFlexible += flexible;
            count++;
        }
        if (count == 0) return;
        float gaps = _spacing * (count - 1);
        float squeeze = 1f;
        float surplus = 0f;
        if (room < totalPreferred + gaps)
        {
            squeeze = totalPreferred > totalMin ? Maths.Clamp01((room - gaps - totalMin) / (totalPreferred - totalMin)) : 1f;
        }
        else
        {
            surplus = room - gaps - totalPreferred;
        }
        float cursor = start;
        if (totalFlexible <= 0f) cursor += surplus * alignment;

        // Along the line the first child in order sits at the top of a column but at the left of a row.
        bool reverse = _reverseArrangement;
        for (int k = 0; k < children.Count; k++)
        {
            int i = reverse ? children.Count - 1 - k : k;
            if (children[i] is not RectTransform child || !LayoutRules.TakesPart(child)) continue;
            float min = position[i], preferred = size[i];
            float flexible = _flexible[i];
            float slot = min + (preferred - min) * squeeze + (totalFlexible > 0f ? surplus * flexible / totalFlexible : 0f);
            float s = control ? slot : preferred;
            position[i] = cursor + (slot - s) * alignment;
            size[i] = s;
            cursor += slot + _spacing;
        }
    }

    private static void ChildSizes(RectTransform child, int axis, bool control, bool expand, Vector2 parentSize, float width, out float min, out float preferred, out float flexible)
    {
        if (control)
        {
            LayoutRules.GetSizes(child, axis, width, out min, out preferred, out flexible);
        }
        else
        {
            min = preferred = child.SizeIn(parentSize, axis);
            flexible = 0f;
        }
        if (expand) flexible = MathF.Max(flexible, 1f);
    }

    internal override void CalculateSizes(RectTransform self, int axis, float width, out float min, out float preferred, out float flexible)
    {
        bool main = axis == MainAxis;
        bool control = Controls(axis);
        bool expand = Expands(axis);
        var children = self.ChildList;
        EnsureCapacity(children.Count);
        var parentSize = new Vector2(width, self.LayoutRect.height);
        // Heights of wrapped text need the widths the children would get at this width.
        if (axis == 1) Place(self, 0, parentSize, width - padding.horizontal, padding.left, _x, _width);
        min = preferred = flexible = 0f;
        int count = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child || !LayoutRules.TakesPart(child)) continue;
            ChildSizes(child, axis, control, expand, parentSize, _width[i], out float cMin, out float cPreferred, out float cFlexible);
            if (main)
            {
                min += cMin;
                preferred += cPreferred;
                flexible += cFlexible;
            }
            else
            {
                min = MathF.Max(min, cMin);
                preferred = MathF.Max(preferred, cPreferred);
                flexible = MathF.Max(flexible, cFlexible);
            }
            count++;
        }
        float edges = axis == 0 ? padding.horizontal : padding.vertical;
        float gaps = main && count > 1 ? _spacing * (count - 1) : 0f;
        min += edges + gaps;
        preferred = MathF.Max(min, preferred + edges + gaps);
    }
}
