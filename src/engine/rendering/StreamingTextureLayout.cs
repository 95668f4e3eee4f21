namespace Tern;

/// <summary>The planes of each <see cref="PixelLayout"/>: their size in texels and bytes, packed tight.</summary>
internal static class StreamingTextureLayout
{
    public static int PlaneCount(PixelLayout layout) => layout switch
    {
        PixelLayout.Nv12 => 2,
        PixelLayout.I420 => 3,
        _ => 1,
    };

    /// <summary>A plane's width in texels, its rows and its bytes a texel. YUYV packs two pixels in one texel.</summary>
    public static (int texels, int rows, int bytesPerTexel) Plane(PixelLayout layout, int width, int height, int plane)
    {
        int cw = (width + 1) / 2, ch = (height + 1) / 2;
        return layout switch
        {
            PixelLayout.Rgb => (width, height, 3),
            PixelLayout.Rgba or PixelLayout.Bgra => (width, height, 4),
            PixelLayout.Yuyv => (cw, height, 4),
            PixelLayout.Nv12 => plane == 0 ? (width, height, 1) : (cw, ch, 2),
            PixelLayout.I420 => plane == 0 ? (width, height, 1) : (cw, ch, 1),
            _ => throw new ArgumentOutOfRangeException(nameof(layout), layout, "unknown pixel layout"),
        };
    }

    public static int RowBytes(PixelLayout layout, int width, int height, int plane)
    {
        var (texels, _, bpt) = Plane(layout, width, height, plane);
        return texels * bpt;
    }

    /// <summary>
    /// The row pitch of a source plane given the first plane's: NV12's interleaved chroma rows are
    /// as long as its luma rows (rounded up to a whole U/V pair), I420's chroma rows half as long.
    /// </summary>
    public static int SourceStride(PixelLayout layout, int plane, int firstStride) =>
        plane == 0 ? firstStride : layout == PixelLayout.Nv12 ? firstStride + (firstStride & 1) : (firstStride + 1) / 2;

    public static int TightBytes(PixelLayout layout, int width, int height)
    {
        var total = 0;
        for (var p = 0; p < PlaneCount(layout); p++)
        {
            var (texels, rows, bpt) = Plane(layout, width, height, p);
            total += texels * rows * bpt;
        }
        return total;
    }

    /// <summary>Where a plane starts in a tight frame.</summary>
    public static int TightOffset(PixelLayout layout, int width, int height, int plane)
    {
        var offset = 0;
        for (var p = 0; p < plane; p++)
        {
            var (texels, rows, bpt) = Plane(layout, width, height, p);
            offset += texels * rows * bpt;
        }
        return offset;
    }
}
