namespace Bellows.Input;

/// <summary>One vibration the recording device was asked for.</summary>
public readonly record struct RumbleRecord(int Gamepad, float LowFrequency, float HighFrequency, float Seconds, double UnscaledTime);
