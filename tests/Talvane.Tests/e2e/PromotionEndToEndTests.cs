using Tern;
using static Talvane.Tests.E2e.Pixels;

namespace Talvane.Tests.E2e;

// The app plays its sounds into the test sound server, so it must not overlap the tests that listen to it.
[Collection(Talvane.Tests.Engine.Sound.SoundDeviceCollection.Name)]
[Trait("Needs", "Display")]
public class PromotionEndToEndTests
{
    [Fact]
    public void The_chooser_s_two_pages_of_games_open_store_pages_in_the_log_and_lead_back_to_the_chooser()
    {
        using var run = new AppRun();
        var code = run.Run("""
            frames 3
            wait 2.1
            tap Ad_CloseButton
            tap Guns_SnipersButton
            frames 5
            screenshot {dir}/snipers.png
            tap More_ArcticHunt
            tap More_BackButton
            frames 3
            tap Guns_MoreGamesButton
            frames 5
            tap More_ZombieCity
            tap More_AllGames
            tap More_BackButton
            frames 5
            screenshot {dir}/back.png
            quit
            """, "--size", "800x450");
        Assert.True(code == 0, run.Output);

        // A log line is "date time message"; the addresses a scripted run would open are "open ADDRESS".
        var opened = File.ReadAllLines(Path.Combine(run.DataDir, "talvane.log"))
            .Select(l => System.Text.RegularExpressions.Regex.Match(l, @"^\S+ \S+ open (.+)$")).Where(m => m.Success).Select(m => m.Groups[1].Value).ToArray();
        Assert.Equal(new[] { $"market://details?id=com.{AppInfo.publisher}.arctichunt", "market://details?id=com.grimlabs.zombiecity", AppInfo.allAppsAddress }, opened);
        var events = Events(run);
        Assert.Contains("button_more", events);
        Assert.Contains($"link_clicked_{AppInfo.publisher} _ arctichunt", events);
        Assert.Contains("link_clicked_grimlabs _ zombiecity", events);
        Assert.Contains("link_clicked_all_apps", events);

        // The sniper games page shows its pictures (Desert Ops' sun in the middle) over the whole
        // window; back on the chooser the amber use button is at the bottom again.
        static bool Amber(Color c) => c.R > 0.8f && c.G > 0.5f && c.B < 0.4f;
        var snipers = Image.Load(run.Shot("snipers"));
        var back = Image.Load(run.Shot("back"));
        static bool Sun(Color c) => c.R > 0.8f && c.R - c.B > 0.3f;
        Assert.True(Sun(At(snipers, 0.5f, 0.4f)), $"no sun in the middle of the page: {At(snipers, 0.5f, 0.4f)}");
        Assert.True(Changed(snipers, back, 0, 0, 1, 1) > 0.3f, "the chooser looks like the page");
        Assert.True(Amber(At(back, 0.5f, 0.87f)), $"use button colour {At(back, 0.5f, 0.87f)}");
    }
}
