/*
 * Checks the prompt that asks for a rating: when it counts as answered, what each of its three
 * buttons does, and that it blocks the page beneath. The tests open the dialog, run a frame so
 * that its controls exist, tap one and run two more. Results are read from the stored setting, the
 * analytics events, the opened address and the objects left in the scene.
 */
using System.Numerics;
using Talvane.Tests.Input;

namespace Talvane.Tests.Services;

[Collection(TestScenes.Statics)]
public class RateUsUtilTests
{
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Only_a_stored_1_counts_as_done(int? stored, bool done)
    {
        using var run = ServicesRun.Create();
        // A null leaves the setting unwritten, which covers a player who has not answered yet.
        if (stored is { } v) AppServices.Settings.SetInt("does_user_rating_done", v);
        Assert.Equal(done, RateUsUtil.isRatingDone());
    }

    [Theory]
    [InlineData("Dialog_Negative", "rating_DECLINED", true, true, null)]
    [InlineData("Dialog_Neutral", "rating_REMIND", false, false, null)]
    [InlineData("Dialog_Positive", "rating_RATED", true, false, "market://details?id=com.talvanegames.talvane")]
    public void Each_answer_sends_its_event_and_does_its_part(string button, string ev, bool done, bool ad, string? opened)
    {
        using var run = ServicesRun.Create(s => s.CreateObject("Services").AddComponent<NativeController>());
        // The network has to be set after Create, which clears the current one. With an ad ready,
        // a missing HouseAd means that the answer did not ask for one or that it was dropped.
        run.ReadyNetwork();
        // What had happened when the store opened: the answer must be sent and kept by then.
        (string[] events, bool done)? atOpen = null;
        SystemOpener.Replacement = a =>
        {
            atOpen = (run.Events.ToArray(), RateUsUtil.isRatingDone());
            run.Opened.Add(a);
        };
        // The lowest draw: any ad that may be dropped at all is dropped, so only "never" shows it.
        NativeController.adsUtil!.draw = () => 0f;
        RateUsUtil.showDialog();
        run.Host.RunFrames(1);
        var control = run.Scene.Find(button)!;

        run.Scenes.Tap(control);
        run.Host.RunFrames(2);

        Assert.Equal(ad ? new[] { ev, "pavo_ad_shown" } : new[] { ev }, run.Events);
        Assert.Equal(done, RateUsUtil.isRatingDone());
        // The fallback of -1 tells an unwritten setting from a stored 0, so the reminder answer is
        // shown to write nothing.
        Assert.Equal(done ? 1 : -1, AppServices.Settings.GetInt("does_user_rating_done", -1));
        Assert.Equal(ad, run.Scene.Find("HouseAd") != null);
        Assert.Equal(opened == null ? Array.Empty<string>() : new[] { opened }, run.Opened);
        if (opened != null)
        {
            // The store opens after the event is sent and the setting is kept, so neither is lost
            // if the player does not come back to the app.
            Assert.Equal(new[] { ev }, atOpen!.Value.events);
            Assert.True(atOpen.Value.done);
        }
        Assert.Null(run.Scene.Find("AlertDialog"));
    }

    [Fact]
    public void The_prompt_shows_its_texts_and_takes_every_touch_until_answered()
    {
        using var run = ServicesRun.Create(s =>
        {
            TestScenes.AddControl(s, "Guns_UseButton", Vector3.Zero, new Vector2(2, 1));
            s.CreateObject("Page").AddComponent<EventRecorder>();
        });
        RateUsUtil.showDialog();
        run.Host.RunFrames(1);
        Assert.Equal("Rate Us", run.Scene.Find("Dialog_Title")!.GetComponent<Tern.TextLabel>()!.Text);
        // The message is broken into lines for display; joining them with spaces keeps the test
        // free of where the breaks fall.
        Assert.Equal("If you enjoy Talvane, please take a moment to rate us. Thanks for your support!", string.Join(" ", run.Scene.Find("AlertDialog")!.GetComponent<ModalDialogView>()!.MessageLines));
        Assert.Equal(new[] { "No, thanks", "Remind me later", "Rate" },
            new[] { "Dialog_Negative", "Dialog_Neutral", "Dialog_Positive" }
                .Select(n => run.Scene.Find(n + "_Caption")!.GetComponent<Tern.TextLabel>()!.Text));

        // The card's middle and a corner of the dimmed screen, both over the page's button.
        foreach (var point in new[] { run.Scenes.ScreenOf(new Vector3(0, 0.05f, 0)), new Vector2(3, 3) })
            Assert.StartsWith("Dialog_", run.TapAndRun(point));
        var page = run.Scene.Find("Page")!.GetComponent<EventRecorder>()!;
        // The recorder on the page sees what was pressed there, so this proves that the touches
        // were not passed through as well as being caught by the dialog.
        Assert.DoesNotContain(page.Seen, e => e.down == "Guns_UseButton");
        Assert.Empty(run.Events);

        run.Scenes.Tap(run.Scene.Find("Dialog_Neutral")!);
        run.Host.RunFrames(2);
        // The same corner that hit the dialog before now reaches the page's button, so the cover
        // has gone with the dialog.
        Assert.Equal("Guns_UseButton", run.TapAndRun(new Vector2(3, 3)));
    }
}
