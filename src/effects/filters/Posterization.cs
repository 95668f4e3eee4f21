using Tern;

namespace Talvane;

/// <summary>A few flat bands per channel, like a screen print.</summary>
public sealed class Posterization : CameraFilter
{
    public Posterization()
    {
        Declare("levels", 4f);
        Declare("gamma", 0.8f);
    }
}
