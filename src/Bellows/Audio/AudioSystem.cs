namespace Bellows.Audio;

/// <summary>
/// The audio of one world: the voice table, the listener's switches and running mixer transitions. Once a
/// frame, before drawing, every voice's final gain (source volume × one-shot scale × mixer groups ×
/// listener) and pitch go to the world's sound device, and voices that reached their end are freed.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>Voices that may sound at once; a new one beyond takes the place of the oldest one-shot.</summary>
    public const int MaxVoices = 64;

    private readonly World _world;
    private readonly AudioVoice[] _voices = new AudioVoice[MaxVoices];
    private readonly List<AudioMixer> _transitions = new();
    private long _order;
    private int _activeCount;

    private AudioSystem(World world)
    {
        _world = world;
        world.AddSystem(FramePhase.PreRender, Tick);
        world.DevicesChanged += MoveVoices;
    }

    public static AudioSystem For(World world) => world.GetService(static w => new AudioSystem(w));

    internal static AudioSystem? ForCurrent() => World.Current is { } w ? For(w) : null;

    // The world's sound device: a recording silent one unless the host gives the world another.
    private IAudioDevice Device => _world.Devices.Audio;

    // Voices already playing move over to a new device where they are: the old one lets them go, and the
    // new one starts them on the next tick.
    private void MoveVoices(WorldDevices previous)
    {
        var old = previous.Audio;
        if (ReferenceEquals(old, Device)) return;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (!v.InUse || v.Handle == 0) continue;
            old.Stop(v.Handle);
            v.Handle = 0;
            v.NeedsStart = true;
        }
    }

    /// <summary>The silent device's record, when that is the device in use.</summary>
    public RecordingAudioDevice? recorder => Device as RecordingAudioDevice;

    /// <summary>The listener's overall gain, 0..1.</summary>
    public float listenerVolume { get; set; } = 1f;

    /// <summary>Holds every voice except those of sources that ignore the listener's pause.</summary>
    public bool listenerPaused { get; set; }

    /// <summary>Voices in use, waiting ones included.</summary>
    public int ActiveVoiceCount => _activeCount;

    internal void Track(AudioMixer mixer)
    {
        if (!_transitions.Contains(mixer)) _transitions.Add(mixer);
    }

    // ---- voices ----------------------------------------------------------------------------------

    internal int StartVoice(AudioSource source, AudioClip clip, bool oneShot, float scale, float delay, float startTime, bool loop, bool ownVolume = false)
    {
        int slot = FreeSlot();
        if (slot < 0) return 0;
        ref var v = ref _voices[slot];
        v.Generation++;
        v.InUse = true;
        v.Source = source;
        v.Clip = clip;
        v.OneShot = oneShot;
        v.Scale = scale;
        v.OwnVolume = ownVolume;
        v.Loop = loop;
        v.Position = Math.Clamp(startTime, 0f, clip.length);
        v.Delay = Math.Max(0f, delay);
        v.Handle = 0;
        v.NeedsStart = true;
        v.Paused = false;
        v.DevicePaused = false;
        v.Order = ++_order;
        _activeCount++;
        return Id(slot, v.Generation);
    }

    private int FreeSlot()
    {
        int oldestShot = -1;
        for (int i = 0; i < _voices.Length; i++)
        {
            if (!_voices[i].InUse) return i;
            if (_voices[i].OneShot && (oldestShot < 0 || _voices[i].Order < _voices[oldestShot].Order)) oldestShot = i;
        }
        if (oldestShot < 0)
        {
            Log.Warning($"All {MaxVoices} voices are playing looped or main clips; a new sound was dropped.");
            return -1;
        }
        Free(oldestShot);
        return oldestShot;
    }

    internal bool IsActive(int id) => Find(id) >= 0;

    internal bool IsPaused(int id) => Find(id) is var slot and >= 0 && _voices[slot].Paused;

    internal float PositionOf(int id) => Find(id) is var slot and >= 0 ? (float)_voices[slot].Position : 0f;

    internal void Seek(int id, float seconds)
    {
        int slot = Find(id);
        if (slot < 0) return;
        ref var v = ref _voices[slot];
        v.Position = Math.Clamp(seconds, 0f, v.Clip!.length);
        // The device cannot seek a started voice: it starts again from the new place.
        if (v.Handle != 0) Device.Stop(v.Handle);
        v.Handle = 0;
        v.NeedsStart = true;
    }

    internal void SetLoop(int id, bool loop)
    {
        int slot = Find(id);
        if (slot < 0 || _voices[slot].Loop == loop) return;
        _voices[slot].Loop = loop;
        Seek(id, (float)_voices[slot].Position);
    }

    internal void StopVoice(int id)
    {
        int slot = Find(id);
        if (slot >= 0) Free(slot);
    }

    /// <summary>Stops or pauses every voice of a source (its main clip and its one-shots).</summary>
    internal void ForSource(AudioSource source, SourceAction action)
    {
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (!v.InUse || v.Source != source) continue;
            switch (action)
            {
                case SourceAction.Stop: Free(i); break;
                case SourceAction.Pause: v.Paused = true; break;
                case SourceAction.UnPause: v.Paused = false; break;
            }
        }
    }

    internal int CountVoices(AudioSource source, bool oneShotsOnly)
    {
        int n = 0;
        for (int i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].InUse && _voices[i].Source == source && (!oneShotsOnly || _voices[i].OneShot)) n++;
        }
        return n;
    }

    private int Find(int id)
    {
        if (id <= 0) return -1;
        int slot = (id & 0xFFF) - 1;
        if (slot >= _voices.Length) return -1;
        ref var v = ref _voices[slot];
        return v.InUse && (v.Generation & 0x7FFFF) == id >> 12 ? slot : -1;
    }

    private static int Id(int slot, int generation) => (slot + 1) | ((generation & 0x7FFFF) << 12);

    private void Free(int slot)
    {
        ref var v = ref _voices[slot];
        if (!v.InUse) return;
        if (v.Handle != 0) Device.Stop(v.Handle);
        var source = v.Source;
        v.InUse = false;
        v.Handle = 0;
        v.Source = null;
        v.Clip = null;
        _activeCount--;
        source?.VoiceEnded();
    }

    // ---- the frame -------------------------------------------------------------------------------

    private void Tick()
    {
        float dt = _world.Time.unscaledDeltaTime;
        for (int i = _transitions.Count - 1; i >= 0; i--)
        {
            if (!_transitions[i].Advance(dt)) _transitions.RemoveAt(i);
        }

        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (!v.InUse) continue;
            var source = v.Source!;
            if (source.IsDestroyed)
            {
                Free(i);
                continue;
            }
            bool held = v.Paused || (listenerPaused && !source.ignoreListenerPause);
            if (v.Delay > 0f)
            {
                if (held) continue;
                v.Delay -= dt;
                // Frame times do not add up exactly: a delay that is all but over is over.
                if (v.Delay > 1e-5f) continue;
                // The part of this frame after the delay ran out already counts as played.
                v.Position += Math.Max(0f, -v.Delay) * Math.Abs(source.pitch);
                v.Delay = 0f;
                v.JustStarted = true;
            }

            float gain = FinalGain(in v, source);
            float pitch = source.pitch;
            // A device that could not start the voice (handle 0) is not asked again: the voice runs its course unheard.
            if (v.NeedsStart)
            {
                v.NeedsStart = false;
                v.Handle = Device.Start(v.Clip!, gain, pitch, v.Loop, (float)v.Position);
                v.Gain = gain;
                v.Pitch = pitch;
                v.DevicePaused = false;
                v.JustStarted = true;
            }
            else if (v.Handle != 0)
            {
                if (gain != v.Gain) { Device.SetGain(v.Handle, gain); v.Gain = gain; }
                if (pitch != v.Pitch) { Device.SetPitch(v.Handle, pitch); v.Pitch = pitch; }
            }
            if (held != v.DevicePaused && v.Handle != 0)
            {
                Device.SetPaused(v.Handle, held);
                v.DevicePaused = held;
            }

            if (v.JustStarted)
            {
                v.JustStarted = false;
                continue;
            }
            if (held) continue;
            v.Position += dt * Math.Abs(pitch);
            float length = v.Clip!.length;
            if (v.Position < length) continue;
            if (v.Loop && length > 0f) v.Position %= length;
            else Free(i);
        }
        Device.Update();
    }

    private float FinalGain(in AudioVoice v, AudioSource source)
    {
        if (source.mute) return 0f;
        float gain = v.OwnVolume ? v.Scale : source.volume * (v.OneShot ? v.Scale : 1f);
        if (source.outputAudioMixerGroup is { } group) gain *= group.EffectiveGain;
        if (!source.ignoreListenerVolume) gain *= listenerVolume;
        return Math.Max(0f, gain);
    }

    internal enum SourceAction
    {
        Stop,
        Pause,
        UnPause,
    }
}
