using Tern;

namespace Talvane;

/// <summary>Red/cyan stereo glasses: the red channel from a view shifted left, green and blue from one shifted right.</summary>
public sealed class Anaglyph3D : CameraFilter
{
    public Anaglyph3D()
    {
        Declare("separation", 0.008f);
    }
}
