using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>Spin blur around a centre; sharp in the middle, smeared along circles toward the edges.</summary>
public sealed class CircularBlur : CameraFilter
{
    public CircularBlur()
    {
        Declare("angle", 0.14f);
        Declare("center", new Vector2(0.5f, 0.5f));
    }
}
