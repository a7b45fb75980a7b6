namespace Bellows.Physics;

/// <summary>Two colliders that touched in the last step; pooled, so steady contact costs no allocation.</summary>
internal sealed class ContactPair
{
    public Collider A = null!;
    public Collider B = null!;
    public long Key;
    public bool Trigger;
    public int Stamp;
    public int Index = -1;

    /// <summary>What A is told about B, and B about A; made on the pair's first collision and kept with it.</summary>
    public Collision? ForA;
    public Collision? ForB;
}
