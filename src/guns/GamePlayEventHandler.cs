using Tern;

namespace Talvane;

/// <summary>Turns the HUD's attack, reload and zoom controls into the player's activities.</summary>
public sealed class GamePlayEventHandler : Component
{
    private static FPPlayerEventHandler? FPPlayer => PlayerScript.instance?.FPPlayer;

    // After the kit's input step, in the same place of every frame.
    public override int ExecutionOrder => 10;

    protected override void Update()
    {
        var player = FPPlayer;
        if (player == null) return;

        if (!player.Reload.Active)
        {
            if (InputManager.clickedButton == "AttackButton" || InputManager.clickedHoldedObject == "AttackButton") player.Attack.TryStart();
            else player.Attack.TryStop();
        }

        if (InputManager.clickedButton == "ReloadButton") player.Reload.TryStart();

        if (InputManager.clickedButton == "ZoomButton")
        {
            var ui = GameUIController.instance;
            if (!player.Zoom.Active) player.Zoom.TryStart();
            else if (ui != null && ui.isScopeActive()) ui.zoomAction(true);
            else player.Zoom.TryStop();
        }
    }
}
