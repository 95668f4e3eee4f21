namespace AssetGen.Graphics;

/// <summary>Premultiplied RGBA picture in floats; composited in sRGB values like a paint program.</summary>
public sealed class Canvas
{
    public int Width { get; }
    public int Height { get; }
    private readonly float[] _px;

    public Canvas(int width, int height)
    {
        Width = width; Height = height; _px = new float[width * height * 4];
    }

    public Canvas Fill(Paint paint) => Draw((Mask?)null, paint);

    public Canvas Draw(Sdf shape, Paint paint, float aa = 1f, Box? bounds = null, float opacity = 1f, Blend blend = Blend.Normal)
    {
        var b = (bounds ?? new Box(0, 0, Width, Height)).Clip(Width, Height);
        Parallel.For(b.Y0, b.Y1, y =>
        {
            for (var x = b.X0; x < b.X1; x++)
            {
                var c = Mask.Coverage(shape(x + 0.5f, y + 0.5f), aa) * opacity;
                if (c > 0f) Put(x, y, paint(x + 0.5f, y + 0.5f), c, blend);
            }
        });
        return this;
    }

    public Canvas Draw(Mask? mask, Paint paint, float opacity = 1f, Blend blend = Blend.Normal)
    {
        Parallel.For(0, Height, y =>
        {
            for (var x = 0; x < Width; x++)
            {
                var c = (mask is null ? 1f : mask.A[y * Width + x]) * opacity;
                if (c > 0f) Put(x, y, paint(x + 0.5f, y + 0.5f), c, blend);
            }
        });
        return this;
    }

    /// <summary>Keeps only what lies inside the mask (cuts the rounded corners of a tile, say).</summary>
    public Canvas Clip(Mask mask)
    {
        for (var i = 0; i < mask.A.Length; i++)
            for (var c = 0; c < 4; c++) _px[i * 4 + c] *= mask.A[i];
        return this;
    }

    private void Put(int x, int y, Rgba c, float cover, Blend blend)
    {
        var i = (y * Width + x) * 4;
        var a = c.A * cover;
        if (a <= 0f) return;
        float r = c.R, g = c.G, b = c.B;
        if (blend != Blend.Normal)
        {
            // The blends act on what is below; over transparent pixels they fall back to normal paint.
            var da = _px[i + 3];
            float dr = da > 0 ? _px[i] / da : 0, dg = da > 0 ? _px[i + 1] / da : 0, db = da > 0 ? _px[i + 2] / da : 0;
            switch (blend)
            {
                case Blend.Add:
                    _px[i] = Math.Min(_px[i] + r * a, 1f);
                    _px[i + 1] = Math.Min(_px[i + 1] + g * a, 1f);
                    _px[i + 2] = Math.Min(_px[i + 2] + b * a, 1f);
                    _px[i + 3] += (1 - _px[i + 3]) * a;
                    return;
                case Blend.Multiply:
                    r = dr * r; g = dg * g; b = db * b;
                    break;
                case Blend.Screen:
                    r = 1 - (1 - dr) * (1 - r); g = 1 - (1 - dg) * (1 - g); b = 1 - (1 - db) * (1 - b);
                    break;
            }
        }
        var k = 1f - a;
        _px[i] = r * a + _px[i] * k;
        _px[i + 1] = g * a + _px[i + 1] * k;
        _px[i + 2] = b * a + _px[i + 2] * k;
        _px[i + 3] = a + _px[i + 3] * k;
    }

    /// <summary>
    /// 8-bit straight-alpha RGBA. Dither breaks up banding in dark gradients; fully transparent
    /// pixels get <paramref name="clearRgb"/> so filtered edges don't pick up a dark fringe.
    /// </summary>
    public byte[] ToRgba8(float dither = 0f, Rgba? clearRgb = null)
    {
        var o = new byte[Width * Height * 4];
        var clear = clearRgb ?? new Rgba(0, 0, 0, 0);
        Parallel.For(0, Height, y =>
        {
            for (var x = 0; x < Width; x++)
            {
                var i = (y * Width + x) * 4;
                var a = Math.Clamp(_px[i + 3], 0f, 1f);
                var ab = (byte)MathF.Round(a * 255f);
                float r, g, b;
                if (ab == 0) { r = clear.R; g = clear.G; b = clear.B; }
                else { r = _px[i] / a; g = _px[i + 1] / a; b = _px[i + 2] / a; }
                var n = dither == 0f ? 0f : Bayer(x, y) * dither;
                o[i] = ToByte(r, n);
                o[i + 1] = ToByte(g, n);
                o[i + 2] = ToByte(b, n);
                o[i + 3] = ab;
            }
        });
        return o;
    }

    // Ordered dither in -0.5..0.5: breaks up bands like noise does but repeats, so PNG packs it far better.
    private static readonly int[] BayerTable = [0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5];

    private static float Bayer(int x, int y) => (BayerTable[(y & 3) * 4 + (x & 3)] + 0.5f) / 16f - 0.5f;

    private static byte ToByte(float v, float noise) => (byte)Math.Clamp((int)MathF.Round(v * 255f + noise), 0, 255);
}
