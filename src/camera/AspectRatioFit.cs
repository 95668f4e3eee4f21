using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// Keeps a UI picture (a sprite on a camera one world unit high) at a width-to-height ratio,
/// fitted to the screen as its mode says.
/// </summary>
public sealed class AspectRatioFit : Component
{
    public float ratio = 1f;
    public AspectRatioFitMode mode = AspectRatioFitMode.EnvelopeScreen;

    private SpriteRenderer? sprite;

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    /// <summary>The sprite's size now, in world units of the one-unit-high view.</summary>
    public static Vector2 SizeFor(float ratio, float screenAspect, AspectRatioFitMode mode)
    {
        if (!(ratio > 0) || float.IsInfinity(ratio)) return new Vector2(screenAspect, 1f);
        var wider = ratio > screenAspect;
        return (mode == AspectRatioFitMode.EnvelopeScreen) != wider
            ? new Vector2(screenAspect, screenAspect / ratio)
            : new Vector2(ratio, 1f);
    }

    private void Apply()
    {
        sprite ??= GameObject.GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.Size = SizeFor(ratio, Host.Screen.Aspect, mode);
    }
}
