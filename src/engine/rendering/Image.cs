/*
 * Holds a picture as one tightly packed byte array, which the pixel methods index directly. Load
 * decodes a file to RGBA, and ToRgb and ToRgba convert between the two layouts. Buffers passed in
 * are kept rather than copied, so an image can share its bytes with whoever supplied them, as
 * FramePool relies on for reuse.
 */
namespace Tern;

/// <summary>Pixels in memory, top row first, 3 (RGB) or 4 (RGBA) bytes a pixel.</summary>
public sealed class Image
{
    public Image(int width, int height, int channels = 4, byte[]? data = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"image size {width}x{height}");
        if (channels is not (3 or 4)) throw new ArgumentException("channels must be 3 or 4");
        Width = width;
        Height = height;
        Channels = channels;
        Data = data ?? new byte[width * height * channels];
        // The length must match exactly, because the pixel loops and FramePool's search by size
        // both depend on it.
        if (Data.Length != width * height * channels) throw new ArgumentException("pixel buffer size does not match");
    }

    public int Width { get; }
    public int Height { get; }
    public int Channels { get; }
    public byte[] Data { get; }

    public Color GetPixel(int x, int y)
    {
        // In an RGB image 4 wide, pixel (1, 2) starts at byte (2 * 4 + 1) * 3 = 27. Callers keep x
        // within 0 to Width - 1, as another x can land in a neighbouring row without an exception.
        var i = (y * Width + x) * Channels;
        return Color.FromBytes(Data[i], Data[i + 1], Data[i + 2], Channels == 4 ? Data[i + 3] : (byte)255);
    }

    public void SetPixel(int x, int y, Color c)
    {
        var i = (y * Width + x) * Channels;
        var (r, g, b, a) = c.ToBytes();
        Data[i] = r; Data[i + 1] = g; Data[i + 2] = b;
        if (Channels == 4) Data[i + 3] = a;
    }

    public void Fill(Color c)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++) SetPixel(x, y, c);
    }

    public Image ToRgb()
    {
        // An RGB image returns itself, so writing to the result then changes the source too; an
        // RGBA one gives a new buffer without the alpha.
        if (Channels == 3) return this;
        var rgb = new byte[Width * Height * 3];
        for (int i = 0, j = 0; i < Data.Length; i += 4, j += 3)
        {
            rgb[j] = Data[i]; rgb[j + 1] = Data[i + 1]; rgb[j + 2] = Data[i + 2];
        }
        return new Image(Width, Height, 3, rgb);
    }

    public Image ToRgba()
    {
        if (Channels == 4) return this;
        var rgba = new byte[Width * Height * 4];
        for (int i = 0, j = 0; i < Data.Length; i += 3, j += 4)
        {
            rgba[j] = Data[i]; rgba[j + 1] = Data[i + 1]; rgba[j + 2] = Data[i + 2]; rgba[j + 3] = 255;
        }
        return new Image(Width, Height, 4, rgba);
    }

    public static Image Load(string path)
    {
        // Opening stays outside the try, so a missing file keeps its own exception.
        using var stream = File.OpenRead(path);
        StbImageSharp.ImageResult r;
        // The decoder says little and oddly about a damaged file (its reason text is not kept), so
        // every failure is told as one kind, naming the file.
        try { r = StbImageSharp.ImageResult.FromStream(stream, StbImageSharp.ColorComponents.RedGreenBlueAlpha); }
        catch (Exception ex) when (ex is not (IOException or OutOfMemoryException))
        {
            throw new InvalidDataException($"{path} is not a picture that can be decoded (empty, damaged or of an unknown kind)", ex);
        }
        if (r.Data == null || r.Width <= 0 || r.Height <= 0) throw new InvalidDataException($"{path} holds no picture");
        // The decoder was asked for RGBA, so 4 channels hold whatever the file stores.
        return new Image(r.Width, r.Height, 4, r.Data);
    }
}
