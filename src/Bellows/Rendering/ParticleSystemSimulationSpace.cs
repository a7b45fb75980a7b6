namespace Bellows.Rendering;

public enum ParticleSystemSimulationSpace
{
    /// <summary>Particles ride along with the emitter's transform.</summary>
    Local,
    /// <summary>Particles stay where they were born when the emitter moves.</summary>
    World,
}
