using System.Numerics;

namespace Tern;

/// <summary>The six planes of a view volume, normals pointing inwards.</summary>
public readonly struct Frustum
{
    private readonly Plane left, right, bottom, top, near, far;

    /// <summary>From a view-projection matrix (row-vector convention, depth 0..1 as System.Numerics makes them).</summary>
    public Frustum(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = Make(c4 + c1);
        right = Make(c4 - c1);
        bottom = Make(c4 + c2);
        top = Make(c4 - c2);
        near = Make(c3);
        far = Make(c4 - c3);
    }

    public static Frustum Of(Camera camera) => new(camera.ViewMatrix * camera.ProjectionMatrix);

    private static Plane Make(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));

    /// <summary>False only when the volume lies wholly outside; an unknown volume is always inside.</summary>
    public bool Intersects(in BoundingVolume volume) => !volume.IsKnown
        || (Inside(left, volume) && Inside(right, volume) && Inside(bottom, volume)
            && Inside(top, volume) && Inside(near, volume) && Inside(far, volume));

    private static bool Inside(in Plane p, in BoundingVolume v)
    {
        var d = Vector3.Dot(p.Normal, v.Center) + p.D;
        // A box reaches towards the plane by its extents projected on the normal.
        var reach = v.Kind == BoundingVolumeKind.Box ? Vector3.Dot(Vector3.Abs(p.Normal), v.Extents) : v.Radius;
        return d >= -reach;
    }
}
