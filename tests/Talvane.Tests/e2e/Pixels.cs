using Tern;

namespace Talvane.Tests.E2e;

/// <summary>Comparisons of screenshots by region, in fractions of the picture.</summary>
public static class Pixels
{
    public static Color At(Image img, float fx, float fy) => img.GetPixel((int)(fx * (img.Width - 1)), (int)(fy * (img.Height - 1)));

    /// <summary>The share of pixels in the region whose colour differs by more than a tenth in some channel.</summary>
    public static float Changed(Image a, Image b, float x0, float y0, float x1, float y1)
    {
        int changed = 0, all = 0;
        for (var y = (int)(y0 * a.Height); y < (int)(y1 * a.Height); y++)
            for (var x = (int)(x0 * a.Width); x < (int)(x1 * a.Width); x++)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                if (MathF.Abs(p.R - q.R) > 0.1f || MathF.Abs(p.G - q.G) > 0.1f || MathF.Abs(p.B - q.B) > 0.1f) changed++;
                all++;
            }
        return (float)changed / all;
    }

    /// <summary>The mean colour of the region.</summary>
    public static Color Mean(Image img, float x0, float y0, float x1, float y1)
    {
        float r = 0, g = 0, b = 0;
        var n = 0;
        for (var y = (int)(y0 * img.Height); y < (int)(y1 * img.Height); y++)
            for (var x = (int)(x0 * img.Width); x < (int)(x1 * img.Width); x++)
            {
                var p = img.GetPixel(x, y);
                r += p.R; g += p.G; b += p.B; n++;
            }
        return new Color(r / n, g / n, b / n);
    }

    /// <summary>The events of the run's analytics file, in order.</summary>
    public static string[] Events(AppRun run) =>
        File.ReadAllLines(Path.Combine(run.DataDir, "analytics.jsonl"))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()!).ToArray();
}
