using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// Collects triangles and gives each vertex the area-weighted normal of the faces around it, so
/// surfaces that share vertices come out smooth and surfaces that don't stay sharp.
/// Each triangle is wound to face the outside direction it is given.
/// </summary>
internal sealed class RifleMeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<int> indices = new();

    public int Vertex(Vector3 p)
    {
        positions.Add(p);
        normals.Add(Vector3.Zero);
        return positions.Count - 1;
    }

    public void Triangle(int a, int b, int c, Vector3 outside)
    {
        var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (n.LengthSquared() < 1e-18f) return; // collapsed at an axis or a point
        if (Vector3.Dot(n, outside) < 0) { (b, c) = (c, b); n = -n; }
        indices.Add(a); indices.Add(b); indices.Add(c);
        normals[a] += n; normals[b] += n; normals[c] += n;
    }

    public void Quad(int a, int b, int c, int d, Vector3 outside)
    {
        Triangle(a, b, c, outside);
        Triangle(a, c, d, outside);
    }

    public Mesh ToMesh(string name)
    {
        var n = normals.Select(v => v.LengthSquared() > 1e-24f ? Vector3.Normalize(v) : Vector3.UnitY).ToArray();
        return new Mesh(positions.ToArray(), n, new Vector2[positions.Count], indices.ToArray(), name);
    }
}
