/*
 * Lets a host run its frame loop without a graphics device: Render calls back for each enabled
 * camera in ascending Depth, then answers queued pixel reads with filled images.
 */
namespace Tern;

/// <summary>Draws nothing, but keeps the order of cameras and after-render hooks, and hands back blank frames.</summary>
public sealed class NullRenderBackend : IRenderBackend
{
    private readonly ScreenInfo screen;
    private readonly List<Action<Image>> pending = new();

    public NullRenderBackend(ScreenInfo screen) => this.screen = screen;

    public float ResolutionScale { get; set; } = 1f;
    public int QualityLevel { get; set; } = 2;
    public bool Multisampling { get; set; } = true;
    public int FramesRendered { get; private set; }
    public Color BlankColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    public void Render(Scene scene, Action<Camera> afterCamera)
    {
        // Taken before any callback runs, so a read requested by a camera hook or by another read
        // waits for the next Render.
        var ready = pending.ToArray();
        pending.Clear();
        foreach (var cam in scene.AllComponents.OfType<Camera>().Where(c => c.IsActiveAndEnabled).OrderBy(c => c.Depth))
            afterCamera(cam);
        FramesRendered++;
        foreach (var d in ready) d(Blank(null));
    }

    public void GuiAndPresent(Action<IGuiPainter> gui) => gui(NullGuiPainter.Instance);

    public Image ReadPixels(RectInt? area = null) => Blank(area);

    public void ReadPixelsAsync(Action<Image> done) => pending.Add(done);

    private Image Blank(RectInt? area)
    {
        // An explicit area ignores ResolutionScale; a full read applies it and truncates, so 1280
        // at 0.5 gives 640. The floor of 1 avoids an empty image.
        var w = Math.Max(1, (int)(area?.Width ?? screen.Width * ResolutionScale));
        var h = Math.Max(1, (int)(area?.Height ?? screen.Height * ResolutionScale));
        var img = new Image(w, h, 3);
        img.Fill(BlankColor);
        return img;
    }
}
