using Tern;

namespace Talvane;

/// <summary>A throbbing head: the view blurs and reddens on every beat, darkest at the rim.</summary>
public sealed class Headache : CameraFilter
{
    public Headache()
    {
        Declare("rate", 1.1f);
        Declare("blur", 10f);
    }
}
