namespace Bellows.Audio;

/// <summary>
/// The silent device of tests and headless runs: it keeps every start, and each live voice's current
/// gain, pitch and pause state, so a test can assert what would have been heard.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly List<AudioPlayRecord> _plays = new();
    private readonly Dictionary<int, VoiceState> _live = new();
    private int _nextHandle;

    public bool IsAudible => false;

    /// <summary>Every voice started, in order.</summary>
    public IReadOnlyList<AudioPlayRecord> Plays => _plays;

    /// <summary>Voices started and not yet stopped.</summary>
    public int LiveCount => _live.Count;

    public int StopCount { get; private set; }

    /// <summary>How many starts are kept; beyond it the oldest record goes, so a long headless run stays small.</summary>
    public int MaxRecords { get; set; } = 4096;

    public void Clear()
    {
        _plays.Clear();
        StopCount = 0;
    }

    public bool IsLive(int handle) => _live.ContainsKey(handle);

    public float GainOf(int handle) => _live.TryGetValue(handle, out var v) ? v.Gain : 0f;

    public float PitchOf(int handle) => _live.TryGetValue(handle, out var v) ? v.Pitch : 0f;

    public bool IsPaused(int handle) => _live.TryGetValue(handle, out var v) && v.Paused;

    /// <summary>The gain of the latest live voice of a clip by name, or 0 when none plays.</summary>
    public float GainOf(string clipName)
    {
        for (int i = _plays.Count - 1; i >= 0; i--)
        {
            if (_plays[i].ClipName == clipName && _live.TryGetValue(_plays[i].Handle, out var v)) return v.Gain;
        }
        return 0f;
    }

    public int Start(AudioClip clip, float gain, float pitch, bool loop, float startTime)
    {
        int handle = ++_nextHandle;
        _live[handle] = new VoiceState(gain, pitch, false);
        if (_plays.Count >= MaxRecords) _plays.RemoveAt(0);
        _plays.Add(new AudioPlayRecord(handle, clip.name, gain, pitch, loop, startTime, World.Current?.Time.unscaledTimeAsDouble ?? 0.0));
        return handle;
    }

    public void Stop(int handle)
    {
        if (_live.Remove(handle)) StopCount++;
    }

    public void SetPaused(int handle, bool paused)
    {
        if (_live.TryGetValue(handle, out var v)) _live[handle] = v with { Paused = paused };
    }

    public void SetGain(int handle, float gain)
    {
        if (_live.TryGetValue(handle, out var v)) _live[handle] = v with { Gain = gain };
    }

    public void SetPitch(int handle, float pitch)
    {
        if (_live.TryGetValue(handle, out var v)) _live[handle] = v with { Pitch = pitch };
    }

    public void Update() { }

    public void Dispose() => _live.Clear();

    private readonly record struct VoiceState(float Gain, float Pitch, bool Paused);
}
