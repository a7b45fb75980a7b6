namespace VexaHaptics.Haptics;

/// <summary>
/// What the Android back end needs of the Android runtime. A platform host registers one as a world
/// service (<c>world.GetService&lt;IAndroidHapticsBridge&gt;(…)</c>); its presence is what makes the
/// haptics manager pick the Android back end.
/// </summary>
public interface IAndroidHapticsBridge
{
    /// <summary>An <c>int</c> static field of a Java class, e.g. ("android.view.HapticFeedbackConstants", "VIRTUAL_KEY").</summary>
    int GetStaticIntField(string className, string fieldName);

    /// <summary>The engine's player view of the current activity, or null when there is none.</summary>
    object? GetPlayerView();

    int SystemMemoryMegabytes { get; }

    void PerformHapticFeedback(object view, int feedbackConstant);
}
