namespace Bellows.Audio;

/// <summary>One start of a voice on the recording device: what, how loud and when (world seconds, unscaled).</summary>
public readonly record struct AudioPlayRecord(int Handle, string ClipName, float Volume, float Pitch, bool Loop, float StartTime, double Time);
