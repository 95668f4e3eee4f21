/*
 * Runs whole scenes through the renderer and checks the pixels read back, covering camera order,
 * filters, blending, sprites, text, meshes, render targets and the GUI pass. Most tests load a
 * scene by name, run enough frames for it to be drawn, read the picture inside display.Run and
 * assert on it outside. Positions given to At are fractions of the image, with y counted from the
 * top. The constructor writes two small shaders that the filter classes name by path. The host is
 * shared, so a changed resolution scale is set back to 1.
 */
using System.Numerics;
using Tern;
using static Talvane.Tests.Engine.Desktop.TestScenes;

namespace Talvane.Tests.Engine.Desktop;

[Collection(DisplayCollection.Name)]
[Trait("Needs", "Display")]
public sealed class RaylibRenderBackendTests
{
    private readonly DisplayFixture display;

    /// <summary>
    /// xUnit makes a new instance for each test, so both shaders are written again before each one,
    /// replacing the earlier files. The Shaders folder must already exist, as WriteAllText does not
    /// create folders.
    /// </summary>
    public RaylibRenderBackendTests(DisplayFixture display)
    {
        this.display = display;
        // Turns each channel c into 1 - c and forces full opacity, so red (1, 0, 0) becomes (0, 1,
        // 1).
        File.WriteAllText(Path.Combine(display.ResourcesRoot, "Shaders", "TestInvert.fs"), """
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            uniform sampler2D texture0;
            uniform vec4 colDiffuse;
            out vec4 finalColor;
            void main() { vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor; finalColor = vec4(1.0 - c.rgb, 1.0); }
            """);
        // Multiplies the colour by factor, which ScaleFilter supplies; an unset uniform reads as 0
        // in GLSL and would turn the picture black.
        File.WriteAllText(Path.Combine(display.ResourcesRoot, "Shaders", "TestScale.fs"), """
            #version 330
            in vec2 fragTexCoord;
            uniform sampler2D texture0;
            uniform float factor;
            out vec4 finalColor;
            void main() { finalColor = vec4(texture(texture0, fragTexCoord).rgb * factor, 1.0); }
            """);
    }

    private sealed class InvertFilter : ImageFilter
    {
        /// <summary>
        /// Given without the .fs ending of the file the constructor writes.
        /// </summary>
        public override string ShaderPath => "Shaders/TestInvert";
    }

    private sealed class ScaleFilter : ImageFilter
    {
        /// <summary>
        /// The name has to match the uniform in the shader text; 0.5 halves each channel.
        /// </summary>
        public ScaleFilter() => Declare("factor", 0.5f);
        public override string ShaderPath => "Shaders/TestScale";
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void KnownFrameReadsBackTheCamerasInDepthOrderTopRowFirst(int quality)
    {
        var frame = display.Run(host =>
        {
            DisplayFixture.Load(host, "known-" + quality, KnownFrame);
            host.Renderer.QualityLevel = quality;
            host.RunFrames(2);
            // The small rectangle counts from the bottom left, unlike the rows of the image it
            // returns. Reading it beside the full frame checks that both come from the same
            // picture.
            return (image: host.Render.ReadPixels(), corner: host.Render.ReadPixels(new RectInt(0, 0, 10, 8)), samples: host.Renderer.Samples);
        });

        // Three channels, so the picture read back carries no alpha.
        Assert.Equal((320, 180, 3), (frame.image.Width, frame.image.Height, frame.image.Channels));
        Assert.Equal(quality == 0 ? 1 : 4, frame.samples);
        AssertNear(Color.Blue, At(frame.image, 0.5f, 0.5f), where: "middle quad");
        AssertNear(Color.Green, At(frame.image, 0.5f, 0.1f), where: "UI bar near the top");
        AssertNear(Color.Red, At(frame.image, 0.5f, 0.9f), where: "below the quad");
        AssertNear(Color.Red, At(frame.image, 0.05f, 0.05f), where: "top left");
        // On the UI layer, which the world camera does not draw.
        AssertNear(Color.Red, At(frame.image, 207f / 320, 0.5f), where: "UI-layer quad in the world");
        Assert.Equal((10, 8), (frame.corner.Width, frame.corner.Height));
        AssertNear(Color.Red, frame.corner.GetPixel(9, 0), where: "bottom-left area");
    }

    [Fact]
    public void AsyncReadBackHandsOverTheSameFrameAFewFramesLaterInOrder()
    {
        var result = display.Run(host =>
        {
            DisplayFixture.Load(host, "async", KnownFrame);
            host.RunFrames(2);
            // The scene does not move, so this one picture serves as the reference for each of the
            // six copies.
            var sync = host.Render.ReadPixels();
            var got = new List<(int index, long frame, Image image)>();
            var askedAt = new List<long>();
            for (var i = 0; i < 6; i++)
            {
                // A copy for the callback: a lambda would share the loop variable itself, and
                // callbacks that run later would see its final value.
                var index = i;
                askedAt.Add(host.Time.FrameCount);
                host.Render.ReadPixelsAsync(img => got.Add((index, host.Time.FrameCount, img)));
                host.RunFrames(1);
            }
            // The last requests are still under way when the loop ends, so frames go on until
            // their callbacks have run or the limit is reached.
            host.RunUntil(() => got.Count == 6, 10);
            return (sync, got, askedAt, stalls: host.Renderer.FrameCopyStalls);
        });

        // Matching 0 to 5 exactly shows both that the order was kept and that no request was lost
        // or answered twice.
        Assert.Equal(Enumerable.Range(0, 6), result.got.Select(g => g.index));
        Assert.All(result.got, g => Assert.Equal(result.sync.Data, g.image.Data));
        // Handed over in a later frame than the one it copied, and soon.
        Assert.All(result.got, g => Assert.InRange(g.frame - result.askedAt[g.index], 2, 7));
        Assert.Equal(0, result.stalls);
    }

    // 202x113 at 0.63: an odd width, whose rows end in a part of the packing's stride.
    [Theory]
    [InlineData(0.63f, 0)]
    [InlineData(0.63f, 2)]
    public void AnAsyncCopyOfAnOddSizedFrameIsTheFrameAsReadSynchronously(float scale, int quality)
    {
        var result = display.Run(host =>
        {
            DisplayFixture.Load(host, $"odd-{quality}", KnownFrame);
            host.Renderer.QualityLevel = quality;
            // 320 x 0.63 = 201.6 and 180 x 0.63 = 113.4, which round to 202 and 113. A row is then
            // 202 x 3 = 606 bytes, not a multiple of 4.
            host.Renderer.ResolutionScale = scale;
            host.RunFrames(2);
            Image? copy = null;
            // Asked for before the frame runs, so the copy is of the frame that the synchronous
            // read below also returns.
            host.Render.ReadPixelsAsync(img => copy = img);
            host.RunFrames(1);
            var sync = host.Render.ReadPixels();
            host.RunUntil(() => copy != null, 10);
            // Set back only once the copy has arrived, so that the change of size cannot touch it.
            host.Renderer.ResolutionScale = 1;
            return (sync, copy);
        });

        Assert.Equal((202, 113, 3), (result.copy!.Width, result.copy.Height, result.copy.Channels));
        Assert.Equal(result.sync.Data, result.copy.Data);
        // Equal data alone would also pass if both reads were upside down; the bar near the top
        // rules that out.
        AssertNear(Color.Green, At(result.copy, 0.5f, 0.1f), where: "UI bar near the top of the copy");
    }

    /// <summary>
    /// From red, inverting gives (0, 1, 1) and halving that gives (0, 0.5, 0.5). Halving first
    /// gives (0.5, 0, 0), and inverting that gives (0.5, 1, 1).
    /// </summary>
    [Theory]
    [InlineData(false, 0.0f, 0.5f, 0.5f)]
    [InlineData(true, 0.5f, 1.0f, 1.0f)]
    public void FiltersRunInTheOrderTheyWereAttachedWithTheirUniforms(bool scaleFirst, float r, float g, float b)
    {
        var image = display.Run(host =>
        {
            DisplayFixture.Load(host, "filters-" + scaleFirst, scene =>
            {
                var cam = Camera(scene, "Cam", Color.Red);
                if (scaleFirst) cam.GameObject.AddComponent<ScaleFilter>();
                cam.GameObject.AddComponent<InvertFilter>();
                if (!scaleFirst) cam.GameObject.AddComponent<ScaleFilter>();
                // A disabled filter must be skipped; if it ran, it would invert the result once
                // more.
                cam.GameObject.AddComponent<InvertFilter>().Enabled = false;
            });
            host.RunFrames(2);
            return host.Render.ReadPixels();
        });

        AssertNear(new Color(r, g, b), At(image, 0.5f, 0.5f), 0.02f, "filtered red");
    }

    [Fact]
    public void AFilterOnACameraThatKeepsThePictureWorksOnWhatWasDrawnBeforeIt()
    {
        var image = display.Run(host =>
        {
            DisplayFixture.Load(host, "filter-over", scene =>
            {
                Camera(scene, "World", Color.Red, mask: Layers.Everything & ~Layers.GetMask("UI"));
                // DepthOnly keeps the red that the world camera left, so the filter on this camera
                // works on that picture with the bar drawn over it.
                var ui = Camera(scene, "Ui", Color.Black, ortho: true, depth: 10, clear: CameraClear.DepthOnly, mask: Layers.GetMask("UI"), layer: "UI");
                ui.GameObject.AddComponent<InvertFilter>();
                Sprite(scene, "Bar", Color.Blue, new Vector3(0, 0.4f, 9), new Vector2(0.3f, 0.1f), layer: "UI");
            });
            host.RunFrames(1);
            return host.Render.ReadPixels();
        });

        AssertNear(new Color(0, 1, 1), At(image, 0.5f, 0.5f), where: "the world camera's red, inverted");
        AssertNear(new Color(1, 1, 0), At(image, 0.5f, 0.1f), where: "the UI camera's blue, inverted");
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(2, 1)]
    [InlineData(2, 2)]
    public void ACameraAfterAFilteredOneSeesTheFilteredPictureAndKeepsItsDepth(int quality, int filterCount)
    {
        var image = display.Run(host =>
        {
            DisplayFixture.Load(host, $"filter-depth-{quality}-{filterCount}", scene =>
            {
                var world = Camera(scene, "World", Color.Red, mask: Layers.Everything & ~Layers.GetMask("UI"));
                // Halving turns the blue quad into (0, 0, 0.5), and the second filter, when
                // present, turns that into (1, 1, 0.5). Both counts are tried at both quality
                // levels, so the depth must survive one pass as well as two, with and without
                // multisampling.
                world.GameObject.AddComponent<ScaleFilter>();
                if (filterCount == 2) world.GameObject.AddComponent<InvertFilter>();
                FlatQuad(scene, "Near", Color.Blue, Vector3.Zero, 1f);
                // Drawn later with the depth left as it is, behind the near quad.
                Camera(scene, "Over", Color.Black, depth: 10, clear: CameraClear.Nothing, mask: Layers.GetMask("UI"));
                // On the UI layer, so the world camera leaves it out and the filters never touch
                // it. It is larger than the near quad: its green must show around that quad but
                // not through it, which needs the depth from before the filters.
                FlatQuad(scene, "Far", Color.Green, new Vector3(0, 0, -1), 3f, layer: "UI");
            });
            host.Renderer.QualityLevel = quality;
            host.RunFrames(3);
            return host.Render.ReadPixels();
        });

        var one = filterCount == 1;
        AssertNear(one ? new Color(0, 0, 0.5f) : new Color(1, 1, 0.5f), At(image, 0.5f, 0.5f), 0.03f, "the near quad, filtered, in front of the far one");
        AssertNear(one ? new Color(0.5f, 0, 0) : new Color(0.5f, 1, 1), At(image, 0.05f, 0.05f), 0.03f, "the background, filtered");
        AssertNear(Color.Green, At(image, 0.5f, 0.68f), 0.03f, "the far quad, drawn after the filters");
    }

    /// <summary>
    /// With equal orders the distance decides and the near one ends on top. In the second row the
    /// far one's higher order outweighs distance; in the third, order and distance agree.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "near")]
    [InlineData(1, 0, "far")]
    [InlineData(0, 1, "near")]
    public void TransparentThingsDrawBackToFrontUnlessTheirSortingOrderSaysOtherwise(int farOrder, int nearOrder, string onTop)
    {
        var image = display.Run(host =>
        {
            DisplayFixture.Load(host, $"blend-{farOrder}-{nearOrder}", scene =>
            {
                Camera(scene, "Cam", Color.Black);
                // The near one is made first, so scene order alone would draw it underneath.
                Sprite(scene, "Near", new Color(0, 0, 1, 0.5f), new Vector3(0, 0, 1), new Vector2(2, 2)).SortingOrder = nearOrder;
                Sprite(scene, "Far", new Color(1, 0, 0, 0.5f), Vector3.Zero, new Vector2(2, 2)).SortingOrder = farOrder;
            });
            host.RunFrames(1);
            return host.Render.ReadPixels();
        });

        // Half over half over black: the one drawn last gives 0.5, the other 0.25.
        var expected = onTop == "near" ? new Color(0.25f, 0, 0.5f) : new Color(0.5f, 0, 0.25f);
        AssertNear(expected, At(image, 0.5f, 0.5f), 0.03f, "overlap");
    }

    [Fact]
    public void SpriteTexturesFollowTheirPixelsUvRectAndRoundedCorners()
    {
        var (before, after, panel) = display.Run(host =>
        {
            var pixels = new Image(2, 1, 3);
            pixels.SetPixel(0, 0, Color.Red);
            pixels.SetPixel(1, 0, Color.Green);
            // Without smoothing the two pixels do not blend into each other, so the right half is
            // pure green.
            var texture = new Texture(pixels) { Smooth = false };
            DisplayFixture.Load(host, "sprite-texture", scene =>
            {
                Camera(scene, "Ui", Color.Black, ortho: true);
                var s = Sprite(scene, "Right half", Color.White, new Vector3(-0.4f, 0, 9), new Vector2(0.5f, 0.5f));
                s.Texture = texture;
                // Left edge, top or bottom edge, width and height as fractions of the texture:
                // half the width starting at the middle, which is the green pixel.
                s.UvRect = new Vector4(0.5f, 0, 0.5f, 1);
                Sprite(scene, "Panel", Color.Blue, new Vector3(0.4f, 0, 9), new Vector2(0.5f, 0.5f)).CornerRadius = 0.5f;
            });
            host.RunFrames(1);
            var first = host.Render.ReadPixels();
            var blue = new Image(2, 1, 3);
            blue.Fill(Color.Blue);
            // The sprite keeps the same texture object, so the next frame must bring the new
            // pixels to the GPU by itself.
            texture.SetPixels(blue);
            host.RunFrames(1);
            // The first picture is returned twice because the panel does not change between the
            // two frames.
            return (first, host.Render.ReadPixels(), first);
        });

        // The sprite spans x -0.65..-0.15 of a view 1.78 wide: its middle is at 0.275 of the width.
        AssertNear(Color.Green, At(before, 0.275f, 0.5f), where: "right half of the texture");
        AssertNear(Color.Blue, At(after, 0.275f, 0.5f), where: "after new pixels");
        // The panel spans x 0.15..0.65 and y -0.25..0.25: a round panel is empty at its corner, full in its middle.
        AssertNear(Color.Blue, At(panel, (0.4f + 0.889f) / 1.778f, 0.5f), where: "panel middle");
        // The sample lies at x 0.16 and y 0.24, only 0.01 inside the panel's square outline, so a
        // panel with square corners would show blue here.
        AssertNear(Color.Black, At(panel, (0.16f + 0.889f) / 1.778f, 0.26f), where: "panel corner");
    }

    [Fact]
    public void ResolutionScaleAndWindowSizeSetTheReadBackSize()
    {
        var sizes = display.Run(host =>
        {
            DisplayFixture.Load(host, "scaled", KnownFrame, 480, 270);
            host.RunFrames(1);
            var full = host.Render.ReadPixels();
            // A read returns the last frame drawn, so each change of scale needs a frame before
            // its size can be seen.
            host.Render.ResolutionScale = 0.5f;
            host.RunFrames(1);
            var half = host.Render.ReadPixels();
            host.Render.ResolutionScale = 1f;
            host.RunFrames(1);
            var back = host.Render.ReadPixels();
            return (full, half, back, screen: (host.Screen.Width, host.Screen.Height));
        });

        Assert.Equal((480, 270), sizes.screen);
        Assert.Equal((480, 270), (sizes.full.Width, sizes.full.Height));
        Assert.Equal((240, 135), (sizes.half.Width, sizes.half.Height));
        Assert.Equal((480, 270), (sizes.back.Width, sizes.back.Height));
        AssertNear(Color.Blue, At(sizes.half, 0.5f, 0.5f), where: "half-size middle");
        AssertNear(Color.Green, At(sizes.half, 0.5f, 0.1f), where: "half-size top bar");
    }

    [Fact]
    public void ACameraWithATargetTextureDrawsThereAndNotIntoTheFrame()
    {
        var (frame, target) = display.Run(host =>
        {
            var rt = new RenderTexture(64, 32);
            DisplayFixture.Load(host, "target", scene =>
            {
                Camera(scene, "Main", Color.Red);
                var side = Camera(scene, "Side", Color.Green, depth: 5, position: new Vector3(0, 0, 5));
                // With depth 5 this camera comes after the main one, so without the target its
                // green background would cover the frame's red.
                side.TargetTexture = rt;
                FlatQuad(scene, "Middle", Color.Blue, Vector3.Zero, 2f);
            });
            host.RunFrames(2);
            return (host.Render.ReadPixels(), host.Renderer.ReadPixels(rt));
        });

        Assert.Equal((64, 32), (target.Width, target.Height));
        AssertNear(Color.Blue, At(target, 0.5f, 0.5f), where: "target middle");
        AssertNear(Color.Green, At(target, 0.05f, 0.1f), where: "target corner");
        // The blue quad is in view of both cameras, so only the background tells the two pictures
        // apart.
        AssertNear(Color.Red, At(frame, 0.05f, 0.1f), where: "frame corner");
    }

    /// <summary>
    /// The label sits at x = 0. Left-aligned text starts there and runs to the right, so its ink is
    /// in the right half; right-aligned text ends there; centred text has ink in both halves.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.Left, false, true)]
    [InlineData(TextAlign.Right, true, false)]
    [InlineData(TextAlign.Center, true, true)]
    public void TextIsDrawnOnTheSideItsAlignmentSays(TextAlign align, bool inkLeft, bool inkRight)
    {
        var image = display.Run(host =>
        {
            DisplayFixture.Load(host, "text-" + align, scene =>
            {
                Camera(scene, "Ui", Color.Black, ortho: true);
                var o = scene.CreateObject("Label");
                o.Transform.Position = new Vector3(0, 0, 9);
                var t = o.AddComponent<TextLabel>();
                t.Text = "MMMM";
                t.Size = 0.25f;
                t.Align = align;
            });
            host.RunFrames(1);
            return host.Render.ReadPixels();
        });

        // Counts the bright pixels in the columns from x0 up to, but not including, x1.
        int Ink(int x0, int x1)
        {
            var n = 0;
            for (var y = 0; y < image.Height; y++)
                for (var x = x0; x < x1; x++)
                    if (image.GetPixel(x, y).R > 0.5f) n++;
            return n;
        }
        var mid = image.Width / 2;
        // Three columns on each side of the middle are left out, so a glyph edge touching the
        // centre line does not count. More than 100 bright pixels counts as ink.
        Assert.Equal(inkLeft, Ink(0, mid - 3) > 100);
        Assert.Equal(inkRight, Ink(mid + 3, image.Width) > 100);
        Assert.Equal(0, CountOutsideBand(image));
    }

    // Text of line height 0.25 centred on y = 0 stays inside the band |y| < 0.2 of the view.
    private static int CountOutsideBand(Image image)
    {
        var n = 0;
        for (var y = 0; y < image.Height; y++)
        {
            // In a 180-row image this skips rows 54 to 125, measured at pixel centres.
            if (MathF.Abs((y + 0.5f) / image.Height - 0.5f) < 0.2f) continue;
            for (var x = 0; x < image.Width; x++)
                if (image.GetPixel(x, y).R > 0.5f) n++;
        }
        return n;
    }

    [Fact]
    public void AMeshWithMoreVerticesThanSixteenBitIndicesReachIsDrawnWhole()
    {
        var image = display.Run(host =>
        {
            DisplayFixture.Load(host, "big-mesh", scene =>
            {
                Camera(scene, "Cam", Color.Red, ortho: true);
                var o = scene.CreateObject("Grid");
                var r = o.AddComponent<MeshRenderer>();
                // 270 x 270 is 72,900 vertices, more than the 65,536 a 16-bit index can tell
                // apart. At 3 units a side the grid reaches past the view, so each sampled point
                // must be blue.
                r.Mesh = Grid(270, 3f);
                r.Material = new Material(Color.Blue) { Lit = false };
            });
            host.RunFrames(1);
            return host.Render.ReadPixels();
        });

        foreach (var (fx, fy) in new[] { (0.2f, 0.2f), (0.5f, 0.5f), (0.8f, 0.8f), (0.8f, 0.2f), (0.2f, 0.8f) })
            AssertNear(Color.Blue, At(image, fx, fy), where: $"grid at {fx},{fy}");
    }

    /// <summary>
    /// Builds a flat square of n by n vertices centred on the origin and facing +z. n must be at
    /// least 2, since the spacing divides by n - 1.
    /// </summary>
    private static Mesh Grid(int n, float size)
    {
        var pos = new List<Vector3>(); var nor = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<int>();
        for (var j = 0; j < n; j++)
            for (var i = 0; i < n; i++)
            {
                pos.Add(new Vector3((i / (n - 1f) - 0.5f) * size, (j / (n - 1f) - 0.5f) * size, 0));
                nor.Add(Vector3.UnitZ);
                uv.Add(new Vector2(i / (n - 1f), j / (n - 1f)));
            }
        for (var j = 0; j < n - 1; j++)
            for (var i = 0; i < n - 1; i++)
            {
                var a = j * n + i;
                // Two triangles per cell, counter-clockwise as seen from +z. With n = 270 the
                // first cell gives 0, 1, 271 and 0, 271, 270.
                idx.AddRange(new[] { a, a + 1, a + n + 1, a, a + n + 1, a + n });
            }
        return new Mesh(pos.ToArray(), nor.ToArray(), uv.ToArray(), idx.ToArray(), "Grid");
    }

    [Fact]
    public void TheGpuCopiesOfTexturesNobodyHoldsAnyMoreAreFreed()
    {
        var (baseline, held, after) = display.Run(host =>
        {
            SpriteRenderer? sprite = null;
            DisplayFixture.Load(host, "texture-churn", scene =>
            {
                Camera(scene, "Ui", Color.Black, ortho: true);
                sprite = Sprite(scene, "Picture", Color.White, new Vector3(0, 0, 9), new Vector2(0.5f, 0.5f));
            });
            host.RunFrames(1);
            var before = host.Renderer.GpuObjects;
            ShowThrowawayTextures(host, sprite!, 20);
            // Taken before the collection, while each of the 20 textures still has its GPU copy.
            var during = host.Renderer.GpuObjects;
            // Forces the dropped textures to be collected now, so the result does not depend on
            // when the runtime would do it. The 130 frames then outlast the 120 between two looks
            // over the copies.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            host.RunFrames(130);
            return (before, during, host.Renderer.GpuObjects);
        });

        Assert.Equal(baseline + 20, held);
        Assert.Equal(baseline, after);
    }

    // Apart, so that no local of the test keeps the last texture alive.
    private static void ShowThrowawayTextures(DesktopHost host, SpriteRenderer sprite, int count)
    {
        for (var i = 0; i < count; i++)
        {
            sprite.Texture = new Texture(new Image(4, 4, 4));
            // A texture gets its GPU copy by being drawn, so each needs a frame of its own before
            // the next replaces it.
            host.RunFrames(1);
        }
        // Lets go of the last texture, which the sprite would otherwise keep alive through the
        // collection.
        sprite.Texture = null;
    }

    [Fact]
    public void TheGuiPassPaintsInWindowPixelsFromTheBottomLeft()
    {
        var image = display.Run(host =>
        {
            DisplayFixture.Load(host, "gui", scene =>
            {
                Camera(scene, "Cam", Color.Black);
                scene.CreateObject("Painter").AddComponent<GuiProbe>();
            });
            Image? shown = null;
            // The request comes before the frame; the callback fills the variable while that frame
            // runs.
            host.Renderer.CaptureWindow(img => shown = img);
            host.RunFrames(1);
            return shown!;
        });

        // The rectangle covers 5 to 25 in both directions from the bottom left, so this is near
        // its middle. If y counted from the top, the black sample below would be magenta instead.
        AssertNear(new Color(1, 0, 1), image.GetPixel(15, image.Height - 15), where: "rect near the bottom left");
        AssertNear(Color.Black, image.GetPixel(15, 15), where: "top left");
    }

    private sealed class GuiProbe : Component
    {
        /// <summary>
        /// Called by the engine during the GUI pass, so adding the component to an object is enough
        /// to have it paint.
        /// </summary>
        protected override void OnGui(IGuiPainter gui) => gui.Rect(new Vector2(5, 5), new Vector2(20, 20), new Color(1, 0, 1));
    }
}
