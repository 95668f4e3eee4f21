using Tern;

namespace Talvane;

/// <summary>Thin coloured edges on black, from the second derivative of the picture.</summary>
public sealed class Laplacian : CameraFilter
{
    public Laplacian()
    {
        Declare("gain", 4f);
    }
}
