/*
 * Loads a TrueType file through StbTrueTypeSharp, measures strings and adds their glyphs to a Mask
 * as coverage. Measure and Draw walk the text by the same steps (advance, then kerning and
 * tracking), and Draw places centred and right-aligned text by Measure's width, so a change to one
 * walk must be made in the other. Text is read one UTF-16 unit at a time, so a character stored as
 * a surrogate pair is looked up as two code points.
 */
using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace AssetGen.Graphics;

/// <summary>A TrueType face rasterised into masks; sizes are in pixels per em.</summary>
public sealed unsafe class Font
{
    private readonly stbtt_fontinfo _info;
    private readonly byte[] _data;

    public Font(string path)
    {
        _data = File.ReadAllBytes(path);
        _info = CreateFont(_data, 0) ?? throw new InvalidDataException($"{path}: not a font");
    }

    private float Scale(float size) => stbtt_ScaleForMappingEmToPixels(_info, size);

    /// <summary>Height of a capital H above the baseline, in pixels.</summary>
    public float CapHeight(float size)
    {
        int x0, y0, x1, y1;
        stbtt_GetCodepointBox(_info, 'H', &x0, &y0, &x1, &y1);
        // Font units run upwards from the baseline, so the top of the box is the height itself.
        return y1 * Scale(size);
    }

    public float Measure(string text, float size, float tracking = 0f)
    {
        var s = Scale(size);
        float w = 0;
        for (var i = 0; i < text.Length; i++)
        {
            int adv, lsb;
            stbtt_GetCodepointHMetrics(_info, text[i], &adv, &lsb);
            w += adv * s;
            // Kerning and tracking go between letters only: three letters with a tracking of 2
            // gain 4 pixels, not 6.
            if (i + 1 < text.Length) w += stbtt_GetCodepointKernAdvance(_info, text[i], text[i + 1]) * s + tracking;
        }
        return w;
    }

    /// <summary>Size at which the text fits the width, capped at <paramref name="maxSize"/>.</summary>
    public float Fit(string text, float width, float maxSize, float trackingEm = 0f)
    {
        var w = Measure(text, maxSize, trackingEm * maxSize);
        // Tracking is given in ems, so the whole width grows in proportion to the size and one
        // division is enough: 200 pixels at size 50 fit into 100 at size 25.
        return w <= width ? maxSize : maxSize * width / w;
    }

    /// <summary>Draws text into the mask with its baseline at y; x is the left, middle or right end.</summary>
    public Mask Draw(Mask target, string text, float size, float x, float baseline, TextAlign align = TextAlign.Left, float tracking = 0f)
    {
        var s = Scale(size);
        var width = Measure(text, size, tracking);
        var pen = align switch { TextAlign.Center => x - width / 2, TextAlign.Right => x - width, _ => x };
        for (var i = 0; i < text.Length; i++)
        {
            int c = text[i];
            // The whole part picks the pixel and the fraction goes to the rasteriser, so letters
            // keep their exact spacing: a pen at 12.75 becomes 12 and 0.75.
            var px = MathF.Floor(pen); var fx = pen - px;
            var py = MathF.Floor(baseline); var fy = baseline - py;
            int x0, y0, x1, y1;
            stbtt_GetCodepointBitmapBoxSubpixel(_info, c, s, s, fx, fy, &x0, &y0, &x1, &y1);
            int w = x1 - x0, h = y1 - y0;
            if (w > 0 && h > 0)
            {
                var bmp = new byte[w * h];
                fixed (byte* b = bmp) stbtt_MakeCodepointBitmapSubpixel(_info, b, w, h, w, s, s, fx, fy, c);
                for (var gy = 0; gy < h; gy++)
                {
                    var ty = (int)py + y0 + gy;
                    // Text may hang over the mask's edges; what falls outside is skipped.
                    if (ty < 0 || ty >= target.Height) continue;
                    for (var gx = 0; gx < w; gx++)
                    {
                        var tx = (int)px + x0 + gx;
                        if (tx < 0 || tx >= target.Width) continue;
                        ref var a = ref target.A[ty * target.Width + tx];
                        // Neighbouring glyphs that share an edge pixel add up there, capped at
                        // full coverage.
                        a = MathF.Min(1f, a + bmp[gy * w + gx] / 255f);
                    }
                }
            }
            int adv, lsb;
            stbtt_GetCodepointHMetrics(_info, c, &adv, &lsb);
            pen += adv * s;
            if (i + 1 < text.Length) pen += stbtt_GetCodepointKernAdvance(_info, c, text[i + 1]) * s + tracking;
        }
        return target;
    }
}
