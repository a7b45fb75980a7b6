using Bellows;
using VexaCore.UI;

namespace VexaGameplay;

/// <summary>
/// The pop-up that pays for the time the player was away. The upgrade registry shows it and hands it
/// the time away and the earning rate; collecting and the video multipliers are its own business.
/// </summary>
public class OfflineEarningsPopUp : PopUpBase
{
    protected int m_secondsAway;
    protected float m_ratePerMinute;

    public int SecondsAway => m_secondsAway;

    public float RatePerMinute => m_ratePerMinute;

    /// <summary>Whether one is on screen and not yet closed.</summary>
    public static bool IsShowing()
    {
        foreach (var popUp in EngineObject.FindObjectsOfType<OfflineEarningsPopUp>())
        {
            if (!popUp.IsClosed && !popUp.IsDestroyed) return true;
        }
        return false;
    }

    public virtual void Configure(int secondsAway, float ratePerMinute)
    {
        m_secondsAway = secondsAway;
        m_ratePerMinute = ratePerMinute;
    }
}
