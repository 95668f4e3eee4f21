using System.Numerics;

namespace Tern;

/// <summary>A copy of what a contact reported; safe to keep after the notification.</summary>
public readonly record struct Collision(Collider Collider, Collider Other, Vector3 Point)
{
    public GameObject GameObject => Other.GameObject;
}
