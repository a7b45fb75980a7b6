using Bellows;

namespace Ironmere.Tests.Haptics;

/// <summary>A back end that keeps every pulse with the real time it came at.</summary>
internal sealed class RecordingHaptics(bool supported = true) : HapticsBase
{
    public List<(int Type, double RealTime)> Pulses { get; } = [];

    public override bool IsSupported() => supported;

    public override void Trigger(int type) => Pulses.Add((type, World.Current!.Time.unscaledTimeAsDouble));
}
