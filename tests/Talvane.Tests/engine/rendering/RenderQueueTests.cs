/*
 * Checks which renderers a RenderQueue draws for a camera, and in what order. Gather reads the
 * scene once and sorts its cameras; Build then fills Opaque, Transparent and Culled for one
 * camera, so Gather has to come first. The helpers build a scene on a headless host and return its
 * queue, and Probe stands in for real renderers with settable bounds, content and blending. Since
 * the lists belong to the queue and are refilled by each Build, they show the camera built last.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.Engine.Rendering;

public sealed class RenderQueueTests
{
    /// <summary>A renderer of a new kind: a point with a sphere around it, or no known bounds.</summary>
    private sealed class Probe : Renderer
    {
        public bool Blended { get; set; }
        public bool Content { get; set; } = true;
        /// <summary>
        /// Null gives unknown bounds. The default of 0.5 is what the culling rows below reckon
        /// with.
        /// </summary>
        public float? Radius { get; set; } = 0.5f;
        public override bool IsTransparent => Blended;
        public override bool HasContent => Content;
        public override BoundingVolume WorldBounds =>
            Radius is { } r ? BoundingVolume.Sphere(Transform.Position, r) : BoundingVolume.Unknown;
    }

    /// <summary>
    /// Runs the callback as the body of a scene on a fresh host and loads it at once, so its
    /// objects exist on return.
    /// </summary>
    private static Scene Build(Action<Scene> build)
    {
        var host = HeadlessHost.Create();
        host.Scenes.Register("q", build);
        return host.Scenes.LoadNow("q");
    }

    /// <summary>
    /// The camera keeps its default rotation and so looks down -z. Size 2 lets an orthographic view
    /// reach 2 above and 2 below its centre; the culling rows depend on this and on the far clip of
    /// 100.
    /// </summary>
    private static Camera AddCamera(Scene s, string name, Vector3 position, bool ortho = false, float depth = 0)
    {
        var o = s.CreateObject(name);
        o.Transform.Position = position;
        var c = o.AddComponent<Camera>();
        c.Orthographic = ortho;
        c.OrthographicSize = 2;
        c.FarClip = 100;
        c.Depth = depth;
        return c;
    }

    private static Probe AddProbe(Scene s, string name, Vector3 position, bool blended = false, int order = 0)
    {
        var o = s.CreateObject(name);
        o.Transform.Position = position;
        var p = o.AddComponent<Probe>();
        p.Blended = blended;
        p.SortingOrder = order;
        return p;
    }

    /// <summary>
    /// Builds for the first camera in depth order only, so the scene must hold at least one active
    /// camera or the index throws.
    /// </summary>
    private static (RenderQueue queue, Camera camera) Queue(Action<Scene> build)
    {
        var scene = Build(build);
        var queue = new RenderQueue();
        queue.Gather(scene);
        var camera = queue.Cameras[0];
        queue.Build(camera);
        return (queue, camera);
    }

    private static string[] Names(IReadOnlyList<Renderer> list) => list.Select(r => r.Name).ToArray();

    [Fact]
    public void OpaqueDrawsNearestFirstAndTransparentByOrderThenFarthestFirstThenSceneOrder()
    {
        // The camera at z = 10 looks down -z: larger z is nearer.
        var (queue, _) = Queue(s =>
        {
            AddCamera(s, "Cam", new Vector3(0, 0, 10));
            AddProbe(s, "FarOpaque", new Vector3(0, 0, -5));
            AddProbe(s, "NearOpaque", new Vector3(0, 0, 5));
            AddProbe(s, "MidOpaque", new Vector3(1, 0, 0));
            AddProbe(s, "NearGlass", new Vector3(0, 0, 5), blended: true);
            AddProbe(s, "FarGlass", new Vector3(0, 0, -5), blended: true);
            AddProbe(s, "OverlayNear", new Vector3(0, 0, 6), blended: true, order: 1);
            AddProbe(s, "OverlayFar", new Vector3(0, 0, -6), blended: true, order: 1);
            AddProbe(s, "TieFirst", new Vector3(0.5f, 0, 0), blended: true);
            AddProbe(s, "TieSecond", new Vector3(-0.5f, 0, 0), blended: true);
            AddProbe(s, "Under", new Vector3(0, 0, 8), blended: true, order: -1);
        });

        // From z = 10 these lie 5, 10 and 15 away.
        Assert.Equal(new[] { "NearOpaque", "MidOpaque", "FarOpaque" }, Names(queue.Opaque));
        // Sorting order comes first: -1, then the 0s, then the 1s. Within order 0 the distances
        // are 15, 10, 10 and 5, and the two at 10 keep the order they were created in. Within
        // order 1, 16 comes before 4.
        Assert.Equal(new[] { "Under", "FarGlass", "TieFirst", "TieSecond", "NearGlass", "OverlayFar", "OverlayNear" }, Names(queue.Transparent));
    }

    [Fact]
    public void CamerasAreActiveOnesByDepthKeepingSceneOrderForEqualDepths()
    {
        var scene = Build(s =>
        {
            AddCamera(s, "Ui", Vector3.Zero, depth: 10);
            AddCamera(s, "WorldA", Vector3.Zero);
            AddCamera(s, "Back", Vector3.Zero, depth: -10);
            AddCamera(s, "WorldB", Vector3.Zero);
            AddCamera(s, "Off", Vector3.Zero, depth: 1).Enabled = false;
            AddCamera(s, "Hidden", Vector3.Zero, depth: 2).GameObject.SetActive(false);
        });
        var queue = new RenderQueue();
        queue.Gather(scene);

        // WorldA and WorldB share depth 0, so an unstable sort could swap them. A disabled camera
        // and one on an inactive object are both missing.
        Assert.Equal(new[] { "Back", "WorldA", "WorldB", "Ui" }, queue.Cameras.Select(c => c.Name));
    }

    [Fact]
    public void DisabledHiddenEmptyAndOffMaskRenderersAreLeftOut()
    {
        var (queue, _) = Queue(s =>
        {
            AddCamera(s, "Cam", new Vector3(0, 0, 10)).CullingMask = Layers.Everything & ~Layers.GetMask("UI");
            AddProbe(s, "Shown", Vector3.Zero);
            AddProbe(s, "Disabled", Vector3.Zero).Enabled = false;
            AddProbe(s, "Hidden", Vector3.Zero).GameObject.SetActive(false);
            var parent = s.CreateObject("HiddenParent");
            parent.SetActive(false);
            // The probe's own object stays active; only its parent is off, so the check has to
            // look up the hierarchy.
            AddProbe(s, "UnderHiddenParent", Vector3.Zero).Transform.SetParent(parent.Transform);
            AddProbe(s, "Empty", Vector3.Zero).Content = false;
            AddProbe(s, "OnUi", Vector3.Zero).GameObject.Layer = Layers.NameToLayer("UI");
        });

        Assert.Equal(new[] { "Shown" }, Names(queue.Opaque));
        Assert.Empty(queue.Transparent);
        // Culled counts what the view test rejects, not renderers left out for being off, empty or
        // masked.
        Assert.Equal(0, queue.Culled);
    }

    // Camera at z = 10 looking down -z, near 0.05, far 100; 60 degrees tall (perspective) or 4 units tall (orthographic).
    [Theory]
    [InlineData(false, 0, 0, 0, true)]
    [InlineData(false, 0, 0, 20, false)]      // behind
    [InlineData(false, 0, 0, -200, false)]    // past the far plane
    [InlineData(false, 30, 0, 0, false)]      // far off to the right
    [InlineData(false, 0, -30, 0, false)]     // far below
    [InlineData(false, 10.6f, 0, 0, true)]    // past the 10.26 half-width, but its sphere reaches in
    [InlineData(false, 11.2f, 0, 0, false)]
    [InlineData(false, 0, 6.1f, 0, true)]     // past the 5.77 half-height, but its sphere reaches in
    [InlineData(false, 0, 6.4f, 0, false)]
    [InlineData(true, 0, 0, -50, true)]       // orthographic views do not narrow with distance
    [InlineData(true, 0, 2.3f, 0, true)]
    [InlineData(true, 0, 2.6f, 0, false)]
    [InlineData(true, 0, 0, 20, false)]
    public void RenderersWhollyOutsideTheViewAreCulled(bool ortho, float x, float y, float z, bool drawn)
    {
        // At z = 0 the camera is 10 away, so the half-height is 10 * tan 30 = 5.77. The side
        // planes slant, so the gap to a plane is shorter than the gap along the axis: y = 6.1 is
        // 0.33 * cos 30 = 0.28 outside and the 0.5 sphere reaches in, while y = 6.4 is 0.54
        // outside and does not. In the orthographic view the planes are straight: 2.3 is 0.3
        // outside, 2.6 is 0.6.
        var (queue, _) = Queue(s =>
        {
            AddCamera(s, "Cam", new Vector3(0, 0, 10), ortho);
            AddProbe(s, "P", new Vector3(x, y, z));
        });

        Assert.Equal(drawn, queue.Opaque.Count == 1);
        Assert.Equal(drawn ? 0 : 1, queue.Culled);
    }

    [Fact]
    public void ARendererWithUnknownBoundsIsNeverCulled()
    {
        var (queue, _) = Queue(s =>
        {
            AddCamera(s, "Cam", new Vector3(0, 0, 10));
            // Both probes sit 40 behind the camera; only the one whose bounds can be tested may be
            // dropped.
            AddProbe(s, "Behind", new Vector3(0, 0, 50)).Radius = null;
            AddProbe(s, "BehindKnown", new Vector3(0, 0, 50));
        });

        Assert.Equal(new[] { "Behind" }, Names(queue.Opaque));
    }

    [Fact]
    public void MeshAndSpriteBoundsFollowTheirTransform()
    {
        var (queue, _) = Queue(s =>
        {
            AddCamera(s, "Cam", new Vector3(0, 0, 10), ortho: true);
            // A long bar whose middle is out of view but whose end reaches in once it is turned.
            var bar = s.CreateObject("Bar");
            bar.Transform.Position = new Vector3(0, 4, 0);
            // The quarter turn stands the 5 long bar upright, so it spans y = 1.5 to 6.5 and
            // crosses the view's top edge at 2. The unturned bar stays near y = 4.
            bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            var r = bar.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Box(new Vector3(5, 0.1f, 0.1f));
            r.Material = new Material(Color.White);
            var gone = s.CreateObject("Gone");
            gone.Transform.Position = new Vector3(0, 4, 0);
            var m = gone.AddComponent<MeshRenderer>();
            m.Mesh = Primitives.Box(new Vector3(5, 0.1f, 0.1f));
            m.Material = new Material(Color.White);
            var sprite = s.CreateObject("BigSprite");
            sprite.Transform.Position = new Vector3(0, 4, 0);
            sprite.Transform.LocalScale = new Vector3(1, 8, 1);
            sprite.AddComponent<SpriteRenderer>();
            var small = s.CreateObject("SmallSprite");
            small.Transform.Position = new Vector3(0, 4, 0);
            small.AddComponent<SpriteRenderer>();
        });

        Assert.Equal(new[] { "Bar" }, Names(queue.Opaque));
        Assert.Equal(new[] { "BigSprite" }, Names(queue.Transparent));
        // The unturned bar and the unscaled sprite.
        Assert.Equal(2, queue.Culled);
    }

    [Fact]
    public void GatheringAndBuildingAgainAllocateNothing()
    {
        var scene = Build(s =>
        {
            AddCamera(s, "Cam", new Vector3(0, 0, 10));
            AddCamera(s, "Ui", new Vector3(0, 0, 10), ortho: true, depth: 1);
            s.CreateObject("Sun").AddComponent<Light>();
            for (var i = 0; i < 50; i++) AddProbe(s, "P" + i, new Vector3(i % 7 - 3, 0, i % 5 - 20), blended: i % 2 == 0, order: i % 3);
        });
        var queue = new RenderQueue();
        // Indexing the cameras needs no enumerator, so the loop adds no allocation of its own to
        // the measurement.
        void Frame()
        {
            queue.Gather(scene);
            for (var i = 0; i < queue.Cameras.Count; i++) queue.Build(queue.Cameras[i]);
        }
        // These runs let the queue's lists grow to size and the code paths run once before
        // counting starts.
        Frame();
        Frame();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Half of the 50 probes are blended. The lists were last filled for the Ui camera, and a
        // count above 25 would mean that Build adds to old entries instead of replacing them.
        Assert.Equal(25, queue.Transparent.Count);
    }
}
