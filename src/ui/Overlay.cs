using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// Something drawn over the pages that takes every touch while it is shown: a dimmed cover with a
/// collider over the whole view, between the UI camera (z = 10) and the pages' controls (z = 0),
/// so a ray from any touch hits it or the overlay's own controls first. An overlay's controls are
/// named with its <see cref="Prefix"/>; the events that landed on it are cleared after the frame
/// steps, so no page acts on them. While one is shown the scene counts a modal as open.
/// </summary>
public abstract class Overlay : Component
{
    protected SpriteRenderer Cover { get; private set; } = null!;

    /// <summary>The start of every control name of this overlay.</summary>
    public abstract string Prefix { get; }

    /// <summary>The z of the cover; the overlay's parts lie a little above it.</summary>
    protected abstract float BaseZ { get; }

    /// <summary>The drawing order of the cover; the overlay's parts are drawn after it.</summary>
    protected abstract int BaseOrder { get; }

    /// <summary>Whether an overlay is shown in the scene (a dialog, an ad or a popup) or another modal part.</summary>
    public static bool IsModalOpen(Scene scene)
    {
        foreach (var c in scene.AllComponents)
            if (c is Overlay o && o.IsActiveAndEnabled && !o.GameObject.IsDestroyed) return true;
            else if (c is IModal m && c.IsActiveAndEnabled && !c.GameObject.IsDestroyed && m.IsModal) return true;
        return false;
    }

    /// <summary>The object an overlay is built on: on the "UI" layer at the view's centre.</summary>
    public static GameObject Root(Scene scene, string name, GameObject? parent = null)
    {
        var o = scene.CreateObject(name, parent, "UI");
        o.Transform.Position = Vector3.Zero;
        return o;
    }

    /// <summary>Makes the cover; call once while building.</summary>
    protected SpriteRenderer AddCover(string name, Color color)
    {
        Cover = OverlayParts.Panel(GameObject, name, BaseZ, color, BaseOrder, touchable: true);
        return Cover;
    }

    /// <summary>Keeps the overlay on the UI camera and its cover over the whole view, whatever its shape now.</summary>
    protected void FitCover()
    {
        FollowCamera();
        OverlayParts.Place(Cover, Vector2.Zero, new Vector2(ViewWidth + 0.02f, 1.02f));
    }

    /// <summary>Width of the UI camera's view in world units (its height is one).</summary>
    protected float ViewWidth => OverlayParts.ViewWidth(Host);

    private void FollowCamera() => OverlayParts.FollowCamera(GameObject);

    /// <summary>Clears this frame's touch events that landed on the overlay, so that no page acts on them.</summary>
    protected void Swallow()
    {
        if (InputManager.clickedButton.StartsWith(Prefix, StringComparison.Ordinal)) InputManager.clickedButton = "";
        if (InputManager.clickedButtonUp.StartsWith(Prefix, StringComparison.Ordinal)) InputManager.clickedButtonUp = "";
        if (InputManager.clickedHoldedObject.StartsWith(Prefix, StringComparison.Ordinal)) InputManager.clickedHoldedObject = "";
    }
}
