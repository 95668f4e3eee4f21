using System.Numerics;

namespace Tern;

/// <summary>A key of a position, scale or Euler-rotation track: clip seconds and a value (degrees for Euler).</summary>
public readonly record struct Vector3Key(float Time, Vector3 Value);
