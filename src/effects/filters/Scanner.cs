using Tern;

namespace Talvane;

/// <summary>A glowing scan band sweeping down the view, leaving a cool read-out behind it.</summary>
public sealed class Scanner : CameraFilter
{
    public Scanner()
    {
        Declare("speed", 0.25f);
        Declare("width", 0.12f);
        Declare("glow", new Color(0.3f, 1f, 0.7f));
    }
}
