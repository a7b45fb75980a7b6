namespace Bellows.Rendering;

/// <summary>A value picked afresh for each particle between two bounds (equal bounds give a constant).</summary>
public struct ParticleRange
{
    public float min;
    public float max;

    public ParticleRange(float constant) : this(constant, constant) { }

    public ParticleRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public static implicit operator ParticleRange(float constant) => new(constant);

    public readonly float Pick(GameRandom random) => min == max ? min : random.Range(min, max);

    public override readonly string ToString() => min == max ? $"{min}" : $"{min}..{max}";
}
