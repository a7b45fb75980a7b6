namespace Bellows.Audio;

/// <summary>A slot of the voice table: one clip playing (or waiting to) for a source.</summary>
internal struct AudioVoice
{
    public int Generation;
    public bool InUse;
    public AudioSource? Source;
    public AudioClip? Clip;
    public bool OneShot;
    public float Scale;
    /// <summary>A one-shot whose scale is its whole volume: the source's volume does not apply.</summary>
    public bool OwnVolume;
    public bool Loop;
    public double Position;
    public float Delay;
    public int Handle;
    public bool Paused;
    public bool DevicePaused;
    public float Gain;
    public float Pitch;
    public long Order;
    public bool JustStarted;
    /// <summary>The device has yet to be told (new, moved by a seek, or a new device).</summary>
    public bool NeedsStart;
}
