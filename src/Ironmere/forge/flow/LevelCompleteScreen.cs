using Bellows;
using Ironmere.Gameplay;
using VexaCore;
using VexaCore.UI;
using VexaGameplay;
using VexaUserInterface;

/// <summary>Shown when a stage's column is served: offers the stage reward, and its control moves on to the next stage.</summary>
public class LevelCompleteScreen : Screen
{
    [SerializeField] private long m_baseEarnings = 100;
    [SerializeField] private VideoEarningsButtons? m_videoEarningsButtons = null;
    private long m_rewardAmount;
    // The screen pays and moves on once: a second press (a second finger, a second button of the row)
    // would pay again and complete the following stage unplayed.
    private bool m_buttonPressed;

    /// <summary>The reward offered, worked out before the screen's first frame.</summary>
    public long RewardAmount => m_rewardAmount;

    protected override void Start()
    {
        m_rewardAmount = m_baseEarnings * ((long)Lattice.GameCore.ProgressManager.GetCurrentLevel() + 1);
        if (IsAlive(m_videoEarningsButtons)) m_videoEarningsButtons!.Config(m_rewardAmount, OnButtonPressed);
    }

    public void OnButtonPressed(VideoEarningsButtons.ButtonTypePressed buttonTypePressed)
    {
        if (m_buttonPressed) return;
        m_buttonPressed = true;
        Payments.PayIn(m_rewardAmount, MoneySources.STAGE_REWARD);
        ForgeStats.Current?.CountStageReward(m_rewardAmount);
        GameManager.Instance!.StageComplete();
        ResetGame();
    }

    /// <summary>
    /// Moves on to the next stage behind a full-screen fade: the stage change happens while the cover is
    /// opaque, and the cover takes the presses meant for the screens below until it has gone.
    /// </summary>
    public void ResetGame()
    {
        var fade = PopUpBase.ShowPopup<PopUpFullScreenFade>(PopUpFullScreenFade.PATH, null);
        if (fade is null)
        {
            GameManager.Instance!.Restart();
            return;
        }
        fade.DoFade(static () => GameManager.Instance!.Restart());
    }
}
