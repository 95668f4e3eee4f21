using Tern;

namespace Talvane;

/// <summary>Glow and soft focus, pastel colours and a white haze at the edges.</summary>
public sealed class Dreamy : CameraFilter
{
    public Dreamy()
    {
        // Soft by nature: shaded at half size and stretched, a quarter of the pixels.
        Resolution = 0.5f;
        Declare("radius", 14f);
        Declare("glow", 0.9f);
    }
}
