/*
 * Runs ffmpeg, or a program in its place, through FFmpegRunner and checks what it reports, what it
 * leaves on disk and whether the process is gone. Create wires a Reports handler that notes each
 * report with its frame number, and RunToFinish steps frames until the finish report. Reports wait
 * in the runner until a frame delivers them, so nothing arrives while the host stands still. The
 * percent parser is checked by itself at the end.
 */
using System.Diagnostics;
using Tern;

namespace Talvane.Tests.Video;

[Collection(TestScenes.Statics)]
public class FFmpegRunnerTests
{
    /// <summary>Writes down each report with the frame it came in.</summary>
    private sealed class Reports(EngineHost host) : IFFmpegHandler
    {
        public readonly List<(long frame, string report)> list = new();
        public bool finished;
        private long Frame => host.Time.FrameCount;
        public void OnStart() => list.Add((Frame, "start"));
        public void OnProgress(string text) => list.Add((Frame, "progress " + text));
        public void OnFailure(string text) => list.Add((Frame, "failure " + text));
        public void OnSuccess(string text) => list.Add((Frame, "success " + text));
        public void OnFinish()
        {
            list.Add((Frame, "finish"));
            finished = true;
        }
    }

    private static (TestScenes t, FFmpegRunner runner, Reports reports) Create()
    {
        var t = TestScenes.Create(s => s.CreateObject("FFmpegRunner").AddComponent<FFmpegRunner>());
        var runner = t.Scene.FindComponent<FFmpegRunner>()!;
        var reports = new Reports(t.Host);
        runner.handler = reports;
        return (t, runner, reports);
    }

    /// <summary>Steps frames until the finish; each step first lets the child process get a report out.</summary>
    private static void RunToFinish(TestScenes t, FFmpegRunner runner, Reports reports)
    {
        // A frame is stepped even if the 20 s wait ends without a report, so the runner can still
        // notice a stalled encoder.
        Assert.True(t.Host.RunUntil(() =>
        {
            if (reports.finished) return true;
            SpinWait.SpinUntil(() => runner.pendingReports > 0, TimeSpan.FromSeconds(20));
            return false;
        }, 2000), "no finish report");
    }

    [Fact]
    public void An_encode_into_a_folder_with_spaces_reports_start_progress_success_and_finish_one_per_frame()
    {
        using var dir = new TempDir("talvane ffmpeg ");
        var frames = Path.Combine(dir, "my frames");
        Directory.CreateDirectory(frames);
        var encoder = new ImageEncoder();
        for (var i = 0; i < 20; i++)
        {
            var img = new Image(64, 48, 3);
            img.Fill(new Color(i / 20f, 0.2f, 0.5f));
            encoder.WriteJpeg(img, Path.Combine(frames, i + "_Frame.jpg"), 75);
        }
        var output = Path.Combine(dir, "out video.mp4");
        var (t, runner, reports) = Create();
        using var host = t.Host;

        // Arguments go in as a list, so the spaces in both paths need no quotes. The 2 s duration
        // matches 20 images at 10 a second and is the base for the percentages.
        runner.Run(new[] { "-y", "-framerate", "10", "-f", "image2", "-i", Path.Combine(frames, "%0d_Frame.jpg"),
            "-vcodec", "libx264", "-pix_fmt", "yuv420p", output }, output, 2f);
        Assert.True(runner.isRunning);
        RunToFinish(t, runner, reports);

        var names = reports.list.Select(r => r.report).ToList();
        Assert.Equal("start", names[0]);
        Assert.StartsWith("success ", names[^2]);
        Assert.Equal("finish", names[^1]);
        Assert.Contains(names, n => n == "progress 100%");
        // Leaves out the start and the closing success and finish; only progress lines may lie
        // between.
        Assert.All(names.Skip(1).SkipLast(2), n => Assert.Matches(@"^progress \d+%$", n));
        var framesSeen = reports.list.Select(r => r.frame).ToList();
        // Equal counts mean that no two reports came in the same frame.
        Assert.Equal(framesSeen.Distinct().Count(), framesSeen.Count);
        Assert.True(new FileInfo(output).Length > 0);
        Assert.False(runner.isRunning);
    }

    /// <summary>
    /// The first program cannot be started at all; the second starts but finds no input images and
    /// ends with an error code.
    /// </summary>
    [Theory]
    [InlineData("no-such-ffmpeg-talvane", "not found")]
    [InlineData("ffmpeg", "exit code")]
    public void A_missing_program_or_a_failing_encode_is_a_failure_report_before_the_finish(string program, string reason)
    {
        using var dir = new TempDir("talvane-ffmpeg-");
        var output = Path.Combine(dir, "out.mp4");
        // A file left from before would make a check for mere existence look like success.
        File.WriteAllText(output, "an older video");
        var (t, runner, reports) = Create();
        using var host = t.Host;
        runner.program = program;

        runner.Run(new[] { "-y", "-f", "image2", "-i", Path.Combine(dir, "missing_%0d.jpg"), output }, output, 1f);
        RunToFinish(t, runner, reports);

        var names = reports.list.Select(r => r.report).ToList();
        Assert.Equal("start", names[0]);
        Assert.True(names[^2].StartsWith("failure "), string.Join("\n", names));
        Assert.Contains(reason, names[^2]);
        Assert.Equal("finish", names[^1]);
        Assert.DoesNotContain(names, n => n.StartsWith("success"));
        // The older file is not passed off as this encode's video.
        Assert.False(File.Exists(output));
    }

    [Fact]
    public void The_end_of_the_scene_kills_a_running_encode_and_leaves_no_half_file()
    {
        using var dir = new TempDir("talvane-ffmpeg-");
        var output = Path.Combine(dir, "out.mp4");
        var (t, runner, reports) = Create();
        using var host = t.Host;

        // Read at its real rate, this source takes a minute.
        runner.Run(new[] { "-y", "-re", "-f", "lavfi", "-i", "testsrc=duration=60:size=64x64:rate=10",
            "-vcodec", "libx264", "-f", "mp4", output }, output, 60f);
        // Waits for both the process and its output file, so that there is something to kill and
        // something to delete.
        Assert.True(SpinWait.SpinUntil(() => runner.processId != null && File.Exists(output), TimeSpan.FromSeconds(20)));
        var pid = runner.processId!.Value;
        t.Host.RunFrames(2);

        t.Scene.Destroy(runner.GameObject);
        t.Host.RunFrames(1);

        Assert.False(File.Exists(output));
        Assert.True(ProcessGone(pid));
    }

    [Fact]
    public void An_encoder_that_hangs_without_a_word_is_stopped_and_reported_as_a_failure()
    {
        using var dir = new TempDir("talvane-ffmpeg-");
        var standIn = Path.Combine(dir, "ffmpeg-stand-in");
        // exec replaces the shell with sleep, so the process id the runner holds is that of the
        // sleeping program itself.
        File.WriteAllText(standIn, "#!/bin/sh\nexec sleep 60\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(standIn, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var output = Path.Combine(dir, "out.mp4");
        var (t, runner, reports) = Create();
        using var host = t.Host;
        runner.program = standIn;
        // Half a second keeps the test short; the sleep of 60 s stays silent far longer.
        runner.stallSeconds = 0.5f;

        runner.Run(new[] { "-y", output }, output, 1f);
        // The id is taken before any frame is stepped, while the process still runs.
        Assert.True(SpinWait.SpinUntil(() => runner.processId != null, TimeSpan.FromSeconds(20)));
        var pid = runner.processId!.Value;
        // Kept with the app's children, so an exit or a crash takes it along.
        Assert.True(ChildProcesses.Holds(pid));
        RunToFinish(t, runner, reports);
        Assert.False(ChildProcesses.Holds(pid));

        var names = reports.list.Select(r => r.report).ToList();
        Assert.Equal("failure the encode was stopped: ffmpeg wrote nothing for 0.5 s", names[^2]);
        Assert.Equal("finish", names[^1]);
        Assert.True(ProcessGone(pid));
        // The same failure text must also be recognised by the hint shown for it.
        Assert.Contains("the encoder was stopped", VideoRecordController.FailureHint(names[^2]));
    }

    /// <summary>
    /// GetProcessById throws ArgumentException when no process has the id, which counts as gone;
    /// one still listed is asked whether it has exited.
    /// </summary>
    private static bool ProcessGone(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return p.HasExited;
        }
        catch (ArgumentException) { return true; }
    }

    /// <summary>
    /// Times are in microseconds: 500000 is 0.5 s, a quarter of 2 s, so 25. Times past the end stop
    /// at 100, and progress=end gives 100 by itself. Other lines, an unreadable time or a duration
    /// of 0 give null, meaning no progress to report.
    /// </summary>
    [Theory]
    [InlineData("out_time_us=500000", 2f, 25)]
    [InlineData("out_time_us=2000000", 2f, 100)]
    [InlineData("out_time_us=9000000", 2f, 100)]
    [InlineData("out_time_us=0", 2f, 0)]
    [InlineData("out_time_us=N/A", 2f, null)]
    [InlineData("frame=12", 2f, null)]
    [InlineData("progress=end", 2f, 100)]
    [InlineData("progress=continue", 2f, null)]
    [InlineData("out_time_us=500000", 0f, null)]
    public void Progress_lines_become_a_share_of_the_duration(string line, float duration, int? percent) =>
        Assert.Equal(percent, FFmpegRunner.Percent(line, duration));
}
