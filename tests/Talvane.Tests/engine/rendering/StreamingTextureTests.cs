/*
 * Checks StreamingTexture, which passes frames from a writer to a reader that wants only the
 * newest. Write checks the frame, copies it without row padding, and updates the size and
 * FrameCount; TryTakeLatest hands over the newest untaken frame or returns false. Frames that were
 * not taken in time are skipped, so FramesTaken may be lower than FrameCount. The tests cover the
 * handover between threads, plane layouts and strides, refused input, allocation, and the Texture
 * through which sprites and materials show the stream.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.Engine.Rendering;

public sealed class StreamingTextureTests
{
    private static byte[] Filled(int length, byte value)
    {
        var b = new byte[length];
        Array.Fill(b, value);
        return b;
    }

    [Fact]
    public void AWriterThreadHandsFramesOverInOrderAndNeverTorn()
    {
        const int frames = 3000;
        var stream = new StreamingTexture();
        var writer = new Thread(() =>
        {
            // Sized for the widest frame, 4 + 6 = 10 pixels by 3 rows of 4 bytes. The same array
            // is refilled for each frame, so Write must have copied it before it returns.
            var data = new byte[10 * 3 * 4];
            for (var n = 1; n <= frames; n++)
            {
                // Size and bytes both follow the frame number, so a frame mixed from two writes shows.
                Array.Fill(data, (byte)n);
                stream.Write(data, 4 + n % 7, 3, PixelLayout.Rgba);
            }
        });
        writer.Start();
        var last = 0L;
        var seen = 0;
        // Faults are collected, not asserted on the spot, so the loop runs on until the writer is
        // done and the thread is joined before the test can fail.
        var torn = new List<string>();
        while (true)
        {
            // Read before the frames are drained. If the writer had already ended at this point,
            // its last frame is there for the loop below; reading it afterwards could miss a frame
            // written between the last take and the check.
            var writing = writer.IsAlive;
            while (stream.TryTakeLatest(out var f))
            {
                // Numbers may jump, since frames can be overwritten before they are taken, but
                // they must not repeat or go back.
                if (f.Number <= last) torn.Add($"frame {f.Number} after {last}");
                if (f.Width != 4 + f.Number % 7 || f.Height != 3 || f.Data.Length != f.Width * 3 * 4) torn.Add($"frame {f.Number} is {f.Width}x{f.Height} with {f.Data.Length} bytes");
                // The cast wraps at 256 just as the writer's does: frame 300 is filled with 44.
                if (f.Data.IndexOfAnyExcept((byte)f.Number) >= 0) torn.Add($"frame {f.Number} holds bytes of another frame");
                last = f.Number;
                seen++;
            }
            if (!writing) break;
            Thread.Yield();
        }
        writer.Join();

        Assert.Empty(torn);
        // The final frame must arrive even if many before it were skipped.
        Assert.Equal(frames, last);
        Assert.Equal(frames, stream.FrameCount);
        Assert.Equal(seen, stream.FramesTaken);
    }

    [Fact]
    public void TheNewestFrameWinsAndIsTakenOnce()
    {
        var stream = new StreamingTexture();
        Assert.False(stream.TryTakeLatest(out _));
        Assert.Null(stream.Frame);
        for (byte n = 1; n <= 3; n++) stream.Write(Filled(2 * 2 * 3, n), 2, 2, PixelLayout.Rgb);

        Assert.True(stream.TryTakeLatest(out var f));
        // Number counts frames written, so the first frame taken is already number 3.
        Assert.Equal((3L, 3L), (f.Number, stream.FrameCount));
        Assert.Equal(Filled(12, 3), f.Data.ToArray());
        Assert.False(stream.TryTakeLatest(out _));
        // Frame still holds the last one taken, even though there is nothing new to take.
        Assert.Same(f, stream.Frame);
        Assert.Equal(1, stream.FramesTaken);
    }

    [Fact]
    public void SizeAndLayoutMayChangeBetweenFrames()
    {
        var stream = new StreamingTexture();
        stream.Write(Filled(4 * 2 * 4, 1), 4, 2, PixelLayout.Rgba);
        Assert.True(stream.TryTakeLatest(out var first));
        Assert.Equal((4, 2, 32), (first.Width, first.Height, first.Data.Length));

        // 6x4 I420: 24 bytes of Y, then 3x2 of U and of V.
        var i420 = new byte[24 + 6 + 6];
        i420.AsSpan(0, 24).Fill(10);
        i420.AsSpan(24, 6).Fill(20);
        i420.AsSpan(30, 6).Fill(30);
        stream.Write(i420, 6, 4, PixelLayout.I420);
        // Size and layout change with Write itself, before the frame is taken.
        Assert.Equal((6, 4, PixelLayout.I420), (stream.Width, stream.Height, stream.Layout));
        Assert.Equal((6, 4), (stream.Texture.Width, stream.Texture.Height));
        Assert.True(stream.TryTakeLatest(out var second));
        Assert.Equal(Filled(24, 10), second.Plane(0).ToArray());
        Assert.Equal(Filled(6, 20), second.Plane(1).ToArray());
        Assert.Equal(Filled(6, 30), second.Plane(2).ToArray());

        // Smaller again: the buffers keep their room but the frame is only as long as it is.
        stream.Write(Filled(3, 7), 1, 1, PixelLayout.Rgb);
        Assert.True(stream.TryTakeLatest(out var third));
        Assert.Equal((1, 1), (third.Width, third.Height));
        Assert.Equal(Filled(3, 7), third.Data.ToArray());
    }

    [Theory]
    [InlineData(PixelLayout.Rgb, 5, 3, 4)]
    [InlineData(PixelLayout.Bgra, 5, 3, 12)]
    [InlineData(PixelLayout.Yuyv, 5, 3, 8)]
    [InlineData(PixelLayout.Nv12, 5, 3, 3)]
    [InlineData(PixelLayout.I420, 5, 3, 3)]
    [InlineData(PixelLayout.I420, 6, 4, 0)]
    [InlineData(PixelLayout.Nv12, 5, 3, 0)]
    public void RowPaddingIsDroppedInEveryPlane(PixelLayout layout, int width, int height, int padding)
    {
        // Planes as (row bytes, rows, source stride); chroma rows of NV12 are as long as the luma
        // rows (made even), those of I420 half as long.
        int cw = (width + 1) / 2, ch = (height + 1) / 2;
        // A width of 5 is rounded up to 3 pairs, so a Yuyv row is 3 * 4 = 12 bytes, where 5 * 2
        // would give 10.
        var firstRow = layout switch { PixelLayout.Rgb => width * 3, PixelLayout.Yuyv => cw * 4, PixelLayout.Nv12 or PixelLayout.I420 => width, _ => width * 4 };
        // For I420 at 5x3 with padding 3 the luma stride is 8, and each chroma row holds 3 bytes
        // in a stride of 4. For Nv12 with no padding the luma stride of 5 is odd, so the chroma
        // stride becomes 6.
        var firstStride = firstRow + padding;
        (int row, int rows, int stride)[] planes = layout switch
        {
            PixelLayout.Nv12 => [(width, height, firstStride), (cw * 2, ch, firstStride + (firstStride & 1))],
            PixelLayout.I420 => [(width, height, firstStride), (cw, ch, (firstStride + 1) / 2), (cw, ch, (firstStride + 1) / 2)],
            _ => [(firstRow, height, firstStride)],
        };
        // The tight frame counts up; the padded copy puts 0xEE after every row of every plane.
        var tight = new byte[planes.Sum(p => p.row * p.rows)];
        // Values stay below 200, so a 0xEE in the result can only be padding that was copied by
        // mistake.
        for (var i = 0; i < tight.Length; i++) tight[i] = (byte)(i % 200);
        var padded = new List<byte>();
        var at = 0;
        foreach (var (row, rows, stride) in planes)
            for (var y = 0; y < rows; y++, at += row)
            {
                padded.AddRange(tight.AsSpan(at, row).ToArray());
                padded.AddRange(Enumerable.Repeat((byte)0xEE, stride - row));
            }

        var stream = new StreamingTexture();
        // A stride of 0 asks for tightly packed rows.
        stream.Write(padded.ToArray(), width, height, layout, padding == 0 ? 0 : firstStride);

        Assert.True(stream.TryTakeLatest(out var f));
        Assert.Equal(tight, f.Data.ToArray());
    }

    /// <summary>
    /// Each write breaks one rule. The short buffers miss by little: 31 bytes where 32 are needed,
    /// and 55 where two strides of 20 and a last row of 16 need 56. The Nv12 case has its 16 luma
    /// bytes but not the 8 of chroma.
    /// </summary>
    public static TheoryData<string, Action<StreamingTexture>> BadWrites => new()
    {
        { "no width", s => s.Write(new byte[16], 0, 2, PixelLayout.Rgba) },
        { "negative height", s => s.Write(new byte[16], 2, -1, PixelLayout.Rgba) },
        { "too wide", s => s.Write(new byte[16], StreamingTexture.MaxSize + 1, 1, PixelLayout.Rgb) },
        { "unknown layout", s => s.Write(new byte[16], 2, 2, (PixelLayout)99) },
        { "stride shorter than a row", s => s.Write(new byte[64], 4, 2, PixelLayout.Rgba, 12) },
        { "one byte short", s => s.Write(new byte[4 * 2 * 4 - 1], 4, 2, PixelLayout.Rgba) },
        { "chroma plane missing", s => s.Write(new byte[4 * 4], 4, 4, PixelLayout.Nv12) },
        { "last padded row short", s => s.Write(new byte[2 * 20 + 15], 4, 3, PixelLayout.Rgba, 20) },
    };

    [Theory]
    [MemberData(nameof(BadWrites))]
    public void ABadFrameIsRefusedAndLeavesTheStreamAsItWas(string what, Action<StreamingTexture> write)
    {
        var stream = new StreamingTexture();
        stream.Write(Filled(2 * 2 * 4, 9), 2, 2, PixelLayout.Rgba);

        // The exact exception type may differ between cases, so any ArgumentException passes.
        Assert.ThrowsAny<ArgumentException>(() => write(stream));

        Assert.True(stream.FrameCount == 1, what);
        Assert.Equal((2, 2, PixelLayout.Rgba), (stream.Width, stream.Height, stream.Layout));
        // The frame written earlier must still be waiting, whole, after the refusal.
        Assert.True(stream.TryTakeLatest(out var f));
        Assert.Equal(Filled(16, 9), f.Data.ToArray());
    }

    [Fact]
    public void TheLastPaddedRowMayEndAtItsPixels()
    {
        var stream = new StreamingTexture();
        // Only the first two rows need their full stride: 20 + 20 + 16 = 56 bytes, not 60. The
        // tight copy holds 3 * 16 = 48.
        stream.Write(Filled(2 * 20 + 16, 5), 4, 3, PixelLayout.Rgba, 20);
        Assert.True(stream.TryTakeLatest(out var f));
        Assert.Equal(Filled(48, 5), f.Data.ToArray());
    }

    [Fact]
    public void WritingAllocatesNothingOnceTheBuffersHaveGrown()
    {
        var stream = new StreamingTexture();
        var big = new byte[64 * 48 * 4];
        var small = new byte[16 * 8 * 2];
        // Writing and taking by turns lets each internal buffer reach the large size before the
        // count starts.
        for (var i = 0; i < 6; i++)
        {
            stream.Write(big, 64, 48, PixelLayout.Rgba);
            stream.TryTakeLatest(out _);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 30; i++)
        {
            stream.Write(i % 2 == 0 ? small : big, i % 2 == 0 ? 16 : 64, i % 2 == 0 ? 8 : 48, i % 2 == 0 ? PixelLayout.Yuyv : PixelLayout.Rgba);
            // Taking only every third time covers both a write over an untaken frame and a write
            // after a take.
            if (i % 3 == 0) stream.TryTakeLatest(out _);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 6 warm-up writes and 30 measured ones; skipped frames count too.
        Assert.Equal(36, stream.FrameCount);
    }

    [Fact]
    public void ItsTextureFollowsTheStreamAndRefusesStillPixels()
    {
        var stream = new StreamingTexture("webcam");
        var tex = stream.Texture;
        Assert.Same(stream, tex.Stream);
        Assert.Equal(("webcam", 0, 0), (tex.Name, tex.Width, tex.Height));
        // A renderer can compare Version to see that there are new pixels, so a write has to
        // change it.
        var v0 = tex.Version;

        stream.Write(new byte[8 * 4 * 3], 8, 4, PixelLayout.Rgb);

        Assert.Equal((8, 4), (tex.Width, tex.Height));
        Assert.NotEqual(v0, tex.Version);
        Assert.Throws<InvalidOperationException>(() => tex.SetPixels(new Image(2, 2)));
        Assert.Null(new Texture(new Image(2, 2)).Stream);
    }

    [Fact]
    public void ASizeGivenWhenMadeIsReportedUntilTheFirstFrame()
    {
        var stream = new StreamingTexture("camera", 1280, 720);
        // The given size is only a forecast, with no frame behind it; the first write replaces it.
        Assert.Equal((1280, 720, 0L), (stream.Texture.Width, stream.Texture.Height, stream.FrameCount));

        stream.Write(new byte[640 * 360 * 2], 640, 360, PixelLayout.Yuyv);

        Assert.Equal((640, 360), (stream.Texture.Width, stream.Texture.Height));
        Assert.Throws<ArgumentOutOfRangeException>(() => new StreamingTexture("bad", -1, 720));
    }

    [Fact]
    public void TheHeadlessHostDrawsASpriteOfAStreamWhileFramesArrive()
    {
        var stream = new StreamingTexture();
        var host = HeadlessHost.Create();
        host.Scenes.Register("stream", s =>
        {
            var cam = s.CreateObject("Camera").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 0, 5);
            var sprite = s.CreateObject("Picture").AddComponent<SpriteRenderer>();
            sprite.Texture = stream.Texture;
            s.CreateObject("Mesh").AddComponent<MeshRenderer>().Material = new Material(Color.White, stream.Texture);
        });
        host.Scenes.LoadNow("stream");

        for (var i = 1; i <= 5; i++)
        {
            // The width grows by 8 each time, so the size changes on each frame drawn, ending at 8
            // * 5 = 40. Yuyv takes 2 bytes a pixel.
            stream.Write(new byte[(8 * i) * 6 * 2], 8 * i, 6, PixelLayout.Yuyv);
            host.RunFrames(1);
        }

        Assert.Equal(5, stream.FrameCount);
        Assert.Equal((40, 6), (stream.Texture.Width, stream.Texture.Height));
        Assert.Equal(5, host.NullRender.FramesRendered);
    }
}
