using Tern;

namespace Talvane;

/// <summary>A wet glass pane in front of the view: its ripples and drops bend the picture and catch the light.</summary>
public sealed class NormalMapDistortion : CameraFilter
{
    public NormalMapDistortion()
    {
        DeclareTexture("normalMap", "Pictures/GlassNormal");
        Declare("strength", 0.03f);
        Declare("tiles", 1f);
    }
}
