using Tern;

namespace Talvane;

/// <summary>
/// The kit's weapon handler, on the player's root object beside the hub: its weapons (objects
/// with <see cref="FPWeapon"/> below it, in scene order), the one in hand, and the gate every
/// shot passes, whichever input asked for it: one shot per fire interval while the magazine
/// lasts, a dry click when it is empty, a reload on the next pull while rounds are in reserve.
/// </summary>
public sealed class FPWeaponHandler : Component
{
    private FPPlayerEventHandler? hub;
    private float nextShotAt;
    private float reloadEndsAt;
    private bool emptyThisPress;
    private long lastPullFrame = -10;

    public List<FPWeapon> weapons = new();
    public FPWeapon? CurrentWeapon { get; private set; }
    /// <summary>The number of the weapon in hand, from 1; 0 with none.</summary>
    public int CurrentWeaponNumber { get; private set; }

    /// <summary>A shot left the weapon; the rig answers with its animation, ray, sound, flash and case.</summary>
    public event Action<FPWeapon>? ShotFired;
    public event Action<FPWeapon>? DryFired;
    public event Action<FPWeapon>? ReloadStarted;
    public event Action<FPWeapon>? ReloadFinished;

    // After the input steps that start and stop the activities.
    public override int ExecutionOrder => 100;

    private FPPlayerEventHandler Hub => hub ??= GameObject.GetComponent<FPPlayerEventHandler>()
        ?? throw new InvalidOperationException("the weapon handler needs the player hub on its object");

    protected override void OnCreate()
    {
        hub = GameObject.GetComponent<FPPlayerEventHandler>();
        if (hub == null) return;
        hub.Attack.AddStartCondition(() => CurrentWeapon != null);
        hub.Attack.Started += OnAttackStarted;
        hub.Reload.AddStartCondition(() => CurrentWeapon is { CanReload: true });
        hub.Reload.Started += OnReloadStarted;
    }

    /// <summary>Finds the weapons below this object, in scene order, hidden ones included.</summary>
    public void CollectWeapons() => weapons = GameObject.GetComponentsInChildren<FPWeapon>(includeInactive: true);

    /// <summary>Takes weapon <paramref name="number"/> (from 1) in hand and shows only it; a number outside the list changes nothing.</summary>
    public bool SetWeapon(int number)
    {
        if (weapons.Count == 0) CollectWeapons();
        if (number < 1 || number > weapons.Count) return false;
        for (var i = 0; i < weapons.Count; i++) weapons[i].GameObject.SetActive(i == number - 1);
        CurrentWeapon = weapons[number - 1];
        CurrentWeaponNumber = number;
        nextShotAt = 0;
        if (Hub.Reload.Active) Hub.Reload.ForceStop(0);
        return true;
    }

    /// <summary>One pull of the trigger.</summary>
    public FPShot TryFire() => Fire(newPress: true);

    /// <summary>While this answers true no shot leaves the weapon, whichever input asks (a dialog is open, say).</summary>
    public Func<bool>? holdFire;

    // Only a new press reloads an empty magazine; a held trigger that runs dry just clicks.
    private FPShot Fire(bool newPress)
    {
        var w = CurrentWeapon;
        if (w == null || Hub.Reload.Active || holdFire?.Invoke() == true) return FPShot.Refused;
        var now = Time.Time;
        if (w.Magazine <= 0)
        {
            if (newPress && w.Reserve > 0 && Hub.Reload.TryStart()) return FPShot.Reloading;
            if (TooSoon(now)) return FPShot.Refused;
            nextShotAt = now + w.Spec.FireInterval;
            DryFired?.Invoke(w);
            return FPShot.DryClick;
        }
        if (TooSoon(now)) return FPShot.Refused;
        w.Magazine--;
        // A held trigger keeps its cadence instead of slipping by up to a frame every shot.
        var onTime = now - nextShotAt < Time.DeltaTime * 1.5f;
        nextShotAt = (onTime ? nextShotAt : now) + w.Spec.FireInterval;
        ShotFired?.Invoke(w);
        return FPShot.Fired;
    }

    // Both inputs drive Attack, so it may stop and start again within a held press; a press ends
    // only after a frame in which Attack neither ran nor started.
    // Frame times add up in floats; a shot due at this frame must not slip to the next.
    private bool TooSoon(float now) => now < nextShotAt - 1e-4f;

    private void OnAttackStarted()
    {
        var newPress = Time.FrameCount - lastPullFrame > 1;
        lastPullFrame = Time.FrameCount;
        if (newPress) emptyThisPress = false;
        Pull(newPress);
    }

    // A held trigger fires at the weapon's pace until the magazine is empty, then clicks once.
    private void Pull(bool newPress)
    {
        var w = CurrentWeapon;
        if (w == null) return;
        if (w.Magazine <= 0 && emptyThisPress) return;
        var shot = Fire(newPress);
        if (shot is FPShot.DryClick or FPShot.Reloading) emptyThisPress = true;
        if (shot == FPShot.Reloading) Hub.Attack.ForceStop(0);
    }

    private void OnReloadStarted()
    {
        var w = CurrentWeapon!;
        reloadEndsAt = Time.Time + w.Spec.ReloadTime;
        ReloadStarted?.Invoke(w);
    }

    protected override void Update()
    {
        if (hub == null || CurrentWeapon == null) return;
        if (hub.Reload.Active && Time.Time >= reloadEndsAt)
        {
            CurrentWeapon.Refill();
            hub.Reload.ForceStop(0);
            ReloadFinished?.Invoke(CurrentWeapon);
        }
        if (!hub.Attack.Active) return;
        lastPullFrame = Time.FrameCount;
        if (!hub.Reload.Active && !TooSoon(Time.Time)) Pull(newPress: false);
    }
}
