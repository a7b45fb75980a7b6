/*
 * Checks each frame for a fresh press, raycasts at the pointer position, and plays the click only
 * if the first hit belongs to an interactable control.
 */
using System.Numerics;
using Bellows;
using Bellows.Audio;
using Bellows.UI;
using Input = Bellows.Input.Input;

namespace Ironmere.App.Demos;

/// <summary>Clicks whenever a press lands on a control that can be pressed.</summary>
public sealed class DemoPressSound : Behaviour
{
    [SerializeField] private AudioClip? _click = null;

    private readonly List<RaycastResult> _hits = new();
    private AudioSource? _source;

    protected override void Awake() => _source = GetComponent<AudioSource>();

    protected override void Update()
    {
        if (_source is null || !Input.GetMouseButtonDown(0) || EventSystem.current is not { } events) return;
        var position = Input.mousePosition;
        events.RaycastAll(new Vector2(position.X, position.Y), _hits);
        if (_hits.Count == 0 || _hits[0].gameObject is not { } top) return;
        // The hit may be a child of the control, such as its label, so the control is looked up
        // through the parents; a non-interactable one stays silent.
        if (top.GetComponentInParent<Selectable>() is { } control && control.IsInteractable())
        {
            _source.PlayOneShot(_click);
        }
    }
}
