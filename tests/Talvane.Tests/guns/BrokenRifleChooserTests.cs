using Tern;

namespace Talvane.Tests.Guns;

/// <summary>The chooser built from a copy of the app's resources in which one rifle file is broken.</summary>
[Collection(TestScenes.Statics)]
public sealed class BrokenRifleChooserTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("talvane-broken-rifle").FullName;

    public void Dispose()
    {
        AnalyticsSink.Current = null;
        HouseAdNetwork.Current = null;
        AppStatics.Reset();
        Directory.Delete(dir, recursive: true);
    }

    [Theory]
    [InlineData("""{ "materials": { "m": {} }, "parts": [ { "shape": "box", """)]
    [InlineData("""{"name":"SVD","parts":5}""")]
    [InlineData("")]
    public void ABrokenRifleIsLeftOutAndLoggedWhileTheOthersWork(string broken)
    {
        var resources = ResourcesWith("Guns/SVD.json", broken);
        var paths = AppPaths.ForDataDir(Path.Combine(dir, "data"));
        AppServices.Paths = paths;
        var host = HeadlessHost.Create(resourcesRoot: resources, settingsPath: paths.SettingsFile);
        host.Log.WriteToConsole = false;
        AppServices.Host = host;
        AppStatics.Reset();
        HouseAdNetwork.Current = null;
        using var sink = new AnalyticsSink(paths.AnalyticsFile);
        AnalyticsSink.Current = sink;
        RifleTemplates.Register(host.Resources);
        host.Scenes.Register(GameSettings.mainMenuSceneName, GunsScene.Build);
        host.Scenes.LoadNow(GameSettings.mainMenuSceneName);
        host.RunFrames(2);

        var scene = host.Scenes.Current!;
        Assert.DoesNotContain(host.Log.Recent, l => l.Contains("building scene"));
        foreach (var control in new[] { "Guns_PrevButton", "Guns_NextButton", "Guns_UseButton", "GunsBackground" })
            Assert.NotNull(scene.Find(control));
        Assert.NotNull(scene.FindComponent<MainMenuController>());
        var stand = scene.FindComponent<WeaponController>()!;
        // Only the rifle on show is built at start; each other one when it is first shown.
        Assert.Equal(new[] { stand.currentGun!.Name }, stand.gunObjects.Where(g => g.isBuilt).Select(g => g.GameObject.Name));
        for (var i = 0; i < stand.gunObjects.Count; i++) stand.next();
        host.RunFrames(1);
        Assert.All(stand.gunObjects, g => Assert.True(g.isBuilt));
        var drawn = stand.gunObjects.Where(g => g.GameObject.GetComponentsInChildren<MeshRenderer>(true).Count > 0)
            .Select(g => g.GameObject.Name).ToList();
        Assert.Equal(Talvane.Guns.instance.getGuns().Values.Select(g => g.name).Where(n => n != "SVD").OrderBy(n => n), drawn.OrderBy(n => n));
        Assert.Single(host.Log.Recent, l => l.StartsWith("error: ") && l.Contains(Path.Combine("Guns", "SVD.json")));

        // On show, the empty stand is explained under the rifle's name; the next rifle has the usual line back.
        var line = scene.Find(BrokenRifleNotice.LabelName)!.GetComponent<TextLabel>()!;
        var usual = line.Text;
        while (stand.currentGun!.Name != "SVD") stand.next();
        host.RunFrames(1);
        Assert.Equal(BrokenRifleNotice.Text, line.Text);
        stand.next();
        host.RunFrames(1);
        Assert.Equal(usual, line.Text);
        Assert.NotEqual(BrokenRifleNotice.Text, usual);
    }

    /// <summary>The app's resources linked into a folder of their own, with one file replaced.</summary>
    private string ResourcesWith(string relative, string text)
    {
        var root = Path.Combine(dir, "res");
        Link(RepoPaths.Resources, root);
        // The link goes first: writing through it would change the app's own file.
        File.Delete(Path.Combine(root, relative));
        File.WriteAllText(Path.Combine(root, relative), text);
        return root;

        static void Link(string from, string to)
        {
            Directory.CreateDirectory(to);
            foreach (var d in Directory.GetDirectories(from)) Link(d, Path.Combine(to, Path.GetFileName(d)));
            foreach (var f in Directory.GetFiles(from)) File.CreateSymbolicLink(Path.Combine(to, Path.GetFileName(f)), f);
        }
    }
}
