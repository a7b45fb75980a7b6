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
    /// Moves on to the next stage within the press: the cover comes up over this screen at once, the
    /// start screen replaces it and the next stage is asked for in the same call, and the cover fades
    /// out once the stage is in. While it is up it takes the presses meant for the screens below.
    /// </summary>
    public void ResetGame()
    {
        var fade = PopUpBase.ShowPopup<PopUpFullScreenFade>(PopUpFullScreenFade.PATH, null);
        if (fade is null)
        {
            GameManager.Instance!.Restart();
            return;
        }
        bool stageIn = false;
        GameplayEvents.BasicDelegate? onStageIn = null;
        onStageIn = () =>
        {
            stageIn = true;
            GameplayEvents.LevelGeneratedEvent -= onStageIn;
        };
        GameplayEvents.LevelGeneratedEvent += onStageIn;
        fade.CoverThenReveal(static () => GameManager.Instance!.Restart(), () => stageIn,
            () => GameplayEvents.LevelGeneratedEvent -= onStageIn);
    }
}
