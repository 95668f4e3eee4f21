using Tern;

namespace Talvane;

/// <summary>Rings running out from the centre, as from a drop in water.</summary>
public sealed class Ripple : CameraFilter
{
    public Ripple()
    {
        Declare("amplitude", 0.012f);
        Declare("frequency", 70f);
        Declare("speed", 6f);
    }
}
