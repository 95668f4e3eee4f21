using System.Numerics;

namespace Tern;

/// <summary>A world-space sphere or box a renderer fits in, for culling; or unknown, which is never culled.</summary>
public readonly struct BoundingVolume
{
    private BoundingVolume(BoundingVolumeKind kind, Vector3 a, Vector3 b, float radius)
    {
        Kind = kind;
        Center = a;
        Extents = b;
        Radius = radius;
    }

    public static BoundingVolume Unknown => default;

    public static BoundingVolume Sphere(Vector3 center, float radius) => new(BoundingVolumeKind.Sphere, center, Vector3.Zero, radius);

    public static BoundingVolume Box(Vector3 min, Vector3 max) => new(BoundingVolumeKind.Box, (min + max) / 2, (max - min) / 2, 0);

    /// <summary>The world box that holds a local box moved by a matrix (row-vector convention).</summary>
    public static BoundingVolume Box(Vector3 localMin, Vector3 localMax, Matrix4x4 localToWorld)
    {
        var c = Vector3.Transform((localMin + localMax) / 2, localToWorld);
        var e = (localMax - localMin) / 2;
        // Each world half-extent is the sum of the local ones along the absolute matrix rows.
        var x = new Vector3(MathF.Abs(localToWorld.M11), MathF.Abs(localToWorld.M12), MathF.Abs(localToWorld.M13)) * e.X;
        var y = new Vector3(MathF.Abs(localToWorld.M21), MathF.Abs(localToWorld.M22), MathF.Abs(localToWorld.M23)) * e.Y;
        var z = new Vector3(MathF.Abs(localToWorld.M31), MathF.Abs(localToWorld.M32), MathF.Abs(localToWorld.M33)) * e.Z;
        return new(BoundingVolumeKind.Box, c, x + y + z, 0);
    }

    public BoundingVolumeKind Kind { get; }
    public Vector3 Center { get; }
    /// <summary>Half the box's size on each axis.</summary>
    public Vector3 Extents { get; }
    public float Radius { get; }
    public bool IsKnown => Kind != BoundingVolumeKind.Unknown;
}
