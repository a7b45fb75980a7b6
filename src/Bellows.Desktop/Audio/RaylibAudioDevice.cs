using System.Net.Sockets;
using Bellows.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bellows.Desktop.Audio;

/// <summary>
/// Plays the engine's voices through raylib. Plain sounds are uploaded once per clip and played through
/// aliases, so one-shots of the same clip overlap; loops and voices that start part-way through are
/// streamed from the clip's samples, so a loop has no gap at its seam. Nothing is allocated per frame
/// once the aliases and streams in use have been made.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    // Frames per stream chunk: about 0.19 s at 44.1 kHz, enough to ride out a slow frame.
    private const int StreamChunk = 8192;
    private const int MaxVoices = AudioSystem.MaxVoices * 2;

    private readonly Dictionary<AudioClip, ClipSound> _sounds = new();
    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly float[] _chunk = new float[StreamChunk * 2];
    private bool _disposed;

    private RaylibAudioDevice() { }

    public bool IsAudible => !_disposed;

    /// <summary>
    /// Opens the default output, or returns null when there is none (no sound hardware or server, as
    /// under a virtual display); the caller then stays with a silent device.
    /// </summary>
    public static RaylibAudioDevice? TryOpen()
    {
        if (!OutputLikelyPresent()) return null;
        // A failed start is reported as a warning; the caller goes on silently, so there is nothing to say.
        SetTraceLogLevel(TraceLogLevel.Error);
        InitAudioDevice();
        bool ready = IsAudioDeviceReady();
        SetTraceLogLevel(TraceLogLevel.Warning);
        // Closing a device that never opened only complains.
        if (!ready) return null;
        SetAudioStreamBufferSizeDefault(StreamChunk);
        return new RaylibAudioDevice();
    }

    // Asking a machine without sound for a device fills the console with the sound library's complaints,
    // so on Linux look first for a sound server that answers, a sound card or an explicit sound configuration.
    private static bool OutputLikelyPresent()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH"))) return true;
        try
        {
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcmC*p").Any()) return true;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        if (Environment.GetEnvironmentVariable("PULSE_SERVER") is { Length: > 0 } servers)
        {
            foreach (var entry in servers.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                // "{machine}unix:/path", "unix:/path" or "/path" name a socket to try; a network server is taken on trust.
                var server = entry.StartsWith('{') && entry.IndexOf('}') is var close and > 0 ? entry[(close + 1)..] : entry;
                var path = server.StartsWith("unix:", StringComparison.Ordinal) ? server[5..] : server;
                if (!path.StartsWith('/')) return true;
                if (Answers(path)) return true;
            }
        }
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && (Answers(Path.Combine(runtime, "pulse", "native")) || Answers(Path.Combine(runtime, "pipewire-0")));
    }

    // A socket file outlives the server that made it, so only a connection shows someone is listening.
    private static bool Answers(string socketPath)
    {
        if (!File.Exists(socketPath)) return false;
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(socketPath));
            return true;
        }
        catch (SocketException) { return false; }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    public int Start(AudioClip clip, float gain, float pitch, bool loop, float startTime)
    {
        if (_disposed || clip.samples == 0) return 0;
        int slot = FreeSlot();
        if (slot < 0) return 0;
        ref var v = ref _voices[slot];
        v.Generation++;
        v.Clip = clip;
        v.Loop = loop;
        v.Paused = false;
        bool stream = loop || startTime > 0f;
        if (stream)
        {
            v.IsStream = true;
            v.Frame = Math.Clamp((int)(startTime * clip.frequency), 0, clip.samples);
            v.Stream = LoadAudioStream((uint)clip.frequency, 32, (uint)clip.channels);
            if (!IsAudioStreamValid(v.Stream)) return Abandon(ref v);
            SetAudioStreamVolume(v.Stream, gain);
            SetAudioStreamPitch(v.Stream, Pitch(pitch));
            Feed(ref v);
            Feed(ref v);
            PlayAudioStream(v.Stream);
        }
        else
        {
            v.IsStream = false;
            var entry = SoundFor(clip);
            if (entry is null) return Abandon(ref v);
            v.Sound = entry.Rent();
            v.Entry = entry;
            SetSoundVolume(v.Sound, gain);
            SetSoundPitch(v.Sound, Pitch(pitch));
            PlaySound(v.Sound);
        }
        v.InUse = true;
        return (slot + 1) | ((v.Generation & 0x7FFFFF) << 8);
    }

    public void Stop(int handle)
    {
        int slot = Find(handle);
        if (slot < 0) return;
        ref var v = ref _voices[slot];
        if (v.IsStream)
        {
            StopAudioStream(v.Stream);
            UnloadAudioStream(v.Stream);
        }
        else
        {
            StopSound(v.Sound);
            v.Entry!.Return(v.Sound);
        }
        v.InUse = false;
        v.Clip = null;
        v.Entry = null;
    }

    /// <summary>Voices started and not yet stopped.</summary>
    public int LiveCount
    {
        get
        {
            int n = 0;
            foreach (var v in _voices) if (v.InUse) n++;
            return n;
        }
    }

    /// <summary>Whether raylib is sounding the voice now (a paused or finished one is not).</summary>
    public bool IsPlaying(int handle)
    {
        int slot = Find(handle);
        if (slot < 0) return false;
        ref var v = ref _voices[slot];
        return v.IsStream ? IsAudioStreamPlaying(v.Stream) : IsSoundPlaying(v.Sound);
    }

    public void SetPaused(int handle, bool paused)
    {
        int slot = Find(handle);
        if (slot < 0) return;
        ref var v = ref _voices[slot];
        if (v.Paused == paused) return;
        v.Paused = paused;
        if (v.IsStream)
        {
            if (paused) PauseAudioStream(v.Stream); else ResumeAudioStream(v.Stream);
        }
        else if (paused) PauseSound(v.Sound);
        else ResumeSound(v.Sound);
    }

    public void SetGain(int handle, float gain)
    {
        int slot = Find(handle);
        if (slot < 0) return;
        ref var v = ref _voices[slot];
        if (v.IsStream) SetAudioStreamVolume(v.Stream, gain); else SetSoundVolume(v.Sound, gain);
    }

    public void SetPitch(int handle, float pitch)
    {
        int slot = Find(handle);
        if (slot < 0) return;
        ref var v = ref _voices[slot];
        if (v.IsStream) SetAudioStreamPitch(v.Stream, Pitch(pitch)); else SetSoundPitch(v.Sound, Pitch(pitch));
    }

    public void Update()
    {
        if (_disposed) return;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (!v.InUse || !v.IsStream || v.Paused) continue;
            // Each processed half of the stream's buffer wants the next chunk.
            for (int n = 0; n < 2 && IsAudioStreamProcessed(v.Stream); n++) Feed(ref v);
        }
    }

    private void Feed(ref Voice v)
    {
        var clip = v.Clip!;
        var samples = clip.Samples;
        int channels = clip.channels;
        int total = clip.samples;
        int written = 0;
        while (written < StreamChunk)
        {
            if (v.Frame >= total)
            {
                if (!v.Loop) break;
                v.Frame = 0;
            }
            int take = Math.Min(StreamChunk - written, total - v.Frame);
            samples.Slice(v.Frame * channels, take * channels).CopyTo(_chunk.AsSpan(written * channels));
            written += take;
            v.Frame += take;
        }
        if (written < StreamChunk) Array.Clear(_chunk, written * channels, (StreamChunk - written) * channels);
        fixed (float* data = _chunk) UpdateAudioStream(v.Stream, data, StreamChunk);
    }

    private ClipSound? SoundFor(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var entry))
        {
            if (entry.Version == clip.Version || entry.Live > 0) return entry;
            entry.Unload();
            _sounds.Remove(clip);
        }
        Sound sound;
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.samples,
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = (uint)clip.channels,
                Data = data,
            };
            sound = LoadSoundFromWave(wave);
        }
        if (!IsSoundValid(sound)) return null;
        entry = new ClipSound(sound, clip.Version);
        _sounds[clip] = entry;
        return entry;
    }

    private int FreeSlot()
    {
        for (int i = 0; i < _voices.Length; i++)
        {
            if (!_voices[i].InUse) return i;
        }
        return -1;
    }

    private int Find(int handle)
    {
        int slot = (handle & 0xFF) - 1;
        if (handle <= 0 || slot >= _voices.Length) return -1;
        ref var v = ref _voices[slot];
        return v.InUse && (v.Generation & 0x7FFFFF) == (handle >> 8) ? slot : -1;
    }

    private static int Abandon(ref Voice v)
    {
        v.InUse = false;
        v.Clip = null;
        return 0;
    }

    private static float Pitch(float pitch) => Math.Max(0.01f, Math.Abs(pitch));

    public void Dispose()
    {
        if (_disposed) return;
        for (int i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].InUse) Stop((i + 1) | ((_voices[i].Generation & 0x7FFFFF) << 8));
        }
        foreach (var entry in _sounds.Values) entry.Unload();
        _sounds.Clear();
        _disposed = true;
        CloseAudioDevice();
    }

    private struct Voice
    {
        public bool InUse;
        public int Generation;
        public AudioClip? Clip;
        public bool IsStream;
        public bool Loop;
        public bool Paused;
        public int Frame;
        public AudioStream Stream;
        public Sound Sound;
        public ClipSound? Entry;
    }

    // One uploaded clip and the aliases that play it; aliases share its samples and are reused.
    private sealed class ClipSound(Sound sound, int version)
    {
        private readonly Stack<Sound> _free = new();

        public int Version { get; } = version;

        public int Live { get; private set; }

        public Sound Rent()
        {
            Live++;
            return _free.Count > 0 ? _free.Pop() : LoadSoundAlias(sound);
        }

        public void Return(Sound alias)
        {
            Live--;
            _free.Push(alias);
        }

        public void Unload()
        {
            while (_free.Count > 0) UnloadSoundAlias(_free.Pop());
            UnloadSound(sound);
        }
    }
}
