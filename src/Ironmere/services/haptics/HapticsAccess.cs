/*
 * Carries pulse, burst and switch calls to one haptics manager, which does the support and switch
 * checks itself, so no state is copied here.
 */
using VexaHaptics.Haptics;

namespace VexaCore;

/// <summary>The hub's haptics service: forwards to the haptics manager.</summary>
public sealed class HapticsAccess
{
    public readonly HapticsManager m_hapticsManager;

    public HapticsAccess(HapticsManager hapticsManager)
    {
        m_hapticsManager = hapticsManager ?? throw new ArgumentNullException(nameof(hapticsManager));
    }

    public void Trigger(HapticsManager.HapticType type) => m_hapticsManager.Trigger(type);

    public void TriggerBurst(int hapticBurstAmount, float timeBetweenHapticsBurst, HapticsManager.HapticType hapticType, bool useRealTime, Action? onComplete)
        => m_hapticsManager.TriggerBurst(hapticBurstAmount, timeBetweenHapticsBurst, hapticType, useRealTime, onComplete);

    public bool GetSupported() => m_hapticsManager.Supported;

    /// <summary>
    /// Reads the saved switch on each call, and says nothing about device support.
    /// </summary>
    public bool GetEnabled() => m_hapticsManager.Enabled;

    /// <summary>
    /// Saves and reports a toggle event even when the value is unchanged.
    /// </summary>
    public void SetEnabled(bool enabled) => m_hapticsManager.Enabled = enabled;
}
