/*
 * Paints a sunset from back to front: sky, striped sun, birds, three layers of dunes and a prone
 * figure on the nearest crest. Dune supplies the height of the ground both to the terrain fills
 * and to the spot where Sniper is placed. Positions are scene units with x = 0 at the focus and y
 * downward.
 */
using AssetGen.Graphics;

namespace AssetGen.Art.Scenes;

/// <summary>Sunset over the dunes, a sniper prone on the crest.</summary>
public static class DesertScene
{
    public static void Paint(Stage st)
    {
        st.Paint(st.Vertical((0, Rgba.Hex(0x2A1045)), (150, Rgba.Hex(0x8E2544)), (250, Rgba.Hex(0xF0653A)), (300, Rgba.Hex(0xFFC168))));

        // A huge low sun with the classic cut stripes in its lower half.
        st.Glow(st.Circle(0, 210, 120), Rgba.Hex(0xFF9B45), 60, 0.6f);
        var sun = st.Circle(0, 210, 112);
        var stripes = new List<Sdf>();
        for (var k = 0; k < 6; k++)
        {
            // Stripes start below the sun's centre at 210 and thicken on the way down: the first
            // covers 222 to 224.5, the last 297 to 306.
            var y = 222 + k * 15;
            stripes.Add(st.Rect(-200, y, 200, y + 2.5f + k * 1.3f));
        }
        // The gradient's ends are the sun's top and bottom, 210 - 112 and 210 + 112.
        st.Fill(Shapes.Subtract(sun, stripes.ToArray()), st.Vertical((98, Rgba.Hex(0xFFF1A6)), (322, Rgba.Hex(0xFF7A3A))));

        var rng = new Rng(23);
        for (var i = 0; i < 5; i++)
        {
            // (x, y) is the bird's body. The wing tips sit 0.35 w higher, 3.5 units for w = 10,
            // which makes a shallow V.
            var x = rng.Range(-200, 200); var y = rng.Range(50, 110); var w = rng.Range(8, 14);
            st.Fill(Shapes.Union(st.Seg(x - w, y - w * 0.35f, x, y, 1.5f), st.Seg(x, y, x + w, y - w * 0.35f, 1.5f)), Rgba.Hex(0x2A1030), 0.8f);
        }

        // The weights 0.6 and 0.4 add up to 1, so the line stays within amp of baseY; the first
        // dune keeps between 276 and 304.
        float Dune(float x, float baseY, float amp, float f, float phase) =>
            baseY - amp * (0.6f * MathF.Sin(x * f + phase) + 0.4f * MathF.Sin(x * f * 2.3f + phase * 1.7f));

        st.Fill(st.Terrain(x => Dune(x, 290, 14, 0.012f, 0.4f)), st.Vertical((270, Rgba.Hex(0xE8834A)), (340, Rgba.Hex(0xC25E34))));
        st.Fill(st.Terrain(x => Dune(x, 320, 20, 0.009f, 2.1f)), st.Vertical((290, Rgba.Hex(0xC9653A)), (400, Rgba.Hex(0x8E3F26))));
        // Crest highlights: a thin bright band just under each ridge of the near dunes.
        var near = st.Terrain(x => Dune(x, 362, 18, 0.007f, 4f) + 8 * MathF.Sin(x * 0.03f));
        st.Fill(near, st.Vertical((330, Rgba.Hex(0x7A3222)), (512, Rgba.Hex(0x2A0E0C))));
        st.Fill(Shapes.Intersect(near, Shapes.Grow(st.Terrain(x => Dune(x, 362, 18, 0.007f, 4f) + 8 * MathF.Sin(x * 0.03f) + 3), 0)),
            Rgba.Hex(0xFFB06A), 0.5f);

        // Repeats the near dune's formula at x = -70 to find the ground there, then goes 4 units
        // lower so the body settles into the sand. A change to that dune must be made here too, or
        // the figure floats or sinks.
        Sniper(st, -70, Dune(-70, 362, 18, 0.007f, 4f) + 8 * MathF.Sin(-70 * 0.03f) + 4, Rgba.Hex(0x22090C));
    }

    // Lying prone, rifle on a bipod, facing right; y is the ground line under the body.
    private static void Sniper(Stage st, float x, float y, Rgba ink)
    {
        // The smooth union melts torso, limbs and head into one soft outline. Its radius goes
        // through st.L because Shapes, unlike the stage's own helpers, does not know the stage's
        // scale.
        var body = Shapes.SmoothUnion(st.L(5),
            st.Poly((x - 34, y - 3), (x - 30, y - 22), (x + 36, y - 30), (x + 60, y - 28), (x + 60, y - 10), (x, y - 2)),
            st.Seg(x - 30, y - 9, x - 96, y - 5, 7), st.Seg(x - 28, y - 15, x - 84, y - 19, 6.5f), st.Seg(x - 84, y - 19, x - 112, y - 8, 6),
            st.Seg(x + 50, y - 24, x + 72, y - 4, 5.5f), st.Seg(x + 72, y - 4, x + 96, y - 28, 4.5f),
            st.Circle(x + 76, y - 40, 11.5f));
        var helmet = st.Ellipse(x + 74, y - 46, 15, 9);
        // Barrel, stock, scope and bipod are joined with a plain union, so the weapon keeps its
        // hard edges against the soft body.
        var rifle = Shapes.Union(
            st.Seg(x + 84, y - 35, x + 204, y - 39, 2.6f),
            st.Poly((x + 48, y - 40), (x + 88, y - 38), (x + 96, y - 30), (x + 54, y - 28)),
            st.Rect(x + 80, y - 52, x + 120, y - 44, 3.5f), st.Rect(x + 94, y - 46, x + 100, y - 36),
            st.Seg(x + 162, y - 38, x + 172, y - 2, 1.8f), st.Seg(x + 162, y - 38, x + 152, y - 2, 1.8f),
            st.Rect(x + 196, y - 43, x + 212, y - 35, 1.5f));
        // One fill for the joined shape keeps the silhouette even, with no edges showing where the
        // parts overlap.
        st.Fill(Shapes.Union(body, helmet, rifle), ink);
        // Sun glint on the scope lens.
        st.Glow(st.Circle(x + 121, y - 48, 2.5f), Rgba.Hex(0xFFE9A0), 4, 1f, Blend.Add);
        // A small hard dot over the glow, 1 unit past the scope's front end at x + 120. Both come
        // after the silhouette, which would otherwise cover part of them.
        st.Fill(st.Circle(x + 121, y - 48, 1.6f), Rgba.Hex(0xFFF4C8));
    }
}
