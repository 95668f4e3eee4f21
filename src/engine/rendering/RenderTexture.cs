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
}
