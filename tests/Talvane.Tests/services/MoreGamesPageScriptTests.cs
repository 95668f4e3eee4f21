/*
 * Checks the page that promotes other games: which group it shows, what a tap on its buttons does,
 * and how its promotion table is read. Chooser builds a small scene with a guns page, the
 * promotion page and the click sounds, and Open switches to the promotion page as the menu would.
 * A test then taps a button, runs a frame and compares the analytics events, opened addresses and
 * played clips. One test goes through the full chooser with the shipped table instead, and the
 * last loads a table with bad rows.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.Services;

[Collection(TestScenes.Statics)]
public class MoreGamesPageScriptTests
{
    /// <summary>
    /// Each row ties a button name to a publisher, an app and a group. The button names must match
    /// the controls made in Chooser, and the group decides which of the two parents the control
    /// belongs under.
    /// </summary>
    private static readonly List<PromotionRow> rows = new()
    {
        new("More_ScopeRange", "", "scoperange", "snipers", "Scope Range", "Promo/ScopeRange"),
        new("More_TankStorm", "otherco", "tankstorm", "moreGames", "Tank Storm", "Promo/TankStorm"),
    };

    /// <summary>The chooser's pages: the guns page shown, the promotion page hidden with its two groups.</summary>
    private static void Chooser(Scene s)
    {
        var guns = s.CreateObject("GunsPage", layer: "UI");
        var page = s.CreateObject("MoreGamesPage", layer: "UI");
        var snipers = s.CreateObject("SnipersGroup", page, "UI");
        var more = s.CreateObject("MoreGamesGroup", page, "UI");
        TestScenes.AddControl(s, "More_BackButton", new Vector3(-0.5f, 0.4f, 0), parent: page);
        TestScenes.AddControl(s, "More_AllGames", new Vector3(0, -0.4f, 0), parent: page);
        TestScenes.AddControl(s, "More_ScopeRange", new Vector3(-0.3f, 0, 0), parent: snipers);
        TestScenes.AddControl(s, "More_TankStorm", new Vector3(0.3f, 0, 0), parent: more);
        // The page is switched off before its script is added and stays off while the groups and
        // rows are assigned. Open switches it on later, so the script finds them filled in when
        // the page is first shown.
        page.SetActive(false);
        var script = page.AddComponent<MoreGamesPageScript>();
        script.snipers = snipers;
        script.moreGames = more;
        script.promotions = rows;
        var menu = s.CreateObject("MainMenu").AddComponent<MainMenuController>();
        menu.pages = new Pages { guns = guns, moreGames = page };
        var sounds = s.CreateObject("SoundEffects");
        sounds.AddComponent<AudioSource>();
        var holder = sounds.AddComponent<SoundEffects>();
        // A clip is 4800 silent samples at 48000 a second, a tenth of a second long. The name is
        // what matters, since Clicks identifies a sound by it.
        AudioClip Clip(string name) => new(name, new float[4800], 1, 48000);
        (holder.button1, holder.button2, holder.button3, holder.button4, holder.button5) =
            (Clip("button1"), Clip("button2"), Clip("button3"), Clip("button4"), Clip("button5"));
    }

    /// <summary>
    /// Lists the clip names in the order they were played, so a test can check both which click
    /// sounded and that there was just one.
    /// </summary>
    private static string[] Clicks(ServicesRun run) => run.Host.HeadlessAudio.Plays.Select(p => p.Clip.Name).ToArray();

    private static ServicesRun Open(bool isSniper)
    {
        var run = ServicesRun.Create(Chooser);
        var menu = MainMenuController.instance!;
        menu.pages.guns!.SetActive(false);
        // The choice of group is made before the page is switched on, and the frame run afterwards
        // lets the page act on it before the test looks.
        menu.isSniper = isSniper;
        menu.pages.moreGames!.SetActive(true);
        run.Host.RunFrames(1);
        return run;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_page_shows_only_the_group_it_was_opened_for(bool isSniper)
    {
        using var run = Open(isSniper);
        // One of the groups is inactive in either case, so the search has to include inactive
        // objects.
        Assert.Equal(isSniper, run.Scene.Find("SnipersGroup", true)!.ActiveSelf);
        Assert.Equal(!isSniper, run.Scene.Find("MoreGamesGroup", true)!.ActiveSelf);
    }

    [Theory]
    [InlineData(true, "More_ScopeRange", "button4", "link_clicked_talvanegames _ scoperange", "market://details?id=com.talvanegames.scoperange")]
    [InlineData(false, "More_TankStorm", "button4", "link_clicked_otherco _ tankstorm", "market://details?id=com.otherco.tankstorm")]
    [InlineData(true, "More_AllGames", "button2", "link_clicked_all_apps", "https://play.google.com/store/apps/dev?id=talvanegames")]
    public void A_link_clicks_and_is_counted_before_it_is_opened(bool isSniper, string button, string click, string ev, string address)
    {
        using var run = Open(isSniper);
        var countedFirst = new List<string>();
        // This takes the place of the opener set by ServicesRun, so it has to note the address
        // itself. It also copies the events sent so far: if the link were opened before it was
        // counted, countedFirst would stay empty.
        SystemOpener.Replacement = a =>
        {
            countedFirst.AddRange(run.Events);
            run.Opened.Add(a);
        };
        run.Scenes.Tap(run.Scene.Find(button)!);
        run.Host.RunFrames(1);
        Assert.Equal("", InputManager.clickedButton);
        Assert.Equal(new[] { ev }, run.Events);
        Assert.Equal(new[] { ev }, countedFirst);
        Assert.Equal(new[] { address }, run.Opened);
        Assert.Equal(new[] { click }, Clicks(run));
    }

    [Fact]
    public void Back_returns_to_the_guns_page_without_an_event()
    {
        using var run = Open(true);
        run.Scenes.Tap(run.Scene.Find("More_BackButton")!);
        run.Host.RunFrames(1);
        Assert.Equal("", InputManager.clickedButton);
        Assert.False(run.Scene.Find("MoreGamesPage", true)!.ActiveSelf);
        // This search leaves out the inactive objects, so finding the guns page already says that
        // it is back.
        Assert.True(run.Scene.Find("GunsPage")!.ActiveSelf);
        Assert.Empty(run.Events);
        Assert.Equal(new[] { "button2" }, Clicks(run));
    }

    [Fact]
    public void A_name_of_no_button_of_the_page_is_left_for_others()
    {
        using var run = Open(true);
        var other = run.Scenes.AddControl("Guns_UseButton", new Vector3(0.3f, 0.3f, 0));
        run.Scenes.Tap(other);
        run.Host.RunFrames(1);
        // The page clears the names of its own buttons, but this one must still be there for the
        // script it belongs to.
        Assert.Equal("Guns_UseButton", InputManager.clickedButton);
        Assert.Empty(run.Opened);
    }

    [Theory]
    [InlineData("Guns_SnipersButton", "More_ArcticHunt", "link_clicked_talvanegames _ arctichunt", "market://details?id=com.talvanegames.arctichunt")]
    [InlineData("Guns_MoreGamesButton", "More_ZombieCity", "link_clicked_grimlabs _ zombiecity", "market://details?id=com.grimlabs.zombiecity")]
    public void The_chooser_reads_the_shipped_table(string opener, string button, string ev, string address)
    {
        using var run = new Talvane.Tests.Guns.ChooserRun();
        // The chooser opens with an advert over it, which has to go before the buttons can be
        // tapped.
        run.CloseAd();
        run.Tap(opener);
        // Events from the start and from opening the page are cleared, so the comparison below
        // sees the link's event alone.
        run.Events.Clear();
        run.Tap(button);
        Assert.Equal(new[] { ev }, run.Events);
        Assert.Equal(new[] { address }, run.Opened);
    }

    [Fact]
    public void The_table_keeps_good_rows_only()
    {
        using var temp = new TempDir("promo");
        string res = temp;
        Fixtures.Write(res, "Promo/promotions.json", """
            [{"button": "More_A", "publisher": "", "app": "a", "group": "snipers", "title": "A", "picture": "Promo/A"},
             {"button": "More_B", "publisher": "other", "app": "b", "group": "moreGames", "title": "B", "picture": "Promo/B"},
             {"button": "Guns_X", "app": "x"}, {"button": "More_C"}, {"button": "More_A", "app": "again"}, "junk"]
            """);
        var log = new HostLog(console: false);
        var table = PromotionTable.Load(new ResourceLoader(res), log);
        // The second More_A row is refused and the first one stands, so its app is still a and not
        // again.
        Assert.Equal(new[] { ("More_A", "", "a"), ("More_B", "other", "b") }, table.Select(r => (r.button, r.publisher, r.app)));
        // The four complaints belong to the Guns_X row, the row without an app, the repeated
        // button and the bare string. They are counted before the next load, which shares this log
        // and could add lines.
        Assert.Equal(4, log.Recent.Count(l => l.Contains("skipped") || l.Contains("twice")));
        // A folder that does not exist gives an empty table and no exception.
        Assert.Empty(PromotionTable.Load(new ResourceLoader(Path.Combine(res, "none")), log));
    }
}
