using System.Numerics;

namespace Tern;

/// <summary>A key of a quaternion rotation track, at clip seconds.</summary>
public readonly record struct RotationKey(float Time, Quaternion Value);
