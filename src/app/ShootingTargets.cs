using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// The targets standing in the shooting scene's view: a hit swings a steel plate and rings it;
/// loose bodies are pushed by the shot itself. The "B" key puts every body back where it stood.
/// </summary>
public sealed class ShootingTargets : Component
{
    public List<SwingingPlate> plates = new();
    public List<Rigidbody> bodies = new();
    public AudioClip? ring;
    /// <summary>The far surface that stands for the camera picture; holes on it are drawn larger, as if close.</summary>
    public GameObject? picture;
    public float pictureHoleScale = 20f;

    private readonly List<(Vector3 Position, Quaternion Rotation)> homes = new();
    private HitRay? ray;
    private AudioSource? sound;

    protected override void Start()
    {
        foreach (var b in bodies) homes.Add((b.Transform.Position, b.Transform.Rotation));
        sound = GameObject.GetComponent<AudioSource>();
    }

    protected override void OnDestroy()
    {
        if (ray != null) ray.Hit -= OnHit;
    }

    protected override void Update()
    {
        // The rifle, and with it the ray, is loaded after the targets are built.
        if (ray == null && Scene.FindComponent<HitRay>(includeInactive: true) is { } found)
        {
            ray = found;
            ray.Hit += OnHit;
        }
        // Not T: that key is the carry pose.
        if (Input.GetKeyDown(Key.B)) PutBack();
    }

    public void PutBack()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.GameObject.IsDestroyed) continue;
            b.Transform.Position = homes[i].Position;
            b.Transform.Rotation = homes[i].Rotation;
            b.Velocity = Vector3.Zero;
            b.AngularVelocity = Vector3.Zero;
        }
    }

    private void OnHit(RaycastHit hit, GameObject? hole)
    {
        if (hole != null && hit.GameObject == picture) hole.Transform.LocalScale *= pictureHoleScale;
        foreach (var p in plates)
        {
            if (hit.GameObject.Transform.Parent != p.Transform) continue;
            p.Hit(ray!.Point!.Forward);
            if (ring != null) sound?.PlayOneShot(ring);
        }
    }
}
