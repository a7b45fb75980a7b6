using VexaHaptics.Haptics;

namespace Ironmere.Tests.Haptics;

/// <summary>The Android runtime as the back end sees it: one constant, one view, a memory size, and the feedback asked for.</summary>
internal sealed class FakeAndroidBridge : IAndroidHapticsBridge
{
    public const int VirtualKey = 1;

    public object? View { get; set; } = new object();

    public int SystemMemoryMegabytes { get; set; } = 4096;

    public List<(string Class, string Field)> FieldsRead { get; } = [];

    public List<(object View, int Constant)> Feedback { get; } = [];

    public int GetStaticIntField(string className, string fieldName)
    {
        FieldsRead.Add((className, fieldName));
        return className == "android.view.HapticFeedbackConstants" && fieldName == "VIRTUAL_KEY" ? VirtualKey : -1;
    }

    public object? GetPlayerView() => View;

    public void PerformHapticFeedback(object view, int feedbackConstant) => Feedback.Add((view, feedbackConstant));
}
