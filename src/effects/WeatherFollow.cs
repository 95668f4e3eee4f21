using Tern;

namespace Talvane;

/// <summary>
/// Keeps a weather object on the first-person view: after the frame's moves it takes the view
/// camera's position and rotation, so what it holds stays in front of the camera picture wherever
/// the player looks. The view is the first camera the effects controller lists, else the scene's
/// first perspective camera.
/// </summary>
public sealed class WeatherFollow : Component
{
    public Camera? view;

    /// <summary>Called once the view is known, before the first frame's particles are made.</summary>
    public Action<Camera>? onView;

    // After the camera's own after-frame moves, before the particles step.
    public override int ExecutionOrder => 50;

    protected override void Start() => Find();

    protected override void LateUpdate()
    {
        if (view == null || view.GameObject.IsDestroyed) Find();
        if (view == null) return;
        Transform.Position = view.Transform.Position;
        Transform.Rotation = view.Transform.Rotation;
    }

    private void Find()
    {
        view = EffectsController.instance?.cameras
            .Select(o => o.GetComponent<Camera>()).FirstOrDefault(c => c != null && !c.Orthographic)
            ?? Scene.AllComponents.OfType<Camera>().FirstOrDefault(c => !c.Orthographic && c.IsActiveAndEnabled);
        if (view == null) return;
        Transform.Position = view.Transform.Position;
        Transform.Rotation = view.Transform.Rotation;
        onView?.Invoke(view);
    }
}
