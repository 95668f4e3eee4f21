using System.Numerics;

namespace Talvane;

/// <summary>
/// Where one rifle sits and what it holds by, in the rig camera's space: the poses its clips
/// move between and the points its hands reach for, measured from the model.
/// </summary>
public sealed record RigPoses
{
    /// <summary>Where the scope's eye point sits when aiming: on the camera's centre line, just in front of the eye.</summary>
    public static readonly Vector3 EyeAt = new(0, 0, -0.075f);

    public required string Name { get; init; }
    public required Vector3 Sight { get; init; }
    public required Vector3 Grip { get; init; }
    public required Vector3 ForeEnd { get; init; }
    public required Vector3 BoltPivot { get; init; }
    /// <summary>The bolt handle's knob, in the model's space.</summary>
    public required Vector3 BoltKnob { get; init; }
    public Vector3? MagazinePivot { get; init; }
    public bool BoltAction { get; init; } = true;
    public float BoltTravel { get; init; } = 0.075f;

    public Vector3 AimPosition => EyeAt - Sight;
    public Vector3 HipPosition => AimPosition + new Vector3(0.12f, -0.07f, -0.11f);
    public static readonly Vector3 HipRotation = new(1.5f, 3.2f, -3.5f);

    public static RigPoses Measure(RifleModel model, FPWeaponSpec spec)
    {
        var sight = model.Sight ?? new Vector3(0, 0.11f, 0.22f);
        var muzzleZ = model.Muzzle.Z;
        var foreZ = MathF.Max(muzzleZ * 0.42f, -0.4f);
        // The fore-end's underside there, and the bolt's outermost point to the right.
        var foreBottom = float.MaxValue;
        Vector3? knob = null;
        Vector3 boltPivot = new(0, 0.06f, 0.06f);
        Vector3? magazine = null;
        foreach (var piece in model.Pieces)
        {
            if (piece.Group == "Magazine") { magazine = piece.GroupPivot; continue; }
            if (piece.Group == "Bolt")
            {
                boltPivot = piece.GroupPivot;
                foreach (var p in piece.Mesh.Positions)
                    if (knob == null || p.X > knob.Value.X) knob = p + piece.GroupPivot;
                continue;
            }
            foreach (var p in piece.Mesh.Positions)
            {
                var w = p + piece.GroupPivot;
                if (MathF.Abs(w.Z - foreZ) < 0.035f && MathF.Abs(w.X) < 0.04f && w.Y < foreBottom) foreBottom = w.Y;
            }
        }
        if (foreBottom == float.MaxValue || foreBottom < -0.08f) foreBottom = -0.01f;
        return new RigPoses
        {
            Name = model.Name,
            Sight = sight,
            Grip = new Vector3(0, -0.05f, 0.062f),
            ForeEnd = new Vector3(0, foreBottom - 0.004f, foreZ),
            BoltPivot = boltPivot,
            BoltKnob = knob ?? boltPivot + new Vector3(0.05f, 0, 0.02f),
            MagazinePivot = magazine,
            BoltAction = spec.BoltAction,
            BoltTravel = spec.Calibre == "50" ? 0.1f : 0.075f,
        };
    }
}
