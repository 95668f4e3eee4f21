using StbImageSharp;

namespace Tern;

/// <summary>
/// Decodes a stream of JPEG frames (a webcam's MJPEG) to RGB into one buffer that is reused from
/// frame to frame. Through libjpeg-turbo, which also shrinks by 1/2, 1/4 or 1/8 while it decodes, when
/// the machine has it; through the managed decoder otherwise. One instance serves one thread.
/// </summary>
public sealed class JpegDecoder
{
    private readonly TurboJpeg? turbo;
    private byte[] buffer = [];

    /// <param name="useNative">false keeps to the managed decoder</param>
    /// <param name="nativeLibraryNames">where to look for libturbojpeg; the usual names when null</param>
    public JpegDecoder(bool useNative = true, IEnumerable<string>? nativeLibraryNames = null)
    {
        if (useNative) turbo = TurboJpeg.Load(nativeLibraryNames?.ToArray() ?? TurboJpeg.DefaultNames, out _);
    }

    public bool UsesNative => turbo != null;

    /// <summary>
    /// The frame as RGB rows, top first, valid until the next call. With libjpeg-turbo the picture
    /// is shrunk as far as it stays at least <paramref name="minWidth"/> by <paramref name="minHeight"/>.
    /// Throws <see cref="InvalidDataException"/> for data that is no JPEG.
    /// </summary>
    public ReadOnlySpan<byte> DecodeRgb(ReadOnlySpan<byte> jpeg, int minWidth, int minHeight, out int width, out int height)
    {
        if (turbo != null)
        {
            try
            {
                var (w, h) = turbo.ReadSize(jpeg);
                (width, height) = ShrunkSize(w, h, minWidth, minHeight);
                var span = Reserve(width * height * 3);
                turbo.DecompressRgb(jpeg, span, width, height);
                return span;
            }
            catch (InvalidOperationException ex) { throw new InvalidDataException(ex.Message, ex); }
        }
        ImageResult image;
        try { image = ImageResult.FromMemory(jpeg.ToArray(), ColorComponents.RedGreenBlue); }
        catch (Exception ex) when (ex is not OutOfMemoryException) { throw new InvalidDataException("not a JPEG picture: " + ex.Message, ex); }
        width = image.Width;
        height = image.Height;
        var dst = Reserve(image.Data.Length);
        image.Data.CopyTo(dst);
        return dst;
    }

    /// <summary>The smallest of the 1, 1/2, 1/4 and 1/8 shrinks that is still at least the wanted size (rounded up, as libjpeg-turbo does); no wanted size keeps it whole.</summary>
    public static (int Width, int Height) ShrunkSize(int width, int height, int minWidth, int minHeight)
    {
        if (minWidth <= 0 && minHeight <= 0) return (width, height);
        for (var denom = 8; denom > 1; denom /= 2)
        {
            var w = (width + denom - 1) / denom;
            var h = (height + denom - 1) / denom;
            if (w >= minWidth && h >= minHeight) return (w, h);
        }
        return (width, height);
    }

    private Span<byte> Reserve(int bytes)
    {
        if (buffer.Length < bytes) buffer = new byte[bytes];
        return buffer.AsSpan(0, bytes);
    }
}
