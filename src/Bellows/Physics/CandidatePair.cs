namespace Bellows.Physics;

/// <summary>Two colliders whose world boxes overlap.</summary>
internal readonly struct CandidatePair
{
    public CandidatePair(Collider a, Collider b)
    {
        A = a;
        B = b;
    }

    public Collider A { get; }

    public Collider B { get; }
}
