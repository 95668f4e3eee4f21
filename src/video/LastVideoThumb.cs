using Tern;

namespace Talvane;

/// <summary>The large picture of the video popup: the latest recording's thumbnail, taken each time the popup opens.</summary>
public sealed class LastVideoThumb : Component
{
    protected override void Start()
    {
        var s = Transform.LocalScale;
        Transform.LocalScale = new System.Numerics.Vector3(s.X * getRatio(), s.Y, 0);
    }

    protected override void OnEnable()
    {
        var r = GameObject.GetComponent<MeshRenderer>();
        var c = VideoRecordController.instance;
        if (r?.Material == null || c == null) return;
        r.Material.MainTexture = c.lastVideoScreenshot;
    }

    public float getRatio() => LastImageScript.ScreenRatio(Host.Screen);
}
