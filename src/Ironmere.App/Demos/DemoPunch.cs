using System.Numerics;
using Bellows;
using Bellows.Tweening;

namespace Ironmere.App.Demos;

/// <summary>Punches its object's scale on a beat; the punch always settles back on the start scale.</summary>
public sealed class DemoPunch : Behaviour
{
    [SerializeField] private float _interval = 1.2f;
    [SerializeField] private float _strength = 0.45f;
    [SerializeField] private float _duration = 0.6f;
    [SerializeField] private int _vibrato = 8;

    private float _timer;

    protected override void Update()
    {
        _timer += Time.deltaTime;
        if (_timer < _interval) return;
        _timer = 0f;
        transform.TweenPunchScale(new Vector3(_strength), _duration, _vibrato, 0.8f);
    }
}
