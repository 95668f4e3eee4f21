using Tern;

namespace Talvane;

/// <summary>Monochrome toned from black through blood red to pale pink.</summary>
public sealed class BlackAndRed : CameraFilter
{
    public BlackAndRed()
    {
        Declare("shadow", new Color(0.02f, 0f, 0f));
        Declare("mid", new Color(0.78f, 0.03f, 0.03f));
        Declare("light", new Color(1f, 0.86f, 0.8f));
        Declare("contrast", 1.3f);
    }
}
