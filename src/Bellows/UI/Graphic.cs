using System.Numerics;

namespace Bellows.UI;

/// <summary>
/// Something a canvas draws and the pointer can hit. Its drawn colour is its own colour times a tint
/// that transitions (a button's hover and press colours) fade, so the authored colour is never lost.
/// </summary>
public abstract class Graphic : Behaviour
{
    [SerializeField] private Color _color = Color.white;
    [SerializeField] private bool _raycastTarget = true;

    private Color _tint = Color.white;
    private Color _tintFrom = Color.white;
    private Color _tintTo = Color.white;
    private float _fadeElapsed;
    private float _fadeDuration;
    private bool _fadeIgnoresTimeScale;
    internal bool Fading;

    public virtual Color color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Whether the pointer can hit this graphic; plain decoration should turn it off.</summary>
    public bool raycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>The transition tint as it is this frame.</summary>
    public Color tintColor => _tint;

    public RectTransform rectTransform => UiSystem.RequireRect(this);

    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>();

    /// <summary>Fades the tint to a colour; a zero duration sets it at once. Without useAlpha the tint keeps its alpha.</summary>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (!useAlpha) targetColor.a = _tint.a;
        StartFade(targetColor, duration, ignoreTimeScale);
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
        => StartFade(_tint.WithAlpha(alpha), duration, ignoreTimeScale);

    private void StartFade(Color target, float duration, bool ignoreTimeScale)
    {
        if (duration <= 0f || target == _tint)
        {
            _tint = target;
            _tintTo = target;
            _fadeDuration = 0f;
            return;
        }
        _tintFrom = _tint;
        _tintTo = target;
        _fadeElapsed = 0f;
        _fadeDuration = duration;
        _fadeIgnoresTimeScale = ignoreTimeScale;
        if (!Fading && World.Current is { } world)
        {
            Fading = true;
            UiSystem.For(world).AddFading(this);
        }
    }

    /// <summary>Moves the fade on by a frame; false once it has arrived.</summary>
    internal bool AdvanceFade(float deltaTime, float unscaledDeltaTime)
    {
        if (_fadeDuration <= 0f) { _tint = _tintTo; return false; }
        _fadeElapsed += _fadeIgnoresTimeScale ? unscaledDeltaTime : deltaTime;
        float t = Maths.Clamp01(_fadeElapsed / _fadeDuration);
        _tint = Color.Lerp(_tintFrom, _tintTo, t);
        if (t < 1f) return true;
        _fadeDuration = 0f;
        return false;
    }

    /// <summary>A further filter after the rectangle test, for shapes that are not their whole rectangle.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint) => true;

    /// <summary>The colour to draw with under a group alpha.</summary>
    internal Color DrawColor(float groupAlpha)
    {
        var c = _color * _tint;
        c.a *= groupAlpha;
        return c;
    }

    /// <summary>The colour its shape is drawn with under a group alpha, before any shadow.</summary>
    internal virtual Color ShapeColor(float groupAlpha) => DrawColor(groupAlpha);

    /// <summary>Adds what this graphic draws, shadows and outlines first; the canvas walk calls it in draw order.</summary>
    internal void Emit(CanvasDrawList list, RectTransform rt, float groupAlpha, Rect clip)
    {
        var own = ShapeColor(groupAlpha);
        int first = list.count;
        var components = gameObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Shadow { enabled: true, DestroyPending: false } effect) effect.EmitCopies(this, list, rt, own, groupAlpha, clip);
        }
        EmitShape(list, rt, own, Vector2.Zero, clip);
        // Shapes are laid out upright in the unrotated box; a turned element turns all of them about its centre.
        float rotation = rt.ScreenRotation;
        if (rotation == 0f) return;
        var centre = rt.ScreenBox.center;
        for (int i = first; i < list.count; i++) list.Rotate(i, rotation, centre);
    }

    /// <summary>Adds its shape in one colour, moved by an offset in screen pixels.</summary>
    internal virtual void EmitShape(CanvasDrawList list, RectTransform rt, Color color, Vector2 offset, Rect clip) { }

    /// <summary>Something that decides the preferred size changed: a layout group above must lay out again.</summary>
    protected void PreferredSizeChanged()
    {
        if (UiSystem.Find() is not { } ui || !LayoutRules.DependsOnPreferredSize(transform)) return;
        if (transform is RectTransform rt) ui.MarkLayoutDirty(rt);
        else ui.MarkLayoutDirty();
    }

    protected override void Awake() => UiSystem.RequireRect(this);
}
