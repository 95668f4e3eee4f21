using System.Runtime.CompilerServices;

namespace Tern;

/// <summary>Turns frame read-backs (RGBA, bottom row first, as OpenGL reads) into images.</summary>
public static class FramePixels
{
    /// <summary>An RGB image, top row first, from RGBA rows stored bottom row first.</summary>
    public static unsafe Image BottomUpRgbaToRgb(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException("too few pixels for the size");
        var image = new Image(width, height, 3);
        fixed (byte* src0 = rgba)
        fixed (byte* dst0 = image.Data)
        {
            for (var y = 0; y < height; y++)
            {
                var s = src0 + (long)(height - 1 - y) * width * 4;
                var d = dst0 + (long)y * width * 3;
                var x = 0;
                // Four bytes at a time; the fourth lands on the next pixel and is overwritten by it.
                for (; x < width - 1; x++, s += 4, d += 3) Unsafe.WriteUnaligned(d, Unsafe.ReadUnaligned<uint>(s));
                d[0] = s[0]; d[1] = s[1]; d[2] = s[2];
            }
        }
        return image;
    }
}
