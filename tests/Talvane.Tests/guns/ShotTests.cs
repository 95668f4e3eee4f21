/*
 * Fires HitRay into small physics scenes and checks what the shot leaves, then checks what happens
 * afterwards: hole clearing, hole fading and ejected cases. Shot tests build a Range with Make,
 * place Plates as targets and call fireSniper; Hit is raised before that call returns, while
 * velocities are read after a few frames. Case tests use Shell to set up a case above a ground
 * block and strike it a known number of times. Scene time moves only as a test runs frames or
 * seconds on the host.
 */
using System.Numerics;
using Tern;

namespace Talvane.Tests.Guns;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with each other, which matters for
/// tests that share static state.
/// </summary>
[Collection(TestScenes.Statics)]
public sealed class ShotTests
{
    private static readonly Template HoleTemplate = new("Test/Hole", (s, parent) =>
    {
        var o = s.CreateObject("Hole", parent);
        s.CreateObject("Decal", o).AddComponent<SpriteRenderer>();
        return o;
    });

    private sealed record Range(TestScenes T, HitRay Ray, Transform Muzzle)
    {
        public Scene Scene => T.Scene;
    }

    /// <summary>A muzzle at the origin looking along -z, and what the test puts in front of it.</summary>
    private static Range Make(Action<Scene>? build = null)
    {
        HitRay? ray = null;
        var t = TestScenes.Create(s =>
        {
            var rig = s.CreateObject("Rig");
            // The rig is the eye, at z = 50 looking along -z, so a plate at z = 20 is 30 units
            // ahead and a larger z is nearer. The muzzle starts at the same spot.
            rig.Transform.Position = new Vector3(0, 0, 50);
            var point = s.CreateObject("Point", rig);
            ray = rig.AddComponent<HitRay>();
            ray.Point = point.Transform;
            ray.Hole = HoleTemplate;
            build?.Invoke(s);
        });
        t.Host.RunFrames(1);
        return new Range(t, ray!, ray!.Point!);
    }

    /// <summary>
    /// The plate is 0.2 thick, so its near face is 0.1 in front of the given position. Gravity is
    /// off, so a body that nothing touches keeps zero velocity.
    /// </summary>
    private static GameObject Plate(Scene s, string name, Vector3 at, bool body, GameObject? parent = null)
    {
        var o = s.CreateObject(name, parent);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 0.2f);
        if (body) o.AddComponent<Rigidbody>().UseGravity = false;
        return o;
    }

    [Fact]
    public void A_hit_pushes_the_body_along_the_shot_and_leaves_a_hole_on_it_facing_out()
    {
        var r = Make(s => Plate(s, "Plate", new Vector3(0, 0, 20), body: true));
        var plate = r.Scene.Find("Plate")!;
        var holes = new List<GameObject?>();
        r.Ray.Hit += (_, h) => holes.Add(h);
        r.Ray.fireSniper();
        r.T.Host.RunFrames(3);

        var body = plate.GetComponent<Rigidbody>()!;
        Assert.True(body.Velocity.Z < -1f, $"velocity {body.Velocity}");
        var hole = Assert.Single(holes)!;
        Assert.Same(plate.Transform, hole.Transform.Parent);
        // The hole's up axis is the surface normal: toward the shooter.
        Assert.True(hole.Transform.Up.Z > 0.99f, $"up {hole.Transform.Up}");
    }

    /// <summary>
    /// A ray from the muzzle parallel to the view would strike at x = 0.15, y = -0.2, and one
    /// converging at a fixed distance could fit only one of the two cases. The shot has to aim at
    /// what the eye sees.
    /// </summary>
    [Theory]
    [InlineData(4f)]
    [InlineData(40f)]
    public void A_muzzle_below_and_beside_the_eye_still_hits_where_the_eye_looks(float distance)
    {
        var r = Make(s => Plate(s, "Wall", new Vector3(0, 0, 50 - distance), body: false));
        r.Muzzle.LocalPosition = new Vector3(0.15f, -0.2f, -0.5f);
        RaycastHit? seen = null;
        r.Ray.Hit += (hit, _) => seen = hit;
        r.Ray.fireSniper();
        Assert.NotNull(seen);
        Assert.True(MathF.Abs(seen!.Value.Point.X) < 0.01f && MathF.Abs(seen.Value.Point.Y) < 0.01f, $"{seen.Value.Point}");
    }

    [Fact]
    public void A_surface_without_a_body_keeps_the_hole_and_moves_nothing()
    {
        var r = Make(s =>
        {
            // The wall is met before the body at z = 5, so it must stop the shot. Its single child
            // afterwards is the hole.
            var wall = Plate(s, "Wall", new Vector3(0, 0, 10), body: false);
            Plate(s, "Behind", new Vector3(0, 0, 5), body: true);
        });
        r.Ray.fireSniper();
        r.T.Host.RunFrames(2);
        var wall = r.Scene.Find("Wall")!;
        Assert.Single(wall.Transform.Children);
        Assert.Equal(Vector3.Zero, r.Scene.Find("Behind")!.GetComponent<Rigidbody>()!.Velocity);
    }

    [Fact]
    public void A_shot_into_empty_space_or_past_the_range_leaves_nothing()
    {
        // The plate's centre is 5 beyond the range and its near face 4.9, so the shot falls short.
        // An unchanged object count shows that no hole or effect was made.
        var r = Make(s => Plate(s, "Far", new Vector3(0, 0, 50 - HitRay.Range - 5), body: true));
        var before = r.Scene.Objects.Count;
        r.Ray.fireSniper();
        r.T.Host.RunFrames(2);
        Assert.Equal(before, r.Scene.Objects.Count);
        Assert.Equal(Vector3.Zero, r.Scene.Find("Far")!.GetComponent<Rigidbody>()!.Velocity);
    }

    [Fact]
    public void The_turn_about_the_normal_is_a_whole_number_from_minus_90_to_89()
    {
        var r = Make(s => Plate(s, "Wall", new Vector3(0, 0, 10), body: false));
        var turns = new HashSet<int>();
        r.Ray.Hit += (hit, hole) =>
        {
            // Undo the normal's rotation, leaving the turn about the up axis.
            var q = Quaternion.Inverse(HitRay.FromTo(Vector3.UnitY, hit.Normal)) * hole!.Transform.Rotation;
            // For a turn about y, q.Y and q.W are the sine and cosine of half the angle. A turn of
            // 30 degrees gives 0.2588 and 0.9659, whose atan2 is 15 degrees, doubled to 30.
            var yaw = 2 * MathF.Atan2(q.Y, q.W) * 180 / MathF.PI;
            turns.Add((int)MathF.Round(yaw));
            Assert.Equal(MathF.Round(yaw), yaw, 2);
        };
        // With 180 possible turns, 400 shots all but ensure that both ends are approached, if the
        // turns are equally likely. -90 and 89 are hard limits; -80 and 80 only say how near to
        // them the draws must come.
        for (var i = 0; i < 400; i++) r.Ray.fireSniper();
        Assert.InRange(turns.Min(), -90, -80);
        Assert.InRange(turns.Max(), 80, 89);
    }

    [Fact]
    public void Hits_on_a_hidden_layer_for_rays_or_the_HUD_are_ignored()
    {
        var r = Make(s =>
        {
            var ignored = Plate(s, "Ignored", new Vector3(0, 0, 30), body: false);
            ignored.Layer = Layers.NameToLayer("Ignore Raycast");
            var hud = Plate(s, "Hud", new Vector3(0, 0, 25), body: false);
            hud.Layer = Layers.NameToLayer("UI");
            Plate(s, "Wall", new Vector3(0, 0, 10), body: false);
        });
        r.Ray.fireSniper();
        r.T.Host.RunFrames(1);
        Assert.Single(r.Scene.Find("Wall")!.Transform.Children);
    }

    [Fact]
    public void A_clearing_removes_everything_below_the_carrier_at_any_depth_and_keeps_it()
    {
        GameObject? carrier = null;
        var t = TestScenes.Create(s =>
        {
            carrier = s.CreateObject("Target");
            carrier.AddComponent<HoleRemoverScript>().removeInterval = 2f;
            var a = s.CreateObject("HoleA", carrier);
            s.CreateObject("HoleB", a);
            // Together the three holes cover a direct child, a nested one and an inactive one.
            s.CreateObject("HoleC", carrier).SetActive(false);
        });
        t.Host.RunSeconds(1.9f);
        Assert.Equal(3, carrier!.Transform.Descendants().Count());
        t.Host.RunSeconds(0.2f);
        Assert.Empty(carrier.Transform.Descendants());
        Assert.False(carrier.IsDestroyed);

        // The clock runs on to about 4.0 s and then 4.2 s, and the second clearing must fall
        // between them, so the interval repeats instead of firing once.
        t.Scene.CreateObject("Later", carrier);
        t.Host.RunSeconds(1.9f);
        Assert.Single(carrier.Transform.Descendants());
        t.Host.RunSeconds(0.2f);
        Assert.Empty(carrier.Transform.Descendants());
    }

    [Fact]
    public void A_hole_fades_after_its_stay_and_then_goes()
    {
        var t = TestScenes.Create(s =>
        {
            var h = s.Instantiate(HoleTemplate);
            var f = h.AddComponent<BulletHoleFade>();
            // At 1.5 s the hole is halfway through its fade, with alpha near 0.5; by 2.1 s both
            // spans have passed and it must be gone.
            f.stay = 1; f.fade = 1;
        });
        var hole = t.Scene.Find("Hole")!;
        var sprite = hole.GetComponentInChildren<SpriteRenderer>()!;
        t.Host.RunSeconds(1.5f);
        Assert.InRange(sprite.Color.A, 0.3f, 0.7f);
        t.Host.RunSeconds(0.6f);
        Assert.True(hole.IsDestroyed);
    }

    private static readonly Template Spark = new("Test/Spark", (s, parent) => s.CreateObject("Spark", parent));

    private static (TestScenes t, GameObject shell) Shell(bool withSource, int clips)
    {
        GameObject? shell = null;
        var t = TestScenes.Create(s =>
        {
            var ground = s.CreateObject("Ground");
            // The ground's top is at y = -49.5, so a case of radius 0.05 rests with its centre at
            // -49.45. The tests release it from -49.2, a fall of 0.25, short enough to strike
            // within each run.
            ground.Transform.Position = new Vector3(0, -50, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
            shell = s.CreateObject("Case");
            shell.AddComponent<SphereCollider>().Radius = 0.05f;
            shell.AddComponent<Rigidbody>().Mass = 0.01f;
            if (withSource) shell.AddComponent<AudioSource>();
            var drop = shell.AddComponent<ShellDrop>();
            drop.ParticleHit = Spark;
            for (var i = 0; i < clips; i++) drop.Sounds.Add(new AudioClip("impact" + i, new float[4410], 1, 44100));
        });
        return (t, shell!);
    }

    private static void DropOnce(TestScenes t, GameObject shell)
    {
        var body = shell.GetComponent<Rigidbody>()!;
        shell.Transform.Position = new Vector3(0, -49.2f, 0);
        body.Velocity = Vector3.Zero;
        t.Host.RunSeconds(0.5f);
    }

    [Fact]
    public void A_case_that_strikes_three_times_plays_three_sounds_and_makes_three_effects_that_last_three_seconds()
    {
        var (t, shell) = Shell(withSource: true, clips: 2);
        var born = new Dictionary<GameObject, float>();
        var lived = new List<float>();
        void Watch(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                t.Host.RunFrames(1);
                // TryAdd keeps the time an effect was first seen. The loop after this one walks a
                // copy, because it removes entries from born.
                foreach (var o in t.Scene.Objects.Where(o => o.Name == "Spark" && !o.IsDestroyed)) born.TryAdd(o, t.Host.Time.Time);
                foreach (var (o, at) in born.Where(b => b.Key.IsDestroyed).ToArray())
                {
                    lived.Add(t.Host.Time.Time - at);
                    born.Remove(o);
                }
            }
        }
        for (var i = 0; i < 3; i++)
        {
            shell.Transform.Position = new Vector3(0, -49.2f, 0);
            shell.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
            Watch(30);
        }
        Assert.Equal(3, t.Host.HeadlessAudio.Plays.Count(p => p.Clip.Name.StartsWith("impact")));
        Watch(240);
        Assert.Equal(3, lived.Count);
        Assert.All(lived, l => Assert.Equal(3f, l, 1));
    }

    [Fact]
    public void In_slow_motion_the_case_sounds_no_lower_than_half_pitch()
    {
        var (t, shell) = Shell(withSource: true, clips: 1);
        // Pitch follows the time scale down to a floor of 0.5: a scale of 0.2 gives 0.5, and 0.8
        // gives 0.8. It changes as frames pass, without the case striking anything.
        t.Host.Time.TimeScale = 0.2f;
        t.Host.RunFrames(2);
        Assert.Equal(0.5f, shell.GetComponent<AudioSource>()!.Pitch);
        t.Host.Time.TimeScale = 0.8f;
        t.Host.RunFrames(2);
        Assert.Equal(0.8f, shell.GetComponent<AudioSource>()!.Pitch, 3);
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 0)]
    public void A_case_without_a_source_or_sounds_is_silent_but_still_makes_its_effects(bool withSource, int clips)
    {
        var (t, shell) = Shell(withSource, clips);
        DropOnce(t, shell);
        DropOnce(t, shell);
        Assert.Empty(t.Host.HeadlessAudio.Plays);
        // The two drops take 1 s in all, less than the 3 s an effect lasts, so both effects are
        // still in the scene to be counted.
        Assert.Equal(2, t.Scene.Objects.Count(o => o.Name == "Spark"));
    }
}
