using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>The pictures of the muzzle effects, drawn once in code: a spiked flash star and a soft puff.</summary>
public static class EffectPictures
{
    private static Texture? flash, puff;

    /// <summary>A hot white core, a yellow-orange glow and uneven spikes.</summary>
    public static Texture Flash => flash ??= Make("MuzzleFlash", 128, (x, y) =>
    {
        var r = MathF.Sqrt(x * x + y * y);
        var a = MathF.Atan2(y, x);
        // Six main spikes with smaller ones between, of uneven reach.
        var spikes = 0.35f + 0.65f * MathF.Pow(MathF.Abs(MathF.Cos(a * 3f)), 14f) * (0.75f + 0.25f * MathF.Sin(a * 5f + 1f))
                   + 0.25f * MathF.Pow(MathF.Abs(MathF.Cos(a * 6f + 0.5f)), 30f);
        var reach = MathF.Max(0f, 1f - r / spikes);
        var core = MathF.Max(0f, 1f - r / 0.22f);
        var alpha = Math.Clamp(reach * reach * 1.6f + core, 0f, 1f);
        var hot = Math.Clamp(core * 1.5f + reach * 0.4f, 0f, 1f);
        return new Color(1f, 0.55f + 0.45f * hot, 0.18f + 0.8f * hot * hot, alpha);
    });

    /// <summary>A round, soft-edged puff with a little unevenness.</summary>
    public static Texture Puff => puff ??= Make("SmokePuff", 64, (x, y) =>
    {
        var r = MathF.Sqrt(x * x + y * y);
        var a = MathF.Atan2(y, x);
        var edge = 0.85f + 0.08f * MathF.Sin(a * 5f) + 0.05f * MathF.Sin(a * 9f + 2f);
        var k = Math.Clamp(1f - r / edge, 0f, 1f);
        return new Color(1f, 1f, 1f, k * k * (3f - 2f * k));
    });

    private static Texture Make(string name, int size, Func<float, float, Color> shade)
    {
        var image = new Image(size, size);
        for (var j = 0; j < size; j++)
            for (var i = 0; i < size; i++)
                image.SetPixel(i, j, shade((i + 0.5f) / size * 2f - 1f, (j + 0.5f) / size * 2f - 1f));
        return new Texture(image, name);
    }
}
