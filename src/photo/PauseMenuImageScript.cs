using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>The photo popup's large picture: the last photo, at its own aspect ratio within its room.</summary>
public sealed class PauseMenuImageScript : Component
{
    /// <summary>The most the picture may take, in world units; set by the builder. Zero keeps the scale as it is.</summary>
    public Vector2 room;

    protected override void Start()
    {
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(s.X * getRatio(), s.Y, 0);
        Fit();
    }

    protected override void OnEnable()
    {
        if (GameObject.GetComponent<MeshRenderer>()?.Material is { } m) m.MainTexture = Registry.lastScreenshotTexture;
        Fit();
    }

    public float getRatio() => LastImageScript.ScreenRatio(Host.Screen);

    /// <summary>Sizes the picture to the photo's own shape within <see cref="room"/>; the window may have changed shape since the photo.</summary>
    public void Fit()
    {
        var texture = Registry.lastScreenshotTexture;
        if (texture == null || room.X <= 0 || room.Y <= 0) return;
        var aspect = (float)texture.Width / texture.Height;
        var h = MathF.Min(room.Y, room.X / aspect);
        Transform.LocalScale = new Vector3(h * aspect, h, 0);
    }
}
