using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// The app's input base: its own versions of eight of the kit's steps (cursor lock, pause,
/// interact, run, jump, attack, reload and the zoom toggle), the zoom start condition and the
/// reload start handler. Moving and mouse look stay as the kit does them.
/// </summary>
public sealed class KivoInputMobile : FPInputBase
{
    protected FPCamera? m_FPCamera;

    protected override FPCamera? FPCamera
    {
        get
        {
            if (m_FPCamera != null) return m_FPCamera;
            var root = GameObject;
            while (root.Parent != null) root = root.Parent;
            return m_FPCamera = root.GetComponentInChildren<FPCamera>();
        }
    }

    private bool CanStartZoom()
    {
        var p = FPPlayer;
        return p.CurrentWeaponWielded && !p.Reload.Active && p.CurrentWeaponMaxAmmo != 0;
    }

    private void OnStartReload() => FPPlayer.Zoom.ForceStop(0);

    protected override void OnRegistered(FPPlayerEventHandler player)
    {
        player.Zoom.AddStartCondition(CanStartZoom);
        player.Reload.Started += OnStartReload;
        if (GameObject.GetComponent<FPWeaponHandler>() is { } weapons) weapons.holdFire = InputBlocked;
    }

    // A dialog, an ad or a popup over the view takes the keys and the mouse; a recording, which
    // also hides the HUD, does not.
    protected override bool InputBlocked() => Overlay.IsModalOpen(Scene);

    protected override void OnUnregistered(FPPlayerEventHandler player)
    {
        player.Zoom.RemoveStartCondition(CanStartZoom);
        player.Reload.Started -= OnStartReload;
    }

    protected override bool PointerOverControl() =>
        InputManager.clickedHoldedObject.Length > 0 || InputManager.clickedButton.Length > 0;

    protected override void InputStart()
    {
        if (FPCamera is { } cam)
        {
            var e = cam.Transform.EulerAngles;
            cam.SetRotation(e.X, e.Y);
        }
        FPPlayer.Zoom.MinPause = 0.25f;
        FPPlayer.Zoom.MinDuration = 0.25f;
        mouseCursorBlocksMouseLook = false;
    }

    protected override void InputInteract()
    {
        if (!FPPlayer.CanInteract) return;
        var pressed = FPKit.SimulateTouchWithMouse ? GetButton("Interact") : GetButtonUp("Interact");
        if (pressed) FPPlayer.Interact.TryStart(); else FPPlayer.Interact.TryStop();
    }

    protected override void InputAttack()
    {
        if (FPPlayer.Reload.Active) return;
        if (GetButton("Attack")) FPPlayer.Attack.TryStart(); else FPPlayer.Attack.TryStop();
    }

    protected override void InputJump()
    {
        if (GetButton("Jump")) FPPlayer.Jump.TryStart(); else FPPlayer.Jump.ForceStop(0);
    }

    protected override void InputReload()
    {
        if (GetButton("Reload")) FPPlayer.Reload.TryStart();
    }

    protected override void InputCamera()
    {
        var pressed = FPKit.SimulateTouchWithMouse ? GetButton("Zoom") : GetButtonDown("Zoom");
        // The wheel zooms in when turned forward and out when turned back.
        var wheel = Input.Scroll;
        var zoom = FPPlayer.Zoom;
        if (!pressed && wheel != 0)
        {
            if (Time.Time < zoom.NextAllowedStart) return;
            if (wheel > 0 && !zoom.Active) zoom.TryStart();
            else if (wheel < 0 && zoom.Active) zoom.TryStop();
            return;
        }
        if (!pressed || Time.Time < zoom.NextAllowedStart) return;
        if (zoom.Active) zoom.TryStop(); else zoom.TryStart();
    }

    protected override void InputRun()
    {
        if (!GetButton("Run"))
        {
            FPPlayer.Run.TryStop();
            return;
        }
        FPPlayer.InputMoveVector = FPKit.SimulateTouchWithMouse ? new Vector2(0, 1) : new Vector2(GetAxisRaw("Horizontal"), GetAxisRaw("Vertical"));
        FPPlayer.Run.TryStart();
    }

    protected override void InputPause()
    {
        if (GetButton("Pause")) FPPlayer.Pause = !FPPlayer.Pause;
    }

    protected override void InputCursorLock()
    {
        if (FPKit.SimulateTouchWithMouse) return;
        var p = Input.MousePosition;
        mousePos = new Vector2(p.X, Host.Screen.Height - p.Y);
        if (forceCursor)
        {
            cursorLocked = false;
            return;
        }
        if (!GetMouseButton(0) && !GetMouseButton(1) && !GetMouseButton(2)) return;
        cursorLocked = true;
    }
}
