namespace Tern;

/// <summary>Where new particles appear, and which way they start moving.</summary>
public enum EmitterShape
{
    /// <summary>At the object's position, moving in any direction.</summary>
    Point,
    /// <summary>Anywhere in a box of <see cref="ParticleSystem.ShapeSize"/> about the object, moving along its forward axis.</summary>
    Box,
    /// <summary>Anywhere in a ball of <see cref="ParticleSystem.ShapeRadius"/>, moving outwards.</summary>
    Sphere,
    /// <summary>At the apex (or within <see cref="ParticleSystem.ShapeRadius"/> of it), moving within <see cref="ParticleSystem.ConeAngle"/> of forward.</summary>
    Cone,
    /// <summary>In a band at one edge of a camera's view, moving into the view: weather that enters from the top.</summary>
    ScreenEdge,
}
