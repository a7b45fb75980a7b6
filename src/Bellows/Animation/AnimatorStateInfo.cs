namespace Bellows.Animation;

/// <summary>
/// A snapshot of a playing state. <see cref="normalizedTime"/> counts passes: 0.5 is halfway through the first,
/// 2.25 a quarter into the third; a state that does not loop keeps counting past 1 while it holds its last pose.
/// </summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime, float speedMultiplier)
    {
        _name = state?.name;
        this.normalizedTime = normalizedTime;
        length = state?.Length ?? 0f;
        speed = state?.speed ?? 0f;
        this.speedMultiplier = speedMultiplier;
        loop = state?.IsLooping ?? false;
    }

    private readonly string? _name;

    /// <summary>Empty when nothing plays.</summary>
    public string name => _name ?? "";

    public float normalizedTime { get; }

    /// <summary>Seconds one pass of the state takes at its own speed.</summary>
    public float length { get; }

    public float speed { get; }

    public float speedMultiplier { get; }

    public bool loop { get; }

    public int shortNameHash => Animator.StringToHash(name);

    public bool IsName(string stateName) => name.Length > 0 && string.Equals(name, stateName, StringComparison.Ordinal);

    public override string ToString() => name.Length == 0 ? "(none)" : $"{name} at {normalizedTime:0.###}";
}
