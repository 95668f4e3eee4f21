using Tern;

namespace Talvane;

/// <summary>Brightness as heat: black, purple, red, yellow and white.</summary>
public sealed class ThermalVision : CameraFilter
{
    public ThermalVision()
    {
        Declare("contrast", 1.3f);
    }
}
