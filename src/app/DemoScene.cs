/*
 * Builds a self-contained scene in code and registers it under its name. Build makes two separate
 * worlds told apart by layer: the lit turntable, seen by a perspective camera, and the flat labels
 * and button on the "UI" layer, seen by an orthographic one. From then on two private components
 * do the work each frame: Spinner turns the table, and DemoButton casts a ray from the UI camera
 * through each new touch and answers a hit on its own collider. DemoButton does nothing until
 * Build has given it that camera.
 */
using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// A small scene that exercises the desktop host: a lit object turning on a ground, a perspective
/// camera, and an orthographic UI camera with a button that answers a click with a colour and a sound.
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";

    public static readonly Color ButtonColor = Color.FromHex("#2F6FDB");
    public static readonly Color ButtonPressedColor = Color.FromHex("#E2583E");

    public static void Register(EngineHost host) => host.Scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var eye = scene.CreateObject("Main Camera");
        eye.Transform.Position = new Vector3(0, 1.8f, 4.4f);
        eye.Transform.LookAt(new Vector3(0, 0.85f, 0));
        var cam = eye.AddComponent<Camera>();
        cam.FieldOfView = 50;
        cam.CullingMask = Layers.Everything & ~Layers.GetMask("UI");
        cam.BackgroundColor = Color.FromHex("#1B222C");

        var ground = scene.CreateObject("Ground");
        // The box is 0.1 thick, so centring it at -0.05 puts its top at y = 0, where the turntable
        // stands.
        ground.Transform.Position = new Vector3(0, -0.05f, 0);
        Solid(ground, Primitives.Box(new Vector3(60, 0.1f, 60)), new Material(Color.FromHex("#3A463C")) { Specular = 0.05f });

        var turntable = scene.CreateObject("Turntable");
        // The spinner sits on the empty parent, so the parts below turn together as its children.
        turntable.AddComponent<Spinner>().DegreesPerSecond = 35;
        // The -90 degrees about X stand the cylinder upright. Its height of 0.22 centred at 0.11
        // spans y from 0 to 0.22, and the column, 1.1 high and centred at 0.77, starts at that
        // same 0.22.
        Part(scene, turntable, "Base", Primitives.Cylinder(0.75f, 0.65f, 0.22f, 40), new Vector3(0, 0.11f, 0), new Vector3(-90, 0, 0),
            new Material(Color.FromHex("#5C6470")) { Specular = 0.45f, Shininess = 40 });
        Part(scene, turntable, "Column", Primitives.Cylinder(0.16f, 0.12f, 1.1f, 32), new Vector3(0, 0.77f, 0), new Vector3(-90, 0, 0),
            new Material(Color.FromHex("#B08D57")) { Specular = 0.8f, Shininess = 60 });
        Part(scene, turntable, "Arm", Primitives.Box(new Vector3(1.5f, 0.09f, 0.09f)), new Vector3(0, 1.05f, 0), Vector3.Zero,
            new Material(Color.FromHex("#3C7DD9")) { Specular = 0.5f });
        Part(scene, turntable, "Head", Primitives.Sphere(0.3f, 24, 36), new Vector3(0, 1.5f, 0), Vector3.Zero,
            new Material(Color.FromHex("#D9453B")) { Specular = 0.9f, Shininess = 80 });
        // The arm is 1.5 long and centred, so x = 0.75 is its right-hand end.
        Part(scene, turntable, "Weight", Primitives.Box(new Vector3(0.22f, 0.22f, 0.22f)), new Vector3(0.75f, 1.05f, 0), new Vector3(0, 0, 45),
            new Material(Color.FromHex("#E8C547")) { Specular = 0.6f, Emission = new Color(0.08f, 0.06f, 0f) });

        var uiEye = scene.CreateObject("UI Camera", layer: "UI");
        uiEye.Transform.Position = new Vector3(0, 0, 10);
        var ui = uiEye.AddComponent<Camera>();
        ui.Orthographic = true;
        // Half the view's height, so the view is one unit high with y from -0.5 to 0.5, and UI
        // sizes and positions are fractions of the window's height.
        ui.OrthographicSize = 0.5f;
        ui.Depth = 10;
        // Keeps the colours already drawn, so the 3D picture stays visible behind the UI.
        ui.Clear = CameraClear.DepthOnly;
        // Needed because the far plane reaches z = -10, past the turntable at the origin, which
        // would otherwise be drawn here too.
        ui.CullingMask = Layers.GetMask("UI");
        ui.NearClip = 0.01f;
        ui.FarClip = 20;

        // The view is as wide as the aspect ratio: at 16:9 half of it is about 0.889, so the title
        // starts at x = -0.849. The value is read once, at build time.
        var halfWidth = scene.Host.Screen.Aspect * 0.5f;
        var title = scene.CreateObject("Title", layer: "UI");
        title.Transform.Position = new Vector3(-halfWidth + 0.04f, 0.43f, 9);
        var t = title.AddComponent<TextLabel>();
        t.Text = "TALVANE  DEMO";
        t.Font = "BebasNeue-Regular";
        t.Size = 0.06f;
        t.Align = TextAlign.Left;
        t.Shadow = true;
        var hint = scene.CreateObject("Hint", layer: "UI");
        hint.Transform.Position = new Vector3(-halfWidth + 0.04f, 0.385f, 9);
        var h = hint.AddComponent<TextLabel>();
        h.Text = "Click the button. F11 toggles full screen.";
        h.Font = "Roboto-Regular";
        h.Size = 0.026f;
        h.Align = TextAlign.Left;
        h.Color = new Color(0.85f, 0.88f, 0.92f);

        var button = scene.CreateObject("DemoButton", layer: "UI");
        button.Transform.Position = new Vector3(0, -0.37f, 9);
        var panel = button.AddComponent<SpriteRenderer>();
        panel.Size = new Vector2(0.32f, 0.085f);
        panel.CornerRadius = 0.5f;
        panel.Color = ButtonColor;
        // Touches are tested against this box and not the drawn panel, so the two sizes must be
        // changed together.
        button.AddComponent<BoxCollider>().Size = new Vector3(0.32f, 0.085f, 0.02f);
        // Click fetches this and the SpriteRenderer without a null check, so the button must keep
        // both.
        button.AddComponent<AudioSource>();
        var label = scene.CreateObject("Label", button, "UI");
        var l = label.AddComponent<TextLabel>();
        l.Text = "CLICK ME";
        l.Font = "BebasNeue-Regular";
        l.Size = 0.05f;
        // The label lies at the same depth as the panel, so the higher order puts it on top.
        l.SortingOrder = 1;
        var behaviour = button.AddComponent<DemoButton>();
        behaviour.UiCamera = ui;
        behaviour.Label = l;
    }

    private static void Solid(GameObject o, Mesh mesh, Material material)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }

    private static void Part(Scene scene, GameObject parent, string name, Mesh mesh, Vector3 position, Vector3 euler, Material material)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalEulerAngles = euler;
        Solid(o, mesh, material);
    }

    /// <summary>A short click: a burst of noise over a fast-decaying tick, made here so the demo needs no files.</summary>
    internal static AudioClip MakeClick(int sampleRate = 48000)
    {
        // At the default rate this is 1920 samples, 40 ms.
        var n = (int)(0.04f * sampleRate);
        var samples = new float[n];
        // A fixed seed gives the same noise on each call.
        var noise = new Random(7);
        for (var i = 0; i < n; i++)
        {
            var time = (float)i / sampleRate;
            // The tick falls to about a thousandth by the end of the 40 ms, so the clip does not
            // stop abruptly; the noise below fades three times as fast.
            var tick = MathF.Sin(MathF.Tau * 1900f * time) * MathF.Exp(-time / 0.006f);
            var burst = ((float)noise.NextDouble() * 2f - 1f) * MathF.Exp(-time / 0.002f);
            // Both parts stay within -1 to 1 and the weights add up to 0.9, so the sum cannot
            // clip.
            samples[i] = 0.55f * tick + 0.35f * burst;
        }
        return new AudioClip("Click", samples, 1, sampleRate);
    }

    private sealed class Spinner : Component
    {
        public float DegreesPerSecond { get; set; }

        /// <summary>
        /// Scaling by the frame time keeps the speed independent of the frame rate; 35 degrees a
        /// second is a full turn in about 10.3 s.
        /// </summary>
        protected override void Update() => Transform.RotateWorld(Vector3.UnitY, DegreesPerSecond * Time.DeltaTime);
    }

    private sealed class DemoButton : Component
    {
        private readonly AudioClip click = MakeClick();
        private bool pressed;
        private int clicks;

        public Camera? UiCamera { get; set; }
        public TextLabel? Label { get; set; }

        protected override void Update()
        {
            if (UiCamera == null) return;
            foreach (var touch in Input.Touches)
            {
                // A touch counts in its first phase alone, so holding or dragging gives one click.
                if (touch.Phase != TouchPhase.Began) continue;
                var ray = UiCamera.ScreenPointToRay(touch.Position);
                // The hit must be this very object, so a touch that lands on another UI collider
                // is ignored.
                if (Scene.Physics.Raycast(ray, 100f, Layers.GetMask("UI"), out var hit) && hit.GameObject == GameObject)
                    Click();
            }
        }

        private void Click()
        {
            // Toggles and stays until the next click: odd clicks leave the pressed colour, even
            // ones the normal colour.
            pressed = !pressed;
            clicks++;
            GameObject.GetComponent<SpriteRenderer>()!.Color = pressed ? ButtonPressedColor : ButtonColor;
            GameObject.GetComponent<AudioSource>()!.PlayOneShot(click);
            if (Label != null) Label.Text = clicks == 1 ? "CLICKED ONCE" : $"CLICKED {clicks} TIMES";
        }
    }
}
