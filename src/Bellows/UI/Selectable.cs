/*
 * Turns pointer events and permission to interact into one SelectionState, then shows it on the
 * target graphic or through an animator. The pointer handlers record flags and call RefreshState,
 * which derives the state from them and returns early when nothing changed. OnEnable registers
 * with the UiSystem and forces a first display; OnDisable unregisters, resets the flags and takes
 * the effect back. Setters that replace the transition or target must clear the old effect first,
 * because ClearTransition works from the current fields.
 */
namespace Bellows.UI;

/// <summary>
/// The base of everything the pointer can use: tracks hover and press and shows the normal,
/// highlighted, pressed and disabled states by tinting its target graphic, swapping its image's
/// sprite, or playing a named animation state on its object.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum Transition
    {
        None,
        ColorTint,
        SpriteSwap,
        Animation,
    }

    [SerializeField] private bool _interactable = true;
    [SerializeField] private Transition _transition = Transition.ColorTint;
    [SerializeField] private ColorBlock _colors = ColorBlock.defaultColorBlock;
    [SerializeField] private SpriteState _spriteState;
    [SerializeField] private AnimationTriggers _animationTriggers = new();
    [SerializeField] private Graphic? _targetGraphic;

    private bool _pointerInside;
    /// <summary>
    /// Set by a left press while interactable and kept when the pointer leaves, so dragging back in
    /// shows Pressed again.
    /// </summary>
    private bool _pointerDown;
    private SelectionState _state;
    /// <summary>
    /// False until a state has been shown since enabling. _state starts as Normal, so without this
    /// flag an unforced first refresh to Normal would be skipped.
    /// </summary>
    private bool _stateShown;

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            RefreshState(instant: false);
        }
    }

    public Transition transition
    {
        get => _transition;
        set
        {
            if (_transition == value) return;
            // Runs before the field changes so that it undoes the old mode, such as removing a
            // sprite override before tinting starts.
            ClearTransition();
            _transition = value;
            RefreshState(instant: true, force: true);
        }
    }

    public SpriteState spriteState
    {
        get => _spriteState;
        set { _spriteState = value; RefreshState(instant: true, force: true); }
    }

    public AnimationTriggers animationTriggers
    {
        get => _animationTriggers;
        // Null becomes a fresh object because RefreshState calls TriggerFor without a null check.
        set { _animationTriggers = value ?? new AnimationTriggers(); RefreshState(instant: true, force: true); }
    }

    public ColorBlock colors
    {
        get => _colors;
        // Forced because the state is the same though its colour may differ; not instant, so the
        // graphic fades over the new fadeDuration.
        set { _colors = value; RefreshState(instant: false, force: true); }
    }

    /// <summary>The graphic the transition tints; an image on the same object when none is set.</summary>
    public Graphic? targetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (ReferenceEquals(_targetGraphic, value)) return;
            ClearTransition();
            _targetGraphic = value;
            RefreshState(instant: true, force: true);
        }
    }

    public Image? image
    {
        // Also null when the target is another kind of graphic, such as a Text.
        get => _targetGraphic as Image;
        set => targetGraphic = value;
    }

    public SelectionState currentSelectionState => _state;

    public RectTransform rectTransform => UiSystem.RequireRect(this);

    /// <summary>Its own switch and every canvas group above it must allow use.</summary>
    public virtual bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(gameObject);

    protected bool IsPressed() => isActiveAndEnabled && _pointerInside && _pointerDown;

    protected bool IsHighlighted() => isActiveAndEnabled && _pointerInside && !_pointerDown;

    protected override void Awake()
    {
        UiSystem.RequireRect(this);
        // Any Graphic on the object will do, and a target that is already set is kept.
        _targetGraphic ??= gameObject.GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        UiSystem.For(World.Require()).AddSelectable(this);
        RefreshState(instant: true, force: true);
    }

    protected override void OnDisable()
    {
        UiSystem.Find()?.RemoveSelectable(this);
        // Without these resets, enabling again would show a hover or press left over from before.
        _pointerDown = false;
        _pointerInside = false;
        _stateShown = false;
        ClearTransition();
    }

    /// <summary>Takes back what the current transition put on the target, so a switched-off selectable looks as authored.</summary>
    private void ClearTransition()
    {
        // Animation has no branch below, so whatever an animator played is left as it is.
        if (!EngineObject.IsAlive(_targetGraphic)) return;
        if (_transition == Transition.ColorTint) _targetGraphic.CrossFadeColor(Color.white, 0f, true, true);
        else if (_transition == Transition.SpriteSwap && _targetGraphic is Image image) image.overrideSprite = null;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // A press made while not interactable is not remembered: if use is allowed mid-hold, the
        // state becomes Highlighted, not Pressed.
        if (IsInteractable()) _pointerDown = true;
        RefreshState(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // Cleared without asking IsInteractable, so a press cannot stick when the object is
        // disabled during the hold.
        _pointerDown = false;
        RefreshState(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        RefreshState(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        RefreshState(instant: false);
    }

    /// <summary>Works the state out again and starts the transition when it changed; the UI calls it every frame.</summary>
    internal void RefreshState(bool instant, bool force = false)
    {
        if (!isActiveAndEnabled) return;
        // The first match wins: a held button on a disabled object gives Disabled, and one held
        // with the pointer dragged outside gives Normal.
        var state = !IsInteractable() ? SelectionState.Disabled
            : IsPressed() ? SelectionState.Pressed
            : IsHighlighted() ? SelectionState.Highlighted
            : SelectionState.Normal;
        if (state == _state && _stateShown && !force) return;
        _state = state;
        _stateShown = true;
        switch (_transition)
        {
            case Transition.ColorTint when EngineObject.IsAlive(_targetGraphic):
                var target = _colors.ColorFor(state) * _colors.colorMultiplier;
                _targetGraphic.CrossFadeColor(target, instant ? 0f : _colors.fadeDuration, true, true);
                break;
            case Transition.SpriteSwap when _targetGraphic is Image image && EngineObject.IsAlive(image):
                // SpriteFor returns null for Normal, which removes the override and brings back
                // the image's own sprite.
                image.overrideSprite = _spriteState.SpriteFor(state);
                break;
            case Transition.Animation:
                PlayAnimation(_animationTriggers.TriggerFor(state));
                break;
        }
    }

    private void PlayAnimation(string stateName)
    {
        if (string.IsNullOrEmpty(stateName)) return;
        var components = gameObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            // The first animator that is not switched off gets the call, and the search ends there
            // even if it throws.
            if (components[i] is not ITransitionAnimator animator || components[i] is Behaviour { isActiveAndEnabled: false }) continue;
            try { animator.PlayTransition(stateName); }
            catch (Exception e) { World.Report(e, components[i], nameof(ITransitionAnimator.PlayTransition)); }
            return;
        }
    }
}
