namespace Tern;

/// <summary>
/// A picture for drawing. The pixels live on the CPU side; the drawing back-end uploads
/// them when it first needs them and again after <see cref="SetPixels"/>. The texture of a
/// <see cref="StreamingTexture"/> takes its pixels from the stream instead.
/// </summary>
public sealed class Texture
{
    public Texture(Image image, string name = "")
    {
        Pixels = image;
        Name = name;
    }

    internal Texture(StreamingTexture stream, string name)
    {
        Stream = stream;
        Name = name;
        Pixels = new Image(1, 1, 4);
    }

    internal Texture(RenderTexture source, string name)
    {
        RenderSource = source;
        Name = name;
        Pixels = new Image(1, 1, 4);
    }

    public string Name { get; }
    /// <summary>The pixels; for a streamed texture only a blank stand-in (its frames are in <see cref="Stream"/>).</summary>
    public Image Pixels { get; private set; }
    /// <summary>Where the pixels come from when they are streamed; null for a still picture.</summary>
    public StreamingTexture? Stream { get; }
    /// <summary>The render texture whose picture this shows; null for any other.</summary>
    public RenderTexture? RenderSource { get; }
    public int Width => Stream?.Width ?? RenderSource?.Width ?? Pixels.Width;
    public int Height => Stream?.Height ?? RenderSource?.Height ?? Pixels.Height;
    public bool Smooth { get; set; } = true;
    /// <summary>Makes smaller copies for distant, shrunken drawing; streamed textures, which change every frame, make none.</summary>
    public bool Mipmaps { get; set; }
    /// <summary>Grows with every change of the pixels, so the back-end knows to upload again.</summary>
    public int Version => Stream != null ? unchecked((int)Stream.FrameCount) : version;
    /// <summary>The back-end's own handle; opaque to everyone else.</summary>
    public object? BackendHandle { get; set; }

    private int version;

    public void SetPixels(Image image)
    {
        if (Stream != null) throw new InvalidOperationException($"texture \"{Name}\" is streamed; write its frames to its stream");
        if (RenderSource != null) throw new InvalidOperationException($"texture \"{Name}\" shows a render texture; draw into it with a camera");
        Pixels = image;
        version++;
    }

    public static Texture Load(string path) => new(Image.Load(path), System.IO.Path.GetFileNameWithoutExtension(path));
}
