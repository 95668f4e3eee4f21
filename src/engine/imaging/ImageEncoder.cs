using StbImageSharp;
using StbImageWriteSharp;

namespace Tern;

/// <summary>
/// Images to PNG and JPEG bytes and back. JPEG goes through libjpeg-turbo when the machine has it
/// (about ten times faster) and through the managed encoder otherwise. Safe to use from any thread.
/// </summary>
public sealed class ImageEncoder
{
    private readonly HostLog? log;
    private readonly TurboJpeg? turbo;

    /// <param name="log">told once when JPEG falls back to the managed encoder</param>
    /// <param name="useNative">false keeps to the managed encoder</param>
    /// <param name="nativeLibraryNames">where to look for libturbojpeg; the usual names when null</param>
    public ImageEncoder(HostLog? log = null, bool useNative = true, IEnumerable<string>? nativeLibraryNames = null)
    {
        this.log = log;
        if (!useNative) return;
        turbo = TurboJpeg.Load(nativeLibraryNames?.ToArray() ?? TurboJpeg.DefaultNames, out var problem);
        if (turbo == null) log?.Once("imaging.jpeg.managed", $"JPEG: {problem}; using the managed encoder");
    }

    /// <summary>True when JPEG encoding goes through libjpeg-turbo.</summary>
    public bool UsesNativeJpeg => turbo != null;

    /// <summary>JPEG with 4:2:0 chroma; <paramref name="quality"/> is clamped to 1..100. Alpha is dropped.</summary>
    public byte[] EncodeJpeg(Image image, int quality)
    {
        quality = Math.Clamp(quality, 1, 100);
        if (turbo != null)
        {
            try { return turbo.Compress(image.Data, image.Width, image.Height, image.Channels, quality); }
            catch (InvalidOperationException ex)
            {
                // A frame is worth more than the fast path: encode it the slow way.
                log?.Once("imaging.jpeg.native-error:" + ex.Message, $"JPEG: {ex.Message}; this frame uses the managed encoder");
            }
        }
        using var ms = new MemoryStream(image.Width * image.Height / 4);
        new ImageWriter().WriteJpg(image.Data, image.Width, image.Height, Components(image), ms, quality);
        return ms.ToArray();
    }

    /// <summary>Lossless: decodes to exactly the same bytes.</summary>
    public static byte[] EncodePng(Image image) => PngWriter.Encode(image);

    /// <summary>Writes the JPEG to a temporary file beside the path, then moves it into place.</summary>
    public void WriteJpeg(Image image, string path, int quality) => AtomicFile.Write(path, EncodeJpeg(image, quality));

    public static void WritePng(Image image, string path) => AtomicFile.Write(path, EncodePng(image));

    /// <summary>PNG, JPEG or any format the decoder reads, as RGB or RGBA (grey images become RGB or RGBA).</summary>
    public static Image Decode(byte[] bytes)
    {
        var info = ImageInfo.FromStream(new MemoryStream(bytes, false))
            ?? throw new InvalidDataException("not an image the decoder knows");
        var want = info.ColorComponents is StbImageSharp.ColorComponents.RedGreenBlueAlpha or StbImageSharp.ColorComponents.GreyAlpha
            ? StbImageSharp.ColorComponents.RedGreenBlueAlpha
            : StbImageSharp.ColorComponents.RedGreenBlue;
        var r = ImageResult.FromMemory(bytes, want);
        return new Image(r.Width, r.Height, want == StbImageSharp.ColorComponents.RedGreenBlueAlpha ? 4 : 3, r.Data);
    }

    public static Image Load(string path) => Decode(File.ReadAllBytes(path));

    private static StbImageWriteSharp.ColorComponents Components(Image image) =>
        image.Channels == 4 ? StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha : StbImageWriteSharp.ColorComponents.RedGreenBlue;
}
