using Tern;

namespace Talvane;

/// <summary>
/// Drives the rifle rig: reads the device input every frame, sets the animator's parameters by
/// id, narrows the rig camera while aiming, and plays the rifle's sounds when the clips ask.
/// <para>
/// Where the two fire paths meet: the HUD's "AttackButton" and the left mouse button outside
/// the controls run the kit's Attack activity, whose weapon handler fires; "Fire1" going down
/// asks the same handler's gate (<see cref="FPWeaponHandler.TryFire"/>). Every shot therefore
/// passes that one gate, and <see cref="fire"/> is true in a frame exactly when the gate let a
/// shot out (its <see cref="FPWeaponHandler.ShotFired"/> was raised), whichever path pulled.
/// Left Ctrl is both "Fire1" and the kit's Attack key: the kit fires first (this component steps
/// after the handler), so the later "Fire1" pull is refused as too soon and the press stays one
/// shot. The animator's "Fire" then enters a fire state once per shot (re-entering it when a new
/// shot comes while it plays), its <see cref="FireForce"/> broadcasts "fireSniper" once, the ray
/// and the muzzle effects answer that, and the clip's <c>SniperSound(1)</c> plays the one sound.
/// A dry pull plays the dry click; a reload the kit starts sets "Empty" for that frame, so the
/// reload state plays and its <c>SniperSound(3)</c> gives the reload sound. Without a weapon
/// handler above the rig, "Fire1" and R going down drive the animation alone.
/// </para>
/// </summary>
public sealed class AnimController : Component
{
    public const float zoom = 25f;
    public const float unzoom = 55f;

    public bool holderState;
    public bool run;
    public bool walk;
    public bool aim;
    public bool fire;
    public bool scope;
    public bool silencers;
    public bool empty;
    public bool melee;
    public bool hide;
    public bool holderkey;
    public bool Jump;
    public float h;
    public float v;

    public Animator? anim;
    public HashIDs? hashs;
    public AudioSource? SniperAudio;
    public AudioClip? FireSound;
    public AudioClip? ReloadSound;
    public AudioClip? MeleeSound;
    public AudioClip? SilencerSound;
    public Camera? FpsCamera;
    /// <summary>Played when the trigger is pulled on an empty magazine with nothing to reload.</summary>
    public AudioClip? DryClickSound;

    private FPWeaponHandler? weapons;
    private bool shotThisFrame;
    private bool reloadThisFrame;

    // After the kit's input (5) and weapon handler (100), so this frame's shots are known.
    public override int ExecutionOrder => 200;

    /// <summary>The kit's weapon handler this rig listens to, if one is above it.</summary>
    public FPWeaponHandler? Weapons => weapons;

    protected override void Start()
    {
        anim = GameObject.GetComponent<Animator>();
        hashs = GameObject.GetComponent<HashIDs>();
        SniperAudio = GameObject.GetComponent<AudioSource>();
        FpsCamera = GameObject.GetComponent<Camera>();
        for (var p = GameObject.Parent; p != null && weapons == null; p = p.Parent)
            weapons = p.GetComponent<FPWeaponHandler>();
        if (weapons == null) return;
        weapons.ShotFired += OnShot;
        weapons.DryFired += OnDry;
        weapons.ReloadStarted += OnReload;
    }

    protected override void OnDestroy()
    {
        if (weapons == null) return;
        weapons.ShotFired -= OnShot;
        weapons.DryFired -= OnDry;
        weapons.ReloadStarted -= OnReload;
    }

    private void OnShot(FPWeapon w) => shotThisFrame = true;
    private void OnDry(FPWeapon w) { if (DryClickSound != null) SniperAudio?.PlayOneShot(DryClickSound); }
    private void OnReload(FPWeapon w) => reloadThisFrame = true;

    protected override void Update()
    {
        h = Input.GetAxis("Horizontal");
        v = Input.GetAxis("Vertical");
        run = Input.GetKey(Key.LeftShift);
        Jump = Input.GetKey(Key.Space);
        var pulled = Input.GetButtonDown("Fire1");
        if (weapons != null)
        {
            if (pulled) weapons.TryFire();
            fire = shotThisFrame;
            empty = reloadThisFrame;
        }
        else
        {
            fire = pulled;
            empty = Input.GetKeyDown(Key.R);
        }
        shotThisFrame = reloadThisFrame = false;
        aim = Input.GetButton("Fire2");
        melee = Input.GetKeyDown(Key.F);
        holderkey = Input.GetKeyDown(Key.T);
        if (Input.GetKeyDown(Key.Q)) hide = !hide;
        if (holderkey) holderState = !holderState;
        if (v == 0 && h == 0) run = walk = false;
        else walk = !run;

        if (anim != null && hashs != null)
        {
            anim.SetBool(hashs.runHash, run);
            anim.SetBool(hashs.walkHash, walk);
            anim.SetBool(hashs.aimHash, aim);
            anim.SetBool(hashs.emptyHash, empty);
            anim.SetBool(hashs.holderStateHash, holderState);
            anim.SetBool(hashs.hideHash, hide);
            anim.SetBool(hashs.fireHash, fire);
            anim.SetBool(hashs.meleeHash, melee);
            anim.SetBool(hashs.scopeHash, scope);
            anim.SetBool(hashs.jumpHash, Jump);
            if (holderkey) anim.SetTrigger(hashs.holderHash);
        }

        if (FpsCamera != null)
        {
            var dt = Time.DeltaTime;
            FpsCamera.FieldOfView = aim && !scope
                ? Toward(FpsCamera.FieldOfView, zoom, 5f * dt)
                : Toward(FpsCamera.FieldOfView, unzoom, 7f * dt);
        }

        if (melee && MeleeSound != null) SniperAudio?.PlayOneShot(MeleeSound);
    }

    private static float Toward(float f, float g, float t) => f + (g - f) * Math.Clamp(t, 0f, 1f);

    /// <summary>Animation event: layer 1 follows "HolderState".</summary>
    public void HolderFn() => anim?.SetLayerWeight(1, anim.GetBool("HolderState") ? 1f : 0f);

    /// <summary>Animation event: the scope is up, or down again.</summary>
    public void ScopeFn() => scope = !scope;

    /// <summary>Animation event: the silencer goes on, or off.</summary>
    public void SilencerFn() => silencers = !silencers;

    /// <summary>Animation event: 1 the shot (silenced when the silencer is on), 3 the reload; nothing else plays.</summary>
    public void SniperSound(int sounds)
    {
        var clip = sounds switch
        {
            1 => silencers ? SilencerSound : FireSound,
            3 => ReloadSound,
            _ => null,
        };
        if (clip != null) SniperAudio?.PlayOneShot(clip);
    }
}
