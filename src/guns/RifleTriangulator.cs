using System.Numerics;

namespace Talvane;

/// <summary>Ear clipping for a simple outline with holes, the holes joined to the outline by bridges.</summary>
internal static class RifleTriangulator
{
    /// <param name="outer">counter-clockwise</param>
    /// <param name="holes">clockwise, inside the outline</param>
    /// <returns>triangles as indices into the outline's points followed by each hole's points</returns>
    public static List<(int a, int b, int c)> Triangulate(IReadOnlyList<Vector2> outer, IReadOnlyList<IReadOnlyList<Vector2>> holes)
    {
        var pts = new List<Vector2>(outer);
        var ring = Enumerable.Range(0, outer.Count).ToList();
        var holeRings = new List<List<int>>();
        foreach (var h in holes)
        {
            holeRings.Add(Enumerable.Range(pts.Count, h.Count).ToList());
            pts.AddRange(h);
        }
        // Rightmost holes first, so every bridge sees the outline as it stands.
        foreach (var hole in holeRings.OrderByDescending(h => h.Max(i => pts[i].X)).ToList())
        {
            holeRings.Remove(hole);
            Bridge(pts, ring, hole, holeRings);
        }
        return Clip(pts, ring);
    }

    private static void Bridge(List<Vector2> pts, List<int> ring, List<int> hole, List<List<int>> otherHoles)
    {
        var hi = 0;
        for (var i = 1; i < hole.Count; i++) if (pts[hole[i]].X > pts[hole[hi]].X) hi = i;
        var m = pts[hole[hi]];
        var best = -1;
        var bestDist = float.MaxValue;
        for (var i = 0; i < ring.Count; i++)
        {
            var v = pts[ring[i]];
            var d = Vector2.DistanceSquared(v, m);
            if (d >= bestDist || v == m) continue;
            // A point that bridges several holes appears more than once; take the copy whose corner opens towards m.
            if (!OpensTowards(pts[ring[(i + ring.Count - 1) % ring.Count]], v, pts[ring[(i + 1) % ring.Count]], m)) continue;
            if (Crosses(pts, m, v, ring, ring[i]) || Crosses(pts, m, v, hole, hole[hi])) continue;
            if (otherHoles.Any(h => Crosses(pts, m, v, h, -1))) continue;
            best = i;
            bestDist = d;
        }
        if (best < 0) best = 0; // a hole touching the outline; the clipper copes with a poor bridge
        // Out along the bridge, once round the hole, and back to the same outline point.
        var splice = new List<int>();
        for (var k = 0; k <= hole.Count; k++) splice.Add(hole[(hi + k) % hole.Count]);
        splice.Add(ring[best]);
        ring.InsertRange(best + 1, splice);
    }

    private static bool OpensTowards(Vector2 prev, Vector2 v, Vector2 next, Vector2 m)
    {
        var left0 = Cross(prev, v, m) > 0;
        var left1 = Cross(v, next, m) > 0;
        return Cross(prev, v, next) >= 0 ? left0 && left1 : left0 || left1;
    }

    private static bool Crosses(List<Vector2> pts, Vector2 a, Vector2 b, List<int> loop, int skip)
    {
        for (var i = 0; i < loop.Count; i++)
        {
            int i0 = loop[i], i1 = loop[(i + 1) % loop.Count];
            if (i0 == skip || i1 == skip) continue;
            if (pts[i0] == a || pts[i1] == a || pts[i0] == b || pts[i1] == b) continue;
            if (SegmentsCross(a, b, pts[i0], pts[i1])) return true;
        }
        return false;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    private static bool SegmentsCross(Vector2 p, Vector2 q, Vector2 r, Vector2 s)
    {
        float d1 = Cross(p, q, r), d2 = Cross(p, q, s), d3 = Cross(r, s, p), d4 = Cross(r, s, q);
        return d1 * d2 < 0 && d3 * d4 < 0;
    }

    private static List<(int, int, int)> Clip(List<Vector2> pts, List<int> ring)
    {
        var tris = new List<(int, int, int)>();
        var work = new List<int>(ring);
        var guard = 0;
        while (work.Count > 3 && guard++ < 100000)
        {
            var clipped = false;
            for (var i = 0; i < work.Count; i++)
            {
                int a = work[(i + work.Count - 1) % work.Count], b = work[i], c = work[(i + 1) % work.Count];
                if (!IsEar(pts, work, a, b, c)) continue;
                tris.Add((a, b, c));
                work.RemoveAt(i);
                clipped = true;
                break;
            }
            if (clipped) continue;
            // Only slivers left (rounding, touching bridges): cut the least bad corner so the loop ends.
            var worst = 0;
            var most = float.MinValue;
            for (var i = 0; i < work.Count; i++)
            {
                var cr = Cross(pts[work[(i + work.Count - 1) % work.Count]], pts[work[i]], pts[work[(i + 1) % work.Count]]);
                if (cr > most) { most = cr; worst = i; }
            }
            int wa = work[(worst + work.Count - 1) % work.Count], wb = work[worst], wc = work[(worst + 1) % work.Count];
            if (most > 0) tris.Add((wa, wb, wc));
            work.RemoveAt(worst);
        }
        if (work.Count == 3 && Cross(pts[work[0]], pts[work[1]], pts[work[2]]) > 0) tris.Add((work[0], work[1], work[2]));
        return tris;
    }

    private static bool IsEar(List<Vector2> pts, List<int> work, int a, int b, int c)
    {
        Vector2 pa = pts[a], pb = pts[b], pc = pts[c];
        if (Cross(pa, pb, pc) <= 1e-12f) return false;
        foreach (var i in work)
        {
            if (i == a || i == b || i == c) continue;
            var p = pts[i];
            if (p == pa || p == pb || p == pc) continue;
            if (Cross(pa, pb, p) >= 0 && Cross(pb, pc, p) >= 0 && Cross(pc, pa, p) >= 0) return false;
        }
        return true;
    }
}
