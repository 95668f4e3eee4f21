using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// The last-video thumbnail on the HUD: out of sight until the first video is in the album, moved
/// away while a recording runs, and sliding in from the left with the new picture afterwards.
/// </summary>
public sealed class LastVideoScript : Component
{
    public const float HiddenOffset = 1.9f;

    /// <summary>The quad's own material; the recording controller puts the thumbnail on it.</summary>
    public Material? rendererMaterial;

    private Vector3 startPosition;
    private string mode = "freeze";

    public Vector3 restPosition => startPosition;
    public bool showing => mode == "show";

    protected override void Start() => Invoke(nameof(init), 0.1f);

    public void init()
    {
        var s = Transform.LocalScale;
        startPosition = Transform.Position + new Vector3((s.X - s.Y) * 0.5f, 0, 0);
        GameObject.SetActive(false);
        var r = GameObject.GetComponent<MeshRenderer>();
        if (r != null)
        {
            r.Enabled = true;
            rendererMaterial = r.Material;
        }
    }

    protected override void Update()
    {
        if (mode == "show") Transform.Position = Vector3.Lerp(Transform.Position, startPosition, 0.5f);
    }

    protected override void OnDisable() => Transform.Position = startPosition - new Vector3(HiddenOffset, 0, 0);

    public void show()
    {
        GameObject.SetActive(true);
        mode = "show";
    }
}
