namespace Bellows.Audio;

/// <summary>
/// A sound as float PCM, interleaved when it has two channels. Content never holds sample data: an
/// authored clip names a built-in recipe or carries a synth patch. Its length is known when it loads;
/// the samples are rendered the first time something reads them (a device that really plays), so a
/// silent run never pays for sounds it only pretends to play.
/// </summary>
public sealed class AudioClip : Asset
{
    public const int DefaultFrequency = 44100;

    /// <summary>A built-in recipe to render ("click", "coin", "hammer", …); see <see cref="SoundSynth.RecipeNames"/>.</summary>
    [SerializeField] private string _recipe = "";

    /// <summary>An authored patch to render when no recipe is named.</summary>
    [SerializeField] private SynthPatch? _synth;

    private float[] _data = [];
    private SynthPatch? _pending;
    private int _pendingFrames;
    private int _channels = 1;
    private int _frequency = DefaultFrequency;
    private int _version;

    public AudioClip() { }

    /// <summary>An empty clip of <paramref name="lengthSamples"/> frames; fill it with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(lengthSamples);
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip has one or two channels");
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        return new AudioClip
        {
            name = name ?? "",
            _data = new float[lengthSamples * channels],
            _channels = channels,
            _frequency = frequency,
        };
    }

    /// <summary>A clip over existing samples (interleaved for stereo); the array is taken, not copied.</summary>
    public static AudioClip FromSamples(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        var clip = Create(name, 0, channels, frequency);
        if (samples.Length % channels != 0) throw new ArgumentException("the samples do not fill whole frames", nameof(samples));
        clip._data = samples;
        return clip;
    }

    /// <summary>Frames in the clip (one sample per channel each).</summary>
    public int samples => _pending is not null ? _pendingFrames : _data.Length / _channels;

    public int channels => _channels;

    public int frequency => _frequency;

    /// <summary>Seconds at normal pitch.</summary>
    public float length => samples / (float)_frequency;

    public string recipe => _recipe;

    /// <summary>Bumped by every <see cref="SetData"/>, so a device knows to upload the clip again.</summary>
    public int Version => _version;

    /// <summary>The interleaved samples themselves, for devices; do not write to them.</summary>
    public ReadOnlySpan<float> Samples
    {
        get
        {
            EnsureRendered();
            return _data;
        }
    }

    /// <summary>Whether the samples exist yet (a patch is rendered on first use).</summary>
    public bool IsRendered => _pending is null;

    /// <summary>Copies samples out starting at frame <paramref name="offsetSamples"/>; false when the offset is outside the clip.</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        EnsureRendered();
        int start = offsetSamples * _channels;
        if (offsetSamples < 0 || start > _data.Length) return false;
        int count = Math.Min(data.Length, _data.Length - start);
        Array.Copy(_data, start, data, 0, count);
        return true;
    }

    /// <summary>Writes samples in at frame <paramref name="offsetSamples"/>; what does not fit is dropped.</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        EnsureRendered();
        int start = offsetSamples * _channels;
        if (offsetSamples < 0 || start > _data.Length) return false;
        int count = Math.Min(data.Length, _data.Length - start);
        Array.Copy(data, 0, _data, start, count);
        _version++;
        return true;
    }

    protected internal override void OnLoaded()
    {
        if (!string.IsNullOrEmpty(_recipe))
        {
            var patch = SoundSynth.FindRecipe(_recipe)
                ?? throw new InvalidOperationException($"no sound recipe '{_recipe}' (known: {string.Join(", ", SoundSynth.RecipeNames)})");
            Defer(patch);
        }
        else if (_synth is not null)
        {
            Defer(_synth);
        }
    }

    /// <summary>A clip that renders <paramref name="patch"/> when its samples are first read.</summary>
    internal static AudioClip FromPatch(string name, SynthPatch patch)
    {
        var clip = new AudioClip { name = name ?? "" };
        clip.Defer(patch);
        return clip;
    }

    // The size is worked out now (it checks the patch too), so the length is right before any rendering.
    private void Defer(SynthPatch patch)
    {
        var (frames, channels, rate) = SoundSynth.Measure(patch);
        _pending = patch;
        _pendingFrames = frames;
        _channels = channels;
        _frequency = rate;
        _data = [];
        _version++;
    }

    // The rendered samples are the ones the clip was said to have all along, so the version stays.
    private void EnsureRendered()
    {
        if (_pending is not { } patch) return;
        _pending = null;
        var rendered = SoundSynth.Render(patch);
        _data = rendered._data;
        _channels = rendered._channels;
        _frequency = rendered._frequency;
    }
}
