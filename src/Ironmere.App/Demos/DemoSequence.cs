/*
 * Builds one endless tween sequence in Start from the object's own position and colour, and kills
 * it on destroy because infinite loops never finish by themselves.
 */
using System.Numerics;
using Bellows;
using Bellows.Rendering;
using Bellows.Tweening;

namespace Ironmere.App.Demos;

/// <summary>A looping sequence: rise while turning and warming in colour, hold, then drop back.</summary>
public sealed class DemoSequence : Behaviour
{
    [SerializeField] private float _rise = 1.5f;
    [SerializeField] private Color _hot = new(1f, 0.55f, 0.15f, 1f);

    private Sequence _sequence;

    protected override void Start()
    {
        var material = GetComponent<Renderer>()?.material;
        var start = transform.localPosition;
        var cold = material?.color ?? Color.white;
        // One loop lasts 1.7 seconds: 0.8 rising, 0.3 holding, 0.6 dropping; each Join runs beside
        // the Append before it.
        _sequence = Tweens.Sequence()
            .Append(transform.TweenLocalMove(start + new Vector3(0f, _rise, 0f), 0.8f).SetEase(Ease.OutBack))
            .Join(transform.TweenLocalRotate(new Vector3(0f, 180f, 0f), 0.8f))
            .AppendInterval(0.3f)
            .Append(transform.TweenLocalMove(start, 0.6f).SetEase(Ease.InQuad))
            .Join(transform.TweenLocalRotate(new Vector3(0f, 360f, 0f), 0.6f))
            .SetLoops(-1);
        if (material is not null)
        {
            // Insert times count from the loop's start: warming runs with the rise from 0, cooling
            // with the drop from 1.1, which is 0.8 plus 0.3.
            _sequence.Insert(0f, Tweens.To(() => material.color, c => material.color = c, _hot, 0.8f))
                .Insert(1.1f, Tweens.To(() => material.color, c => material.color = c, cold, 0.6f));
        }
    }

    protected override void OnDestroy() => _sequence.Kill();
}
