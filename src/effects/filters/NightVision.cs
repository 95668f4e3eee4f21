using Tern;

namespace Talvane;

/// <summary>An image intensifier: green phosphor, gain, moving grain, scan lines and the round tube.</summary>
public sealed class NightVision : CameraFilter
{
    public NightVision()
    {
        Declare("gain", 3f);
        Declare("noise", 0.18f);
        Declare("phosphor", new Color(0.25f, 1f, 0.3f));
    }
}
