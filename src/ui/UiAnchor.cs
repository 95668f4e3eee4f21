using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// Pins an object to an edge, a corner or the centre of the UI camera's view and keeps it there as
/// the window changes shape. The view is one unit high and as wide as the window's aspect; with
/// <see cref="inside"/> the object's own box stays inside the edge, <see cref="offset"/> further in.
/// </summary>
public sealed class UiAnchor : Component
{
    public LayoutAlign horizontal = LayoutAlign.Center;
    public LayoutAlign vertical = LayoutAlign.Center;
    /// <summary>Moves the object in from a pinned edge, in world units; at the centre a plain shift, y up.</summary>
    public Vector2 offset;
    public bool inside = true;

    // After the containers have measured their content.
    public override int ExecutionOrder => 850;

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    /// <summary>Pins the object now.</summary>
    public void Apply()
    {
        var cam = InputManager.uiCamera;
        var c = cam != null && !cam.GameObject.IsDestroyed && cam.Scene == Scene ? cam.Transform.Position : Vector3.Zero;
        var half = new Vector2(Host.Screen.Aspect / 2, 0.5f);
        var (size, centre) = inside ? Layout.Box(GameObject) : (Vector2.Zero, Vector2.Zero);
        var x = horizontal switch
        {
            LayoutAlign.Start => -half.X + size.X / 2 + offset.X,
            LayoutAlign.End => half.X - size.X / 2 - offset.X,
            _ => offset.X,
        } - centre.X;
        // Start is the top edge.
        var y = vertical switch
        {
            LayoutAlign.Start => half.Y - size.Y / 2 - offset.Y,
            LayoutAlign.End => -half.Y + size.Y / 2 + offset.Y,
            _ => offset.Y,
        } - centre.Y;
        var p = Transform.Position;
        Transform.Position = new Vector3(c.X + x, c.Y + y, p.Z);
    }
}
