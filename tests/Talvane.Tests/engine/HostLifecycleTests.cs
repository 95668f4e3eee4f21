/*
 * Pins down when the host calls component hooks: their order within a frame, at creation, on
 * hiding and on destruction, and how physics steps relate to frame time. Start loads a scene from
 * a builder without running a frame; Recorder components then write each hook's name to a shared
 * list, with their Tag in front when one is set. Tests clear that list between phases, so what
 * they compare is only what happened since.
 */
using Tern;

namespace Talvane.Tests.Engine;

public class HostLifecycleTests
{
    private static (HeadlessHost host, Scene scene) Start(Action<Scene> build)
    {
        var host = HeadlessHost.Create();
        host.Scenes.Register("t", build);
        // LoadNow returns with the scene built, so create and enable are already logged before the
        // first RunFrames.
        return (host, host.Scenes.LoadNow("t"));
    }

    [Fact]
    public void OneFrameRunsTheHooksInTheDocumentedOrder()
    {
        var log = new List<string>();
        var (host, _) = Start(s =>
        {
            var cam = s.CreateObject("Cam");
            cam.AddComponent<Camera>();
            var r = cam.AddComponent<Recorder>();
            r.Log = log;
            // Even with no delay the call waits for a frame, where it lands between update and
            // late.
            r.Invoke(nameof(Recorder.Delayed), 0f);
        });
        // The log was assigned after AddComponent returned, yet it holds both hooks, so in a scene
        // build they run later than AddComponent.
        Assert.Equal(new[] { "create", "enable" }, log);
        log.Clear();
        host.Post(() => log.Add("posted"));
        host.RunFrames(1);
        Assert.Equal(new[] { "posted", "start", "fixed", "update", "delayed", "late", "postrender", "gui" }, log);
    }

    [Fact]
    public void ATemplateCreatesEveryComponentBeforeEnablingAny()
    {
        var log = new List<string>();
        var (host, scene) = Start(_ => { });
        var template = new Template("T", (s, parent) =>
        {
            var root = s.CreateObject("Root", parent);
            root.AddComponent<Recorder>().Tag = "a";
            s.CreateObject("Child", root).AddComponent<Recorder>().Tag = "b";
            // Both recorders get the log before the template returns, in time for their create
            // hooks.
            foreach (var r in root.GetComponentsInChildren<Recorder>(true)) r.Log = log;
            return root;
        });
        scene.Instantiate(template);
        Assert.Equal(new[] { "a.create", "b.create", "a.enable", "b.enable" }, log);
    }

    [Fact]
    public void AComponentAddedMidFrameStartsBeforeItsFirstFrameStep()
    {
        var log = new List<string>();
        var (host, scene) = Start(s => s.CreateObject("Spawner").AddComponent<Recorder>());
        var spawner = scene.Find("Spawner")!.GetComponent<Recorder>()!;
        spawner.OnUpdate = () =>
        {
            // Clears itself first, so that two frames spawn one object and not two.
            spawner.OnUpdate = null;
            // The instance is passed in with its log already set, so no hook can run before the
            // log is there.
            scene.CreateObject("New").AddComponent(new Recorder { Log = log });
        };
        host.RunFrames(2);
        // One round of steps in two frames: the new component sits out the rest of the frame it
        // was added in and has its first full round in the next.
        Assert.Equal(new[] { "create", "enable", "start", "fixed", "update", "late", "gui" },
            log.Where(l => l != "postrender"));
        Assert.Equal(1, log.Count(l => l == "start"));
    }

    [Fact]
    public void AHiddenObjectGetsNoFrameStepsAndAThrowingHookOnlyAbandonsItself()
    {
        var log = new List<string>();
        var (host, scene) = Start(s =>
        {
            // Bad is added before Good, so Good's update shows that the frame went on after the
            // exception.
            s.CreateObject("Bad").AddComponent<Recorder>().OnUpdate = () => throw new InvalidOperationException("boom");
            s.CreateObject("Good").AddComponent<Recorder>().Log = log;
        });
        host.RunFrames(1);
        Assert.Contains("update", log);
        // The logged line must carry the exception's message, the step, the component and object,
        // and a stack trace.
        Assert.Contains(host.Log.Recent, l => l.Contains("boom") && l.Contains("frame step of Recorder on \"Bad\"") && l.Contains("   at "));

        scene.Find("Good")!.SetActive(false);
        Assert.Equal("disable", log[^1]);
        log.Clear();
        host.RunFrames(3);
        Assert.Empty(log);
        // Find passes over inactive objects unless told otherwise. Showing the object again
        // enables it at once and does not create it a second time.
        scene.Find("Good", includeInactive: true)!.SetActive(true);
        Assert.Equal(new[] { "enable" }, log);
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrame()
    {
        var log = new List<string>();
        var (host, scene) = Start(s => s.CreateObject("A").AddComponent<Recorder>().Log = log);
        var a = scene.Find("A")!;
        host.RunFrames(1);
        log.Clear();
        scene.Destroy(a);
        Assert.Contains(a, scene.Objects);
        host.RunFrames(1);
        // No update is logged: an object marked for destruction gets no more of these steps, only
        // its two closing hooks.
        Assert.Equal(new[] { "disable", "destroy" }, log);
        Assert.DoesNotContain(a, scene.Objects);
    }

    [Fact]
    public void PhysicsStepsFollowTheAccumulatedFrameTime()
    {
        var log = new List<string>();
        var (host, _) = Start(s => s.CreateObject("A").AddComponent<Recorder>().Log = log);
        host.FrameTime = 1f / 30f;
        host.RunFrames(3);
        // Three frames of 1/30 s make 0.1 s, and six physics steps in that time mean 1/60 s each,
        // two to a frame.
        Assert.Equal(6, log.Count(l => l == "fixed"));
        Assert.Equal(3, log.Count(l => l == "update"));
    }

    /// <summary>
    /// Logs its update with an execution order below the Recorder's, to be added between two of
    /// them.
    /// </summary>
    private sealed class Early : Component
    {
        public List<string> Log { get; set; } = new();
        public override int ExecutionOrder => -5;
        protected override void Update() => Log.Add("early");
    }

    [Fact]
    public void ALowerExecutionOrderStepsFirstWhateverTheOrderOfAddition()
    {
        var log = new List<string>();
        var (host, _) = Start(s =>
        {
            s.CreateObject("A").AddComponent<Recorder>().Log = log;
            s.CreateObject("B").AddComponent<Early>().Log = log;
            s.CreateObject("C").AddComponent<Recorder>().Tag = "c";
            s.Find("C")!.GetComponent<Recorder>()!.Log = log;
        });
        log.Clear();
        host.RunFrames(1);
        // A and C have equal order and keep the order in which they were added; only B moves
        // ahead.
        Assert.Equal(new[] { "early", "update", "c.update" }, log.Where(l => l.Contains("update") || l == "early"));
    }

    [Fact]
    public void ADestroyedComponentLeavesAtOnceWithItsHooksAndTheObjectStays()
    {
        var log = new List<string>();
        var (host, scene) = Start(s => s.CreateObject("Holder"));
        var holder = scene.Find("Holder")!;
        var first = holder.AddComponent(new Recorder { Log = log, Tag = "a" });
        holder.AddComponent(new Recorder { Log = log, Tag = "b" });
        host.RunFrames(1);
        // Due after 0.05 s, about three frames at 60 a second and well within the ten run below,
        // so a call that outlived its component would be logged.
        first.Invoke(nameof(Recorder.Delayed), 0.05f);
        log.Clear();

        scene.Destroy(first);
        Assert.Equal(new[] { "a.disable", "a.destroy" }, log);
        Assert.Equal("b", holder.GetComponent<Recorder>()!.Tag);
        scene.Destroy(first);
        host.RunFrames(10);

        Assert.DoesNotContain(log, l => l.StartsWith("a.") && l != "a.disable" && l != "a.destroy");
        // Together with the check above, this shows that the second Destroy ran neither hook
        // again.
        Assert.Equal(2, log.Count(l => l.StartsWith("a.")));
        Assert.Single(holder.Components);
        Assert.False(holder.IsDestroyed);
    }
}
