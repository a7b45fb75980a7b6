namespace Bellows.Rendering;

/// <summary>Where particles are born and which way they first move (cones and boxes along the object's +Z).</summary>
public enum ParticleSystemShapeType
{
    /// <summary>Inside a ball of the shape's radius, moving outwards from its centre.</summary>
    Sphere,
    /// <summary>The +Z half of the ball.</summary>
    Hemisphere,
    /// <summary>From a disc of the shape's radius, spreading by the shape's angle around +Z.</summary>
    Cone,
    /// <summary>Inside a box of the shape's size, moving along +Z.</summary>
    Box,
}
