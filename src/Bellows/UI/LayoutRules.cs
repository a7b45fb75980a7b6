namespace Bellows.UI;

/// <summary>What the layout asks of an element: which components steer it and the sizes it wants.</summary>
internal static class LayoutRules
{
    public static LayoutGroup? GroupOn(GameObject go)
    {
        var components = go.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutGroup { enabled: true, DestroyPending: false } g) return g;
        }
        return null;
    }

    public static ContentSizeFitter? FitterOn(GameObject go)
    {
        var components = go.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ContentSizeFitter { enabled: true, DestroyPending: false } f) return f;
        }
        return null;
    }

    /// <summary>Whether a layout group above places this child: it is active and does not ignore layout.</summary>
    public static bool TakesPart(RectTransform child)
    {
        if (!child.gameObject.activeSelf) return false;
        var components = child.gameObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutElement { enabled: true, ignoreLayout: true }) return false;
        }
        return true;
    }

    /// <summary>Whether a change to this object's content can move or resize things: it sits in a group or fits its content.</summary>
    public static bool DependsOnPreferredSize(Transform t)
    {
        if (t.parent is { } p && GroupOn(p.gameObject) is not null) return true;
        return FitterOn(t.gameObject) is not null;
    }

    /// <summary>
    /// The smallest, preferred and flexible size of an element along an axis (0 across, 1 up), in canvas
    /// units: from its own layout group, else its text or sprite, overridden by a layout element.
    /// Heights of wrapped text are measured at the given width.
    /// </summary>
    public static void GetSizes(RectTransform rt, int axis, float width, out float min, out float preferred, out float flexible)
    {
        min = preferred = flexible = 0f;
        var go = rt.gameObject;
        var components = go.ComponentList;
        if (GroupOn(go) is { } group)
        {
            group.CalculateSizes(rt, axis, width, out min, out preferred, out flexible);
        }
        else
        {
            for (int i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case Text { enabled: true } text:
                        preferred = MathF.Max(preferred, axis == 0 ? text.preferredWidth : text.PreferredHeightAt(width));
                        break;
                    case Image { enabled: true } image:
                        preferred = MathF.Max(preferred, axis == 0 ? image.SpriteSize.X : image.SpriteSize.Y);
                        break;
                }
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not LayoutElement { enabled: true } e) continue;
            if (e.Min(axis) >= 0f) min = e.Min(axis);
            if (e.Preferred(axis) >= 0f) preferred = e.Preferred(axis);
            if (e.Flexible(axis) >= 0f) flexible = e.Flexible(axis);
        }
        preferred = MathF.Max(preferred, min);
    }
}
