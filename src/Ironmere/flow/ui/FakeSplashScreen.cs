using Bellows;
using Bellows.UI;
using Ironmere.Gameplay;

namespace VexaGameplay;

/// <summary>Covers the screen from the start until the first stage reports that it is in place.</summary>
public class FakeSplashScreen : Behaviour
{
    [SerializeField] private Text? m_loadingText = null;
    [SerializeField] private CanvasGroup? m_canvasGroup = null;

    public Text? LoadingText => m_loadingText;

    protected override void Awake()
    {
        if (IsAlive(m_canvasGroup)) m_canvasGroup!.alpha = 1f;
        GameplayEvents.LevelGeneratedEvent += OnLevelGenerated;
    }

    protected override void OnDestroy() => GameplayEvents.LevelGeneratedEvent -= OnLevelGenerated;

    private void OnLevelGenerated() => Destroy(gameObject);
}
