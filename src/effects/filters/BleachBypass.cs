using Tern;

namespace Talvane;

/// <summary>The skipped-bleach film look: drained colour, hard contrast, silvery highlights.</summary>
public sealed class BleachBypass : CameraFilter
{
    public BleachBypass()
    {
        Declare("amount", 1f);
    }
}
