/*
 * Supplies one default value; CameraFilter derives the shader path.
 */
using Tern;

namespace Talvane;

/// <summary>Big square pixels.</summary>
public sealed class LowResolution : CameraFilter
{
    public LowResolution()
    {
        Declare("pixelSize", 16f);
    }
}
