namespace Tern;

public enum SimulationSpace
{
    /// <summary>Particles stay where they were born when the object moves: smoke, sparks, rain.</summary>
    World,
    /// <summary>Particles move with the object: a flame on a moving muzzle.</summary>
    Local,
}
