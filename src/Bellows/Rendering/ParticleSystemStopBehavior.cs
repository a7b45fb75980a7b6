namespace Bellows.Rendering;

public enum ParticleSystemStopBehavior
{
    /// <summary>Stop at once and remove every live particle.</summary>
    StopEmittingAndClear,
    /// <summary>Stop emitting; live particles finish their lives.</summary>
    StopEmitting,
}
