using Tern;

namespace Talvane;

/// <summary>Grey relief, as if the picture were pressed into metal.</summary>
public sealed class Emboss : CameraFilter
{
    public Emboss()
    {
        Declare("strength", 3f);
        Declare("distance", 1.5f);
    }
}
