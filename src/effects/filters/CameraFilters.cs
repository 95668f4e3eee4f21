/*
 * Fixed table of filter classes, held as types rather than instances, so reading it constructs no
 * filter.
 */
namespace Talvane;

/// <summary>Every filter kind the effects menu offers, in the menu's alphabetical order.</summary>
public static class CameraFilters
{
    /// <summary>
    /// Kept by hand: a new CameraFilter subclass is missing from this list until its type is added
    /// here, at its alphabetical place, since the order is the menu's.
    /// </summary>
    public static readonly IReadOnlyList<Type> All =
    [
        typeof(Anaglyph3D),
        typeof(BlackAndBlue),
        typeof(BlackAndRed),
        typeof(BleachBypass),
        typeof(CircularBlur),
        typeof(ColoredRays),
        typeof(Colorization),
        typeof(Dreamy),
        typeof(Drunk),
        typeof(DuoTone),
        typeof(Emboss),
        typeof(Headache),
        typeof(Laplacian),
        typeof(Lens),
        typeof(LowResolution),
        typeof(Negative),
        typeof(NightVision),
        typeof(NormalMapDistortion),
        typeof(Posterization),
        typeof(RadialBlur),
        typeof(Ripple),
        typeof(Scanner),
        typeof(Shadows2D),
        typeof(Sobel),
        typeof(ThermalVision),
        typeof(Waves),
        typeof(Wiggle),
    ];
}
