using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// Builds the rig's simple meshes (hands, sleeves, cases, clips) by joining the engine's
/// primitives, each placed by a matrix, into one mesh per material.
/// </summary>
public sealed class RigMeshes
{
    private readonly List<Vector3> pos = new();
    private readonly List<Vector3> nor = new();
    private readonly List<Vector2> uv = new();
    private readonly List<int> idx = new();

    public RigMeshes Add(Mesh mesh, Matrix4x4 place)
    {
        var b = pos.Count;
        foreach (var p in mesh.Positions) pos.Add(Vector3.Transform(p, place));
        foreach (var n in mesh.Normals) nor.Add(Vector3.Normalize(Vector3.TransformNormal(n, place)));
        uv.AddRange(mesh.Uvs);
        foreach (var i in mesh.Indices) idx.Add(b + i);
        return this;
    }

    public RigMeshes Box(Vector3 centre, Vector3 size, Vector3 eulerDegrees = default) =>
        Add(Primitives.Box(size), Matrix4x4.CreateFromQuaternion(Euler.ToQuaternion(eulerDegrees)) * Matrix4x4.CreateTranslation(centre));

    /// <summary>A rounded limb from <paramref name="a"/> to <paramref name="b"/>: a tapered cylinder with a ball at each end.</summary>
    public RigMeshes Limb(Vector3 a, Vector3 b, float ra, float rb, int segments = 14)
    {
        var d = b - a;
        var len = d.Length();
        if (len < 1e-5f) return this;
        var turn = HitRay.FromTo(Vector3.UnitZ, d / len);
        Add(Primitives.Cylinder(ra, rb, len, segments), Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation((a + b) / 2));
        Ball(a, ra, segments);
        return Ball(b, rb, segments);
    }

    public RigMeshes Ball(Vector3 centre, float radius, int segments = 14) =>
        Add(Primitives.Sphere(radius, Math.Max(4, segments / 2), segments), Matrix4x4.CreateTranslation(centre));

    /// <summary>A cylinder of the given radius and length along the z axis, centred on <paramref name="centre"/>, turned by <paramref name="turn"/>.</summary>
    public RigMeshes Tube(Vector3 centre, float r0, float r1, float length, Quaternion turn, int segments = 16) =>
        Add(Primitives.Cylinder(r0, r1, length, segments), Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(centre));

    public bool IsEmpty => idx.Count == 0;

    public Mesh ToMesh(string name) => new(pos.ToArray(), nor.ToArray(), uv.ToArray(), idx.ToArray(), name);
}
