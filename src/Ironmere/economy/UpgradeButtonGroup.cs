using Bellows;

namespace VexaGameplay;

/// <summary>Staggers the shaking of the upgrade buttons under it into a wave running through them in hierarchy order.</summary>
public class UpgradeButtonGroup : Behaviour
{
    [SerializeField] private float m_waveButtonDelay = 0.3f;
    [SerializeField] private float m_waveDelay = 2.5f;

    public float WaveButtonDelay => m_waveButtonDelay;

    public float WaveDelay => m_waveDelay;

    protected override void Start()
    {
        var buttons = GetComponentsInChildren<UpgradeButton>(includeInactive: false);
        for (int i = 0; i < buttons.Length; i++) buttons[i].SetWaveAnimParams(i, m_waveButtonDelay, m_waveDelay);
    }
}
