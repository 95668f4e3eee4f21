/*
 * Checks that WindowCover.IsCovered looks at the union of the rectangles: several partial covers
 * hide a window together, and a single visible column or hole is enough to make the answer false.
 */
using Tern;

namespace Talvane.Tests.Engine.Desktop;

public sealed class WindowCoverTests
{
    // The window is 100x60 at (10, 20); each cover is x, y, width, height.
    [Theory]
    [InlineData(true, new[] { 10, 20, 100, 60 })]
    [InlineData(true, new[] { 0, 0, 500, 500 })]
    [InlineData(false, new[] { 10, 20, 50, 60 })]
    [InlineData(true, new[] { 10, 20, 50, 60, 60, 20, 50, 60 })]
    [InlineData(false, new[] { 10, 20, 50, 60, 61, 20, 50, 60 })]
    // Four bands round a hole in the middle.
    [InlineData(false, new[] { 10, 20, 100, 20, 10, 60, 100, 20, 10, 40, 40, 20, 60, 40, 50, 20 })]
    [InlineData(true, new[] { 10, 20, 100, 20, 10, 60, 100, 20, 10, 40, 40, 20, 60, 40, 50, 20, 50, 40, 10, 20 })]
    [InlineData(false, new[] { 200, 20, 100, 60 })]
    [InlineData(false, new int[0])]
    public void AWindowIsCoveredOnlyWhenTheRectanglesAboveLeaveNoPixelOfIt(bool covered, int[] covers)
    {
        // Each run of four numbers becomes one rectangle, and an empty array none. In the fifth
        // case the covers span x 10 to 59 and 61 to 110, so column 60 stays visible.
        var rects = Enumerable.Range(0, covers.Length / 4).Select(i => new RectInt(covers[4 * i], covers[4 * i + 1], covers[4 * i + 2], covers[4 * i + 3]));
        Assert.Equal(covered, WindowCover.IsCovered(new RectInt(10, 20, 100, 60), rects));
    }

    /// <summary>
    /// Zero width leaves no pixel to be seen, so the answer is true even with nothing above.
    /// </summary>
    [Fact]
    public void AWindowWithNothingOnTheScreenCountsAsCovered() =>
        Assert.True(WindowCover.IsCovered(new RectInt(5, 5, 0, 40), Array.Empty<RectInt>()));
}
