namespace Bellows.Rendering;

/// <summary>
/// A light. A directional one shines along its transform's forward; the first enabled directional
/// light is the one the desktop shades the scene with.
/// </summary>
public sealed class Light : Behaviour
{
    // Authored as "lightType": "type" is the content format's key for the component's class.
    [SerializeField] private LightType _lightType = LightType.Directional;
    [SerializeField] private Color _color = Color.white;
    [SerializeField] private float _intensity = 1f;
    [SerializeField] private float _range = 10f;
    [SerializeField] private float _spotAngle = 30f;

    private RenderRegistry? _registry;

    public LightType type
    {
        get => _lightType;
        set => _lightType = value;
    }

    public Color color
    {
        get => _color;
        set => _color = value;
    }

    public float intensity
    {
        get => _intensity;
        set => _intensity = Math.Max(0f, value);
    }

    public float range
    {
        get => _range;
        set => _range = Math.Max(0f, value);
    }

    /// <summary>The full cone angle of a spot light, in degrees.</summary>
    public float spotAngle
    {
        get => _spotAngle;
        set => _spotAngle = Math.Clamp(value, 1f, 179f);
    }

    protected override void OnEnable()
    {
        _registry = RenderRegistry.ForCurrent();
        _registry?.Add(this);
    }

    protected override void OnDisable()
    {
        _registry?.Remove(this);
        _registry = null;
    }
}
