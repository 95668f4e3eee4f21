/*
 * Checks firing, dry clicks and reloading through a player rig, then the loading of the weapon
 * table behind them. The rig tests set magazine, reserve, interval and reload time in a spec, send
 * presses, run the host and compare the shots and clicks that were recorded. The table tests load
 * either the shipped resources or a temporary folder holding a hand-written Guns/Weapons.json, and
 * read the host log for complaints.
 */
using Talvane.Tests.Guns;
using Tern;

namespace Talvane.Tests.Platform.Kit;

[Collection(TestScenes.Statics)]
public sealed class FPWeaponHandlerTests
{
    /// <summary>
    /// Notes the host time of every shot and click from the moment it is created, so it must be
    /// made before the first press. The counts show how often the weapon acted and the times show
    /// its pace.
    /// </summary>
    private sealed class Shots
    {
        public readonly List<float> fired = new(), clicks = new();
        public Shots(PlayerRig rig)
        {
            rig.Weapons.ShotFired += _ => fired.Add(rig.Host.Time.Time);
            rig.Weapons.DryFired += _ => clicks.Add(rig.Host.Time.Time);
        }
    }

    [Fact]
    public void One_press_of_each_fire_path_gives_one_shot()
    {
        var rig = PlayerRig.Create(spec: PlayerRig.Spec("x", interval: 0.1f));
        var shots = new Shots(rig);

        rig.Tap(rig.AttackButton);
        // A second holds ten intervals of 0.1, so a press that went on firing would show up as
        // extra shots.
        rig.Host.RunSeconds(1);
        Assert.Single(shots.fired);

        rig.Host.Injected.Press(Key.LeftControl);
        rig.Host.RunSeconds(1);
        Assert.Equal(2, shots.fired.Count);

        // The left mouse button outside the controls fires too; on a control it does not.
        var background = rig.T.ScreenOf(new System.Numerics.Vector3(-0.3f, 0.2f, 0));
        rig.Host.Injected.Tap(background);
        rig.Host.RunSeconds(1);
        Assert.Equal(3, shots.fired.Count);
        rig.Tap(rig.ReloadButton);
        rig.Host.RunFrames(3);
        Assert.Equal(3, shots.fired.Count);

        // Two presses of one frame each, far apart, are two shots; the gate takes a press once.
        rig.Weapons.TryFire();
        // No frame runs between the two calls, so both ask at the same game time.
        Assert.Equal(FPShot.Refused, rig.Weapons.TryFire());
    }

    [Fact]
    public void A_held_trigger_fires_at_the_weapons_pace_until_the_magazine_is_empty_then_clicks_once()
    {
        var rig = PlayerRig.Create(spec: PlayerRig.Spec("x", magazine: 3, reserve: 0, interval: 0.5f));
        var shots = new Shots(rig);
        var start = rig.Host.Time.Time;
        rig.Hold(rig.AttackButton, 180);
        rig.Host.RunFrames(185);

        Assert.Equal(3, shots.fired.Count);
        // Shots are due 0, 0.5 and 1 second after the first. The next attempt, at 1.5, finds the
        // magazine empty and clicks, and holding on must not click again at the weapon's pace.
        for (var i = 0; i < 3; i++) Assert.Equal(i * 0.5f, shots.fired[i] - shots.fired[0], 2);
        Assert.True(shots.fired[0] - start < 0.05f);
        Assert.Single(shots.clicks);
        Assert.Equal(shots.fired[2] + 0.5f, shots.clicks[0], 1);
        Assert.Equal(0, rig.Weapon.Magazine);

        // Without reserve every new pull just clicks.
        rig.Tap(rig.AttackButton);
        rig.Host.RunSeconds(1);
        Assert.Equal(2, shots.clicks.Count);
    }

    [Fact]
    public void An_empty_magazine_with_reserve_reloads_on_the_next_pull_and_takes_the_reload_time()
    {
        var rig = PlayerRig.Create(spec: PlayerRig.Spec("x", magazine: 2, reserve: 3, interval: 0.1f, reload: 1.5f));
        var shots = new Shots(rig);
        rig.Tap(rig.AttackButton); rig.Host.RunSeconds(0.5f);
        rig.Tap(rig.AttackButton); rig.Host.RunSeconds(0.5f);
        Assert.Equal(2, shots.fired.Count);

        // The two shots emptied the magazine, so this third pull starts a reload. It must not
        // click, because there is still reserve to load.
        rig.Tap(rig.AttackButton);
        rig.Host.RunFrames(2);
        Assert.True(rig.Hub.Reload.Active);
        Assert.Empty(shots.clicks);
        // The reload takes 1.5 seconds: it is still going after about 1.2 and over after about
        // 1.7. It moves 2 of the 3 reserve rounds into the magazine, which leaves 1.
        rig.Host.RunSeconds(1.2f);
        Assert.True(rig.Hub.Reload.Active);
        rig.Host.RunSeconds(0.5f);
        Assert.False(rig.Hub.Reload.Active);
        Assert.Equal((2, 1), (rig.Weapon.Magazine, rig.Weapon.Reserve));
    }

    [Fact]
    public void A_full_magazine_or_an_empty_reserve_refuses_a_reload()
    {
        var rig = PlayerRig.Create(spec: PlayerRig.Spec("x", magazine: 2, reserve: 0));
        Assert.False(rig.Hub.Reload.TryStart());
        rig.Tap(rig.AttackButton);
        rig.Host.RunFrames(3);
        Assert.Equal(1, rig.Weapon.Magazine);
        // The magazine now holds 1 of 2, so here the empty reserve alone has to refuse the reload.
        Assert.False(rig.Hub.Reload.TryStart());
    }

    [Fact]
    public void The_shipped_table_gives_every_rifle_its_handling()
    {
        var log = new HostLog(console: false);
        var table = FPWeaponTable.Load(new ResourceLoader(RepoPaths.Resources), log);
        // Both name lists are sorted before they are compared, so the order of the table does not
        // matter, but a rifle without a row or a row without a rifle fails.
        Assert.Equal(Talvane.Guns.instance.getGuns().Values.Select(g => g.name).OrderBy(n => n), table.Keys.OrderBy(n => n));
        Assert.All(table.Values, s => Assert.True(s.BoltAction ? s.FireInterval >= 1f : s.FireInterval <= 0.4f, s.Name));
        // The weakest recoil among the calibre 50 rifles is the bar that every other rifle must
        // stay under. The test also needs at least one such rifle, since Min has no result without
        // one.
        var kick = table.Values.Where(s => s.Calibre == "50").Min(s => s.Recoil);
        Assert.All(table.Values.Where(s => s.Calibre != "50"), s => Assert.True(s.Recoil < kick, s.Name));
        Assert.Empty(log.Recent.Where(l => l.Contains("warning") || l.Contains("error")));
    }

    /// <summary>
    /// The three texts fail at different depths: one does not parse, one parses but is a list where
    /// an object is needed, and one has a word where the magazine size should be a number.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"AWP\": {\"magazine\": \"ten\"}}")]
    public void An_unreadable_table_gives_the_defaults_and_says_so(string text)
    {
        var dir = Directory.CreateTempSubdirectory("talvane-weapons-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "Guns"));
            File.WriteAllText(Path.Combine(dir, "Guns", "Weapons.json"), text);
            var log = new HostLog(console: false);
            var table = FPWeaponTable.Load(new ResourceLoader(dir), log);
            Assert.Empty(table);
            // With nothing loaded, For must still give a usable spec that carries the requested
            // name and has defaults for the rest.
            Assert.Equal(new FPWeaponSpec { Name = "AWP" }, FPWeaponTable.For(table, "AWP"));
            Assert.Contains(log.Recent, l => l.StartsWith("error: ") && l.Contains("Weapons.json"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Hand_edited_values_that_would_stop_a_rifle_are_brought_into_range()
    {
        var dir = Directory.CreateTempSubdirectory("talvane-weapons-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "Guns"));
            File.WriteAllText(Path.Combine(dir, "Guns", "Weapons.json"), "{\"AWP\": {\"magazine\": 0, \"fireInterval\": -1, \"reloadTime\": 1e9}}");
            var s = FPWeaponTable.For(FPWeaponTable.Load(new ResourceLoader(dir), new HostLog(console: false)), "AWP");
            // Bad numbers are corrected one by one and the row is kept: a magazine of 0 becomes 1,
            // the negative interval becomes positive and the huge reload time comes down to 20
            // seconds at most.
            Assert.Equal(1, s.Magazine);
            Assert.True(s.FireInterval > 0);
            Assert.True(s.ReloadTime <= 20);
        }
        finally { Directory.Delete(dir, true); }
    }
}
