/*
 * Builds vertex and index lists for basic solids and hands them to the Mesh constructor, which
 * checks that the lists match. Faces wind counter-clockwise seen from outside, and vertices are
 * repeated wherever normals or texture coordinates must differ, as at box edges, cap rims and the
 * seam of round shapes. Each call returns a new mesh and keeps no state.
 */
using System.Numerics;

namespace Tern;

/// <summary>Simple meshes built in code, centred on the origin.</summary>
public static class Primitives
{
    /// <summary>A box of the given full size.</summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size / 2;
        var pos = new List<Vector3>(); var nor = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<int>();
        // Adds one side from its outward normal n and in-plane axes u and v. The winding faces
        // outward only if u × v = n, which the six calls below keep.
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // Multiplying by h picks the half size along each axis: for size (2, 4, 6) the +x face
            // has c = (1, 0, 0), du = (0, 0, -3) and dv = (0, 2, 0), so its first corner is (1,
            // -2, 3).
            var c = n * h; var du = u * h; var dv = v * h;
            var b = pos.Count;
            pos.Add(c - du - dv); pos.Add(c + du - dv); pos.Add(c + du + dv); pos.Add(c - du + dv);
            for (var i = 0; i < 4; i++) nor.Add(n);
            // V runs downwards, so a texture's first row lands on the +v edge.
            uv.Add(new(0, 1)); uv.Add(new(1, 1)); uv.Add(new(1, 0)); uv.Add(new(0, 0));
            idx.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        return new Mesh(pos.ToArray(), nor.ToArray(), uv.ToArray(), idx.ToArray(), "Box");
    }

    /// <summary>A quad in the xy plane facing +z, of the given full size.</summary>
    public static Mesh Quad(float width = 1, float height = 1)
    {
        float x = width / 2, y = height / 2;
        return new Mesh(
            new[] { new Vector3(-x, -y, 0), new Vector3(x, -y, 0), new Vector3(x, y, 0), new Vector3(-x, y, 0) },
            new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ },
            new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0) },
            new[] { 0, 1, 2, 0, 2, 3 }, "Quad");
    }

    /// <summary>
    /// A closed cylinder (or a truncated cone when the radii differ) along the z axis,
    /// from z = -length/2 (radius r0) to +length/2 (radius r1).
    /// </summary>
    public static Mesh Cylinder(float r0, float r1, float length, int segments = 20)
    {
        segments = Math.Max(3, segments);
        var pos = new List<Vector3>(); var nor = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<int>();
        var z0 = -length / 2; var z1 = length / 2;
        // Tilts the side normal to stand square on the slanted wall: radii 1 and 0 over length 2
        // give 0.5, and (1, 0.5) is perpendicular to the wall's (-1, 2). The floor avoids dividing
        // by zero.
        var slope = (r0 - r1) / MathF.Max(length, 1e-6f);
        // Runs one step past the last segment: the first column is repeated at a full turn so that
        // U can end at 1 instead of wrapping back to 0.
        for (var i = 0; i <= segments; i++)
        {
            var a = i * MathF.Tau / segments;
            var (s, c) = MathF.SinCos(a);
            var n = Vector3.Normalize(new Vector3(c, s, slope));
            pos.Add(new(c * r0, s * r0, z0)); nor.Add(n); uv.Add(new((float)i / segments, 1));
            pos.Add(new(c * r1, s * r1, z1)); nor.Add(n); uv.Add(new((float)i / segments, 0));
        }
        for (var i = 0; i < segments; i++)
        {
            // Each column adds two vertices, the z0 one at an even index and the z1 one after it.
            var b = i * 2;
            idx.AddRange(new[] { b, b + 2, b + 1, b + 1, b + 2, b + 3 });
        }
        // Caps get their own rim vertices because their flat normal differs from the side's.
        void Cap(float z, float r, Vector3 n)
        {
            var centre = pos.Count;
            pos.Add(new(0, 0, z)); nor.Add(n); uv.Add(new(0.5f, 0.5f));
            for (var i = 0; i <= segments; i++)
            {
                var (s, c) = MathF.SinCos(i * MathF.Tau / segments);
                pos.Add(new(c * r, s * r, z)); nor.Add(n); uv.Add(new(0.5f + c / 2, 0.5f + s / 2));
            }
            for (var i = 0; i < segments; i++)
            {
                // The rim runs counter-clockwise seen from +z, so the cap facing -z swaps two
                // corners to face outward.
                if (n.Z > 0) idx.AddRange(new[] { centre, centre + 1 + i, centre + 2 + i });
                else idx.AddRange(new[] { centre, centre + 2 + i, centre + 1 + i });
            }
        }
        // An end of radius 0 is a cone's tip and needs no cap.
        if (r0 > 0) Cap(z0, r0, -Vector3.UnitZ);
        if (r1 > 0) Cap(z1, r1, Vector3.UnitZ);
        return new Mesh(pos.ToArray(), nor.ToArray(), uv.ToArray(), idx.ToArray(), "Cylinder");
    }

    public static Mesh Sphere(float radius = 0.5f, int rings = 12, int segments = 20)
    {
        var pos = new List<Vector3>(); var nor = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<int>();
        for (var r = 0; r <= rings; r++)
        {
            // Phi goes from 0 at the +y pole to pi at the -y pole.
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var th = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                // On a sphere around the origin the unit direction serves as both normal and
                // scaled position.
                pos.Add(n * radius); nor.Add(n); uv.Add(new((float)s / segments, (float)r / rings));
            }
        }
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                // A ring holds segments + 1 vertices, so b lies directly below a: with 20
                // segments, r = 1 and s = 0 give a = 21 and b = 42.
                var a = r * (segments + 1) + s; var b = a + segments + 1;
                idx.AddRange(new[] { a, a + 1, b, a + 1, b + 1, b });
            }
        return new Mesh(pos.ToArray(), nor.ToArray(), uv.ToArray(), idx.ToArray(), "Sphere");
    }
}
