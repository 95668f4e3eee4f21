using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// Draws the recording controls and the timer in the GUI pass, which the recorder's frame copies
/// leave out, so the video shows the view and not the buttons that film it. The controls are
/// touchable objects with colliders where they are drawn.
/// </summary>
public sealed class RecordingControlsPainter : Component
{
    public sealed record Control(GameObject button, string caption, Color color, Color textColor, Vector2 size);

    public readonly List<Control> controls = new();
    /// <summary>Its text is drawn here; the label itself is not drawn.</summary>
    public TextLabel? timer;
    public const string Font = "BebasNeue-Regular";

    protected override void OnGui(IGuiPainter gui)
    {
        var cam = InputManager.uiCamera;
        if (cam == null) return;
        float perUnit = Host.Screen.Height;
        foreach (var c in controls)
        {
            if (!c.button.ActiveInHierarchy) continue;
            var centre = cam.WorldToScreenPoint(c.button.Transform.Position);
            var size = c.size * perUnit;
            gui.Rect(new Vector2(centre.X, centre.Y) - size / 2, size, c.color);
            Centred(gui, c.caption, new Vector2(centre.X, centre.Y), size.Y * 0.55f, c.textColor, Font);
        }
        if (timer != null && timer.Text.Length > 0 && timer.GameObject.ActiveInHierarchy)
        {
            var p = cam.WorldToScreenPoint(timer.Transform.Position);
            var h = timer.Size * perUnit;
            var at = new Vector2(p.X, p.Y);
            Centred(gui, timer.Text, at + new Vector2(2, -2), h, new Color(0, 0, 0, 0.6f), timer.Font);
            Centred(gui, timer.Text, at, h, timer.Color, timer.Font);
        }
    }

    private void Centred(IGuiPainter gui, string text, Vector2 centre, float height, Color color, string font)
    {
        var width = Host.Fonts.Width(font, text, height);
        gui.Text(text, centre - new Vector2(width / 2, height / 2), height, color, font);
    }
}
