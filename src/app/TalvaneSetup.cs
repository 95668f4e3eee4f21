using Tern;

namespace Talvane;

/// <summary>
/// What the app names in the engine: its layers and the first-person kit's logical inputs. Runs
/// before the first scene is built, in the app and in the tests; running it again does nothing.
/// </summary>
public static class TalvaneSetup
{
    private static readonly object gate = new();
    private static bool applied;

    public static void Apply()
    {
        lock (gate)
        {
            if (applied) return;
            // Ray casts of the kit skip this one.
            Layers.Name(2, "Ignore Raycast");
            // The touchable controls and the cameras that see them.
            Layers.Name(5, "UI");
            // The 3D rifle; the scope view hides it by this layer's bit.
            Layers.Name(8, "Weapon");
            // What the chooser's background camera draws behind the rifle.
            Layers.Name(9, "Background");

            // The left mouse button is touch 0, not a button; F is melee.
            // A gamepad's right trigger fires and its left trigger aims.
            InputState.MapButton("Fire1", [Key.LeftControl], pad: [PadButton.RightTrigger]);
            InputState.MapButton("Fire2", [Key.LeftAlt], rightMouse: true, pad: [PadButton.LeftTrigger]);
            InputState.MapButton("Reload", Key.R);
            InputState.MapButton("Zoom", Key.Z);
            InputState.MapButton("Jump", Key.Space);
            InputState.MapButton("Run", Key.LeftShift);
            InputState.MapButton("Interact", Key.E);
            InputState.MapAxis("Horizontal", [Key.D, Key.Right], [Key.A, Key.Left], PadAxis.LeftX);
            InputState.MapAxis("Vertical", [Key.W, Key.Up], [Key.S, Key.Down], PadAxis.LeftY);
            applied = true;
        }
    }
}
