using System.Globalization;
using Bellows;
using Bellows.UI;
using Ironmere.Gameplay;
using VexaAnalytics.Analytics;
using VexaCore;
using VexaCore.UI;

namespace VexaGameplay;

/// <summary>
/// The pop-up that pays for the time the player was away. The upgrade registry shows it and hands it
/// the time away and the earning rate; it shows the amount, offers the reward row, and pays, resets the
/// away clock and reports when the player chooses.
/// </summary>
public class OfflineEarningsPopUp : PopUpBase
{
    public const string OFFLINE_EARNINGS_DESCRIPTION = "offline_earnings";
    public const string PLAYER_INTERACTION_SCHEMA = "reward_offline_earnings";
    public const string TEMPLATE_PATH = UpgradeManager.OFFLINE_EARNINGS_POPUP_PATH;

    [SerializeField] private Text? m_amountUI = null;
    [SerializeField] private string m_earnedAmountFormat = "#,##0";
    [SerializeField] private string m_symbol = "$";
    [SerializeField] private VideoEarningsButtons? m_earningsButtons = null;
    [SerializeField] private Text? m_timeAwayUI = null;
    [SerializeField] private string m_timeAwayFormat = "You were away {0}";
    private static readonly PerWorld<bool> s_isShowing = new();
    private int m_amount;

    private int m_secondsAway;
    private float m_ratePerMinute;
    // This pop-up raised the flag, so its going away lowers it.
    private bool m_holdsFlag;
    private bool m_selected;

    /// <summary>Whether an offline earnings pop-up is up.</summary>
    public static bool IsShowing() => s_isShowing.Value;

    /// <summary>The amount offered.</summary>
    public int Amount => m_amount;

    public int SecondsAway => m_secondsAway;

    public float RatePerMinute => m_ratePerMinute;

    public VideoEarningsButtons? EarningsButtons => m_earningsButtons;

    protected override void Awake() => MarkShowing();

    /// <summary>Works out and shows the amount for <paramref name="time"/> whole seconds away at the rate, and sets up the reward row.</summary>
    public virtual void Configure(int time, float earningsPerMinute)
    {
        m_secondsAway = time;
        m_ratePerMinute = earningsPerMinute;
        m_amount = AmountFor(time, earningsPerMinute);
        if (IsAlive(m_amountUI)) m_amountUI!.text = m_symbol + m_amount.ToString(m_earnedAmountFormat, CultureInfo.InvariantCulture);
        if (IsAlive(m_timeAwayUI)) m_timeAwayUI!.text = string.Format(CultureInfo.InvariantCulture, m_timeAwayFormat, TimeAwayText(time));
        MarkShowing();
        if (IsAlive(m_earningsButtons)) m_earningsButtons!.Config(m_amount, OnButtonSelection);
    }

    /// <summary>
    /// Whole minutes (partial ones are not paid) times the rate rounded to a whole number, halves to the
    /// even neighbour. Held between 0 and the largest 32-bit amount: a broken rate must neither take
    /// money nor wrap round to a negative payment.
    /// </summary>
    public static int AmountFor(int time, float earningsPerMinute)
    {
        long minutes = time / 60;
        float rate = MathF.Round(earningsPerMinute, MidpointRounding.ToEven);
        if (minutes <= 0 || !(rate > 0f)) return 0;
        double amount = (double)minutes * rate;
        return amount >= int.MaxValue ? int.MaxValue : (int)amount;
    }

    /// <summary>
    /// The time away in whole minutes, as it is paid: "5 min" under an hour, "1 h 12 min" or "2 h" from
    /// an hour on; a time shorter than a minute (or a broken negative one) reads "less than 1 min".
    /// </summary>
    public static string TimeAwayText(int time)
    {
        int minutes = time / 60;
        if (minutes <= 0) return "less than 1 min";
        int hours = minutes / 60;
        minutes %= 60;
        if (hours == 0) return minutes.ToString(CultureInfo.InvariantCulture) + " min";
        string h = hours.ToString(CultureInfo.InvariantCulture) + " h";
        return minutes == 0 ? h : h + " " + minutes.ToString(CultureInfo.InvariantCulture) + " min";
    }

    /// <summary>The row's answer: pays the base amount whatever the button, resets the away clock, closes, and reports a collect.</summary>
    public void OnButtonSelection(VideoEarningsButtons.ButtonTypePressed buttonType)
    {
        // Two presses in one frame (two fingers, two buttons of the row) would otherwise pay twice.
        if (m_selected) return;
        m_selected = true;

        var bank = BaseBank.Instance;
        if (bank is null)
        {
            // Nothing can be paid: the stamp stays, so the time away is still owed, and nothing is reported as collected.
            Log.Error("There is no bank to pay the offline earnings into; they stay owed.", this);
            Close();
            return;
        }
        UpgradeManager.Instance?.ResetOfflineTime();
        Payments.PayIn(m_amount, MoneySources.OFFLINE_EARNINGS, OFFLINE_EARNINGS_DESCRIPTION);
        EconomyStats.Current?.CountOfflineEarnings(m_amount);
        Close();
        s_isShowing.Value = false;
        if (buttonType == VideoEarningsButtons.ButtonTypePressed.COLLECT)
            Lattice.Analytics.AddEvent(new PlayerInteractionSchema(PLAYER_INTERACTION_SCHEMA, ActionFor(buttonType), m_amount));
    }

    public override void Close()
    {
        base.Close();
        ReleaseFlag();
    }

    protected override void OnDestroy()
    {
        // Gone without a choice (its canvas torn down, say): the next return may offer again, and the
        // stamp, which only a choice resets, still counts the whole time away.
        ReleaseFlag();
    }

    private void MarkShowing()
    {
        s_isShowing.Value = true;
        m_holdsFlag = true;
    }

    private void ReleaseFlag()
    {
        if (!m_holdsFlag) return;
        m_holdsFlag = false;
        s_isShowing.Value = false;
    }

    private static InteractionAction ActionFor(VideoEarningsButtons.ButtonTypePressed buttonType) => buttonType switch
    {
        VideoEarningsButtons.ButtonTypePressed.DOUBLE => InteractionAction.DOUBLE,
        VideoEarningsButtons.ButtonTypePressed.TRIPLE => InteractionAction.TRIPLE,
        _ => InteractionAction.COLLECT,
    };
}
