using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>A lamp moving over the picture; its dark parts throw long shadows away from the light.</summary>
public sealed class Shadows2D : CameraFilter
{
    public Shadows2D()
    {
        Declare("light", new Vector2(0.5f, 0.7f));
        Declare("ambient", 0.25f);
        Declare("threshold", 0.3f);
    }
}
