using System.Numerics;

namespace Tern;

/// <summary>A touch point in window pixels, origin at the bottom left, y up.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase, Vector2 DeltaPosition);
