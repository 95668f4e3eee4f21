/*
 * Checks what the renderer really draws: custom drawers, lamp reach, image filters and the garbage
 * of a warmed-up frame. Each test hands display.Run a callback that loads a scene, advances it
 * with RunFrames and returns pixels, log counts, recorded calls or byte counts; the assertions
 * then run on those results. The constructor first writes two fragment shaders into the fixture's
 * resource folder, because the Clock and Broken filters refer to them by path. The tests share one
 * DisplayFixture through the collection, so xUnit runs them one after another.
 */
using System.Numerics;
using Tern;
using static Talvane.Tests.Engine.Desktop.TestScenes;

namespace Talvane.Tests.Engine.Desktop;

[Collection(DisplayCollection.Name)]
[Trait("Needs", "Display")]
public sealed class RendererDrawingTests
{
    private readonly DisplayFixture display;

    /// <summary>
    /// xUnit builds the class anew for each test case, so both shader files are rewritten with the
    /// same content each time. WriteAllText creates no folders: "Shaders" has to exist under the
    /// root already.
    /// </summary>
    public RendererDrawingTests(DisplayFixture display)
    {
        this.display = display;
        // Paints its uniforms as a colour, so that one pixel read back tells their values: red is
        // amount, green the fraction of time, blue the width over 1000, which is 0.32 for a
        // picture 320 pixels wide.
        File.WriteAllText(Path.Combine(display.ResourcesRoot, "Shaders", "TestClock.fs"), """
            #version 330
            in vec2 fragTexCoord;
            uniform sampler2D texture0;
            uniform float amount;
            uniform float time;
            uniform vec2 resolution;
            out vec4 finalColor;
            void main() { finalColor = vec4(amount, fract(time), resolution.x / 1000.0, 1.0); }
            """);
        File.WriteAllText(Path.Combine(display.ResourcesRoot, "Shaders", "TestBroken.fs"), "#version 330\nvoid main() { this is not glsl }\n");
    }

    /// <summary>
    /// Not sealed, because BlendedMarker must derive from it to show that a drawer registered for a
    /// base type also serves derived types.
    /// </summary>
    private class Marker : Renderer
    {
        public override bool IsTransparent => false;
        public override bool HasContent => true;
    }

    private sealed class BlendedMarker : Marker
    {
        public override bool IsTransparent => true;
    }

    /// <summary>
    /// Derives straight from Renderer, so a drawer for Marker does not cover it.
    /// </summary>
    private sealed class Stray : Renderer
    {
        public override bool IsTransparent => true;
        public override bool HasContent => true;
    }

    private sealed class Recording<T> : IRendererDrawer<T> where T : Renderer
    {
        public List<string> Calls { get; } = new();
        /// <summary>
        /// Writes down the call instead of drawing, as in "B@World blended", so the tests can
        /// compare order, camera and pass as plain strings.
        /// </summary>
        public void Draw(T renderer, DrawContext context) =>
            Calls.Add($"{renderer.Name}@{context.Camera.Name}{(context.TransparentPass ? " blended" : "")}");
    }

    private sealed class Clock : ImageFilter
    {
        public Clock() => Declare("amount", 0.3f);
        public override string ShaderPath => "Shaders/TestClock";
    }

    private sealed class Missing : ImageFilter
    {
        public override string ShaderPath => "Shaders/NoSuchFilter";
    }

    private sealed class Broken : ImageFilter
    {
        public override string ShaderPath => "Shaders/TestBroken";
    }

    [Fact]
    public void ARegisteredDrawerDrawsItsTypeAndDerivedOnesUntilTheyGetTheirOwn()
    {
        var (first, own, derived) = display.Run(host =>
        {
            var markers = new Recording<Marker>();
            var blended = new Recording<BlendedMarker>();
            host.Renderer.RegisterDrawer(markers);
            DisplayFixture.Load(host, "custom-drawer", scene =>
            {
                // The masks split the layers without overlap, so each marker is expected under
                // exactly one camera; depth 1 puts "Ui" after "World" in the recorded order.
                Camera(scene, "World", Color.Black, mask: Layers.Everything & ~Layers.GetMask("UI"));
                Camera(scene, "Ui", Color.Black, ortho: true, depth: 1, clear: CameraClear.DepthOnly, mask: Layers.GetMask("UI"), layer: "UI");
                scene.CreateObject("M").AddComponent<Marker>();
                scene.CreateObject("B").AddComponent<BlendedMarker>();
                scene.CreateObject("U", layer: "UI").AddComponent<Marker>();
            });
            host.RunFrames(1);
            // A copy is needed: Calls is one list that lives as long as the drawer, and the Clear
            // below would empty the result too.
            var once = markers.Calls.ToList();
            markers.Calls.Clear();
            host.Renderer.RegisterDrawer(blended);
            host.RunFrames(1);
            return (once, markers.Calls, blended.Calls);
        });

        Assert.Equal(new[] { "M@World", "B@World blended", "U@Ui" }, first);
        Assert.Equal(new[] { "M@World", "U@Ui" }, own);
        Assert.Equal(new[] { "B@World blended" }, derived);
    }

    [Fact]
    public void ARendererWithoutADrawerIsSkippedWithOneLogLineAndTheRestIsDrawn()
    {
        var (image, lines) = display.Run(host =>
        {
            DisplayFixture.Load(host, "stray", scene =>
            {
                Camera(scene, "Cam", Color.Red);
                scene.CreateObject("Lost").AddComponent<Stray>();
                FlatQuad(scene, "Middle", Color.Blue, Vector3.Zero, 2f);
            });
            // Three frames, so that a message repeated per frame would be counted three times
            // instead of once.
            host.RunFrames(3);
            return (host.Render.ReadPixels(), host.Log.Recent.Count(l => l.Contains("no drawer for Stray")));
        });

        Assert.Equal(1, lines);
        AssertNear(Color.Blue, At(image, 0.5f, 0.5f), where: "the quad drawn after the stray renderer");
    }

    // A lamp above x = -0.5 of a white wall: a point light reaches a short way around (its range),
    // a spot light as far as its narrow cone, though its range would reach the whole wall.
    [Theory]
    [InlineData(LightType.Point, 0.2f, 0.6f, true)]
    [InlineData(LightType.Spot, 0.5f, 3f, false)]
    public void PointAndSpotLightsLightTheSurfaceNearThemAndNothingPastTheirReach(LightType type, float height, float range, bool edgeLit)
    {
        var image = display.Run(host =>
        {
            DisplayFixture.Load(host, $"lamp-{type}", scene =>
            {
                Camera(scene, "Cam", Color.Black, ortho: true);
                var wall = FlatQuad(scene, "Wall", Color.White, Vector3.Zero, 4f);
                // No highlight and, below, black ambient light: whatever brightness is read from
                // the wall comes from the lamp alone.
                wall.Material = new Material(Color.White) { Specular = 0 };
                var ambient = scene.CreateObject("Dark").AddComponent<AmbientLight>();
                ambient.SkyColor = ambient.GroundColor = Color.Black;
                var lamp = scene.CreateObject("Lamp");
                lamp.Transform.Position = new Vector3(-0.5f, 0, height);
                lamp.Transform.LookAt(new Vector3(-0.5f, 0, 0));
                var light = lamp.AddComponent<Light>();
                light.Type = type;
                light.Range = range;
                light.SpotAngle = 40;
            });
            host.RunFrames(1);
            return host.Render.ReadPixels();
        });

        // The orthographic view is 1.78 x 1 units around the origin.
        float Fx(float x) => (x + 0.889f) / 1.778f;
        // The samples lie 0, 0.4 and 1 unit along the wall from the lamp. For the point light at
        // height 0.2 that is 0.2, 0.45 and 1.02 away, so a range of 0.6 takes in the first two.
        // The spot light at height 0.5 has a 40 degree cone, 20 to each side, lighting a radius of
        // about 0.18; 0.4 is outside it although the range of 3 would reach.
        var under = At(image, Fx(-0.5f), 0.5f);
        var edge = At(image, Fx(-0.1f), 0.5f);
        var far = At(image, Fx(0.5f), 0.5f);
        Assert.True(under.R > 0.5f, $"under the lamp: {under}");
        if (edgeLit) Assert.True(edge.R > 0.01f && edge.R < under.R - 0.2f, $"towards the range: {edge}, under {under}");
        else AssertNear(Color.Black, edge, 0.01f, "outside the cone");
        AssertNear(Color.Black, far, 0.01f, "out of reach");
    }

    [Fact]
    public void FilterUniformsStartAtTheirDefaultsAndTimeMovesOverFrames()
    {
        var (first, later, set, times) = display.Run(host =>
        {
            Clock? clock = null;
            DisplayFixture.Load(host, "filter-clock", scene => clock = Camera(scene, "Cam", Color.Black).GameObject.AddComponent<Clock>());
            host.RunFrames(2);
            // Read straight after the frames and before any more run, so that it is the time the
            // shader was given for the picture read next.
            var t0 = host.Time.Time;
            var a = host.Render.ReadPixels();
            host.RunFrames(15);
            var t1 = host.Time.Time;
            var b = host.Render.ReadPixels();
            clock!.Set("amount", 0.8f);
            host.RunFrames(1);
            return (a, b, host.Render.ReadPixels(), (t0, t1));
        });

        AssertNear(new Color(0.3f, times.t0 % 1, 0.32f), At(first, 0.5f, 0.5f), 0.01f, "default amount, the time, the width");
        AssertNear(new Color(0.3f, times.t1 % 1, 0.32f), At(later, 0.5f, 0.5f), 0.01f, "fifteen frames on");
        // Guards the two colour checks above: with a clock standing still they would both pass.
        Assert.True(times.t1 - times.t0 > 0.2f);
        Assert.Equal(0.8f, At(set, 0.5f, 0.5f).R, 0.01f);
    }

    [Theory]
    [InlineData(typeof(Missing), "NoSuchFilter")]
    [InlineData(typeof(Broken), "TestBroken")]
    public void AFilterWhoseShaderIsMissingOrBrokenIsLoggedOnceAndSkipped(Type filter, string name)
    {
        var (image, lines) = display.Run(host =>
        {
            DisplayFixture.Load(host, "bad-filter-" + name, scene =>
                Camera(scene, "Cam", Color.Green).GameObject.AddComponent((Component)Activator.CreateInstance(filter)!));
            // The shader is asked for in each of the three frames, yet the failure may be logged
            // only once, and the camera's clear colour must come through unchanged.
            host.RunFrames(3);
            return (host.Render.ReadPixels(), host.Log.Recent.Count(l => l.StartsWith("error: shader") && l.Contains(name)));
        });

        Assert.Equal(1, lines);
        AssertNear(Color.Green, At(image, 0.5f, 0.5f), where: "the unfiltered picture");
    }

    [Fact]
    public void DrawingAWarmedSceneWithFiltersAllocatesNothing()
    {
        var allocated = display.Run(host =>
        {
            var scene = DisplayFixture.Load(host, "no-garbage", scene =>
            {
                KnownFrame(scene);
                scene.CreateObject("Sun").AddComponent<Light>();
                var lit = FlatQuad(scene, "Lit", Color.White, new Vector3(0, 0, -1), 1f);
                lit.Material = new Material(Color.White);
                var label = scene.CreateObject("Label").AddComponent<TextLabel>();
                label.Text = "AWP";
                var cam = scene.FindComponent<Camera>()!;
                // Two filters on one camera, so that the passing of the picture from one to the
                // next is measured as well.
                cam.GameObject.AddComponent<Clock>();
                cam.GameObject.AddComponent<Clock>().Set("amount", 0.5f);
            });
            host.RunFrames(3);
            Action<Camera> after = _ => { };
            // Warms up the direct call path, so that one-time costs such as filling caches fall
            // before the count starts. The delegate is made once, outside the measured loop.
            for (var i = 0; i < 3; i++) host.Renderer.Render(scene, after);
            // The counter covers the current thread only, so the rendering and both readings have
            // to stay together in this callback.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 10; i++) host.Renderer.Render(scene, after);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            host.RunFrames(1);
            return bytes;
        });

        Assert.Equal(0, allocated);
    }
}
