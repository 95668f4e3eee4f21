/*
 * Stores one coverage value per pixel, row by row, for shapes and text to be written into and for
 * Canvas to paint through. Add, Union, Blur and Levels change the mask itself and return it for
 * chaining, while Clone and Shifted return a new one, so clone first when the old coverage is
 * still needed. The parallel loops give each row or column to one worker, so no two write the same
 * pixel.
 */
namespace AssetGen.Graphics;

/// <summary>Coverage per pixel in 0..1: the stencil that paints go through.</summary>
public sealed class Mask
{
    public int Width { get; }
    public int Height { get; }
    public float[] A { get; }

    public Mask(int width, int height)
    {
        Width = width; Height = height; A = new float[width * height];
    }

    public float this[int x, int y] => A[y * Width + x];

    /// <summary>
    /// The ramp is aa pixels wide and centred on the edge: with aa 1, a distance of -0.5 gives 1, 0
    /// gives 0.5 and 0.5 gives 0.
    /// </summary>
    public static float Coverage(float d, float aa) => Math.Clamp(0.5f - d / aa, 0f, 1f);

    public static Mask FromSdf(int w, int h, Sdf shape, float aa = 1f, Box? bounds = null) =>
        new Mask(w, h).Add(shape, aa, bounds);

    /// <summary>Unites a shape into the mask.</summary>
    public Mask Add(Sdf shape, float aa = 1f, Box? bounds = null)
    {
        var b = (bounds ?? new Box(0, 0, Width, Height)).Clip(Width, Height);
        Parallel.For(b.Y0, b.Y1, y =>
        {
            for (var x = b.X0; x < b.X1; x++)
            {
                var c = Coverage(shape(x + 0.5f, y + 0.5f), aa);
                ref var a = ref A[y * Width + x];
                // Keeping the larger value stops overlapping shapes from counting twice.
                if (c > a) a = c;
            }
        });
        return this;
    }

    /// <summary>
    /// Pairs pixels by array index, so both masks must have the same width and height.
    /// </summary>
    public Mask Union(Mask other)
    {
        for (var i = 0; i < A.Length; i++) A[i] = Math.Max(A[i], other.A[i]);
        return this;
    }

    public Mask Clone()
    {
        var m = new Mask(Width, Height);
        Array.Copy(A, m.A, A.Length);
        return m;
    }

    /// <summary>
    /// Moves right and down for positive offsets; uncovered pixels are 0 and what leaves the mask
    /// is lost.
    /// </summary>
    public Mask Shifted(int dx, int dy)
    {
        var m = new Mask(Width, Height);
        for (var y = 0; y < Height; y++)
        {
            var sy = y - dy;
            if (sy < 0 || sy >= Height) continue;
            for (var x = 0; x < Width; x++)
            {
                var sx = x - dx;
                if (sx >= 0 && sx < Width) m.A[y * Width + x] = A[sy * Width + sx];
            }
        }
        return m;
    }

    /// <summary>Near-Gaussian blur: three box passes each way.</summary>
    public Mask Blur(float radius)
    {
        // A radius of 5 gives r = 3, a window of 7 pixels. The minimum of 1 means that even radius
        // 0 blurs a little.
        var r = Math.Max(1, (int)MathF.Round(radius / 1.7f));
        for (var pass = 0; pass < 3; pass++)
        {
            BoxPass(A, Width, Height, r, horizontal: true);
            BoxPass(A, Width, Height, r, horizontal: false);
        }
        return this;
    }

    /// <summary>Remaps coverage lo..hi to 0..1; after a blur a low lo grows the shape (outlines), a mid one rounds it.</summary>
    public Mask Levels(float lo, float hi)
    {
        for (var i = 0; i < A.Length; i++)
        {
            var t = Math.Clamp((A[i] - lo) / (hi - lo), 0f, 1f);
            // Smoothstep eases both ends: with lo 0.2 and hi 0.6, coverage 0.3 gives t = 0.25 and
            // ends as about 0.156.
            A[i] = t * t * (3 - 2 * t);
        }
        return this;
    }

    private static void BoxPass(float[] a, int w, int h, int r, bool horizontal)
    {
        var lines = horizontal ? h : w;
        var len = horizontal ? w : h;
        var stride = horizontal ? 1 : w;
        Parallel.For(0, lines, line =>
        {
            var start = horizontal ? line * w : line;
            // The line is copied first because the results overwrite the values that later windows
            // still read.
            var buf = new float[len];
            for (var i = 0; i < len; i++) buf[i] = a[start + i * stride];
            var inv = 1f / (2 * r + 1);
            var sum = 0f;
            // Edges clamp, so shapes touching the border don't fade in from black.
            for (var i = -r; i <= r; i++) sum += buf[Math.Clamp(i, 0, len - 1)];
            for (var i = 0; i < len; i++)
            {
                a[start + i * stride] = sum * inv;
                // Sliding the window adds the entering pixel and drops the leaving one, so the
                // cost per pixel doesn't grow with r.
                sum += buf[Math.Min(i + r + 1, len - 1)] - buf[Math.Max(i - r, 0)];
            }
        });
    }
}
