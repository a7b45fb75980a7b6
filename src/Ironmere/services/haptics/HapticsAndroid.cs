/*
 * Sends pulses through a bridge, using a feedback constant and a player view looked up once in the
 * constructor.
 */
using VexaHaptics.Haptics;

/// <summary>The Android back end: every pulse is the system's virtual-key feedback on the player view.</summary>
public sealed class HapticsAndroid : HapticsBase
{
    public const string FEEDBACK_CLASS = "android.view.HapticFeedbackConstants";
    public const string FEEDBACK_FIELD = "VIRTUAL_KEY";

    /// <summary>Low-memory devices get no pulses.</summary>
    public const int MIN_SUPPORTED_MEMORY_MB = 1024;

    public readonly int HapticFeedbackConstantsKey;
    public readonly object? PlayerView;

    private readonly IAndroidHapticsBridge m_bridge;

    public HapticsAndroid(IAndroidHapticsBridge bridge)
    {
        m_bridge = bridge ?? throw new ArgumentNullException(nameof(bridge));
        HapticFeedbackConstantsKey = bridge.GetStaticIntField(FEEDBACK_CLASS, FEEDBACK_FIELD);
        PlayerView = bridge.GetPlayerView();
    }

    /// <summary>
    /// Exactly 1024 MB still counts as supported. Trigger does not check this itself, so callers
    /// ask first.
    /// </summary>
    public override bool IsSupported() => m_bridge.SystemMemoryMegabytes >= MIN_SUPPORTED_MEMORY_MB;

    /// <summary>
    /// The kind is ignored, so a light and a heavy pulse feel the same; without a player view
    /// nothing happens.
    /// </summary>
    public override void Trigger(int type)
    {
        if (PlayerView is null) return;
        m_bridge.PerformHapticFeedback(PlayerView, HapticFeedbackConstantsKey);
    }
}
