using System.Numerics;

namespace Tern;

/// <summary>
/// What each camera draws, in drawing order, without drawing anything: the back-end walks it.
/// <see cref="Gather"/> once a frame collects the active cameras (by depth, lowest first; equal
/// depths keep scene order), the renderers with something to draw and the lights;
/// <see cref="Build"/> then picks a camera's renderers: on its culling mask, not wholly outside its
/// view, opaque ones nearest first, transparent ones by sorting order, then farthest first, then in
/// scene order. Distances are along the camera's forward axis to the renderer's position.
/// Once its lists have grown to the scene's size it allocates nothing.
/// </summary>
public sealed class RenderQueue
{
    private readonly record struct Entry(Renderer Renderer, int Order, float Distance, int Sequence);

    private readonly List<(Camera camera, int sequence)> cameraEntries = new();
    private readonly List<Camera> cameras = new();
    private readonly List<(Renderer renderer, int sequence)> renderers = new();
    private readonly List<Entry> opaqueEntries = new();
    private readonly List<Entry> transparentEntries = new();
    private readonly List<Renderer> opaque = new();
    private readonly List<Renderer> transparent = new();

    private static readonly Comparison<(Camera camera, int sequence)> ByDepth = static (a, b) =>
    {
        var c = a.camera.Depth.CompareTo(b.camera.Depth);
        return c != 0 ? c : a.sequence.CompareTo(b.sequence);
    };

    // Near first, so hidden pixels fail the depth test before they are shaded.
    private static readonly Comparison<Entry> NearFirst = static (a, b) =>
    {
        var c = a.Distance.CompareTo(b.Distance);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    private static readonly Comparison<Entry> BlendOrder = static (a, b) =>
    {
        var c = a.Order.CompareTo(b.Order);
        if (c == 0) c = b.Distance.CompareTo(a.Distance);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    public IReadOnlyList<Camera> Cameras => cameras;
    /// <summary>The camera of the last <see cref="Build"/>.</summary>
    public Camera? Camera { get; private set; }
    public IReadOnlyList<Renderer> Opaque => opaque;
    public IReadOnlyList<Renderer> Transparent => transparent;
    public SceneLighting Lighting { get; } = new();
    /// <summary>Renderers of the last <see cref="Build"/> left out because they were outside the view.</summary>
    public int Culled { get; private set; }

    public void Gather(Scene scene)
    {
        cameraEntries.Clear(); cameras.Clear(); renderers.Clear();
        Lighting.Clear();
        var anyLight = false;
        AmbientLight? ambient = null;
        var all = scene.AllComponents;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            switch (c)
            {
                case Renderer r:
                    if (r.IsActiveAndEnabled && r.HasContent) renderers.Add((r, i));
                    break;
                case Camera cam:
                    if (cam.IsActiveAndEnabled) cameraEntries.Add((cam, i));
                    break;
                case Light light:
                    if (light.IsActiveAndEnabled) { anyLight = true; Lighting.Add(light); }
                    break;
                case AmbientLight a:
                    if (a.IsActiveAndEnabled) { anyLight = true; ambient ??= a; }
                    break;
            }
        }
        if (ambient != null) Lighting.SetAmbient(ambient);
        if (!anyLight) Lighting.UseDefault();
        else Lighting.Finish();
        cameraEntries.Sort(ByDepth);
        for (var i = 0; i < cameraEntries.Count; i++) cameras.Add(cameraEntries[i].camera);
    }

    public void Build(Camera camera)
    {
        Camera = camera;
        opaqueEntries.Clear(); transparentEntries.Clear();
        opaque.Clear(); transparent.Clear();
        Culled = 0;
        var mask = camera.CullingMask;
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var frustum = Frustum.Of(camera);
        for (var i = 0; i < renderers.Count; i++)
        {
            var (r, seq) = renderers[i];
            if (!Layers.InMask(r.GameObject.Layer, mask)) continue;
            var bounds = r.WorldBounds;
            if (!frustum.Intersects(bounds)) { Culled++; continue; }
            var e = new Entry(r, r.SortingOrder, Vector3.Dot(r.Transform.Position - eye, forward), seq);
            if (r.IsTransparent) transparentEntries.Add(e); else opaqueEntries.Add(e);
        }
        opaqueEntries.Sort(NearFirst);
        transparentEntries.Sort(BlendOrder);
        for (var i = 0; i < opaqueEntries.Count; i++) opaque.Add(opaqueEntries[i].Renderer);
        for (var i = 0; i < transparentEntries.Count; i++) transparent.Add(transparentEntries[i].Renderer);
    }
}
