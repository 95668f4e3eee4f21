/*
 * Draws meshes into an RGB image on the CPU, optionally at a multiple of the final size so that
 * Resolve can average the edges smooth. Call Clear before the first Draw: a new depth array holds
 * zeros, and the depth test would reject every pixel against them. Draw then takes one mesh per
 * call, cutting its triangles with ClipNear, filling them with Raster and lighting each visible
 * pixel with Shade. Results build up in color and depth, both indexed y * width + x, until Resolve
 * turns them into bytes.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tools;

/// <summary>
/// A small z-buffered rasteriser with per-pixel Blinn-Phong light, close to what the game's shader
/// does: a key light, a soft fill and ambient. Back faces are culled as on the GPU, so a wrongly
/// wound face shows as a hole.
/// </summary>
public sealed class SoftwareRenderer
{
    private readonly int width, height;
    private readonly Vector3[] color;
    private readonly float[] depth;

    public SoftwareRenderer(int width, int height)
    {
        this.width = width;
        this.height = height;
        color = new Vector3[width * height];
        depth = new float[width * height];
    }

    /// <summary>
    /// Both directions point from the surface towards the light, because Shade dots them with the
    /// normal; unit length makes that dot product a plain cosine.
    /// </summary>
    public static readonly Vector3 KeyDirection = Vector3.Normalize(new Vector3(0.35f, 0.8f, 0.45f));
    public static readonly Vector3 FillDirection = Vector3.Normalize(new Vector3(-0.6f, 0.2f, -0.4f));

    public void Clear(Vector3 top, Vector3 bottom)
    {
        for (var y = 0; y < height; y++)
        {
            var c = Vector3.Lerp(top, bottom, (float)y / (height - 1));
            for (var x = 0; x < width; x++) { color[y * width + x] = c; depth[y * width + x] = float.MaxValue; }
        }
    }

    public void Draw(Mesh mesh, Matrix4x4 world, Material material, Matrix4x4 view, Matrix4x4 projection, Vector3 eye)
    {
        var viewProj = view * projection;
        Matrix4x4.Invert(world, out var inv);
        // The inverse transpose keeps normals perpendicular under uneven scale: stretching X by 2
        // halves a normal's X before it is normalised again.
        var normalMatrix = Matrix4x4.Transpose(inv);
        var wp = mesh.Positions.Select(p => Vector3.Transform(p, world)).ToArray();
        var wn = mesh.Normals.Select(n => Vector3.Normalize(Vector3.TransformNormal(n, normalMatrix))).ToArray();
        var clip = wp.Select(p => Vector4.Transform(new Vector4(p, 1), viewProj)).ToArray();
        var albedo = new Vector3(material.Color.R, material.Color.G, material.Color.B);
        var emission = new Vector3(material.Emission.R, material.Emission.G, material.Emission.B);
        var idx = mesh.Indices;
        for (var t = 0; t < idx.Length; t += 3)
        {
            var poly = new List<(Vector4 c, Vector3 p, Vector3 n)>
            {
                (clip[idx[t]], wp[idx[t]], wn[idx[t]]), (clip[idx[t + 1]], wp[idx[t + 1]], wn[idx[t + 1]]), (clip[idx[t + 2]], wp[idx[t + 2]], wn[idx[t + 2]]),
            };
            poly = ClipNear(poly);
            // A clipped triangle comes back with 0, 3 or 4 corners. Four become the fan (0,1,2)
            // and (0,2,3), which keeps the winding that Raster culls by; an empty list draws
            // nothing.
            for (var k = 1; k + 1 < poly.Count; k++)
                Raster(poly[0], poly[k], poly[k + 1], albedo, emission, material, eye);
        }
    }

    /// <summary>
    /// Cuts the polygon at clip Z = 0, the near plane, walking its edges in order. This has to
    /// precede the divide by W in Raster, since points level with or behind the eye have a W of
    /// zero or less.
    /// </summary>
    private static List<(Vector4 c, Vector3 p, Vector3 n)> ClipNear(List<(Vector4 c, Vector3 p, Vector3 n)> poly)
    {
        if (poly.All(v => v.c.Z >= 0)) return poly;
        var result = new List<(Vector4, Vector3, Vector3)>();
        for (var i = 0; i < poly.Count; i++)
        {
            var a = poly[i]; var b = poly[(i + 1) % poly.Count];
            var ina = a.c.Z >= 0; var inb = b.c.Z >= 0;
            if (ina) result.Add(a);
            if (ina != inb)
            {
                // Fraction of the way from a to b where Z reaches 0: Z of 1 and -3 gives 1 / 4.
                // The ends lie on different sides here, so the divisor can't be zero.
                var s = a.c.Z / (a.c.Z - b.c.Z);
                result.Add((Vector4.Lerp(a.c, b.c, s), Vector3.Lerp(a.p, b.p, s), Vector3.Lerp(a.n, b.n, s)));
            }
        }
        return result;
    }

    private void Raster((Vector4 c, Vector3 p, Vector3 n) v0, (Vector4 c, Vector3 p, Vector3 n) v1, (Vector4 c, Vector3 p, Vector3 n) v2,
        Vector3 albedo, Vector3 emission, Material m, Vector3 eye)
    {
        Vector3 Screen(Vector4 c) => new((c.X / c.W * 0.5f + 0.5f) * width, (0.5f - c.Y / c.W * 0.5f) * height, c.Z / c.W);
        var s0 = Screen(v0.c); var s1 = Screen(v1.c); var s2 = Screen(v2.c);
        // Twice the signed area of the triangle on screen. Zero is rejected along with back faces,
        // so the weights below never divide by it.
        var area = (s1.X - s0.X) * (s2.Y - s0.Y) - (s1.Y - s0.Y) * (s2.X - s0.X);
        if (area >= 0) return; // y runs down on screen, so a front face has negative area here
        // Clamping the bounding box to the image replaces clipping against the four side planes.
        var minX = Math.Max(0, (int)MathF.Floor(MathF.Min(s0.X, MathF.Min(s1.X, s2.X))));
        var maxX = Math.Min(width - 1, (int)MathF.Ceiling(MathF.Max(s0.X, MathF.Max(s1.X, s2.X))));
        var minY = Math.Max(0, (int)MathF.Floor(MathF.Min(s0.Y, MathF.Min(s1.Y, s2.Y))));
        var maxY = Math.Min(height - 1, (int)MathF.Ceiling(MathF.Max(s0.Y, MathF.Max(s1.Y, s2.Y))));
        float iw0 = 1 / v0.c.W, iw1 = 1 / v1.c.W, iw2 = 1 / v2.c.W;
        for (var y = minY; y <= maxY; y++)
            for (var x = minX; x <= maxX; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // Each weight is the share of the area opposite its corner, sampled at the pixel
                // centre. Dividing by the negative area makes all three positive inside the
                // triangle.
                var w0 = ((s1.X - px) * (s2.Y - py) - (s1.Y - py) * (s2.X - px)) / area;
                var w1 = ((s2.X - px) * (s0.Y - py) - (s2.Y - py) * (s0.X - px)) / area;
                var w2 = 1 - w0 - w1;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                // Z / W is linear across the screen, so depth takes the plain weights, unlike
                // position and normal below.
                var z = w0 * s0.Z + w1 * s1.Z + w2 * s2.Z;
                var i = y * width + x;
                // At equal depth the earlier draw keeps the pixel.
                if (z >= depth[i] || z < 0) continue;
                depth[i] = z;
                // Perspective correction: weights are scaled by 1 / W and renormalised by q.
                // Halfway between corners with W 1 and 3, q is 0.667 and the nearer corner counts
                // 0.75.
                var q = w0 * iw0 + w1 * iw1 + w2 * iw2;
                var p = (v0.p * w0 * iw0 + v1.p * w1 * iw1 + v2.p * w2 * iw2) / q;
                var n = Vector3.Normalize((v0.n * w0 * iw0 + v1.n * w1 * iw1 + v2.n * w2 * iw2) / q);
                color[i] = Shade(p, n, albedo, emission, m, eye);
            }
    }

    private static Vector3 Shade(Vector3 p, Vector3 n, Vector3 albedo, Vector3 emission, Material m, Vector3 eye)
    {
        var v = Vector3.Normalize(eye - p);
        var key = MathF.Max(0, Vector3.Dot(n, KeyDirection));
        var fill = MathF.Max(0, Vector3.Dot(n, FillDirection));
        var sky = 0.5f + 0.5f * n.Y;
        var h = Vector3.Normalize(KeyDirection + v);
        // The highlight is dropped where the key light doesn't reach, as the half vector can still
        // face a normal that is turned away from the light.
        var spec = m.Specular * MathF.Pow(MathF.Max(0, Vector3.Dot(n, h)), m.Shininess) * (key > 0 ? 1 : 0);
        // Adds nothing where the surface faces the eye and rises to 0.12 at grazing angles.
        var rim = MathF.Pow(1 - MathF.Max(0, Vector3.Dot(n, v)), 3) * 0.12f;
        var light = albedo * (0.18f + 0.12f * sky + 0.85f * key + 0.3f * fill) + new Vector3(spec + rim);
        return light + emission;
    }

    /// <summary>RGB bytes, top row first, box-filtered down by the given factor.</summary>
    public byte[] Resolve(int factor)
    {
        // Integer division: rows and columns left over when the size isn't a multiple of factor
        // are ignored.
        int w = width / factor, h = height / factor;
        var bytes = new byte[w * h * 3];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var sum = Vector3.Zero;
                for (var dy = 0; dy < factor; dy++)
                    for (var dx = 0; dx < factor; dx++) sum += color[(y * factor + dy) * width + x * factor + dx];
                var c = sum / (factor * factor);
                // Plain display gamma on top of the linear light, so dark finishes keep their shape.
                var o = (y * w + x) * 3;
                bytes[o] = ToByte(c.X); bytes[o + 1] = ToByte(c.Y); bytes[o + 2] = ToByte(c.Z);
            }
        return bytes;
    }

    /// <summary>
    /// Clamps first, as Shade can exceed 1, then raises to the power 0.8 and rounds: 0.5 becomes
    /// 146.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(MathF.Pow(Math.Clamp(v, 0, 1), 1 / 1.25f) * 255 + 0.5f), 0, 255);
}
