/*
 * Shows a video file over the rest of the app, from reading the file to closing the player. Play
 * sends the slow work, Probe and ExtractSound, to a pool thread and posts the result back through
 * the host to Begin, which sets up the texture, decoder and sound. From then on Update takes
 * input, advances position and shows the decoder's frame for that time. The position field is the
 * one time that picture, sound, time text and seek fill are all taken from, so a jump must go
 * through SeekTo, which replaces the decoder. Stop releases the decoder and sound and serves Play,
 * Close and destruction alike.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// The in-app video player: the video full screen on black with its shape kept, play and pause, a
/// seek bar that can be dragged, the elapsed and total time, and a close button. ffmpeg decodes the
/// frames into a streaming texture and the sound into a clip that the app's audio plays; both run
/// from one clock that starts when the sound does, so they stay together.
/// </summary>
public sealed class VideoPlayerScript : Component, IModal
{
    public const string PlayButton = "VideoPlayer_PlayButton";
    public const string CloseButton = "VideoPlayer_CloseButton";
    public const string SeekBar = "VideoPlayer_SeekBar";
    public const float Z = 3f;
    public const int Order = 700;
    /// <summary>Seeks while dragging start a new decoder at most this often.</summary>
    private const float SeekEvery = 0.15f;

    public string ffmpeg = "ffmpeg", ffprobe = "ffprobe";
    public SpriteRenderer? screen;
    public TextLabel? timeText, playCaption;
    public SpriteRenderer? seekFill;
    public GameObject? seekBar;
    public float seekWidth = 1.1f;
    /// <summary>What the player opens over; hidden while it plays, so nothing of it shows through.</summary>
    public GameObject? under;
    /// <summary>
    /// Set only when the player goes from closed to open, so Close brings back only what was
    /// visible before.
    /// </summary>
    private bool underWasShown;

    private StreamingTexture? stream;
    private VideoDecoder? decoder;
    private AudioClip? sound;
    private IAudioPlayback? playback;
    private int width, height;
    private double fps = 30, duration, position;
    private bool dragging;
    private float lastSeekAt = float.NegativeInfinity;
    /// <summary>
    /// Raised by each Play and each Close. Background work keeps the value it started with, and its
    /// result is dropped when the two no longer match.
    /// </summary>
    private int opening;
    private string? path;

    public bool isOpen => GameObject.ActiveSelf;
    // Keys and clicks on the black must not fire the rifle behind the video.
    bool IModal.IsModal => isOpen;
    public bool isPlaying { get; private set; }
    /// <summary>
    /// Stays false between Play and Begin, while the file is still being read, although isOpen is
    /// already true.
    /// </summary>
    public bool isLoaded => decoder != null;
    public double elapsed => position;
    public double length => duration;
    public (int width, int height) videoSize => (width, height);
    /// <summary>A decoded frame waits to be shown.</summary>
    internal bool frameReady => decoder?.HasFrames == true;

    /// <summary>Frames shown so far.</summary>
    public long framesShown => stream?.FrameCount ?? 0;

    /// <summary>Opens the player on <paramref name="path"/>; it starts playing once the file is read.</summary>
    public void Play(string file)
    {
        Stop();
        // A second Play while the player is open skips this; otherwise it would record the already
        // hidden object as not shown, and Close would leave it hidden.
        if (!GameObject.ActiveSelf && under != null)
        {
            underWasShown = under.ActiveSelf;
            under.SetActive(false);
        }
        GameObject.SetActive(true);
        isPlaying = false;
        position = duration = 0;
        if (timeText != null) timeText.Text = "";
        var ticket = ++opening;
        // Host, the output rate and the cache path are read before the work is queued, so the pool
        // thread uses only these locals.
        var host = Host;
        var rate = Host.Audio.OutputSampleRate;
        var wav = Path.Combine(AppServices.Paths.CacheDir, "PlayerSound.wav");
        ThreadPool.QueueUserWorkItem(_ =>
        {
            try
            {
                var info = Probe(file);
                var clip = info.hasAudio ? ExtractSound(file, wav, rate) : null;
                host.Post(() =>
                {
                    // The player may have been closed or given another file during the probe; a
                    // late result must not start then.
                    if (ticket == opening && isOpen) Begin(file, info.width, info.height, info.fps, info.duration, clip);
                });
            }
            catch (Exception ex)
            {
                host.Post(() =>
                {
                    host.Log.Error($"the video {file} cannot be played: {ex.Message}");
                    GameManager.showHint("The video cannot be played");
                    if (ticket == opening) Close();
                });
            }
        });
    }

    private void Begin(string file, int w, int h, double rate, double seconds, AudioClip? clip)
    {
        // Must be set before SeekTo, which does nothing without a path. A rate that could not be
        // read counts as 30, since frame times are found by dividing by it.
        path = file;
        (width, height, fps, duration, sound) = (w, h, rate > 0 ? rate : 30, seconds, clip);
        stream = new StreamingTexture("VideoPlayer", w, h);
        if (screen != null)
        {
            screen.Texture = stream.Texture;
            Fit();
        }
        // The sound is left to SetPlaying on the next line, which starts it from the position set
        // here.
        SeekTo(0, restartSound: false);
        SetPlaying(true);
    }

    /// <summary>Fits the picture in the window with its shape kept.</summary>
    public void Fit()
    {
        if (screen == null || width == 0) return;
        var aspect = (float)Host.Screen.Width / Host.Screen.Height;
        var v = (float)width / height;
        // The window is 1 unit high and aspect units wide. In a 16:9 window (1.78) a 2.4 wide
        // video becomes 1.78 x 0.74, with black above and below; a 4:3 one becomes 1.33 x 1, with
        // black at the sides.
        screen.Size = v > aspect ? new Vector2(aspect, aspect / v) : new Vector2(v, 1);
    }

    protected override void Update()
    {
        if (decoder == null) return;
        HandleInput();
        // HandleInput may have closed the player, which clears the decoder.
        if (decoder == null) return;
        if (isPlaying && !dragging)
        {
            // Unscaled time keeps the picture beside the sound when the game's time scale changes.
            // During a drag the pointer sets the position instead.
            position += Time.UnscaledDeltaTime;
            if (position >= duration)
            {
                position = duration;
                SetPlaying(false);
            }
        }
        // Nothing is due between two video frames or while a new decoder starts up; the texture
        // then keeps its last picture.
        if (decoder.TakeDue(position) is { } pixels) stream!.Write(pixels, width, height, PixelLayout.Rgb);
        if (timeText != null) timeText.Text = TimerUtil.timeToString((float)position) + " / " + TimerUtil.timeToString((float)duration);
        if (seekFill != null)
        {
            var share = duration > 0 ? (float)(position / duration) : 0;
            seekFill.Size = new Vector2(seekWidth * share, seekFill.Size.Y);
            // The fill is placed by its centre, so it moves as it grows to hold its left end
            // still. With width 1.1 and share 0.5 it is 0.55 wide at -0.275, reaching from -0.55
            // to 0.
            seekFill.Transform.LocalPosition = new Vector3(-seekWidth / 2 + seekWidth * share / 2, 0, 0.001f);
        }
    }

    private void HandleInput()
    {
        var down = InputManager.clickedButton;
        if (down == PlayButton)
        {
            InputManager.clickedButton = "";
            SoundEffects.playSound(SoundEffects.instance?.button1);
            // Play at the end, or within 0.05 s of it, starts over from the beginning.
            if (!isPlaying && position >= duration - 0.05) SeekTo(0, restartSound: false);
            SetPlaying(!isPlaying);
        }
        else if (down == CloseButton)
        {
            InputManager.clickedButton = "";
            SoundEffects.playSound(SoundEffects.instance?.button1);
            Close();
            return;
        }
        float? x = null;
        if (down == SeekBar)
        {
            InputManager.clickedButton = "";
            x = InputManager.clickedButtonPosition.X;
        }
        if (InputManager.clickedHoldedObject == SeekBar) x = InputManager.clickedHoldedObjectPosition.X;
        if (x != null && seekBar != null)
        {
            // The bar's position is its centre: a pointer 0.275 to the right of it on a 1.1 wide
            // bar gives (0.275 + 0.55) / 1.1 = 0.75.
            var share = Math.Clamp((x.Value - seekBar.Transform.Position.X + seekWidth / 2) / seekWidth, 0, 1);
            if (!dragging) StopSound();
            dragging = true;
            position = share * duration;
            // Each seek starts a new ffmpeg process, so the position follows the pointer every
            // frame but the picture only every SeekEvery seconds.
            if (Time.UnscaledTime - lastSeekAt >= SeekEvery) SeekTo(position, restartSound: false);
        }
        else if (dragging)
        {
            dragging = false;
            // The release seeks once more, as the last drag positions may have been held back. A
            // plain click on the bar ends here too, one frame after it began.
            SeekTo(position, restartSound: isPlaying);
        }
    }

    /// <summary>Starts decoding from <paramref name="seconds"/> on.</summary>
    public void SeekTo(double seconds, bool restartSound = true)
    {
        if (path == null) return;
        position = Math.Clamp(seconds, 0, duration);
        lastSeekAt = Time.UnscaledTime;
        decoder?.Dispose();
        // Frames come out of the decoder in order only, so every jump needs a new one. It stamps
        // its frames from this start time, on the same scale as position.
        decoder = new VideoDecoder(ffmpeg, path, width, height, fps, position);
        if (restartSound && isPlaying) StartSound();
    }

    public void SetPlaying(bool play)
    {
        isPlaying = play;
        if (play) StartSound();
        else StopSound();
        if (playCaption != null) playCaption.Text = play ? "PAUSE" : "PLAY";
    }

    private void StartSound()
    {
        StopSound();
        if (sound == null) return;
        // Cast to a whole sound frame before multiplying by the channels, so the cut falls on the
        // first channel: 1.5 s at 48000 Hz in stereo is 72000 * 2 = 144000.
        var from = (int)(position * sound.SampleRate) * sound.Channels;
        // The sound may be shorter than the picture; the rest then plays silent.
        if (from >= sound.Samples.Length) return;
        var part = from == 0 ? sound : new AudioClip("VideoSound", sound.Samples[from..], sound.Channels, sound.SampleRate);
        playback = Host.Audio.Play(part, 1f, 1f, false);
    }

    private void StopSound()
    {
        playback?.Stop();
        playback = null;
    }

    private void Stop()
    {
        StopSound();
        decoder?.Dispose();
        decoder = null;
        isPlaying = false;
        dragging = false;
    }

    public void Close()
    {
        // Makes a file still being read count as outdated, so it cannot open in a closed player.
        opening++;
        Stop();
        GameObject.SetActive(false);
        if (underWasShown) under?.SetActive(true);
        underWasShown = false;
    }

    protected override void OnDestroy() => Stop();

    private (int width, int height, double fps, double duration, bool hasAudio) Probe(string file)
    {
        // Prints one key=value line per entry, for all streams and then the container, without
        // section marks.
        var output = RunTool(ffprobe, "-v", "error", "-show_entries", "stream=codec_type,width,height,avg_frame_rate:format=duration", "-of", "default=nw=1", file);
        int w = 0, h = 0;
        double rate = 0, seconds = 0;
        var audio = false;
        foreach (var line in output.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var (key, value) = (line.Split('=')[0], line[(line.IndexOf('=') + 1)..]);
            switch (key)
            {
                case "codec_type" when value == "audio": audio = true; break;
                // The first stream with a size wins; later ones are ignored.
                case "width" when w == 0: int.TryParse(value, out w); break;
                case "height" when h == 0: int.TryParse(value, out h); break;
                // The rate is a fraction: 30000/1001 gives 29.97. A stream without one reports
                // 0/0, which the test on the divisor passes over.
                case "avg_frame_rate" when rate == 0 && value.Split('/') is [var n, var d] && double.TryParse(d, CultureInfo.InvariantCulture, out var dd) && dd > 0:
                    rate = double.Parse(n, CultureInfo.InvariantCulture) / dd; break;
                case "duration": double.TryParse(value, CultureInfo.InvariantCulture, out seconds); break;
            }
        }
        // A file with sound only ends here; Play catches this, shows the hint and closes.
        if (w <= 0 || h <= 0) throw new InvalidDataException("it has no picture");
        return (w, h, rate, seconds, audio);
    }

    private AudioClip ExtractSound(string file, string wav, int rate)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(wav)!);
        // Converted to stereo at the device's output rate; -y replaces a file left from an earlier
        // run.
        RunTool(ffmpeg, "-hide_banner", "-nostdin", "-loglevel", "error", "-y", "-i", file, "-vn", "-ac", "2", "-ar", rate.ToString(CultureInfo.InvariantCulture),
            "-acodec", "pcm_s16le", "-f", "wav", wav);
        try { return WavFile.Read(wav); }
        finally { try { File.Delete(wav); } catch (IOException) { } }
    }

    private static string RunTool(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException(program + " did not start");
        p.StandardInput.Close();
        // Standard error is read alongside standard output. Read one after the other, a tool that
        // filled the second pipe would block, and this call would wait forever.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} failed ({p.ExitCode}): {err.Result.Trim()}");
        return output;
    }
}
