using Tern;

namespace Talvane;

/// <summary>A quick nervous wobble of small displacements in both directions.</summary>
public sealed class Wiggle : CameraFilter
{
    public Wiggle()
    {
        Declare("amplitude", 0.007f);
        Declare("frequency", 45f);
        Declare("speed", 6f);
    }
}
