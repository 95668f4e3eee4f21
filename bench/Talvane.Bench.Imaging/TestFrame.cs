using Tern;

namespace Talvane.Bench.Imaging;

/// <summary>A frame with smooth gradients, edges and some noise, closer to a camera picture than a flat fill.</summary>
public static class TestFrame
{
    public static Image Make(int width, int height, int channels = 3)
    {
        var img = new Image(width, height, channels);
        var rng = new Random(7);
        var d = img.Data;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * channels;
                var stripe = (x / 40 + y / 40) % 2 == 0 ? 40 : 0;
                d[i] = (byte)Math.Clamp(x * 255 / width + stripe + rng.Next(-8, 9), 0, 255);
                d[i + 1] = (byte)Math.Clamp(y * 255 / height + rng.Next(-8, 9), 0, 255);
                d[i + 2] = (byte)Math.Clamp(128 + stripe + rng.Next(-8, 9), 0, 255);
                if (channels == 4) d[i + 3] = 255;
            }
        return img;
    }
}
