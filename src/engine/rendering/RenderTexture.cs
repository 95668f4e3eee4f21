namespace Tern;

/// <summary>An off-screen target a camera can draw into; the back-end owns the GPU side.</summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }
    public object? BackendHandle { get; set; }

    /// <summary>
    /// What the camera drew into it, for a sprite or a material. Its rows run bottom up, as GPU
    /// targets store them: a quad's top shows the target's first row.
    /// </summary>
    public Texture Texture => texture ??= new Texture(this, "render texture");
    private Texture? texture;
}
