/*
 * Provides test behaviours that leave a trace of the engine's lifecycle calls. Each hook of a
 * recording behaviour appends to one static list, so entries outlive a test until the list is
 * cleared, and a test reads back one object's hooks by its name. Awake, Start and Update note
 * themselves first and then run an optional callback.
 */
namespace Bellows.Tests;

/// <summary>Records lifecycle calls of every <see cref="Recording"/> into one list, as "name.Hook".</summary>
public static class Recorder
{
    public static readonly List<string> Calls = new();

    public static void Clear() => Calls.Clear();

    /// <summary>
    /// The dot belongs to the prefix, so asking for "a" does not match "ab.Awake", while "a.Awake"
    /// comes back as "Awake".
    /// </summary>
    public static string[] Of(string name) => Calls.Where(c => c.StartsWith(name + ".", StringComparison.Ordinal)).Select(c => c[(name.Length + 1)..]).ToArray();
}

public class Recording : Behaviour
{
    public Action<Recording>? OnUpdate;
    public Action<Recording>? OnAwake;
    public Action<Recording>? OnStart;

    private void Note(string hook) => Recorder.Calls.Add($"{name}.{hook}");

    protected override void Awake() { Note("Awake"); OnAwake?.Invoke(this); }
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() { Note("Start"); OnStart?.Invoke(this); }
    protected override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

/// <summary>A behaviour that overrides nothing, so it sits in no update list.</summary>
public sealed class Idle : Behaviour
{
    public Transform? target;
    public GameObject? other;
    public List<Component> list = new();
}
