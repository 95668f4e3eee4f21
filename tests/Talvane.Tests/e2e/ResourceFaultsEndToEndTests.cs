namespace Talvane.Tests.E2e;

/// <summary>
/// The real app on a copy of its resources with one file of each kind damaged: a rifle, a shader,
/// a sound, a font and an ad picture. It starts, says each once, and everything else works.
/// </summary>
[Collection(Talvane.Tests.Engine.Sound.SoundDeviceCollection.Name)]
[Trait("Needs", "Display")]
public sealed class ResourceFaultsEndToEndTests
{
    private static readonly (string File, string Named)[] Damaged =
    [
        // The first rifle the chooser shows; the next one, the K98, is taken into the shooting scene.
        ("Guns/AWP.json", "Guns/AWP"),
        // Every lit mesh: the rifle and the props are drawn unlit instead.
        ("Shaders/Lit.fs", "Shaders/Lit"),
        // The K98's shot.
        ("Sounds/Shot_308.wav", "Sounds/Shot_308"),
        // The chooser's small lines.
        ("Fonts/Roboto-Bold.ttf", "Roboto-Bold"),
        // One of the three house ads; another one is shown.
        ("Ads/ArcticHunt.png", "Ads/ArcticHunt"),
    ];

    // The damage done to each file of the list, in its order: two runs try every kind of damage on
    // most kinds of file (the loaders' own tests try each one on each).
    [Theory]
    [InlineData("random,empty,truncated,random,truncated")]
    [InlineData("missing,truncated,missing,empty,random")]
    public void Each_damaged_file_is_said_once_and_the_rest_of_the_app_works(string damages)
    {
        using var run = new AppRun();
        var resources = Path.Combine(run.Dir, "resources");
        Copy(RepoPaths.Resources, resources);
        var random = new Random(14);
        foreach (var ((file, _), damage) in Damaged.Zip(damages.Split(',')))
        {
            var path = Path.Combine(resources, file);
            var bytes = File.ReadAllBytes(path);
            switch (damage)
            {
                case "random":
                    var noise = new byte[4096];
                    random.NextBytes(noise);
                    File.WriteAllBytes(path, noise);
                    break;
                case "empty": File.WriteAllBytes(path, []); break;
                case "truncated": File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]); break;
                case "missing": File.Delete(path); break;
            }
        }

        var code = run.Run("""
            frames 5
            wait 2.1
            tap Ad_CloseButton
            tap Guns_NextButton
            frames 3
            tap Guns_UseButton
            until-log loading K98 5
            wait 1
            tap AttackButton
            wait 0.5
            screenshot {dir}/camera.png
            quit
            """, "--resources", resources, "--camera", "virtual");

        Assert.True(code == 0, run.Output);
        Assert.DoesNotContain("Unhandled", run.Output);
        // Log lines are "date time text".
        var problems = File.ReadAllLines(Path.Combine(run.DataDir, "talvane.log"))
            .Select(l => l.Split(' ', 3) is [_, _, var text] ? text : l)
            .Where(l => l.StartsWith("error:", StringComparison.Ordinal) || l.StartsWith("warning:", StringComparison.Ordinal)).ToList();
        foreach (var (_, named) in Damaged)
        {
            var lines = problems.Count(l => l.Contains(named, StringComparison.Ordinal));
            Assert.True(lines == 1, $"{named}: {lines} lines in\n{string.Join('\n', problems)}");
        }
        // Nothing else went wrong: every problem line is about one of the damaged files.
        Assert.All(problems, l => Assert.Contains(Damaged, d => l.Contains(d.Named, StringComparison.Ordinal)));
        // The K98 of a good file is in the hands, and the HUD is drawn over the view.
        Assert.DoesNotContain("K98 is left out", run.Output);
        Assert.Contains("scene \"camera\" loaded", run.Output);
        var shot = Tern.Image.Load(run.Shot("camera"));
        var fire = shot.GetPixel((int)(0.87f * shot.Width), (int)(0.75f * shot.Height));
        Assert.True(fire.R > 0.7f && fire.G > 0.4f && fire.B < 0.4f, $"fire button colour {fire}");
    }

    private static void Copy(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
