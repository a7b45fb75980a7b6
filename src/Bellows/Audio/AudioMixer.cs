using Bellows.Content;

namespace Bellows.Audio;

/// <summary>
/// Groups in a fixed order (as authored: the master first, then the groups it feeds), snapshots of
/// their volumes with timed transitions, and exposed parameters that pin a group's volume. Its groups
/// and snapshots are reached from content as "@Mixer/Path/Name".
/// </summary>
public sealed class AudioMixer : Asset, IAssetContainer
{
    /// <summary>The volume that counts as silence.</summary>
    public const float MinDecibels = -80f;

    [SerializeField] private List<AudioMixerGroupSettings> _groups = new();

    /// <summary>Snapshot name → group name (or path) → decibels.</summary>
    [SerializeField] private Dictionary<string, Dictionary<string, float>> _snapshots = new();

    /// <summary>Exposed parameter name → the group whose volume it sets.</summary>
    [SerializeField] private Dictionary<string, string> _exposedParameters = new();

    /// <summary>The snapshot in force when the mixer loads; the first one when empty.</summary>
    [SerializeField] private string _startSnapshot = "";

    private AudioMixerGroup[] _groupList = [];
    private AudioMixerSnapshot[] _snapshotList = [];
    private readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);
    private float _transitionTime;
    private float _transitionElapsed;
    private bool _built;

    public AudioMixer() { }

    /// <summary>The usual set-up: groups Master, Music and SFX; snapshots All, None, Music (effects silent) and SFX (music silent).</summary>
    public static AudioMixer CreateDefault()
    {
        var mixer = new AudioMixer { name = "Mixer" };
        mixer._groups =
        [
            new AudioMixerGroupSettings { name = "Master" },
            new AudioMixerGroupSettings { name = "Music", parent = "Master" },
            new AudioMixerGroupSettings { name = "SFX", parent = "Master" },
        ];
        mixer._snapshots = new Dictionary<string, Dictionary<string, float>>
        {
            ["All"] = new(),
            ["None"] = new() { ["Music"] = MinDecibels, ["SFX"] = MinDecibels },
            ["Music"] = new() { ["SFX"] = MinDecibels },
            ["SFX"] = new() { ["Music"] = MinDecibels },
        };
        mixer._exposedParameters = new Dictionary<string, string>
        {
            ["MasterVolume"] = "Master",
            ["MusicVolume"] = "Music",
            ["SFXVolume"] = "SFX",
        };
        mixer._startSnapshot = "All";
        mixer.Build();
        return mixer;
    }

    /// <summary>Every group, in the authored order.</summary>
    public IReadOnlyList<AudioMixerGroup> groups
    {
        get { EnsureBuilt(); return _groupList; }
    }

    public IReadOnlyList<AudioMixerSnapshot> snapshots
    {
        get { EnsureBuilt(); return _snapshotList; }
    }

    /// <summary>The last snapshot transitioned to (or the start one).</summary>
    public AudioMixerSnapshot? currentSnapshot { get; private set; }

    public bool IsTransitioning => _transitionTime > 0f;

    public IEnumerable<string> exposedParameters => _exposedParameters.Keys;

    /// <summary>
    /// The groups whose path contains <paramref name="subPath"/> (ignoring case), in mixer order; the
    /// empty string matches every group.
    /// </summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        EnsureBuilt();
        if (string.IsNullOrEmpty(subPath)) return (AudioMixerGroup[])_groupList.Clone();
        return _groupList.Where(g => g.path.Contains(subPath, StringComparison.OrdinalIgnoreCase)).ToArray();
    }

    /// <summary>A group by name or path, or null.</summary>
    public AudioMixerGroup? FindGroup(string nameOrPath)
    {
        EnsureBuilt();
        foreach (var g in _groupList)
        {
            if (g.name == nameOrPath || g.path == nameOrPath) return g;
        }
        return null;
    }

    public AudioMixerSnapshot? FindSnapshot(string snapshotName)
    {
        EnsureBuilt();
        foreach (var s in _snapshotList)
        {
            if (s.name == snapshotName) return s;
        }
        return null;
    }

    // ---- exposed parameters ----------------------------------------------------------------------

    /// <summary>Pins an exposed group volume (decibels) until <see cref="ClearFloat"/>; false for an unknown name.</summary>
    public bool SetFloat(string parameterName, float value)
    {
        EnsureBuilt();
        if (!_exposed.TryGetValue(parameterName, out var group)) return false;
        group.OverrideDb = Math.Clamp(value, MinDecibels, 20f);
        return true;
    }

    public bool GetFloat(string parameterName, out float value)
    {
        EnsureBuilt();
        if (_exposed.TryGetValue(parameterName, out var group))
        {
            value = group.volume;
            return true;
        }
        value = 0f;
        return false;
    }

    /// <summary>Hands the parameter back to the snapshots.</summary>
    public bool ClearFloat(string parameterName)
    {
        EnsureBuilt();
        if (!_exposed.TryGetValue(parameterName, out var group)) return false;
        group.OverrideDb = float.NaN;
        return true;
    }

    // ---- snapshots -------------------------------------------------------------------------------

    internal void TransitionTo(AudioMixerSnapshot snapshot, float seconds)
    {
        EnsureBuilt();
        if (snapshot.audioMixer != this) throw new ArgumentException($"snapshot '{snapshot.name}' belongs to another mixer", nameof(snapshot));
        currentSnapshot = snapshot;
        foreach (var g in _groupList)
        {
            g.TransitionFrom = g.SnapshotDb;
            g.TransitionTo = snapshot.GetVolume(g);
        }
        _transitionElapsed = 0f;
        if (seconds <= 0f || World.Current is not { } world)
        {
            FinishTransition();
            return;
        }
        _transitionTime = seconds;
        AudioSystem.For(world).Track(this);
    }

    /// <summary>Moves a running transition on; false once it has finished.</summary>
    internal bool Advance(float deltaTime)
    {
        if (_transitionTime <= 0f) return false;
        _transitionElapsed += deltaTime;
        if (_transitionElapsed >= _transitionTime)
        {
            FinishTransition();
            return false;
        }
        // Decibels move evenly, so the change is heard at an even rate.
        float t = _transitionElapsed / _transitionTime;
        foreach (var g in _groupList) g.SnapshotDb = g.TransitionFrom + (g.TransitionTo - g.TransitionFrom) * t;
        return true;
    }

    private void FinishTransition()
    {
        foreach (var g in _groupList) g.SnapshotDb = g.TransitionTo;
        _transitionTime = 0f;
    }

    // ---- decibels --------------------------------------------------------------------------------

    /// <summary>Decibels to a gain factor; <see cref="MinDecibels"/> and below are silence.</summary>
    public static float DecibelsToLinear(float db) => db <= MinDecibels ? 0f : MathF.Pow(10f, db / 20f);

    public static float LinearToDecibels(float linear) => linear <= 0.0001f ? MinDecibels : MathF.Max(MinDecibels, 20f * MathF.Log10(linear));

    // ---- building --------------------------------------------------------------------------------

    protected internal override void OnLoaded() => Build();

    private void EnsureBuilt()
    {
        if (!_built) Build();
    }

    private void Build()
    {
        _built = true;
        if (_groups.Count == 0) _groups = [new AudioMixerGroupSettings { name = "Master" }];
        var made = new List<AudioMixerGroup>();
        foreach (var settings in _groups)
        {
            if (string.IsNullOrEmpty(settings.name)) throw new InvalidOperationException("a mixer group needs a name");
            if (made.Any(g => g.name == settings.name)) throw new InvalidOperationException($"two mixer groups are named '{settings.name}'");
            AudioMixerGroup? parent = null;
            if (!string.IsNullOrEmpty(settings.parent))
            {
                parent = made.FirstOrDefault(g => g.name == settings.parent)
                    ?? throw new InvalidOperationException($"mixer group '{settings.name}' feeds '{settings.parent}', which is not listed before it");
            }
            var group = new AudioMixerGroup(this, settings.name, parent, settings.volume, made.Count);
            group.ResourcePath = ResourcePath is null ? null : ResourcePath + "/" + settings.name;
            made.Add(group);
        }
        _groupList = made.ToArray();

        if (_snapshots.Count == 0) _snapshots = new Dictionary<string, Dictionary<string, float>> { ["Snapshot"] = new() };
        var snaps = new List<AudioMixerSnapshot>();
        foreach (var (snapName, volumes) in _snapshots)
        {
            foreach (var key in volumes.Keys)
            {
                if (!_groupList.Any(g => g.name == key || g.path == key))
                    throw new InvalidOperationException($"snapshot '{snapName}' sets group '{key}', which the mixer does not have");
            }
            snaps.Add(new AudioMixerSnapshot(this, snapName, new Dictionary<string, float>(volumes)) { ResourcePath = ResourcePath is null ? null : ResourcePath + "/" + snapName });
        }
        _snapshotList = snaps.ToArray();

        _exposed.Clear();
        foreach (var (parameter, groupName) in _exposedParameters)
        {
            _exposed[parameter] = FindGroup(groupName) ?? throw new InvalidOperationException($"exposed parameter '{parameter}' names group '{groupName}', which the mixer does not have");
        }

        var start = string.IsNullOrEmpty(_startSnapshot) ? _snapshotList[0]
            : FindSnapshot(_startSnapshot) ?? throw new InvalidOperationException($"the start snapshot '{_startSnapshot}' is not one of the mixer's");
        currentSnapshot = start;
        foreach (var g in _groupList)
        {
            g.TransitionTo = start.GetVolume(g);
            g.SnapshotDb = g.TransitionTo;
        }
    }

    Asset? IAssetContainer.FindSubAsset(string subPath, Type wanted)
    {
        EnsureBuilt();
        if (wanted.IsAssignableFrom(typeof(AudioMixerSnapshot)) && FindSnapshot(subPath) is { } snapshot) return snapshot;
        if (wanted.IsAssignableFrom(typeof(AudioMixerGroup)) && FindGroup(subPath) is { } group) return group;
        return null;
    }
}
