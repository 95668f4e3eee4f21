/*
 * Builds a small scene that drives the recording controls, the hints and the sounds without the
 * shooting scene. Build wires everything once: a backdrop camera, a camera for the turning block,
 * the UI camera and the video widgets. After that, two private components do the work each frame.
 * Spinner turns its object and times the shots, while HudScript polls the static
 * InputManager.clickedButton and passes clicks to the recorder or the popup. Hints arrive through
 * the hub's HUDText, which Build connects to HudScript.ShowHint.
 */
using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// The scene "videotest": the video parts at work before the shooting scene carries them. A
/// spinning block in front of a backdrop, the wind looping and a shot every two seconds, a HUD with
/// the record button, the last-video thumbnail and a line for hints, the recording controls and the
/// video popup.
/// </summary>
public static class VideoTestScene
{
    public const string Name = "videotest";

    public static void Register(EngineHost host) => host.Scenes.Register(Name, Build);

    public static void Build(Scene s)
    {
        var ui = new UiBuilder(s);
        s.CreateObject("NativeController").AddComponent<NativeController>();
        var sounds = s.CreateObject("SoundEffects");
        sounds.AddComponent<AudioSource>();
        var fx = sounds.AddComponent<SoundEffects>();
        // A clip that is not found stays null, and a Spinner given null just turns without
        // playing.
        AudioClip? Clip(string name) => s.Host.Resources.TryLoadClip("Sounds/" + name);
        fx.button1 = Clip("button1");
        fx.button4 = Clip("button4");

        var ambient = s.CreateObject("Ambient").AddComponent<AudioSource>();
        ambient.Clip = Clip("Wind");
        ambient.Loop = true;
        ambient.PlayOnEnable = true;
        var shots = s.CreateObject("Shots");
        // Spinner looks this source up when a shot is due; without it the shot is silently
        // skipped.
        shots.AddComponent<AudioSource>();
        shots.AddComponent<Spinner>().shot = Clip("Shot_308");

        var back = s.CreateObject("BackdropCamera", layer: "Background");
        back.Transform.Position = new Vector3(0, 0, 10);
        var backCam = back.AddComponent<Camera>();
        backCam.Orthographic = true;
        // Lowest depth, so the backdrop is drawn first; the block's camera then clears only depth
        // and leaves the picture standing behind the block.
        backCam.Depth = -10;
        backCam.CullingMask = Layers.GetMask("Background");
        backCam.BackgroundColor = Color.FromHex("#10151B");
        var backdrop = s.CreateObject("Backdrop", layer: "Background");
        var bd = backdrop.AddComponent<SpriteRenderer>();
        bd.Texture = ui.Picture("Pictures/ChooserBackdrop");
        // White leaves the picture's own colours unchanged; the dark tone fills in when there is
        // no picture.
        bd.Color = bd.Texture == null ? Color.FromHex("#1A222A") : Color.White;
        backdrop.AddComponent<BackdropFit>();

        var view = s.CreateObject("WeaponCamera");
        var cam = view.AddComponent<Camera>();
        cam.FieldOfView = 50;
        cam.Clear = CameraClear.DepthOnly;
        cam.CullingMask = Layers.GetMask("Default");
        var block = s.CreateObject("SpinningBlock");
        block.Transform.Position = new Vector3(0, 0, -3);
        var r = block.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box(new Vector3(0.8f, 0.8f, 0.8f));
        r.Material = new Material(Color.FromHex("#F2A33A"));
        block.AddComponent<Spinner>();
        s.CreateObject("Sun").AddComponent<Light>();

        var uiCam = ui.UiCamera();
        uiCam.GameObject.AddComponent<InputManager>();
        var hud = ui.Group(null, "HUD");
        var controller = s.CreateObject("GameUIController").AddComponent<GameUIController>();
        controller.ui = hud;
        // The hints and the dispatcher stay while a recording hides the HUD.
        var always = ui.Group(null, "HudAlways");
        var hint = ui.Label(always, "HintText", "", new Vector2(0, 0.3f), 0.04f, UiBuilder.Text, "Roboto-Regular", shadow: true);
        var hub = s.CreateObject("Player").AddComponent<FPPlayerEventHandler>();
        GameManager.startGame(hub);

        VideoUiBuilder.Build(s, ui, hud, controller, view);
        var script = always.AddComponent<HudScript>();
        script.hint = hint;
        hub.HUDText += script.ShowHint;
    }

    /// <summary>Turns its object, and plays its shot every two seconds when it has one.</summary>
    private sealed class Spinner : Component
    {
        public AudioClip? shot;
        /// <summary>
        /// Time of the next shot, so shots fall due at 1, 3, 5 and so on.
        /// </summary>
        private float next = 1f;

        protected override void Update()
        {
            // The angles come from the clock and are not accumulated, so frame rate does not alter
            // the speed: at time 2 they are 80 and 140.
            Transform.Rotation = Euler.ToQuaternion(Time.Time * 40f, Time.Time * 70f, 0);
            if (shot == null || Time.Time < next) return;
            // Steps from the due time, not from now, so late frames add no drift: a shot played at
            // 1.02 still sets 3. After a long gap, overdue shots play one per frame until caught
            // up.
            next += 2f;
            GameObject.GetComponent<AudioSource>()?.PlayOneShot(shot, 0.6f);
        }
    }

    /// <summary>The video buttons, until the shooting scene's dispatcher takes them over.</summary>
    private sealed class HudScript : Component
    {
        private const float HintSeconds = 3f;
        public TextLabel? hint;
        private float hintShownAt = float.NegativeInfinity;

        public void ShowHint(string text)
        {
            if (hint == null) return;
            hint.Text = text;
            // A new hint replaces the old one and restarts the wait: shown at 10 and replaced at
            // 12, the line clears just after 15.
            hintShownAt = Time.Time;
        }

        protected override void Update()
        {
            if (hint != null && hint.Text.Length > 0 && Time.Time - hintShownAt > HintSeconds) hint.Text = "";
            var c = VideoRecordController.instance;
            // The click stays set until someone clears it, so each case empties it before acting,
            // or the action would repeat every frame. Names not listed are left for other readers.
            // Without a recorder the click is still consumed.
            switch (InputManager.clickedButton)
            {
                case VideoUiBuilder.StartButton:
                    InputManager.clickedButton = "";
                    c?.startRecording();
                    break;
                case VideoUiBuilder.PauseButton:
                // Both buttons make the same call, and nothing passed along tells which one was
                // pressed.
                case VideoUiBuilder.ResumeButton:
                    InputManager.clickedButton = "";
                    c?.pauseRecording();
                    break;
                case VideoUiBuilder.StopButton:
                    InputManager.clickedButton = "";
                    c?.stopRecording();
                    break;
                case VideoUiBuilder.LastVideoButton:
                    InputManager.clickedButton = "";
                    NativeController.trackEvent("button_last_video");
                    SoundEffects.playSound(SoundEffects.instance?.button4);
                    var g = GameUIController.instance;
                    // Hiding the HUD does not stop this script, which sits on the separate
                    // always-shown group.
                    g?.ui?.SetActive(false);
                    g?.popups.video?.SetActive(true);
                    break;
            }
        }
    }
}
