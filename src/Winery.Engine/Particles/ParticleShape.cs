namespace Winery.Engine.Particles;

/// <summary>Where particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>Inside a sphere of the shape radius, flying outwards in every direction.</summary>
    Sphere,

    /// <summary>Like <see cref="Sphere"/>, but only the half above the effect (its local +Y).</summary>
    Hemisphere,
}
