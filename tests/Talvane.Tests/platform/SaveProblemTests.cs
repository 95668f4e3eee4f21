/*
 * Tests how the app finds out that it cannot save and tells the player. SaveProblem holds one
 * static reason, which a folder check, a direct report, failed settings or failed analytics can
 * set. Watch ties it to a host, and later frames turn the reason into one log line and one
 * SaveProblemNotice in the scene. Because that state is static, the class sits in the Statics
 * collection and resets it before and after each test. Writes are made to fail by placing a plain
 * file where a folder is needed.
 */
using Tern;

namespace Talvane.Tests.Platform;

[Collection(TestScenes.Statics)]
public sealed class SaveProblemTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("talvane-save").FullName;

    /// <summary>
    /// xUnit builds a new instance for each test, so each one starts without a reason left by
    /// another.
    /// </summary>
    public SaveProblemTests() => SaveProblem.ResetForTests();

    public void Dispose()
    {
        SaveProblem.ResetForTests();
        Directory.Delete(dir, true);
    }

    [Fact]
    public void AWritableDataFolderHasNoProblemAndKeepsNoCheckFile()
    {
        var paths = AppPaths.ForDataDir(Path.Combine(dir, "data"));
        Assert.Null(SaveProblem.Check(paths));
        Assert.True(Directory.Exists(paths.CacheDir));
        // GetFiles looks only at the top level of the folder, which is where a leftover check file
        // would be caught; subfolders such as the cache do not count.
        Assert.Empty(Directory.GetFiles(Path.Combine(dir, "data")));
    }

    [Fact]
    public void AFileWhereTheDataFolderShouldBeIsNamed()
    {
        var blocker = Path.Combine(dir, "file");
        File.WriteAllText(blocker, "");
        // The path asked for is "file/sub", but the message has to name "file", the part that is
        // really in the way.
        var why = SaveProblem.Check(AppPaths.ForDataDir(Path.Combine(blocker, "sub")));
        Assert.Contains($"{blocker} is a file, not a folder", why);
    }

    [Fact]
    public void TheFirstReasonIsSaidOnceAndShownOnScreenAcrossScenesUntilItFades()
    {
        var t = TestScenes.Create();
        t.Register("other", null);
        t.Host.Log.WriteToConsole = false;
        SaveProblem.Watch(t.Host, null);
        SaveProblem.Report(t.Host.Log, "the disk is full");
        // The first reason wins: this later one must change neither the log line nor the text on
        // screen.
        SaveProblem.Report(t.Host.Log, "something later");

        t.Host.RunFrames(2);
        Assert.Single(t.Host.Log.Recent, l => l.Contains("nothing can be saved"));
        Assert.Contains("the disk is full", t.Host.Log.Recent.Single(l => l.Contains("nothing can be saved")));
        var notice = t.Scene.FindComponent<SaveProblemNotice>()!;
        Assert.Equal("the disk is full", notice.ShownReason);

        t.Host.Scenes.LoadNow("other");
        t.Host.RunFrames(2);
        // It has to be the same instance. A notice rebuilt for the new scene would start its time
        // again.
        Assert.Same(notice, t.Scene.FindComponent<SaveProblemNotice>());

        // The frames already run come on top of this span, so the notice is past its full life
        // here.
        t.Host.RunSeconds(SaveProblemNotice.ShownSeconds + SaveProblemNotice.FadeSeconds);
        Assert.Null(t.Scene.FindComponent<SaveProblemNotice>());
        // Said once: it does not come back.
        t.Host.RunFrames(5);
        Assert.Null(t.Scene.FindComponent<SaveProblemNotice>());
    }

    [Fact]
    public void SettingsThatCannotBeWrittenAreTheReason()
    {
        var blocker = Path.Combine(dir, "file");
        File.WriteAllText(blocker, "");
        var t = TestScenes.Create(settingsPath: Path.Combine(blocker, "settings.json"));
        t.Host.Log.WriteToConsole = false;
        SaveProblem.Watch(t.Host, null);

        // Two changes that cannot be stored must still give a single log line, and the second
        // choice has to hold in memory for the rest of the run.
        GameManager.instance.setSelectedGun(4, "MK12");
        GameManager.instance.setSelectedGun(5, "M24");
        t.Host.RunFrames(2);

        Assert.Contains("cannot write settings", SaveProblem.Reason);
        Assert.Single(t.Host.Log.Recent, l => l.Contains("nothing can be saved"));
        Assert.NotNull(t.Scene.FindComponent<SaveProblemNotice>());
        Assert.Equal((5, "M24"), (GameManager.instance.getSelectedGunIndex(), GameManager.instance.getSelectedGunName()));
    }

    [Fact]
    public void AnalyticsThatCannotBeWrittenAreTheReason()
    {
        var blocker = Path.Combine(dir, "file");
        File.WriteAllText(blocker, "");
        var t = TestScenes.Create();
        t.Host.Log.WriteToConsole = false;
        using var sink = new AnalyticsSink(Path.Combine(blocker, "analytics.jsonl"));
        SaveProblem.Watch(t.Host, sink);

        sink.Track("button_more");
        // Flush forces the write, so the reason is set without running a frame.
        sink.Flush();

        Assert.StartsWith("analytics: cannot write " + Path.Combine(blocker, "analytics.jsonl"), SaveProblem.Reason);
    }

    /// <summary>
    /// In the first case only the number is bad: it falls back to 0 and the name "M24" is kept. In
    /// the second nothing can be read, so the name falls back to "AWP" and the hint mentions
    /// settings.json.bad.
    /// </summary>
    [Theory]
    [InlineData("{\"SelectedGun\":\"six\",\"SelectedGunName\":\"M24\"}", "\"SelectedGun\" held \"six\"; it is back to 0")]
    [InlineData("\u0001\u00ff garbage", "settings.json.bad")]
    public void SettingsThatCannotBeReadAreShownOnceAsAHintAndTheReadableOnesStay(string content, string said)
    {
        var path = Path.Combine(dir, "settings.json");
        File.WriteAllText(path, content);
        var t = TestScenes.Create(settingsPath: path);
        t.Host.Log.WriteToConsole = false;
        SaveProblem.Watch(t.Host, null);

        var index = GameManager.instance.getSelectedGunIndex();
        t.Host.RunFrames(3);
        // Reading again and running more frames must not bring a second hint or a second notice.
        GameManager.instance.getSelectedGunIndex();
        t.Host.RunFrames(3);

        Assert.Equal(0, index);
        Assert.Equal(content.Contains("M24") ? "M24" : "AWP", GameManager.instance.getSelectedGunName());
        var hint = Assert.Single(t.Host.Log.Recent, l => l.StartsWith("hint: " + SaveProblemNotice.SettingsTitle));
        Assert.Contains(said, hint);
        var notice = Assert.Single(t.Scene.AllComponents.OfType<SaveProblemNotice>());
        Assert.Equal(SaveProblemNotice.SettingsTitle, notice.ShownTitle);
        // Unreadable settings are only a hint. The reason stays null because it is kept for things
        // that cannot be written.
        Assert.Null(SaveProblem.Reason);
    }
}
