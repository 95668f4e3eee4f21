using Tern;

namespace Talvane;

/// <summary>Glow and soft focus, pastel colours and a white haze at the edges.</summary>
public sealed class Dreamy : CameraFilter
{
    public Dreamy()
    {
        Declare("radius", 14f);
        Declare("glow", 0.9f);
    }
}
