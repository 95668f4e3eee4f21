using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>A lamp moving over the picture; its dark parts throw long shadows away from the light.</summary>
public sealed class Shadows2D : CameraFilter
{
    public Shadows2D()
    {
        // A dozen taps a pixel along the way to the light, and soft light: shaded at half size and stretched.
        Resolution = 0.5f;
        Declare("light", new Vector2(0.5f, 0.7f));
        Declare("ambient", 0.25f);
        Declare("threshold", 0.3f);
    }
}
