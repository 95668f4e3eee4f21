using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// The virtual camera drawn on the GPU: a camera of the current scene that draws nothing but the
/// outdoor view's shader pass into a render texture of the asked size, at the asked rate. It lives
/// in the scene, so it ends with it.
/// </summary>
public sealed class VirtualShaderCamera : ICameraFeed
{
    public const string ObjectName = "VirtualCamera";

    private readonly EngineHost host;
    private readonly RenderTexture target;
    private readonly int rate, seed;
    private GameObject? rig;
    private Pacer? pacer;

    public VirtualShaderCamera(EngineHost host, int width, int height, int framesPerSecond, int seed)
    {
        this.host = host;
        target = new RenderTexture(width > 0 ? width : VirtualCameraFeed.DefaultWidth, height > 0 ? height : VirtualCameraFeed.DefaultHeight);
        rate = framesPerSecond > 0 ? framesPerSecond : VirtualCameraFeed.DefaultRate;
        this.seed = seed;
    }

    public int RotationAngle => 0;
    public bool VerticallyMirrored => false;
    public Texture? Picture => target.Texture;
    public long PicturesDrawn => pacer?.Drawn ?? 0;

    public void Start(StreamingTexture stream, Action<string> lost)
    {
        if (rig != null) throw new InvalidOperationException("the virtual camera is already started");
        var scene = host.Scenes.Current ?? throw new InvalidOperationException("the virtual camera needs a scene to draw in");
        rig = scene.CreateObject(ObjectName);
        var cam = rig.AddComponent<Camera>();
        cam.TargetTexture = target;
        cam.CullingMask = 0;
        // Before every camera that shows the picture.
        cam.Depth = -1000;
        cam.Clear = CameraClear.SolidColor;
        cam.BackgroundColor = Color.Black;
        var filter = rig.AddComponent<VirtualCameraFilter>();
        var rnd = new Random(seed);
        filter.Set("seed", (float)(seed % 10007));
        filter.Set("sun", new Vector2(0.2f + 0.6f * (float)rnd.NextDouble(), 0.16f));
        pacer = rig.AddComponent<Pacer>();
        pacer.camera = cam;
        pacer.period = 1f / rate;
    }

    public void Dispose()
    {
        if (rig != null && !rig.IsDestroyed && !rig.Scene.IsUnloaded) rig.Scene.Destroy(rig);
        rig = null;
    }

    /// <summary>Lets the camera draw only in frames where a new picture is due.</summary>
    private sealed class Pacer : Component
    {
        public Camera? camera;
        public float period;
        private float due;

        public long Drawn { get; private set; }

        protected override void Update()
        {
            if (camera == null) return;
            var now = Time.UnscaledTime;
            var draw = Drawn == 0 || now >= due;
            camera.Enabled = draw;
            if (!draw) return;
            Drawn++;
            // Behind by more than a picture: skip ahead rather than rush to catch up.
            due = now - due > period ? now + period : due + period;
        }
    }
}
