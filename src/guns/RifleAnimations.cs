using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// The rig's animator controller for one rifle, built in code from its measured poses and its
/// handling: idle breathing, aim (the scope's eye point on the camera's centre line), fire (kick,
/// overshoot and settle; on bolt-action rifles the bolt worked by the right hand within the fire
/// interval), reload (magazine out and in by the left hand, or K98's stripper clip), walk, run,
/// jump, hide and melee on the base layer; a carry pose on layer 1 that the "Holder" key swaps in.
/// Clips move "Pose" (the rifle with the hands on it), the hands, the bolt and the magazine.
/// </summary>
public static class RifleAnimations
{
    public const string PosePath = "Pose";
    public const string RightHandPath = "Pose/RightHand";
    public const string LeftHandPath = "Pose/LeftHand";
    public const string ClipPath = "Pose/StripperClip";

    private static readonly Vector3 GripTurn = new(-14, 0, 0);

    public static AnimatorController Build(RigPoses r, FPWeaponSpec spec)
    {
        var c = new AnimatorController(r.Name + " rig");
        foreach (var p in new[] { "HolderState", "Run", "Walk", "Scope", "AIM", "Fire", "Melee", "Empty", "Hide", "Jump" })
            c.AddParameter(p, AnimatorParameterKind.Bool);
        c.AddParameter("Holder", AnimatorParameterKind.Trigger);

        var hip = r.HipPosition;
        var hipRot = RigPoses.HipRotation;
        var aimP = r.AimPosition;
        var bolt = $"Pose/{r.Name}/Bolt";
        var mag = $"Pose/{r.Name}/Magazine";
        var kick = Math.Clamp(spec.Recoil / 6f, 0.4f, 1.8f);

        var baseLayer = c.AddLayer("Base");
        var equip = baseLayer.AddState("Equip", Equip(r, spec));
        var idle = baseLayer.AddState("Idle", Loop("Idle", 3.4f, hip, hipRot, new Vector3(0.0012f, 0.0035f, 0), new Vector3(0.45f, 0.15f, 0.2f)));
        var walk = baseLayer.AddState("Walk", Walk(hip, hipRot));
        var run = baseLayer.AddState("Run", Run(hip, hipRot));
        var aim = baseLayer.AddState("Aim", Loop("Aim", 4.2f, aimP, Vector3.Zero, new Vector3(0.0006f, 0.0009f, 0), new Vector3(0.12f, 0.08f, 0.05f)));
        var fire = baseLayer.AddState("Fire", Fire("Fire", r, spec, hip, hipRot, kick, bolt, new Vector3(-0.008f, -0.006f, 0.004f)));
        // From the shoulder the rifle comes down off the eye while the bolt is worked, so the hand passes below the view.
        var aimFire = baseLayer.AddState("AimFire", Fire("AimFire", r, spec, aimP, Vector3.Zero, kick * 0.75f, bolt, new Vector3(0.05f, -0.085f, -0.07f)));
        fire.AddBehaviour(new FireForce());
        aimFire.AddBehaviour(new FireForce());
        var reload = baseLayer.AddState("Reload", r.MagazinePivot != null ? MagazineReload(r, spec, hip, hipRot, bolt, mag) : OpenBoltReload(r, spec, hip, hipRot, bolt));
        var melee = baseLayer.AddState("Melee", Melee(hip, hipRot));
        var jump = baseLayer.AddState("Jump", Jump(hip, hipRot));
        var hide = baseLayer.AddState("Hide", Hide(hip, hipRot));

        baseLayer.AddAnyStateTransition(reload).WhenTrue("Empty").Fade(0.12f);
        var t = baseLayer.AddAnyStateTransition(aimFire).WhenTrue("Fire").WhenTrue("AIM").Fade(0.02f);
        t.CanTransitionToSelf = true;
        t = baseLayer.AddAnyStateTransition(fire).WhenTrue("Fire").Fade(0.02f);
        t.CanTransitionToSelf = true;
        baseLayer.AddAnyStateTransition(hide).WhenTrue("Hide").Fade(0.15f);
        baseLayer.AddAnyStateTransition(melee).WhenTrue("Melee").Fade(0.06f);

        equip.AddTransition(idle).AtExitTime(1f).Fade(0.1f);
        foreach (var s in new[] { idle, walk, run })
        {
            if (s != run) s.AddTransition(run).WhenTrue("Run").Fade(0.25f);
            s.AddTransition(aim).WhenTrue("AIM").Fade(0.2f).Interruptible();
            s.AddTransition(jump).WhenTrue("Jump").Fade(0.08f);
        }
        idle.AddTransition(walk).WhenTrue("Walk").Fade(0.25f);
        walk.AddTransition(idle).WhenFalse("Walk").Fade(0.3f);
        run.AddTransition(walk).WhenFalse("Run").WhenTrue("Walk").Fade(0.3f);
        run.AddTransition(idle).WhenFalse("Run").Fade(0.3f);
        aim.AddTransition(idle).WhenFalse("AIM").Fade(0.2f).Interruptible();
        foreach (var s in new[] { fire, aimFire, reload, melee, jump })
        {
            s.AddTransition(aim).WhenTrue("AIM").AtExitTime(1f).Fade(0.15f);
            s.AddTransition(idle).AtExitTime(1f).Fade(s == fire || s == aimFire ? 0.12f : 0.2f);
        }
        hide.AddTransition(idle).WhenFalse("Hide").Fade(0.3f);

        // Layer 1: the carry pose, swapped in and out by the "Holder" trigger.
        var holder = c.AddLayer("Holder");
        holder.DefaultWeight = 0f;
        var ready = holder.AddState("Ready", Ready(hip, hipRot));
        var carry = holder.AddState("Carry", Carry(hip));
        carry.AddBehaviour(new HolderLayer());
        ready.AddTransition(carry).WhenTriggered("Holder").WhenTrue("HolderState").Fade(0.35f);
        carry.AddTransition(ready).WhenTriggered("Holder").WhenFalse("HolderState").Fade(0.3f);
        return c;
    }

    // ---- the clips ------------------------------------------------------------------------

    private static AnimationClip Equip(RigPoses r, FPWeaponSpec spec)
    {
        var clip = new AnimationClip("Equip", 0.7f);
        var low = r.HipPosition + new Vector3(0.04f, -0.26f, 0.08f);
        Pose(clip, PosePath,
            (0f, low, RigPoses.HipRotation + new Vector3(-35, 12, 18)),
            (0.45f, r.HipPosition + new Vector3(0, 0.006f, 0), RigPoses.HipRotation + new Vector3(1.5f, 0, -1)),
            (0.7f, r.HipPosition, RigPoses.HipRotation));
        // The silencer is on these rifles from the start, so their shot is the silenced one.
        if (spec.Suppressed) clip.AddEvent(0f, nameof(AnimController.SilencerFn));
        return clip;
    }

    private static AnimationClip Loop(string name, float length, Vector3 at, Vector3 rot, Vector3 move, Vector3 turn)
    {
        var clip = new AnimationClip(name, length, loop: true);
        Pose(clip, PosePath,
            (0f, at, rot),
            (length * 0.3f, at + new Vector3(move.X, move.Y, 0), rot + new Vector3(turn.X, turn.Y, turn.Z)),
            (length * 0.62f, at + new Vector3(-move.X * 0.6f, move.Y * 0.4f, 0), rot + new Vector3(turn.X * 0.3f, -turn.Y, -turn.Z * 0.5f)),
            (length, at, rot));
        return clip;
    }

    private static AnimationClip Walk(Vector3 hip, Vector3 rot)
    {
        const float L = 1.0f;
        var clip = new AnimationClip("Walk", L, loop: true);
        Pose(clip, PosePath,
            (0f, hip, rot),
            (L * 0.25f, hip + new Vector3(0.007f, -0.009f, 0.002f), rot + new Vector3(-0.8f, 0.6f, 1.2f)),
            (L * 0.5f, hip + new Vector3(0, 0.002f, 0), rot + new Vector3(0.3f, 0, 0)),
            (L * 0.75f, hip + new Vector3(-0.007f, -0.009f, 0.002f), rot + new Vector3(-0.8f, -0.6f, -1.2f)),
            (L, hip, rot));
        return clip;
    }

    private static AnimationClip Run(Vector3 hip, Vector3 rot)
    {
        const float L = 0.66f;
        var clip = new AnimationClip("Run", L, loop: true);
        var low = hip + new Vector3(-0.04f, -0.04f, 0.02f);
        var lr = rot + new Vector3(-12, 30, 26);
        Pose(clip, PosePath,
            (0f, low, lr),
            (L * 0.25f, low + new Vector3(0.018f, -0.022f, 0), lr + new Vector3(-3, 3, 4)),
            (L * 0.5f, low + new Vector3(0, 0.006f, 0), lr),
            (L * 0.75f, low + new Vector3(-0.018f, -0.022f, 0), lr + new Vector3(-3, -3, -4)),
            (L, low, lr));
        return clip;
    }

    private static AnimationClip Jump(Vector3 hip, Vector3 rot)
    {
        var clip = new AnimationClip("Jump", 0.8f);
        Pose(clip, PosePath,
            (0f, hip, rot),
            (0.1f, hip + new Vector3(0, -0.02f, 0.005f), rot + new Vector3(-3, 0, 1)),
            (0.32f, hip + new Vector3(0, 0.028f, -0.004f), rot + new Vector3(3.5f, 0, -1)),
            (0.58f, hip + new Vector3(0, -0.03f, 0.008f), rot + new Vector3(-4, 0, 1.5f)),
            (0.8f, hip, rot));
        return clip;
    }

    private static AnimationClip Hide(Vector3 hip, Vector3 rot)
    {
        var clip = new AnimationClip("Hide", 0.4f);
        Pose(clip, PosePath,
            (0f, hip, rot),
            (0.4f, hip + new Vector3(0.06f, -0.38f, 0.12f), rot + new Vector3(-42, 14, 16)));
        return clip;
    }

    private static AnimationClip Melee(Vector3 hip, Vector3 rot)
    {
        // A stock thrust: wind back, drive the butt forward and round, recover.
        var clip = new AnimationClip("Melee", 0.75f);
        Pose(clip, PosePath,
            (0f, hip, rot),
            (0.12f, hip + new Vector3(0.05f, -0.02f, 0.07f), rot + new Vector3(8, -18, -22)),
            (0.24f, hip + new Vector3(-0.08f, 0.03f, -0.26f), rot + new Vector3(-8, 38, 26)),
            (0.34f, hip + new Vector3(-0.075f, 0.025f, -0.24f), rot + new Vector3(-7, 35, 24)),
            (0.75f, hip, rot));
        return clip;
    }

    private static AnimationClip Ready(Vector3 hip, Vector3 rot)
    {
        var clip = new AnimationClip("Ready", 0.3f);
        Pose(clip, PosePath, (0f, hip, rot), (0.3f, hip, rot));
        // The fade back is over: the base layer shows again.
        clip.AddEvent(0.3f, nameof(AnimController.HolderFn));
        return clip;
    }

    private static AnimationClip Carry(Vector3 hip)
    {
        // Held across the chest: lowered, muzzle up and to the left.
        var clip = new AnimationClip("Carry", 3f, loop: true);
        var at = hip + new Vector3(-0.06f, -0.17f, -0.02f);
        var rot = new Vector3(22, 38, 52);
        Pose(clip, PosePath,
            (0f, at, rot),
            (1.4f, at + new Vector3(0, 0.005f, 0), rot + new Vector3(0.8f, 0.3f, 0.5f)),
            (3f, at, rot));
        // Entered with "HolderState" on: the layer takes over.
        clip.AddEvent(0f, nameof(AnimController.HolderFn));
        return clip;
    }

    /// <summary>
    /// The shot: a kick back and up, an overshoot and a settle; bolt-action rifles then work the
    /// bolt (up, back, forward, down) with the right hand, all inside the fire interval.
    /// </summary>
    private static AnimationClip Fire(string name, RigPoses r, FPWeaponSpec spec, Vector3 at, Vector3 rot, float kick, string bolt, Vector3 cycleDrop)
    {
        var boltAction = r.BoltAction;
        var length = boltAction ? MathF.Min(spec.FireInterval - 0.05f, 1.35f) : MathF.Min(0.28f, MathF.Max(0.12f, spec.FireInterval));
        var clip = new AnimationClip(name, length);
        clip.AddEvent(0f, nameof(AnimController.SniperSound), 1);
        var k = kick;
        var recoil = boltAction ? 0.3f : MathF.Min(0.26f, length);
        var keys = new List<(float, Vector3, Vector3)>
        {
            (0f, at, rot),
            (0.028f, at + new Vector3(0.002f * k, 0.011f * k, 0.05f * k), rot + new Vector3(5.5f * k, 0.8f * k, 1.6f * k)),
            (recoil * 0.36f, at + new Vector3(-0.001f * k, -0.003f * k, 0.006f * k), rot + new Vector3(-1.3f * k, -0.2f * k, -0.4f * k)),
            (recoil * 0.65f, at + new Vector3(0, 0.0012f * k, -0.002f * k), rot + new Vector3(0.45f * k, 0, 0.1f * k)),
            (recoil, at, rot),
        };
        if (!boltAction)
        {
            // The carrier slams back and returns on the gas; the case leaves as it opens.
            clip.AddPosition(bolt, Interpolation.Linear,
                new Vector3Key(0f, r.BoltPivot), new Vector3Key(0.025f, r.BoltPivot + new Vector3(0, 0, 0.05f)), new Vector3Key(0.06f, r.BoltPivot));
            clip.AddEvent(0.02f, nameof(RifleEffects.EjectCase));
            Pose(clip, PosePath, keys.ToArray());
            return clip;
        }
        // Bolt times, after the kick has settled; the sound's strokes fall on these.
        var b = 0.32f;
        float up = b + 0.04f, back = b + 0.26f, fwd = b + 0.56f, down = b + 0.68f;
        var s = MathF.Min(1f, (length - 0.2f) / (down + 0.2f - 0f));
        up *= s; back *= s; fwd *= s; down *= s; b *= s;
        clip.AddEvent(b, nameof(RifleEffects.BoltSound));
        clip.AddEvent(back, nameof(RifleEffects.EjectCase));
        var open = new Vector3(0, 0, 62);
        clip.AddEulerRotation(bolt, Interpolation.Smooth,
            new Vector3Key(0f, Vector3.Zero), new Vector3Key(b, Vector3.Zero), new Vector3Key(up, open),
            new Vector3Key(fwd, open), new Vector3Key(down, Vector3.Zero), new Vector3Key(length, Vector3.Zero));
        var travel = new Vector3(0, 0, r.BoltTravel);
        clip.AddPosition(bolt, Interpolation.Smooth,
            new Vector3Key(0f, r.BoltPivot), new Vector3Key(up, r.BoltPivot), new Vector3Key(back, r.BoltPivot + travel),
            new Vector3Key(back + 0.04f * s, r.BoltPivot + travel * 1.02f), new Vector3Key(fwd, r.BoltPivot), new Vector3Key(length, r.BoltPivot));
        // The right hand leaves the grip, takes the knob, follows it, and goes back.
        var knob = r.BoltKnob + new Vector3(0.014f, -0.006f, 0.018f);
        var knobUp = Rotate(knob - r.BoltPivot, open) + r.BoltPivot;
        Pose(clip, RightHandPath,
            (0f, r.Grip, GripTurn),
            (b - 0.1f * s, r.Grip, GripTurn),
            (b, knob, new Vector3(35, -12, 26)),
            (up, knobUp, new Vector3(35, -12, 44)),
            (back, knobUp + travel, new Vector3(35, -10, 42)),
            (fwd, knobUp, new Vector3(35, -12, 42)),
            (down, knob, new Vector3(35, -12, 26)),
            (MathF.Min(length, down + 0.18f), r.Grip, GripTurn),
            (length, r.Grip, GripTurn));
        // The rifle cants a little toward the working hand and settles back.
        keys.Add((up, at + cycleDrop, rot + new Vector3(-1.5f, 0.5f, 7f)));
        keys.Add((fwd, at + cycleDrop * 0.9f + new Vector3(0, 0, 0.002f), rot + new Vector3(-1.2f, 0.4f, 6f)));
        keys.Add((MathF.Min(length - 0.01f, down + 0.12f), at + new Vector3(0, 0.001f, 0), rot + new Vector3(0.2f, 0, -0.5f)));
        keys.Add((length, at, rot));
        Pose(clip, PosePath, keys.ToArray());
        return clip;
    }

    /// <summary>The left hand takes the magazine out and a full one in; semi-automatics then work the charging handle.</summary>
    private static AnimationClip MagazineReload(RigPoses r, FPWeaponSpec spec, Vector3 hip, Vector3 rot, string bolt, string mag)
    {
        var T = spec.ReloadTime;
        var clip = new AnimationClip("Reload", T);
        // The sound's release click is at its start and the seating 0.84 s later.
        var e = MathF.Max(0.25f, T * 0.42f - 0.55f);
        var seat = e + 0.84f;
        clip.AddEvent(e, nameof(AnimController.SniperSound), 3);
        var m = r.MagazinePivot!.Value;
        var below = m + new Vector3(-0.01f, -0.16f, 0.02f);
        var away = m + new Vector3(-0.12f, -0.42f, 0.1f);
        clip.AddPosition(mag, Interpolation.Smooth,
            new Vector3Key(0f, m), new Vector3Key(e, m), new Vector3Key(e + 0.18f, below), new Vector3Key(e + 0.4f, away),
            new Vector3Key(seat - 0.36f, away), new Vector3Key(seat - 0.12f, below + new Vector3(0, 0.1f, 0)),
            new Vector3Key(seat, m), new Vector3Key(T, m));
        var handOnMag = m + new Vector3(0, -0.075f, 0.004f);
        var handTurn = new Vector3(0, 0, 8);
        Pose(clip, LeftHandPath,
            (0f, r.ForeEnd, Vector3.Zero),
            (e - 0.28f, r.ForeEnd, Vector3.Zero),
            (e - 0.04f, handOnMag, handTurn),
            (e + 0.18f, below + new Vector3(0, -0.075f, 0.004f), handTurn),
            (e + 0.4f, away + new Vector3(0, -0.075f, 0), handTurn + new Vector3(0, 0, 20)),
            (seat - 0.36f, away + new Vector3(0, -0.075f, 0), handTurn + new Vector3(0, 0, 20)),
            (seat - 0.12f, below + new Vector3(0, 0.025f, 0.004f), handTurn),
            (seat, handOnMag, handTurn),
            (seat + 0.08f, handOnMag + new Vector3(0, 0.01f, 0), handTurn),
            (MathF.Min(T - 0.12f, seat + 0.45f), r.ForeEnd, Vector3.Zero),
            (T, r.ForeEnd, Vector3.Zero));
        // The rifle rolls its magazine toward the left hand and dips, and takes the slap.
        var tilt = hip + new Vector3(-0.07f, 0.03f, -0.06f);
        var tiltRot = rot + new Vector3(12, 24, -38);
        Pose(clip, PosePath,
            (0f, hip, rot),
            (e - 0.1f, tilt, tiltRot),
            (seat - 0.02f, tilt + new Vector3(0, 0.004f, 0), tiltRot + new Vector3(0.5f, 0, 1)),
            (seat + 0.05f, tilt + new Vector3(0, 0.016f, 0), tiltRot + new Vector3(2.2f, 0, -2)),
            (seat + 0.16f, tilt, tiltRot),
            (T - 0.2f, hip + new Vector3(0, 0.002f, 0), rot + new Vector3(0.5f, 0, 0)),
            (T, hip, rot));
        if (!r.BoltAction && T - seat > 0.7f)
        {
            // Charge: the carrier back and let go.
            var pull = seat + 0.4f;
            clip.AddEvent(pull, nameof(RifleEffects.BoltSound));
            clip.AddPosition(bolt, Interpolation.Linear,
                new Vector3Key(0f, r.BoltPivot), new Vector3Key(pull, r.BoltPivot),
                new Vector3Key(pull + 0.12f, r.BoltPivot + new Vector3(0, 0, 0.05f)), new Vector3Key(pull + 0.16f, r.BoltPivot), new Vector3Key(T, r.BoltPivot));
        }
        return clip;
    }

    /// <summary>The bolt opened and held back, rounds pressed in (from a stripper clip on the K98), the bolt closed.</summary>
    private static AnimationClip OpenBoltReload(RigPoses r, FPWeaponSpec spec, Vector3 hip, Vector3 rot, string bolt)
    {
        var T = spec.ReloadTime;
        var clipped = r.Name == "K98";
        var clip = new AnimationClip("Reload", T);
        // Strokes of the clip-loading sound: bolt up at 0, back at 0.24, the push 0.54 to 0.9, forward at 1.62, down at 1.74.
        var sound = clipped ? 2.2f : 1.3f;
        var e = MathF.Max(0.2f, (T - sound) * 0.5f - 0.1f);
        clip.AddEvent(e, nameof(AnimController.SniperSound), 3);
        float up = e + 0.02f, back = e + 0.24f, push0 = e + 0.54f, push1 = e + 0.9f, fwd = e + (clipped ? 1.62f : 1.0f), down = fwd + 0.12f;
        var open = new Vector3(0, 0, 62);
        var travel = new Vector3(0, 0, r.BoltTravel);
        clip.AddEulerRotation(bolt, Interpolation.Smooth,
            new Vector3Key(0f, Vector3.Zero), new Vector3Key(up - 0.06f, Vector3.Zero), new Vector3Key(up, open),
            new Vector3Key(fwd, open), new Vector3Key(down, Vector3.Zero), new Vector3Key(T, Vector3.Zero));
        clip.AddPosition(bolt, Interpolation.Smooth,
            new Vector3Key(0f, r.BoltPivot), new Vector3Key(up, r.BoltPivot), new Vector3Key(back, r.BoltPivot + travel),
            new Vector3Key(fwd - 0.1f, r.BoltPivot + travel), new Vector3Key(fwd, r.BoltPivot), new Vector3Key(T, r.BoltPivot));
        var knob = r.BoltKnob + new Vector3(0.014f, -0.006f, 0.018f);
        var knobUp = Rotate(knob - r.BoltPivot, open) + r.BoltPivot;
        // Above the open action, where the clip's guide is.
        var port = r.BoltPivot + new Vector3(0.0f, 0.05f, -0.055f);
        var thumb = new Vector3(50, -5, -10);
        Pose(clip, RightHandPath,
            (0f, r.Grip, GripTurn),
            (up - 0.2f, r.Grip, GripTurn),
            (up - 0.04f, knob, new Vector3(35, -12, 26)),
            (up, knobUp, new Vector3(35, -12, 44)),
            (back, knobUp + travel, new Vector3(35, -10, 42)),
            (back + 0.14f, port + new Vector3(0.05f, 0.06f, 0.02f), thumb),
            (push0, port + new Vector3(0.02f, 0.035f, 0.0f), thumb),
            (push1, port + new Vector3(0.02f, 0.0f, 0.0f), thumb),
            (fwd - 0.16f, knobUp + travel, new Vector3(35, -10, 42)),
            (fwd, knobUp, new Vector3(35, -12, 42)),
            (down, knob, new Vector3(35, -12, 26)),
            (MathF.Min(T - 0.05f, down + 0.22f), r.Grip, GripTurn),
            (T, r.Grip, GripTurn));
        if (clipped)
        {
            // The clip comes with the hand, is pressed down, and flies off as the bolt goes home.
            clip.AddScale(ClipPath, Interpolation.Step,
                new Vector3Key(0f, Vector3.Zero), new Vector3Key(back + 0.08f, Vector3.One), new Vector3Key(fwd + 0.16f, Vector3.Zero));
            clip.AddPosition(ClipPath, Interpolation.Smooth,
                new Vector3Key(0f, port + new Vector3(0.05f, 0.06f, 0.02f)),
                new Vector3Key(back + 0.14f, port + new Vector3(0.03f, 0.04f, 0.02f)),
                new Vector3Key(push0, port),
                new Vector3Key(push1, port),
                new Vector3Key(fwd, port + new Vector3(0.03f, 0.04f, 0.0f)),
                new Vector3Key(fwd + 0.16f, port + new Vector3(0.12f, 0.16f, 0.05f)));
            clip.AddEulerRotation(ClipPath, Interpolation.Smooth,
                new Vector3Key(0f, new Vector3(0, 0, 0)), new Vector3Key(fwd, Vector3.Zero), new Vector3Key(fwd + 0.16f, new Vector3(40, 0, -70)));
        }
        // The rifle rolls its action up toward the right hand and dips a little while loading.
        var tilt = hip + new Vector3(-0.07f, 0.02f, -0.04f);
        var tiltRot = rot + new Vector3(6, 20, 26);
        Pose(clip, PosePath,
            (0f, hip, rot),
            (up - 0.1f, tilt, tiltRot),
            (push0, tilt + new Vector3(0, -0.004f, 0), tiltRot + new Vector3(-1, 0, 1)),
            (push1, tilt + new Vector3(0, -0.012f, 0), tiltRot + new Vector3(-2.5f, 0, 0)),
            (down + 0.05f, tilt, tiltRot),
            (T - 0.15f, hip + new Vector3(0, 0.002f, 0), rot),
            (T, hip, rot));
        return clip;
    }

    private static Vector3 Rotate(Vector3 v, Vector3 euler) => Vector3.Transform(v, Euler.ToQuaternion(euler));

    private static void Pose(AnimationClip clip, string path, params (float t, Vector3 p, Vector3 r)[] keys)
    {
        // Keys must rise; ones squeezed together by short intervals are dropped.
        var list = new List<(float t, Vector3 p, Vector3 r)>();
        foreach (var k in keys.OrderBy(k => k.t))
        {
            var t = Math.Clamp(k.t, 0f, clip.Length);
            if (list.Count > 0 && t <= list[^1].t + 1e-3f) continue;
            list.Add((t, k.p, k.r));
        }
        clip.AddPosition(path, Interpolation.Smooth, list.Select(k => new Vector3Key(k.t, k.p)).ToArray());
        clip.AddEulerRotation(path, Interpolation.Smooth, list.Select(k => new Vector3Key(k.t, k.r)).ToArray());
    }
}
