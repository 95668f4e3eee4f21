using Tern;

namespace Talvane;

/// <summary>Barrel distortion of a wide lens with slight colour fringing and a darker rim.</summary>
public sealed class Lens : CameraFilter
{
    public Lens()
    {
        Declare("distortion", 0.65f);
        Declare("fringe", 0.008f);
    }
}
