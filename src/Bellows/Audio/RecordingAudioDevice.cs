namespace Bellows.Audio;

/// <summary>
/// The silent device of tests and headless runs: it keeps every start, and each live voice's current
/// gain, pitch and pause state, so a test can assert what would have been heard.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly PlayLog _plays = new();
    private readonly Dictionary<int, VoiceState> _live = new();
    private int _nextHandle;

    public bool IsAudible => false;

    /// <summary>Every voice started, in order.</summary>
    public IReadOnlyList<AudioPlayRecord> Plays => _plays;

    /// <summary>Voices started and not yet stopped.</summary>
    public int LiveCount => _live.Count;

    public int StopCount { get; private set; }

    /// <summary>How many starts are kept; beyond it the oldest record goes, so a long headless run stays small.</summary>
    public int MaxRecords
    {
        get => _plays.Capacity;
        set => _plays.Capacity = value;
    }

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

    /// <summary>The kept starts, oldest first: a ring, so dropping the oldest of a full log moves nothing.</summary>
    private sealed class PlayLog : IReadOnlyList<AudioPlayRecord>
    {
        private AudioPlayRecord[] _items = new AudioPlayRecord[64];
        private int _start;
        private int _capacity = 4096;

        public int Count { get; private set; }

        public int Capacity
        {
            get => _capacity;
            set
            {
                ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
                var kept = this.Skip(Math.Max(0, Count - value)).ToArray();
                _capacity = value;
                _items = new AudioPlayRecord[Math.Max(Math.Min(value, 64), kept.Length)];
                kept.CopyTo(_items, 0);
                _start = 0;
                Count = kept.Length;
            }
        }

        public AudioPlayRecord this[int index]
        {
            get
            {
                if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
                return _items[(_start + index) % _items.Length];
            }
        }

        public void Add(AudioPlayRecord record)
        {
            if (Count == _capacity)
            {
                _items[_start] = record;
                _start = (_start + 1) % _items.Length;
                return;
            }
            if (Count == _items.Length) Grow();
            _items[(_start + Count) % _items.Length] = record;
            Count++;
        }

        public void Clear()
        {
            _start = 0;
            Count = 0;
        }

        private void Grow()
        {
            var bigger = new AudioPlayRecord[Math.Min(_capacity, _items.Length * 2)];
            for (int i = 0; i < Count; i++) bigger[i] = _items[(_start + i) % _items.Length];
            _items = bigger;
            _start = 0;
        }

        public IEnumerator<AudioPlayRecord> GetEnumerator()
        {
            for (int i = 0; i < Count; i++) yield return _items[(_start + i) % _items.Length];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
