/*
 * Config stores the amount and callback, hides double and triple, and brings collect back through
 * a routine. The three press handlers each pass their own type to Pressed, which runs the
 * callback, plays the sound and records the type, in that order. ButtonConfig wraps the parts of
 * one button and skips a part that is not alive, so a partly wired row still works.
 */
using Bellows;
using Bellows.UI;
using VexaCore;
using VexaCore.UI;

/// <summary>
/// The row of reward buttons under a payment: collect, and the video multipliers double and triple.
/// In this game the multipliers stay hidden and collect shows once the row is configured.
/// </summary>
public class VideoEarningsButtons : Behaviour
{
    /// <summary>
    /// Values start at 1, so RewardPressed is 0 before the first press and matches no member.
    /// </summary>
    public enum ButtonTypePressed
    {
        COLLECT = 1,
        DOUBLE = 2,
        TRIPLE = 3,
    }

    /// <summary>One authored button of the row: its animator, optional label, the button and its visible part.</summary>
    [Serializable]
    public class ButtonConfig
    {
        [SerializeField] private UIAnimator? m_anim = null;
        [SerializeField] private Text? m_text = null;
        [SerializeField] private Button? m_button = null;
        [SerializeField] private GameObject? m_visual = null;

        public Button? Button => m_button;

        public GameObject? Visual => m_visual;

        /// <summary>
        /// Toggles the visual object only; the button's own interactable state is left as it was.
        /// </summary>
        public void SetActive(bool active)
        {
            if (EngineObject.IsAlive(m_visual)) m_visual!.SetActive(active);
        }

        public void PlayAnimation(string anim)
        {
            if (EngineObject.IsAlive(m_anim)) m_anim!.PlayAnimation(anim);
        }

        public void SetButtonText(string text)
        {
            if (EngineObject.IsAlive(m_text)) m_text!.text = text;
        }

        public void SetButtonInteractable(bool interactable)
        {
            if (EngineObject.IsAlive(m_button)) m_button!.interactable = interactable;
        }
    }

    [SerializeField] private ButtonConfig m_doubleButton = new();
    [SerializeField] private ButtonConfig m_tripleButton = new();
    [SerializeField] private ButtonConfig m_collectButton = new();
    private long m_amount;
    private ButtonTypePressed m_rewardPressed;
    private Action<ButtonTypePressed>? m_onButtonClicked;
    private Routine m_collectButtonDelay;
#pragma warning disable CS0169, CS0414 // kept for the video flow, which this game does not run
    private bool m_videoRewardTryingToShow;
    private bool m_videoSuccess;
    private Action? m_onAdFailed;
#pragma warning restore CS0169, CS0414

    public long Amount => m_amount;

    public ButtonTypePressed RewardPressed => m_rewardPressed;

    public ButtonConfig CollectButton => m_collectButton;

    public ButtonConfig DoubleButton => m_doubleButton;

    public ButtonConfig TripleButton => m_tripleButton;

    /// <summary>
    /// A second call replaces the amount and callback but leaves RewardPressed at the last press.
    /// </summary>
    public void Config(long amount, Action<ButtonTypePressed>? onButtonClicked)
    {
        m_amount = amount;
        m_onButtonClicked = onButtonClicked;
        m_doubleButton.SetActive(false);
        m_tripleButton.SetActive(false);
        ShowCollectButton(0f);
    }

    public void ShowCollectButton(float delay)
    {
        m_collectButton.SetActive(false);
        // A routine still waiting from an earlier call would show the button too soon: with 1
        // second pending and 5 now asked, collect would appear after 1.
        if (m_collectButtonDelay.IsValid) StopRoutine(m_collectButtonDelay);
        m_collectButtonDelay = StartRoutine(ShowCollectAfter(delay));
    }

    public void OnCollectPressed() => Pressed(ButtonTypePressed.COLLECT);

    public void OnDoublePressed() => Pressed(ButtonTypePressed.DOUBLE);

    public void OnTriplePressed() => Pressed(ButtonTypePressed.TRIPLE);

    public bool HasInternetConnection() => true;

    private void Pressed(ButtonTypePressed type)
    {
        // RewardPressed still holds the previous press while the callback runs, so the callback
        // has to go by its argument. If it throws, neither the sound nor the record follows.
        m_onButtonClicked?.Invoke(type);
        Vexa.PlayOneShotSFX(Lattice.Audio.AudioSoundList?.ButtonPositive, 1, 2, 1);
        m_rewardPressed = type;
    }

    /// <summary>
    /// A delay of 0 or less still waits one frame, so collect stays hidden until the routine
    /// resumes.
    /// </summary>
    private IEnumerator<object?> ShowCollectAfter(float delay)
    {
        // Real time: a paused or slowed game still gets its collect button.
        if (delay > 0f) yield return new WaitForSecondsRealtime(delay);
        else yield return null;
        m_collectButton.SetActive(true);
    }
}
