using Tern;

namespace Talvane;

/// <summary>Two inks: deep violet shadows and warm yellow highlights.</summary>
public sealed class DuoTone : CameraFilter
{
    public DuoTone()
    {
        Declare("dark", new Color(0.12f, 0.03f, 0.32f));
        Declare("light", new Color(1f, 0.8f, 0.32f));
        Declare("contrast", 1.2f);
    }
}
