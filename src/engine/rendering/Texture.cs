namespace Tern;

/// <summary>
/// A picture for drawing. The pixels live on the CPU side; the drawing back-end uploads
/// them when it first needs them and again after <see cref="SetPixels"/>.
/// </summary>
public sealed class Texture
{
    public Texture(Image image, string name = "")
    {
        Pixels = image;
        Name = name;
    }

    public string Name { get; }
    public Image Pixels { get; private set; }
    public int Width => Pixels.Width;
    public int Height => Pixels.Height;
    public bool Smooth { get; set; } = true;
    public bool Mipmaps { get; set; }
    /// <summary>Grows with every change of the pixels, so the back-end knows to upload again.</summary>
    public int Version { get; private set; }
    /// <summary>The back-end's own handle; opaque to everyone else.</summary>
    public object? BackendHandle { get; set; }

    public void SetPixels(Image image)
    {
        Pixels = image;
        Version++;
    }

    public static Texture Load(string path) => new(Image.Load(path), System.IO.Path.GetFileNameWithoutExtension(path));
}
