/*
 * Covers the link between the player's controls and the activities of the shooting kit: attack,
 * zoom, reload and run. Each test builds a player rig, touches its buttons or injects keys, runs
 * frames, and asks the hub which activities are active. Some refusals are tested through input and
 * others by calling TryStart or TryFire directly, because the rule must hold on both ways in. The
 * rigs set up static state, such as the player script's instance and the touch query, so the tests
 * share a collection.
 */
using Tern;

namespace Talvane.Tests.Guns;

/// <summary>
/// One collection keeps these tests from running in parallel with others that use the same statics.
/// </summary>
[Collection(TestScenes.Statics)]
public sealed class GamePlayBridgeTests : IDisposable
{
    /// <summary>
    /// The query is static and would otherwise carry simulated touch over into the next test.
    /// </summary>
    public void Dispose() => FPKit.SimulateTouchWithMouseListener = null;

    /// <summary>
    /// A start condition that notes the frame in which it is asked and refuses. As the activity
    /// then stays inactive, the controls go on asking, and the list shows how often.
    /// </summary>
    private static Func<bool> Counting(List<long> frames, EngineHost host) => () =>
    {
        frames.Add(host.Time.FrameCount);
        return false;
    };

    [Fact]
    public void A_finger_on_the_attack_button_asks_attack_to_start_every_frame_and_a_lift_asks_it_to_stop()
    {
        var rig = PlayerRig.Create();
        var asks = new List<long>();
        rig.Hub.Attack.AddStartCondition(Counting(asks, rig.Host));
        rig.Hold(rig.AttackButton, 5);
        rig.Host.RunFrames(5);
        Assert.Equal(5, asks.Count);
        // No frame may appear twice: five frames held give five asks, one in each.
        Assert.Equal(asks.Distinct().Count(), asks.Count);

        // A second rig without the refusing condition, since attack must really start before a
        // lift can stop it.
        var rig2 = PlayerRig.Create();
        rig2.Hold(rig2.AttackButton, 3);
        rig2.Host.RunFrames(3);
        Assert.True(rig2.Hub.Attack.Active);
        rig2.Host.RunFrames(1); // the frame of the lift still holds the control
        rig2.Host.RunFrames(1);
        Assert.False(rig2.Hub.Attack.Active);
    }

    [Fact]
    public void While_a_reload_runs_neither_path_starts_or_stops_attack()
    {
        // A reload of two seconds is meant to outlast the 30 frames below.
        var rig = PlayerRig.Create(spec: PlayerRig.Spec("x", reload: 2f));
        rig.Hold(rig.AttackButton, 2);
        rig.Host.RunFrames(2);
        Assert.True(rig.Hub.Attack.Active);
        Assert.True(rig.Hub.Reload.TryStart());

        var asks = new List<long>();
        // Added after attack has started, so the list holds nothing but attempts made during the
        // reload.
        rig.Hub.Attack.AddStartCondition(Counting(asks, rig.Host));
        // The finger lifts and Left Ctrl is held: no stop from the lift, no start from the key.
        rig.Host.Injected.KeyDown(Key.LeftControl);
        rig.Host.RunFrames(30);
        Assert.True(rig.Hub.Attack.Active);
        // Empty means that attack was not even asked, which is stricter than being refused.
        Assert.Empty(asks);
    }

    /// <summary>
    /// The same button has three effects, chosen by state. With zoom off it starts zoom; with zoom
    /// on and the scope up it sends one request and leaves zoom on; with zoom on and the scope down
    /// it stops zoom.
    /// </summary>
    [Fact]
    public void The_zoom_button_starts_zoom_then_only_closes_the_scope_then_stops_zoom()
    {
        var rig = PlayerRig.Create();
        var scope = false;
        var requests = new List<bool>();
        rig.Ui.isScopeActive = () => scope;
        // Stands in for the UI: it notes the argument and lowers the scope, so the third tap finds
        // the scope closed.
        rig.Ui.zoomAction = fromZoom => { requests.Add(fromZoom); scope = false; };

        rig.Tap(rig.ZoomButton);
        rig.Host.RunSeconds(0.5f);
        Assert.True(rig.Hub.Zoom.Active);

        scope = true;
        rig.Tap(rig.ZoomButton);
        rig.Host.RunSeconds(0.5f);
        Assert.Equal(new[] { true }, requests);
        Assert.True(rig.Hub.Zoom.Active);

        rig.Tap(rig.ZoomButton);
        rig.Host.RunSeconds(0.5f);
        Assert.False(rig.Hub.Zoom.Active);
        Assert.Single(requests);
    }

    [Fact]
    public void A_reload_that_starts_during_zoom_stops_it_at_once()
    {
        var rig = PlayerRig.Create();
        rig.Tap(rig.AttackButton);
        rig.Host.RunFrames(3);
        rig.Tap(rig.ZoomButton);
        rig.Host.RunFrames(3);
        Assert.True(rig.Hub.Zoom.Active);
        Assert.True(rig.Hub.Reload.TryStart());
        // No frame runs between the two calls, so zoom must have stopped inside TryStart and not
        // in a later update.
        Assert.False(rig.Hub.Zoom.Active);
    }

    /// <summary>
    /// The index counts from 1, so SVD in third place gives 3. A stored name that is not among the
    /// weapons falls back to 1. With SVD in second and fourth place the result is 4: the last match
    /// wins.
    /// </summary>
    [Theory]
    [InlineData("SVD", new[] { "AWP", "K98", "SVD" }, 3)]
    [InlineData("M24", new[] { "AWP", "K98", "SVD" }, 1)]
    [InlineData("SVD", new[] { "AWP", "SVD", "K98", "SVD" }, 4)]
    public void The_wielded_weapon_is_the_one_named_as_the_stored_rifle(string stored, string[] weapons, int expected)
    {
        var rig = PlayerRig.Create(stored, weapons);
        Assert.Equal(expected, PlayerScript.instance!.getFPWeaponIndex());
        Assert.Equal(expected, rig.Weapons.CurrentWeaponNumber);
        Assert.Equal(weapons[expected - 1], rig.Weapon.Name);
        Assert.True(rig.Weapon.GameObject.ActiveSelf);
        // Exactly one weapon object is active; two at once would show both models in the player's
        // hands.
        Assert.Equal(1, rig.Weapons.weapons.Count(w => w.GameObject.ActiveSelf));
    }

    /// <summary>
    /// A alone would steer left. With simulated touch the run replaces the axes by (0, 1), while
    /// the next test gets (-1, 0) from the same keys.
    /// </summary>
    [Fact]
    public void With_touch_simulated_by_the_mouse_running_moves_straight_ahead()
    {
        var rig = PlayerRig.Create();
        FPKit.SimulateTouchWithMouseListener = () => true;
        rig.Host.Injected.KeyDown(Key.A);
        rig.Host.Injected.KeyDown(Key.LeftShift);
        rig.Host.RunFrames(3);
        Assert.Equal(new System.Numerics.Vector2(0, 1), rig.Hub.InputMoveVector);
        Assert.True(rig.Hub.Run.Active);
    }

    [Fact]
    public void Without_the_query_running_follows_the_axes()
    {
        var rig = PlayerRig.Create();
        rig.Host.Injected.KeyDown(Key.A);
        rig.Host.Injected.KeyDown(Key.LeftShift);
        rig.Host.RunFrames(3);
        Assert.Equal(new System.Numerics.Vector2(-1, 0), rig.Hub.InputMoveVector);
    }

    /// <summary>
    /// Z toggles zoom, and a stop opens a pause in which a start is refused. The early press must
    /// also be forgotten: were it kept, zoom would start by itself after the pause and the last
    /// press would switch it off.
    /// </summary>
    [Fact]
    public void A_zoom_key_press_before_the_next_allowed_start_does_nothing()
    {
        var rig = PlayerRig.Create();
        rig.Host.Injected.Press(Key.Z);
        rig.Host.RunSeconds(0.3f);
        Assert.True(rig.Hub.Zoom.Active);
        rig.Host.Injected.Press(Key.Z);
        rig.Host.RunFrames(2);
        Assert.False(rig.Hub.Zoom.Active);
        // Stopped just now: the minimum pause of 0.25 s is not over.
        rig.Host.Injected.Press(Key.Z);
        rig.Host.RunFrames(3);
        Assert.False(rig.Hub.Zoom.Active);
        rig.Host.RunSeconds(0.3f);
        rig.Host.Injected.Press(Key.Z);
        rig.Host.RunFrames(2);
        Assert.True(rig.Hub.Zoom.Active);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Holding_the_mouse_locks_the_cursor_unless_it_is_forced_free(bool forced, bool locked)
    {
        var rig = PlayerRig.Create();
        rig.KitInput.forceCursor = forced;
        // The finger rests on a control that belongs to no action, and is still down after the two
        // frames that run.
        rig.Hold(rig.T.AddControl("Elsewhere", new System.Numerics.Vector3(-0.6f, 0.3f, 0)), 3);
        rig.Host.RunFrames(2);
        Assert.Equal(locked, rig.KitInput.cursorLocked);
    }

    [Theory]
    [InlineData("no weapon", false)]
    [InlineData("no magazine", false)]
    [InlineData("reloading", false)]
    [InlineData("ready", true)]
    public void Zoom_starts_only_with_a_wielded_loaded_weapon_and_no_reload(string situation, bool starts)
    {
        // Without weapons there is no wielded one, so rig.Weapon is touched in the other
        // situations alone.
        var rig = PlayerRig.Create(weapons: situation == "no weapon" ? Array.Empty<string>() : new[] { "AWP" });
        // The copy made by with changes this rig's weapon and leaves the spec it came from as it
        // was.
        if (situation == "no magazine") rig.Weapon.Spec = rig.Weapon.Spec with { Magazine = 0 };
        if (situation == "reloading")
        {
            rig.Tap(rig.AttackButton);
            rig.Host.RunFrames(2);
            Assert.True(rig.Hub.Reload.TryStart());
        }
        Assert.Equal(starts, rig.Hub.Zoom.TryStart());
    }

    /// <summary>
    /// Shots are counted, not attempts. The count goes to 1 with the HUD hidden, stays there
    /// through a key press, a tap and a direct call under the popup, and reaches 2 once the popup
    /// is closed.
    /// </summary>
    [Fact]
    public void While_a_popup_or_dialog_is_open_keys_and_the_mouse_fire_nothing_but_a_hidden_HUD_alone_does_not_stop_them()
    {
        var rig = PlayerRig.Create();
        var shots = 0;
        rig.Weapons.ShotFired += _ => shots++;
        // A recording hides the HUD and still lets the player shoot.
        var hud = rig.T.Scene.CreateObject("HUD");
        rig.Ui.ui = hud;
        hud.SetActive(false);
        rig.Host.Injected.Press(Key.LeftControl);
        rig.Host.RunFrames(40);
        Assert.Equal(1, shots);
        var popup = Popup.Create<Popup>(rig.T.Scene, null, "TestPopup", "TEST");
        popup.Open();
        rig.Host.RunFrames(2);
        rig.Host.Injected.Press(Key.LeftControl);
        rig.Host.RunFrames(3);
        rig.Host.Injected.Tap(rig.T.ScreenOf(new System.Numerics.Vector3(-0.3f, 0.2f, 0)));
        rig.Host.RunFrames(3);
        // A direct call is refused too, so the rule sits in the weapons and not merely in the
        // reading of input.
        Assert.Equal(FPShot.Refused, rig.Weapons.TryFire());
        Assert.Equal(1, shots);

        popup.Close();
        // The frames after closing let the popup go away before the key is tried again.
        rig.Host.RunFrames(40);
        rig.Host.Injected.Press(Key.LeftControl);
        rig.Host.RunFrames(3);
        Assert.Equal(2, shots);
    }
}
