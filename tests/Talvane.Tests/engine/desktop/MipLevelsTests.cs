/*
 * Checks the byte layout and level count of MipLevels.GrayAlpha, which returns the levels back to
 * back, largest first, at two bytes a pixel.
 */
using Tern;

namespace Talvane.Tests.Engine.Desktop;

public sealed class MipLevelsTests
{
    [Fact]
    public void EachLevelFollowsTheLastAndAveragesItsFourPixelsPerChannel()
    {
        // 4x2, gray and alpha: the left 2x2 block averages to (10, 250), the right to (101 rounded, 0).
        byte[] top =
        [
            0, 255, 20, 245, 100, 0, 101, 0,
            20, 250, 0, 250, 102, 0, 101, 0,
        ];
        // The left grays 0, 20, 20, 0 sum to 40 and give 10; their alphas sum to 1000 and give
        // 250. The right grays sum to 404 and give 101.
        var levels = MipLevels.GrayAlpha(top, 4, 2, 3, out var made);

        Assert.Equal(2, made); // 4x2, 2x1; a 1x0 level does not exist
        Assert.Equal(top, levels[..16]);
        Assert.Equal(new byte[] { 10, 250, 101, 0 }, levels[16..]);
    }

    [Theory]
    [InlineData(8, 8, 3, 3, 8 * 8 + 4 * 4 + 2 * 2)]
    [InlineData(8, 8, 1, 1, 8 * 8)]
    [InlineData(1, 1, 3, 1, 1)]
    [InlineData(16, 2, 3, 2, 16 * 2 + 8 * 1)]
    public void TheChainStopsAtTheAskedCountOrAtOnePixel(int w, int h, int count, int expectMade, int pixels)
    {
        // A uniform input must stay 77 at each level, so a wrong weight or a stray byte shows up.
        var top = new byte[w * h * 2];
        Array.Fill(top, (byte)77);
        var levels = MipLevels.GrayAlpha(top, w, h, count, out var made);
        Assert.Equal(expectMade, made);
        Assert.Equal(pixels * 2, levels.Length);
        Assert.All(levels, b => Assert.Equal(77, b));
    }
}
