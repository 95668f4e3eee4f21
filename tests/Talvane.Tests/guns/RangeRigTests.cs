/*
 * Plays the test range from end to end: input is injected into a headless host, frames are run,
 * and the shots, effects, sounds and animation states that result are checked. Each test starts
 * with Make, which loads the range scene for one rifle and returns a Range holding the host, the
 * weapon handler, the rig and a shot counter. Since Make replaces the static host and resets
 * static state, the class shares a collection with the other fixtures that do so. Time passes only
 * when a test runs frames or seconds, so each check depends on how far the host has been run.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.Guns;

/// <summary>The test range with a real rig: both fire paths, the reload, the effects and the sounds, on the headless host.</summary>
[Collection(TestScenes.Statics)]
public sealed class RangeRigTests
{
    /// <summary>
    /// Shots is a one-element array so that the event handler in Make and the record share one
    /// counter; a plain int would be copied and stay 0.
    /// </summary>
    private sealed record Range(HeadlessHost Host, Scene Scene, FPWeaponHandler Weapons, GameObject Rig, int[] Shots)
    {
        public AnimController Anim => Rig.GetComponent<AnimController>()!;
        public RifleEffects Effects => Rig.GetComponent<RifleEffects>()!;
        public Animator Animator => Rig.GetComponent<Animator>()!;
        public FPWeapon Weapon => Weapons.CurrentWeapon!;
        /// <summary>
        /// Lists the clips played since the host was created, rebuilt on each read, so counts cover
        /// the whole test and not just the latest action.
        /// </summary>
        public List<string> Played => Host.HeadlessAudio.Plays.Select(p => p.Clip.Name).ToList();
        public int Count(string clip) => Played.Count(c => c == clip);
        public GameObject Control(string name) => Scene.Find(name)!;
    }

    private static Range Make(string rifle)
    {
        // The order matters: the host is in place and the statics are reset before the rifle is
        // chosen, and the templates, scene and choice are all set before the scene loads, since
        // loading builds the rig from them.
        var host = HeadlessHost.Create(resourcesRoot: RepoPaths.Resources);
        AppServices.Host = host;
        AppStatics.Reset();
        RifleTemplates.Register(host.Resources);
        RangeScene.Register(host);
        GameManager.instance.setSelectedGun(0, rifle);
        var scene = host.Scenes.LoadNow(RangeScene.Name);
        host.RunFrames(2);
        var weapons = scene.FindComponent<FPWeaponHandler>()!;
        var shots = new int[1];
        // Counting starts after the two opening frames, so Shots holds only what the test itself
        // causes.
        weapons.ShotFired += _ => shots[0]++;
        return new Range(host, scene, weapons, scene.FindComponent<AnimController>()!.GameObject, shots);
    }

    /// <summary>
    /// The controls are seen by UICamera, so their positions must be projected through it and not
    /// through the first-person camera.
    /// </summary>
    private static Vector2 ScreenOf(Range r, GameObject control)
    {
        var cam = r.Scene.Find("UICamera")!.GetComponent<Camera>()!;
        var p = cam.WorldToScreenPoint(control.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void TheRigIsBuiltAsTheSceneExpects()
    {
        var r = Make("AWP");
        Assert.Equal("AWP", r.Rig.Name);
        Assert.Equal("FPCamera", r.Rig.Parent!.Name);
        var cam = r.Rig.GetComponent<Camera>()!;
        Assert.Equal((55f, CameraClear.DepthOnly, Layers.GetMask("Weapon")), (cam.FieldOfView, cam.Clear, cam.CullingMask));
        // The rig camera clears only depth and draws later than the world camera, so the rifle
        // appears on top of the world without erasing it.
        Assert.True(cam.Depth > r.Rig.Parent.GetComponent<Camera>()!.Depth);
        Assert.All(r.Rig.GetComponentsInChildren<MeshRenderer>(), m => Assert.Equal(Layers.NameToLayer("Weapon"), m.GameObject.Layer));
        Assert.Same(r.Rig.FindChild("Pose/AWP/Point")!.Transform, r.Rig.GetComponent<HitRay>()!.Point);
        Assert.NotNull(r.Rig.FindChild("Pose/RightHand"));
        Assert.NotNull(r.Rig.FindChild("Pose/LeftHand"));
        Assert.Equal("Shot_338", r.Anim.FireSound!.Name);
    }

    public static TheoryData<string> Catalogue => new()
        { "AWP", "K98", "CheytacM200", "AW50", "MK12", "M24", "RemingtonM2010", "SVD", "MSR7", "Sv98", "M110" };

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void EveryRifleRigAnimatesOnlyWhatItHasAndFiresReloadsAndSettles(string rifle)
    {
        var r = Make(rifle);
        var sight = r.Rig.FindChild($"Pose/{rifle}/Sight")!.Transform;
        r.Host.Injected.Press(Key.LeftControl);
        // Waits out the fire interval with some margin, so the shot is over before the reload is
        // asked for.
        r.Host.RunSeconds(r.Weapon.Spec.FireInterval + 0.3f);
        r.Host.Injected.Press(Key.R);
        r.Host.RunSeconds(r.Weapon.Spec.ReloadTime + 0.6f);
        // Alt is pressed and not let go, so the rifle is still aimed when the state and the sight
        // are read a second later.
        r.Host.Injected.KeyDown(Key.LeftAlt);
        r.Host.RunSeconds(1f);

        Assert.DoesNotContain(r.Host.Log.Recent, l => l.Contains("warning: animator") || l.Contains("error"));
        Assert.Equal((1, 1), (r.Shots[0], r.Count(r.Anim.ReloadSound!.Name)));
        Assert.Equal("Aim", r.Animator.GetCurrentStateInfo(0).Name);
        // Aimed: the scope's eye point on the rig camera's centre line, just in front of it.
        var eye = r.Rig.Transform.InverseTransformPoint(sight.Position);
        Assert.InRange(MathF.Abs(eye.X), 0f, 0.004f);
        Assert.InRange(MathF.Abs(eye.Y), 0f, 0.004f);
        // Forward is negative Z in the rig's space, so the sign is turned: an eye point at Z =
        // -0.08 counts as 0.08 in front.
        Assert.InRange(-eye.Z, 0.04f, 0.12f);
    }

    [Theory]
    [InlineData("AWP")]
    [InlineData("SVD")]
    public void LeftCtrlIsOneShotThoughItIsBothFire1AndTheKitsAttack(string rifle)
    {
        var r = Make(rifle);
        r.Host.Injected.Press(Key.LeftControl);
        // Ninety frames leave time for a second shot to show up if both bindings of the key were
        // to fire.
        r.Host.RunFrames(90);

        Assert.Equal(1, r.Shots[0]);
        Assert.Equal(1, r.Effects.Flashes);
        Assert.Equal(r.Weapon.Spec.Magazine - 1, r.Weapon.Magazine);
        Assert.Equal(1, r.Count(r.Anim.FireSound!.Name));
    }

    [Fact]
    public void ATapOnTheAttackButtonIsOneShotWithOneSoundOneFlashAndOneCase()
    {
        var r = Make("AWP");
        r.Host.Injected.Tap(ScreenOf(r, r.Control("AttackButton")));
        r.Host.RunFrames(120);

        Assert.Equal(1, r.Shots[0]);
        Assert.Equal(1, r.Effects.Flashes);
        Assert.Equal(1, r.Effects.CasesEjected);
        Assert.Equal(1, r.Count("Shot_338"));
        Assert.Equal(1, r.Count("BoltCycle"));
    }

    [Fact]
    public void AClickOutsideTheControlsIsOneShotAndAClickOnAnotherControlIsNone()
    {
        var r = Make("SVD");
        // A point on the screen away from the controls, which still counts as a shot.
        r.Host.Injected.Tap(new Vector2(400, 500));
        r.Host.RunFrames(40);
        Assert.Equal(1, r.Shots[0]);
        Assert.Equal(1, r.Effects.Flashes);

        r.Host.Injected.Tap(ScreenOf(r, r.Control("ZoomButton")));
        r.Host.RunFrames(40);
        // The count is still 1 from the first click, so the tap on the zoom control added nothing.
        Assert.Equal(1, r.Shots[0]);
    }

    [Fact]
    public void TheRightTriggerFiresOnceAPullAndTheRightStickTurnsTheView()
    {
        var r = Make("SVD");
        var cam = r.Scene.FindComponent<FPCamera>()!;
        var yaw = cam.Yaw;
        // The trigger stays down for 60 frames, a full second, so a single shot shows that holding
        // it does not repeat.
        r.Host.Injected.Pad(PadButton.RightTrigger, true);
        r.Host.RunFrames(60);
        r.Host.Injected.Pad(PadButton.RightTrigger, false);
        r.Host.Injected.RightStick = new Vector2(1, 0);
        r.Host.RunFrames(30);

        Assert.Equal(1, r.Shots[0]);
        // Pushed right for half a second: the view turns right (a falling yaw) by tens of degrees.
        Assert.InRange(yaw - cam.Yaw, 20f, 60f);
    }

    [Fact]
    public void AnAimedShotAtTheBoardLeavesOneHoleOnItsFaceAndOneDustPuff()
    {
        var r = Make("AWP");
        var face = r.Scene.Find("TargetBoard")!.FindChild("Face")!;
        var eye = r.Scene.FindComponent<FPCamera>()!;
        var to = face.Transform.Position - eye.Transform.Position;
        // Pitch comes from the height over the level distance, yaw from the level direction. Both
        // arguments of the yaw are negated because yaw 0 looks along negative Z: an offset of (0,
        // 0, -5) gives 0, and (5, 0, -5) gives -45, a turn to the right.
        eye.SetRotation(MathF.Atan2(to.Y, MathF.Sqrt(to.X * to.X + to.Z * to.Z)) * 180f / MathF.PI, MathF.Atan2(-to.X, -to.Z) * 180f / MathF.PI);
        r.Host.Injected.KeyDown(Key.LeftAlt);
        // The view is aimed for a second before firing, so the shot leaves from the settled aimed
        // pose.
        r.Host.RunSeconds(1f);
        r.Host.Injected.Press(Key.LeftControl);
        r.Host.RunFrames(3);

        // The hole is a child of the face it struck; the scene-wide search below then rules out a
        // second one elsewhere.
        var hole = Assert.Single(face.Transform.Children).GameObject;
        Assert.Equal("BulletHole", hole.Name);
        // On the face it hit, within a hand's breadth of where the view was pointed.
        Assert.InRange(Vector3.Distance(hole.Transform.Position, face.Transform.Position), 0f, 0.15f);
        Assert.Single(r.Scene.Objects, o => o.Name == "BulletHole");
        // One puff of wood-brown dust with its chips, at the hole, that goes once it has settled.
        var dust = Assert.Single(r.Scene.Objects, o => o.Name == "HitDust");
        Assert.InRange(Vector3.Distance(dust.Transform.Position, hole.Transform.Position), 0f, 0.05f);
        var puff = dust.GetComponent<ParticleSystem>()!;
        Assert.True(puff.ParticleCount > 0);
        Assert.Equal(ShotEffects.Colours(SurfaceKind.Wood).Dust.R, puff.StartColor.Min.R);
        Assert.True(dust.FindChild("HitChips")!.GetComponent<ParticleSystem>()!.ParticleCount > 0);
        r.Host.RunSeconds(3f);
        Assert.DoesNotContain(r.Scene.Objects, o => o.Name is "HitDust" or "HitChips" or "MuzzleSmoke" or "MuzzleSparks");
    }

    [Fact]
    public void OneShotGivesOneFlashOneSmokePuffWithEmbersAndOneCase()
    {
        var r = Make("AWP");
        r.Host.Injected.Press(Key.LeftControl);
        r.Host.RunFrames(3);
        var smoke = Assert.Single(r.Scene.Objects, o => o.Name == "MuzzleSmoke").GetComponent<ParticleSystem>()!;
        var sparks = Assert.Single(r.Scene.Objects, o => o.Name == "MuzzleSparks").GetComponent<ParticleSystem>()!;
        Assert.True(smoke.ParticleCount > 0 && sparks.ParticleCount > 0);
        // The smoke starts at the muzzle as the world camera sees it, in front of the eye.
        var eye = r.Scene.FindComponent<FPCamera>()!.Transform;
        Assert.True(Vector3.Dot(smoke.Transform.Position - eye.Position, eye.Forward) > 0.2f);
        // Average throws on an empty sequence, so the particle counts are checked before the first
        // call.
        static (float Size, float Alpha) Mean(ParticleSystem ps) =>
            (Enumerable.Range(0, ps.ParticleCount).Average(i => ps.GetParticle(i).Size),
             Enumerable.Range(0, ps.ParticleCount).Average(i => ps.GetParticle(i).Color.A));
        var young = Mean(smoke);
        r.Host.RunFrames(60);
        Assert.Equal((1, 1), (r.Effects.Flashes, r.Effects.CasesEjected));
        Assert.Single(r.Scene.Objects, o => o.Name == "MuzzleSmoke");
        // A second on it has spread and thinned.
        var old = Mean(smoke);
        Assert.True(old.Size > young.Size * 2, $"size {young.Size} -> {old.Size}");
        Assert.True(old.Alpha < young.Alpha * 0.7f, $"alpha {young.Alpha} -> {old.Alpha}");
        Assert.DoesNotContain(r.Scene.Objects, o => o.Name == "MuzzleSparks"); // the embers are out
    }

    [Fact]
    public void AShotLightsABriefPointLightAtTheMuzzle()
    {
        var r = Make("AWP");
        r.Host.Injected.Press(Key.LeftControl);
        // The light is read one frame after the key press because it is brief: eight frames later
        // it must be off.
        r.Host.RunFrames(1);
        var light = r.Effects.FlashLight!;
        Assert.Equal((LightType.Point, true), (light.Type, light.Enabled));
        Assert.True(light.Intensity > 1f);
        Assert.InRange(Vector3.Distance(light.Transform.Position, r.Rig.GetComponent<HitRay>()!.Point!.Position), 0f, 0.1f);
        r.Host.RunFrames(8);
        Assert.False(light.Enabled);
    }

    [Fact]
    public void AHeldAttackFiresAtTheIntervalUntilEmptyThenClicksAndEachShotKicksTheAnimation()
    {
        var r = Make("M110");
        // With no reserve there is nothing to reload from, so the four rounds set here are the
        // only ones that can be fired.
        r.Weapon.Reserve = 0;
        r.Weapon.Magazine = 4;
        var p = ScreenOf(r, r.Control("AttackButton"));
        // Six fire intervals in frames at 60 a second: an interval of 0.5 s would give 180. Four
        // rounds are used up well before that, leaving the finger down on an empty magazine.
        var frames = (int)(r.Weapon.Spec.FireInterval * 60 * 6);
        r.Host.Injected.Touch(0, p, TouchPhase.Began);
        for (var i = 1; i < frames; i++) r.Host.Injected.Touch(0, p, TouchPhase.Stationary, i);
        r.Host.Injected.Touch(0, p, TouchPhase.Ended, frames);
        r.Host.RunFrames(frames + 5);

        Assert.Equal(4, r.Shots[0]);
        Assert.Equal(4, r.Effects.Flashes);
        Assert.Equal(4, r.Count("Shot_308"));
        // The finger rests on for more than one interval after the last round, yet the empty click
        // is heard just once.
        Assert.Equal(1, r.Count("DryClick"));
    }

    [Fact]
    public void AReloadPlaysTheReloadStateAndSoundAndRefillsFromTheKit()
    {
        var r = Make("AWP");
        r.Host.Injected.Press(Key.LeftControl);
        r.Host.RunFrames(100);
        r.Host.Injected.Press(Key.R);
        r.Host.RunFrames(3);
        Assert.Equal("Reload", StateName(r));
        r.Host.RunSeconds(r.Weapon.Spec.ReloadTime + 0.5f);

        Assert.Equal(1, r.Count("Reload"));
        Assert.Equal(r.Weapon.Spec.Magazine, r.Weapon.Magazine);
        // One round was fired, so one is taken from the reserve to fill the magazine; the rest of
        // the reserve is untouched.
        Assert.Equal(r.Weapon.Spec.Reserve - 1, r.Weapon.Reserve);
    }

    [Fact]
    public void TheK98LoadsFromAStripperClipWithItsOwnSound()
    {
        var r = Make("K98");
        Assert.Equal("Reload_Clip", r.Anim.ReloadSound!.Name);
        r.Host.Injected.Press(Key.LeftControl);
        r.Host.RunFrames(110);
        r.Host.Injected.Press(Key.R);
        r.Host.RunSeconds(1.5f);
        // The clip is shown and hidden by its scale: one while it is in use 1.5 s into the reload,
        // zero once the reload is done.
        Assert.Equal(Vector3.One, r.Rig.FindChild("Pose/StripperClip")!.Transform.LocalScale);
        r.Host.RunSeconds(3f);
        Assert.Equal(1, r.Count("Reload_Clip"));
        Assert.Equal(Vector3.Zero, r.Rig.FindChild("Pose/StripperClip")!.Transform.LocalScale);
    }

    [Fact]
    public void ASuppressedRifleFiresTheSilencedShot()
    {
        var r = Make("Sv98");
        r.Host.Injected.Press(Key.LeftControl);
        r.Host.RunFrames(60);
        Assert.True(r.Anim.silencers);
        // The prefix leaves out other sounds, such as the bolt; comparing the whole list proves
        // both that there was one shot and that no unsilenced clip played with it.
        Assert.Equal(new[] { "Shot_Silenced" }, r.Played.Where(n => n.StartsWith("Shot_")));
    }

    private static string StateName(Range r)
    {
        var info = r.Animator.GetCurrentStateInfo(0);
        // During a blend the current state is still the one being left, so the state being entered
        // is reported instead. A reload read three frames after the key would otherwise show the
        // old name.
        return (r.Animator.IsInTransition(0) ? r.Animator.GetNextStateInfo(0) : info).Name;
    }
}
