using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>Spin blur around a centre; sharp in the middle, smeared along circles toward the edges.</summary>
public sealed class CircularBlur : CameraFilter
{
    public CircularBlur()
    {
        // Soft by nature: shaded at half size and stretched, a quarter of the pixels.
        Resolution = 0.5f;
        Declare("angle", 0.14f);
        Declare("center", new Vector2(0.5f, 0.5f));
    }
}
