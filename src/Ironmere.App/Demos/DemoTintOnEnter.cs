/*
 * Counts the colliders inside the trigger and repaints the renderer from that count on each enter
 * and exit, and once in Awake for the idle colour; entering also emits particles if there is a
 * system.
 */
using Bellows;
using Bellows.Physics;
using Bellows.Rendering;

namespace Ironmere.App.Demos;

/// <summary>A trigger volume that glows while anything is inside it.</summary>
public sealed class DemoTintOnEnter : Behaviour
{
    [SerializeField] private Color _idle = new(0.3f, 0.35f, 0.45f, 0.5f);
    [SerializeField] private Color _entered = new(0.35f, 0.9f, 0.45f, 0.8f);

    private Renderer? _renderer;
    private int _inside;

    public int inside => _inside;

    protected override void Awake()
    {
        _renderer = GetComponent<Renderer>();
        Paint();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        _inside++;
        Paint();
        GetComponent<ParticleSystem>()?.Emit(18);
    }

    protected override void OnTriggerExit(Collider other)
    {
        // Two colliders in and one out leave 1, so the glow stays; the floor keeps the count from
        // going negative.
        _inside = Math.Max(0, _inside - 1);
        Paint();
    }

    private void Paint()
    {
        if (_renderer is not null) _renderer.material.color = _inside > 0 ? _entered : _idle;
    }
}
