using Tern;

namespace Talvane;

/// <summary>White outlines on black where the picture changes sharply.</summary>
public sealed class Sobel : CameraFilter
{
    public Sobel()
    {
        Declare("gain", 2.5f);
    }
}
