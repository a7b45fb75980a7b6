using Bellows;
using Bellows.UI;
using VexaAnalytics.Analytics;
using VexaCore;

namespace VexaGameplay;

/// <summary>
/// Placed on a button that offers a rewarded video: opens one analytics event when the button first
/// shows and closes it when the button goes away, saying what was offered, where, and whether the
/// player took it.
/// </summary>
public class InGameRVOfferedAnalyticsButton : Behaviour
{
    public const string EVENT_NAME = "in_game_rv_offered";

    [SerializeField] private string m_offerReward = "";
    [SerializeField] private string m_adLocation = "";
    private bool m_accepted;
    private int m_evKey = -1;

    public bool Accepted => m_accepted;

    public void SetOfferReward(string value) => m_offerReward = value;

    public void SetAdLocation(string adLocation) => m_adLocation = adLocation;

    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button is not null) button.onClick.AddListener(OnClicked);
    }

    protected override void Start()
    {
        var e = new GenericEvent();
        Name(e);
        m_evKey = Lattice.Analytics.AddEventWithKey(e);
    }

    protected override void OnDestroy()
    {
        if (m_evKey < 0) return;
        int key = m_evKey;
        m_evKey = -1;
        // The hub of this run is gone when a new one has started; its open events went with it.
        if (!Lattice.IsInstalled) return;
        var analytics = Lattice.Analytics;
        var e = analytics.GetOrJoinEventWithKey<GenericEvent>(key);
        if (e is null) return;
        Name(e);
        e.SetStringParam(0, m_offerReward);
        e.SetStringParam(1, m_adLocation);
        e.SetBoolParam(0, m_accepted);
        analytics.CloseEventWithKey<GenericEvent>(key);
    }

    private void OnClicked() => m_accepted = true;

    private static void Name(GenericEvent e)
    {
        e.SetEventName(EVENT_NAME);
        if (e.JoinKey.Length == 0) e.SetJoinKey(EVENT_NAME);
    }
}
