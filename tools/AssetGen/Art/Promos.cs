/*
 * Renders a square tile for each entry in Apps and writes a JSON list that describes the same
 * entries. Build calls Tile for the pictures and then serialises the list; the two match because
 * both take the picture's name from PromoApp.Name. Tile works from back to front: scene, darkened
 * foot, title, rim, and last the clip to rounded corners.
 */
using System.Text.Json;
using AssetGen.Art.Scenes;
using AssetGen.Graphics;

namespace AssetGen.Art;

/// <summary>Promotion tiles for the publisher's other games, and the list the app reads them from.</summary>
public static class Promos
{
    public const string OwnPublisher = "talvanegames";
    private const int Size = 512;

    /// <summary>
    /// Name serves as the PNG's file name, as the button name after "More_" and, in lower case, as
    /// the app id, so renaming an entry changes all three.
    /// </summary>
    public static readonly PromoApp[] Apps =
    [
        new("ArcticHunt", "", "snipers", "Arctic", "Hunt", Rgba.Hex(0x6FE3FF), "Track. Aim. Survive the frozen north.", ArcticScene.Paint),
        new("DesertOps", "", "snipers", "Desert", "Ops", Rgba.Hex(0xFFB13B), "One shot at sundown.", DesertScene.Paint),
        new("NightScope", "", "snipers", "Night", "Scope", Rgba.Hex(0x8CFF7A), "The city sleeps. You don't.", NightScene.Paint),
        new("TankStorm", "", "moreGames", "Tank", "Storm", Rgba.Hex(0xFF7A2A), "Roll out into the storm.", TankScene.Paint),
        new("SkyPilot", "", "moreGames", "Sky", "Pilot", Rgba.Hex(0xFFD23F), "Own the skies.", SkyScene.Paint),
        new("ZombieCity", "grimlabs", "moreGames", "Zombie", "City", Rgba.Hex(0xA6FF3A), "They rise at midnight.", ZombieScene.Paint),
    ];

    public static void Build(string outDir, Type type)
    {
        foreach (var app in Apps)
        {
            var c = Tile(app, type);
            Png.Write(Path.Combine(outDir, "Promo", app.Name + ".png"), Size, Size, c.ToRgba8(dither: 0.6f));
        }
        var list = Apps.Select(a => new Dictionary<string, string>
        {
            ["button"] = "More_" + a.Name,
            ["publisher"] = a.Publisher,
            ["app"] = a.AppId,
            ["group"] = a.Group,
            ["title"] = a.Title,
            ["picture"] = "Promo/" + a.Name,
        });
        // WriteAllText does not create folders, so Promo has to exist by this point.
        File.WriteAllText(Path.Combine(outDir, "Promo", "promotions.json"),
            JsonSerializer.Serialize(list, new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }

    private static Canvas Tile(PromoApp app, Type type)
    {
        var c = new Canvas(Size, Size);
        // The focus is where the scene's x = 0 falls, here the middle of the tile.
        app.Scene(new Stage(c, Size / 2f));

        // Darken the foot of the tile so the title reads on any art.
        c.Draw((Mask?)null, Paints.Vertical(300, Size, (0, Rgba.Hex(0x03080E, 0)), (1, Rgba.Hex(0x03080E, 0.8f))));

        var first = app.FirstWord.ToUpperInvariant(); var second = app.SecondWord.ToUpperInvariant();
        const float gap = 14, maxWidth = 440;
        var size = 118f;
        var width = type.Display.Measure(first, size) + gap + type.Display.Measure(second, size);
        // A title that is too wide shrinks in proportion: at 550 px the size becomes 118 * 440 /
        // 550 = 94.4. Both words share the size, so they keep one cap height.
        if (width > maxWidth) { size *= maxWidth / width; width = maxWidth; }
        var x0 = Size / 2f - width / 2;
        var baseline = 470f;
        // Each word gets its own mask because the two are painted differently.
        var a = type.Display.Draw(new Mask(Size, Size), first, size, x0, baseline);
        var b = type.Display.Draw(new Mask(Size, Size), second, size, x0 + type.Display.Measure(first, size) + gap, baseline);
        // Cloned first because a is still needed alone for the first word's paint. The joined mask
        // gives both words one rim, drawn before either fill so that it stays behind them.
        var both = a.Clone().Union(b);
        c.Draw(Type.Rim(both, 5), Paints.Solid(Rgba.Black), 0.45f);
        Type.Shadowed(c, a, Paints.Vertical(baseline - type.Display.CapHeight(size), baseline, (0, Rgba.White), (1, Rgba.Hex(0xDDE6EE))), 6, 4);
        Type.Shadowed(c, b, Paints.Solid(app.Accent), 6, 4, 0.4f);

        // App-icon frame: rounded corners, a faint light rim inside the edge.
        var frame = Shapes.RoundBox(Size / 2f, Size / 2f, Size / 2f, Size / 2f, 92);
        // Drawn before the clip, so whatever part of the rim falls outside the frame is cut away
        // with the corners.
        c.Draw(Shapes.Outline(Shapes.Grow(frame, 3), 3), Paints.Solid(Rgba.White), 1.2f, opacity: 0.22f);
        c.Clip(Mask.FromSdf(Size, Size, frame, 1.2f));
        return c;
    }
}
