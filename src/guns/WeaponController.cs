/*
 * Keeps currentIndex, the shown object and the stored choice in step. Start maps the stand's guns
 * by name and shows the stored one; previous and next hide the old gun, move the index round the
 * ends, show the new one and save it. Update adds the drag's turn to a steady spin.
 */
using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// The chooser's rifle stand: shows the selected rifle, spins it, turns it while the
/// background is dragged, and steps through the rifles, storing every change at once.
/// </summary>
public sealed class WeaponController : Component
{
    public List<GunObjectScript> gunObjects = new();
    public readonly Dictionary<string, GameObject> gunObjectsByName = new();
    public float sensetivity = 2.5f;
    public float rotationSpeed = 3f;
    public int currentIndex;
    public GameObject? currentGun;
    public float lastTouchPosition;

    protected override void Start()
    {
        // Inactive guns must be found too: showSelectedGun switches one on but hides no others, so
        // the rest have to start inactive.
        gunObjects = GameObject.GetComponentsInChildren<GunObjectScript>(includeInactive: true);
        foreach (var g in gunObjects) gunObjectsByName[g.GameObject.Name] = g.GameObject;
        currentIndex = GameManager.instance.getSelectedGunIndex();
        showSelectedGun();
        // The rating dialog takes the place of the ad, and comes up just when a gun other than the
        // first is selected.
        if (currentIndex != 0 && !RateUsUtil.isRatingDone())
        {
            RateUsUtil.showDialog();
            return;
        }
        NativeController.adsUtil?.showInterstitial();
    }

    protected override void Update()
    {
        if (currentGun == null) return;
        var dt = Time.DeltaTime;
        if (InputManager.clickedHoldedObject == "GunsBackground")
        {
            var x = InputManager.clickedHoldedObjectPosition.X;
            // A move beyond 1 counts as 1: with dt 0.02, a move of 0.4 gives 0.02 and a move of 3
            // gives 0.05. StandDragStart resets lastTouchPosition at the touch.
            currentGun.Transform.RotateWorld(Vector3.UnitY, dt * sensetivity * Math.Clamp(x - lastTouchPosition, -1f, 1f));
            lastTouchPosition = x;
        }
        currentGun.Transform.RotateWorld(Vector3.UnitY, dt * rotationSpeed);
    }

    public void showSelectedGun()
    {
        currentGun = getGunObjectById(currentIndex);
        currentGun?.SetActive(true);
    }

    public void hideSelectedGun() => currentGun?.SetActive(false);

    public void previous()
    {
        hideSelectedGun();
        currentIndex--;
        if (currentIndex < 0) currentIndex = gunObjects.Count - 1;
        showSelectedGun();
        saveSelection();
    }

    public void next()
    {
        hideSelectedGun();
        currentIndex++;
        if (currentIndex >= gunObjects.Count) currentIndex = 0;
        showSelectedGun();
        saveSelection();
    }

    public void saveSelection()
    {
        // With no object for the index, the stored choice stays as it was.
        if (currentGun == null) return;
        GameManager.instance.setSelectedGun(currentIndex, currentGun.Name);
    }

    public string? getCurrentGunName() => currentGun?.Name;

    /// <summary>
    /// The index counts in Guns' order, not gunObjects'; the name joins them, so a stand object
    /// must bear its gun's name.
    /// </summary>
    public GameObject? getGunObjectById(int id) =>
        gunObjectsByName.TryGetValue(Guns.instance.getGun(id).name, out var o) ? o : null;
}
