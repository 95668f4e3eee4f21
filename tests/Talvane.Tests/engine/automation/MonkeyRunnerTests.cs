/*
 * Drives the random input runner against headless scenes and checks what it touched, what it
 * reported and how it ended. The shared loop calls the runner before each host step, records
 * actions as they start, and gives the test a hook after the step to change or observe the scene.
 * Assertions compare two views: the action texts from the runner, and the touches and keys a probe
 * in the scene received. Fixed seeds keep the runs repeatable.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.Engine.Automation;

public class MonkeyRunnerTests
{
    /// <summary>
    /// Sheet is a target in its own right as well as the thing that lies over Covered.
    /// </summary>
    private static readonly string[] Reachable = ["Button", "UiButton", "Sheet"];
    private static readonly string[] Unreachable = ["Hidden", "InHiddenPanel", "Offscreen", "Behind", "Unseen", "DisabledCollider", "Covered"];

    /// <param name="Actions">each action as it started, with the frame it started in</param>
    private sealed record Outcome(MonkeyRunner Runner, List<string> Actions, List<long> Frames);

    /// <summary>
    /// Runs to the end and returns the actions with a parallel list of frame numbers: entry i of
    /// one belongs to entry i of the other. The hook runs after the host step, so a change it makes
    /// is first seen by the next BeforeFrame.
    /// </summary>
    private static Outcome Drive(EngineHost host, InjectedInput input, MonkeyOptions options, Action? eachFrame = null)
    {
        var runner = new MonkeyRunner(host, input, options);
        var actions = new List<string>();
        var frames = new List<long>();
        // Subscribed before the loop so that the first action is recorded too.
        runner.ActionStarted += a =>
        {
            actions.Add(a);
            frames.Add(host.Time.FrameCount);
        };
        // One step takes one frame, so the budget is the steps, plus the frames allowed for
        // settling, plus ten to spare. A runner that never finishes fails the assertion below.
        for (var i = 0; i < options.Steps + options.SettleFrames + 10 && !runner.IsFinished; i++)
        {
            runner.BeforeFrame();
            host.Step(1f / 60f);
            eachFrame?.Invoke();
        }
        Assert.True(runner.IsFinished, "the run did not end");
        return new Outcome(runner, actions, frames);
    }

    private static Outcome Drive(ScriptScene scene, int seed, int steps = 2000) =>
        Drive(scene.Host, scene.Host.Injected, new MonkeyOptions { Steps = steps, Seed = seed, Keys = [Key.Space, Key.F11], SampleEvery = 0 });

    [Fact]
    public void The_same_seed_does_the_same_thing_and_another_seed_does_not()
    {
        // Each run gets a scene of its own, because the input of one run would otherwise change
        // what the next one finds.
        var (a, b, c) = (new ScriptScene(), new ScriptScene(), new ScriptScene());
        var first = Drive(a, 11);
        var again = Drive(b, 11);
        var other = Drive(c, 12);

        // Equality is checked on what was chosen and also on what arrived in the scene, including
        // frames and positions.
        Assert.Equal(first.Actions, again.Actions);
        Assert.Equal(a.Probe.Touches, b.Probe.Touches);
        Assert.Equal(a.Probe.Keys, b.Probe.Keys);
        Assert.NotEqual(first.Actions, other.Actions);
        // Every kind of action turns up.
        foreach (var kind in new[] { "tap ", "hold ", "drag ", "drag background ", "key ", "hold key " })
            Assert.Contains(first.Actions, x => x.StartsWith(kind, StringComparison.Ordinal));
        Assert.True(a.Host.QuitRequested);
        Assert.Equal(2000, first.Runner.Report.Steps);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void It_touches_only_visible_controls_never_hidden_or_covered_ones(int seed)
    {
        var scene = new ScriptScene();
        var run = Drive(scene, seed);

        // Set equality works both ways: each reachable control was touched at least once in the
        // run, and nothing else was.
        Assert.Equal(Reachable.Order(), run.Runner.Report.ControlsTouched.Keys.Order());
        // The second word of an action text is the control's name when the action is aimed at a
        // control.
        foreach (var name in Unreachable)
            Assert.DoesNotContain(run.Actions, x => x.Split(' ')[1] == name);
        // Where each touch began is what it was aimed at: one of those controls, or nothing (the background).
        var began = scene.Probe.Touches.Where(t => t.Phase == TouchPhase.Began).ToList();
        Assert.All(began, t => Assert.True(t.Hit == null || Reachable.Contains(t.Hit), $"a touch began on {t.Hit}"));
        // Without at least one touch on the background, the check above would not show that misses
        // are allowed.
        Assert.Contains(began, t => t.Hit == null);
        // Touches come one at a time: none begins before the last has ended.
        var down = false;
        foreach (var t in scene.Probe.Touches)
        {
            if (t.Phase == TouchPhase.Began) { Assert.False(down, $"a touch began at frame {t.Frame} while one was down"); down = true; }
            if (t.Phase == TouchPhase.Ended) down = false;
        }
        // The last touch was also released before the run ended.
        Assert.False(down);
    }

    [Fact]
    public void A_control_that_a_cover_comes_over_is_no_longer_touched()
    {
        var scene = new ScriptScene();
        var sheet = scene.Host.Scenes.Current!.Find("Sheet")!;
        var covered = false;
        // Halfway, the overlay's sheet moves over "Button" (the main camera looks along -z from the origin).
        var run = Drive(scene.Host, scene.Host.Injected, new MonkeyOptions { Steps = 3000, Seed = 5, SampleEvery = 0 }, () =>
        {
            // Waits for frame 1500 and then moves the sheet once. The flag keeps later frames from
            // repeating the move.
            if (covered || scene.Host.Time.FrameCount < 1500) return;
            sheet.Transform.Position = new Vector3(0, 0, -3);
            covered = true;
        });

        // Key actions are dropped because their second word is a key and not a control. Frame 1500
        // itself, where the sheet moves, belongs to neither the list after nor the one before.
        var touchedAfter = run.Actions.Where((a, i) => run.Frames[i] > 1500 && !a.StartsWith("key", StringComparison.Ordinal))
            .Select(a => a.Split(' ')[1]).ToList();
        Assert.DoesNotContain("Button", touchedAfter);
        Assert.Contains("Sheet", touchedAfter);
        // Button was touched before the move, so its absence afterwards is the work of the cover
        // and not of chance.
        Assert.Contains("Button", run.Actions.Where((a, i) => run.Frames[i] < 1500).Select(a => a.Split(' ')[1]));
        // Starts one frame later than the action list and confirms from the scene's side that no
        // touch began on the button.
        var began = scene.Probe.Touches.Where(t => t.Frame > 1501 && t.Phase == TouchPhase.Began).ToList();
        Assert.DoesNotContain(began, t => t.Hit == "Button");
    }

    /// <summary>A page whose only control leads to the next page, and keys that do nothing.</summary>
    private sealed class WayOut : Component
    {
        /// <summary>
        /// Names the scene to load, and is set by the scene's builder right after the component is
        /// added.
        /// </summary>
        public string next = "";

        protected override void Update()
        {
            // Reacts to the release of a touch, and casts its own ray because a touch carries a
            // position and not the object it hit.
            foreach (var t in Input.Touches)
                if (t.Phase == TouchPhase.Ended && Scene.Physics.Raycast(Scene.FindComponent<Camera>()!.ScreenPointToRay(t.Position), 100f, Layers.Everything, out var hit)
                    && hit.GameObject.Name == "BackButton")
                    Host.Scenes.Load(next);
        }
    }

    [Fact]
    public void A_page_with_one_way_out_is_left_and_the_run_goes_on_in_the_next_scene()
    {
        using var host = HeadlessHost.Create();
        // The two pages lead to each other, so the run can leave again and again and never reaches
        // a dead end.
        foreach (var (name, next) in new[] { ("first", "second"), ("second", "first") })
            host.Scenes.Register(name, s =>
            {
                s.CreateObject("Camera").AddComponent<Camera>();
                var back = s.CreateObject("BackButton");
                back.Transform.Position = new Vector3(1.5f, 1f, -5);
                back.AddComponent<BoxCollider>().Size = new Vector3(0.2f);
                s.CreateObject("Page").AddComponent<WayOut>().next = next;
            });
        host.Scenes.LoadNow("first");
        var sceneChanges = 0;
        Scene? last = null;
        var run = Drive(host, host.Injected, new MonkeyOptions { Steps = 3000, Seed = 2, Keys = [Key.A, Key.B, Key.C, Key.D], SampleEvery = 0 }, () =>
        {
            // The first frame counts as a change because last starts as null. Four changes
            // therefore mean at least three real switches.
            if (host.Scenes.Current != last) sceneChanges++;
            last = host.Scenes.Current;
        });

        // Scenes are listed once, in the order first seen, although the run returns to them.
        Assert.Equal(new[] { "first", "second" }, run.Runner.Report.ScenesVisited);
        Assert.True(sceneChanges >= 4, $"only {sceneChanges} scenes were shown in 3000 steps");
    }

    /// <summary>
    /// Produces one warning, one exception and one plain line, at frames 10, 20 and 30, so the
    /// counts in the report can be told apart.
    /// </summary>
    private sealed class Faulty : Component
    {
        protected override void Update()
        {
            if (Time.FrameCount == 10) Log.Warning("something is off");
            if (Time.FrameCount == 20) throw new InvalidOperationException("broken");
            if (Time.FrameCount == 30) Log.Info("all is well");
        }
    }

    [Fact]
    public void Warnings_errors_and_caught_exceptions_are_counted_and_the_end_lets_go_and_waits_for_busy_work()
    {
        var scene = new ScriptScene();
        scene.Host.Scenes.Current!.CreateObject("Faulty").AddComponent<Faulty>();
        var busyUntil = 0L;
        // Busy stays true until frame 900, well past the 600 steps, so the runner has to wait
        // after its last action. The hook overwrites busyUntil after each step, which leaves the
        // frame count at which the run ended.
        var run = Drive(scene.Host, scene.Host.Injected, new MonkeyOptions
        {
            Steps = 600, Seed = 9, Keys = [Key.Space], SampleEvery = 200,
            Busy = () => scene.Host.Time.FrameCount < 900,
        }, () => busyUntil = scene.Host.Time.FrameCount);

        var report = run.Runner.Report;
        // The warning and the caught exception both count as errors, and the information line does
        // not.
        Assert.Equal(2, report.Errors);
        Assert.Contains("warning: something is off", report.FirstErrors);
        Assert.Contains(report.FirstErrors, l => l.StartsWith("error: frame step of Faulty", StringComparison.Ordinal) && l.Contains("broken"));
        // It waited for the busy work and quit with nothing held.
        Assert.InRange(busyUntil, 900, 905);
        Assert.True(scene.Host.QuitRequested);
        Assert.Equal(TouchPhase.Ended, scene.Probe.Touches[^1].Phase);
        // With the last touch ended and Space up, nothing the runner pressed is left down when it
        // quits.
        Assert.False(scene.Host.Input.GetKey(Key.Space));
        // Sampling each 200 steps over 600 steps gives three samples, the last at the final step.
        Assert.Equal(new[] { 200, 400, 600 }, report.Memory.Select(m => m.step));
        Assert.All(report.Memory, m => Assert.True(m.rss > 0));
    }
}
