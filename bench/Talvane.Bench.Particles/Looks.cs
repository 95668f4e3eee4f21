/*
 * Configures particle systems as smoke, sparks, rain or snow, and paints the soft texture the
 * smoke uses. Each effect method writes only the properties its look depends on and leaves the
 * rest as they stand, so it expects a newly created system; a second look applied on top would
 * keep settings of the first. Rain and Snow also need the scene's camera, because they emit from
 * its top edge. PuffTexture stands apart: its result is made beforehand and handed to SmokePuff.
 */
using System.Numerics;
using Tern;

namespace Talvane.Bench.Particles;

/// <summary>The effects the screenshots show and the benchmark draws.</summary>
public static class Looks
{
    /// <summary>A grey puff that swells, drifts with the air and thins out.</summary>
    public static void SmokePuff(ParticleSystem ps, Texture puff)
    {
        ps.Texture = puff;
        ps.Shape = EmitterShape.Sphere;
        ps.ShapeRadius = 0.06f;
        // With no steady rate and no looping, the burst at time 0 is the only source of particles:
        // 30 to 40 of them. The duration of 4 s outlasts their longest life of 3 s.
        ps.RateOverTime = 0;
        ps.Looping = false;
        ps.Duration = 4;
        ps.Bursts = [new ParticleBurst(0, 30, 40)];
        ps.StartSpeed = new FloatRange(0.2f, 1.1f);
        ps.StartLifetime = new FloatRange(1.6f, 3f);
        ps.StartSize = new FloatRange(0.28f, 0.5f);
        ps.StartRotation = new FloatRange(0, 360);
        ps.AngularSpeed = new FloatRange(-25, 25);
        ps.StartColor = new ColorRange(new Color(0.5f, 0.5f, 0.52f, 0.7f), new Color(0.74f, 0.73f, 0.7f, 0.5f));
        ps.ColorOverLife = [new ColorKey(0, Color.White.WithAlpha(0)), new ColorKey(0.08f, Color.White), new ColorKey(0.5f, Color.White.WithAlpha(0.55f)), new ColorKey(1, Color.White.WithAlpha(0))];
        ps.SizeOverLife = [new SizeKey(0, 0.55f), new SizeKey(0.2f, 1f), new SizeKey(1, 2.3f)];
        ps.GravityScale = -0.015f;
        ps.Drag = 1.8f;
        ps.Wind = new Vector3(0.12f, 0, 0);
        ps.Turbulence = 0.08f;
        ps.TurbulenceFrequency = 0.6f;
        ps.Blend = ParticleBlend.Alpha;
    }

    /// <summary>Hot sparks from a hit: fast, short, falling, streaked, cooling from white through orange to nothing.</summary>
    public static void SparkBurst(ParticleSystem ps)
    {
        ps.Shape = EmitterShape.Cone;
        ps.ConeAngle = 70;
        ps.ShapeRadius = 0.01f;
        ps.RateOverTime = 0;
        ps.Looping = false;
        ps.Duration = 2;
        ps.Bursts = [new ParticleBurst(0, 70, 100)];
        ps.StartSpeed = new FloatRange(2f, 7.5f);
        ps.StartLifetime = new FloatRange(0.25f, 0.8f);
        ps.StartSize = new FloatRange(0.012f, 0.026f);
        ps.StartColor = new ColorRange(new Color(1f, 0.95f, 0.75f), new Color(1f, 0.75f, 0.4f));
        ps.ColorOverLife = [new ColorKey(0, Color.White), new ColorKey(0.35f, new Color(1f, 0.7f, 0.3f)), new ColorKey(1, new Color(0.8f, 0.2f, 0.05f, 0))];
        ps.SizeOverLife = [new SizeKey(0, 1), new SizeKey(1, 0.5f)];
        ps.GravityScale = 1;
        ps.Drag = 0.9f;
        ps.RenderMode = ParticleRenderMode.Streak;
        ps.StreakLength = 0.035f;
        ps.Blend = ParticleBlend.Additive;
    }

    /// <summary>Rain falling into the view from above its top edge, slanted by the wind.</summary>
    public static void Rain(ParticleSystem ps, Camera camera)
    {
        ps.Shape = EmitterShape.ScreenEdge;
        ps.EdgeCamera = camera;
        ps.Edge = ScreenEdge.Top;
        ps.EdgeDepth = new FloatRange(0.8f, 12f);
        ps.EdgeBand = 0.3f;
        // Keep this above rate times lifetime: 1500 drops a second living 1.6 s make about 2400
        // alive at once.
        ps.MaxParticles = 3000;
        ps.RateOverTime = 1500;
        ps.StartLifetime = 1.6f;
        ps.StartSpeed = new FloatRange(6f, 8f);
        ps.StartSize = new FloatRange(0.006f, 0.012f);
        ps.StartColor = new ColorRange(new Color(0.75f, 0.8f, 0.88f, 0.35f), new Color(0.85f, 0.9f, 0.95f, 0.6f));
        ps.GravityScale = 0.6f;
        ps.Wind = new Vector3(1.2f, 0, 0);
        ps.RenderMode = ParticleRenderMode.Streak;
        ps.StreakLength = 0.03f;
        ps.SortByDistance = false;
    }

    /// <summary>Snow drifting in from above: slow, tumbling in the gusts.</summary>
    public static void Snow(ParticleSystem ps, Camera camera)
    {
        ps.Shape = EmitterShape.ScreenEdge;
        ps.EdgeCamera = camera;
        ps.Edge = ScreenEdge.Top;
        ps.EdgeDepth = new FloatRange(0.8f, 10f);
        ps.EdgeBand = 0.3f;
        ps.MaxParticles = 3000;
        ps.RateOverTime = 300;
        // Slow flakes need a longer life than rain to cross the view. At 300 a second for 8 s
        // about 2400 are alive, again under the cap of 3000.
        ps.StartLifetime = 8f;
        ps.StartSpeed = new FloatRange(0.6f, 1f);
        ps.StartSize = new FloatRange(0.015f, 0.04f);
        ps.StartColor = new ColorRange(new Color(1, 1, 1, 0.7f), new Color(0.92f, 0.95f, 1f, 0.95f));
        ps.Wind = new Vector3(0.3f, 0, 0);
        ps.Turbulence = 0.35f;
        ps.TurbulenceFrequency = 0.4f;
    }

    /// <summary>A smoke texture made here: soft noise inside a round falloff, so a puff is not a row of dots.</summary>
    public static Texture PuffTexture(int size = 128, int seed = 3)
    {
        var img = new Image(size, size, 4);
        var rnd = new Random(seed);
        // Layers of 8 by 8 random values, 64 to a layer. The seed is fixed by default, so the
        // texture comes out the same on each run.
        var grid = new float[8 * 8 * 4];
        for (var i = 0; i < grid.Length; i++) grid[i] = (float)rnd.NextDouble();
        // Value noise from 0 to 1: blends the four grid values around the point. The cell count
        // must not exceed 8, the row length of the grid, or lookups would run into the next row.
        float Noise(float x, float y, int cells, int layer)
        {
            x *= cells; y *= cells;
            int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
            float fx = x - x0, fy = y - y0;
            // Eases the fractions so the slope is zero at cell borders and no creases show: 0.25
            // becomes about 0.16, while 0.5 stays 0.5.
            fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
            // Wraps the indices by the cell count, so with 3 cells the neighbour at 3 reads column
            // 0. Adding the count and taking the remainder again keeps negative indices in range.
            float G(int gx, int gy) => grid[layer * 64 + ((gy % cells + cells) % cells) * 8 + (gx % cells + cells) % cells];
            var a = G(x0, y0) + (G(x0 + 1, y0) - G(x0, y0)) * fx;
            var b = G(x0, y0 + 1) + (G(x0 + 1, y0 + 1) - G(x0, y0 + 1)) * fx;
            return a + (b - a) * fy;
        }
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
                // The weights add up to 1, so n stays between 0 and 1 and the finer layers only
                // add detail.
                var n = 0.5f * Noise(u, v, 3, 0) + 0.3f * Noise(u, v, 6, 1) + 0.2f * Noise(u, v, 8, 2);
                var dx = u * 2 - 1; var dy = v * 2 - 1;
                // Without the limit of 1 the falloff would rise again in the corners: a squared
                // radius of 2 would give (1 - 2) squared, fully dense.
                var r2 = MathF.Min(1, dx * dx + dy * dy);
                var fall = (1 - r2) * (1 - r2);
                // Subtracting 0.08 brings the alpha to zero before the border, beyond about 0.88
                // of the radius even where n is 1, so the quad's edge never shows. The clamp keeps
                // the byte conversion below in range.
                var a = Math.Clamp(fall * (0.15f + 1.5f * n) - 0.08f, 0, 1);
                var shade = 0.8f + 0.2f * n;
                var i = (y * size + x) * 4;
                img.Data[i] = img.Data[i + 1] = img.Data[i + 2] = (byte)(255 * shade);
                img.Data[i + 3] = (byte)(255 * a);
            }
        return new Texture(img, "puff");
    }
}
