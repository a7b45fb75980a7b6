using System.Runtime.CompilerServices;

namespace Bellows.UI;

/// <summary>
/// Places the active children of its object inside its rectangle (less the padding) during the UI
/// layout, writing their anchors, positions and sizes. Children with a layout element that ignores
/// layout keep their own placement.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    [SerializeField] private RectOffset _padding = new();
    [SerializeField] private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    private int _childSignature;

    public RectOffset padding
    {
        get => _padding;
        set { _padding = value ?? new RectOffset(); Changed(); }
    }

    public TextAnchor childAlignment
    {
        get => _childAlignment;
        set { if (_childAlignment != value) { _childAlignment = value; Changed(); } }
    }

    public RectTransform rectTransform => UiSystem.RequireRect(this);

    /// <summary>Lays the children out within a rectangle in the group's own space.</summary>
    internal abstract void Arrange(RectTransform self, Rect rect);

    /// <summary>The group's own smallest, preferred and flexible size along an axis, from its children, when it is the given width.</summary>
    internal abstract void CalculateSizes(RectTransform self, int axis, float width, out float min, out float preferred, out float flexible);

    /// <summary>Whether the set or order of children taking part changed since the last look; checked every frame, allocation free.</summary>
    internal bool ChildrenChanged()
    {
        int signature = 17;
        var children = transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child || !LayoutRules.TakesPart(child)) continue;
            signature = signature * 31 + RuntimeHelpers.GetHashCode(child);
        }
        if (signature == _childSignature) return false;
        _childSignature = signature;
        return true;
    }

    protected override void Awake() => UiSystem.RequireRect(this);

    protected override void OnEnable()
    {
        UiSystem.For(World.Require()).AddLayoutGroup(this);
        Changed();
    }

    protected override void OnDisable()
    {
        UiSystem.Find()?.RemoveLayoutGroup(this);
        Changed();
    }

    protected static void Changed() => UiSystem.Find()?.MarkLayoutDirty();

    private protected static float AlignmentAlong(TextAnchor anchor, int axis)
        => axis == 0 ? ((int)anchor % 3) * 0.5f : ((int)anchor / 3) * 0.5f;
}
