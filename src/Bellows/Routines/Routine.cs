namespace Bellows;

/// <summary>
/// A handle to a running routine: a slot index and the slot's generation, so a stale handle can never
/// stop whatever reuses the slot. The default handle refers to nothing.
/// </summary>
public readonly struct Routine : IEquatable<Routine>
{
    internal readonly int Index;
    internal readonly int Generation;

    internal Routine(int index, int generation)
    {
        Index = index;
        Generation = generation;
    }

    public bool IsValid => Generation != 0;

    /// <summary>Whether the routine is still running in the current world.</summary>
    public bool IsRunning => Generation != 0 && (World.Current?.Routines.IsRunning(this) ?? false);

    public bool Equals(Routine other) => Index == other.Index && Generation == other.Generation;

    public override bool Equals(object? obj) => obj is Routine r && Equals(r);

    public override int GetHashCode() => HashCode.Combine(Index, Generation);

    public static bool operator ==(Routine a, Routine b) => a.Equals(b);

    public static bool operator !=(Routine a, Routine b) => !a.Equals(b);
}
