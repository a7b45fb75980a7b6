namespace Bellows.Input;

/// <summary>The gamepads' vibration motors: the host's real pads, or a test's recorder.</summary>
public interface IRumbleDevice
{
    bool IsGamepadConnected(int gamepad);

    /// <summary>Runs both motors (strengths 0..1) for <paramref name="seconds"/>; a new call replaces a running one.</summary>
    void SetVibration(int gamepad, float lowFrequency, float highFrequency, float seconds);
}
