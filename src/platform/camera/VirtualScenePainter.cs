/*
 * Turns a seed and a time into an RGB picture in two stages. The constructor draws the whole
 * layout from one seeded random sequence: skyline edges per column, a cloud strip, a ground
 * texture, and sorted lists of trees, grass blades, birds, fence posts and bales. Paint then only
 * reads that layout and writes to the caller's buffer, so nothing carries over from one frame to
 * the next. It works from back to front, sky, land, trees, bales, fence, grass and birds, and that
 * order matters because Blend mixes with the pixels already there. Pixels end up in Put, and the
 * noise helpers at the end serve the layout stage alone.
 */
using System.Numerics;

namespace Talvane;

/// <summary>
/// Paints the virtual camera's picture: an outdoor view with a sky of drifting clouds, a sun, a far
/// ridge in haze, wooded hills, a meadow, grass and trees that move in the wind, a few birds, and light
/// that warms and cools slowly. Everything that does not move is laid out once per size; a frame
/// is a function of the seed and the time only, so the same seed gives the same pictures.
/// </summary>
public sealed class VirtualScenePainter
{
    private readonly int w, h, seed;
    /// <summary>
    /// One more than the lowest row the ridge line reaches, so it is both the number of rows
    /// PaintSky covers and the number of rows in the cloud strip.
    /// </summary>
    private readonly int skyBottom;
    // Per column: top rows of the far ridge and of the near hills.
    private readonly int[] ridgeTop, nearTop, hillTop;
    // The same edges to the fraction of a pixel, for smooth skylines.
    private readonly float[] ridgeEdge, nearEdge, hillEdge;
    // Cloud cover (0..255) over two widths of the picture, so it scrolls without a seam.
    private readonly byte[] clouds;
    private readonly int cloudWidth;
    // Per-pixel texture of the ridge, hills and meadow (128 is plain).
    private readonly byte[] ground;
    /// <summary>
    /// Sorted by foot row, which makes painting in array order cover far trees with near ones.
    /// </summary>
    private readonly Tree[] trees;
    private readonly Blade[] blades;
    private readonly Bird[] birds;
    private readonly Vector2 sun;
    // A fence running away across the meadow (posts near to far) and round hay bales on it.
    private readonly (Vector2 Foot, float Height)[] posts;
    private readonly (Vector2 Centre, float Radius)[] bales;

    /// <summary>
    /// Base is the row just under the tree's last painted row. Mask and Cover both hold Height
    /// times Width bytes, row by row from the top, so Width must be the very width they were made
    /// with.
    /// </summary>
    private readonly record struct Tree(float X, int Base, int Height, int Width, bool Conifer, float Phase, Vector3 Colour, byte[] Mask, byte[] Cover);
    /// <summary>
    /// Height is in pixels, while Lean is the sideways offset of the tip as a fraction of that
    /// height.
    /// </summary>
    private readonly record struct Blade(float X, float Height, float Lean, float Phase, Vector3 Colour, int Thickness);
    /// <summary>
    /// Start and Speed are fractions of the flight path and of the path per second; Y and Size are
    /// in pixels.
    /// </summary>
    private readonly record struct Bird(float Start, float Y, float Speed, float Size, float Phase);

    public VirtualScenePainter(int width, int height, int seed)
    {
        // From 16 pixels up the sizes below stay usable: the shortest tree, 7% of the height,
        // still gets (int)(16 * 0.07) = 1 row.
        if (width < 16 || height < 16) throw new ArgumentOutOfRangeException(nameof(width), $"a picture of {width}x{height} is too small to paint");
        w = width;
        h = height;
        this.seed = seed;
        // What the seed gives depends on the order and number of draws from here on. A draw added,
        // removed or moved changes everything laid out after it, so new random details disturb
        // least at the end.
        var rnd = new Random(seed);
        ridgeTop = new int[w];
        nearTop = new int[w];
        hillTop = new int[w];
        ridgeEdge = new float[w];
        nearEdge = new float[w];
        hillEdge = new float[w];
        var ridgeSeed = rnd.Next();
        var nearSeed = rnd.Next();
        var hillSeed = rnd.Next();
        for (var x = 0; x < w; x++)
        {
            // Columns are measured in picture heights, not widths, so a wider picture shows more
            // of the skyline rather than a stretched one.
            var u = (float)x / h;
            // Peaks: the noise folded so the crests are sharp and the valleys round.
            var peak = 1f - MathF.Abs(Fbm1(u * 1.1f, ridgeSeed, 6));
            // The peak value lies between 0 and 1, which keeps the ridge between 0.36 and 0.52 of
            // the height: rows 129 to 187 in a picture 360 high.
            ridgeEdge[x] = h * (0.52f - 0.16f * peak * peak);
            // The nearer ridge is wooded: a soft line with the rounded bumps of treetops on it.
            var crowns = MathF.Abs(MathF.Sin(u * 95f + 2f * Fbm1(u * 9f, nearSeed + 1, 2)));
            nearEdge[x] = MathF.Max(ridgeEdge[x] + 1f, h * (0.57f - 0.06f * Fbm1(u * 2.2f + 3f, nearSeed, 3) - 0.006f * MathF.Sqrt(crowns)));
            // Like the near ridge above, this edge is held at least one pixel below the layer
            // behind it. That keeps the layers in order down the column, which PaintLand's row
            // ranges build on.
            hillEdge[x] = MathF.Max(nearEdge[x] + 1f, h * (0.655f - 0.04f * Fbm1(u * 2.6f + 7f, hillSeed, 4)));
            ridgeTop[x] = (int)ridgeEdge[x];
            nearTop[x] = (int)nearEdge[x];
            hillTop[x] = (int)hillEdge[x];
        }
        skyBottom = ridgeTop.Max() + 1;

        // Twice the picture's width, so a cloud that leaves the view does not come back at the
        // other side at once.
        cloudWidth = 2 * w;
        var cloudRows = Math.Max(1, skyBottom);
        clouds = new byte[cloudWidth * cloudRows];
        var cloudSeed = rnd.Next();
        // The strip's width in noise cells, three to a picture height. At 640x360 it is 1280 / 360
        // * 3 = 10.67, which FbmTiled rounds to whole cells.
        var period = cloudWidth / (float)h * 3f;
        for (var y = 0; y < cloudRows; y++)
        {
            // Clouds flatten and thin towards the horizon.
            var fy = (float)y / h;
            // Full cover down to an eighth of the height, then less: at half the height the factor
            // is 1.2 - 0.8 = 0.4.
            var thin = Math.Clamp(1.2f - fy * 1.6f, 0.2f, 1f);
            for (var x = 0; x < cloudWidth; x++)
            {
                var n = FbmTiled((float)x / h * 3f, fy * 5.4f, period, cloudSeed, 5);
                // Noise up to 0.52 is clear sky, and cover grows to full at about 0.83; the
                // threshold is what leaves gaps between the clouds.
                var c = Math.Clamp((n - 0.52f) * 3.2f, 0f, 1f) * thin;
                clouds[y * cloudWidth + x] = (byte)(c * 255);
            }
        }

        ground = new byte[w * h];
        var groundSeed = rnd.Next();
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                ground[y * w + x] = (byte)(Math.Clamp(Fbm2((float)x / h * 14f, (float)y / h * 30f, groundSeed, 3), 0f, 1f) * 255);

        var treeList = new List<Tree>();
        // One tree to 18 columns, so 640 columns give 35, and small pictures still get 8.
        var count = Math.Max(8, w / 18);
        for (var i = 0; i < count; i++)
        {
            var x = (float)rnd.NextDouble() * w;
            var conifer = rnd.NextDouble() < 0.65;
            var th = (int)(h * (0.07f + 0.10f * (float)rnd.NextDouble()));
            var tw = (int)(th * (conifer ? 0.42f : 0.8f));
            // The foot goes at least two rows below the hill's top row, so the trunk stands in the
            // slope and does not float on the blended edge.
            var baseRow = hillTop[Math.Clamp((int)x, 0, w - 1)] + (int)(h * 0.012f * rnd.NextDouble()) + 2;
            var green = conifer
                ? new Vector3(0.10f, 0.22f, 0.13f) * (0.8f + 0.4f * (float)rnd.NextDouble())
                : new Vector3(0.20f, 0.32f, 0.12f) * (0.8f + 0.4f * (float)rnd.NextDouble());
            // TreeMask takes one draw per row of the tree, so tree heights, and through them the
            // picture's height, also shift the later draws. The width passed here must equal the
            // one stored in the Tree.
            var (mask, cover) = TreeMask(th, Math.Max(3, tw), conifer, rnd);
            treeList.Add(new Tree(x, baseRow, th, Math.Max(3, tw), conifer, (float)(rnd.NextDouble() * Math.Tau), green, mask, cover));
        }
        // Far trees first, so nearer ones (lower on the picture) cover them.
        trees = treeList.OrderBy(t => t.Base).ToArray();

        var bladeList = new List<Blade>();
        var bladeCount = w * 2;
        for (var i = 0; i < bladeCount; i++)
        {
            // Squared below, so short blades outnumber tall ones: heights run from 0.05 to 0.22 of
            // the picture, but the middle draw of 0.5 gives only 0.05 + 0.17 * 0.25 = 0.0925.
            var t = (float)rnd.NextDouble();
            // The arguments are evaluated in order, each taking its draws in turn. Below 500 rows
            // the thickness test stops before its draw, so the sequence differs there from that of
            // larger pictures.
            bladeList.Add(new Blade(
                (float)rnd.NextDouble() * w,
                h * (0.05f + 0.17f * t * t),
                (float)(rnd.NextDouble() - 0.5) * 0.5f,
                (float)(rnd.NextDouble() * Math.Tau),
                Vector3.Lerp(new Vector3(0.20f, 0.34f, 0.09f), new Vector3(0.55f, 0.58f, 0.22f), (float)rnd.NextDouble()) * (0.7f + 0.5f * (float)rnd.NextDouble()),
                h >= 500 && rnd.NextDouble() < 0.5 ? 3 : 2));
        }
        // Short blades first, so the tall ones are painted over them.
        blades = bladeList.OrderBy(b => b.Height).ToArray();

        // Next(3) gives 0 to 2, so there are three to five birds.
        birds = new Bird[3 + rnd.Next(3)];
        for (var i = 0; i < birds.Length; i++)
            birds[i] = new Bird((float)rnd.NextDouble(), h * (0.10f + 0.22f * (float)rnd.NextDouble()),
                0.015f + 0.02f * (float)rnd.NextDouble(), h * (0.008f + 0.006f * (float)rnd.NextDouble()), (float)(rnd.NextDouble() * Math.Tau));
        // PaintTree and PaintBale compare their own column with this one to pick the lit side, so
        // moving the sun moves the shading with it.
        sun = new Vector2(w * (0.2f + 0.6f * (float)rnd.NextDouble()), h * 0.16f);

        // Posts equally spaced on the ground, so their spacing on the picture shrinks with distance.
        var leftSide = rnd.NextDouble() < 0.5;
        var near = new Vector2(w * (leftSide ? 0.04f : 0.96f), h * 0.90f);
        var far = new Vector2(w * (leftSide ? 0.58f : 0.42f), h * 0.71f);
        posts = new (Vector2, float)[10];
        for (var i = 0; i < posts.Length; i++)
        {
            // Distance grows evenly from 1 at the first post to 6 at the last, and the place on
            // the picture follows 1 / distance. The second post, at distance 1.56, is already 43%
            // of the way along, while the last gap is only 2%. Heights shrink by the same
            // distance, from 0.13 of the picture to a sixth of that.
            var depth = 1f + 5f * i / (posts.Length - 1);
            var f = (1f - 1f / depth) / (1f - 1f / 6f);
            posts[i] = (Vector2.Lerp(near, far, f), h * 0.13f / depth);
        }
        bales = new (Vector2, float)[3];
        for (var i = 0; i < bales.Length; i++)
        {
            var y = h * (0.70f + 0.08f * (float)rnd.NextDouble());
            // Size grows with the distance below row 0.66 h, where it would be zero. In a picture
            // 360 high the radius goes from about 7 pixels for the farthest place to 13 for the
            // nearest.
            var size = (y - h * 0.66f) / (h * 0.34f);
            bales[i] = (new Vector2(w * (leftSide ? 0.62f + 0.33f * i / 2f : 0.05f + 0.3f * i / 2f) + (float)rnd.NextDouble() * w * 0.04f, y), h * (0.012f + 0.07f * size));
        }
        // Higher on the picture means farther away, so nearer bales are painted last.
        bales = bales.OrderBy(b => b.Centre.Y).ToArray();
    }

    public int Width => w;
    public int Height => h;
    public int Seed => seed;

    /// <summary>Paints the picture at <paramref name="seconds"/> into 3-byte RGB rows, top first.</summary>
    public void Paint(double seconds, byte[] rgb)
    {
        // A longer buffer is accepted, and the bytes past the picture are left as they were.
        if (rgb.Length < w * h * 3) throw new ArgumentException($"a {w}x{h} RGB picture needs {w * h * 3} bytes", nameof(rgb));
        // Wrapped before the cast because a float loses fine steps as it grows; below 100000
        // seconds the steps stay under a hundredth of a second, enough for smooth motion.
        var t = (float)(seconds % 100000.0);
        // Slow light: a cloud passing before the sun, and the day warming and cooling over two minutes.
        var day = 0.5f + 0.5f * MathF.Sin(t * MathF.Tau / 120f + seed % 7);
        var light = 0.86f + 0.16f * day + 0.05f * MathF.Sin(t * 0.21f);
        var warm = new Vector3(1.06f, 1.0f, 0.90f);
        var cool = new Vector3(0.94f, 0.98f, 1.06f);
        var tint = Vector3.Lerp(cool, warm, day) * light;

        // Sky and land are most of the pixels: a large picture paints them in bands at once (the land
        // after the sky, as its skyline blends over it); the rest overlaps and is painted in order.
        var bands = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
        // With fewer than four processors this gives one band, and 640x360 has only 230,400
        // pixels; both take the plain path. 1280x720, with 921,600, is split where there are
        // processors enough.
        if (bands > 1 && w * h >= 500_000)
        {
            // Sky bands are split by rows and land bands by columns, so no two bands write the
            // same pixel. Multiplying before dividing makes neighbouring bands meet exactly: 188
            // rows in four bands break at 47, 94 and 141. Parallel.For returns when its bands are
            // done, which keeps the land after the sky.
            Parallel.For(0, bands, b => PaintSky(t, tint, rgb, skyBottom * b / bands, skyBottom * (b + 1) / bands));
            Parallel.For(0, bands, b => PaintLand(t, tint, rgb, w * b / bands, w * (b + 1) / bands));
        }
        else
        {
            PaintSky(t, tint, rgb, 0, skyBottom);
            PaintLand(t, tint, rgb, 0, w);
        }
        foreach (var tree in trees) PaintTree(tree, t, tint, rgb);
        foreach (var bale in bales) PaintBale(bale.Centre, bale.Radius, tint, rgb);
        PaintFence(tint, rgb);
        PaintGrass(t, tint, rgb);
        // With their heights and wing sizes the birds stay above 0.36 of the height, the highest
        // the ridge can reach, so painting them last does not put them in front of the land.
        foreach (var bird in birds) PaintBird(bird, t, rgb);
    }

    /// <summary>
    /// Sideways push between -1.15 and 1.15, the sum of the three amplitudes. As the column is part
    /// of the phase, the strongest wave travels to the right and crosses the picture in about 3.6
    /// seconds, so neighbouring plants bend one after another.
    /// </summary>
    private float Wind(float t, float x) =>
        0.6f * MathF.Sin(t * 1.1f - x / w * 4f) + 0.3f * MathF.Sin(t * 2.3f + x / w * 9f) + 0.25f * MathF.Sin(t * 0.37f);

    private void PaintSky(float t, Vector3 tint, Span<byte> rgb, int fromRow, int toRow)
    {
        var top = new Vector3(0.20f, 0.42f, 0.78f);
        var horizon = new Vector3(0.72f, 0.83f, 0.93f);
        var cloudLit = new Vector3(0.98f, 0.97f, 0.94f);
        var cloudShade = new Vector3(0.66f, 0.70f, 0.78f);
        var sunGlow = new Vector3(1.0f, 0.92f, 0.72f);
        // Added to the column when reading the strip, so the clouds move left. At 360 rows that is
        // 4.3 pixels a second, and the 1280 columns of a 640-wide picture come round after nearly
        // five minutes.
        var drift = (int)(t * h * 0.012f);
        // A squared distance, compared with d2 to save a square root. At 360 rows it is 1555,
        // which makes the disc about 10 pixels in radius and halves the glow about 67 pixels out.
        var sunR2 = h * h * 0.012f;
        for (var y = fromRow; y < toRow; y++)
        {
            var f = (float)y / skyBottom;
            var sky = Vector3.Lerp(top, horizon, MathF.Pow(f, 0.8f));
            var row = y * cloudWidth;
            // Three rows further down, held to the strip's last row so the lookup stays inside it.
            var below = Math.Min(y + 3, skyBottom - 1) * cloudWidth;
            var o = y * w * 3;
            var dy = y - sun.Y;
            for (var x = 0; x < w; x++, o += 3)
            {
                // The ridge's top row itself still gets sky, because Cover blends the ridge over
                // it; skipping that row would mix in the previous contents of the buffer.
                if (y > ridgeTop[x]) continue;
                var cx = (x + drift) % cloudWidth;
                var c = clouds[row + cx] / 255f;
                var dx = x - sun.X;
                var d2 = dx * dx + dy * dy;
                var glow = sunR2 / (sunR2 + d2 * 0.35f);
                var col = sky + sunGlow * (glow * 0.55f);
                if (d2 < sunR2 * 0.06f) col = new Vector3(1.2f, 1.15f, 1.0f);
                if (c > 0)
                {
                    // Lit from above: the underside, where the cloud thickens below, is darker.
                    var under = clouds[below + cx] / 255f;
                    var shade = Vector3.Lerp(cloudLit, cloudShade, Math.Clamp(under - c * 0.5f + 0.3f, 0f, 1f));
                    col = Vector3.Lerp(col, shade + sunGlow * (glow * 0.25f), c);
                }
                Put(rgb, o, col * tint);
            }
        }
    }

    private void PaintLand(float t, Vector3 tint, Span<byte> rgb, int fromColumn, int toColumn)
    {
        var ridgeHigh = new Vector3(0.55f, 0.63f, 0.76f);
        var ridgeLow = new Vector3(0.66f, 0.73f, 0.82f);
        var nearHigh = new Vector3(0.25f, 0.36f, 0.40f);
        var nearLow = new Vector3(0.38f, 0.48f, 0.52f);
        var hillTopColour = new Vector3(0.24f, 0.38f, 0.17f);
        var meadowFar = new Vector3(0.42f, 0.52f, 0.24f);
        var meadowNear = new Vector3(0.30f, 0.43f, 0.14f);
        // A cloud shadow that drifts over the meadow.
        var shadowX = (t * h * 0.03f) % (w * 2f) - w * 0.5f;
        for (var x = fromColumn; x < toColumn; x++)
        {
            // These limits keep r, n and hill in order and within the picture, so the three loops
            // below run down the column with just the shared foot rows painted twice.
            var r = Math.Max(0, ridgeTop[x]);
            var n = Math.Clamp(nearTop[x], r, h);
            var hill = Math.Clamp(hillTop[x], n, h);
            // Each layer paints its foot row too, which the next layer's smooth edge blends over.
            for (var y = r; y <= Math.Min(n, h - 1); y++)
            {
                // Haze thickens towards the foot of the ridge, by height on the picture, so columns match.
                var depth = Math.Clamp((y - h * 0.36f) / (h * 0.2f), 0f, 1f);
                var col = Vector3.Lerp(ridgeHigh, ridgeLow, depth) * (0.97f + 0.06f * (ground[y * w + x] / 255f));
                Cover(rgb, y, x, ridgeEdge[x], col * tint);
            }
            for (var y = n; y <= Math.Min(hill, h - 1); y++)
            {
                var depth = Math.Clamp((y - h * 0.53f) / (h * 0.12f), 0f, 1f);
                // Forest on the nearer ridge: streaks of darker crowns.
                var col = Vector3.Lerp(nearHigh, nearLow, depth) * (0.82f + 0.3f * (ground[y * w + x] / 255f));
                Cover(rgb, y, x, nearEdge[x], col * tint);
            }
            for (var y = hill; y < h; y++)
            {
                var f = (float)(y - hill) / Math.Max(1, h - hill);
                // The hill's own green fades into the meadow over the first quarter of the way
                // down, where f * 4 reaches 1.
                var col = Vector3.Lerp(hillTopColour, Vector3.Lerp(meadowFar, meadowNear, f), MathF.Min(1f, f * 4f));
                col *= 0.82f + 0.36f * (ground[y * w + x] / 255f);
                // Distance from the shadow's middle, as a fraction of its half width of 0.35 w;
                // the middle shifts 0.4 pixels right per row, which slants it. The light falls by
                // 22% in the middle and by 16.5% halfway out, fading to nothing at the rim.
                var sd = MathF.Abs(x - shadowX - (y - hill) * 0.4f) / (w * 0.35f);
                if (sd < 1f) col *= 1f - 0.22f * (1f - sd * sd);
                Cover(rgb, y, x, hillEdge[x], col * tint);
            }
        }
    }

    // Writes a pixel of a layer whose top edge is at the fraction of a pixel: the edge row blends with what is behind.
    private void Cover(Span<byte> rgb, int y, int x, float edge, Vector3 col)
    {
        var o = (y * w + x) * 3;
        // The share is the part of the row below the edge: with an edge at 100.3, row 100 takes
        // 70% of the layer and keeps 30% of what is behind. The row beneath is written whole.
        if (y == (int)edge) Blend(rgb, o, col, 1f - (edge - y));
        else Put(rgb, o, col);
    }

    private static void Blend(Span<byte> rgb, int o, Vector3 c, float a)
    {
        var b = new Vector3(rgb[o], rgb[o + 1], rgb[o + 2]) / 255f;
        Put(rgb, o, Vector3.Lerp(b, c, a));
    }

    private void PaintTree(Tree tree, float t, Vector3 tint, Span<byte> rgb)
    {
        // At most about 7% of the tree's height either way: the shared wind, plus a small swing in
        // the tree's own phase so that neighbours do not move in step.
        var sway = Wind(t, tree.X) * tree.Height * 0.05f + MathF.Sin(t * 1.7f + tree.Phase) * tree.Height * 0.012f;
        var trunk = new Vector3(0.22f, 0.16f, 0.10f);
        var top = tree.Base - tree.Height;
        for (var r = 0; r < tree.Height; r++)
        {
            var y = top + r;
            if (y < 0 || y >= h) continue;
            var up = 1f - (float)r / tree.Height;
            // Squaring keeps the foot still and bends the tree rather than tilting it: a sway of 4
            // pixels moves the top by 4 and the middle by 1.
            var shift = (int)MathF.Round(sway * up * up);
            var x0 = (int)tree.X - tree.Width / 2 + shift;
            var mrow = r * tree.Width;
            for (var i = 0; i < tree.Width; i++)
            {
                var cover = tree.Cover[mrow + i];
                if (cover == 0) continue;
                var m = tree.Mask[mrow + i];
                var x = x0 + i;
                if (x < 0 || x >= w) continue;
                Vector3 col;
                // TreeMask holds leaf shading to 254 at most, so 255 can only mean trunk.
                if (m == 255) col = trunk;
                else
                {
                    // Lit from the sun's side; the mask holds the leaf shading.
                    var side = (float)i / tree.Width;
                    var lit = sun.X < tree.X ? 1.15f - side * 0.4f : 0.75f + side * 0.4f;
                    col = tree.Colour * (lit * (0.6f + m / 254f * 0.6f));
                }
                if (cover == 255) Put(rgb, (y * w + x) * 3, col * tint);
                else Blend(rgb, (y * w + x) * 3, col * tint, cover / 255f);
            }
        }
    }

    private void PaintFence(Vector3 tint, Span<byte> rgb)
    {
        var wood = new Vector3(0.46f, 0.37f, 0.27f);
        // Two rails from post to post, then the posts over them.
        for (var i = 0; i + 1 < posts.Length; i++)
            foreach (var at in new[] { 0.35f, 0.8f })
            {
                var (a, ha) = posts[i];
                var (b, hb) = posts[i + 1];
                // Rails thin out with the nearer post's height but keep at least one row: at 360
                // rows the nearest is 3 rows thick and the farthest 1.
                var thick = Math.Max(1, (int)(ha * 0.07f));
                for (var k = 0; k < thick; k++)
                    Line(rgb, new Vector2(a.X, a.Y - ha * at + k), new Vector2(b.X, b.Y - hb * at + k), wood * (k == 0 ? 1.1f : 0.8f) * tint);
            }
        foreach (var (foot, height) in posts)
        {
            var half = Math.Max(1f, height * 0.06f);
            for (var y = (int)(foot.Y - height); y <= (int)foot.Y; y++)
                for (var x = (int)(foot.X - half); x <= (int)(foot.X + half); x++)
                {
                    if (x < 0 || x >= w || y < 0 || y >= h) continue;
                    // Goes from 0 at the post's left side to 1 at its right, taking the light from
                    // 1.15 down to 0.7, which makes the post look round.
                    var side = (x - (foot.X - half)) / (2 * half);
                    var grain = 0.85f + 0.15f * (ground[y * w + x] / 255f);
                    Put(rgb, (y * w + x) * 3, wood * ((1.15f - 0.45f * side) * grain) * tint);
                }
        }
    }

    private void PaintBale(Vector2 centre, float radius, Vector3 tint, Span<byte> rgb)
    {
        var straw = new Vector3(0.78f, 0.64f, 0.34f);
        var shadow = new Vector3(0.20f, 0.26f, 0.10f);
        var rx = radius * 1.15f;
        for (var y = (int)(centre.Y - radius); y <= (int)(centre.Y + radius * 0.25f); y++)
            for (var x = (int)(centre.X - rx * 1.3f); x <= (int)(centre.X + rx * 1.3f); x++)
            {
                if (x < 0 || x >= w || y < 0 || y >= h) continue;
                var dx = (x - centre.X) / rx;
                var dy = (y - centre.Y) / radius;
                var d = dx * dx + dy * dy;
                var o = (y * w + x) * 3;
                if (d <= 1f)
                {
                    // Lit from above, the rolled face showing its rings on the sun's side.
                    var rings = 0.9f + 0.1f * MathF.Sin(MathF.Sqrt(d) * 18f);
                    // The sign makes the side facing the sun brighter, by up to 0.15 at the rim,
                    // while the top gets 1.1 and the middle 0.925.
                    var lit = 1.1f - 0.35f * (dy + 1f) / 2f - 0.15f * dx * (sun.X < centre.X ? 1 : -1);
                    // Opacity falls to zero at the rim over a band that narrows as the bale grows:
                    // with a radius of 10, d = 0.95 gives one half.
                    Blend(rgb, o, straw * (lit * rings) * tint, Math.Clamp((1f - d) * radius, 0f, 1f));
                }
                else if (dy > 0.6f && dx * dx / 1.69f + (dy - 0.9f) * (dy - 0.9f) * 16f < 1f)
                    Blend(rgb, o, shadow * tint, 0.35f);
            }
    }

    private void PaintGrass(float t, Vector3 tint, Span<byte> rgb)
    {
        foreach (var b in blades)
        {
            var tip = (Wind(t, b.X) * 0.22f + b.Lean + 0.05f * MathF.Sin(t * 3.1f + b.Phase)) * b.Height;
            // A blade shorter than one pixel gives 0 here, so the loop is skipped and the division
            // by n is not reached.
            var n = (int)b.Height;
            for (var s = 0; s < n; s++)
            {
                var y = h - 1 - s;
                if (y < 0) break;
                var f = (float)s / n;
                // The offset grows with the square of the height, so the root stays put and the
                // blade curves towards its tip.
                var x = (int)(b.X + tip * f * f);
                var col = b.Colour * (0.55f + 0.65f * f) * tint;
                var thick = f < 0.6f ? b.Thickness : 1;
                for (var k = 0; k < thick; k++)
                {
                    var xx = x + k;
                    if (xx >= 0 && xx < w) Put(rgb, (y * w + xx) * 3, col);
                }
            }
        }
    }

    private void PaintBird(Bird b, float t, Span<byte> rgb)
    {
        var span = w * 1.4f;
        // The path runs from 0.2 w left of the picture to 0.2 w right of it, so in ordinary
        // picture shapes the jump back to the start is out of sight. One passage takes roughly 29
        // to 67 seconds.
        var x = ((b.Start + b.Speed * t) % 1f) * span - w * 0.2f;
        var y = b.Y + MathF.Sin(t * 0.4f + b.Phase) * h * 0.02f;
        var flap = MathF.Sin(t * 9f + b.Phase * 3f);
        var s = b.Size;
        var colour = new Vector3(0.12f, 0.12f, 0.14f);
        // Two wings, each bent at the elbow, beating up and down.
        for (var side = -1; side <= 1; side += 2)
        {
            var elbow = new Vector2(x + side * s, y - flap * s * 0.6f);
            var tipPoint = new Vector2(x + side * s * 2f, y - flap * s * 0.2f + s * 0.5f);
            Line(rgb, new Vector2(x, y), elbow, colour);
            Line(rgb, elbow, tipPoint, colour);
        }
    }

    private void Line(Span<byte> rgb, Vector2 a, Vector2 b, Vector3 colour)
    {
        // Steps are shorter than a pixel, so the line has no gaps, and the added 1 keeps n above
        // zero when both ends are the same point.
        var n = (int)MathF.Ceiling(Vector2.Distance(a, b)) + 1;
        for (var i = 0; i <= n; i++)
        {
            var p = Vector2.Lerp(a, b, (float)i / n);
            var x = (int)p.X;
            var y = (int)p.Y;
            if (x >= 0 && x < w && y >= 0 && y < h) Put(rgb, (y * w + x) * 3, colour);
        }
    }

    /// <summary>
    /// Colours may go past 1 after tint and glow, so they are clamped here; without that the cast
    /// to byte would not give full brightness. The offset is not checked against the picture's
    /// edges: callers must clip the column first, or the pixel would land in a neighbouring row.
    /// </summary>
    private static void Put(Span<byte> rgb, int o, Vector3 c)
    {
        rgb[o] = (byte)(Math.Clamp(c.X, 0f, 1f) * 255f);
        rgb[o + 1] = (byte)(Math.Clamp(c.Y, 0f, 1f) * 255f);
        rgb[o + 2] = (byte)(Math.Clamp(c.Z, 0f, 1f) * 255f);
    }

    // Tree outline, one byte a pixel: 0 empty, 255 trunk, else leaf shading.
    private static (byte[] Mask, byte[] Cover) TreeMask(int height, int width, bool conifer, Random rnd)
    {
        var mask = new byte[height * width];
        var cover = new byte[height * width];
        var trunkRows = Math.Max(2, height / (conifer ? 8 : 4));
        var trunkHalf = Math.Max(1f, width * (conifer ? 0.06f : 0.08f));
        var cx = (width - 1) / 2f;
        // One random value per row. It varies the outline by up to 10% either way and is used
        // again as leaf speckle on broadleaf trees.
        var jag = new float[height];
        for (var r = 0; r < height; r++) jag[r] = (float)rnd.NextDouble();
        for (var r = 0; r < height; r++)
        {
            var fromTop = (float)r / height;
            float half;
            if (conifer)
            {
                // Tiers of branches: each widens downwards and steps back in.
                var tiers = 5f;
                var tier = fromTop * tiers % 1f;
                half = (fromTop * 0.75f + 0.25f * tier) * width / 2f * 1.05f;
                if (r >= height - trunkRows) half = 0;
            }
            else
            {
                var crown = 1f - trunkRows / (float)height;
                // Position within the crown alone, which ends where the trunk begins. A broadleaf
                // tree 40 rows high has 10 trunk rows, so row 15 gives 0.375 / 0.75 = 0.5, the
                // widest point of the ellipse.
                var fy = fromTop / crown;
                half = fy <= 1f ? MathF.Sqrt(MathF.Max(0f, 1f - (2f * fy - 1f) * (2f * fy - 1f))) * width / 2f : 0;
            }
            half *= 0.9f + 0.2f * jag[r];
            for (var i = 0; i < width; i++)
            {
                var d = MathF.Abs(i - cx);
                // Softens the outline: with a half width of 5.2, the pixel 5 from the middle is
                // covered by 0.7 and the one 6 away not at all.
                var leaf = Math.Clamp(half - d + 0.5f, 0f, 1f);
                if (leaf > 0)
                {
                    var shade = 1f - d / (half + 1f) * 0.5f - (conifer ? (fromTop * 5f % 1f) * 0.3f : 0.2f * jag[(r + i) % height]);
                    // Held between 1 and 254 because 0 and 255 have meanings of their own in the
                    // mask.
                    mask[r * width + i] = (byte)Math.Clamp(shade * 254f, 1f, 254f);
                    cover[r * width + i] = (byte)(leaf * 255f);
                }
                else if (r >= height - trunkRows && d <= trunkHalf)
                {
                    mask[r * width + i] = 255;
                    cover[r * width + i] = 255;
                }
            }
        }
        return (mask, cover);
    }

    /// <summary>
    /// Gives the same value from 0 to 1 for the same cell and seed. The products are meant to
    /// overflow, hence unchecked, and only 24 bits are kept because a float holds that many
    /// exactly.
    /// </summary>
    private static float Hash(int x, int y, int s)
    {
        unchecked
        {
            var n = (uint)(x * 374761393 + y * 668265263 + s * 1442695041);
            n = (n ^ (n >> 13)) * 1274126177u;
            n ^= n >> 16;
            return (n & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>
    /// Flat at both ends, so neighbouring noise cells join without a visible crease; 0, 0.5 and 1
    /// stay where they are.
    /// </summary>
    private static float Smooth(float t) => t * t * (3f - 2f * t);

    /// <summary>
    /// Blends the hashes of the four corners around the point, giving 0 to 1. A periodX of 0 means
    /// no repeat along x.
    /// </summary>
    private static float Noise2(float x, float y, int s, int periodX = 0)
    {
        var xi = (int)MathF.Floor(x);
        var yi = (int)MathF.Floor(y);
        var fx = Smooth(x - xi);
        var fy = Smooth(y - yi);
        var x1 = xi + 1;
        // Done after fx is taken, since that needs the unwrapped cell. With a period of 11, the
        // right neighbour of cell 10 becomes cell 0, which closes the seam; adding the period
        // before the second remainder brings negative cells into range too.
        if (periodX > 0)
        {
            xi = ((xi % periodX) + periodX) % periodX;
            x1 = ((x1 % periodX) + periodX) % periodX;
        }
        var a = Hash(xi, yi, s);
        var b = Hash(x1, yi, s);
        var c = Hash(xi, yi + 1, s);
        var d = Hash(x1, yi + 1, s);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>
    /// Sums layers of noise, each twice as fine and half as strong, with its own seed. Dividing by
    /// the weights used (0.875 for three octaves) keeps the result within 0 to 1; at least one
    /// octave is needed, or that would be 0 / 0.
    /// </summary>
    private static float Fbm2(float x, float y, int s, int octaves)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (var o = 0; o < octaves; o++)
        {
            sum += amp * Noise2(x, y, s + o * 31);
            norm += amp;
            x *= 2f;
            y *= 2f;
            amp *= 0.5f;
        }
        return sum / norm;
    }

    // Noise that repeats every period along x (whole lattice cells), so the sky scrolls without a seam.
    private static float FbmTiled(float x, float y, float period, int s, int octaves)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        var p = Math.Max(1, (int)MathF.Round(period));
        // Stretches x so the strip spans a whole number of cells: 10.67 becomes 11, and the
        // strip's end falls exactly on cell 11, the same as cell 0.
        x *= p / period;
        for (var o = 0; o < octaves; o++)
        {
            sum += amp * Noise2(x, y, s + o * 31, p);
            norm += amp;
            x *= 2f;
            y *= 2f;
            // Has to double along with x, or the finer octaves would repeat inside the strip.
            p *= 2;
            amp *= 0.5f;
        }
        return sum / norm;
    }

    /// <summary>
    /// A line through the 2D noise at a fixed y, moved from 0..1 to -1..1 so that the skylines rise
    /// and fall around their middle height.
    /// </summary>
    private static float Fbm1(float x, int s, int octaves) => Fbm2(x, 0.5f, s, octaves) * 2f - 1f;
}
