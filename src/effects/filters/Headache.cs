using Tern;

namespace Talvane;

/// <summary>A throbbing head: the view blurs and reddens on every beat, darkest at the rim.</summary>
public sealed class Headache : CameraFilter
{
    public Headache()
    {
        // Soft by nature: shaded at half size and stretched, a quarter of the pixels.
        Resolution = 0.5f;
        Declare("rate", 1.1f);
        Declare("blur", 10f);
    }
}
