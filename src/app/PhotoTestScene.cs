/*
 * Sets up a small scene in code where the photo button, thumbnail and popup can be tried with a
 * rifle in view. Build layers three cameras: the backdrop camera draws the picture, the weapon
 * camera draws the rifle over it, and the UI camera carries the input. It then creates the HUD and
 * the player, lets PhotoUiBuilder add the photo parts, and connects HudScript to the player's hint
 * event. From then on HudScript drives the scene, reading the static InputManager.clickedButton in
 * each Update and emptying it once a click is handled.
 */
using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// The scene "phototest": the photo parts at work before the shooting scene carries them. The
/// chooser's backdrop behind a rifle in first-person pose, a HUD with the photo button, the
/// last-photo thumbnail and a line for hints, and the photo popup.
/// </summary>
public static class PhotoTestScene
{
    public const string Name = "phototest";

    public static void Register(EngineHost host) => host.Scenes.Register(Name, Build);

    public static void Build(Scene s)
    {
        var ui = new UiBuilder(s);
        s.CreateObject("NativeController").AddComponent<NativeController>();
        var sounds = s.CreateObject("SoundEffects");
        sounds.AddComponent<AudioSource>();
        var fx = sounds.AddComponent<SoundEffects>();
        // A clip that can't be loaded comes back as null and leaves its field null, so a missing
        // sound doesn't stop the scene from being built.
        AudioClip? Clip(string name) => s.Host.Resources.TryLoadClip("Sounds/" + name);
        fx.button1 = Clip("button1");
        fx.button2 = Clip("button2");
        fx.button3 = Clip("button3");
        fx.button4 = Clip("button4");
        fx.button5 = Clip("button5");
        fx.photo = Clip("photo");

        var back = s.CreateObject("BackdropCamera", layer: "Background");
        back.Transform.Position = new Vector3(0, 0, 10);
        var backCam = back.AddComponent<Camera>();
        backCam.Orthographic = true;
        backCam.Depth = -10;
        // This camera sees only the Background layer and the weapon camera only Default, so
        // neither draws the other's objects.
        backCam.CullingMask = Layers.GetMask("Background");
        backCam.BackgroundColor = Color.FromHex("#10151B");
        var backdrop = s.CreateObject("Backdrop", layer: "Background");
        var bd = backdrop.AddComponent<SpriteRenderer>();
        bd.Texture = ui.Picture("Pictures/ChooserBackdrop");
        // White leaves a loaded picture's own colours unchanged; without a picture the sprite gets
        // a dark fill colour.
        bd.Color = bd.Texture == null ? Color.FromHex("#1A222A") : Color.White;
        backdrop.AddComponent<BackdropFit>();

        var view = s.CreateObject("WeaponCamera");
        var cam = view.AddComponent<Camera>();
        cam.FieldOfView = 50;
        // Clearing only depth keeps the backdrop already drawn, while letting the rifle be drawn
        // over it whatever its distance.
        cam.Clear = CameraClear.DepthOnly;
        cam.CullingMask = Layers.GetMask("Default");
        Rifle(s, view);

        var uiCam = ui.UiCamera();
        uiCam.GameObject.AddComponent<InputManager>();
        var hud = ui.Group(null, "HUD");
        var controllerObject = s.CreateObject("GameUIController");
        var controller = controllerObject.AddComponent<GameUIController>();
        controller.ui = hud;
        var hint = ui.Label(hud, "HintText", "", new Vector2(0, 0.4f), 0.04f, UiBuilder.Text, "Roboto-Regular", shadow: true);
        var hub = s.CreateObject("Player").AddComponent<FPPlayerEventHandler>();
        GameManager.startGame(hub);

        PhotoUiBuilder.Build(s, ui, hud, controller);
        var script = hud.AddComponent<HudScript>();
        script.hint = hint;
        // Subscribed at the end of Build, so text raised on HUDText before this point doesn't
        // reach the label.
        hub.HUDText += script.ShowHint;
    }

    /// <summary>
    /// Hangs the selected gun on a holder under the camera, so its pose is relative to the view:
    /// 0.32 to the right, 0.3 down and 0.9 ahead, since the camera looks along negative Z. A model
    /// that is missing or malformed is replaced by a block; other exceptions leave Build.
    /// </summary>
    private static void Rifle(Scene s, GameObject camera)
    {
        var holder = s.CreateObject("Rifle", camera);
        holder.Transform.LocalPosition = new Vector3(0.32f, -0.3f, -0.9f);
        holder.Transform.LocalRotation = Euler.ToQuaternion(4, -4, 0);
        try { s.Instantiate(s.Host.Resources.LoadTemplate("Guns/" + GameManager.instance.getSelectedGunName()), holder); }
        catch (Exception ex) when (ex is ResourceNotFoundException or InvalidDataException)
        {
            // Without the model a plain block stands in, so the photo still has something in front.
            s.Host.Log.Error(ex.Message);
            var block = s.CreateObject("RifleBlock", holder);
            var r = block.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Box(new Vector3(0.06f, 0.1f, 0.8f));
            r.Material = new Material(Color.FromHex("#3B4046"));
        }
    }

    /// <summary>The two HUD buttons the photo parts need, until the shooting scene's dispatcher takes them over.</summary>
    private sealed class HudScript : Component
    {
        private const float HintSeconds = 3f;
        public TextLabel? hint;
        /// <summary>
        /// Negative infinity makes the elapsed time infinite, so text that was not set through
        /// ShowHint is cleared on the first Update.
        /// </summary>
        private float hintShownAt = float.NegativeInfinity;

        /// <summary>
        /// A new hint replaces the old one and restarts the time: one shown at 10 s and another at
        /// 12 s leave the second standing until just after 15 s.
        /// </summary>
        public void ShowHint(string text)
        {
            if (hint == null) return;
            hint.Text = text;
            hintShownAt = Time.Time;
        }

        protected override void Update()
        {
            if (hint != null && hint.Text.Length > 0 && Time.Time - hintShownAt > HintSeconds) hint.Text = "";
            var down = InputManager.clickedButton;
            if (down == PhotoUiBuilder.TakePhotoButton)
            {
                // The click is used up before it is acted on; left in place, the same press would
                // be handled again in the next Update. Names that match neither button stay for
                // other readers.
                InputManager.clickedButton = "";
                SoundEffects.playSound(SoundEffects.instance?.photo);
                PhotoController.instance?.takePicture();
            }
            else if (down == PhotoUiBuilder.LastImageButton)
            {
                InputManager.clickedButton = "";
                NativeController.trackEvent("button_last_image");
                SoundEffects.playSound(SoundEffects.instance?.button4);
                var c = GameUIController.instance;
                c?.ui?.SetActive(false);
                c?.popups.screenshot?.SetActive(true);
            }
        }
    }
}
