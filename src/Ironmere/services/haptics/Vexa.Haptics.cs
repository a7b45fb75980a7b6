/*
 * Lets game code fire pulses without holding a service; the hub's haptics access is looked up on
 * each call, so it must be set beforehand.
 */
using VexaCore;
using VexaHaptics.Haptics;

/// <summary>The facade's haptics rows, declared beside the haptics service they reach.</summary>
public static partial class Vexa
{
    // ---- haptics ------------------------------------------------------------------------------

    public static void TriggerHaptics(HapticsManager.HapticType type) => Lattice.Haptics.Trigger(type);

    /// <summary>
    /// With the defaults, 15 random waits of under 0.1 s average about 0.75 s in total, before
    /// frame rounding.
    /// </summary>
    public static void TriggerHapticsBurst(int hapticBurstAmount = 15, float timeBetweenHapticsBurst = 0.1f,
        HapticsManager.HapticType hapticType = HapticsManager.HapticType.MEDIUM, bool useRealTime = false, Action? onComplete = null)
        => Lattice.Haptics.TriggerBurst(hapticBurstAmount, timeBetweenHapticsBurst, hapticType, useRealTime, onComplete);
}
