namespace Tern;

/// <summary>How the quality levels filter textures.</summary>
public static class TextureFiltering
{
    /// <summary>
    /// The anisotropy a texture gets: none at level 0; 4x at level 1 for the textures that ask for
    /// it with mipmaps; 16x on every texture at level 2; never more than the driver allows.
    /// </summary>
    public static int Anisotropy(int level, bool mipmapped, int driverMax) => Math.Min(driverMax, level switch
    {
        >= 2 => 16,
        1 when mipmapped => 4,
        _ => 1,
    });
}
