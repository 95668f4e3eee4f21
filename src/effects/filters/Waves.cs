using Tern;

namespace Talvane;

/// <summary>Long slow waves across the view, as through heat shimmer.</summary>
public sealed class Waves : CameraFilter
{
    public Waves()
    {
        Declare("amplitude", 0.012f);
        Declare("frequency", 32f);
        Declare("speed", 2f);
    }
}
