using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>Zoom blur: streaks toward the centre, as when rushing forward.</summary>
public sealed class RadialBlur : CameraFilter
{
    public RadialBlur()
    {
        // Soft by nature: shaded at half size and stretched, a quarter of the pixels.
        Resolution = 0.5f;
        Declare("strength", 0.12f);
        Declare("center", new Vector2(0.5f, 0.5f));
    }
}
