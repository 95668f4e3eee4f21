using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>The shot's small objects, built in code: the spent brass case and the bullet hole.</summary>
public static class ShotProps
{
    private static Mesh? caseMesh;
    private static readonly Material brass = new(Color.FromHex("#B8862B")) { Name = "brass", Specular = 0.6f, Shininess = 50 };

    /// <summary>
    /// A tumbling brass case: a rigid body with a collider on "Ignore Raycast" (shots pass it),
    /// <see cref="ShellDrop"/> with the case impact sounds, gone after four seconds.
    /// </summary>
    public static Template Case(ResourceLoader resources, float scale = 1f)
    {
        var sounds = new List<AudioClip>();
        foreach (var n in new[] { "CaseImpact1", "CaseImpact2", "CaseImpact3" })
            if (resources.TryLoadClip("Sounds/" + n, required: true) is { } clip) sounds.Add(clip);
        return new Template("Guns/SpentCase", (s, parent) =>
        {
            caseMesh ??= new RigMeshes()
                .Tube(new Vector3(0, 0, 0.004f), 0.0062f, 0.0062f, 0.04f, Quaternion.Identity)
                .Tube(new Vector3(0, 0, -0.02f), 0.0062f, 0.0045f, 0.008f, Quaternion.Identity)
                .Tube(new Vector3(0, 0, -0.029f), 0.0044f, 0.0044f, 0.01f, Quaternion.Identity)
                .Tube(new Vector3(0, 0, 0.0255f), 0.0066f, 0.0066f, 0.003f, Quaternion.Identity)
                .ToMesh("Case");
            var o = s.CreateObject("SpentCase", parent, "Ignore Raycast");
            o.Transform.LocalScale = new Vector3(scale);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = caseMesh;
            r.Material = brass;
            o.AddComponent<BoxCollider>().Size = new Vector3(0.013f, 0.013f, 0.062f) * scale;
            o.AddComponent<Rigidbody>().Mass = 0.012f * scale;
            o.AddComponent<AudioSource>().Volume = 0.8f;
            o.AddComponent<ShellDrop>().Sounds = sounds;
            o.AddComponent<TimerDestroyer>().time = 4f;
            return o;
        });
    }

    /// <summary>
    /// A bullet hole: one of the three hole pictures, picked at random, lying on the surface (the
    /// object's up axis is the normal) a hair above it, fading after a while.
    /// </summary>
    public static Template Hole(ResourceLoader resources)
    {
        var pictures = new List<Texture>();
        foreach (var n in new[] { "BulletHole1", "BulletHole2", "BulletHole3" })
            if (resources.TryLoadTexture("Pictures/" + n, required: true) is { } picture) pictures.Add(picture);
        return new Template("Guns/BulletHole", (s, parent) =>
        {
            var o = s.CreateObject("BulletHole", parent);
            var decal = s.CreateObject("Decal", o);
            decal.Transform.LocalPosition = new Vector3(0, 0.0015f, 0);
            decal.Transform.LocalRotation = Euler.ToQuaternion(-90, 0, 0);
            var sprite = decal.AddComponent<SpriteRenderer>();
            if (pictures.Count > 0) sprite.Texture = pictures[s.Host.Random.Next(pictures.Count)];
            var size = 0.085f * (0.9f + s.Host.Random.NextSingle() * 0.2f);
            sprite.Size = new Vector2(size, size);
            sprite.SortingOrder = 5;
            o.AddComponent<BulletHoleFade>();
            return o;
        });
    }
}
