/*
 * Draws the settings pictures as signed distance shapes, which are negative inside, and writes
 * them as PNG files. Build is the one public entry: it lists named shapes, paints each one twice
 * in different colours, then adds the check mark, two tiles and a landscape, with Write saving
 * every canvas. The motif methods return shapes laid out on a square of Size units around C, so
 * they can be merged, cut, or passed through Speaker, which shrinks one to make room for a
 * loudspeaker. Nothing is random, and positions that look scattered come from integer arithmetic.
 */
using AssetGen.Graphics;
using static AssetGen.Graphics.Shapes;

namespace AssetGen.Art;

/// <summary>
/// The settings toggles' pictures: an icon per weather and ambient sound in an off (steel) and an
/// on (amber) colour, the tile behind each in both states, and the check mark that grows in.
/// </summary>
public static class EffectIcons
{
    private const int Size = 256;
    private const float C = Size / 2f;
    private const float R = 12f;
    private const float Soft = 1.6f;

    public static void Build(string outDir)
    {
        var dir = Path.Combine(outDir, "Icons", "Effects");
        Directory.CreateDirectory(dir);
        var icons = new (string Name, Sdf Shape)[]
        {
            ("Rain", Union(Cloud(0, -26), Drops(0, 66))),
            ("Snow", Flake()),
            ("Sun", SunShape()),
            ("Sand", Union(Dunes(), Grains())),
            ("SoundRain", Speaker(Union(Cloud(0, -26), Drops(0, 66)))),
            ("SoundNight", Speaker(Union(Moon(), Star(196, 78, 18, 8, 5)))),
            ("SoundSea", Speaker(Waves(3, 74))),
            ("SoundRiver", Speaker(River())),
            ("SoundHorror", Speaker(Ghost())),
            ("SoundNature", Speaker(Leaf())),
            ("SoundWind", Speaker(Gusts())),
            ("SoundBattle", Speaker(Blast())),
        };
        // Both states use the same shape, so swapping _Off for _On changes the colour without
        // moving an edge.
        foreach (var (name, shape) in icons)
        {
            Write(dir, name + "_Off", new Canvas(Size, Size).Draw(shape, Paints.Solid(Palette.Steel), Soft), Size, Size, Palette.Steel);
            Write(dir, name + "_On", new Canvas(Size, Size).Draw(shape, Paints.Solid(Palette.Amber), Soft), Size, Size, Palette.Amber);
        }
        Write(dir, "Selected", Check(), 128, 128, Rgba.White);
        Write(dir, "Tile_Off", Tile(false), TileW, TileH, null);
        Write(dir, "Tile_On", Tile(true), TileW, TileH, null);
        Write(Path.Combine(outDir, "Pictures"), "Landscape", Landscape(), LandW, LandH, null);
    }

    private static void Write(string dir, string name, Canvas c, int w, int h, Rgba? clear) =>
        Png.Write(Path.Combine(dir, name + ".png"), w, h, c.ToRgba8(clearRgb: clear));

    private const int TileW = 512, TileH = 112;

    // Drawn for the tile's usual shape; the sprite's own corner radius rounds it at any size.
    private static Canvas Tile(bool on)
    {
        var c = new Canvas(TileW, TileH);
        var top = on ? Rgba.Hex(0x4A3A22) : Rgba.Hex(0x2E3944);
        var bottom = on ? Rgba.Hex(0x2E2416) : Rgba.Hex(0x232C35);
        c.Draw(Rect(0, 0, TileW, TileH, 26), Paints.Vertical(0, TileH, (0, top), (1, bottom)), 1.5f);
        if (on)
        {
            // The inset of 3 leaves room for the outer half of the 5 px outline, 2.5 px, which
            // would otherwise be cut off at the picture's edge.
            c.Draw(Outline(Rect(3, 3, TileW - 3, TileH - 3, 26), 5), Paints.Solid(Palette.Amber), 1.5f);
            c.Draw(Rect(0, 0, TileW, TileH, 26), Paints.Radial(60, TileH / 2f, 200, (0, Palette.Amber.WithAlpha(0.22f)), (1, Palette.Amber.WithAlpha(0))));
        }
        else c.Draw(Outline(Rect(2, 2, TileW - 2, TileH - 2, 26), 2.5f), Paints.Solid(Rgba.White.WithAlpha(0.08f)), 1.5f);
        return c;
    }

    private const int LandW = 1600, LandH = 900;

    // A daylight view over fields to far hills, standing in for the camera's picture where there is none.
    private static Canvas Landscape()
    {
        var c = new Canvas(LandW, LandH);
        c.Fill(Paints.Vertical(0, 560, (0, Rgba.Hex(0x5E8FC4)), (0.7f, Rgba.Hex(0xA9C7E0)), (1, Rgba.Hex(0xDCE6EA))));
        // Soft clouds.
        for (var i = 0; i < 9; i++)
        {
            // The remainders scatter the clouds the same way on every run: i = 4 gives x = 120 +
            // 680 + 40 = 840 and y = 120 + 212 % 170 = 162.
            float x = 120 + i * 170 + (i % 3) * 40, y = 120 + (i * 53) % 170;
            c.Draw(SmoothUnion(30, Ellipse(x, y, 120, 28), Ellipse(x + 60, y - 18, 70, 30), Ellipse(x - 50, y - 10, 60, 22)),
                Paints.Solid(Rgba.White.WithAlpha(0.55f)), 30f);
        }
        // Negative where y lies below the ridge line, so everything under it is filled and ridges
        // must be drawn from far to near. The sine weights add up to 1, which keeps the line
        // within amp of baseY: 615 to 665 for the nearest.
        Sdf Ridge(float baseY, float amp, float freq, float phase) => (x, y) => (baseY - amp * (0.6f * MathF.Sin(x * freq + phase) + 0.4f * MathF.Sin(x * freq * 2.7f + phase * 1.3f))) - y;
        c.Draw(Ridge(520, 60, 0.004f, 1.2f), Paints.Solid(Rgba.Hex(0x8FA7B8)), 2f);
        c.Draw(Ridge(575, 40, 0.006f, 2.5f), Paints.Solid(Rgba.Hex(0x6F8A6A)), 2f);
        c.Draw(Ridge(640, 25, 0.009f, 0.4f), Paints.Vertical(560, LandH, (0, Rgba.Hex(0x5F7F45)), (1, Rgba.Hex(0x3F5A2C))), 2f);
        // Rows of a field running towards the hills, and a few trees on the near ridge.
        for (var i = -12; i <= 12; i++)
            c.Draw(Segment(LandW / 2f + i * 22, 660, LandW / 2f + i * 150, LandH + 20, 3 + MathF.Abs(i) * 0.3f), Paints.Solid(Rgba.Hex(0x35502A).WithAlpha(0.5f)), 2f);
        for (var i = 0; i < 14; i++)
        {
            // Repeats the nearest ridge's formula with its numbers worked out (0.009 * 2.7 =
            // 0.0243, 0.4 * 1.3 = 0.52), so a change to that ridge must be made here too.
            float x = 60 + i * 113 + (i * 37) % 50, y = 640 - 25 * (0.6f * MathF.Sin(x * 0.009f + 0.4f) + 0.4f * MathF.Sin(x * 0.0243f + 0.52f)) - 10;
            var h = 30 + (i * 17) % 25;
            c.Draw(Union(Ellipse(x, y - h, h * 0.45f, h * 0.7f), Rect(x - 3, y - h * 0.4f, x + 3, y + 4)), Paints.Solid(Rgba.Hex(0x2D4424)), 2f);
        }
        return c;
    }

    private static Canvas Check()
    {
        var c = new Canvas(128, 128);
        c.Draw(Circle(64, 64, 60), Paints.Solid(Palette.Amber), 1.5f);
        c.Draw(Polyline(9, (36, 66), (56, 86), (94, 44)), Paints.Solid(Palette.Charcoal), 1.5f);
        return c;
    }

    /// <summary>
    /// Both outer circles and the box end at C + 42, which gives the cloud a level base. Scaling is
    /// about the moved centre, so k changes the size without shifting the cloud.
    /// </summary>
    private static Sdf Cloud(float dx, float dy, float k = 1f) => Scale(Move(SmoothUnion(6,
        Circle(C - 40, C + 8, 34), Circle(C + 2, C - 18, 48), Circle(C + 46, C + 10, 32), RoundBox(C + 2, C + 22, 80, 20, 20)), dx, dy), C + dx, C + dy, k);

    /// <summary>
    /// With dy = 66 the strokes start at y = 172, or 160 with their round ends, which clears the
    /// base at 144 of a cloud moved up by 26.
    /// </summary>
    private static Sdf Drops(float dx, float dy, float k = 1f)
    {
        var parts = new List<Sdf>();
        foreach (var x in new[] { -44f, 0f, 44f })
            parts.Add(Segment(C + dx + x * k + 10 * k, C + dy - 22 * k, C + dx + x * k - 6 * k, C + dy + 18 * k, R * k));
        return Union(parts.ToArray());
    }

    private static Sdf Flake()
    {
        var parts = new List<Sdf>();
        for (var i = 0; i < 6; i++)
        {
            var arm = Union(Segment(C, C, C, C - 100, R), Polyline(R * 0.8f, (C - 28, C - 92), (C, C - 62), (C + 28, C - 92)));
            parts.Add(Rotate(arm, C, C, i * MathF.PI / 3));
        }
        return Union(parts.ToArray());
    }

    private static Sdf SunShape()
    {
        var parts = new List<Sdf> { Circle(C, C, 50) };
        // Rays start at 72 but their round ends reach in to 60, leaving a gap of 10 around the
        // disc.
        for (var i = 0; i < 8; i++) parts.Add(Rotate(Segment(C, C - 72, C, C - 106, R), C, C, i * MathF.PI / 4));
        return Union(parts.ToArray());
    }

    /// <summary>
    /// Two large circles centred below the picture, cut off at 214 for a flat foot; the higher
    /// crest is at 150, just under the lowest grain.
    /// </summary>
    private static Sdf Dunes() => Union(
        Intersect(Circle(90, 300, 150), Rect(0, 0, Size, 214)),
        Intersect(Circle(200, 320, 140), Rect(0, 0, Size, 214)));

    private static Sdf Grains() => Union(
        Segment(40, 70, 130, 70, 7), Segment(80, 100, 200, 100, 7), Segment(120, 130, 220, 130, 7),
        Circle(160, 62, 7), Circle(214, 74, 6), Circle(56, 118, 6));

    // Sound icons: the motif on the right, a small speaker on the left.
    private static Sdf Speaker(Sdf motif)
    {
        var box = RoundBox(34, C, 14, 22, 4);
        var cone = Grow(Polygon((44, C - 20), (76, C - 46), (76, C + 46), (44, C + 20)), 3);
        // A point d from the motif's centre lands at C + 40 + 0.7d. Waves, the widest at 108 plus
        // its stroke of 12, thus starts at x = 84, clear of the cone's edge at 79.
        return Union(Scale(Move(motif, 40, 0), C + 40, C, 0.7f), box, cone);
    }

    private static Sdf Moon() => Subtract(Circle(C - 10, C + 6, 74), Circle(C + 30, C - 20, 64));

    /// <summary>
    /// Thirteen points at 60 degree steps make two full periods from x = 20 to 236. The first row
    /// sits one gap above C, so the rows are centred only when there are three.
    /// </summary>
    private static Sdf Waves(int rows, float gap)
    {
        var parts = new List<Sdf>();
        for (var r = 0; r < rows; r++)
        {
            var y = C - gap + r * gap;
            var pts = Enumerable.Range(0, 13).Select(i => (X: 20f + i * 18f, Y: y + 16 * MathF.Sin(i * MathF.PI / 3))).ToArray();
            parts.Add(Polyline(R, pts));
        }
        return Union(parts.ToArray());
    }

    private static Sdf River()
    {
        var left = Enumerable.Range(0, 9).Select(i => (X: 70 + 40 * MathF.Sin(i * 0.7f), Y: 20f + i * 27f)).ToArray();
        var right = left.Select(p => (X: p.X + 110, p.Y)).ToArray();
        return Union(Polyline(R, left), Polyline(R, right), Segment(130, 90, 160, 90, 7), Segment(120, 160, 150, 160, 7));
    }

    private static Sdf Ghost()
    {
        var body = Union(Circle(C, 110, 70), Rect(C - 70, 110, C + 70, 200));
        // These circles are cut out of the body, biting three scallops into its lower edge.
        var hem = Union(Circle(C - 46, 206, 24), Circle(C + 46, 206, 24), Circle(C, 206, 24));
        return Subtract(Subtract(body, hem), Ellipse(C - 26, 104, 13, 20), Ellipse(C + 26, 104, 13, 20), Ellipse(C, 152, 16, 10));
    }

    private static Sdf Leaf()
    {
        // The circles' centres lie on one diagonal, so their overlap is a blade pointing along the
        // other, tip to tip with the vein.
        var blade = Intersect(Circle(C - 60, C - 60, 170), Circle(C + 60, C + 60, 170));
        var vein = Segment(C - 90, C + 90, C + 70, C - 70, 7);
        return Union(Subtract(blade, Grow(vein, 2)), Segment(C - 110, C + 110, C - 70, C + 70, R));
    }

    /// <summary>
    /// Each curl is half a ring whose rim touches the end of its line: the upper ring's lowest
    /// point is 66 + 24 = 90, the lower one's highest 214 - 24 = 190. The `is var` pattern always
    /// matches and only names the ring.
    /// </summary>
    private static Sdf Gusts() => Union(
        Union(Segment(30, 90, 170, 90, R), Ring(170, 66, 24, R * 2) is var a ? Intersect(a, (x, y) => 66 - y) : a),
        Segment(30, 140, 210, 140, R),
        Union(Segment(50, 190, 150, 190, R), Intersect(Ring(150, 214, 24, R * 2), (x, y) => y - 214)));

    private static Sdf Blast()
    {
        // The inner star has the same point count and turn as this one, so the hollow follows the
        // outline.
        var burst = Grow(Star(C, C, 110, 52, 9, 0.2f), 6);
        return Subtract(burst, Grow(Star(C, C, 54, 26, 9, 0.2f), 3));
    }
}
