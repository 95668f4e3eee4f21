using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// The last-photo thumbnail on the HUD: out of sight until the first photo is saved, then it
/// slides in from the left each time it is shown.
/// </summary>
public sealed class LastImageScript : Component
{
    public const float HiddenOffset = 1.9f;

    /// <summary>The quad's own material; the photo controller puts the captured picture on it.</summary>
    public Material? rendererMaterial;

    private Vector3 startPosition;
    private string mode = "freeze";

    /// <summary>The resting place worked out by <see cref="init"/>.</summary>
    public Vector3 restPosition => startPosition;
    public bool showing => mode == "show";

    protected override void Start()
    {
        rendererMaterial = GameObject.GetComponent<MeshRenderer>()?.Material;
        Invoke(nameof(init), 0.1f);
    }

    public void init()
    {
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(s.X * getRatio(), s.Y, 0);
        var scaled = Transform.LocalScale;
        startPosition = Transform.Position + new Vector3((scaled.X - scaled.Y) * 0.5f, 0, 0);
        GameObject.SetActive(false);
        if (GameObject.GetComponent<MeshRenderer>() is { } r) r.Enabled = true;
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

    /// <summary>The screen's longer side over its shorter side.</summary>
    public float getRatio() => ScreenRatio(Host.Screen);

    public static float ScreenRatio(ScreenInfo screen) =>
        screen.Width > screen.Height ? (float)screen.Width / screen.Height : (float)screen.Height / screen.Width;
}
