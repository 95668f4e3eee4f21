using Tern;

namespace Talvane;

/// <summary>
/// Marks a rifle object of the chooser's stand; the object is named as its rifle. Its model is
/// built when the object is first shown, so a start builds only the rifle it shows.
/// </summary>
public sealed class GunObjectScript : Component
{
    /// <summary>Builds the model under the object; run once, when the object is first enabled.</summary>
    public Action<GameObject>? buildModel;

    public bool isBuilt => buildModel == null;

    protected override void OnEnable()
    {
        var build = buildModel;
        buildModel = null;
        build?.Invoke(GameObject);
    }
}
