using System.Globalization;
using Tern;

namespace Talvane;

/// <summary>
/// The shooting scene's video recording: turns the HUD's record, pause, resume and stop buttons
/// into calls of the frame recorder, keeps the buttons and the timer in step, hides the HUD while
/// recording, shows the encode's progress, copies the finished video into the album and slides
/// the thumbnail in. A failed encode or album copy is said as such and brings the HUD back.
/// </summary>
public sealed class VideoRecordController : Component
{
    public const string ProgressText = "Preparing recorded video... Please Wait...\n";
    public const string PreparingHint = "Video is being prepared";
    public const string SavedHint = "Video Saved to your Gallery!";
    public const string FailedHint = "Video could not be made";
    public const string SaveFailedHint = "Video could not be saved to your Gallery";
    public const string ShareHint = "Video path copied; its folder is open";
    public const string AlbumName = "Talvane";

    public static VideoRecordController? instance { get; private set; }

    public FFmpegRecorder? ffmpegRecorder;
    public List<GameObject?> hideObjects = new();
    public RecordingUI recordingUI = new();
    public TextLabel? output;
    public LastVideoScript? lastVideo;
    /// <summary>Plays a video in the app; the system's opener when none is set.</summary>
    public Action<string>? player;
    public string lastVideoPath = "";
    public Texture? lastVideoScreenshot;
    /// <summary>Where the last video was put in the album.</summary>
    public string? lastSavedVideo;
    public VideoGallery? gallery;
    /// <summary>The clock for the album name; replaceable in tests.</summary>
    public Func<DateTime> now = () => DateTime.Now;

    // The picture of the recording being made waits until its video is in the album, so a failed
    // one never puts its picture on the last good video; null outcome while it is being made.
    private Texture? pendingScreenshot;
    private bool? outcome = false;

    private float recordTime;
    private bool isRecording, isPaused;
    private float preparingVideoPercent;

    public VideoGallery Gallery => gallery ??= new VideoGallery(Host, AppServices.Paths.VideosDir);
    public float recordedTime => recordTime;
    public bool recording => isRecording;
    public bool paused => isPaused;
    /// <summary>Recording, encoding or copying a video into the album: quitting now would lose it.</summary>
    public bool busy => isRecording || saving || ffmpegRecorder?.isProducing == true;
    /// <summary>A finished video is on its way into the album.</summary>
    public bool saving { get; private set; }

    protected override void OnCreate() => instance = this;

    protected override void Start()
    {
        ffmpegRecorder?.Init(Output, Finish, Failed, OnThumbnail);
        Invoke(nameof(setup), 1f);
        recordingUI.startButton?.SetActive(false);
    }

    public void setup()
    {
        recordingUI.startButton?.SetActive(true);
        isPaused = false;
        isRecording = false;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        var timer = recordingUI.videoTimer;
        if (isRecording)
        {
            if (!isPaused) recordTime += Time.DeltaTime;
            if (timer != null) timer.Text = TimerUtil.timeToString(recordTime);
        }
        else if (timer != null && timer.Text.Length > 0) timer.Text = "";
    }

    public void startRecording()
    {
        // A recorder still busy with the last video cannot take a new one; showing it recording would be a lie.
        if (ffmpegRecorder == null || ffmpegRecorder.isREC || ffmpegRecorder.isProducing || isRecording) return;
        recordingUI.startButton?.SetActive(false);
        try { ffmpegRecorder.StartREC(); }
        catch (Exception ex)
        {
            Log.Exception(ex, "starting a recording");
            GameManager.showHint(FailureHint(ex.Message));
            recordingUI.startButton?.SetActive(true);
            return;
        }
        outcome = null;
        pendingScreenshot = null;
        RecordingStarted();
        NativeController.trackEvent("video_record_start");
        preparingVideoPercent = 0;
    }

    public void RecordingStarted()
    {
        recordTime = 0;
        isRecording = true;
        isPaused = false;
        lastVideo?.GameObject.SetActive(false);
        toggleHideObjects(false);
        toggleRecordingUI(true);
        recordingUI.pauseButton?.SetActive(true);
        NativeController.trackEvent("video_record_started");
    }

    /// <summary>Pauses or resumes; the recorder then takes neither frames nor sound.</summary>
    public void pauseRecording()
    {
        if (!isRecording) return;
        isPaused = !isPaused;
        ffmpegRecorder?.SetPaused(isPaused);
        recordingUI.pauseButton?.SetActive(!isPaused);
        recordingUI.resumeButton?.SetActive(isPaused);
    }

    public void stopRecording()
    {
        if (!isRecording) return;
        ffmpegRecorder?.StopREC();
        RecordingStopped();
    }

    public void RecordingStopped()
    {
        GameManager.showHint(PreparingHint);
        isRecording = false;
        recordingUI.pauseButton?.SetActive(false);
        recordingUI.stopButton?.SetActive(false);
        recordingUI.startButton?.SetActive(false);
        recordingUI.resumeButton?.SetActive(false);
        NativeController.trackEvent("video_record_stopped");
    }

    /// <summary>One report of the encode: the shown share creeps toward 100 by a hundredth of what is left.</summary>
    public void Output(string text)
    {
        preparingVideoPercent += (100 - preparingVideoPercent) * 0.01f;
        var shown = (float)(Math.Round(preparingVideoPercent * 100, MidpointRounding.ToEven) / 100);
        if (output != null) output.Text = ProgressText + shown.ToString("G7", CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>A good encode: the video is copied into the album.</summary>
    public void Finish(string outputVideo)
    {
        preparingVideoPercent = 100;
        if (output != null) output.Text = "";
        Log.Info("Video saved to: " + outputVideo);
        lastVideoPath = "file://" + outputVideo;
        var name = "SniperVideo" + now().ToString("yyyy-MM-dd-HH:mm:ss", CultureInfo.InvariantCulture) + ".mp4";
        saving = true;
        Gallery.saveVideo(outputVideo, name, videoSavedToGallery);
    }

    private void OnThumbnail(Texture picture)
    {
        if (outcome == null) pendingScreenshot = picture;
        // It came after its video was saved.
        else if (outcome == true) ShowScreenshot(picture);
    }

    private void ShowScreenshot(Texture picture)
    {
        lastVideoScreenshot = picture;
        if (lastVideo?.rendererMaterial != null) lastVideo.rendererMaterial.MainTexture = picture;
    }

    /// <summary>A failed encode: nothing goes to the album, and the HUD and the record button come back.</summary>
    public void Failed(string reason)
    {
        outcome = false;
        pendingScreenshot = null;
        if (output != null) output.Text = "";
        Log.Error("video: " + reason);
        GameManager.showHint(FailureHint(reason));
        BackToIdle(showThumbnail: lastSavedVideo != null);
    }

    /// <summary>The failure hint, with its cause when it is one a person can do something about.</summary>
    public static string FailureHint(string reason)
    {
        bool Says(string text) => reason.Contains(text, StringComparison.OrdinalIgnoreCase);
        var cause = Says("No space left") || Says("disk is full") ? "the disk is full"
            : Says("ffmpeg was not found") ? "ffmpeg is not installed"
            : Says("stopped by signal") || Says("encode was stopped") ? "the encoder was stopped"
            : Says("Read-only file system") || Says("Access to the path") ? "its folder cannot be written"
            : null;
        return cause == null ? FailedHint : FailedHint + ": " + cause;
    }

    public void videoSavedToGallery(GallerySaveResult result)
    {
        saving = false;
        if (result.success)
        {
            lastSavedVideo = result.path;
            Log.Info("Video copied to the album: " + result.path);
            GameManager.showHint(SavedHint);
            outcome = true;
            if (pendingScreenshot != null) ShowScreenshot(pendingScreenshot);
            pendingScreenshot = null;
        }
        else
        {
            outcome = false;
            pendingScreenshot = null;
            Log.Error("video: " + result.errorMessage);
            GameManager.showHint(result.cause == null ? SaveFailedHint : SaveFailedHint + ": " + result.cause);
        }
        BackToIdle(showThumbnail: lastSavedVideo != null);
        if (output != null) output.Text = "";
    }

    private void BackToIdle(bool showThumbnail)
    {
        toggleHideObjects(true);
        toggleRecordingUI(false);
        recordingUI.pauseButton?.SetActive(false);
        isRecording = false;
        isPaused = false;
        if (showThumbnail) lastVideo?.show();
    }

    public void toggleRecordingUI(bool show)
    {
        recordingUI.stopButton?.SetActive(show);
        recordingUI.startButton?.SetActive(!show);
        recordingUI.resumeButton?.SetActive(false);
    }

    public void toggleHideObjects(bool show)
    {
        foreach (var o in hideObjects)
            if (o != null && o.ActiveSelf != show) o.SetActive(show);
    }

    /// <summary>Plays the latest video in the app's player.</summary>
    public void PlayLastVideo() => showLastVideoFullScreen();

    public void showLastVideoFullScreen()
    {
        var path = lastVideoPath.StartsWith("file://", StringComparison.Ordinal) ? lastVideoPath["file://".Length..] : lastVideoPath;
        if (path.Length == 0 || !File.Exists(path))
        {
            GameManager.showHint("No video yet");
            return;
        }
        if (player != null) player(path);
        else SystemOpener.openFolder(path);
    }

    /// <summary>Shares the latest video: its path goes to the clipboard and its folder opens.</summary>
    public void ShareVideo()
    {
        NativeController.trackEvent("video_share");
        var path = lastSavedVideo;
        if (path == null || !File.Exists(path))
        {
            GameManager.showHint("No video to share yet");
            return;
        }
        var host = Host;
        ThreadPool.QueueUserWorkItem(_ =>
        {
            var copied = TextClipboard.copy(path);
            host.Post(() =>
            {
                if (!copied) host.Log.Warning("no clipboard program took the video's path");
                GameManager.showHint(copied ? ShareHint : "Video folder is open");
            });
        });
        SystemOpener.openFolder(Gallery.Folder);
    }
}
