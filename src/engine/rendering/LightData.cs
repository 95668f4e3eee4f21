using System.Numerics;

namespace Tern;

/// <summary>One light as the lit shader takes it, in world space.</summary>
/// <param name="Direction">towards a directional light; the way a spot light shines</param>
/// <param name="Color">colour times intensity</param>
public readonly record struct LightData(
    LightType Type,
    Vector3 Position,
    Vector3 Direction,
    Vector3 Color,
    float Range,
    float SpotCosOuter,
    float SpotCosInner,
    float Specular);
