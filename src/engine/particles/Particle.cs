using System.Numerics;

namespace Tern;

/// <summary>One live particle as it is now, in world space; its size and colour include the over-life keys.</summary>
public readonly record struct Particle(Vector3 Position, Vector3 Velocity, float Age, float Lifetime, float Size, float Rotation, Color Color);
