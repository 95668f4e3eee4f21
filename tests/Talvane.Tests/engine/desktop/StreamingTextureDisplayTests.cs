/*
 * Checks how frames written to a StreamingTexture reach the screen through sprites, meshes and the
 * GUI, and when they are uploaded, kept or freed. Encode builds the same picture of eight coloured
 * fields in each pixel layout, a scene shows the stream's Texture, and AssertBars or single pixels
 * compare the result with the source colours. Write only offers a frame; a later RunFrames draws
 * it, and FramesTaken, StreamUploads and GpuObjects tell what the renderer did with it. Most tests
 * borrow the fixture's host, while those about missing shaders or successive windows create their
 * own inside RunWithoutWindow.
 */
using System.Numerics;
using Tern;
using static Talvane.Tests.Engine.Desktop.TestScenes;

namespace Talvane.Tests.Engine.Desktop;

[Collection(DisplayCollection.Name)]
[Trait("Needs", "Display")]
public sealed class StreamingTextureDisplayTests
{
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f);
    // The top half of a test frame in four bars; the bottom half has them the other way round.
    private static readonly Color[] Bars = [Color.Red, Color.Green, Color.Blue, Grey];

    private readonly DisplayFixture display;

    public StreamingTextureDisplayTests(DisplayFixture display) => this.display = display;

    private static Color BarAt(int x, int y, int width, int height)
    {
        // Integer division picks the bar, so x must stay below width. At width 64 each bar is 16
        // pixels: x = 20 gives 1, which is green in the top half and, mirrored to index 2, blue in
        // the bottom half.
        var i = x * Bars.Length / width;
        return Bars[y < height / 2 ? i : Bars.Length - 1 - i];
    }

    /// <summary>Limited-range YUV of a colour, worked out from the luma weights of the standard.</summary>
    private static (byte y, byte u, byte v) Yuv(Color c, YuvMatrix matrix)
    {
        // Red (1, 0, 0) with the Bt601 weights gives l = 0.299, cb = -0.169 and cr = 0.5, hence
        // the bytes 81, 90 and 240. Luma spans 16 to 235 and chroma 16 to 240, centred on 128.
        var (kr, kb) = matrix == YuvMatrix.Bt709 ? (0.2126f, 0.0722f) : (0.299f, 0.114f);
        var l = kr * c.R + (1 - kr - kb) * c.G + kb * c.B;
        var cb = (c.B - l) / (2 * (1 - kb));
        var cr = (c.R - l) / (2 * (1 - kr));
        static byte B(float v) => (byte)Math.Clamp(MathF.Round(v), 0, 255);
        return (B(16 + 219 * l), B(128 + 224 * cb), B(128 + 224 * cr));
    }

    /// <summary>The bar frame in a layout, rows <paramref name="padding"/> bytes longer than needed.</summary>
    private static (byte[] data, int stride) Encode(PixelLayout layout, int w, int h, YuvMatrix matrix, int padding = 0)
    {
        int cw = w / 2, ch = h / 2;
        var row = layout switch { PixelLayout.Rgb => w * 3, PixelLayout.Rgba or PixelLayout.Bgra => w * 4, PixelLayout.Yuyv => w * 2, _ => w };
        var stride = row + padding;
        // NV12 interleaves U and V, so a chroma row is as long as a luma row. I420 has two planes
        // of half width, whose rows also get half the padding: w = 64 with padding 16 gives
        // strides of 80 and 40. The padding must be even for this to divide.
        var chromaStride = layout == PixelLayout.Nv12 ? stride : stride / 2;
        // Chroma has half the rows of luma, so 64 x 32 without padding takes 2048 + 1024 = 3072
        // bytes in both 4:2:0 layouts.
        var size = layout switch { PixelLayout.Nv12 => stride * h + chromaStride * ch, PixelLayout.I420 => stride * h + 2 * chromaStride * ch, _ => stride * h };
        var d = new byte[size];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var c = BarAt(x, y, w, h);
                var (Y, U, V) = Yuv(c, matrix);
                byte r = (byte)(c.R * 255), g = (byte)(c.G * 255), b = (byte)(c.B * 255);
                switch (layout)
                {
                    case PixelLayout.Rgb: d[y * stride + x * 3] = r; d[y * stride + x * 3 + 1] = g; d[y * stride + x * 3 + 2] = b; break;
                    case PixelLayout.Rgba: d[y * stride + x * 4] = r; d[y * stride + x * 4 + 1] = g; d[y * stride + x * 4 + 2] = b; d[y * stride + x * 4 + 3] = 255; break;
                    case PixelLayout.Bgra: d[y * stride + x * 4] = b; d[y * stride + x * 4 + 1] = g; d[y * stride + x * 4 + 2] = r; d[y * stride + x * 4 + 3] = 255; break;
                    case PixelLayout.Yuyv:
                        d[y * stride + x * 2] = Y;
                        // Two neighbouring pixels share one U and one V, U taken from the left
                        // pixel and V from the right. They match because the bars are an even
                        // number of pixels wide at the sizes used here.
                        d[y * stride + x * 2 + 1] = x % 2 == 0 ? U : V;
                        break;
                    default:
                        d[y * stride + x] = Y;
                        // Chroma is stored once for each 2 x 2 block, taken from its top left
                        // pixel; the other three leave the switch with their luma written. Width
                        // and height must be even, and no block may straddle two bars.
                        if (x % 2 != 0 || y % 2 != 0) break;
                        var at = stride * h;
                        // As x is even here, it is also the byte offset of the U and V pair. For x
                        // = 2, y = 2 in an unpadded 64 x 32 frame, NV12 puts them at 2114 and
                        // 2115, and I420 at 2081 and 2593.
                        if (layout == PixelLayout.Nv12) { d[at + y / 2 * chromaStride + x] = U; d[at + y / 2 * chromaStride + x + 1] = V; }
                        else { d[at + y / 2 * chromaStride + x / 2] = U; d[at + chromaStride * ch + y / 2 * chromaStride + x / 2] = V; }
                        break;
                }
            }
        // Without padding the stride is returned as 0, so those cases go through Write's handling
        // of rows without an explicit stride, and the padded ones through an explicit one.
        return (d, padding == 0 ? 0 : stride);
    }

    private static void PictureScene(Scene scene, StreamingTexture stream)
    {
        Camera(scene, "Camera", Color.Black, ortho: true);
        // Larger than the view: the frame's bars fill the window.
        var s = Sprite(scene, "Picture", Color.White, Vector3.Zero, new Vector2(320f / 180, 1));
        s.Texture = stream.Texture;
    }

    /// <summary>
    /// Samples the centre of each field, at 0.125, 0.375, 0.625 and 0.875 across and a quarter and
    /// three quarters down, far from the edges where neighbouring colours blend when the small
    /// frame is enlarged.
    /// </summary>
    private static void AssertBars(Image image, string where)
    {
        for (var i = 0; i < Bars.Length; i++)
        {
            var fx = (i + 0.5f) / Bars.Length;
            AssertNear(Bars[i], At(image, fx, 0.25f), where: $"{where}, top bar {i}");
            AssertNear(Bars[Bars.Length - 1 - i], At(image, fx, 0.75f), where: $"{where}, bottom bar {i}");
        }
    }

    /// <summary>
    /// The padded rows catch a reader that ignores the stride: it would shift each row further and
    /// smear the bars. The matrix given to Encode and to the stream must be the same, or the
    /// colours come out wrong.
    /// </summary>
    [Theory]
    [InlineData(PixelLayout.Rgb, YuvMatrix.Bt601, 0)]
    [InlineData(PixelLayout.Rgba, YuvMatrix.Bt601, 8)]
    [InlineData(PixelLayout.Bgra, YuvMatrix.Bt601, 0)]
    [InlineData(PixelLayout.Yuyv, YuvMatrix.Bt601, 0)]
    [InlineData(PixelLayout.Nv12, YuvMatrix.Bt601, 0)]
    [InlineData(PixelLayout.I420, YuvMatrix.Bt601, 0)]
    [InlineData(PixelLayout.Nv12, YuvMatrix.Bt709, 16)]
    [InlineData(PixelLayout.I420, YuvMatrix.Bt709, 16)]
    [InlineData(PixelLayout.Yuyv, YuvMatrix.Bt709, 4)]
    public void ASpriteShowsTheFrameInItsColours(PixelLayout layout, YuvMatrix matrix, int padding)
    {
        var stream = new StreamingTexture { YuvMatrix = matrix };
        var (data, stride) = Encode(layout, 64, 32, matrix, padding);
        var (first, second) = display.Run(host =>
        {
            DisplayFixture.Load(host, $"stream-{layout}-{matrix}-{padding}", s => PictureScene(s, stream));
            // The first frame goes up when the sprite asks for it; once drawn, the stream's next
            // frame goes up at the start of the drawn frame.
            stream.Write(data, 64, 32, layout, stride);
            host.RunFrames(1);
            var shown = host.Render.ReadPixels();
            stream.Write(data, 64, 32, layout, stride);
            host.RunFrames(1);
            return (shown, host.Render.ReadPixels());
        });

        AssertBars(first, $"{layout} {matrix}, first frame");
        AssertBars(second, $"{layout} {matrix}, next frame");
        // Both writes must count as taken, though they carry the same bytes: without this the
        // second picture could simply be the first one still showing.
        Assert.Equal(2, stream.FramesTaken);
    }

    /// <summary>On the first camera: writes one frame once armed, right after that camera has drawn, in the middle of a drawn frame.</summary>
    private sealed class WriteAfterFirstCamera : Component
    {
        public StreamingTexture? Stream;
        public byte[] Data = [];
        public bool Armed;

        protected override void OnPostRender(Camera camera)
        {
            if (!Armed) return;
            // Disarmed before writing, so that one arming gives one write. Stream and Data have to
            // be set by then, with Data holding 16 * 8 * 4 = 512 bytes.
            Armed = false;
            Stream!.Write(Data, 16, 8, PixelLayout.Rgba);
        }
    }

    [Fact]
    public void EachFrameUploadsAStreamAtMostOnceHoweverOftenItIsWrittenOrDrawn()
    {
        var stream = new StreamingTexture();
        // A quarter-size blue frame, in another layout than the first.
        var blue = new byte[16 * 8 * 4];
        for (var p = 0; p < blue.Length; p += 4) { blue[p + 2] = 255; blue[p + 3] = 255; }
        WriteAfterFirstCamera? writer = null;
        var result = display.Run(host =>
        {
            DisplayFixture.Load(host, "stream-once", s =>
            {
                PictureScene(s, stream);
                // A second camera and a second sprite of the same stream, and a plain sprite after
                // them to show the drawing state survives the conversion pass; all three between
                // the rows where the bars are checked.
                Camera(s, "Over", Color.Black, ortho: true, depth: 1, clear: CameraClear.DepthOnly);
                Sprite(s, "Small", Color.White, new Vector3(-0.7f, 0, 1), new Vector2(0.2f, 0.2f)).Texture = stream.Texture;
                Sprite(s, "Plain", Color.Green, new Vector3(0.7f, 0, 2), new Vector2(0.2f, 0.2f)).SortingOrder = 5;
                writer = s.Find("Camera")!.AddComponent<WriteAfterFirstCamera>();
                writer.Stream = stream;
                writer.Data = blue;
            });
            var uploads = new List<long>();
            var images = new List<Image>();
            void Frame()
            {
                // StreamUploads is a running total, so the difference around the frame gives that
                // frame's own uploads.
                var before = host.Renderer.StreamUploads;
                host.RunFrames(1);
                uploads.Add(host.Renderer.StreamUploads - before);
                images.Add(host.Render.ReadPixels());
            }
            // One buffer is reused for all five writes. In the first four rounds the copy is from
            // nv12 to itself and leaves the zeros; the fifth brings in the bars.
            var bars = Encode(PixelLayout.Nv12, 64, 32, YuvMatrix.Bt601).data;
            var nv12 = new byte[bars.Length];
            for (var i = 0; i < 5; i++)
            {
                // Four blank frames and then the bars: only the last may reach the GPU.
                Array.Copy(i == 4 ? bars : nv12, nv12, nv12.Length);
                stream.Write(nv12, 64, 32, PixelLayout.Nv12);
            }
            Frame();
            // The blue frame arrives after the first camera took the stream for this frame, so
            // the second camera still draws the bars and the blue waits for the next frame.
            writer!.Armed = true;
            Frame();
            Frame();
            Frame();
            return (uploads, images);
        });

        // Frame by frame: five writes end in one upload; the blue written in mid-frame waits; then
        // it goes up; then nothing is new. Six writes thus make only two frames taken.
        Assert.Equal([1L, 0L, 1L, 0L], result.uploads);
        Assert.Equal(2, stream.FramesTaken);
        AssertBars(result.images[0], "after five writes");
        AssertBars(result.images[1], "with a write in the middle of the frame");
        AssertNear(Color.Blue, At(result.images[2], 0.5f, 0.5f), where: "after the size change");
        AssertNear(Color.Blue, At(result.images[3], 0.5f, 0.5f), where: "the frame after, with no new write");
        // The view is one unit high and 180 pixels, so 0.7 units are 126 pixels, or 0.394 of the
        // width: the plain sprite is at 0.894 across and the small one at 0.106.
        foreach (var (img, n) in result.images.Select((img, n) => (img, n)))
            AssertNear(Color.Green, At(img, 0.5f + 0.7f * 180 / 320, 0.5f), where: $"plain sprite in frame {n}");
        AssertNear(Color.Blue, At(result.images[2], 0.5f - 0.7f * 180 / 320, 0.5f), where: "small sprite of the stream");
    }

    private sealed class GuiPicture : Component
    {
        public Texture? Picture;

        /// <summary>
        /// The rectangle comes second on purpose: it only appears if GUI drawing carries on
        /// correctly after a picture whose stream had to be converted first.
        /// </summary>
        protected override void OnGui(IGuiPainter gui)
        {
            gui.Picture(Picture!, Vector2.Zero, new Vector2(320, 180), Color.White);
            gui.Rect(new Vector2(5, 5), new Vector2(20, 20), new Color(1, 0, 1));
        }
    }

    [Fact]
    public void TheGuiPassShowsAStreamItIsFirstToDraw()
    {
        var stream = new StreamingTexture();
        var (data, stride) = Encode(PixelLayout.I420, 64, 32, YuvMatrix.Bt601);
        var image = display.Run(host =>
        {
            DisplayFixture.Load(host, "stream-gui", s =>
            {
                Camera(s, "Camera", Color.Black);
                // No sprite or mesh uses the stream, so the GUI pass is the first to ask for its
                // frame.
                s.CreateObject("Painter").AddComponent<GuiPicture>().Picture = stream.Texture;
            });
            stream.Write(data, 64, 32, PixelLayout.I420, stride);
            Image? shown = null;
            // Has to be requested before the frame runs, since the callback fills shown during it;
            // the null-forgiving return relies on that.
            host.Renderer.CaptureWindow(img => shown = img);
            host.RunFrames(1);
            return shown!;
        });

        AssertBars(image, "GUI picture");
        // GUI positions count from the bottom and image rows from the top, so the middle of the
        // rectangle, 15 up, is found at Height - 15.
        AssertNear(new Color(1, 0, 1), image.GetPixel(15, image.Height - 15), where: "rect painted after the picture");
    }

    /// <summary>
    /// Smooth is switched off once, before any frame exists, and has to hold when the size changes.
    /// The widths 2, 4, 4, 2, 2 cover growing, shrinking and staying the same. With filtering, the
    /// sample at 0.45 would be 0.4 blue in the 2 pixel frame, whose pixel centres are at 0.25 and
    /// 0.75, and 0.3 blue in the 4 pixel one.
    /// </summary>
    [Fact]
    public void ASharpStreamStaysSharpWhenItsFramesChangeSize()
    {
        var stream = new StreamingTexture();
        stream.Texture.Smooth = false;
        // Red on the left half, blue on the right, in frames of 2 and then 4 pixels by 1.
        byte[] Frame(int w) => Enumerable.Range(0, w).SelectMany(x => x < w / 2 ? new byte[] { 255, 0, 0, 255 } : [0, 0, 255, 255]).ToArray();
        var images = display.Run(host =>
        {
            DisplayFixture.Load(host, "stream-sharp", s => PictureScene(s, stream));
            var shots = new List<Image>();
            foreach (var w in new[] { 2, 4, 4, 2, 2 })
            {
                stream.Write(Frame(w), w, 1, PixelLayout.Rgba);
                host.RunFrames(1);
                shots.Add(host.Render.ReadPixels());
            }
            return shots;
        });

        // Just left of the middle: a filtered picture would already mix in a third of blue.
        foreach (var (img, n) in images.Select((img, n) => (img, n)))
            AssertNear(Color.Red, At(img, 0.45f, 0.5f), tolerance: 0.01f, where: $"frame {n}");
    }

    [Fact]
    public void AMeshMaterialShowsAStreamAndTheMeshesAfterItStillDraw()
    {
        var stream = new StreamingTexture();
        // One colour all over, made from the formulas: green in 4:2:0.
        var (y, u, v) = Yuv(Color.Green, YuvMatrix.Bt601);
        // 16 x 8 pixels take 128 luma bytes and then 32 pairs of U and V, 192 in all. The stream's
        // YuvMatrix is left alone, so the expected green depends on Bt601 being its default.
        var nv12 = new byte[16 * 8 * 3 / 2];
        nv12.AsSpan(0, 128).Fill(y);
        for (var i = 128; i < nv12.Length; i += 2) { nv12[i] = u; nv12[i + 1] = v; }
        var (image, streamAt, plainAt) = display.Run(host =>
        {
            Camera? cam = null;
            DisplayFixture.Load(host, "stream-mesh", s =>
            {
                cam = Camera(s, "Camera", Color.Black);
                FlatQuad(s, "Streamed", Color.White, new Vector3(-1.2f, 0, 0), 1f).Material!.MainTexture = stream.Texture;
                // Farther, so it is drawn after the streamed one.
                FlatQuad(s, "Plain", Color.Blue, new Vector3(1.2f, 0, -1), 1f);
            });
            stream.Write(nv12, 16, 8, PixelLayout.Nv12);
            host.RunFrames(1);
            return (host.Render.ReadPixels(), cam!.WorldToScreenPoint(new Vector3(-1.2f, 0, 0)), cam.WorldToScreenPoint(new Vector3(1.2f, 0, -1)));
        });

        // Screen points count y from the bottom while image rows start at the top, hence the flip.
        // The points were worked out inside the callback, while the scene's camera was still in
        // use.
        AssertNear(Color.Green, image.GetPixel((int)streamAt.X, image.Height - 1 - (int)streamAt.Y), where: "streamed quad");
        AssertNear(Color.Blue, image.GetPixel((int)plainAt.X, image.Height - 1 - (int)plainAt.Y), where: "plain quad");
        AssertNear(Color.Black, At(image, 0.5f, 0.05f), where: "background");
    }

    [Fact]
    public void TheGpuCopiesOfStreamsNoLongerUsedAreFreed()
    {
        var (baseline, held, after) = display.Run(host =>
        {
            SpriteRenderer? sprite = null;
            DisplayFixture.Load(host, "stream-free", s =>
            {
                Camera(s, "Camera", Color.Black, ortho: true);
                sprite = Sprite(s, "Picture", Color.White, Vector3.Zero, new Vector2(0.5f, 0.5f));
            });
            host.RunFrames(1);
            // Counted after a frame with the sprite still untextured, so that objects the scene
            // needs anyway are in the baseline and only the streams' copies make the difference.
            var before = host.Renderer.GpuObjects;
            ShowThrowawayStreams(host, sprite!, 6);
            var during = host.Renderer.GpuObjects;
            // The order matters: the streams must first be collected and their finalizers
            // finished, and only then do the 130 frames give the renderer time to notice and let
            // go of the copies.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            host.RunFrames(130);
            return (before, during, host.Renderer.GpuObjects);
        });

        Assert.Equal(baseline + 6, held);
        Assert.Equal(baseline, after);
    }

    // Apart, so that no local of the test keeps the last stream alive.
    private static void ShowThrowawayStreams(DesktopHost host, SpriteRenderer sprite, int count)
    {
        PixelLayout[] layouts = [PixelLayout.Nv12, PixelLayout.Rgb, PixelLayout.Yuyv];
        for (var i = 0; i < count; i++)
        {
            var stream = new StreamingTexture();
            var layout = layouts[i % layouts.Length];
            // Each stream is drawn for a frame, since one that is never drawn would not be
            // uploaded and would leave nothing to free. Six rounds go through each of the three
            // layouts twice.
            stream.Write(Encode(layout, 8, 4, YuvMatrix.Bt601).data, 8, 4, layout);
            sprite.Texture = stream.Texture;
            host.RunFrames(1);
        }
        // The sprite outlives this method, and its reference would otherwise keep the last texture
        // from being collected.
        sprite.Texture = null;
    }

    private static void TwoStreamsScene(Scene scene, StreamingTexture left, StreamingTexture right)
    {
        Camera(scene, "Camera", Color.Black, ortho: true);
        Sprite(scene, "Left", Color.White, new Vector3(-0.4f, 0, 0), new Vector2(0.5f, 0.5f)).Texture = left.Texture;
        Sprite(scene, "Right", Color.White, new Vector3(0.4f, 0, 0), new Vector2(0.5f, 0.5f)).Texture = right.Texture;
    }

    /// <summary>
    /// Both streams are written before a window exists, so they must hold their frames until a host
    /// first draws them.
    /// </summary>
    private static (StreamingTexture nv12, StreamingTexture rgb) TwoStreams()
    {
        var nv12 = new StreamingTexture();
        nv12.Write(Encode(PixelLayout.Nv12, 64, 32, YuvMatrix.Bt601).data, 64, 32, PixelLayout.Nv12);
        var rgb = new StreamingTexture();
        rgb.Write(Encode(PixelLayout.Rgb, 64, 32, YuvMatrix.Bt601).data, 64, 32, PixelLayout.Rgb);
        return (nv12, rgb);
    }

    // Left and right sprite centres; each shows the bar frame, red at the top left.
    private static (Color left, Color right) TopLeftBars(Image image) =>
        (At(image, 0.5f - (0.4f + 0.1875f) * 180 / 320, 0.375f), At(image, 0.5f + (0.4f - 0.1875f) * 180 / 320, 0.375f));

    [Fact]
    public void WithoutTheConversionShaderYuvStreamsDrawBlackAndSayWhyWhileRgbStillShows()
    {
        // A private copy of the resources, because removing the conversion shader from the shared
        // folder would break the other tests.
        var root = Directory.CreateTempSubdirectory("tern-noyuv-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Shaders"));
            foreach (var f in Directory.GetFiles(Path.Combine(display.ResourcesRoot, "Shaders")))
                if (!Path.GetFileName(f).StartsWith("YuvToRgb", StringComparison.Ordinal)) File.Copy(f, Path.Combine(root, "Shaders", Path.GetFileName(f)));
            var (nv12, rgb) = TwoStreams();
            var (image, logged) = display.RunWithoutWindow(() =>
            {
                // Disposed when the callback ends, before the finally block deletes the folder the
                // host reads from. The log is therefore read inside the callback too.
                using var host = DesktopHost.Create(DisplayFixture.Options(root));
                host.Scenes.Register("no-yuv", s => TwoStreamsScene(s, nv12, rgb));
                host.Scenes.LoadNow("no-yuv");
                host.RunFrames(2);
                return (host.Render.ReadPixels(), host.Log.Contains("Shaders/YuvToRgb"));
            });

            // The samples are the centres of the red fields. A sprite 0.5 wide has its first bar
            // centred 0.1875 left of its middle, which puts them at about 0.17 and 0.62 across,
            // and 0.375 down.
            var (left, right) = TopLeftBars(image);
            AssertNear(Color.Black, left, where: "NV12 stream");
            AssertNear(Color.Red, right, where: "RGB stream");
            Assert.True(logged, "the missing shader is in the log");
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void AStreamKeepsItsPictureInTheNextWindowWithoutANewFrame()
    {
        var (nv12, rgb) = TwoStreams();
        var shots = display.RunWithoutWindow(() =>
        {
            var images = new List<Image>();
            for (var window = 0; window < 2; window++)
            {
                // Scoped to the loop body, so the first window is closed before the second opens,
                // and nothing on the GPU can be carried over between them.
                using var host = DesktopHost.Create(DisplayFixture.Options(display.ResourcesRoot));
                host.Scenes.Register("windows", s => TwoStreamsScene(s, nv12, rgb));
                host.Scenes.LoadNow("windows");
                host.RunFrames(1);
                images.Add(host.Render.ReadPixels());
            }
            return images;
        });

        foreach (var (image, n) in shots.Select((img, n) => (img, n)))
        {
            var (left, right) = TopLeftBars(image);
            AssertNear(Color.Red, left, where: $"NV12 stream in window {n}");
            AssertNear(Color.Red, right, where: $"RGB stream in window {n}");
        }
        // Filling the second window's textures must not count as taking a new frame, so each
        // counter stays at 1 after two windows.
        Assert.Equal((1, 1), (nv12.FramesTaken, rgb.FramesTaken));
    }

    [Fact]
    public void AStreamNobodyDrawsIsNotUploaded()
    {
        var stream = new StreamingTexture();
        var (bars, _) = Encode(PixelLayout.Yuyv, 64, 32, YuvMatrix.Bt601);
        var (taken, image) = display.Run(host =>
        {
            SpriteRenderer? sprite = null;
            DisplayFixture.Load(host, "stream-hidden", s =>
            {
                PictureScene(s, stream);
                sprite = s.Find("Picture")!.GetComponent<SpriteRenderer>();
            });
            // A blank frame is drawn first, so that the renderer already knows the stream; only
            // then does hiding the sprite show that a known stream is left alone as well.
            stream.Write(new byte[bars.Length], 64, 32, PixelLayout.Yuyv);
            host.RunFrames(1);
            sprite!.GameObject.SetActive(false);
            host.RunFrames(2);
            stream.Write(bars, 64, 32, PixelLayout.Yuyv);
            host.RunFrames(3);
            // Read before the sprite returns: the bars have been waiting for three frames and must
            // still be untaken. Showing the sprite then raises the count to 2 within a single
            // frame.
            var whileHidden = stream.FramesTaken;
            sprite.GameObject.SetActive(true);
            host.RunFrames(1);
            return (whileHidden, host.Render.ReadPixels());
        });

        Assert.Equal(1, taken);
        Assert.Equal(2, stream.FramesTaken);
        AssertBars(image, "shown again");
    }

    [Fact]
    public void AStreamWithNoFrameYetDrawsBlack()
    {
        var stream = new StreamingTexture();
        var image = display.Run(host =>
        {
            DisplayFixture.Load(host, "stream-empty", s => PictureScene(s, stream));
            // Two frames cover both the first time the texture is asked for and a later draw, and
            // neither may count as a frame taken.
            host.RunFrames(2);
            return host.Render.ReadPixels();
        });
        AssertNear(Color.Black, At(image, 0.5f, 0.5f), where: "middle");
        Assert.Equal(0, stream.FramesTaken);
    }
}
