namespace Talvane;

/// <summary>How one rifle handles in the first-person kit: its magazine, pace, kick and zoom.</summary>
public sealed record FPWeaponSpec
{
    public string Name { get; init; } = "";
    /// <summary>Calibre class of the shot sound: "308", "338" or "50".</summary>
    public string Calibre { get; init; } = "308";
    /// <summary>A bolt-action rifle works its bolt after every shot.</summary>
    public bool BoltAction { get; init; } = true;
    public bool Suppressed { get; init; }
    public int Magazine { get; init; } = 5;
    /// <summary>Rounds carried besides the magazine.</summary>
    public int Reserve { get; init; } = 20;
    /// <summary>Shortest time between two shots, bolt cycle included.</summary>
    public float FireInterval { get; init; } = 1.2f;
    public float ReloadTime { get; init; } = 3f;
    /// <summary>Upward kick of one shot, in degrees of camera pitch.</summary>
    public float Recoil { get; init; } = 5f;
    /// <summary>Vertical field of view while the Zoom activity runs.</summary>
    public float ZoomFieldOfView { get; init; } = 30f;
}
