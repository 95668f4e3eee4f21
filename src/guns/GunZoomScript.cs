using Tern;

namespace Talvane;

/// <summary>
/// The full-screen scope view: one picture over the whole view, chosen per rifle. While it is
/// shown the weapon camera stops drawing the rifle, the player's Zoom activity runs, and the
/// listeners of <see cref="changeFieldOfView"/> are told so.
/// </summary>
public sealed class GunZoomScript : Component
{
    /// <summary>The overlay that draws one scope picture over the view; the scene starts it hidden.</summary>
    public GameObject? scope;
    /// <summary>Six scope pictures, slots 0 to 5.</summary>
    public List<Texture?> scopes = new();
    /// <summary>The camera that draws the rifle; the rifle's objects are on the "Weapon" layer.</summary>
    public Camera? weaponCamera;

    /// <summary>Told true when the scope view was switched on, false when it was switched off.</summary>
    public static event Action<bool>? changeFieldOfView;

    private static readonly Dictionary<string, int> Slots = new()
    {
        ["AWP"] = 0, ["MSR7"] = 0, ["M110"] = 0,
        ["CheytacM200"] = 1, ["Sv98"] = 1,
        ["K98"] = 2, ["M24"] = 2, ["AW50"] = 2,
        ["MK12"] = 3,
        ["RemingtonM2010"] = 4,
        ["SVD"] = 5,
    };

    /// <summary>The scope picture's slot for a rifle, or null for a name the table does not know.</summary>
    public static int? SlotOf(string rifle) => Slots.TryGetValue(rifle, out var slot) ? slot : null;

    protected override void Start()
    {
        // The rifle's rig brings its own weapon camera, so the scene cannot name it beforehand.
        weaponCamera ??= Scene.FindComponent<GunCameraLoader>()?.Rifle?.GetComponentInChildren<Camera>(includeInactive: true);
        var ui = GameUIController.instance;
        if (ui != null)
        {
            ui.zoomAction += setMeActive;
            ui.isScopeActive += isScopeActive;
        }
        if (SlotOf(GameManager.instance.getSelectedGunName()) is { } slot && slot < scopes.Count
            && scope?.GetComponent<SpriteRenderer>() is { } picture)
            picture.Texture = scopes[slot];
    }

    public bool isScopeActive() => scope != null && scope.ActiveSelf;

    public void setMeActive(bool fromFpPlayerZoom)
    {
        if (scope == null) return;
        scope.SetActive(!scope.ActiveSelf);
        var weaponBit = 1 << Layers.NameToLayer("Weapon");
        if (weaponCamera != null) weaponCamera.CullingMask ^= weaponBit;
        var zoom = PlayerScript.instance?.FPPlayer?.Zoom;
        var on = scope.ActiveSelf;
        if (on) zoom?.TryStart();
        else if (fromFpPlayerZoom)
        {
            scope.SetActive(false);
            if (weaponCamera != null) weaponCamera.CullingMask |= weaponBit;
        }
        else zoom?.TryStop();
        notifyFieldOfView(on);
    }

    internal static void notifyFieldOfView(bool isZooming) => changeFieldOfView?.Invoke(isZooming);

    /// <summary>A fresh start has no listeners; see <see cref="AppStatics"/>.</summary>
    internal static void ResetNotification() => changeFieldOfView = null;
}
