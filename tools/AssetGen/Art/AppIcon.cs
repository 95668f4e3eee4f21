using System.Globalization;
using System.Text;
using AssetGen.Graphics;
using static AssetGen.Graphics.Shapes;

namespace AssetGen.Art;

/// <summary>
/// The app's icon for the desktop: an amber duplex crosshair in a scope's lens on a dark rounded
/// tile. Drawn at each size from one layout (in a 256-unit square), with strokes kept at least a
/// pixel or so wide so the small icon still reads; the SVG carries the same layout.
/// </summary>
public static class AppIcon
{
    private const float U = 256f;
    private const float C = U / 2f;
    private const float TileHalf = 118f, TileRound = 50f;
    private const float TubeR = 94f, TubeW = 16f;
    private const float LensR = 86f;
    // Duplex reticle: thick posts from the lens rim inward, thin wires to a gap round the dot.
    private const float PostIn = 46f, PostW = 11f, WireW = 3.5f, Gap = 13f, DotR = 6f;
    private static readonly (float X, float Y) GlintShift = (12f, 12f);
    private const float GlintAlpha = 0.3f;

    private static readonly Rgba TileTop = Rgba.Hex(0x2A3742);
    private static readonly Rgba TubeLight = Rgba.Hex(0x5B6B76);
    private static readonly Rgba TubeDark = Rgba.Hex(0x161C22);
    private static readonly Rgba LensCentre = Rgba.Hex(0x33495A);
    private static readonly Rgba LensRim = Rgba.Hex(0x0E1419);

    public static void Build(string outDir)
    {
        var dir = Path.Combine(outDir, "AppIcon");
        Directory.CreateDirectory(dir);
        foreach (var size in new[] { 256, 128, 48 })
            Png.Write(Path.Combine(dir, $"talvane-{size}.png"), size, size, Draw(size));
        File.WriteAllText(Path.Combine(dir, "talvane.svg"), Svg(), new UTF8Encoding(false));
    }

    private static byte[] Draw(int size)
    {
        var s = size / U;
        // A stroke never thinner than `least` pixels, whatever the size.
        float W(float units, float least) => MathF.Max(units * s, least);
        Sdf At(Sdf shape) => (x, y) => shape(x / s, y / s) * s;
        var c = C * s;
        var canvas = new Canvas(size, size);

        canvas.Draw(At(RoundBox(C, C, TileHalf, TileHalf, TileRound)),
            Paints.Vertical(0, size, (0f, TileTop), (1f, Palette.Charcoal)));
        canvas.Draw(Ring(c, c, TubeR * s, W(TubeW, 3f)),
            Paints.Vertical((C - TubeR) * s, (C + TubeR) * s, (0f, TubeLight), (1f, TubeDark)));
        canvas.Draw(Circle(c, c, LensR * s),
            Paints.Radial(c, c, LensR * s, (0f, LensCentre), (1f, LensRim)));

        var lens = LensR * s;
        var posts = new List<Sdf>();
        var wires = new List<Sdf>();
        foreach (var (dx, dy) in new[] { (0f, -1f), (0f, 1f), (-1f, 0f), (1f, 0f) })
        {
            // Posts run past the rim; the lens clips them below.
            posts.Add(Segment(c + dx * (lens + 4), c + dy * (lens + 4), c + dx * PostIn * s, c + dy * PostIn * s, W(PostW, 2.4f) / 2));
            wires.Add(Segment(c + dx * PostIn * s, c + dy * PostIn * s, c + dx * Gap * s, c + dy * Gap * s, W(WireW, 1.1f) / 2));
        }
        var reticle = Intersect(Union([.. posts, .. wires]), Circle(c, c, lens));
        canvas.Draw(reticle, Paints.Solid(Palette.Amber));
        canvas.Draw(Circle(c, c, MathF.Max(DotR * s, 1.6f)), Paints.Solid(Palette.Orange));

        var glint = Subtract(Circle(c, c, lens), Circle(c + GlintShift.X * s, c + GlintShift.Y * s, lens));
        canvas.Draw(glint, Paints.Solid(Rgba.White), opacity: GlintAlpha);
        return canvas.ToRgba8(dither: 0.5f, clearRgb: Palette.Charcoal);
    }

    private static string Svg()
    {
        static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
        static string Hex(Rgba c) => $"#{(int)MathF.Round(c.R * 255):x2}{(int)MathF.Round(c.G * 255):x2}{(int)MathF.Round(c.B * 255):x2}";
        var b = new StringBuilder();
        b.Append($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"256\" height=\"256\" viewBox=\"0 0 {F(U)} {F(U)}\">\n");
        b.Append("  <defs>\n");
        b.Append($"    <linearGradient id=\"tile\" x1=\"0\" y1=\"0\" x2=\"0\" y2=\"1\"><stop offset=\"0\" stop-color=\"{Hex(TileTop)}\"/><stop offset=\"1\" stop-color=\"{Hex(Palette.Charcoal)}\"/></linearGradient>\n");
        b.Append($"    <linearGradient id=\"tube\" x1=\"0\" y1=\"0\" x2=\"0\" y2=\"1\"><stop offset=\"0\" stop-color=\"{Hex(TubeLight)}\"/><stop offset=\"1\" stop-color=\"{Hex(TubeDark)}\"/></linearGradient>\n");
        b.Append($"    <radialGradient id=\"lens\"><stop offset=\"0\" stop-color=\"{Hex(LensCentre)}\"/><stop offset=\"1\" stop-color=\"{Hex(LensRim)}\"/></radialGradient>\n");
        b.Append($"    <clipPath id=\"lensclip\"><circle cx=\"{F(C)}\" cy=\"{F(C)}\" r=\"{F(LensR)}\"/></clipPath>\n");
        b.Append("  </defs>\n");
        var t = C - TileHalf;
        b.Append($"  <rect x=\"{F(t)}\" y=\"{F(t)}\" width=\"{F(2 * TileHalf)}\" height=\"{F(2 * TileHalf)}\" rx=\"{F(TileRound)}\" fill=\"url(#tile)\"/>\n");
        b.Append($"  <circle cx=\"{F(C)}\" cy=\"{F(C)}\" r=\"{F(TubeR)}\" fill=\"none\" stroke=\"url(#tube)\" stroke-width=\"{F(TubeW)}\"/>\n");
        b.Append($"  <circle cx=\"{F(C)}\" cy=\"{F(C)}\" r=\"{F(LensR)}\" fill=\"url(#lens)\"/>\n");
        b.Append($"  <g stroke=\"{Hex(Palette.Amber)}\" stroke-linecap=\"round\" clip-path=\"url(#lensclip)\">\n");
        foreach (var (dx, dy) in new[] { (0f, -1f), (0f, 1f), (-1f, 0f), (1f, 0f) })
        {
            b.Append($"    <line x1=\"{F(C + dx * (LensR + 4))}\" y1=\"{F(C + dy * (LensR + 4))}\" x2=\"{F(C + dx * PostIn)}\" y2=\"{F(C + dy * PostIn)}\" stroke-width=\"{F(PostW)}\"/>\n");
            b.Append($"    <line x1=\"{F(C + dx * PostIn)}\" y1=\"{F(C + dy * PostIn)}\" x2=\"{F(C + dx * Gap)}\" y2=\"{F(C + dy * Gap)}\" stroke-width=\"{F(WireW)}\"/>\n");
        }
        b.Append("  </g>\n");
        b.Append($"  <circle cx=\"{F(C)}\" cy=\"{F(C)}\" r=\"{F(DotR)}\" fill=\"{Hex(Palette.Orange)}\"/>\n");
        b.Append($"  <path d=\"{Crescent()}\" fill=\"#ffffff\" fill-opacity=\"{F(GlintAlpha)}\"/>\n");
        b.Append("</svg>\n");
        return b.ToString();

        // The lens less the same circle shifted down-right: a thin crescent at the upper left.
        string Crescent()
        {
            var (sx, sy) = GlintShift;
            var d = MathF.Sqrt(sx * sx + sy * sy);
            var h = MathF.Sqrt(LensR * LensR - d * d / 4);
            float mx = C + sx / 2, my = C + sy / 2, px = -sy / d, py = sx / d;
            float ax = mx + px * h, ay = my + py * h, bx = mx - px * h, by = my - py * h;
            var r = F(LensR);
            // The long way round the lens from one crossing to the other, back the short way round the shifted circle.
            return $"M{F(ax)} {F(ay)}A{r} {r} 0 1 1 {F(bx)} {F(by)}A{r} {r} 0 0 0 {F(ax)} {F(ay)}Z";
        }
    }
}
