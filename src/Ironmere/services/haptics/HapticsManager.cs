using System.Collections;
using Bellows;
using Bellows.UI;
using VexaAnalytics.Analytics;
using VexaCore;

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

    public const string ENABLED_KEY = "haptic_enabled";
    public const string ANALYTICS_SYSTEM = "Haptics";
    public const string DONT_TRIGGER_TAG = "DontTriggerHaptic";

    private HapticsBase? m_haptics;
    private bool m_supported;

    /// <summary>Picks this device's back end (Android where the bridge is there, the desktop one otherwise).</summary>
    public void Initialise()
    {
        HapticsBase haptics;
        if (World.Current?.FindService<IAndroidHapticsBridge>() is { } bridge)
        {
            try { haptics = new HapticsAndroid(bridge); }
            catch (Exception e)
            {
                // A device whose vibration service cannot be reached plays on without pulses.
                Log.Warning($"Haptics are off: the Android vibration service could not be reached ({e.GetType().Name}: {e.Message}).", this);
                Initialise(null);
                return;
            }
        }
        else
        {
            haptics = new HapticsDesktop();
        }
        Initialise(haptics);
    }

    /// <summary>Uses the given back end (tests, other platforms); null leaves the device without pulses.</summary>
    public void Initialise(HapticsBase? haptics)
    {
        m_haptics = haptics;
        m_supported = haptics is not null && haptics.IsSupported();
    }

    public HapticsBase? BackEnd => m_haptics;

    public bool Supported => m_supported;

    /// <summary>The player's switch, read from the save each time so nothing holds a stale copy.</summary>
    public bool Enabled
    {
        // Before the service layer is up there is nothing stored, so the default answers.
        get => !Lattice.IsInstalled || Lattice.Core.GetBool(ENABLED_KEY, true);
        set
        {
            Lattice.Core.SetBool(ENABLED_KEY, value);
            Lattice.Analytics.AddEvent(new PlayerInteractionSchema(ANALYTICS_SYSTEM, InteractionAction.TOGGLED, value));
        }
    }

    public void Trigger(HapticType type)
    {
        if (m_haptics is null || !m_supported || !Enabled) return;
        m_haptics.Trigger((int)type);
    }

    public void TriggerBurst(int hapticBurstAmount = 15, float timeBetweenHapticsBurst = 0.1f, HapticType hapticType = HapticType.MEDIUM,
        bool useRealTime = false, Action? onComplete = null)
    {
        // Nothing to wait for: the caller goes on at once, even where no routine could run.
        if (hapticBurstAmount <= 0)
        {
            onComplete?.Invoke();
            return;
        }
        StartRoutine(PlayBurstSequence(hapticBurstAmount, timeBetweenHapticsBurst, hapticType, useRealTime, onComplete));
    }

    private IEnumerator PlayBurstSequence(int hapticBurstAmount, float timeBetweenHaptics, HapticType hapticType, bool useRealTime, Action? onComplete)
    {
        var random = new Random();
        var scaledWait = useRealTime ? null : new WaitForSeconds(0f);
        var realWait = useRealTime ? new WaitForSecondsRealtime(0f) : null;
        for (int i = 0; i < hapticBurstAmount; i++)
        {
            // Each pulse asks again, so turning the switch off mid-burst silences the rest.
            Trigger(hapticType);
            float wait = timeBetweenHaptics * random.NextSingle();
            if (realWait is not null)
            {
                realWait.waitTime = wait;
                yield return realWait;
            }
            else
            {
                scaledWait!.seconds = wait;
                yield return scaledWait;
            }
        }
        onComplete?.Invoke();
    }

    protected override void Update()
    {
        if (!Lattice.IsInstalled || !Lattice.Core.GetMouseButtonDown(0)) return;
        if (!Enabled) return;
        var selected = EventSystem.current?.currentSelectedGameObject;
        if (selected is null || selected.GetComponent<Selectable>() is null || selected.CompareTag(DONT_TRIGGER_TAG)) return;
        if (Lattice.Instance.m_hapticsAccess is { } access) access.Trigger(HapticType.SELECTION);
        else Trigger(HapticType.SELECTION);
    }
}
