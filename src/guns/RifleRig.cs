/*
 * Assembles the object tree and components that show one rifle in first person. Template returns a
 * Template around a delegate, and each run of that delegate builds a fresh rig in the given scene.
 * The measured poses and the animator controller are made on the first run and shared by later
 * rigs of the same Template, while the weapon table is shared per resource loader. Within a run
 * the order matters: poses feed the controller and the placements, the model must exist before its
 * muzzle and bolt are looked up, and layers are set once the tree is complete.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Tern;

namespace Talvane;

/// <summary>
/// The first-person rig of one rifle: a root named as the rifle on the "Weapon" layer with the
/// animator, the audio source, the rig camera (clears depth only, draws the "Weapon" layer,
/// above the world camera), <see cref="HashIDs"/>, <see cref="AnimController"/>,
/// <see cref="HitRay"/> from the muzzle and <see cref="RifleEffects"/>; below it "Pose", which
/// the clips move, holding the model, the gloved hands and (on the K98) the stripper clip.
/// </summary>
public static class RifleRig
{
    public const string PoseName = "Pose";
    public const float FieldOfView = AnimController.unzoom;

    /// <summary>
    /// Keys are held weakly, so a cached table does not keep its loader alive.
    /// </summary>
    private static readonly ConditionalWeakTable<ResourceLoader, Dictionary<string, FPWeaponSpec>> tables = new();

    public static Template Template(RifleModel model, string path)
    {
        // Captured by the delegate below and filled by ??= on its first run. Later runs still look
        // up the spec, but only for calibre-dependent sounds and case size.
        AnimatorController? controller = null;
        RigPoses? poses = null;
        return new Template(path, (s, parent) =>
        {
            var res = s.Host.Resources;
            var table = tables.GetValue(res, r => FPWeaponTable.Load(r, s.Host.Log));
            var spec = FPWeaponTable.For(table, model.Name);
            poses ??= RigPoses.Measure(model, spec);
            controller ??= RifleAnimations.Build(poses, spec);

            var root = s.CreateObject(model.Name, parent);
            var pose = s.CreateObject(PoseName, root);
            pose.Transform.LocalPosition = poses.HipPosition;
            pose.Transform.LocalEulerAngles = RigPoses.HipRotation;
            var rifle = s.Instantiate(model.ToTemplate(path + "/Model"), pose);
            var right = RifleHands.Right(s, pose);
            right.Transform.LocalPosition = poses.Grip;
            right.Transform.LocalEulerAngles = new Vector3(-14, 0, 0);
            var left = RifleHands.Left(s, pose);
            left.Transform.LocalPosition = poses.ForeEnd;
            if (model.Name == "K98") StripperClip(s, pose);

            var audio = root.AddComponent<AudioSource>();
            var cam = root.AddComponent<Camera>();
            cam.FieldOfView = FieldOfView;
            cam.Clear = CameraClear.DepthOnly;
            cam.CullingMask = Layers.GetMask("Weapon");
            cam.Depth = 5;
            cam.NearClip = 0.01f;
            cam.FarClip = 20f;
            root.AddComponent<HashIDs>();
            var anim = root.AddComponent<AnimController>();
            AudioClip? Clip(string n) => res.TryLoadClip("Sounds/" + n, required: true);
            // A calibre other than 338 or 50 falls back to the 308 shot; the case scale below
            // falls back to 1 in the same way.
            anim.FireSound = Clip(spec.Calibre switch { "338" => "Shot_338", "50" => "Shot_50", _ => "Shot_308" });
            anim.SilencerSound = Clip("Shot_Silenced");
            anim.ReloadSound = Clip(model.Name == "K98" ? "Reload_Clip" : "Reload");
            anim.MeleeSound = Clip("Melee");
            anim.DryClickSound = Clip("DryClick");
            // The model must have a child of this name, or building the rig fails here. The hit
            // ray and the effects share its transform, so both start from the same muzzle.
            var point = rifle.FindChild(RifleModel.PointName)!.Transform;
            var ray = root.AddComponent<HitRay>();
            ray.Point = point;
            ray.Hole = ShotProps.Hole(res);
            var fx = root.AddComponent<RifleEffects>();
            fx.Point = point;
            // Hung under the bolt when the model has one, so the port moves with it; otherwise
            // under the rifle itself.
            var port = s.CreateObject("Port", rifle.FindChild("Bolt") ?? rifle);
            // The offset is in rifle space, 2 cm right, 1.2 cm up and 4.5 cm towards the muzzle
            // from the bolt pivot. It is converted to a world position because the parent may be
            // the bolt.
            port.Transform.Position = rifle.Transform.TransformPoint(poses.BoltPivot + new Vector3(0.02f, 0.012f, -0.045f));
            fx.Port = port.Transform;
            fx.Case = ShotProps.Case(res, spec.Calibre == "50" ? 1.5f : spec.Calibre == "338" ? 1.2f : 1f);
            fx.BoltClip = Clip("BoltCycle");
            fx.WeaponCamera = cam;
            var weapon = Layers.NameToLayer("Weapon");
            // Has to follow the creation of the hands, port and stripper clip: the rig camera
            // draws only this layer, so an object added later would need its layer set separately.
            foreach (var t in root.Transform.Descendants().Prepend(root.Transform)) t.GameObject.Layer = weapon;
            root.AddComponent<Animator>().Controller = controller;
            return root;
        });
    }

    /// <summary>Five rounds in a sheet-steel clip, hidden (scale 0) until the reload brings it.</summary>
    private static void StripperClip(Scene s, GameObject pose)
    {
        var o = s.CreateObject("StripperClip", pose);
        o.Transform.LocalScale = Vector3.Zero;
        var steel = new RigMeshes().Box(new Vector3(0, -0.004f, 0), new Vector3(0.016f, 0.004f, 0.058f));
        var rounds = new RigMeshes();
        for (var i = 0; i < 5; i++)
        {
            // Centres the five rounds on zero, from -0.022 through 0 to 0.022. The pitch of 0.011
            // is twice the 0.0055 case radius, so neighbours just touch.
            var z = -0.022f + i * 0.011f;
            rounds.Tube(new Vector3(0, 0.028f, z), 0.0055f, 0.0055f, 0.05f, Euler.ToQuaternion(-90, 0, 0), 10);
            // The bullet sits on the case: the case spans y 0.003 to 0.053 and the bullet 0.053 to
            // 0.071. Changing one length or centre means moving the other.
            rounds.Tube(new Vector3(0, 0.062f, z), 0.0038f, 0.0015f, 0.018f, Euler.ToQuaternion(-90, 0, 0), 10);
        }
        Part(s, o, "Clip", steel.ToMesh("StripperClip"), new Material(Color.FromHex("#3A3C3F")) { Name = "clip", Specular = 0.5f, Shininess = 30 });
        Part(s, o, "Rounds", rounds.ToMesh("Rounds"), new Material(Color.FromHex("#C49A48")) { Name = "brass", Specular = 0.9f, Shininess = 70 });
    }

    /// <summary>
    /// The new object gets no offset of its own, so the mesh must already be in the parent's space.
    /// Steel and brass need separate calls because a renderer here takes one material.
    /// </summary>
    private static void Part(Scene s, GameObject parent, string name, Mesh mesh, Material material)
    {
        var r = s.CreateObject(name, parent).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }
}
