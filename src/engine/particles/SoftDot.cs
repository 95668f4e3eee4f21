namespace Tern;

/// <summary>The picture of a particle without a texture: a white dot whose alpha falls off smoothly to its rim.</summary>
public static class SoftDot
{
    public static Image Create(int size = 64)
    {
        var img = new Image(size, size, 4);
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = (x - c) / (c + 0.5f);
                var dy = (y - c) / (c + 0.5f);
                var r2 = MathF.Min(1f, dx * dx + dy * dy);
                // (1 - r^2)^2 has no hard rim and a bright but not flat middle.
                var a = (1f - r2) * (1f - r2);
                var i = (y * size + x) * 4;
                img.Data[i] = img.Data[i + 1] = img.Data[i + 2] = 255;
                img.Data[i + 3] = (byte)MathF.Round(a * 255f);
            }
        return img;
    }
}
