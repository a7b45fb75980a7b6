namespace Bellows.Audio;

/// <summary>
/// What plays the engine's voices. The engine mixes nothing: it decides what plays, from where and how
/// loud, and tells the device; handles are the device's own and stay valid until stopped.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Whether sound is really heard (a silent device still takes every call).</summary>
    bool IsAudible { get; }

    /// <summary>Starts a voice of <paramref name="clip"/> at <paramref name="startTime"/> seconds into it.</summary>
    int Start(AudioClip clip, float gain, float pitch, bool loop, float startTime);

    void Stop(int handle);

    void SetPaused(int handle, bool paused);

    void SetGain(int handle, float gain);

    void SetPitch(int handle, float pitch);

    /// <summary>Once a frame, after the voices were updated (streams are topped up here).</summary>
    void Update();
}
