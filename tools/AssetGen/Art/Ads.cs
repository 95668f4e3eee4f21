/*
 * Paints one 1280 by 720 advertisement per featured game and writes the JSON list that goes with
 * the pictures. Build looks the games up in Promos.Apps, has Ad paint each one and then derives
 * the list from the same array, so pictures and entries match in name. Ad works from back to
 * front, scene, shading, text, then Button, because later layers cover earlier ones.
 */
using System.Text.Json;
using AssetGen.Graphics;

namespace AssetGen.Art;

/// <summary>Full-screen house ads for three of the promoted games, and the list with their store ids.</summary>
public static class Ads
{
    private const int W = 1280, H = 720;
    /// <summary>
    /// Each name must match exactly one entry of Promos.Apps, or Single throws before any picture
    /// is written. The order here is the order of the list.
    /// </summary>
    private static readonly string[] Featured = ["ArcticHunt", "TankStorm", "NightScope"];

    public static void Build(string outDir, Type type)
    {
        var apps = Featured.Select(n => Promos.Apps.Single(a => a.Name == n)).ToArray();
        foreach (var app in apps)
        {
            var c = Ad(app, type);
            Png.Write(Path.Combine(outDir, "Ads", app.Name + ".png"), W, H, c.ToRgba8(dither: 0.6f), opaque: true);
        }
        var list = apps.Select(a =>
        {
            // Only an empty publisher falls back to the own one, and the store id is built from
            // the result: publisher x and app id y give com.x.y.
            var publisher = a.Publisher == "" ? Promos.OwnPublisher : a.Publisher;
            return new Dictionary<string, string>
            {
                ["app"] = a.AppId,
                ["publisher"] = publisher,
                ["title"] = a.Title,
                ["picture"] = "Ads/" + a.Name,
                ["storeId"] = $"com.{publisher}.{a.AppId}",
            };
        });
        File.WriteAllText(Path.Combine(outDir, "Ads", "ads.json"),
            JsonSerializer.Serialize(list, new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }

    private static Canvas Ad(PromoApp app, Type type)
    {
        var c = new Canvas(W, H);
        app.Scene(new Stage(c, W * app.AdFocus));

        // Shade the left side for the copy, and the foot for the button.
        c.Draw((Mask?)null, Paints.Linear(0, 0, W * 0.62f, 0, (0, Rgba.Hex(0x05080C, 0.88f)), (0.55f, Rgba.Hex(0x05080C, 0.6f)), (1, Rgba.Hex(0x05080C, 0))));
        c.Draw((Mask?)null, Paints.Vertical(H * 0.6f, H, (0, Rgba.Hex(0x05080C, 0)), (1, Rgba.Hex(0x05080C, 0.6f))));

        const float left = 92;
        var publisher = (app.Publisher == "" ? "TALVANE GAMES" : app.Publisher.ToUpperInvariant()) + " PRESENTS";
        var pub = type.Bold.Draw(new Mask(W, H), publisher, 24, left + 2, 112, tracking: 4);
        c.Draw(Shapes.Rect(left, 128, left + 64, 133, 2), Paints.Solid(app.Accent));
        c.Draw(pub, Paints.Solid(Rgba.White), 0.75f);

        var first = app.FirstWord.ToUpperInvariant(); var second = app.SecondWord.ToUpperInvariant();
        // Both words take the smaller of their two fitted sizes, so the title has one letter
        // height and the tighter word still fits.
        var size = MathF.Min(type.Display.Fit(first, 560, 190), type.Display.Fit(second, 560, 190));
        var cap = type.Display.CapHeight(size);
        // Everything down to the rating line hangs on the cap height. With 100 the baselines are
        // 250 and 372, the tagline 436 and the rating 488. The button's top is fixed at 570, which
        // the rating baseline, 288 plus twice the cap height, reaches at 141.
        var b1 = 150 + cap; var b2 = b1 + cap + 22;
        var t1 = type.Display.Draw(new Mask(W, H), first, size, left - 4, b1, tracking: 2);
        var t2 = type.Display.Draw(new Mask(W, H), second, size, left - 4, b2, tracking: 2);
        Type.Shadowed(c, t1, Paints.Vertical(b1 - cap, b1, (0, Rgba.White), (1, Rgba.Hex(0xD9E3EC))), 10, 6);
        Type.Shadowed(c, t2, Paints.Solid(app.Accent), 10, 6, 0.5f);

        var tag = type.Body.Draw(new Mask(W, H), app.Tagline, 34, left, b2 + 64);
        Type.Shadowed(c, tag, Paints.Solid(Rgba.White), 4, 2, 0.5f);

        // Rating line: five stars and the numbers players look for.
        var ry = b2 + 116;
        for (var i = 0; i < 5; i++)
        {
            var sx = left + 14 + i * 34;
            c.Draw(Shapes.Grow(Shapes.Star(sx, ry - 10, 12, 5.2f, 5), 1.5f), Paints.Solid(i < 4 ? Palette.Amber : Palette.Amber.Scale(0.85f)), 1.2f);
        }
        var stats = type.Bold.Draw(new Mask(W, H), "4.8   \u2022   10M+ PLAYERS", 24, left + 186, ry);
        c.Draw(stats, Paints.Solid(Rgba.White), 0.85f);

        Button(c, type, left, H - 150, 400, 92);
        return c;
    }

    private static void Button(Canvas c, Type type, float x, float y, float w, float h)
    {
        var r = h / 2;
        var pill = Shapes.Rect(x, y, x + w, y + h, r);
        var glow = Mask.FromSdf(W, H, pill).Blur(26);
        c.Draw(glow, Paints.Solid(Palette.Orange), 0.55f, Blend.Screen);
        c.Draw(Mask.FromSdf(W, H, Shapes.Move(pill, 0, 6)).Blur(8), Paints.Solid(Rgba.Black), 0.5f);
        c.Draw(pill, Paints.Vertical(y, y + h, (0, Rgba.Hex(0xFFC95A)), (0.55f, Palette.Amber), (1, Palette.Orange)), 1.2f);
        // Glassy highlight across the top half.
        c.Draw(Shapes.Intersect(Shapes.Rect(x + 8, y + 5, x + w - 8, y + h * 0.48f, r * 0.8f), pill),
            Paints.Vertical(y, y + h * 0.5f, (0, Rgba.White.WithAlpha(0.45f)), (1, Rgba.White.WithAlpha(0.05f))), 1.2f);
        c.Draw(Shapes.Outline(pill, 2), Paints.Solid(Rgba.Hex(0xFFE3A0)), 1.2f, opacity: 0.6f);

        var ink = Rgba.Hex(0x2A1404);
        const string label = "PLAY FREE";
        var size = 62f;
        // Measured with the same size and tracking as the drawing below, or icon and label would
        // sit off centre. A width of 254 makes 300 in all, so the icon starts at 292 - 150 = 142
        // and the label at 188.
        var tw = type.Display.Measure(label, size, 2);
        var icon = 30f;
        var total = icon + 16 + tw;
        var sx = x + w / 2 - total / 2;
        var baseline = y + h / 2 + type.Display.CapHeight(size) / 2;
        var tri = Shapes.Grow(Shapes.Polygon((sx + 4, y + h / 2 - 15), (sx + 4, y + h / 2 + 15), (sx + icon, y + h / 2)), 2);
        c.Draw(tri, Paints.Solid(ink), 1.2f);
        var text = type.Display.Draw(new Mask(W, H), label, size, sx + icon + 16, baseline, tracking: 2);
        // Drawn before the ink and 2 px lower, so the white copy shows only as a light edge under
        // the letters.
        c.Draw(text.Shifted(0, 2), Paints.Solid(Rgba.White), 0.35f);
        c.Draw(text, Paints.Solid(ink));
    }
}
