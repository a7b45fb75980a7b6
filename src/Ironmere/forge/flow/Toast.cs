using Bellows;
using Bellows.UI;

namespace Ironmere.Gameplay;

/// <summary>A short line over the game screen that says something and fades out.</summary>
public class Toast : Behaviour
{
    public const float SHOW_TIME = 1.4f;
    public const float FADE_TIME = 0.4f;

    [SerializeField] private Text? m_text = null;
    [SerializeField] private CanvasGroup? m_group = null;
    private float m_shownFor = float.PositiveInfinity;

    /// <summary>What the toast says now; empty once it has faded.</summary>
    public string Message => m_shownFor < SHOW_TIME + FADE_TIME && IsAlive(m_text) ? m_text!.text : "";

    /// <summary>The one toast of the loaded scenes, or null.</summary>
    public static Toast? Current => FindObjectOfType<Toast>();

    protected override void Awake() => SetAlpha(0f);

    public void Show(string message)
    {
        if (IsAlive(m_text)) m_text!.text = message;
        m_shownFor = 0f;
        SetAlpha(1f);
    }

    protected override void Update()
    {
        if (float.IsPositiveInfinity(m_shownFor)) return;
        m_shownFor += Time.unscaledDeltaTime;
        float fade = (m_shownFor - SHOW_TIME) / FADE_TIME;
        if (fade >= 1f)
        {
            m_shownFor = float.PositiveInfinity;
            if (IsAlive(m_text)) m_text!.text = "";
            SetAlpha(0f);
            return;
        }
        SetAlpha(fade <= 0f ? 1f : 1f - fade);
    }

    private void SetAlpha(float alpha)
    {
        if (IsAlive(m_group)) m_group!.alpha = alpha;
    }
}
