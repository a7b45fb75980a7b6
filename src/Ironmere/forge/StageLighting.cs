using Bellows;
using Bellows.Rendering;

namespace Ironmere.Gameplay;

/// <summary>
/// A stage's lighting mood: while the stage is in, the forge's sun (the directional light the scene is
/// shaded with), the ambient light and the main camera's background take the stage's values. The
/// forge's own values come back when the last mood leaves; a stage coming in before the old one is
/// gone simply takes over.
/// </summary>
public class StageLighting : Behaviour
{
    [SerializeField] private Color m_sunColor = Color.white;
    [SerializeField] private float m_sunIntensity = 1f;
    [SerializeField] private Color m_ambientLight = new(0.42f, 0.44f, 0.5f);
    [SerializeField] private Color m_backgroundColor = Color.black;

    // What the forge had before any stage set its mood, and the mood in charge now.
    private sealed class Applied
    {
        public StageLighting? Owner;
        public Light? Sun;
        public Color SunColor;
        public float SunIntensity;
        public Color Ambient;
        public Camera? Camera;
        public Color Background;
    }

    private static readonly PerWorld<Applied?> s_applied = new();

    public Color SunColor => m_sunColor;

    public float SunIntensity => m_sunIntensity;

    public Color AmbientLight => m_ambientLight;

    public Color BackgroundColor => m_backgroundColor;

    protected override void OnEnable()
    {
        var applied = s_applied.Value;
        if (applied is null)
        {
            var sun = Sun();
            var camera = Camera.main;
            applied = new Applied
            {
                Sun = sun,
                SunColor = sun?.color ?? Color.white,
                SunIntensity = sun?.intensity ?? 1f,
                Ambient = RenderSettings.ambientLight,
                Camera = camera,
                Background = camera is null ? Color.black : camera.backgroundColor,
            };
            s_applied.Value = applied;
        }
        applied.Owner = this;
        if (IsAlive(applied.Sun))
        {
            applied.Sun!.color = m_sunColor;
            applied.Sun.intensity = m_sunIntensity;
        }
        RenderSettings.ambientLight = m_ambientLight;
        if (IsAlive(applied.Camera)) applied.Camera!.backgroundColor = m_backgroundColor;
    }

    protected override void OnDisable()
    {
        var applied = s_applied.Value;
        if (applied is null || applied.Owner != this) return;
        if (IsAlive(applied.Sun))
        {
            applied.Sun!.color = applied.SunColor;
            applied.Sun.intensity = applied.SunIntensity;
        }
        RenderSettings.ambientLight = applied.Ambient;
        if (IsAlive(applied.Camera)) applied.Camera!.backgroundColor = applied.Background;
        s_applied.Value = null;
    }

    private static Light? Sun()
    {
        foreach (var light in FindObjectsOfType<Light>())
        {
            if (light.type == LightType.Directional && light.isActiveAndEnabled) return light;
        }
        return null;
    }
}
