/*
 * Checks how scenes replace one another and what happens when loading fails. Recorder components
 * write their hooks into a list held by the test, which is cleared between phases so that each
 * assertion sees only the frames just run. Failures take two routes: a missing resource throws to
 * the caller, while a failing scene builder is logged and the scene goes on.
 */
using Tern;

namespace Talvane.Tests.Engine;

public class SceneLoadTests
{
    [Fact]
    public void ABackgroundLoadKeepsTheOldSceneRunningThenKeepsOnlyKeptObjects()
    {
        var log = new List<string>();
        var host = HeadlessHost.Create();
        host.Scenes.Register("a", s =>
        {
            s.CreateObject("Old").AddComponent<Recorder>().Log = log;
            var kept = s.CreateObject("Kept");
            // The tag tells the two recorders apart in the shared list: "kept.update" against
            // plain "update".
            kept.AddComponent<Recorder>().Tag = "kept";
            kept.GetComponent<Recorder>()!.Log = log;
            kept.KeepAcrossLoads();
        });
        host.Scenes.Register("b", s => s.CreateObject("New"));
        host.Scenes.LoadNow("a");
        host.RunFrames(1);
        // Drops the hooks of the first load, leaving only what happens during the background load.
        log.Clear();

        var op = host.Scenes.LoadAsync("b");
        Assert.False(op.IsDone);
        host.RunFrames(1);
        // The old scene ran that whole frame before it was replaced at its end.
        Assert.True(op.IsDone);
        Assert.True(log.IndexOf("update") < log.IndexOf("destroy"));
        var b = host.Scenes.Current!;
        Assert.Equal("b", b.Name);
        Assert.Contains("destroy", log);
        Assert.DoesNotContain("kept.destroy", log);
        Assert.NotNull(b.Find("Kept"));
        // Inactive objects are searched too, so the old object must be gone and not merely hidden.
        Assert.Null(b.Find("Old", includeInactive: true));
        log.Clear();
        host.RunFrames(1);
        Assert.Contains("kept.update", log);
        Assert.DoesNotContain("update", log);
    }

    [Fact]
    public void AMissingResourceNamesItsPath()
    {
        using var res = new TempDir("res");
        var host = HeadlessHost.Create(resourcesRoot: res);
        var ex = Assert.Throws<ResourceNotFoundException>(() => host.Resources.LoadTemplate("Guns/Nothing"));
        Assert.Contains("\"Guns/Nothing\"", ex.Message);
        // A path that climbs upwards with ".." ends in the same exception type as a name that is
        // simply absent.
        Assert.Throws<ResourceNotFoundException>(() => host.Resources.LoadTexture("../etc/passwd"));
    }

    [Fact]
    public void ABuilderThatFailsHalfWayKeepsWhatItBuiltRunning()
    {
        var log = new List<string>();
        var host = HeadlessHost.Create();
        host.Scenes.Register("broken", s =>
        {
            s.CreateObject("Built").AddComponent<Recorder>().Log = log;
            throw new InvalidDataException("bad data file");
        });
        // The builder's exception does not come out of this call; it shows up only in the host's
        // log, along with the scene's name.
        host.Scenes.LoadNow("broken");
        host.RunFrames(1);
        Assert.Contains("update", log);
        Assert.Contains(host.Log.Recent, l => l.Contains("building scene \"broken\"") && l.Contains("bad data file"));
    }
}
