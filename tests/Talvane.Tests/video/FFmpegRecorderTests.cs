/*
 * Follows a screen recording from the frames drawn to the finished video. Pure checks cover the
 * picture size and the ffmpeg arguments; the others use Run, which builds a scene with a runner
 * and a recorder and collects the recorder's callbacks in lists. A test starts and stops the
 * recorder while stepping frames, then Wait steps on until the encode has ended. The last test
 * drives FrameWriter alone, with a gate in place of the disk.
 */
using Tern;

namespace Talvane.Tests.Video;

/// <summary>
/// Shares the collection because the scenes here set statics such as FFmpegRunner.instance.
/// </summary>
[Collection(TestScenes.Statics)]
public class FFmpegRecorderTests
{
    /// <summary>
    /// The product is rounded first and then lowered to an even number: 1366 * 0.3 = 409.8 gives
    /// 410, while 1281 * 0.5 = 640.5 ends at 640. A multiplier of zero or less keeps the size, so
    /// 999 x 555 only becomes 998 x 554.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 640, 360)]
    [InlineData(1281, 721, 0.5f, 640, 360)]
    [InlineData(1001, 601, 0.5f, 500, 300)]
    [InlineData(1366, 768, 0.3f, 410, 230)]
    [InlineData(999, 555, 0f, 998, 554)]
    [InlineData(1280, 720, -1f, 1280, 720)]
    public void The_recording_size_is_scaled_rounded_and_even(int w, int h, float multiplier, int ew, int eh) =>
        Assert.Equal((ew, eh), FFmpegRecorder.SizeFor(w, h, multiplier));

    /// <summary>
    /// The rate is frames over seconds, not a fixed 30: 60 / 2.5 gives 24 and 59 / 2 gives 29.5.
    /// Without a sound file the second input and its -ss and -t are left out.
    /// </summary>
    [Theory]
    [InlineData(60, 2.5f, true, "-y -framerate 24 -f image2 -i F/%0d_Frame.jpg -i S.wav -ss 0 -t 2.5 -vcodec libx264 -preset veryfast -crf 25 -pix_fmt yuv420p O.mp4")]
    [InlineData(30, 1f, false, "-y -framerate 30 -f image2 -i F/%0d_Frame.jpg -vcodec libx264 -preset veryfast -crf 25 -pix_fmt yuv420p O.mp4")]
    [InlineData(59, 2f, true, "-y -framerate 29.5 -f image2 -i F/%0d_Frame.jpg -i S.wav -ss 0 -t 2 -vcodec libx264 -preset veryfast -crf 25 -pix_fmt yuv420p O.mp4")]
    [InlineData(100, 3f, false, "-y -framerate 33.33333 -f image2 -i F/%0d_Frame.jpg -vcodec libx264 -preset veryfast -crf 25 -pix_fmt yuv420p O.mp4")]
    public void The_command_has_the_measured_rate_and_with_sound_the_duration(int frames, float seconds, bool sound, string expected) =>
        Assert.Equal(expected, string.Join(' ', FFmpegRecorder.Arguments(frames / seconds, "F/%0d_Frame.jpg", sound ? "S.wav" : null, seconds, "O.mp4")));

    [Fact]
    public void A_path_with_spaces_stays_one_argument_and_an_empty_one_is_an_error()
    {
        var args = FFmpegRecorder.Arguments(30, "/home/a b/%0d_Frame.jpg", "/home/a b/s.wav", 1, "/home/a b/o.mp4");
        Assert.Contains("/home/a b/%0d_Frame.jpg", args);
        Assert.Equal("/home/a b/o.mp4", args[^1]);
        // ArgumentException may append the parameter name in brackets to its message; the split
        // cuts that off.
        Assert.Equal("Empty path.", Assert.Throws<ArgumentException>(() => FFmpegRecorder.AddQuotation("")).Message.Split(" (")[0]);
    }

    /// <summary>
    /// One recorder in its own scene and cache folder. Dir is a field initializer, so it exists
    /// before the constructor hands it to the recorder.
    /// </summary>
    private sealed class Run : IDisposable
    {
        public readonly TempDir Dir = new("talvane-rec-");
        public readonly TestScenes T;
        public readonly FFmpegRecorder Recorder;
        public readonly List<string> Outputs = new(), Finished = new(), Failed = new();

        /// <summary>
        /// The default size is odd on purpose: halved, it must still come out even, at 640 x 360.
        /// </summary>
        public Run(RecAudioSource source, int width = 1281, int height = 721)
        {
            T = TestScenes.Create(s =>
            {
                s.CreateObject("FFmpegRunner").AddComponent<FFmpegRunner>();
                var cam = s.CreateObject("RecCamera");
                cam.AddComponent<Camera>();
                var r = cam.AddComponent<FFmpegRecorder>();
                r.recAudioSource = source;
                r.cacheFolder = Dir;
            }, width: width, height: height);
            Recorder = T.Scene.FindComponent<FFmpegRecorder>()!;
            Recorder.Init(Outputs.Add, Finished.Add, Failed.Add);
        }

        /// <summary>
        /// Gives bare names, and an empty array once the recorder has removed its folder.
        /// </summary>
        public string[] FrameFiles() => Directory.Exists(Recorder.frameFolder)
            ? Directory.GetFiles(Recorder.frameFolder, "*_Frame.jpg").Select(Path.GetFileName).ToArray()!
            : Array.Empty<string>();

        public void Dispose()
        {
            // The host goes first, so the scene is gone before its cache folder is deleted.
            T.Host.Dispose();
            Dir.Dispose();
        }
    }

    /// <summary>
    /// Steps frames until producing ends. Before each frame it waits up to 20 s of real time for a
    /// report from the encoder, because game frames pass far faster than ffmpeg works and would use
    /// up the 3000 allowed.
    /// </summary>
    private static void Wait(FFmpegRecorder r, TestScenes t) =>
        Assert.True(t.Host.RunUntil(() =>
        {
            if (!r.isProducing) return true;
            SpinWait.SpinUntil(() => FFmpegRunner.instance!.pendingReports > 0, TimeSpan.FromSeconds(20));
            return false;
        }, 3000));

    [Fact]
    public void A_recording_writes_even_frames_numbered_from_0_without_gaps_draws_smaller_and_pauses_for_real()
    {
        using var run = new Run(RecAudioSource.None);
        var (t, r) = (run.T, run.Recorder);
        r.StartREC();
        Assert.Equal(0.5f, t.Host.NullRender.ResolutionScale);
        t.Host.RunSeconds(1);
        r.SetPaused(true);
        t.Host.RunSeconds(2);
        // Read after the two paused seconds: about 30 frames from the first second, where some 90
        // would mean that the pause was ignored.
        var beforeResume = r.framesCount;
        r.SetPaused(false);
        t.Host.RunSeconds(1);
        r.StopREC();

        Assert.Equal(1f, t.Host.NullRender.ResolutionScale);
        Assert.True(r.isProducing);
        Assert.InRange(r.recordedSeconds, 1.95f, 2.05f);
        // 30 a second over two recorded seconds, whatever the pause did.
        Assert.InRange(r.framesCount, 57, 62);
        Assert.InRange(beforeResume, 28, 31);
        var files = run.FrameFiles().Select(f => int.Parse(f.Split('_')[0])).Order().ToArray();
        // ffmpeg reads the images as a numbered sequence, so the numbers must run from 0 to
        // framesCount - 1.
        Assert.Equal(Enumerable.Range(0, r.framesCount), files);
        var frame = ImageEncoder.Load(Path.Combine(r.frameFolder, "0_Frame.jpg"));
        Assert.Equal((640, 360), (frame.Width, frame.Height));
        Assert.Equal((640, 360), r.recordingSize);
        Assert.Contains("Actual FPS: ", string.Join("\n", t.Host.Log.Recent));
        Assert.DoesNotContain("-ss", r.lastArguments);

        Wait(r, t);
        Assert.Single(run.Finished);
        Assert.Empty(run.Failed);
        Assert.False(Directory.Exists(r.frameFolder));
        Assert.True(new FileInfo(run.Finished[0]).Length > 0);
        Assert.Equal("VideoProducing Started\n", run.Outputs[0]);
    }

    [Fact]
    public void A_start_while_the_video_is_made_does_nothing_and_a_failed_encode_is_told_as_a_failure()
    {
        using var run = new Run(RecAudioSource.System);
        var (t, r) = (run.T, run.Recorder);
        // A program that does not exist makes the encode fail without depending on ffmpeg's own
        // behaviour.
        FFmpegRunner.instance!.program = "no-such-ffmpeg-talvane";
        r.StartREC();
        t.Host.RunFrames(20);
        r.StopREC();
        var frames = run.FrameFiles();
        Assert.NotEmpty(frames);

        // The frames of the first recording are still needed here, so this start must neither
        // record nor touch them.
        r.StartREC();
        Assert.False(r.isREC);
        Assert.Equal(1f, t.Host.NullRender.ResolutionScale);
        Assert.Equal(frames, run.FrameFiles());

        Wait(r, t);
        Assert.Empty(run.Finished);
        Assert.Contains("not found", Assert.Single(run.Failed));
        Assert.False(r.isProducing);
        Assert.False(Directory.Exists(r.frameFolder));
        // The failure has cleared the producing state, so a new recording can begin.
        r.StartREC();
        Assert.True(r.isREC);
    }

    [Fact]
    public void A_stop_without_any_frame_is_a_failure_and_the_recorder_is_ready_again()
    {
        using var run = new Run(RecAudioSource.None);
        var (t, r) = (run.T, run.Recorder);
        r.StartREC();
        r.StopREC();
        // The failure is looked for after one more frame, with no encoder run to wait for.
        t.Host.RunFrames(1);

        Assert.Equal("no frame was recorded", Assert.Single(run.Failed));
        Assert.Empty(run.Finished);
        Assert.False(r.isProducing);
    }

    [Fact]
    public void A_stop_before_the_first_frame_copy_is_in_waits_for_it_and_makes_the_video()
    {
        using var run = new Run(RecAudioSource.System);
        var (t, r) = (run.T, run.Recorder);
        r.StartREC();
        // One frame drawn: its copy comes in with the next frame, after the stop.
        t.Host.RunFrames(1);
        Assert.Equal(0, r.framesCount);
        r.StopREC();

        Wait(r, t);
        Assert.Empty(run.Failed);
        Assert.True(new FileInfo(Assert.Single(run.Finished)).Length > 0);
        Assert.DoesNotContain(t.Host.Log.Recent, l => l.StartsWith("error: ") || l.StartsWith("warning: "));
    }

    [Fact]
    public void The_end_of_the_scene_while_recording_puts_the_drawing_size_back_and_leaves_no_frames()
    {
        using var run = new Run(RecAudioSource.System);
        var (t, r) = (run.T, run.Recorder);
        r.StartREC();
        t.Host.RunFrames(20);
        Assert.NotEmpty(run.FrameFiles());
        // The sound streams beside the frames, so the folder is all there is to remove.
        Assert.Single(Directory.GetFiles(r.frameFolder, "*.wav"));

        // Destroys the recorder without StopREC, so its own teardown has to restore the scale and
        // delete the folder.
        t.Scene.Destroy(r.GameObject);
        t.Host.RunFrames(1);

        Assert.Equal(1f, t.Host.NullRender.ResolutionScale);
        Assert.False(Directory.Exists(r.frameFolder));
    }

    [Fact]
    public void Frames_the_writers_cannot_take_are_dropped_counted_and_logged_and_the_numbers_stay_without_gaps()
    {
        using var dir = new TempDir("talvane-rec-");
        using var log = new HostLog(console: false);
        using var gate = new ManualResetEventSlim(false);
        var written = new List<string>();
        // One worker and one waiting place make the drops predictable, and the replaced write
        // holds the worker until the gate opens.
        using var writer = new FrameWriter(Path.Combine(dir, "{0}_Frame.jpg"), log, workerCount: 1, maxWaiting: 1, write: (p, b) =>
        {
            gate.Wait();
            lock (written) written.Add(Path.GetFileName(p));
        });
        var img = new Image(33, 21, 3);
        Assert.True(writer.Add(img));
        // Waits until the worker has taken the first image and hangs at the gate. Only then does
        // the second image fill the waiting place, and the third and fourth are refused.
        Assert.True(SpinWait.SpinUntil(() => writer.Waiting == 0, TimeSpan.FromSeconds(10)));
        Assert.True(writer.Add(img));
        Assert.False(writer.Add(img));
        Assert.False(writer.Add(img));
        gate.Set();
        // The gate must be open by now, or the worker could not complete its writes.
        writer.Finish();

        Assert.Equal((2, 2), (writer.Accepted, writer.Dropped));
        // Numbers go to accepted images only, so two drops leave no hole after 0 and 1.
        Assert.Equal(new[] { "0_Frame.jpg", "1_Frame.jpg" }, written.Order());
        // The 33 x 21 image is cut to even sides.
        Assert.Equal((32, 20), writer.Size);
        Assert.True(log.Contains("video frame dropped"));
    }
}
