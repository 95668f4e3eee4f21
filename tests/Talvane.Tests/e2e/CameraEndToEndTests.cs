using Tern;

namespace Talvane.Tests.E2e;

// The app plays its sounds into the test sound server, so it must not overlap the tests that listen to it.
[Collection(Talvane.Tests.Engine.Sound.SoundDeviceCollection.Name)]
[Trait("Needs", "Display")]
public class CameraEndToEndTests
{
    private static Color At(Image img, float fx, float fy) => img.GetPixel((int)(fx * (img.Width - 1)), (int)(fy * (img.Height - 1)));

    private static float Brightness(Color c) => (c.R + c.G + c.B) / 3;

    private static void StoreSvd(AppRun run)
    {
        Directory.CreateDirectory(run.DataDir);
        File.WriteAllText(Path.Combine(run.DataDir, "settings.json"), "{\"SelectedGun\": 7, \"SelectedGunName\": \"SVD\"}");
    }

    [Fact]
    public void TheSvdOverTheMovingPictureZoomsFiresAndLeavesForTheChooser()
    {
        using var run = new AppRun();
        StoreSvd(run);
        var code = run.Run("""
            until-log loading SVD 5
            wait 1
            screenshot {dir}/hands.png
            wait 1
            screenshot {dir}/later.png
            tap FullZoom
            wait 0.5
            screenshot {dir}/scope.png
            tap FullZoom
            wait 0.5
            screenshot {dir}/unscoped.png
            tap AttackButton
            wait 0.5
            tap OpenMainMenuButton
            until-log scene "guns" loaded 3
            quit
            """, "--scene", "camera", "--camera", "virtual");
        Assert.True(code == 0, run.Output);
        var hands = Image.Load(run.Shot("hands"));
        var later = Image.Load(run.Shot("later"));
        var scope = Image.Load(run.Shot("scope"));
        var unscoped = Image.Load(run.Shot("unscoped"));
        Assert.Equal((1280, 720), (hands.Width, hands.Height));
        // The sky moves: somewhere along the top third the two pictures a second apart differ.
        Assert.Contains(Enumerable.Range(1, 19), i => At(hands, i / 20f, 0.25f) != At(later, i / 20f, 0.25f));
        // Left of the lens the scope's tube is near black; the open view is bright there, before and after.
        Assert.True(Brightness(At(scope, 0.2f, 0.5f)) < 0.12f, $"tube {At(scope, 0.2f, 0.5f)}");
        Assert.True(Brightness(At(hands, 0.2f, 0.5f)) > 0.25f && Brightness(At(unscoped, 0.2f, 0.5f)) > 0.25f);
        var events = File.ReadAllText(Path.Combine(run.DataDir, "analytics.jsonl"));
        Assert.Contains("gun_open_guns", events);
    }

    [Fact]
    public void TheChoosersUseButtonLeadsToTheRifleInHandsAndBack()
    {
        using var run = new AppRun();
        StoreSvd(run);
        var code = run.Run("""
            frames 3
            tap Dialog_Negative
            wait 2.1
            tap Ad_CloseButton
            tap Guns_UseButton
            until-log loading SVD 5
            wait 1
            screenshot {dir}/hands.png
            tap OpenMainMenuButton
            until-log scene "guns" loaded 3
            quit
            """, "--size", "800x600", "--camera", "virtual");
        Assert.True(code == 0, run.Output);
        var hands = Image.Load(run.Shot("hands"));
        Assert.Equal((800, 600), (hands.Width, hands.Height));
        // The amber fire button at the lower right.
        var fire = At(hands, 0.87f, 0.75f);
        Assert.True(fire.R > 0.7f && fire.G > 0.4f && fire.B < 0.4f, $"fire button colour {fire}");
    }

    [Fact]
    public void A_chosen_webcam_that_is_not_there_is_said_and_the_usual_camera_shows_instead()
    {
        using var run = new AppRun();
        var code = run.Run("""
            until-log hint: Camera "NoSuchCam" not found: showing 10
            wait 1
            screenshot {dir}/view.png
            quit
            """, "--scene", "camtest", "--camera", "NoSuchCam");
        Assert.True(code == 0, run.Output);
        Assert.Single(run.Output.Split('\n'), l => l.Contains("camera \"NoSuchCam\" is not connected"));
        // A live picture, the machine's webcam or the virtual view, not the black of no camera.
        var view = Image.Load(run.Shot("view"));
        Assert.True(Brightness(At(view, 0.5f, 0.3f)) > 0.15f, $"the view is {At(view, 0.5f, 0.3f)}");
    }
}
