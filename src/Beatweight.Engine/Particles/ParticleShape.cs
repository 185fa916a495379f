namespace Beatweight.Engine;

/// <summary>Where particles are born and which way they leave.</summary>
public enum ParticleShape
{
    /// <summary>At the object's position, in every direction.</summary>
    Point,

    /// <summary>Anywhere inside a sphere of the shape radius, outwards from its centre.</summary>
    Sphere,

    /// <summary>On a disc of the shape radius, upwards (the object's up axis) within the cone angle.</summary>
    Cone,
}
