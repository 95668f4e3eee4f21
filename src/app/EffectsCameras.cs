using Tern;

namespace Talvane;

/// <summary>
/// Hands the effects controller the camera that draws last before the HUD: the rifle's own
/// camera, which composes over the picture and the targets, so a filter changes the whole view.
/// The rig is loaded when the scene is created, so the camera is looked up before the first frame.
/// </summary>
public sealed class EffectsCameras : Component
{
    public EffectsController? effects;
    public GameObject? fallback;

    protected override void Start()
    {
        if (effects == null) return;
        var rig = Scene.FindComponent<AnimController>(includeInactive: true);
        var cam = rig?.GameObject.GetComponent<Camera>() != null ? rig.GameObject : fallback;
        effects.cameras = cam != null ? new[] { cam } : Array.Empty<GameObject>();
    }
}
