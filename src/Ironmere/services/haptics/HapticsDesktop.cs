using Bellows;
using Bellows.Input;
using VexaHaptics.Haptics;

/// <summary>
/// The desktop's vibration: a short shake of the main camera and, where a gamepad is plugged in, a
/// rumble of it; heavier kinds shake harder and longer and lean on the pad's heavy motor.
/// </summary>
public sealed class HapticsDesktop : HapticsBase
{
    /// <summary>How one kind of pulse feels: the camera's turn in degrees, how long, and the two motors (0..1).</summary>
    public readonly record struct Feel(float ShakeDegrees, float Seconds, float LowMotor, float HighMotor);

    private static readonly Feel[] s_feels =
    [
        new(0.15f, 0.08f, 0.00f, 0.25f), // SELECTION
        new(0.25f, 0.10f, 0.10f, 0.35f), // LIGHT
        new(0.40f, 0.15f, 0.35f, 0.50f), // MEDIUM
        new(0.80f, 0.22f, 0.80f, 0.60f), // HEAVY
        new(0.30f, 0.12f, 0.20f, 0.45f), // NOTIFICATION
        new(0.35f, 0.15f, 0.30f, 0.50f), // SUCCESS
        new(0.50f, 0.18f, 0.50f, 0.50f), // WARNING
        new(0.90f, 0.25f, 0.90f, 0.70f), // FAIL
    ];

    /// <summary>A kind this build does not know feels like a medium pulse.</summary>
    public static Feel FeelOf(int type) => (uint)type < (uint)s_feels.Length ? s_feels[type] : s_feels[(int)HapticsManager.HapticType.MEDIUM];

    public override bool IsSupported() => true;

    public override void Trigger(int type)
    {
        if (World.Current is not { } world) return;
        var feel = FeelOf(type);
        CameraShake.For(world).Shake(feel.ShakeDegrees, feel.Seconds);
        GamepadRumble.For(world).Rumble(feel.LowMotor, feel.HighMotor, feel.Seconds);
    }
}
