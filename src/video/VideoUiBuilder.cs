/*
 * Assembles the scene objects for filming, replaying and sharing a video, and wires them to the
 * scripts that run them. Build is the entry: it puts the recorder on the camera, then makes the
 * HUD pieces, the recording controls, the popup and the player, and last the controller, which
 * receives references to the earlier parts. The private helpers each make one object tree and
 * return its script, or its component, for Build to connect. The popup has to exist before the
 * player, because the player is handed the popup's object. After that the controller switches
 * these objects on and off and writes their texts.
 */
using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// Builds the video parts of the shooting scene: the ffmpeg runner, the recorder on the camera
/// whose picture is filmed, the record button and the last-video thumbnail on the HUD, the
/// recording controls (pause, resume, stop, timer, progress) that stay while the HUD is hidden, and
/// the video popup.
/// </summary>
public static class VideoUiBuilder
{
    /// <summary>
    /// These become the names of the scene objects. The controller is given the objects themselves
    /// in Build, so it does not look them up by name.
    /// </summary>
    public const string StartButton = "VideoStartButton";
    public const string PauseButton = "VideoPauseButton";
    public const string ResumeButton = "VideoResumeButton";
    public const string StopButton = "VideoStopButton";
    public const string LastVideoButton = "LastVideoButton";
    public const string PopupName = "VideoPopup";
    public const float ThumbnailHeight = 0.15f;

    /// <summary>Adds the video parts; the HUD root is hidden while recording, and the popup becomes <c>popups.video</c>.</summary>
    /// <param name="recordCamera">the last camera that draws what is filmed; the recorder reads the frame after it</param>
    public static VideoRecordController Build(Scene s, UiBuilder ui, GameObject hudRoot, GameUIController controller, GameObject recordCamera,
        RecAudioSource sound = RecAudioSource.System)
    {
        s.CreateObject("FFmpegRunner").AddComponent<FFmpegRunner>();
        var recorder = recordCamera.AddComponent<FFmpegRecorder>();
        recorder.recAudioSource = sound;

        // Both edges hang under the HUD root, so the record button and the thumbnail vanish and
        // return with it.
        var right = ui.Edge(hudRoot, "HudVideoRightEdge", right: true);
        var start = ui.Button(right, StartButton, new Vector2(-0.1f, -0.17f), new Vector2(0.13f, 0.13f), Palette.Accent, "Icons/Video");
        var left = ui.Edge(hudRoot, "HudVideoLeftEdge", right: false);
        var thumb = Thumbnail(s, left);

        // The recording controls live outside the HUD, which is hidden while recording; they are
        // drawn in the GUI pass, so they are not in the video.
        var rec = ui.Group(null, "VideoRecordingUI");
        var painter = rec.AddComponent<RecordingControlsPainter>();
        var recRight = ui.Edge(rec, "VideoRecordingRightEdge", right: true);
        var size = new Vector2(0.2f, 0.09f);
        GameObject Control(string name, Vector2 at, string caption, Color color, Color text)
        {
            // A control has only a touch box here and no renderer. The painter's entry carries the
            // same size as the box, so change both through the shared size.
            var o = s.CreateObject(name, recRight, "UI");
            o.Transform.LocalPosition = new Vector3(at, 0);
            o.AddComponent<BoxCollider>().Size = new Vector3(size, 0.01f);
            painter.controls.Add(new RecordingControlsPainter.Control(o, caption, color, text, size));
            return o;
        }
        var stop = Control(StopButton, new Vector2(-0.13f, -0.05f), "STOP", Color.FromHex("#C8362E"), Palette.Text);
        // Pause and resume share one place, so only one may be active at a time; the controller
        // swaps them in pauseRecording. With a height of 0.09, this button spans 0.025 to 0.115
        // and stop spans -0.095 to -0.005, which leaves a gap of 0.03.
        var pause = Control(PauseButton, new Vector2(-0.13f, 0.07f), "PAUSE", Palette.Button, Palette.Text);
        var resume = Control(ResumeButton, new Vector2(-0.13f, 0.07f), "RESUME", Palette.Accent, Palette.OnAccent);
        var timer = ui.Label(rec, "VideoTimer", "", new Vector2(0, 0.43f), 0.06f, Palette.Text, "Roboto-Bold", shadow: true);
        // The label component is switched off but still holds the time: the controller writes its
        // Text and the painter has the same label.
        timer.Enabled = false;
        painter.timer = timer;
        // It sits outside the HUD because the HUD stays hidden through the encode and the album
        // copy, just when this text has to be seen.
        var progress = ui.Label(rec, "VideoProgress", "", new Vector2(0, 0.02f), 0.045f, Palette.Text, "Roboto-Bold", shadow: true);
        // Only the three buttons start inactive, not their group, which also holds the progress
        // text. The controller turns them on when a recording starts.
        foreach (var o in new[] { stop, pause, resume }) o.SetActive(false);

        var popup = Popup(s, ui);
        controller.popups.video = popup.GameObject;

        var player = Player(s, ui);
        player.under = popup.GameObject;

        var o2 = s.CreateObject("VideoRecordController");
        var c = o2.AddComponent<VideoRecordController>();
        // The controller's Start passes its callbacks to this recorder and skips that silently
        // when the field is null, so it must be set before Start runs.
        c.ffmpegRecorder = recorder;
        c.hideObjects.Add(hudRoot);
        c.recordingUI = new RecordingUI { startButton = start, pauseButton = pause, resumeButton = resume, stopButton = stop, videoTimer = timer };
        c.output = progress;
        c.lastVideo = thumb;
        // With this set, the last video plays inside the app; without it the controller falls back
        // to the system's opener.
        c.player = player.Play;
        return c;
    }

    /// <summary>The full-screen player, closed until a video is played.</summary>
    private static VideoPlayerScript Player(Scene s, UiBuilder ui)
    {
        const float z = VideoPlayerScript.Z;
        const int order = VideoPlayerScript.Order;
        var root = s.CreateObject("VideoPlayer", null, "UI");
        var black = ui.Sprite(root, "VideoPlayer_Black", Vector2.Zero, new Vector2(20, 20), Color.Black, order: order, z: z);
        // It takes the touches that would reach the HUD or the popup below.
        black.GameObject.AddComponent<BoxCollider>().Size = new Vector3(20, 20, 0.01f);
        var screen = ui.Sprite(root, "VideoPlayer_Screen", Vector2.Zero, Vector2.One, Color.White, order: order + 1, z: z + 0.01f);

        var bar = s.CreateObject("VideoPlayer_Controls", root, "UI");
        bar.Transform.LocalPosition = new Vector3(0, -0.43f, z + 0.02f);
        // Added before the controls are built, because the seek bar and its touch box take their
        // width from its seekWidth.
        var p = root.AddComponent<VideoPlayerScript>();
        ui.Sprite(bar, "VideoPlayer_ControlsBack", Vector2.Zero, new Vector2(20, 0.12f), Color.FromHex("#000000A0"), order: order + 2);
        var play = ui.Button(bar, VideoPlayerScript.PlayButton, new Vector2(-0.72f, 0), new Vector2(0.2f, 0.08f), Palette.Accent, caption: "PAUSE", order: order + 3, z: 0.01f);
        var seek = ui.Sprite(bar, VideoPlayerScript.SeekBar, new Vector2(-0.02f, 0), new Vector2(p.seekWidth, 0.018f), Color.FromHex("#FFFFFF40"), order: order + 3, z: 0.01f, corner: 0.5f);
        // The touch box is 0.08 high while the drawn bar is 0.018, so a finger need not hit the
        // thin line exactly.
        seek.GameObject.AddComponent<BoxCollider>().Size = new Vector3(p.seekWidth, 0.08f, 0.01f);
        var fill = ui.Sprite(seek.GameObject, "VideoPlayer_SeekFill", Vector2.Zero, new Vector2(0, 0.018f), Palette.Accent, order: order + 4, z: 0.001f, corner: 0.5f);
        var time = ui.Label(bar, "VideoPlayer_Time", "", new Vector2(0.7f, 0), 0.04f, Palette.Text, "Roboto-Bold", order: order + 3);
        // Moves the label forward by the 0.01 that its neighbours on the bar get through their z
        // argument; adding keeps the place set above.
        time.Transform.LocalPosition += new Vector3(0, 0, 0.01f);
        var right = ui.Edge(root, "VideoPlayer_RightEdge", right: true);
        ui.Button(right, VideoPlayerScript.CloseButton, new Vector2(-0.08f, 0.42f), new Vector2(0.09f, 0.09f), Palette.Button, "Icons/Close", order: order + 3, z: z + 0.02f);

        p.screen = screen;
        p.timeText = time;
        p.playCaption = play.GetComponentInChildren<TextLabel>();
        p.seekFill = fill;
        p.seekBar = seek.GameObject;
        root.SetActive(false);
        return p;
    }

    private static LastVideoScript Thumbnail(Scene s, GameObject parent)
    {
        var o = s.CreateObject(LastVideoButton, parent, "UI");
        // A 16:9 shape: a height of 0.15 gives a width of about 0.267.
        var width = ThumbnailHeight * 16f / 9f;
        o.Transform.LocalPosition = new Vector3(0.04f + ThumbnailHeight / 2, -0.19f, 0);
        o.Transform.LocalScale = new Vector3(width, ThumbnailHeight, 1);
        // One by one like the unscaled quad, since the object's scale gives both their real size.
        o.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 0.01f);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Quad();
        // A separate material from the popup picture's, so a texture set on one does not appear on
        // the other by itself.
        r.Material = new Material(Color.White) { Lit = false, Name = "LastVideo" };
        // Not drawn before its first video; init turns it on once it is out of sight.
        r.Enabled = false;
        return o.AddComponent<LastVideoScript>();
    }

    private static VideoPupupScript Popup(Scene s, UiBuilder ui)
    {
        // The namespace is needed: inside this class the bare name Popup means this method, not
        // the type.
        var popup = Talvane.Popup.Create<VideoPupupScript>(s, null, PopupName, "VIDEO");
        popup.preferredSize = new Vector2(1.34f, 0.9f);
        const float buttonHeight = 0.085f, gap = 0.03f;
        var body = popup.BodySize;
        // The picture takes the height left above the button row and the gap. For a body 0.7 high,
        // side is 0.585: the picture runs from 0.35 down to -0.235, and the buttons start at
        // -0.265.
        var side = body.Y - buttonHeight - gap;
        var image = s.CreateObject(PopupName + "_Image", popup.Body, "UI");
        image.Transform.LocalPosition = new Vector3(0, body.Y / 2 - side / 2, popup.ContentZ);
        // Its width follows the screen's shape when it starts.
        image.Transform.LocalScale = new Vector3(side, side, 1);
        var r = image.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Quad();
        r.Material = new Material(Color.White) { Lit = false, Name = "VideoPopupImage" };
        image.AddComponent<LastVideoThumb>();

        var row = ui.Row(popup.Body, PopupName + "_Buttons", spacing: 0.03f);
        row.GameObject.Transform.LocalPosition = new Vector3(0, -body.Y / 2 + buttonHeight / 2, 0.01f);
        var size = new Vector2(0.3f, buttonHeight);
        // The popup script compares the clicked name with these same constants, so a button under
        // another name would do nothing there. Positions are zero because the row spaces its
        // children.
        ui.Button(row.GameObject, VideoPupupScript.PlayButton, Vector2.Zero, size, Palette.Accent, "Icons/Video", "PLAY", order: popup.ContentOrder);
        ui.Button(row.GameObject, VideoPupupScript.ShareButton, Vector2.Zero, size, Palette.Button, "Icons/Store", "SHARE", order: popup.ContentOrder);
        ui.Button(row.GameObject, VideoPupupScript.GalleryButton, Vector2.Zero, size, Palette.Button, "Icons/Gallery", "GALLERY", order: popup.ContentOrder);
        return popup;
    }
}
