/*
 * Counts frame time in Update and, each time the interval is reached, flips a flag and cross-fades
 * to the state it selects; without an Animator it does nothing.
 */
using Bellows;
using Bellows.Animation;

namespace Ironmere.App.Demos;

/// <summary>Swaps its animator between two states every few seconds with a cross-fade, for the showcase.</summary>
public sealed class DemoCrossFader : Behaviour
{
    [SerializeField] private string _firstState = "swing";
    [SerializeField] private string _secondState = "idle";
    [SerializeField] private float _interval = 2.5f;
    [SerializeField] private float _fade = 0.4f;

    private Animator? _animator;
    private float _timer;
    private bool _onSecond;

    protected override void Awake() => _animator = GetComponent<Animator>();

    protected override void Update()
    {
        if (_animator is null) return;
        _timer += Time.deltaTime;
        if (_timer < _interval) return;
        _timer = 0f;
        // The flag starts false, so the first fade, after 2.5 seconds by default, goes to the
        // second state.
        _onSecond = !_onSecond;
        _animator.CrossFade(_onSecond ? _secondState : _firstState, _fade);
    }
}
