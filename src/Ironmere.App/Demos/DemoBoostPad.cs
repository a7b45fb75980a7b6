/*
 * Keeps a pad's place on the track for other code to read, and shows a colour flash on request.
 * Awake remembers the material's colour, Flash jumps to the flash colour, and Update fades back
 * over _flashSeconds.
 */
using Bellows;
using Bellows.Rendering;

namespace Ironmere.App.Demos;

/// <summary>A pad on the race track: where it lies across the track, and a flash when someone runs over it.</summary>
public sealed class DemoBoostPad : Behaviour
{
    [SerializeField] private float _distance = 0f;
    [SerializeField] private float _lane = 0f;
    [SerializeField] private Color _flashColor = new(1f, 0.95f, 0.5f, 1f);
    [SerializeField] private float _flashSeconds = 0.35f;

    private Renderer? _renderer;
    private Color _rest;
    private float _flashLeft;

    public float distance => _distance;

    public float lane => _lane;

    public int flashes { get; private set; }

    protected override void Awake()
    {
        _renderer = GetComponent<Renderer>();
        if (_renderer is not null) _rest = _renderer.material.color;
    }

    /// <summary>
    /// A call during a fade starts it again at full strength and still adds to the count.
    /// </summary>
    public void Flash()
    {
        flashes++;
        _flashLeft = _flashSeconds;
        if (_renderer is not null) _renderer.material.color = _flashColor;
    }

    protected override void Update()
    {
        if (_flashLeft <= 0f) return;
        _flashLeft -= Time.deltaTime;
        // With 0.07 of 0.35 seconds left, a fifth of the flash colour remains. The last step
        // writes _rest itself, so no tint is left over.
        if (_renderer is not null) _renderer.material.color = _flashLeft > 0f ? Color.Lerp(_rest, _flashColor, _flashLeft / _flashSeconds) : _rest;
    }
}
