/*
 * Starts the app through Launch, which returns while it is still running, so that a test can fill
 * its disk, send it a signal or kill its decoder midway. AppProcess collects both output streams;
 * WaitFor holds the test until a text shows that the app has got far enough, and Finish waits for
 * the exit and returns its code. Output can still be read after Finish, but Process cannot be used
 * then, because Finish disposes it. The folder in dir holds the script and the screenshots, and
 * its path is also the mark by which Processes finds programs left running.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Tern;

namespace Talvane.Tests.E2e;

/// <summary>The real app with data folders that cannot be written, and stopped by signals.</summary>
[Collection(Talvane.Tests.Engine.Sound.SoundDeviceCollection.Name)]
[Trait("Needs", "Display")]
public sealed class FaultsEndToEndTests : IDisposable
{
    private const string NothingSaved = "nothing can be saved";
    /// <summary>
    /// xUnit builds a new instance for each test case, so theory rows do not share this folder.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("talvane-faults").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The screenshot comes before the ad is closed, because AssertNoticeShown looks for the notice
    /// over the ad. The taps on the next button then give the app more to save, so a message
    /// repeated at each failed save would be caught by AssertSaidOnce.
    /// </summary>
    private const string CloseAdAndStep = """
        frames 5
        screenshot {dir}/start.png
        wait 2.1
        tap Ad_CloseButton
        tap Guns_NextButton
        tap Guns_NextButton
        frames 3
        quit
        """;

    [Fact]
    public void ADataFolderUnderAFileRunsOnAndSaysOnceThatNothingCanBeSaved()
    {
        var file = Path.Combine(dir, "file");
        File.WriteAllText(file, "");
        // A path below a regular file cannot be created by any user, so this case needs no special
        // mount or permissions.
        var run = Launch(CloseAdAndStep, Path.Combine(file, "sub"));

        Assert.True(run.Finish() == 0, run.Output);
        AssertSaidOnce(run, $"{file} is a file, not a folder");
        AssertNoticeShown();
    }

    [TmpfsFact]
    public void AReadOnlyDataFolderRunsOnAndSaysOnceThatNothingCanBeSaved()
    {
        using var disk = new Tmpfs("size=1m,ro");
        var run = Launch(CloseAdAndStep, Path.Combine(disk.Dir, "data"));

        Assert.True(run.Finish() == 0, run.Output);
        AssertSaidOnce(run, "Read-only file system");
        AssertNoticeShown();
    }

    [TmpfsFact]
    public void AFullDiskAtStartRunsOnAndSaysOnceThatNothingCanBeSaved()
    {
        using var disk = new Tmpfs("size=256k");
        // The folder is made while there is still room, so the failure comes from writing into it
        // and not from creating it.
        Directory.CreateDirectory(Path.Combine(disk.Dir, "data"));
        disk.Fill();
        var run = Launch(CloseAdAndStep, Path.Combine(disk.Dir, "data"));

        Assert.True(run.Finish() == 0, run.Output);
        AssertSaidOnce(run, "No space left on device");
        AssertNoticeShown();
    }

    [TmpfsFact]
    public void ADiskThatFillsUpMidRunKeepsTheLogWholeAndTheRunGoing()
    {
        using var disk = new Tmpfs("size=2m");
        var data = Path.Combine(disk.Dir, "data");
        // The first wait leaves the test time to fill the disk before the taps change the gun.
        var run = Launch("""
            wait 2.5
            tap Ad_CloseButton
            tap Guns_NextButton
            tap Guns_NextButton
            tap Guns_NextButton
            frames 3
            quit
            """, data);
        // Filling the disk any earlier could leave the log without the lines checked at the end.
        Assert.True(run.WaitFor("scene \"guns\" loaded"), run.Output);
        disk.Fill();

        Assert.True(run.Finish() == 0, run.Output);
        AssertSaidOnce(run, "No space left on device");
        Assert.Contains("script: quit", run.Output);
        // What reached the log before the disk filled is whole lines.
        var log = File.ReadAllText(Path.Combine(data, "talvane.log"));
        Assert.Contains("scene \"guns\" loaded", log);
        Assert.EndsWith("\n", log);
    }

    [Theory]
    [InlineData(15, 143)]
    [InlineData(2, 130)]
    [InlineData(1, 129)]
    public void ASignalEndsAScriptedRunCleanlyWithTheShellsCode(int signal, int code)
    {
        // The script's wait is far longer than the two minutes Finish allows, so only the signal
        // can end this run in time. The expected codes are 128 plus the signal's number: 128 + 15
        // = 143.
        var run = Launch("wait 600", Path.Combine(dir, "data"));
        Assert.True(run.WaitFor("scene \"guns\" loaded"), run.Output);
        Assert.Equal(0, Kill(run.Process.Id, signal));

        Assert.Equal(code, run.Finish());
        Assert.Contains("window closed", run.Output);
        Assert.DoesNotContain("Unhandled", run.Output);
    }

    /// <summary>
    /// Stuck puts a script that loops forever ahead of the real ffmpeg on the app's PATH; Real
    /// leaves PATH alone.
    /// </summary>
    public enum Encoder { Real, Stuck }

    [Theory]
    // A short clip is made before the app ends.
    [InlineData(15, 143, "virtual", Encoder.Real)]
    // The file camera's own ffmpeg ends with the app too.
    [InlineData(2, 130, "file", Encoder.Real)]
    // An encode that does not end in time is dropped, with nothing half-written in the album.
    [InlineData(15, 143, "virtual", Encoder.Stuck)]
    public void A_signal_during_a_recording_ends_the_app_cleanly_with_the_video_made_or_dropped(int signal, int code, string camera, Encoder encoder)
    {
        var data = Path.Combine(dir, "data");
        var environment = new Dictionary<string, string>();
        // The clip is made with the test process's own PATH, which the environment prepared for
        // the app does not touch.
        if (camera == "file") camera = "file:" + MakeClip();
        if (encoder == Encoder.Stuck)
        {
            // Stands in for ffmpeg and never finishes.
            var bin = Directory.CreateDirectory(Path.Combine(dir, "bin")).FullName;
            var stuck = Path.Combine(bin, "ffmpeg");
            // The script lies under dir, so a copy still running after the app's exit would be
            // found by Processes.Naming.
            File.WriteAllText(stuck, "#!/bin/sh\nwhile :; do sleep 0.2; done\n");
            File.SetUnixFileMode(stuck, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            environment["PATH"] = bin + ":" + System.Environment.GetEnvironmentVariable("PATH");
        }
        var run = Launch("""
            wait 1.5
            tap VideoStartButton
            wait 2
            wait 600
            """, data, environment: environment, extra: ["--scene", "camera", "--camera", camera]);
        // A step is logged once done: two seconds have been filmed.
        Assert.True(run.WaitFor("script: wait 2"), run.Output);
        var pid = run.Process.Id;
        // The decoder is the app's child and names the test's folder: what the check after the exit looks for.
        if (camera.StartsWith("file:"))
        {
            Assert.Contains(Processes.ChildrenOf(pid), p => p.Contains("ffmpeg") && p.Contains(dir));
            Assert.Contains(Processes.Naming(dir), p => p.Contains("ffmpeg"));
        }
        Assert.Equal(0, Kill(pid, signal));

        Assert.Equal(code, run.Finish());
        Assert.DoesNotContain("Unhandled", run.Output);
        // Children left behind would have passed to another parent by now, but would still name the folder.
        Assert.Empty(Processes.Naming(dir));
        var videos = Path.Combine(data, "Videos");
        // The album folder may not exist when no video was made; that counts as empty.
        var made = Directory.Exists(videos) ? Directory.GetFiles(videos) : [];
        if (encoder == Encoder.Real)
        {
            var video = Assert.Single(made);
            var (codecs, _, _, seconds) = Talvane.Tests.Video.VideoRun.Probe(video);
            Assert.Equal(new[] { "h264", "aac" }, codecs);
            // The signal arrives shortly after two seconds of filming, so the length has half a
            // second of room either way.
            Assert.InRange(seconds, 1.5, 2.5);
        }
        else
        {
            Assert.Empty(made);
            Assert.Contains("it is dropped and its working files removed", run.Output);
        }
        // The working folder must be gone whether the video was made or dropped.
        Assert.False(Directory.Exists(Path.Combine(data, "cache", FFmpegRecorder.CACHE_FOLDER)));
        // Every event up to the stop is there, each line whole.
        var events = File.ReadAllLines(Path.Combine(data, "analytics.jsonl"))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()).ToList();
        // The script has no tap on the stop button, so the last event comes from the app's own
        // ending of the recording.
        Assert.Equal(["video_record_started", "video_record_start", "video_record_stopped"], events.Where(e => e!.StartsWith("video_")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_file_camera_stopped_mid_scene_keeps_its_last_picture_says_so_and_comes_back_when_it_can(bool fileRemoved)
    {
        // Four by three in a wide window: the picture covers it, cut at the top and bottom.
        var clip = MakeClip("color=c=0x3080C0:size=480x360:rate=30");
        var run = Launch("""
            until-log open, asked for 20
            wait 1
            screenshot {dir}/before.png
            until-log The camera was disconnected 30
            frames 2
            screenshot {dir}/kept.png
            until-log " is 12
            wait 0.5
            screenshot {dir}/after.png
            quit
            """, Path.Combine(dir, "data"), extra: ["--scene", "camtest", "--camera", "file:" + clip]);
        // The first screenshot must be finished before the decoder is killed, or before.png would
        // not show the live picture.
        Assert.True(run.WaitFor("script: screenshot"), run.Output);
        // With the id in front, a line reads like "1234 ffmpeg ...", and the part before the first
        // space is what gets killed below.
        var decoder = Assert.Single(Processes.ChildrenOf(run.Process.Id, withPid: true), p => p.Contains("ffmpeg"));
        // The file goes before the decoder does, so the app has no chance to open it again in
        // between.
        if (fileRemoved) File.Delete(clip);
        Assert.Equal(0, Kill(int.Parse(decoder.Split(' ')[0]), 9));

        Assert.True(run.Finish() == 0, run.Output);
        Assert.DoesNotContain("Unhandled", run.Output);
        Assert.Contains("hint: The camera was disconnected", run.Output);
        Assert.Contains(fileRemoved ? "is still away (no video file" : "hint: The camera is back", run.Output);
        foreach (var name in new[] { "before", "kept", "after" })
        {
            var shot = Image.Load(Path.Combine(dir, name + ".png"));
            // Points close to the left, right and bottom edges would show bars if the picture did
            // not cover the window.
            foreach (var (fx, fy) in new[] { (0.01f, 0.01f), (0.99f, 0.5f), (0.5f, 0.99f), (0.5f, 0.5f) })
            {
                var c = shot.GetPixel((int)(fx * (shot.Width - 1)), (int)(fy * (shot.Height - 1)));
                // The clip's colour 0x3080C0 is about 0.19 red and 0.75 blue, so these limits
                // leave room for shifts from video encoding.
                Assert.True(c.B > 0.6f && c.R < 0.35f, $"{name} at ({fx}, {fy}) is {c}, not the camera's blue");
            }
        }
        Assert.Empty(Processes.Naming(dir));
    }

    /// <summary>
    /// Makes a two-second clip in dir and returns its path. Call it once per test: ffmpeg is not
    /// told to overwrite and cannot ask, so it would fail on an existing clip.mp4.
    /// </summary>
    private string MakeClip(string source = "testsrc2=size=640x360:rate=30")
    {
        var clip = Path.Combine(dir, "clip.mp4");
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-hide_banner", "-loglevel", "error", "-nostdin", "-f", "lavfi", "-i", source, "-t", "2", "-pix_fmt", "yuv420p", clip })
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Reading to the end before waiting keeps ffmpeg from blocking on a full error pipe.
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "ffmpeg could not make the clip: " + err);
        return clip;
    }

    /// <summary>The processes of this machine, read from /proc, as their command lines.</summary>
    private static class Processes
    {
        /// <param name="withPid">each line starts with the process's id</param>
        public static List<string> ChildrenOf(int pid, bool withPid = false) =>
            All().Where(p => p.Parent == pid).Select(p => withPid ? $"{p.Pid} {p.Command}" : p.Command).ToList();

        /// <summary>
        /// The app's own command line contains dir through its script path, so an empty result
        /// means that the app is gone as well as its helpers.
        /// </summary>
        public static List<string> Naming(string text) => All().Where(p => p.Command.Contains(text, StringComparison.Ordinal)).Select(p => p.Command).ToList();

        private static IEnumerable<(int Pid, int Parent, string Command)> All()
        {
            foreach (var d in Directory.GetDirectories("/proc"))
            {
                // /proc also has entries that are not processes; only numeric names are process
                // ids.
                if (!int.TryParse(Path.GetFileName(d), out var pid)) continue;
                string stat, command;
                try
                {
                    stat = File.ReadAllText(Path.Combine(d, "stat"));
                    // The kernel separates the arguments with zero characters; spaces make the
                    // line searchable as text.
                    command = File.ReadAllText(Path.Combine(d, "cmdline")).Replace('\0', ' ').Trim();
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { continue; }
                // "pid (name) state ppid ...": the name may hold spaces and brackets.
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                // For "12 (my app) S 7 ..." the fields start at "S", so index 1 holds the parent,
                // 7. Kernel threads have an empty command line and are left out.
                if (command.Length > 0 && int.TryParse(fields[1], out var parent)) yield return (pid, parent, command);
            }
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":187")]
    public void WithoutADisplayTheUserGetsOneLineAndTheLogGetsTheStack(string? display)
    {
        var data = Path.Combine(dir, "data");
        // A null row becomes the empty text, which makes Launch remove DISPLAY; passing null on
        // would let the app inherit the test's display.
        var run = Launch("quit", data, display: display ?? "");

        Assert.Equal(1, run.Finish());
        // Both streams are collected in Output, so a stack trace on either one would break the
        // single line.
        var line = Assert.Single(run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("talvane: no display was found", line);
        Assert.Contains("xvfb-run -a ./talvane", line);
        Assert.Contains("at Tern.", File.ReadAllText(Path.Combine(data, "talvane.log")));
    }

    private static void AssertSaidOnce(AppProcess run, string why)
    {
        var lines = run.Output.Split('\n').Where(l => l.Contains(NothingSaved)).ToList();
        Assert.True(lines.Count == 1, run.Output);
        Assert.Contains(why, lines[0]);
        Assert.DoesNotContain("Unhandled", run.Output);
    }

    private void AssertNoticeShown()
    {
        // The red card at the top middle, over the ad.
        var shot = Image.Load(Path.Combine(dir, "start.png"));
        // At 1280 by 720 this is the pixel (640, 21).
        var c = shot.GetPixel(shot.Width / 2, (int)(shot.Height * 0.03f));
        Assert.True(c.R > 0.3f && c.R > 2 * c.G && c.R > 2 * c.B, $"top middle is {c}");
    }

    /// <summary>
    /// Returns 0 when the signal was sent and -1 when it was not, which is why callers compare the
    /// result with 0.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    /// <param name="display">the DISPLAY the app sees; empty for none</param>
    private AppProcess Launch(string script, string dataDir, string? display = null, IReadOnlyDictionary<string, string>? environment = null, params string[] extra)
    {
        var scriptFile = Path.Combine(dir, "script.txt");
        File.WriteAllText(scriptFile, script.Replace("{dir}", dir));
        // A shell that starts jobs in the background hands them Ctrl+C ignored; the app must see it as a terminal would send it.
        var psi = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true };
        // env replaces itself with dotnet and does not start a child, so Process.Id is the app's
        // own id; Kill and ChildrenOf depend on that.
        string[] args = ["--default-signal=INT", "dotnet", Path.Combine(AppContext.BaseDirectory, "Talvane.dll"), "--resources", RepoPaths.Resources,
            "--data-dir", dataDir, "--script", scriptFile, "--seed", "7", .. extra];
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        if (display == "") psi.Environment.Remove("DISPLAY");
        else if (display != null) psi.Environment["DISPLAY"] = display;
        return new AppProcess(Process.Start(psi)!);
    }

    /// <summary>A running app whose console output is collected as it comes.</summary>
    private sealed class AppProcess
    {
        /// <summary>
        /// Guards output, which the two stream handlers append to from other threads while the test
        /// reads it.
        /// </summary>
        private readonly object gate = new();
        private readonly System.Text.StringBuilder output = new();

        public AppProcess(Process p)
        {
            Process = p;
            // The handlers are attached before reading begins, so no early line is missed.
            p.OutputDataReceived += (_, e) => Add(e.Data);
            p.ErrorDataReceived += (_, e) => Add(e.Data);
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
        }

        public Process Process { get; }
        public string Output { get { lock (gate) return output.ToString(); } }

        private void Add(string? line)
        {
            // A null line marks the end of a stream, not an empty line.
            if (line == null) return;
            lock (gate)
            {
                output.Append(line).Append('\n');
                Monitor.PulseAll(gate);
            }
        }

        /// <summary>Waits for a line of output with the text; false after a minute without it.</summary>
        public bool WaitFor(string text)
        {
            var deadline = DateTime.UtcNow.AddMinutes(1);
            lock (gate)
            {
                while (!output.ToString().Contains(text))
                {
                    var left = deadline - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero || Process.HasExited) return output.ToString().Contains(text);
                    // Waiting releases the gate, so Add can append and wake this loop. The wait is
                    // capped at 200 ms because the app's exit sends no pulse and has to be polled.
                    Monitor.Wait(gate, TimeSpan.FromMilliseconds(Math.Min(200, left.TotalMilliseconds)));
                }
                return true;
            }
        }

        /// <summary>
        /// Call this once and last, since it disposes the process. An app still running after two
        /// minutes is killed together with its children.
        /// </summary>
        public int Finish()
        {
            if (!Process.WaitForExit(120_000))
            {
                Process.Kill(true);
                throw new TimeoutException("the app did not finish: " + Output);
            }
            // The overload with a time limit can return before the redirected output is fully
            // handled; this one waits for the end of both streams, so Output is complete
            // afterwards.
            Process.WaitForExit();
            var code = Process.ExitCode;
            Process.Dispose();
            return code;
        }
    }
}
