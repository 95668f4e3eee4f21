using Tern;

namespace Talvane;

/// <summary>
/// Hands the effects controller the camera that draws last before the HUD: the rifle's own
/// camera, which composes over the picture and the targets, so a filter changes the whole view.
/// The rig is hung by the loader's start, which may come after this one, so the look-up is
/// tried once more in the first frame; without a rig (a broken rifle file) the first-person camera serves.
/// </summary>
public sealed class EffectsCameras : Component
{
    public EffectsController? effects;
    public GameObject? fallback;

    protected override void Start() => Bind();

    protected override void Update()
    {
        Bind();
        Enabled = false;
    }

    private void Bind()
    {
        if (effects == null) { Enabled = false; return; }
        var rig = Scene.FindComponent<AnimController>(includeInactive: true);
        var cam = rig?.GameObject.GetComponent<Camera>() != null ? rig.GameObject : fallback;
        if (effects.cameras.Length != 1 || effects.cameras[0] != cam)
            effects.cameras = cam != null ? new[] { cam } : Array.Empty<GameObject>();
    }
}
