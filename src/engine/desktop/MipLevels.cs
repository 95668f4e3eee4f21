namespace Tern;

/// <summary>Smaller levels of a picture made on the CPU, where the GPU's own pass would cost the frame that needs them.</summary>
public static class MipLevels
{
    /// <summary>A gray-and-alpha picture followed by up to count - 1 halvings of it, each pixel the rounded mean of four.</summary>
    public static byte[] GrayAlpha(ReadOnlySpan<byte> top, int w, int h, int count, out int made)
    {
        var total = 0;
        made = 0;
        for (int lw = w, lh = h; made < count && lw >= 1 && lh >= 1; lw /= 2, lh /= 2, made++) total += lw * lh * 2;
        var levels = GC.AllocateUninitializedArray<byte>(total);
        top[..(w * h * 2)].CopyTo(levels);
        var src = 0;
        var dst = w * h * 2;
        for (int i = 1, sw = w, sh = h; i < made; i++)
        {
            int dw = sw / 2, dh = sh / 2;
            for (var y = 0; y < dh; y++)
            {
                var row0 = src + 2 * y * sw * 2;
                var row1 = row0 + sw * 2;
                for (var x = 0; x < dw; x++)
                {
                    int a = row0 + 4 * x, b = row1 + 4 * x, o = dst + (y * dw + x) * 2;
                    levels[o] = (byte)((levels[a] + levels[a + 2] + levels[b] + levels[b + 2] + 2) >> 2);
                    levels[o + 1] = (byte)((levels[a + 1] + levels[a + 3] + levels[b + 1] + levels[b + 3] + 2) >> 2);
                }
            }
            src = dst;
            dst += dw * dh * 2;
            sw = dw;
            sh = dh;
        }
        return levels;
    }
}
