using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>Scales a full-screen picture on a one-unit-high camera so it covers any window shape.</summary>
public sealed class BackdropFit : Component
{
    private SpriteRenderer? sprite;

    protected override void Start() => sprite = GameObject.GetComponent<SpriteRenderer>();

    protected override void LateUpdate()
    {
        if (sprite == null) return;
        var screen = Host.Screen.Aspect;
        var picture = sprite.Texture == null ? screen : (float)sprite.Texture.Width / sprite.Texture.Height;
        sprite.Size = screen > picture ? new Vector2(screen, screen / picture) : new Vector2(picture, 1f);
    }
}
