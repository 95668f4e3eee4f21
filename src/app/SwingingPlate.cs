using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>A steel plate hung from a pin: a hit swings it back, and it rocks to rest as a damped pendulum.</summary>
public sealed class SwingingPlate : Component
{
    public float stiffness = 28f;
    public float damping = 1.6f;
    /// <summary>Degrees per second given by one hit.</summary>
    public float kick = 260f;

    private float angle, speed;

    public void Hit(Vector3 direction)
    {
        // A shot along the plate's forward (-z) swings its face back, about its local x axis.
        var along = Vector3.Dot(direction, Transform.Parent != null ? Transform.Parent.TransformDirection(-Vector3.UnitZ) : -Vector3.UnitZ);
        speed -= kick * MathF.Sign(along == 0 ? 1 : along);
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        speed += (-stiffness * angle - damping * speed) * dt;
        angle = Math.Clamp(angle + speed * dt, -75f, 75f);
        Transform.LocalEulerAngles = new Vector3(angle, 0, 0);
    }
}
