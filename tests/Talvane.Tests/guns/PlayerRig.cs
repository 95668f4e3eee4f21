/*
 * Builds a headless shooting scene with one player and hands tests the objects they act on or
 * inspect. Create fills the scene in a callback, runs the host for one frame, then looks up the
 * components and returns them as a rig. Tests then drive the player with Hold and Tap on one of
 * the controls kept here, and read the outcome from the hub, the weapon or the camera.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.Guns;

/// <summary>
/// A shooting-scene player as the scene builds it: the hub, weapon handler, input and
/// <see cref="PlayerScript"/> on the root, kit weapons below it, the first-person camera, the
/// HUD's attack, reload and zoom controls, the scene's popup controller and the HUD bridge.
/// </summary>
internal sealed class PlayerRig
{
    public required TestScenes T { get; init; }
    public required GameObject Player { get; init; }
    public required FPPlayerEventHandler Hub { get; init; }
    public required FPWeaponHandler Weapons { get; init; }
    public required KivoInputMobile KitInput { get; init; }
    public required FPCamera Camera { get; init; }
    public required GameUIController Ui { get; init; }
    public required GameObject AttackButton { get; init; }
    public required GameObject ReloadButton { get; init; }
    public required GameObject ZoomButton { get; init; }

    public HeadlessHost Host => T.Host;
    /// <summary>
    /// Read from the handler on each call, so it follows a weapon switch; a test that compares
    /// before and after must keep its own reference.
    /// </summary>
    public FPWeapon Weapon => Weapons.CurrentWeapon!;

    public static FPWeaponSpec Spec(string name, int magazine = 5, int reserve = 10, float interval = 0.5f, float reload = 1f) =>
        new() { Name = name, Magazine = magazine, Reserve = reserve, FireInterval = interval, ReloadTime = reload, ZoomFieldOfView = 30 };

    public static PlayerRig Create(string stored = "AWP", string[]? weapons = null, FPWeaponSpec? spec = null)
    {
        // Assigned inside the scene callback and read after it, which is why they start as null
        // and are forced non-null below.
        GameObject? player = null, attack = null, reload = null, zoom = null;
        var t = TestScenes.Create(s =>
        {
            // The stored choice goes in before the player exists, so components that read it as
            // they start find this name.
            GameManager.instance.setSelectedGun(0, stored);
            s.CreateObject("GameUIController").AddComponent<GameUIController>();
            s.CreateObject("GamePlayEventHandler").AddComponent<GamePlayEventHandler>();
            attack = TestScenes.AddControl(s, "AttackButton", new Vector3(0.6f, -0.3f, 0));
            reload = TestScenes.AddControl(s, "ReloadButton", new Vector3(0.6f, 0f, 0));
            zoom = TestScenes.AddControl(s, "ZoomButton", new Vector3(0.6f, 0.3f, 0));
            player = s.CreateObject("Player");
            player.AddComponent<FPPlayerEventHandler>();
            player.AddComponent<FPWeaponHandler>();
            player.AddComponent<KivoInputMobile>();
            player.AddComponent<PlayerScript>();
            // A given spec arms each weapon with the same values and only the name replaced, so
            // the weapons can still be told apart by name.
            foreach (var name in weapons ?? new[] { "AWP", "K98", "SVD" })
                s.CreateObject(name, player).AddComponent<FPWeapon>().Arm(spec is null ? Spec(name) : spec with { Name = name });
            var cam = s.CreateObject("FPCamera", player);
            cam.AddComponent<Camera>();
            cam.AddComponent<FPCamera>();
        });
        t.Host.RunFrames(1);
        return new PlayerRig
        {
            T = t, Player = player!, Hub = player!.GetComponent<FPPlayerEventHandler>()!,
            Weapons = player.GetComponent<FPWeaponHandler>()!, KitInput = player.GetComponent<KivoInputMobile>()!,
            Camera = player.GetComponentInChildren<FPCamera>()!, Ui = GameUIController.instance!,
            AttackButton = attack!, ReloadButton = reload!, ZoomButton = zoom!,
        };
    }

    /// <summary>A finger rests on the control for <paramref name="frames"/> frames, then lifts.</summary>
    public void Hold(GameObject control, int frames)
    {
        // With frames = 3 the touch begins at offset 0, rests at 1 and 2 and lifts at 3; with 1 it
        // lifts at offset 1 without resting. Nothing here advances the host, so the caller must
        // run past the last offset to see the lift.
        var p = T.ScreenOf(control);
        Host.Injected.Touch(0, p, TouchPhase.Began);
        for (var i = 1; i < frames; i++) Host.Injected.Touch(0, p, TouchPhase.Stationary, i);
        Host.Injected.Touch(0, p, TouchPhase.Ended, frames);
    }

    public void Tap(GameObject control) => T.Tap(control);
}
