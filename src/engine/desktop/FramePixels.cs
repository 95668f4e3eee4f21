using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Tern;

/// <summary>Turns frame read-backs (RGBA, bottom row first, as OpenGL reads) into images.</summary>
public static class FramePixels
{
    // Picks R, G, B of four pixels into the first twelve bytes.
    private static readonly Vector128<byte> packRgb = Vector128.Create((byte)0, 1, 2, 4, 5, 6, 8, 9, 10, 12, 13, 14, 0x80, 0x80, 0x80, 0x80);

    /// <summary>An RGB image, top row first, from RGBA rows stored bottom row first.</summary>
    public static Image BottomUpRgbaToRgb(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException("too few pixels for the size");
        var image = new Image(width, height, 3, GC.AllocateUninitializedArray<byte>(width * height * 3));
        BottomUpRgbaToRgb(rgba, image);
        return image;
    }

    /// <summary>The same into an RGB image of the read-back's size (one from a <see cref="FramePool"/>); every byte is written.</summary>
    public static unsafe void BottomUpRgbaToRgb(ReadOnlySpan<byte> rgba, Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (image.Channels != 3) throw new ArgumentException("the image must be RGB", nameof(image));
        int width = image.Width, height = image.Height;
        if (rgba.Length < width * height * 4) throw new ArgumentException("too few pixels for the size");
        fixed (byte* src0 = rgba)
        fixed (byte* dst0 = image.Data)
        {
            for (var y = 0; y < height; y++)
            {
                var s = src0 + (long)(height - 1 - y) * width * 4;
                var d = dst0 + (long)y * width * 3;
                var x = 0;
                if (Vector128.IsHardwareAccelerated)
                {
                    // Each store writes 16 bytes of which 12 count; the next store (or the tail) covers the rest,
                    // so stop while a whole 16 bytes still fit inside the row.
                    for (; x + 6 <= width; x += 4, s += 16, d += 12)
                        Vector128.Shuffle(Vector128.Load(s), packRgb).Store(d);
                }
                for (; x < width - 1; x++, s += 4, d += 3) Unsafe.WriteUnaligned(d, Unsafe.ReadUnaligned<uint>(s));
                d[0] = s[0]; d[1] = s[1]; d[2] = s[2];
            }
        }
    }
}
