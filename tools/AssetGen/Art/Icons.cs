/*
 * Builds the UI glyphs as distance functions and writes each one as a white PNG. Build holds a
 * table that pairs a file name with an Sdf, a function of x and y that is negative inside the
 * glyph. The private methods compose those functions from primitives with operations such as
 * Union, Subtract and Grow, and share nothing but the constants. No pixels exist until the loop in
 * Build draws a shape on a fresh canvas, so adding an icon takes one shape and one row in the
 * table.
 */
using AssetGen.Graphics;
using static AssetGen.Graphics.Shapes;

namespace AssetGen.Art;

/// <summary>White UI glyphs on transparency, 256 px square, one stroke weight throughout.</summary>
public static class Icons
{
    private const int Size = 256;
    /// <summary>
    /// Centre on both axes. y grows downward, so C - n lies above the centre and C + n below it.
    /// </summary>
    private const float C = Size / 2f;
    // Stroke half-width: bold enough to read at 48 px on a busy camera picture.
    private const float R = 14f;
    private const float SoftEdge = 1.6f;

    public static void Build(string outDir)
    {
        // The name becomes the PNG's file name, so renaming an entry changes which file is
        // written.
        var icons = new (string Name, Sdf Shape)[]
        {
            ("Prev", Chevron(left: true)),
            ("Next", Chevron(left: false)),
            ("Use", Crosshair()),
            ("MoreGames", Tiles()),
            ("Snipers", Rifle()),
            ("Settings", Gear()),
            ("Close", Cross()),
            ("Star", StarShape()),
            ("Store", Bag()),
            ("Back", ArrowLeft()),
            ("Camera", CameraShape()),
            ("Video", VideoShape()),
            ("Gallery", GalleryShape()),
            ("Fire", Cartridge()),
            ("Reload", ReloadArrows()),
            ("Zoom", Magnifier()),
            ("Scope", ScopeSight()),
            ("Pause", Union(RoundBox(98, C, 22, 78, 8), RoundBox(158, C, 22, 78, 8))),
            ("Play", Grow(Polygon((86, 58), (204, C), (86, 198)), 10)),
            ("Stop", RoundBox(C, C, 72, 72, 14)),
        };
        foreach (var (name, shape) in icons)
        {
            // White is passed for the clear pixels too, so a sampler that blends neighbouring
            // texels does not pull a dark fringe into the glyph's edge.
            var canvas = new Canvas(Size, Size).Draw(shape, Paints.Solid(Rgba.White), SoftEdge);
            Png.Write(Path.Combine(outDir, "Icons", name + ".png"), Size, Size, canvas.ToRgba8(clearRgb: Rgba.White));
        }
    }

    private static Sdf Chevron(bool left)
    {
        // The right chevron mirrors the left one about x = 128: 256 - 86 = 170 and 256 - 156 =
        // 100. Change both values of a pair together.
        float tip = left ? 86 : 170, back = left ? 156 : 100;
        return Polyline(R, (back, 56), (tip, C), (back, 200));
    }

    private static Sdf Cross() => Union(Segment(70, 70, 186, 186, R), Segment(186, 70, 70, 186, R));

    private static Sdf ArrowLeft() => Union(
        Segment(62, C, 198, C, R),
        Polyline(R, (122, 66), (62, C), (122, 190)));

    private static Sdf Crosshair()
    {
        // Arms run from 34 to 114 px out from the centre, so they cross the ring at 72 and stop
        // short of the dot of radius 11.
        const float gap = 34, outer = 114;
        return Union(
            Ring(C, C, 72, 14),
            Segment(C, C - outer, C, C - gap, 8), Segment(C, C + gap, C, C + outer, 8),
            Segment(C - outer, C, C - gap, C, 8), Segment(C + gap, C, C + outer, C, 8),
            Circle(C, C, 11));
    }

    private static Sdf Tiles()
    {
        // An offset of 50 less a half-width of 40 puts each tile's inner edge 10 px from the
        // centre line, which leaves a 20 px gap between neighbours.
        const float half = 40, off = 50, round = 18;
        return Union(
            RoundBox(C - off, C - off, half, half, round), RoundBox(C + off, C - off, half, half, round),
            RoundBox(C - off, C + off, half, half, round), RoundBox(C + off, C + off, half, half, round));
    }

    private static Sdf Gear()
    {
        var parts = new List<Sdf> { Circle(C, C, 76) };
        // The tooth starts 64 px from the centre, inside the disc of radius 76, so every rotated
        // copy stays joined to it.
        var tooth = Grow(Polygon((C - 17, C - 64), (C + 17, C - 64), (C + 12, C - 104), (C - 12, C - 104)), 5);
        for (var i = 0; i < 8; i++) parts.Add(Rotate(tooth, C, C, i * MathF.PI / 4));
        // The hole is cut after the smooth union, so the blending that softens the roots of the
        // teeth cannot reach its edge.
        return Subtract(SmoothUnion(8, parts.ToArray()), Circle(C, C, 32));
    }

    private static Sdf StarShape()
    {
        // Shrunk then grown: the same star with rounded points.
        const float round = 10;
        return Grow(Star(C, 136, 112 - round * 1.6f, 50 - round * 0.6f, 5), round);
    }

    private static Sdf Bag()
    {
        var body = Grow(Polygon((64, 104), (192, 104), (202, 206), (54, 206)), 10);
        // The half-plane y < 100 keeps the upper part of the ring. The body, grown by 10, begins
        // at y = 94, so the cut ends are hidden inside it.
        var handle = Intersect(Ring(C, 96, 38, 16), (x, y) => y - 100);
        // A slot across the top of the bag reads as its opening.
        var slot = RoundBox(C, 130, 60, 4, 4);
        return Union(Subtract(body, slot), handle);
    }

    private static Sdf CameraShape()
    {
        var body = Union(RoundBox(C, 144, 106, 70, 24), RoundBox(C, 84, 44, 26, 12));
        var lens = Circle(C, 146, 50);
        // The lens is cut out at radius 50 and a disc of radius 32 is put back, which leaves a
        // clear ring 18 px wide. The disc must be added after the cut or it would vanish with it.
        return Union(Subtract(body, lens, Circle(196, 106, 9)), Circle(C, 146, 32));
    }

    private static Sdf VideoShape() => Union(
        RoundBox(104, C, 82, 62, 22),
        Grow(Polygon((168, C), (222, 88), (222, 168)), 10));

    private static Sdf GalleryShape()
    {
        var frame = RoundBox(C, C, 104, 88, 24);
        var inner = RoundBox(C, C, 82, 66, 6);
        // The base at y = 200 lies below the window's lower edge at 194, so the clip, not the
        // polygon, decides where the hills end.
        var hills = Polygon((40, 200), (100, 122), (140, 168), (166, 138), (220, 200));
        // The hills reach under the frame so no seam shows where the two edges meet.
        return Union(Subtract(frame, inner), Intersect(hills, Grow(inner, 3)), Circle(170, 96, 16));
    }

    private static Sdf Rifle()
    {
        // Drawn level along x from 0 to 300 with the bore at y = 0, then placed and tilted.
        var stock = Polygon((0, -12), (66, -9), (96, -6), (96, 16), (74, 16), (42, 30), (2, 38));
        // Neighbouring parts overlap on purpose: the stock runs to x = 96 and the receiver starts
        // at 90, the receiver ends at 174 and the barrel starts at 168. Butted edges could show a
        // soft seam.
        var receiver = Rect(90, -10, 174, 14, 5);
        var grip = Polygon((100, 10), (124, 10), (114, 48), (90, 48));
        var mag = Polygon((130, 10), (156, 10), (160, 40), (136, 42));
        var barrel = Rect(168, -6, 288, 6, 3);
        var brake = Rect(274, -10, 300, 10, 4);
        // The two short posts span y -22 to -8 and tie the tube, whose underside is at -18, to the
        // receiver's top at -10. Without them the scope would float.
        var scope = Union(
            Rect(100, -36, 194, -18, 8),
            RoundBox(204, -27, 13, 18, 6),
            RoundBox(96, -27, 10, 13, 5),
            Rect(116, -22, 128, -8), Rect(160, -22, 172, -8));
        var bipod = Union(Segment(230, 4, 250, 50, 6), Segment(230, 4, 212, 50, 6));
        var rifle = Union(stock, receiver, grip, mag, barrel, brake, scope, bipod);
        // Moves the middle of the drawing, x = 150, to the canvas centre. At 0.9 the rifle is
        // still 270 px long, more than the canvas is wide, and fits only once tilted, when it
        // spans about 191 px each way.
        var placed = Scale(Move(rifle, C - 150, C - 2), C, C, 0.9f);
        return Rotate(placed, C, C, -MathF.PI / 4);
    }

    /// <summary>A rifle cartridge standing upright: pointed bullet, case, rim.</summary>
    private static Sdf Cartridge()
    {
        // The parts from bullet to body overlap by a few pixels to read as one piece. The rim
        // starts at 212, 2 px below the body, so a thin gap sets it apart.
        var bullet = Grow(Polygon((C, 34), (C + 22, 84), (C + 22, 102), (C - 22, 102), (C - 22, 84)), 4);
        var neck = Rect(C - 24, 100, C + 24, 124, 2);
        var shoulder = Polygon((C - 24, 122), (C + 24, 122), (C + 36, 142), (C - 36, 142));
        var body = Rect(C - 36, 140, C + 36, 210, 3);
        var rim = Rect(C - 40, 212, C + 40, 226, 3);
        return Union(bullet, neck, shoulder, body, rim);
    }

    /// <summary>Two arrows chasing each other round a circle.</summary>
    private static Sdf ReloadArrows()
    {
        const float r = 76;
        var gap = Rect(C + r - 34, C - 46, C + r + 34, C + 4);
        var arc = Subtract(Ring(C, C, r, R * 2), gap, Rotate(gap, C, C, MathF.PI));
        // The base sits at C + 4, the gap's lower edge, so the arc runs straight into the head,
        // while the tip stops short of the gap's top at C - 46. Gap and head get the same half
        // turn, which keeps the second arrow matched to the first.
        var head = Grow(Polygon((C + r - 30, C + 4), (C + r + 30, C + 4), (C + r, C - 34)), 3);
        return Union(arc, head, Rotate(head, C, C, MathF.PI));
    }

    /// <summary>
    /// The handle starts 46 px right of and below the ring's centre, about 65 px away, so it begins
    /// on the stroke at radius 62 and leaves the glass clear for the plus sign.
    /// </summary>
    private static Sdf Magnifier() => Union(
        Ring(C, 112, 62, R * 2),
        Segment(C + 46, 158, 206, 210, R * 1.4f),
        Segment(C - 28, 112, C + 28, 112, R * 0.8f),
        Segment(C, 84, C, 140, R * 0.8f));

    /// <summary>The view through a scope: a ring with posts and a centre dot.</summary>
    private static Sdf ScopeSight() => Union(
        Ring(C, C, 96, R * 1.6f),
        Segment(C, 32, C, 90, R), Segment(C, 166, C, 224, R),
        Segment(32, C, 90, C, R), Segment(166, C, 224, C, R),
        Circle(C, C, 12));
}
