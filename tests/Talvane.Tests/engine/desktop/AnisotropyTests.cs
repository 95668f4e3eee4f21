/*
 * Checks the anisotropy chosen per level: level 0 gives 1, level 1 gives 4 to mipmapped textures
 * only, level 2 gives 16, and the driver's maximum caps the result.
 */
using Tern;

namespace Talvane.Tests.Engine.Desktop;

public sealed class AnisotropyTests
{
    [Theory]
    [InlineData(0, true, 16, 1)]
    [InlineData(1, false, 16, 1)]
    [InlineData(1, true, 16, 4)]
    [InlineData(2, false, 16, 16)]
    [InlineData(2, true, 16, 16)]
    // The driver's limit wins.
    [InlineData(2, true, 8, 8)]
    [InlineData(1, true, 2, 2)]
    public void Each_level_filters_the_textures_it_names(int level, bool mipmapped, int driverMax, int expected) =>
        Assert.Equal(expected, TextureFiltering.Anisotropy(level, mipmapped, driverMax));
}
