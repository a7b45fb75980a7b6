using Bellows.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bellows.Desktop;

/// <summary>The window's gamepads as the engine's rumble device.</summary>
public sealed class RaylibRumbleDevice : IRumbleDevice
{
    public bool IsGamepadConnected(int gamepad) => IsGamepadAvailable(gamepad);

    public void SetVibration(int gamepad, float lowFrequency, float highFrequency, float seconds)
    {
        // Where the windowing layer has no rumble, the call only warns, on every pulse; keep that out of the console.
        SetTraceLogLevel(TraceLogLevel.Error);
        SetGamepadVibration(gamepad, lowFrequency, highFrequency, seconds);
        SetTraceLogLevel(TraceLogLevel.Warning);
    }
}
