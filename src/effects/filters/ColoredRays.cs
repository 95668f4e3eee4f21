using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>Coloured god rays streaming from a slowly drifting light high in the view.</summary>
public sealed class ColoredRays : CameraFilter
{
    public ColoredRays()
    {
        // A dozen taps a pixel along the way to the light, and soft light: shaded at half size and stretched.
        Resolution = 0.5f;
        Declare("source", new Vector2(0.5f, 0.8f));
        Declare("strength", 3f);
        Declare("threshold", 0.45f);
    }
}
