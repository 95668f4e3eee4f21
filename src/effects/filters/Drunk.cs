using Tern;

namespace Talvane;

/// <summary>Double vision that sways: two copies drifting apart and together while the view rocks.</summary>
public sealed class Drunk : CameraFilter
{
    public Drunk()
    {
        Declare("amount", 0.026f);
        Declare("speed", 1f);
    }
}
