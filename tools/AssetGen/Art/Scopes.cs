using AssetGen.Graphics;
using static AssetGen.Graphics.Shapes;

namespace AssetGen.Art;

/// <summary>
/// The six full-screen scope pictures, 2048 px square: the dark tube all round, a lens that is
/// clear apart from a faint tint and a vignette at its rim, and one reticle each. The app lays
/// them cover-fit over the view, so the lens (a bit under half the picture across) stays whole
/// on any window from 1:1 to 21:9.
/// </summary>
public static class Scopes
{
    private const int Size = 2048;
    private const float C = Size / 2f;
    /// <summary>Lens radius.</summary>
    private const float L = 470f;
    private static readonly Box Lens = Box.Around(C, C, L + 2, L + 2);
    private static readonly Rgba Ink = Rgba.Hex(0x050606);

    public static void Build(string outDir)
    {
        var scopes = new (Rgba Tint, float TintAlpha, Action<Canvas> Reticle)[]
        {
            (Rgba.Hex(0x9FC4D8), 0.05f, MilDots),
            (Rgba.Hex(0xC8D6A0), 0.05f, Duplex),
            (Rgba.Hex(0xA8C0E0), 0.06f, Ladder),
            (Rgba.Hex(0xE0C8A0), 0.05f, RedDot),
            (Rgba.Hex(0x3CFF6A), 0.30f, NightVision),
            (Rgba.Hex(0xD8C090), 0.06f, Grid),
        };
        Parallel.For(0, scopes.Length, i =>
        {
            var (tint, tintAlpha, reticle) = scopes[i];
            var canvas = new Canvas(Size, Size);
            canvas.Draw(Circle(C, C, L), Paints.Solid(tint), bounds: Lens, opacity: tintAlpha);
            // Darker towards the rim, as a real eyepiece's exit pupil falls off.
            canvas.Draw(Circle(C, C, L), Paints.Radial(C, C, L, (0f, Rgba.Black.WithAlpha(0)), (0.72f, Rgba.Black.WithAlpha(0)),
                (0.93f, Rgba.Black.WithAlpha(0.28f)), (1f, Rgba.Black.WithAlpha(0.62f))), bounds: Lens);
            reticle(canvas);
            Tube(canvas);
            Png.Write(Path.Combine(outDir, "Pictures", $"Scope{i}.png"), Size, Size, canvas.ToRgba8(dither: 0.6f));
        });
    }

    /// <summary>The tube round the lens: near black, with a worn metal rim and a soft inner shadow.</summary>
    private static void Tube(Canvas c)
    {
        c.Draw(Subtract(Rect(0, 0, Size, Size), Circle(C, C, L)), Paints.Radial(C, C, Size * 0.72f,
            (0f, Rgba.Hex(0x1C1F22)), (L / (Size * 0.72f), Rgba.Hex(0x15181A)), (0.5f, Rgba.Hex(0x0A0B0C)), (1f, Rgba.Hex(0x020202))), aa: 1.5f);
        c.Draw(Ring(C, C, L + 9, 12), Paints.Linear(C - L, C - L, C + L, C + L,
            (0f, Rgba.Hex(0x3A3F44)), (0.5f, Rgba.Hex(0x1E2124)), (1f, Rgba.Hex(0x2C3034))), aa: 1.5f);
        c.Draw(Ring(C, C, L + 2, 3), Paints.Solid(Rgba.Hex(0x000000)), aa: 1.2f);
        c.Draw(Ring(C, C, L + 26, 3), Paints.Solid(Rgba.Hex(0x2A2E31)), aa: 1.2f, opacity: 0.6f);
    }

    private static void Lines(Canvas c, Rgba color, params Sdf[] shapes) =>
        c.Draw(Intersect(Union(shapes), Circle(C, C, L)), Paints.Solid(color), aa: 1.1f, bounds: Lens);

    /// <summary>A cross from the rim in to <paramref name="inner"/>, thick posts of half-width <paramref name="r"/>.</summary>
    private static Sdf[] Posts(float inner, float r) =>
    [
        Segment(C - L - 10, C, C - inner, C, r), Segment(C + inner, C, C + L + 10, C, r),
        Segment(C, C + inner, C, C + L + 10, r), Segment(C, C - L - 10, C, C - inner, r),
    ];

    private static Sdf Cross(float reach, float r, float gap = 0) => Union(
        Segment(C - reach, C, C - gap, C, r), Segment(C + gap, C, C + reach, C, r),
        Segment(C, C - reach, C, C - gap, r), Segment(C, C + gap, C, C + reach, r));

    private static void MilDots(Canvas c)
    {
        const float mil = L * 0.1f;
        var shapes = new List<Sdf>(Posts(L * 0.55f, 7f)) { Cross(L * 0.56f, 1.5f) };
        for (var i = 1; i <= 5; i++)
            foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                shapes.Add(Ellipse(C + dx * i * mil, C + dy * i * mil, dy != 0 ? 7.5f : 6f, dx != 0 ? 7.5f : 6f));
        Lines(c, Ink, [.. shapes]);
    }

    private static void Duplex(Canvas c)
    {
        Lines(c, Ink, [.. Posts(L * 0.36f, 10f), Cross(L * 0.37f, 1.6f)]);
    }

    /// <summary>A holdover ladder below the centre: bars that shorten with the range, and wind dots beside them.</summary>
    private static void Ladder(Canvas c)
    {
        var shapes = new List<Sdf>(Posts(L * 0.62f, 8f)) { Cross(L * 0.63f, 1.4f) };
        for (var i = 1; i <= 8; i++)
        {
            var y = C + i * L * 0.065f;
            var half = L * (0.16f - i * 0.012f);
            shapes.Add(Segment(C - half, y, C + half, y, i % 2 == 0 ? 2.2f : 1.4f));
            if (i % 2 == 0)
                foreach (var side in new[] { -1f, 1f })
                    shapes.Add(Circle(C + side * (half + 16), y, 4.5f));
        }
        for (var i = 1; i <= 6; i++)
            foreach (var side in new[] { -1f, 1f })
                shapes.Add(Segment(C + side * i * L * 0.09f, C - (i % 2 == 0 ? 16 : 9), C + side * i * L * 0.09f, C, 1.4f));
        Lines(c, Ink, [.. shapes]);
    }

    /// <summary>A fine open cross, a circle, and a lit red dot with its glow.</summary>
    private static void RedDot(Canvas c)
    {
        Lines(c, Ink, [.. Posts(L * 0.42f, 6f), Cross(L * 0.43f, 1.3f, gap: L * 0.09f), Ring(C, C, L * 0.24f, 2.2f)]);
        c.Draw(Circle(C, C, 60), Paints.Radial(C, C, 60, (0f, Rgba.Hex(0xFF2A1A).WithAlpha(0.55f)), (0.3f, Rgba.Hex(0xFF2A1A).WithAlpha(0.22f)),
            (1f, Rgba.Hex(0xFF2A1A).WithAlpha(0))), bounds: Box.Around(C, C, 62, 62), blend: Blend.Add);
        c.Draw(Circle(C, C, 8.5f), Paints.Radial(C, C, 8.5f, (0f, Rgba.Hex(0xFFD8C8)), (0.5f, Rgba.Hex(0xFF3A22)), (1f, Rgba.Hex(0xE01808))),
            aa: 1.2f, bounds: Box.Around(C, C, 12, 12));
    }

    /// <summary>A green image-intensifier tube: scan lines, grain and a bright phosphor reticle.</summary>
    private static void NightVision(Canvas c)
    {
        var rng = new Rng(45);
        var grain = new float[Size * Size];
        for (var i = 0; i < grain.Length; i++) grain[i] = rng.Unit();
        c.Draw(Circle(C, C, L), (x, y) =>
        {
            var line = ((int)y / 3) % 2 == 0 ? 0.16f : 0.04f;
            var g = grain[(int)y * Size + (int)x] * 0.14f;
            return Rgba.Hex(0x06200C).WithAlpha(line + g);
        }, bounds: Lens);
        var glow = Rgba.Hex(0x9CFFB0);
        Lines(c, glow, Cross(L * 0.5f, 1.8f, gap: 22), Ring(C, C, L * 0.3f, 1.6f), Circle(C, C, 3.5f));
        for (var i = 1; i <= 4; i++)
            Lines(c, glow, Segment(C - 12, C + i * L * 0.1f, C + 12, C + i * L * 0.1f, 1.6f),
                Segment(C + i * L * 0.1f, C - 12, C + i * L * 0.1f, C + 12, 1.6f), Segment(C - i * L * 0.1f, C - 12, C - i * L * 0.1f, C + 12, 1.6f));
    }

    /// <summary>A tactical grid: ticks on a square lattice, a chevron at the aim point, heavy posts.</summary>
    private static void Grid(Canvas c)
    {
        const float step = L * 0.08f;
        var shapes = new List<Sdf>(Posts(L * 0.6f, 8f))
        {
            Polyline(2.2f, (C - 18, C + 22), (C, C), (C + 18, C + 22)),
            Segment(C - L * 0.6f, C, C - 30, C, 1.3f), Segment(C + 30, C, C + L * 0.6f, C, 1.3f),
            Segment(C, C + 30, C, C + L * 0.6f, 1.3f),
        };
        for (var gy = -5; gy <= 5; gy++)
            for (var gx = -5; gx <= 5; gx++)
            {
                if ((gx == 0 && gy == 0) || gx * gx + gy * gy > 26) continue;
                float x = C + gx * step, y = C + gy * step;
                shapes.Add(gx == 0 ? Segment(x - 9, y, x + 9, y, 1.8f)
                    : gy == 0 ? Segment(x, y - 9, x, y + 9, 1.8f)
                    : Union(Segment(x - 5, y, x + 5, y, 1.3f), Segment(x, y - 5, x, y + 5, 1.3f)));
            }
        Lines(c, Ink, [.. shapes]);
    }
}
