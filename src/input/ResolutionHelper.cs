/*
 * Recomputes the scale from the current texture and screen sizes, so a change in either is picked
 * up at the next 20th call.
 */
using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>Scales a full-screen picture from its aspect ratio and the screen's, every 20th call.</summary>
public sealed class ResolutionHelper : Component
{
    public int freq;

    protected override void Start() => ResizeSpriteToScreen();

    protected override void Update() => ResizeSpriteToScreen();

    public void ResizeSpriteToScreen()
    {
        freq++;
        if (freq % 20 != 0) return;
        var texture = GameObject.GetComponent<SpriteRenderer>()?.Texture;
        if (texture == null) return;
        float h = texture.Height, w = texture.Width;
        float screenH = Host.Screen.Height, screenW = Host.Screen.Width;
        // On a square screen a 1600x900 picture has 0.5625 < 1 and gets x scale 1.78; a 900x1600
        // one gets y scale 0.5625.
        Transform.LocalScale = h / w < screenH / screenW ? new Vector3(w / h, 1f, 1f) : new Vector3(1f, w / h, 1f);
    }
}
