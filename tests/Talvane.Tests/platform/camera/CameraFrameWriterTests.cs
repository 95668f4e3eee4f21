/*
 * Tests the step that turns raw camera bytes into frames of a StreamingTexture. CameraFrameWriter
 * picks its path from the mode's pixel format: MJPEG goes through JpegDecoder to RGB, while YUYV
 * and NV12 are copied as they are. The tests write one frame, take it from the stream and check
 * size, layout and bytes. Bad input has to throw before anything is published.
 */
using Tern;

namespace Talvane.Tests.Platform.LiveCamera;

public class CameraFrameWriterTests
{
    private static byte[] Jpeg(int w, int h, byte r, byte g, byte b)
    {
        // One flat colour leaves JPEG little to distort, so a tolerance of about 10 per channel is
        // enough for the checks.
        var img = new Image(w, h, 3);
        for (var i = 0; i < w * h; i++) (img.Data[i * 3], img.Data[i * 3 + 1], img.Data[i * 3 + 2]) = (r, g, b);
        return new ImageEncoder().EncodeJpeg(img, 95);
    }

    private static StreamingTextureFrame Taken(StreamingTexture s)
    {
        Assert.True(s.TryTakeLatest(out var f));
        return f;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_MJPEG_frame_arrives_as_its_RGB_picture(bool native)
    {
        var decoder = new JpegDecoder(useNative: native);
        // Makes sure the asked decoder is in use; a silent fallback would test the same one twice.
        Assert.Equal(native, decoder.UsesNative);
        var stream = new StreamingTexture();
        var writer = new CameraFrameWriter(stream, 0, 0, decoder);
        writer.Write(Jpeg(64, 32, 200, 40, 30), new CameraMode(CameraPixelFormat.Mjpeg, 64, 32, 30));
        var f = Taken(stream);
        Assert.Equal((64, 32, PixelLayout.Rgb), (f.Width, f.Height, f.Layout));
        // This is the middle pixel, row 16 and column 32, which starts at byte (16 * 64 + 32) * 3
        // = 3168.
        var px = f.Data.Slice(((16 * 64) + 32) * 3, 3).ToArray();
        Assert.InRange(px[0], 190, 210);
        Assert.InRange(px[1], 30, 50);
        Assert.InRange(px[2], 20, 40);
    }

    [Fact]
    public void A_large_MJPEG_frame_is_shrunk_while_decoding_but_never_below_the_asked_size()
    {
        var stream = new StreamingTexture();
        // At least 300x170 is asked of a 1280x720 frame. A quarter gives 320x180 and fits, while
        // an eighth gives 160x90 and is too small.
        var writer = new CameraFrameWriter(stream, 300, 170);
        var mode = new CameraMode(CameraPixelFormat.Mjpeg, 1280, 720, 30);
        writer.Write(Jpeg(1280, 720, 10, 200, 10), mode);
        var f = Taken(stream);
        Assert.Equal((320, 180), (f.Width, f.Height));
    }

    /// <summary>
    /// The steps are halvings down to an eighth: a width of 641 goes back to the full 1280,
    /// although five eighths (800) would do. Odd sizes round up, so 1001x601 becomes 126x76, and a
    /// minimum of 0x0 means no shrinking.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 640, 360, 640, 360)]
    [InlineData(1280, 720, 641, 360, 1280, 720)]
    [InlineData(1920, 1080, 200, 100, 240, 135)]
    [InlineData(1001, 601, 1, 1, 126, 76)]
    [InlineData(1001, 601, 0, 0, 1001, 601)]
    public void The_shrink_is_the_smallest_eighth_step_that_keeps_the_size(int w, int h, int minW, int minH, int ew, int eh) =>
        Assert.Equal((ew, eh), JpegDecoder.ShrunkSize(w, h, minW, minH));

    [Theory]
    [InlineData(CameraPixelFormat.Yuyv, PixelLayout.Yuyv, 8 * 4 * 2)]
    [InlineData(CameraPixelFormat.Nv12, PixelLayout.Nv12, 8 * 4 * 3 / 2)]
    public void Raw_frames_pass_through_without_the_header_in_front(CameraPixelFormat format, PixelLayout layout, int bytes)
    {
        var stream = new StreamingTexture();
        // The picture sits at the end, behind 54 extra bytes: 118 bytes in all for YUYV and 102
        // for NV12. Counting values make a wrong offset visible.
        var frame = new byte[54 + bytes];
        for (var i = 0; i < frame.Length; i++) frame[i] = (byte)i;
        new CameraFrameWriter(stream).Write(frame, new CameraMode(format, 8, 4, 30));
        var f = Taken(stream);
        Assert.Equal((8, 4, layout), (f.Width, f.Height, f.Layout));
        Assert.Equal(frame[54..], f.Data[..bytes].ToArray());
    }

    /// <summary>
    /// An 8x4 picture needs 64 bytes as YUYV and 48 as NV12, so 47 is one short. The 200 zero bytes
    /// are no JPEG, and the last format has no layout to show.
    /// </summary>
    [Theory]
    [InlineData(CameraPixelFormat.Yuyv, 10)]
    [InlineData(CameraPixelFormat.Nv12, 47)]
    [InlineData(CameraPixelFormat.Mjpeg, 200)]
    [InlineData(CameraPixelFormat.Other, 200)]
    public void A_short_or_unreadable_frame_is_refused_and_leaves_the_picture(CameraPixelFormat format, int bytes)
    {
        var stream = new StreamingTexture();
        var writer = new CameraFrameWriter(stream);
        Assert.Throws<InvalidDataException>(() => writer.Write(new byte[bytes], new CameraMode(format, 8, 4, 30)));
        Assert.Equal(0, stream.FrameCount);
    }
}
