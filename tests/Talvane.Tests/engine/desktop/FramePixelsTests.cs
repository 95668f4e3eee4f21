/*
 * Checks the conversion of bottom-up RGBA bytes to a top-down RGB image, through both the overload
 * that returns a new image and the one that fills a given buffer. The input encodes each pixel's
 * origin in its bytes, so a misplaced pixel shows.
 */
using Tern;

namespace Talvane.Tests.Engine.Desktop;

public sealed class FramePixelsTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 3)]
    [InlineData(3, 2)]
    [InlineData(5, 4)]
    [InlineData(7, 2)]
    [InlineData(13, 3)]
    public void RowsAreFlippedAndAlphaIsDropped(int width, int height)
    {
        // Each pixel's bytes say where it came from: x, bottom-up row, a marker, and alpha.
        var rgba = new byte[width * height * 4];
        for (var row = 0; row < height; row++)
            for (var x = 0; x < width; x++)
            {
                var i = (row * width + x) * 4;
                rgba[i] = (byte)x; rgba[i + 1] = (byte)row; rgba[i + 2] = 200; rgba[i + 3] = 17;
            }

        var image = FramePixels.BottomUpRgbaToRgb(rgba, width, height);
        // Into a reused buffer, whose old bytes must all be overwritten.
        var reused = new Image(width, height, 3, Enumerable.Repeat((byte)0xEE, width * height * 3).ToArray());
        // The buffer starts out filled with 0xEE, a value found nowhere in the input, so a byte
        // left unwritten would differ from the fresh image.
        FramePixels.BottomUpRgbaToRgb(rgba, reused);
        Assert.Equal(image.Data, reused.Data);

        Assert.Equal((width, height, 3), (image.Width, image.Height, image.Channels));
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 3;
                // With a height of 3, output row 0 must carry source row 2, and row 2 source row
                // 0.
                Assert.Equal(((byte)x, (byte)(height - 1 - y), (byte)200), (image.Data[i], image.Data[i + 1], image.Data[i + 2]));
            }
    }
}
