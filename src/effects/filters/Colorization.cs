using Tern;

namespace Talvane;

/// <summary>The picture in one hue (amber by default), its light and shade kept.</summary>
public sealed class Colorization : CameraFilter
{
    public Colorization()
    {
        Declare("tint", new Color(0.95f, 0.5f, 0.12f));
        Declare("amount", 0.9f);
    }
}
