using Tern;

namespace Talvane;

/// <summary>Monochrome toned from black through deep blue to pale blue; the settings entry "BlackAndWhite" switches it.</summary>
public sealed class BlackAndBlue : CameraFilter
{
    public BlackAndBlue()
    {
        Declare("shadow", new Color(0f, 0f, 0.03f));
        Declare("mid", new Color(0.05f, 0.2f, 0.75f));
        Declare("light", new Color(0.82f, 0.92f, 1f));
        Declare("contrast", 1.3f);
    }
}
