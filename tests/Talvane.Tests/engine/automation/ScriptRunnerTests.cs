/*
 * Specifies the script language through its effects: taps, drags, holds, keys, waits, log waits,
 * screenshots and quitting. Most tests make a fresh scene, run a script in it to the end, and then
 * read the exit code, the failure message, the log and what the input probe recorded. Exit code 0
 * stands for a finished script and 1 for a step that failed. Frame numbers are asserted exactly,
 * so a change in how long a step takes shows up here.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.Engine.Automation;

public class ScriptRunnerTests
{
    /// <summary>
    /// Half of the 1280 by 720 screen, which is where Button is drawn.
    /// </summary>
    private static readonly Vector2 ScreenCentre = new(640, 360);

    [Fact]
    public void Taps_begin_and_end_on_the_control_centre_and_do_not_merge()
    {
        var scene = new ScriptScene();
        var runner = scene.Run("tap Button\ntap Button");

        Assert.Equal(0, runner.ExitCode);
        Assert.True(scene.Host.QuitRequested);
        var seen = scene.Probe.Touches;
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Ended, TouchPhase.Began, TouchPhase.Ended }, seen.Select(t => t.Phase));
        // A tap takes two frames and the next begins in the frame after, so the four touches fall
        // on frames f to f+3. The release between them is what keeps two taps from looking like
        // one long touch.
        Assert.Equal(Enumerable.Range(0, 4).Select(i => seen[0].Frame + i), seen.Select(t => t.Frame));
        Assert.All(seen, t => Assert.Equal("Button", t.Hit));
        Assert.All(seen, t => Assert.True(Vector2.Distance(ScreenCentre, t.Position) < 0.01f));
        Assert.Equal(2, scene.Host.Log.Recent.Count(l => l == "script: tap Button"));
    }

    [Fact]
    public void A_control_is_found_through_the_top_camera_that_draws_its_layer()
    {
        var scene = new ScriptScene();
        Assert.Equal(0, scene.Run("tap UiButton").ExitCode);

        // Orthographic, half height 0.5 at 16:9: x = (0.3 / 0.8889 + 1) / 2 * 1280, y = (0.2 / 0.5 + 1) / 2 * 720.
        var began = scene.Probe.Touches[0];
        Assert.Equal("UiButton", began.Hit);
        // In numbers, x is (0.3375 + 1) / 2 * 1280 = 856 and y is (0.4 + 1) / 2 * 720 = 504, with
        // y growing upwards.
        Assert.True(Vector2.Distance(new Vector2(856, 504), began.Position) < 0.05f, $"at {began.Position}");
    }

    /// <summary>
    /// Covers controls that cannot be touched, missing or malformed arguments, unknown commands and
    /// a log wait that runs out. Control names are matched by case, so button does not find Button.
    /// A key must be given by name: 32 is refused, although a plain enum parse would accept a
    /// number.
    /// </summary>
    [Theory]
    [InlineData("tap Hidden")]
    [InlineData("tap InHiddenPanel")]
    [InlineData("tap Offscreen")]
    [InlineData("tap Behind")]
    [InlineData("tap Unseen")]
    [InlineData("tap DisabledCollider")]
    [InlineData("tap NoCollider")]
    [InlineData("tap button")]
    [InlineData("hold Missing 0.5")]
    [InlineData("drag Hidden 10 10 0.2")]
    [InlineData("hold Button")]
    [InlineData("drag Button 1 2")]
    [InlineData("key NotAKey")]
    [InlineData("keydown 32")]
    [InlineData("keyup None")]
    [InlineData("wait soon")]
    [InlineData("wait -1")]
    [InlineData("frames 2.5")]
    [InlineData("until-log ready")]
    [InlineData("until-log ready 0.1")]
    [InlineData("explode now")]
    [InlineData("quit now")]
    public void A_step_that_cannot_be_done_fails_naming_its_line(string line)
    {
        var scene = new ScriptScene();
        var runner = scene.Run($"# setup\n\nframes 1\n{line}\ntap Button");

        Assert.Equal(1, runner.ExitCode);
        Assert.Contains("line 4", runner.FailureMessage);
        Assert.Contains(line, runner.FailureMessage);
        Assert.True(scene.Host.QuitRequested);
        Assert.Contains(scene.Host.Log.Recent, l => l.StartsWith("error: script: line 4"));
        Assert.DoesNotContain(scene.Probe.Touches, t => t.Hit == "Button");
    }

    [Theory]
    [InlineData("tap Covered")]
    [InlineData("hold Covered 0.2")]
    [InlineData("drag Covered 10 0 0.2")]
    public void A_touch_on_a_covered_control_fails_naming_the_cover(string line)
    {
        var scene = new ScriptScene();
        var runner = scene.Run(line);

        Assert.Equal(1, runner.ExitCode);
        Assert.Contains("line 1", runner.FailureMessage);
        Assert.Contains("\"Covered\" is covered by \"Sheet\" of \"Overlay\"", runner.FailureMessage);
        // The cover is found before anything is pressed, so the scene sees no touch at all, not
        // even one on the sheet.
        Assert.Empty(scene.Probe.Touches);
    }

    /// <summary>
    /// A wait ends at the first frame that reaches its time: 0.25 s in frames of 0.1 s takes three,
    /// since two make 0.2. A wait of zero uses no frame.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, "wait 0.5", 30)]
    [InlineData(1f / 30f, "wait 0.5", 15)]
    [InlineData(0.1f, "wait 0.25", 3)]
    [InlineData(1f / 60f, "wait 0", 0)]
    [InlineData(1f / 60f, "frames 7", 7)]
    public void Waits_count_host_time_and_frames(float frameTime, string line, long frames)
    {
        var scene = new ScriptScene(frameTime);
        long doneAt = -1;
        // The line is logged when the step is done, so the frame count at that moment is the
        // length of the wait. The starting value of -1 fails the test if the line is never
        // written.
        scene.Host.Log.LineWritten += l => { if (l == "script: " + line) doneAt = scene.Host.Time.FrameCount; };

        Assert.Equal(0, scene.Run(line).ExitCode);
        Assert.Equal(frames, doneAt);
    }

    /// <summary>
    /// The columns are the frame of the log line, the script, the exit code and the frame in which
    /// the run ends. A timeout of 0.1 s is 6 frames, so a wait starting at frame 5 gives up at 11.
    /// Tap and key steps do not close the window: in the last case a line from frame 3, written
    /// after the wait of 2 frames, still counts.
    /// </summary>
    [Theory]
    [InlineData(10, "until-log ready 1", 0, 10)]
    [InlineData(10, "until-log ready 0.1", 1, 6)]
    [InlineData(2, "frames 5\nuntil-log ready 0.1", 1, 11)]   // written during the wait before: too early
    [InlineData(7, "frames 5\nuntil-log ready 0.1", 0, 7)]
    [InlineData(1, "tap Button\nuntil-log ready 0.1", 0, 2)]   // written while the tap was down
    [InlineData(1, "key Space\nuntil-log ready 0.1", 0, 1)]
    [InlineData(3, "frames 2\ntap Button\nkey Space\nuntil-log ready 0.1", 0, 4)]
    public void Until_log_waits_for_a_line_written_since_the_wait_before(long logFrame, string script, int exitCode, long endFrame)
    {
        var scene = new ScriptScene();
        // The script looks for ready, so part of a line is enough to match.
        scene.Probe.LogAt = (logFrame, "the camera is ready");
        var runner = scene.Run(script);

        Assert.Equal(exitCode, runner.ExitCode);
        // The frame in which the run ended is the one the host was about to step.
        Assert.Equal(endFrame, scene.Host.Time.FrameCount - 1);
    }

    [Fact]
    public void Until_log_sees_what_the_previous_tap_caused()
    {
        var scene = new ScriptScene();
        // The probe logs this text when the touch ends, which is before the log wait begins. The
        // quotes keep the two words together as one argument.
        Assert.Equal(0, scene.Run("tap Button\nuntil-log \"tapped Button\" 0.1").ExitCode);
    }

    [Fact]
    public void Drag_moves_evenly_by_the_given_pixels_and_ends_where_the_moves_did()
    {
        var scene = new ScriptScene();
        Assert.Equal(0, scene.Run("drag Button 100 -50 0.25").ExitCode);

        var seen = scene.Probe.Touches;
        Assert.Equal(TouchPhase.Began, seen[0].Phase);
        Assert.Equal("Button", seen[0].Hit);
        var moves = seen.Where(t => t.Phase == TouchPhase.Moved).ToList();
        Assert.Equal(15, moves.Count);                      // 0.25 s at 60 frames a second
        // Each move is an equal share of the way: 100 / 15 = 6.67 pixels across and -50 / 15 =
        // -3.33 down.
        Assert.All(moves, m => Assert.True(Vector2.Distance(new Vector2(100f / 15, -50f / 15), m.Delta) < 0.01f));
        var total = moves.Aggregate(Vector2.Zero, (sum, m) => sum + m.Delta);
        Assert.True(Vector2.Distance(new Vector2(100, -50), total) < 0.01f, $"moved {total}");
        // The end position is compared exactly, without a tolerance, so it must be (740, 310) and
        // not a sum of fifteen rounded steps that has drifted.
        Assert.Equal((TouchPhase.Ended, ScreenCentre + new Vector2(100, -50)), (seen[^1].Phase, seen[^1].Position));
        // Apart from the beginning and the end there are only moves, so the finger never rests
        // during the drag.
        Assert.Equal(seen.Count, moves.Count + 2);
    }

    [Fact]
    public void Hold_stays_on_the_control_for_its_seconds()
    {
        var scene = new ScriptScene();
        Assert.Equal(0, scene.Run("hold Button 0.5").ExitCode);

        var seen = scene.Probe.Touches;
        Assert.Equal(TouchPhase.Began, seen[0].Phase);
        Assert.Equal(TouchPhase.Ended, seen[^1].Phase);
        // Half a second is 30 frames from press to release. The frames between them report a
        // stationary touch.
        Assert.Equal(30, seen[^1].Frame - seen[0].Frame);
        Assert.All(seen.Skip(1).SkipLast(1), t => Assert.Equal(TouchPhase.Stationary, t.Phase));
        Assert.All(seen, t => Assert.Equal(("Button", Vector2.Zero), (t.Hit, t.Delta)));
    }

    [Fact]
    public void Keys_go_down_and_up_in_order_whatever_their_case()
    {
        var scene = new ScriptScene();
        Assert.Equal(0, scene.Run("key space\nkeydown F11\nframes 3\nKEYUP f11").ExitCode);

        var k = scene.Probe.Keys;
        Assert.Equal(new[] { (Key.Space, true), (Key.Space, false), (Key.F11, true), (Key.F11, false) }, k.Select(e => (e.Key, e.Down)));
        // With Space going down at frame f, it comes up at f+1, F11 goes down at f+2, and after
        // the wait of three frames it comes up at f+5.
        Assert.Equal(1, k[1].Frame - k[0].Frame);
        Assert.Equal(1, k[2].Frame - k[1].Frame);
        Assert.Equal(3, k[3].Frame - k[2].Frame);
    }

    /// <summary>
    /// The second case has a step after quit that would fail if it were run, and the third has no
    /// steps at all.
    /// </summary>
    [Theory]
    [InlineData("frames 2")]
    [InlineData("quit\ntap Missing")]
    [InlineData("# nothing to do\n\n")]
    public void The_end_of_the_script_or_quit_ends_the_run_with_0(string script)
    {
        var scene = new ScriptScene();
        var runner = scene.Run(script);
        Assert.Equal((0, null), (runner.ExitCode, runner.FailureMessage));
        Assert.True(scene.Host.QuitRequested);
    }

    [Fact]
    public void Screenshot_writes_a_png_of_the_rendered_frame_relative_to_the_current_folder()
    {
        // A fresh name keeps runs apart. The folder does not exist yet, so the screenshot step has
        // to create it and the one below it.
        var folder = "shots-" + Guid.NewGuid().ToString("N");
        try
        {
            var scene = new ScriptScene();
            // Gives the rendered frame a known colour that can be looked for in the file.
            scene.Host.NullRender.BlankColor = new Color(0.2f, 0.4f, 0.6f);
            var runner = scene.Run($"screenshot {folder}/deep/first.png\nframes 1");

            Assert.Equal(0, runner.ExitCode);
            var shot = ImageEncoder.Load(Path.Combine(Environment.CurrentDirectory, folder, "deep", "first.png"));
            Assert.Equal((1280, 720), (shot.Width, shot.Height));
            // Compared as bytes because the colour was rounded to whole byte values when it was
            // stored.
            Assert.Equal(new Color(0.2f, 0.4f, 0.6f).ToBytes(), shot.GetPixel(100, 100).ToBytes());
        }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        // Uses an existing file as if it were a folder, so writing below it must fail whatever
        // rights the test runs with.
        var file = Path.GetTempFileName();
        try
        {
            var scene = new ScriptScene();
            var runner = scene.Run($"frames 1\nscreenshot {file}/under-a-file.png");
            Assert.Equal(1, runner.ExitCode);
            Assert.Contains("line 2", runner.FailureMessage);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_script_file_that_cannot_be_read_fails_on_the_first_frame()
    {
        var scene = new ScriptScene();
        // Creating the runner does not throw for a missing file. The failure comes out of the
        // first BeforeFrame as an ordinary exit code and message, without a host step.
        var runner = ScriptRunner.FromFile(scene.Host, scene.Host.Injected, "/no/such/script.txt");
        runner.BeforeFrame();
        Assert.Equal(1, runner.ExitCode);
        Assert.Contains("/no/such/script.txt", runner.FailureMessage);
    }
}
