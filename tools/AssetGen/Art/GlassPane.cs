using AssetGen.Graphics;

namespace AssetGen.Art;

/// <summary>
/// The normal map of a wet window pane for the glass filter: the slow waves of rolled glass, and
/// rain drops, round and domed, some with the thinner trail a sliding drop leaves above it.
/// Stored as a tangent-space normal map (x right, y along the rows, z out of the glass).
/// Rows run bottom to top as the texture is sampled, so a trail extends to higher rows.
/// </summary>
public static class GlassPane
{
    private const int W = 960, H = 540;

    public static void Build(string outDir) =>
        Png.Write(Path.Combine(outDir, "Pictures", "GlassNormal.png"), W, H, Normals(Heights(5077u)), opaque: true);

    private static float[] Heights(uint seed)
    {
        var h = new float[W * H];
        // Rolled glass: long shallow undulations.
        for (var y = 0; y < H; y++)
        for (var x = 0; x < W; x++)
            h[y * W + x] = 2.2f * Noise.Fbm(x / 140f, y / 90f, 3, 31)
                + 0.6f * MathF.Sin(x * 0.021f + 1.7f * MathF.Sin(y * 0.012f));

        var rng = new Rng(seed);
        for (var i = 0; i < 260; i++)
        {
            // Many small drops, fewer big ones.
            var r = 2.5f + 13f * MathF.Pow(rng.Unit(), 2.2f);
            float cx = rng.Unit() * W, cy = rng.Unit() * H;
            var trail = r > 7f && rng.Unit() < 0.6f ? rng.Range(40f, 160f) : 0f;
            Drop(h, cx, cy, r, trail, rng.Range(0f, 100f));
        }
        return h;
    }

    private static void Drop(float[] h, float cx, float cy, float r, float trail, float phase)
    {
        var x0 = (int)MathF.Floor(cx - r - 2); var x1 = (int)MathF.Ceiling(cx + r + 2);
        var y0 = (int)MathF.Floor(cy - r - 2); var y1 = (int)MathF.Ceiling(cy + r + trail + 2);
        for (var y = Math.Max(0, y0); y <= Math.Min(H - 1, y1); y++)
        for (var x = Math.Max(0, x0); x <= Math.Min(W - 1, x1); x++)
        {
            float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
            // A drop sags a little: flatter on top than underneath.
            var ry = dy < 0 ? r * 0.92f : r * 1.08f;
            var d2 = dx * dx / (r * r) + dy * dy / (ry * ry);
            var dome = d2 < 1 ? r * 0.7f * MathF.Sqrt(1 - d2) : 0f;
            if (trail > 0 && dy > 0 && dy < trail)
            {
                // The trail wanders and thins out away from the drop.
                var along = dy / trail;
                var wr = r * 0.38f * (1 - along) + 0.6f;
                var off = dx - 3f * MathF.Sin(dy * 0.08f + phase);
                var t = 1 - off * off / (wr * wr);
                if (t > 0) dome = MathF.Max(dome, wr * 0.55f * MathF.Sqrt(t));
            }
            if (dome <= 0) continue;
            // Water fills the glass's dips: the drop sits mostly on its own surface.
            var i = y * W + x;
            h[i] = MathF.Max(h[i], h[i] * 0.3f + dome);
        }
    }

    private static byte[] Normals(float[] h)
    {
        var rgba = new byte[W * H * 4];
        float At(int x, int y) => h[Math.Clamp(y, 0, H - 1) * W + Math.Clamp(x, 0, W - 1)];
        for (var y = 0; y < H; y++)
        for (var x = 0; x < W; x++)
        {
            var gx = (At(x + 1, y) - At(x - 1, y)) * 0.5f;
            var gy = (At(x, y + 1) - At(x, y - 1)) * 0.5f;
            float nx = -gx, ny = -gy, nz = 1f;
            var len = MathF.Sqrt(nx * nx + ny * ny + nz * nz);
            var o = (y * W + x) * 4;
            rgba[o] = (byte)Math.Clamp(MathF.Round((nx / len * 0.5f + 0.5f) * 255), 0, 255);
            rgba[o + 1] = (byte)Math.Clamp(MathF.Round((ny / len * 0.5f + 0.5f) * 255), 0, 255);
            rgba[o + 2] = (byte)Math.Clamp(MathF.Round((nz / len * 0.5f + 0.5f) * 255), 0, 255);
            rgba[o + 3] = 255;
        }
        return rgba;
    }
}
