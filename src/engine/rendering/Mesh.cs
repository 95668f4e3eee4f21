using System.Numerics;

namespace Tern;

/// <summary>Triangles with normals and texture coordinates; counter-clockwise front faces.</summary>
public sealed class Mesh
{
    public Mesh(Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices, string name = "")
    {
        if (normals.Length != positions.Length || uvs.Length != positions.Length)
            throw new ArgumentException("every vertex needs a normal and a texture coordinate");
        if (indices.Length % 3 != 0) throw new ArgumentException("indices must form triangles");
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Name = name;
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public int[] Indices { get; }
    public int TriangleCount => Indices.Length / 3;
    public object? BackendHandle { get; set; }

    /// <summary>The box around the vertices, worked out once: a mesh's vertices are not changed after it is drawn.</summary>
    public (Vector3 min, Vector3 max) LocalBounds => localBounds ??= Bounds();

    private (Vector3, Vector3)? localBounds;

    public (Vector3 min, Vector3 max) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return (min, max);
    }

    /// <summary>Joins meshes after moving each by its matrix (row-vector convention).</summary>
    public static Mesh Combine(IEnumerable<(Mesh mesh, Matrix4x4 transform)> parts, string name = "")
    {
        var pos = new List<Vector3>(); var nor = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<int>();
        foreach (var (m, t) in parts)
        {
            var offset = pos.Count;
            Matrix4x4.Invert(t, out var inv);
            var nt = Matrix4x4.Transpose(inv);
            foreach (var p in m.Positions) pos.Add(Vector3.Transform(p, t));
            // A degenerate normal would turn into NaN and blacken its lighting.
            foreach (var n in m.Normals) nor.Add(Vector3.TransformNormal(n, nt) is var w && w.LengthSquared() > 1e-20f ? Vector3.Normalize(w) : Vector3.UnitY);
            uv.AddRange(m.Uvs);
            // A mirroring transform turns faces inside out unless their winding is turned back.
            var mirrored = t.GetDeterminant() < 0;
            for (var i = 0; i < m.Indices.Length; i += 3)
            {
                idx.Add(m.Indices[i] + offset);
                idx.Add(m.Indices[i + (mirrored ? 2 : 1)] + offset);
                idx.Add(m.Indices[i + (mirrored ? 1 : 2)] + offset);
            }
        }
        return new Mesh(pos.ToArray(), nor.ToArray(), uv.ToArray(), idx.ToArray(), name);
    }
}
