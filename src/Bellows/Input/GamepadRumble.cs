namespace Bellows.Input;

/// <summary>
/// Gamepad vibration of one world, through the world's rumble device (a silent recorder unless the host
/// gives the world its own). Requests are checked here, so every device only ever sees a connected pad,
/// strengths in 0..1 and a positive, finite time.
/// </summary>
public sealed class GamepadRumble
{
    /// <summary>The longest single vibration; a stuck request cannot buzz on for minutes.</summary>
    public const float MaxSeconds = 5f;

    private readonly World _world;

    private GamepadRumble(World world) => _world = world;

    public static GamepadRumble For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetService(static w => new GamepadRumble(w));
    }

    /// <summary>The running world's, or null when no world runs.</summary>
    public static GamepadRumble? ForCurrent() => World.Current is { } w ? For(w) : null;

    private IRumbleDevice Device => _world.Devices.Rumble;

    /// <summary>The silent device's record, when that is the device in use.</summary>
    public RecordingRumbleDevice? recorder => Device as RecordingRumbleDevice;

    public bool IsGamepadConnected(int gamepad = 0) => gamepad >= 0 && Device.IsGamepadConnected(gamepad);

    /// <summary>
    /// Vibrates the pad, if it is there. Returns whether a vibration was sent: not without a pad, nor
    /// for a request that asks for nothing (no time, or both motors at rest).
    /// </summary>
    public bool Rumble(float lowFrequency, float highFrequency, float seconds, int gamepad = 0)
    {
        float low = Strength(lowFrequency);
        float high = Strength(highFrequency);
        if (!(seconds > 0f) || (low == 0f && high == 0f)) return false;
        if (!IsGamepadConnected(gamepad)) return false;
        Device.SetVibration(gamepad, low, high, MathF.Min(seconds, MaxSeconds));
        return true;
    }

    // NaN counts as rest; infinities clamp like any other out-of-range value.
    private static float Strength(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
}
