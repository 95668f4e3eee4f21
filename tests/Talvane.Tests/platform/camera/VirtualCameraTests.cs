/*
 * Tests the painted landscape that stands in when there is no webcam. VirtualScenePainter fills an
 * RGB buffer from a size, a seed and a time, and VirtualCameraFeed runs it on a thread that feeds
 * a StreamingTexture. Exact pixels are compared only between two runs of the same input; elsewhere
 * the tests count pixels or changed bytes, which leaves room for clouds and detail.
 */
using Tern;

namespace Talvane.Tests.Platform.LiveCamera;

public class VirtualCameraTests
{
    private static byte[] Paint(int seed, double t, int w = 320, int h = 180)
    {
        var rgb = new byte[w * h * 3];
        // A new painter is made for each picture, so equal results cannot come from state kept
        // between calls.
        new VirtualScenePainter(w, h, seed).Paint(t, rgb);
        return rgb;
    }

    /// <summary>
    /// Gives the share of colour bytes that differ by more than 2, from fromRow up to but not
    /// including toRow. At width 320, rows 0 to 40 hold 38,400 bytes, so a share above 0.05 means
    /// more than 1,920 changed.
    /// </summary>
    private static double Changed(byte[] a, byte[] b, int w, int fromRow, int toRow)
    {
        var n = 0;
        for (var i = fromRow * w * 3; i < toRow * w * 3; i++) if (Math.Abs(a[i] - b[i]) > 2) n++;
        return (double)n / ((toRow - fromRow) * w * 3);
    }

    [Fact]
    public void The_same_seed_and_time_paint_the_same_picture_and_another_seed_another()
    {
        Assert.Equal(Paint(4, 12.5), Paint(4, 12.5));
        Assert.True(Changed(Paint(4, 12.5), Paint(5, 12.5), 320, 0, 180) > 0.2);
    }

    [Fact]
    public void The_clouds_drift_and_the_grass_moves()
    {
        var a = Paint(4, 10);
        var b = Paint(4, 13);
        // Sky rows and the grass at the bottom.
        Assert.True(Changed(a, b, 320, 0, 40) > 0.05, "the sky does not move");
        Assert.True(Changed(a, b, 320, 165, 180) > 0.2, "the grass does not move");
    }

    [Fact]
    public void The_sky_is_blue_above_and_the_meadow_green_below()
    {
        var rgb = Paint(9, 3, 320, 180);
        int R(int x, int y) => rgb[(y * 320 + x) * 3];
        int G(int x, int y) => rgb[(y * 320 + x) * 3 + 1];
        int B(int x, int y) => rgb[(y * 320 + x) * 3 + 2];
        // Row 1 is near the top. White cloud is not bluer than it is red, so 200 of 320 pixels
        // leaves space for clouds.
        var blueTop = Enumerable.Range(0, 320).Count(x => B(x, 1) > R(x, 1));
        var greenLow = Enumerable.Range(0, 320).Count(x => G(x, 140) > B(x, 140) && G(x, 140) > R(x, 140));
        Assert.True(blueTop > 200, $"{blueTop} of 320 top pixels are blue");
        Assert.True(greenLow > 280, $"{greenLow} of 320 meadow pixels are green");
    }

    [Fact]
    public void A_too_small_picture_or_buffer_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new VirtualScenePainter(8, 8, 1));
        // The size itself is accepted here; the buffer of 6143 bytes is one short of the 6144
        // needed.
        Assert.Throws<ArgumentException>(() => new VirtualScenePainter(64, 32, 1).Paint(0, new byte[64 * 32 * 3 - 1]));
    }

    [Fact]
    public void The_virtual_camera_paints_at_the_asked_size_until_it_is_closed()
    {
        var stream = new StreamingTexture();
        var feed = new VirtualCameraFeed(400, 300, 35, 2);
        feed.Start(stream, _ => { });
        // Real time only bounds the wait for the painter's thread.
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (stream.FrameCount < 3 && sw.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(5);
        feed.Dispose();
        Assert.True(stream.FrameCount >= 3, $"{stream.FrameCount} frames");
        Assert.Equal((400, 300, PixelLayout.Rgb), (stream.Width, stream.Height, stream.Layout));
        // Read after Dispose, so any frame painted during the pause would raise the count and fail
        // the test.
        var closedAt = stream.FrameCount;
        Thread.Sleep(100);
        Assert.Equal(closedAt, stream.FrameCount);
    }
}
