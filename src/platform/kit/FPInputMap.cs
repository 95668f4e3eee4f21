using Tern;

namespace Talvane;

/// <summary>
/// Which device inputs make the kit's logical buttons and axes. The desktop mapping:
/// Attack = Left Ctrl or the left mouse button outside the controls; Reload = R; Zoom = Z;
/// Run = Left Shift; Jump = Space; Interact = E; Pause = none; Horizontal = A/D or Left/Right;
/// Vertical = W/S or Up/Down.
/// </summary>
public sealed class FPInputMap
{
    public Dictionary<string, Key[]> Buttons { get; } = new();
    public Dictionary<string, (Key[] positive, Key[] negative)> Axes { get; } = new();

    public static FPInputMap Desktop()
    {
        var m = new FPInputMap();
        m.Buttons["Attack"] = new[] { Key.LeftControl };
        m.Buttons["Reload"] = new[] { Key.R };
        m.Buttons["Zoom"] = new[] { Key.Z };
        m.Buttons["Run"] = new[] { Key.LeftShift };
        m.Buttons["Jump"] = new[] { Key.Space };
        m.Buttons["Interact"] = new[] { Key.E };
        m.Buttons["Pause"] = Array.Empty<Key>();
        m.Axes["Horizontal"] = (new[] { Key.D, Key.Right }, new[] { Key.A, Key.Left });
        m.Axes["Vertical"] = (new[] { Key.W, Key.Up }, new[] { Key.S, Key.Down });
        return m;
    }
}
