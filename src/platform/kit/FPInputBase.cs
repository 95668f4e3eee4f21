using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// The kit's input base, on the player's root object beside the hub. Every frame it runs its
/// steps in a fixed order: cursor lock, pause, then (unless paused or switched off) interact,
/// move, run, jump, crouch, attack, reload, weapon switching, the camera (zoom) step and mouse
/// look. A subclass replaces the steps it wants. It registers with the hub while enabled.
/// </summary>
public class FPInputBase : Component
{
    public FPInputMap map = FPInputMap.Desktop();
    /// <summary>Keeps the cursor free, whatever the mouse buttons do.</summary>
    public bool forceCursor;
    /// <summary>When on, a visible cursor over the window stops mouse look.</summary>
    public bool mouseCursorBlocksMouseLook = true;
    public bool allowGameplayInput = true;
    /// <summary>Degrees of turn per pixel of mouse travel at a 60 degree view; narrower views turn slower.</summary>
    public float mouseSensitivity = 0.12f;
    /// <summary>Degrees per second of the look keys.</summary>
    public float keyLookSpeed = 70f;
    /// <summary>Degrees per second of a gamepad's right stick pushed all the way.</summary>
    public float stickLookSpeed = 110f;

    private readonly Dictionary<string, bool> heldBefore = new();
    private readonly Dictionary<string, bool> heldNow = new();
    private FPPlayerEventHandler? hub;
    private Vector2 lastMouse;
    private bool touchStartedOffControls, touchWasDown;

    protected FPPlayerEventHandler FPPlayer => hub ??= GameObject.GetComponent<FPPlayerEventHandler>()
        ?? throw new InvalidOperationException("the input base needs the player hub on its object");

    /// <summary>The mouse position in pixels counted from the top, stored by the cursor-lock step.</summary>
    public Vector2 mousePos { get; protected set; }
    /// <summary>The kit's cursor-lock flag.</summary>
    public bool cursorLocked { get; protected set; }
    public bool IsRegistered { get; private set; }

    // After the touch input manager and before the HUD's own controls, so a held HUD button
    // keeps its activity running through the frame; the weapon handler acts after both.
    public override int ExecutionOrder => 5;

    protected override void OnEnable()
    {
        if (GameObject.GetComponent<FPPlayerEventHandler>() == null) return;
        IsRegistered = true;
        OnRegistered(FPPlayer);
    }

    protected override void OnDisable()
    {
        if (!IsRegistered) return;
        IsRegistered = false;
        OnUnregistered(FPPlayer);
    }

    /// <summary>Binds handlers to the hub; called on enable.</summary>
    protected virtual void OnRegistered(FPPlayerEventHandler player) { }
    /// <summary>Removes what <see cref="OnRegistered"/> bound; called on disable.</summary>
    protected virtual void OnUnregistered(FPPlayerEventHandler player) { }

    protected override void Start()
    {
        lastMouse = Input.MousePosition;
        InputStart();
    }

    /// <summary>The kit's own start step: point the camera where it looks.</summary>
    protected virtual void InputStart()
    {
        if (FPCamera is { } cam)
        {
            var e = cam.Transform.EulerAngles;
            cam.SetRotation(e.X, e.Y);
        }
    }

    protected override void Update()
    {
        SampleButtons();
        InputCursorLock();
        InputPause();
        if (FPPlayer.Pause || !allowGameplayInput || InputBlocked())
        {
            lastMouse = Input.MousePosition;
            return;
        }
        InputInteract();
        InputMove();
        InputRun();
        InputJump();
        InputCrouch();
        InputAttack();
        InputReload();
        InputSetWeapon();
        InputCamera();
        InputLook();
    }

    /// <summary>The first-person camera of the player, found below the topmost parent.</summary>
    protected virtual FPCamera? FPCamera
    {
        get
        {
            var root = GameObject;
            while (root.Parent != null) root = root.Parent;
            return root.GetComponentInChildren<FPCamera>();
        }
    }

    // ---- the logical buttons and axes ----------------------------------------------------

    public bool GetButton(string name) => heldNow.TryGetValue(name, out var v) && v;
    public bool GetButtonDown(string name) => GetButton(name) && !(heldBefore.TryGetValue(name, out var b) && b);
    public bool GetButtonUp(string name) => !GetButton(name) && heldBefore.TryGetValue(name, out var b) && b;

    public float GetAxisRaw(string name)
    {
        if (!map.Axes.TryGetValue(name, out var keys)) return 0f;
        var v = 0f;
        if (AnyHeld(keys.positive)) v += 1f;
        if (AnyHeld(keys.negative)) v -= 1f;
        return v;
    }

    /// <summary>Mouse button 0 is the first touch; 1 the right button; the host reports no middle button.</summary>
    public bool GetMouseButton(int button) => button switch
    {
        0 => LeftMouseHeld,
        1 => Input.GetButton("Fire2") && !Input.GetKey(Key.LeftAlt),
        _ => false,
    };

    /// <summary>Whether something the app shows over the game (a dialog, a popup) holds the player's input back.</summary>
    protected virtual bool InputBlocked() => false;

    /// <summary>Whether the pointer is over one of the app's controls; the app answers.</summary>
    protected virtual bool PointerOverControl() => false;

    private bool LeftMouseHeld => FirstTouch() is { Phase: not (TouchPhase.Ended or TouchPhase.Canceled) };

    private Touch? FirstTouch()
    {
        foreach (var t in Input.Touches)
            if (t.FingerId == 0) return t;
        return null;
    }

    private bool AnyHeld(Key[] keys)
    {
        foreach (var k in keys) if (Input.GetKey(k)) return true;
        return false;
    }

    private void SampleButtons()
    {
        var down = LeftMouseHeld;
        if (down && !touchWasDown) touchStartedOffControls = !PointerOverControl();
        touchWasDown = down;
        heldBefore.Clear();
        foreach (var (k, v) in heldNow) heldBefore[k] = v;
        foreach (var (name, keys) in map.Buttons) heldNow[name] = AnyHeld(keys);
        // The left mouse button fires when it went down outside the controls.
        if (down && touchStartedOffControls) heldNow["Attack"] = true;
    }

    // ---- the steps -----------------------------------------------------------------------

    protected virtual void InputCursorLock()
    {
        var p = Input.MousePosition;
        mousePos = new Vector2(p.X, Host.Screen.Height - p.Y);
        if (forceCursor) { cursorLocked = false; return; }
        if (GetMouseButton(0) || GetMouseButton(1) || GetMouseButton(2)) cursorLocked = true;
    }

    protected virtual void InputPause()
    {
        if (GetButtonDown("Pause")) FPPlayer.Pause = !FPPlayer.Pause;
    }

    protected virtual void InputInteract()
    {
        if (!FPPlayer.CanInteract) return;
        if (GetButton("Interact")) FPPlayer.Interact.TryStart(); else FPPlayer.Interact.TryStop();
    }

    /// <summary>The movement keys, or a gamepad's left stick when no key is held.</summary>
    protected virtual void InputMove()
    {
        var keys = new Vector2(GetAxisRaw("Horizontal"), GetAxisRaw("Vertical"));
        FPPlayer.InputMoveVector = keys != Vector2.Zero ? keys : new Vector2(Input.GetPadAxis(PadAxis.LeftX), Input.GetPadAxis(PadAxis.LeftY));
    }

    protected virtual void InputRun()
    {
        if (GetButton("Run")) FPPlayer.Run.TryStart(); else FPPlayer.Run.TryStop();
    }

    protected virtual void InputJump()
    {
        if (GetButton("Jump")) FPPlayer.Jump.TryStart(); else FPPlayer.Jump.TryStop();
    }

    /// <summary>The player stands still over the camera picture; there is nothing to crouch.</summary>
    protected virtual void InputCrouch() { }

    protected virtual void InputAttack()
    {
        if (GetButton("Attack")) FPPlayer.Attack.TryStart(); else FPPlayer.Attack.TryStop();
    }

    protected virtual void InputReload()
    {
        if (GetButtonDown("Reload")) FPPlayer.Reload.TryStart();
    }

    /// <summary>Each weapon is one rifle's handling, and only the chosen rifle is in hand: no switching by keys.</summary>
    protected virtual void InputSetWeapon() { }

    protected virtual void InputCamera()
    {
        var zoom = FPPlayer.Zoom;
        if (GetButtonDown("Zoom"))
        {
            if (zoom.Active) zoom.TryStop(); else zoom.TryStart();
        }
    }

    /// <summary>Mouse look: a drag that began outside the controls, or the mouse moved with the right button held; the arrow keys; a gamepad's right stick.</summary>
    protected void InputLook()
    {
        var mouse = Input.MousePosition;
        var delta = GetMouseButton(1) ? mouse - lastMouse : Vector2.Zero;
        lastMouse = mouse;
        var cam = FPCamera;
        if (cam == null) return;
        if (touchStartedOffControls && FirstTouch() is { } t) delta += t.DeltaPosition;
        var fov = cam.GameObject.GetComponent<Camera>()?.FieldOfView ?? 60f;
        var k = mouseSensitivity * fov / 60f;
        var pitch = 0f; var yaw = 0f;
        if (delta != Vector2.Zero && (!mouseCursorBlocksMouseLook || cursorLocked))
        {
            // As in desktop shooters: the mouse moved right turns the view right (a positive yaw turns left).
            pitch += delta.Y * k;
            yaw -= delta.X * k;
        }
        var keys = keyLookSpeed * fov / 60f * Time.DeltaTime;
        if (Input.GetKey(Key.Left)) yaw += keys;
        if (Input.GetKey(Key.Right)) yaw -= keys;
        if (Input.GetKey(Key.Up)) pitch += keys;
        if (Input.GetKey(Key.Down)) pitch -= keys;
        var stick = stickLookSpeed * fov / 60 * Time.DeltaTime;
        yaw -= Input.GetPadAxis(PadAxis.RightX) * stick;
        pitch += Input.GetPadAxis(PadAxis.RightY) * stick;
        if (pitch != 0 || yaw != 0) cam.Look(pitch, yaw);
    }
}
