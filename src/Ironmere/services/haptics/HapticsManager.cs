using Bellows;

namespace VexaHaptics.Haptics;

/// <summary>
/// Short vibrations: holds the device back end and whether the device is supported, keeps the
/// player's switch as a saved value, plays single pulses and timed bursts, and gives every pressed
/// interface control a selection pulse.
/// </summary>
public class HapticsManager : Behaviour
{
    public enum HapticType
    {
        SELECTION = 0,
        LIGHT = 1,
        MEDIUM = 2,
        HEAVY = 3,
        NOTIFICATION = 4,
        SUCCESS = 5,
        WARNING = 6,
        FAIL = 7,
    }

#pragma warning disable CS0169, CS0649 // skeleton: filled in by the audio and haptics work
    private HapticsBase? m_haptics;
    private bool m_supported;
#pragma warning restore CS0169, CS0649

    /// <summary>Picks this device's back end (Android where the bridge is there, the desktop one otherwise).</summary>
    public void Initialise() => throw new NotImplementedException();

    /// <summary>Uses the given back end (tests, other platforms).</summary>
    public void Initialise(HapticsBase? haptics) => throw new NotImplementedException();

    public HapticsBase? BackEnd => m_haptics;

    public bool Supported => m_supported;

    public bool Enabled
    {
        get => throw new NotImplementedException();
        set => throw new NotImplementedException();
    }

    public void Trigger(HapticType type) => throw new NotImplementedException();

    public void TriggerBurst(int hapticBurstAmount = 15, float timeBetweenHapticsBurst = 0.1f, HapticType hapticType = HapticType.MEDIUM,
        bool useRealTime = false, Action? onComplete = null) => throw new NotImplementedException();
}
