using System.Numerics;

namespace Bellows.UI;

/// <summary>
/// The root of a piece of UI drawn over the 3D view in screen space. Canvases draw in sortingOrder
/// (higher on top) and the pointer hits them in the same order. A canvas inside another is part of
/// its parent's drawing, unless it overrides sorting: then it is laid out inside its parent but drawn
/// and hit as a layer of its own at its own sortingOrder (a pop-up above the screens, say).
/// </summary>
public class Canvas : Behaviour
{
    [SerializeField] private bool _overrideSorting;
    [SerializeField] private int _sortingOrder;

    internal int RegistrationOrder;

    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            UiSystem.Find()?.MarkCanvasOrderDirty();
        }
    }

    /// <summary>For a canvas inside another: draw at its own sortingOrder instead of as part of its parent.</summary>
    public bool overrideSorting
    {
        get => _overrideSorting;
        set
        {
            if (_overrideSorting == value) return;
            _overrideSorting = value;
            UiSystem.Find()?.MarkCanvasOrderDirty();
        }
    }

    /// <summary>Pixels per canvas unit, from the canvas scaler on this object (1 without one).</summary>
    public float scaleFactor
    {
        get
        {
            var scaler = gameObject.GetComponent<CanvasScaler>();
            return scaler is { enabled: true } ? scaler.ComputeScaleFactor(Display.width, Display.height) : 1f;
        }
    }

    /// <summary>True when no enabled canvas is above this one; only root canvases are laid out and drawn on their own.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
            {
                if (t.gameObject.GetComponent<Canvas>() is { enabled: true }) return false;
            }
            return true;
        }
    }

    public Canvas rootCanvas
    {
        get
        {
            var root = this;
            for (var t = transform.parent; t is not null; t = t.parent)
            {
                if (t.gameObject.GetComponent<Canvas>() is { enabled: true } c) root = c;
            }
            return root;
        }
    }

    public RectTransform rectTransform => UiSystem.RequireRect(this);

    internal Vector2 SizeInCanvasUnits() => new Vector2(Display.width, Display.height) / scaleFactor;

    protected override void Awake() => UiSystem.RequireRect(this);

    protected override void OnEnable() => UiSystem.For(World.Require()).AddCanvas(this);

    protected override void OnDisable() => UiSystem.Find()?.RemoveCanvas(this);
}
