using System.Globalization;
using Tern;

namespace Talvane;

/// <summary>
/// Records what the camera it sits on shows: while recording it draws the frame smaller, copies
/// the finished frame asynchronously at most once per capture interval, and has worker threads
/// write it as a numbered JPEG into the cache folder; a sound recorder streams the sound beside
/// it. The stop waits for the frames and the sound, measures the frame rate really recorded and has
/// the ffmpeg runner turn them into an MP4. A pause captures neither frames nor sound.
/// </summary>
public sealed class FFmpegRecorder : Component, IFFmpegHandler
{
    public const string CACHE_FOLDER = "TalvaneVideos";
    public const string FILE_FORMAT = "{0}_Frame.jpg";
    public const string SOUND_NAME = "RecordedAudio";
    public const string SOUND_FORMAT = ".wav";
    public const string VIDEO_NAME = "ScreenCapture";
    public const string VIDEO_FORMAT = ".mp4";
    /// <summary>The frame whose picture stands for the video.</summary>
    public const int ThumbnailFrame = 15;

    public int FPS = 30;
    public float resolutionMultiplier = 0.5f;
    public RecAudioSource recAudioSource = RecAudioSource.System;
    /// <summary>The cache folder; the app's when null.</summary>
    public string? cacheFolder;

    private int width, height;
    private float initialScale = 1f;
    private IRecAudio? soundRecorder;
    private string cashDir = "", imgFilePathFormat = "", firstImgFilePath = "", soundPath = "", outputVideoPath = "", encodingPath = "";
    private readonly RecordingClock clock = new();
    private FrameWriter? frames;
    private int generation;
    // Copies of this recording's frames asked for and not yet in; a stop before the first is in waits for it.
    private int copiesInFlight;
    private bool finishing;
    private int finishingFrames;
    /// <summary>How many frames a stop waits for the copies still on their way before it makes the video without them.</summary>
    public const int CopyWaitFrames = 30;
    private float frameInterval, frameTimer, totalTime, actualFPS;
    private Action<string>? onOutput, onFinish, onFailed;
    private Action<Texture>? onThumbnail;
    private string? failure;

    public bool isREC { get; private set; }
    public bool isProducing { get; private set; }
    public bool isPaused => clock.paused;
    public bool overrideResolution => resolutionMultiplier > 0;
    /// <summary>The size the video is made at: even in both directions.</summary>
    public (int width, int height) recordingSize => (width, height);
    public int framesCount => frames?.Accepted ?? 0;
    public int droppedFrames => frames?.Dropped ?? 0;
    public float recordedSeconds => totalTime;
    public string outputPath => outputVideoPath;
    public string frameFolder => cashDir;
    /// <summary>The command of the last encode as text, for the log; ffmpeg gets it as a list.</summary>
    public string lastCommand { get; private set; } = "";
    public IReadOnlyList<string> lastArguments { get; private set; } = Array.Empty<string>();

    protected override void OnCreate() => width = height = 0;

    /// <summary>
    /// Registers with the runner and sets up the paths. <paramref name="onFinish"/> gets the video's
    /// path after a good encode; <paramref name="onFailed"/> the reason after a bad one.
    /// </summary>
    public void Init(Action<string> onOutput, Action<string> onFinish, Action<string> onFailed, Action<Texture>? onThumbnail = null)
    {
        if (FFmpegRunner.instance is { } runner) runner.handler = this;
        var cache = cacheFolder ?? AppServices.Paths.CacheDir;
        cashDir = Path.Combine(cache, CACHE_FOLDER);
        imgFilePathFormat = Path.Combine(cashDir, FILE_FORMAT);
        firstImgFilePath = imgFilePathFormat.Replace("{0}", "%0d");
        soundPath = Path.Combine(cashDir, SOUND_NAME + SOUND_FORMAT);
        outputVideoPath = Path.Combine(cache, VIDEO_NAME + VIDEO_FORMAT);
        // Encoded beside the frames and moved into place only when whole, so a failed or killed
        // encode leaves neither half a file nor a gap where the last good video was.
        encodingPath = Path.Combine(cashDir, VIDEO_NAME + VIDEO_FORMAT);
        soundRecorder = recAudioSource switch
        {
            RecAudioSource.Mic => GameObject.GetComponent<RecMicAudio>() ?? GameObject.AddComponent<RecMicAudio>(),
            RecAudioSource.System => GameObject.GetComponent<RecSystemAudio>() ?? GameObject.AddComponent<RecSystemAudio>(),
            _ => null,
        };
        this.onOutput = onOutput;
        this.onFinish = onFinish;
        this.onFailed = onFailed;
        this.onThumbnail = onThumbnail;
    }

    /// <summary>The size a recording of a <paramref name="screenW"/> x <paramref name="screenH"/> window is made at: scaled, rounded, then made even.</summary>
    public static (int width, int height) SizeFor(int screenW, int screenH, float multiplier)
    {
        int Even(float v) => Math.Max(2, (int)Math.Round(v, MidpointRounding.ToEven) & ~1);
        return multiplier > 0 ? (Even(multiplier * screenW), Even(multiplier * screenH)) : (Even(screenW), Even(screenH));
    }

    private IDisposable? awake;

    public void StartREC()
    {
        if (isREC || isProducing) return;
        if (onFinish == null) throw new InvalidOperationException("the recorder has not been set up (Init)");
        Clear();
        Directory.CreateDirectory(cashDir);
        Log.Info("CashDir created: " + cashDir);
        (width, height) = SizeFor(Host.Screen.Width, Host.Screen.Height, resolutionMultiplier);
        initialScale = Host.Render.ResolutionScale;
        if (overrideResolution) Host.Render.ResolutionScale = resolutionMultiplier;
        frames?.Dispose();
        frames = new FrameWriter(imgFilePathFormat, Log);
        generation++;
        copiesInFlight = 0;
        finishing = false;
        failure = null;
        clock.Start(Time.Time);
        frameInterval = frameTimer = 1f / FPS;
        isREC = true;
        // A minimised window still films at full rate.
        awake?.Dispose();
        awake = Host.KeepAwake();
        if (recAudioSource != RecAudioSource.None)
        {
            soundRecorder!.paused = false;
            // Beside the frames: one disk for the whole recording, a rename at the stop, and nothing left elsewhere if the app is killed.
            soundRecorder.workFolder = cashDir;
            soundRecorder.StartRecording();
        }
    }

    /// <summary>Pauses or resumes: while paused no frame and no sound is taken, and the time does not count.</summary>
    public void SetPaused(bool value)
    {
        if (!isREC || value == clock.paused) return;
        clock.SetPaused(value, Time.Time);
        if (soundRecorder != null && recAudioSource != RecAudioSource.None) soundRecorder.paused = value;
        // A resume captures at once, as a start does.
        if (!value) frameTimer = frameInterval;
    }

    /// <summary>A frame that cannot be written (a full disk) loses the recording: it ends at once rather than film on for nothing.</summary>
    private void StopOnWriteFailure()
    {
        if (!isREC || frames is not { Failures: > 0 } f) return;
        isREC = false;
        awake?.Dispose();
        awake = null;
        if (overrideResolution) Host.Render.ResolutionScale = initialScale;
        f.Finish();
        var reason = $"the frames could not be written ({f.FirstFailure})";
        Log.Error("recording stopped: " + reason);
        if (recAudioSource != RecAudioSource.None)
        {
            // The sound has no video to go with; it only has to be let go of.
            try { soundRecorder!.StopRecording(soundPath); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException) { }
        }
        Fail(reason);
    }

    protected override void OnPostRender(Camera camera)
    {
        if (!isREC || clock.paused) return;
        frameTimer += Time.DeltaTime;
        if (frameTimer <= frameInterval) return;
        frameTimer -= frameInterval;
        var gen = generation;
        var writer = frames!;
        copiesInFlight++;
        Host.Render.ReadPixelsAsync(image =>
        {
            // A copy that comes in after the stop counts only while the stop waits for a first frame.
            var mine = gen == generation;
            if (mine) copiesInFlight--;
            if (!mine || !(isREC || finishing) || !writer.Add(image)) FramePool.Shared.Return(image);
            if (mine && finishing && copiesInFlight == 0) Complete();
        });
    }

    protected override void Update()
    {
        // Copies that never come (the drawing stopped) must not hold the video back for good.
        if (finishing && ++finishingFrames > CopyWaitFrames) Complete();
        StopOnWriteFailure();
    }

    public void StopREC()
    {
        if (!isREC) return;
        isREC = false;
        awake?.Dispose();
        awake = null;
        isProducing = true;
        totalTime = clock.Recorded(Time.Time);
        if (overrideResolution) Host.Render.ResolutionScale = initialScale;
        try
        {
            if (recAudioSource != RecAudioSource.None) soundRecorder!.StopRecording(soundPath);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "finishing the recording");
            Fail(ex.Message);
            return;
        }
        // A stop right after the start may come before the first frame's copy is in: the video waits
        // for it rather than fail. Later copies still on their way are left out, as before.
        finishing = true;
        finishingFrames = 0;
        if (copiesInFlight == 0 || frames!.Accepted > 0) Complete();
    }

    /// <summary>Once the frames are all in: measures the rate and starts the encode.</summary>
    private void Complete()
    {
        finishing = false;
        try
        {
            frames!.Finish();
            actualFPS = totalTime > 0 ? frames.Accepted / totalTime : 0;
            Log.Info("Actual FPS: " + Number(actualFPS));
            if (frames.Dropped > 0) Log.Warning($"{frames.Dropped} video frames were dropped");
            if (frames.Failures > 0) throw new IOException($"{frames.Failures} frames could not be written ({frames.FirstFailure})");
            if (frames.Accepted == 0) throw new InvalidOperationException("no frame was recorded");
            CreateVideo();
        }
        catch (Exception ex)
        {
            // The recording is lost, but the recorder must come back for the next one.
            Log.Exception(ex, "finishing the recording");
            Fail(ex.Message);
        }
    }

    private void Fail(string reason)
    {
        finishing = false;
        Clear();
        isProducing = false;
        // Told from the next frame, so the stop's own steps are done before the failure is shown.
        Host.Post(() => onFailed?.Invoke(reason));
    }

    public void Clear()
    {
        try { if (Directory.Exists(cashDir)) Directory.Delete(cashDir, true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warning($"could not remove {cashDir}: {ex.Message}"); }
    }

    public static string AddQuotation(string? path) =>
        string.IsNullOrEmpty(path) ? throw new ArgumentException("Empty path.", nameof(path)) : path;

    /// <summary>A number as ffmpeg is given it: at most seven significant digits, a point, no exponent here.</summary>
    public static string Number(float v) => v.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>The encode's arguments, in order; the sound is left out with <see cref="RecAudioSource.None"/>.</summary>
    public static List<string> Arguments(float fps, string framePattern, string? sound, float seconds, string output)
    {
        var a = new List<string> { "-y", "-framerate", Number(fps), "-f", "image2", "-i", AddQuotation(framePattern) };
        if (sound != null) a.AddRange(new[] { "-i", AddQuotation(sound), "-ss", "0", "-t", Number(seconds) });
        // veryfast: the default preset takes longer than half the recording on a laptop.
        a.AddRange(new[] { "-vcodec", "libx264", "-preset", "veryfast", "-crf", "25", "-pix_fmt", "yuv420p", AddQuotation(output) });
        return a;
    }

    private void CreateVideo()
    {
        LoadThumbnail();
        Log.Info("firstImgFilePath: " + firstImgFilePath);
        Log.Info("soundPath: " + soundPath);
        Log.Info("outputVideoPath: " + outputVideoPath);
        lastArguments = Arguments(actualFPS, firstImgFilePath, recAudioSource != RecAudioSource.None ? soundPath : null, totalTime, encodingPath);
        lastCommand = string.Join(' ', lastArguments);
        Log.Info(lastCommand);
        var runner = FFmpegRunner.instance ?? throw new InvalidOperationException("no ffmpeg runner in the scene");
        runner.handler = this;
        runner.Run(lastArguments, encodingPath, totalTime);
    }

    /// <summary>Frame 15, or the last frame of a shorter recording, decoded off the main thread.</summary>
    private void LoadThumbnail()
    {
        var number = Math.Min(ThumbnailFrame, frames!.Accepted - 1);
        var path = frames.PathOf(number);
        var done = onThumbnail;
        if (done == null) return;
        var host = Host;
        // Read now: the frames are gone once the encode ends; the decode need not hold the frame up.
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"no thumbnail for the video ({path}): {ex.Message}");
            return;
        }
        ThreadPool.QueueUserWorkItem(_ =>
        {
            try
            {
                var image = ImageEncoder.Decode(bytes);
                host.Post(() => done(new Texture(image, "LastVideo")));
            }
            catch (Exception ex) { host.Post(() => host.Log.Warning($"no thumbnail for the video ({path}): {ex.Message}")); }
        });
    }

    public void OnStart() => onOutput?.Invoke("VideoProducing Started\n");

    public void OnProgress(string text) => onOutput?.Invoke(text);

    public void OnFailure(string text)
    {
        failure ??= text;
        onOutput?.Invoke(text);
    }

    public void OnSuccess(string text) => onOutput?.Invoke(text);

    public void OnFinish()
    {
        var problem = failure;
        if (problem == null && (!File.Exists(encodingPath) || new FileInfo(encodingPath).Length == 0))
            problem = "no video was written at " + encodingPath;
        if (problem == null)
        {
            // One file system, so the move is a rename: the old video stays whole until the new one is.
            try { File.Move(encodingPath, outputVideoPath, overwrite: true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { problem = $"the video could not be put at {outputVideoPath}: {ex.Message}"; }
        }
        Clear();
        isProducing = false;
        if (problem != null)
        {
            Log.Error("the video could not be made: " + problem);
            onFailed?.Invoke(problem);
        }
        else onFinish?.Invoke(outputVideoPath);
    }

    protected override void OnDestroy()
    {
        if (isREC && overrideResolution) Host.Render.ResolutionScale = initialScale;
        isREC = false;
        finishing = false;
        awake?.Dispose();
        awake = null;
        frames?.Dispose();
        frames = null;
        Clear();
    }
}
