/*
 * Paints a winter scene on a Stage from back to front: sky, stars, aurora, two ridges, pines,
 * snowfield, scope and falling snow. Positions are in scene units with x = 0 at the focus and y
 * running down from 0 to 512, while Left and Right bound the visible width. One seeded Rng
 * supplies stars, pines and snow in turn, so an extra draw early on shifts everything scattered
 * after it.
 */
using AssetGen.Graphics;

namespace AssetGen.Art.Scenes;

/// <summary>Frozen peaks under an aurora, seen through a scope.</summary>
public static class ArcticScene
{
    public static void Paint(Stage st)
    {
        st.Paint(st.Vertical((0, Rgba.Hex(0x04132A)), (170, Rgba.Hex(0x0B3A5E)), (300, Rgba.Hex(0x3C9CC0))));
        var rng = new Rng(11);
        for (var i = 0; i < 90; i++)
            st.Dot(rng.Range(st.Left, st.Right), rng.Range(0, 220), rng.Range(0.6f, 1.6f), Rgba.White, rng.Range(0.3f, 0.9f));

        // Aurora: a wavy band with rays rising from it.
        st.Paint((px, py) =>
        {
            // This callback receives pixels, so they are converted to scene units before any of
            // the constants below apply.
            var x = (px - st.Focus) / st.S; var y = py / st.S;
            var mid = 150 + 34 * MathF.Sin(x * 0.011f + 0.6f) + 18 * Noise.Fbm(x * 0.01f, 0.5f, 2, 3);
            var dy = y - mid;
            // The glow fades slowly upward and fast downward: it drops to e⁻¹, about 0.37, 70
            // units above the band but only 12 units below it.
            var a = dy < 0 ? MathF.Exp(-dy * dy / (70 * 70)) : MathF.Exp(-dy * dy / (12 * 12));
            var rays = 0.55f + 0.45f * Noise.Value(x * 0.09f, 0.3f, 5);
            var body = 0.5f + 0.5f * Noise.Fbm(x * 0.006f, 1.7f, 3, 9);
            a *= rays * body;
            // Green at the band, turning fully violet 90 units above it.
            var c = Rgba.Lerp(Rgba.Hex(0x44FFB4), Rgba.Hex(0x6A7CFF), Math.Clamp(-dy / 90f, 0f, 1f));
            return c.WithAlpha(Math.Clamp(a, 0f, 1f) * 0.9f);
        }, 1f, Blend.Screen);

        // Where the folded noise is zero the line reaches its highest point, baseY - amp, which
        // gives sharp peaks. For the far ridge that is 300 - 130 = 170, where its gradient starts.
        float Ridge(float x, float baseY, float amp, float f, int seed) =>
            baseY - amp * (1 - MathF.Abs(Noise.Fbm(x * f, 0.37f * seed, 3, seed, 0.4f)));

        st.Fill(st.Terrain(x => Ridge(x, 300, 130, 0.0045f, 21)), st.Vertical((170, Rgba.Hex(0xA7D8EE)), (320, Rgba.Hex(0x5C93B6))));
        st.Fill(st.Terrain(x => Ridge(x, 352, 120, 0.0065f, 22)), st.Vertical((230, Rgba.Hex(0xF4FBFF)), (372, Rgba.Hex(0x8DB6D3))));

        // Pines along the middle ridge.
        for (var i = 0; i < 26; i++)
        {
            // Each pine has its own slot and moves at most 0.6 of the slot's width, so the spacing
            // looks uneven but no two trees share a spot.
            var x = st.Left + (st.Right - st.Left) * (i + rng.Unit() * 0.6f) / 26;
            var h = rng.Range(26, 48);
            var baseY = 380 + rng.Range(-6, 10);
            Pine(st, x, baseY, h, Rgba.Hex(0x0D3B52));
        }
        st.Fill(st.Terrain(x => 398 + 10 * MathF.Sin(x * 0.02f) + 6 * Noise.Fbm(x * 0.02f, 3, 3, 8)),
            st.Vertical((390, Rgba.White), (512, Rgba.Hex(0xBFDDEE))));

        // Scope: the world outside the lens a little darker, a dark ring and a fine cross with gaps.
        var ink = Rgba.Hex(0x05121C);
        // The constant -1 counts as inside everywhere, so subtracting the lens leaves the whole
        // picture except the circle.
        st.Fill(Shapes.Subtract((_, _) => -1f, st.Circle(0, 236, 130)), Rgba.Hex(0x5A7A99), 0.45f, Blend.Multiply);
        st.Fill(st.Ring(0, 236, 128, 9), ink, 0.85f);
        st.Fill(st.Ring(0, 236, 142, 4), ink, 0.35f);
        // The arms stop 18 units from the centre at y = 236, hence 218 and 254, to leave room for
        // the red dot.
        st.Fill(Shapes.Union(st.Seg(-122, 236, -18, 236, 1.6f), st.Seg(18, 236, 122, 236, 1.6f),
            st.Seg(0, 114, 0, 218, 1.6f), st.Seg(0, 254, 0, 358, 1.6f)), ink, 0.9f);
        for (var k = 1; k <= 3; k++)
            st.Fill(st.Seg(-6, 254 + k * 22, 6, 254 + k * 22, 1.4f), ink, 0.8f);
        st.Glow(st.Circle(0, 236, 5), Rgba.Hex(0xFF3B30), 6, 0.9f);
        st.Fill(st.Circle(0, 236, 3.2f), Rgba.Hex(0xFF453A));

        for (var i = 0; i < 70; i++)
            st.Dot(rng.Range(st.Left, st.Right), rng.Range(0, 512), rng.Range(1f, 2.8f), Rgba.White, rng.Range(0.4f, 0.9f));
    }

    private static void Pine(Stage st, float x, float baseY, float h, Rgba color)
    {
        var w = h * 0.42f;
        var tree = Shapes.Union(
            st.Poly((x, baseY - h), (x + w * 0.55f, baseY - h * 0.45f), (x - w * 0.55f, baseY - h * 0.45f)),
            st.Poly((x, baseY - h * 0.75f), (x + w * 0.8f, baseY - h * 0.15f), (x - w * 0.8f, baseY - h * 0.15f)),
            st.Poly((x, baseY - h * 0.5f), (x + w, baseY + 2), (x - w, baseY + 2)));
        // The box has to enclose the whole tree. The lowest tier is the widest, at w to each side,
        // and 2 units are added around it for the soft edge.
        st.Small(tree, color, x - w - 2, baseY - h - 2, x + w + 2, baseY + 4);
    }
}
