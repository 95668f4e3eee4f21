namespace Tern;

/// <summary>
/// One complete frame of a <see cref="StreamingTexture"/>, packed tight (no row padding, planes
/// one after the other). It belongs to the reader until its next take.
/// </summary>
public sealed class StreamingTextureFrame
{
    private byte[] buffer = Array.Empty<byte>();

    internal StreamingTextureFrame() { }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public PixelLayout Layout { get; private set; }
    /// <summary>1 for the first frame written, then one more for each.</summary>
    public long Number { get; private set; }
    public int Length { get; private set; }
    public ReadOnlySpan<byte> Data => buffer.AsSpan(0, Length);

    /// <summary>The bytes of one plane (0 for packed layouts; 1 and 2 hold the chroma of planar ones).</summary>
    public ReadOnlySpan<byte> Plane(int plane)
    {
        if (plane < 0 || plane >= StreamingTextureLayout.PlaneCount(Layout))
            throw new ArgumentOutOfRangeException(nameof(plane), plane, $"{Layout} has {StreamingTextureLayout.PlaneCount(Layout)} planes");
        var (texels, rows, bpt) = StreamingTextureLayout.Plane(Layout, Width, Height, plane);
        return buffer.AsSpan(StreamingTextureLayout.TightOffset(Layout, Width, Height, plane), texels * rows * bpt);
    }

    /// <summary>Copies a frame in, dropping row padding; grows the buffer only when the frame is bigger than any before.</summary>
    internal void Fill(ReadOnlySpan<byte> data, int width, int height, PixelLayout layout, int firstStride, long number)
    {
        var length = StreamingTextureLayout.TightBytes(layout, width, height);
        if (buffer.Length < length) buffer = new byte[length];
        var src = 0;
        var dst = 0;
        for (var p = 0; p < StreamingTextureLayout.PlaneCount(layout); p++)
        {
            var (_, rows, _) = StreamingTextureLayout.Plane(layout, width, height, p);
            var row = StreamingTextureLayout.RowBytes(layout, width, height, p);
            var stride = StreamingTextureLayout.SourceStride(layout, p, firstStride);
            if (stride == row)
                data.Slice(src, row * rows).CopyTo(buffer.AsSpan(dst));
            else
                for (var y = 0; y < rows; y++) data.Slice(src + y * stride, row).CopyTo(buffer.AsSpan(dst + y * row));
            src += stride * rows;
            dst += row * rows;
        }
        Width = width;
        Height = height;
        Layout = layout;
        Length = length;
        Number = number;
    }
}
