namespace Tern;

/// <summary>
/// A surface pattern the lit shader works out from the object's own coordinates (metres), so a
/// mesh needs no texture coordinates for it; the material's colour is the pattern's main colour.
/// </summary>
public enum SurfaceFinish
{
    /// <summary>The colour as it is.</summary>
    Smooth,
    /// <summary>Wood: grain lines along the object's z axis, pores, a waxed sheen.</summary>
    WoodGrain,
    /// <summary>Paint or ceramic coating: a faint mottle, worn through to <see cref="Material.WearColor"/> on edges.</summary>
    WornPaint,
    /// <summary>Phosphated steel: grey-green, grainy and dull.</summary>
    Parkerized,
    /// <summary>Blued steel: deep, polished, tinted reflections.</summary>
    Blued,
    /// <summary>Rubber: a fine stipple, no sheen.</summary>
    Rubber,
    /// <summary>Anodised aluminium: brushed along z, its edges worn bright.</summary>
    Anodized,
}
