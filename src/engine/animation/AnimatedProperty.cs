namespace Tern;

/// <summary>The local transform value a clip track drives.</summary>
public enum AnimatedProperty
{
    Position,
    Rotation,
    Scale,
}
