using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>The meshes rifle parts are made of, beyond the engine's primitives.</summary>
public static class RifleShapes
{
    /// <summary>Corners sharper than this keep a crease; gentler ones are shaded smooth.</summary>
    private const float CreaseDegrees = 32f;
    /// <summary>Steps in the quarter round of a bevelled edge.</summary>
    private const int BevelSteps = 3;

    /// <summary>A box; a chamfer cuts the four edges that run along z, as on a receiver or a rail.</summary>
    public static Mesh Box(Vector3 size, float chamfer = 0)
    {
        if (chamfer <= 0) return Primitives.Box(size);
        float x = size.X / 2, y = size.Y / 2, c = chamfer;
        var outline = new[]
        {
            new Vector2(-x + c, -y), new Vector2(x - c, -y), new Vector2(x, -y + c), new Vector2(x, y - c),
            new Vector2(x - c, y), new Vector2(-x + c, y), new Vector2(-x, y - c), new Vector2(-x, -y + c),
        };
        return Prism(outline, Array.Empty<IReadOnlyList<Vector2>>(), size.Z, 0, (u, v, w) => new Vector3(u, v, w), "Box");
    }

    /// <summary>
    /// A solid of revolution about the z axis. The profile is (z, radius) points traced front to back
    /// along the outside; a closed solid starts and ends on the axis. Flutes cut that many grooves
    /// of the given depth along the length, as on a match barrel.
    /// </summary>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, int segments = 24, int flutes = 0, float fluteDepth = 0)
    {
        var s = Math.Max(3, flutes > 0 ? Math.Max(segments, flutes * 6) : segments);
        var b = new RifleMeshBuilder();
        float Radius(float r, float angle)
        {
            if (flutes <= 0 || fluteDepth <= 0 || r <= 0) return r;
            var groove = MathF.Max(0, (MathF.Cos(flutes * angle) - 0.25f) / 0.75f);
            return MathF.Max(0, r - fluteDepth * MathF.Sqrt(groove));
        }
        int[] Ring(Vector2 p)
        {
            var ring = new int[s];
            for (var j = 0; j < s; j++)
            {
                var a = j * MathF.Tau / s;
                var r = Radius(p.Y, a);
                ring[j] = b.Vertex(new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, p.X));
            }
            return ring;
        }
        var pts = Clean(profile, closed: false);
        int[]? carried = null;
        for (var k = 0; k + 1 < pts.Count; k++)
        {
            var start = carried ?? Ring(pts[k]);
            var end = Ring(pts[k + 1]);
            var d = pts[k + 1] - pts[k];
            var n2 = Vector2.Normalize(new Vector2(-d.Y, d.X)); // (z, r) of the outward normal
            for (var j = 0; j < s; j++)
            {
                var a = (j + 0.5f) * MathF.Tau / s;
                var outside = new Vector3(MathF.Cos(a) * n2.Y, MathF.Sin(a) * n2.Y, n2.X);
                var j1 = (j + 1) % s;
                b.Quad(start[j], start[j1], end[j1], end[j], outside);
            }
            var smooth = k + 2 < pts.Count && Angle(d, pts[k + 2] - pts[k + 1]) < CreaseDegrees;
            carried = smooth ? end : null;
        }
        return b.ToMesh("Lathe");
    }

    /// <summary>
    /// A side outline in (z, y) pushed out along x to the given width, centred on x = 0, with holes
    /// (a thumbhole, a skeleton stock). A bevel rounds off the outline's edges on both faces.
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<Vector2> outline, IReadOnlyList<IReadOnlyList<Vector2>> holes, float width, float bevel = 0) =>
        Prism(outline, holes, width, bevel, (u, v, w) => new Vector3(w, v, u), "Profile");

    /// <summary>An outline in (u, v) between w = -depth/2 and +depth/2, placed in space by the map.</summary>
    private static Mesh Prism(IReadOnlyList<Vector2> outline, IReadOnlyList<IReadOnlyList<Vector2>> holes, float depth, float bevel,
        Func<float, float, float, Vector3> map, string name)
    {
        var outer = Clean(outline, closed: true);
        if (SignedArea(outer) < 0) outer.Reverse();
        var inner = holes.Select(h => Clean(h, closed: true)).Where(h => h.Count >= 3).ToList();
        foreach (var h in inner) if (SignedArea(h) > 0) h.Reverse();
        var loops = new List<List<Vector2>> { outer };
        loops.AddRange(inner);

        var b = new RifleMeshBuilder();
        var half = depth / 2;
        Vector3 Dir(Vector2 n, float w) => map(n.X, n.Y, w) - map(0, 0, 0);

        var normals = loops.Select(EdgeNormals).ToList();
        var insets = loops.Select((l, i) => Inset(l, normals[i], bevel)).ToList();
        // A bevel wider than the gap between two edges would fold the face over itself: narrow it until it fits.
        for (var tries = 0; bevel > 0 && Tangled(insets); tries++)
        {
            bevel = tries < 3 ? bevel / 2 : 0;
            insets = loops.Select((l, i) => Inset(l, normals[i], bevel)).ToList();
        }

        for (var li = 0; li < loops.Count; li++)
        {
            var loop = loops[li];
            var count = loop.Count;
            var smooth = new bool[count];
            for (var i = 0; i < count; i++)
                smooth[i] = Angle(loop[i] - loop[(i + count - 1) % count], loop[(i + 1) % count] - loop[i]) < CreaseDegrees;
            // One sheet from the back face's edge round the wall to the front face's edge; with a bevel the
            // edge is a quarter round in a few steps, shaded smooth into the wall.
            var rings = new List<(List<Vector2> points, float w, float angle)>();
            var steps = bevel > 0 ? BevelSteps : 0;
            for (var k = steps; k >= 0; k--) rings.Add(Ring(k, -1));
            for (var k = 0; k <= steps; k++) rings.Add(Ring(k, 1));
            (List<Vector2>, float, float) Ring(int k, int side)
            {
                var angle = steps == 0 ? 0 : MathF.PI / 2 * k / steps;
                var points = k == 0 ? loop : Inset(loop, normals[li], bevel * (1 - MathF.Cos(angle)));
                return (points, side * (half - bevel + bevel * MathF.Sin(angle)), side * angle);
            }
            Sheet(b, rings, normals[li], smooth, (n, angle) => Dir(n, 0) * MathF.Cos(angle) + Dir(Vector2.Zero, 1) * MathF.Sin(angle), map);
        }

        var capPoints = insets.SelectMany(l => l).ToList();
        var tris = RifleTriangulator.Triangulate(insets[0], insets.Skip(1).Cast<IReadOnlyList<Vector2>>().ToList());
        foreach (var side in new[] { half, -half })
        {
            var ids = capPoints.Select(p => b.Vertex(map(p.X, p.Y, side))).ToArray();
            var outside = Dir(Vector2.Zero, MathF.Sign(side));
            foreach (var (t0, t1, t2) in tris) b.Triangle(ids[t0], ids[t1], ids[t2], outside);
        }
        return b.ToMesh(name);
    }

    /// <summary>The outward normal of each edge, for an outline wound counter-clockwise and holes clockwise.</summary>
    private static Vector2[] EdgeNormals(List<Vector2> loop)
    {
        var n = new Vector2[loop.Count];
        for (var i = 0; i < loop.Count; i++)
        {
            var d = Vector2.Normalize(loop[(i + 1) % loop.Count] - loop[i]);
            n[i] = new Vector2(d.Y, -d.X);
        }
        return n;
    }

    /// <summary>The loop moved into the solid by the bevel, corners mitred.</summary>
    private static List<Vector2> Inset(List<Vector2> loop, Vector2[] edgeNormals, float bevel)
    {
        if (bevel <= 0) return loop;
        var count = loop.Count;
        var inset = new List<Vector2>(count);
        for (var i = 0; i < count; i++)
        {
            var n0 = edgeNormals[(i + count - 1) % count];
            var n1 = edgeNormals[i];
            var m = n0 + n1;
            m = m.LengthSquared() < 1e-8f ? n1 : Vector2.Normalize(m);
            inset.Add(loop[i] - m * (bevel / MathF.Max(Vector2.Dot(m, n1), 0.4f)));
        }
        return inset;
    }

    /// <summary>Whether any two edges of the loops cross.</summary>
    private static bool Tangled(List<List<Vector2>> loops)
    {
        var edges = loops.SelectMany(l => l.Select((p, i) => (a: p, b: l[(i + 1) % l.Count]))).ToList();
        for (var i = 0; i < edges.Count; i++)
            for (var j = i + 1; j < edges.Count; j++)
            {
                var (p, q) = edges[i];
                var (r, t) = edges[j];
                if (p == r || p == t || q == r || q == t) continue;
                if (Side(p, q, r) * Side(p, q, t) < 0 && Side(r, t, p) * Side(r, t, q) < 0) return true;
            }
        return false;
    }

    private static float Side(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    /// <summary>
    /// Quads between each pair of neighbouring rings round a loop. Vertices are shared from ring to ring,
    /// so the sheet is smooth across its width, and doubled at the loop's sharp corners, so those crease.
    /// </summary>
    private static void Sheet(RifleMeshBuilder b, List<(List<Vector2> points, float w, float angle)> rings,
        Vector2[] edgeNormals, bool[] smooth, Func<Vector2, float, Vector3> outside, Func<float, float, float, Vector3> map)
    {
        var count = edgeNormals.Length;
        // Per ring and corner: the vertex that starts the edge after the corner and the one that ends the edge before it.
        var starts = new int[rings.Count][];
        var ends = new int[rings.Count][];
        for (var r = 0; r < rings.Count; r++)
        {
            var (points, w, _) = rings[r];
            starts[r] = new int[count];
            ends[r] = new int[count];
            for (var i = 0; i < count; i++)
            {
                starts[r][i] = b.Vertex(map(points[i].X, points[i].Y, w));
                ends[r][i] = smooth[i] ? starts[r][i] : b.Vertex(map(points[i].X, points[i].Y, w));
            }
        }
        for (var r = 0; r + 1 < rings.Count; r++)
        {
            var angle = (rings[r].angle + rings[r + 1].angle) / 2;
            for (var i = 0; i < count; i++)
            {
                var j = (i + 1) % count;
                b.Quad(starts[r][i], ends[r][j], ends[r + 1][j], starts[r + 1][i], outside(edgeNormals[i], angle));
            }
        }
    }

    private static float Angle(Vector2 a, Vector2 b)
    {
        if (a.LengthSquared() < 1e-16f || b.LengthSquared() < 1e-16f) return 180f;
        var cos = Math.Clamp(Vector2.Dot(Vector2.Normalize(a), Vector2.Normalize(b)), -1f, 1f);
        return MathF.Acos(cos) * 180f / MathF.PI;
    }

    private static float SignedArea(List<Vector2> loop)
    {
        var area = 0f;
        for (var i = 0; i < loop.Count; i++)
        {
            var p = loop[i]; var q = loop[(i + 1) % loop.Count];
            area += p.X * q.Y - q.X * p.Y;
        }
        return area / 2;
    }

    /// <summary>Drops repeated points, and a closing point that repeats the first.</summary>
    private static List<Vector2> Clean(IReadOnlyList<Vector2> points, bool closed)
    {
        var list = new List<Vector2>();
        foreach (var p in points)
            if (list.Count == 0 || Vector2.DistanceSquared(list[^1], p) > 1e-14f) list.Add(p);
        if (closed && list.Count > 1 && Vector2.DistanceSquared(list[0], list[^1]) <= 1e-14f) list.RemoveAt(list.Count - 1);
        return list;
    }
}
