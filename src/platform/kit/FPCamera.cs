using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// The kit's first-person camera: pitch and yaw in degrees, a spring that carries the kick of a
/// shot and brings the view back, a gentle idle sway that stops while zoomed, and the field of
/// view eased toward the zoom of the weapon in hand while the Zoom activity runs.
/// </summary>
public sealed class FPCamera : Component
{
    public float pitchLimit = 80f;
    public float defaultFieldOfView = 60f;
    /// <summary>How fast the field of view follows, per second.</summary>
    public float zoomSpeed = 10f;
    public float swayAmplitude = 0.35f;
    public float swayFrequency = 0.25f;
    public float springStiffness = 90f;
    public float springDamping = 13f;

    private Camera? cam;
    private FPPlayerEventHandler? hub;
    private FPWeaponHandler? weapons;
    private Vector2 kick, kickVelocity;
    private float swayWeight = 1f, swayPhase;

    public float Pitch { get; private set; }
    public float Yaw { get; private set; }
    /// <summary>The recoil offset now, in degrees (pitch, yaw).</summary>
    public Vector2 Kick => kick;

    protected override void OnCreate()
    {
        var e = Transform.EulerAngles;
        Pitch = Wrap(e.X);
        Yaw = Wrap(e.Y);
    }

    protected override void Start()
    {
        cam = GameObject.GetComponent<Camera>();
        var root = GameObject;
        while (root.Parent != null) root = root.Parent;
        hub = root.GetComponentInChildren<FPPlayerEventHandler>(includeInactive: true);
        weapons = root.GetComponentInChildren<FPWeaponHandler>(includeInactive: true);
        if (weapons != null) weapons.ShotFired += w => AddKick(w.Spec.Recoil);
        swayPhase = Host.Random.NextSingle() * MathF.Tau;
    }

    /// <summary>Points the camera, leaving the zoom and the springs as they are.</summary>
    public void SetRotation(float pitch, float yaw)
    {
        Pitch = Math.Clamp(Wrap(pitch), -pitchLimit, pitchLimit);
        Yaw = Wrap(yaw);
        Apply();
    }

    /// <summary>Turns by the given degrees, as mouse look and the look keys do.</summary>
    public void Look(float pitchDelta, float yawDelta) => SetRotation(Pitch + pitchDelta, Yaw + yawDelta);

    /// <summary>The kick of one shot: the muzzle climbs and drifts a little to one side.</summary>
    public void AddKick(float degrees)
    {
        var side = (Host.Random.NextSingle() - 0.5f) * 0.5f;
        kickVelocity += new Vector2(degrees, degrees * side) * springStiffness / 9f;
    }

    /// <summary>The field of view the camera eases toward.</summary>
    public float TargetFieldOfView =>
        hub is { Zoom.Active: true } && weapons?.CurrentWeapon is { } w ? w.Spec.ZoomFieldOfView : defaultFieldOfView;

    protected override void LateUpdate()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0) return;
        // Semi-implicit spring, stepped in small pieces so a slow frame cannot blow it up.
        var steps = Math.Clamp((int)MathF.Ceiling(dt / (1f / 120f)), 1, 16);
        var h = dt / steps;
        for (var i = 0; i < steps; i++)
        {
            kickVelocity += (-springStiffness * kick - springDamping * kickVelocity) * h;
            kick += kickVelocity * h;
        }
        var zoomed = hub is { Zoom.Active: true };
        swayWeight = MoveToward(swayWeight, zoomed ? 0f : 1f, dt * 3f);
        swayPhase += dt * swayFrequency * MathF.Tau;
        if (cam != null)
            cam.FieldOfView += (TargetFieldOfView - cam.FieldOfView) * Math.Clamp(zoomSpeed * dt, 0f, 1f);
        Apply();
    }

    private Vector2 Sway => swayWeight * swayAmplitude * new Vector2(MathF.Sin(swayPhase * 1.3f) * 0.6f, MathF.Sin(swayPhase));

    private void Apply()
    {
        var s = Sway;
        // A positive pitch looks up (forward is -z), so a kick adds to it.
        Transform.LocalEulerAngles = new Vector3(Pitch + kick.X + s.X, Yaw + kick.Y + s.Y, 0);
    }

    private static float MoveToward(float v, float target, float step) =>
        v < target ? MathF.Min(v + step, target) : MathF.Max(v - step, target);

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
