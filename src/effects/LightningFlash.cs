using Tern;

namespace Talvane;

/// <summary>
/// The flash of a lightning strike: each time its object is shown, a bright flicker or two that
/// dies away within half a second, whatever time the strike keeps the object shown.
/// </summary>
public sealed class LightningFlash : Component
{
    public float peak = 0.7f;

    private SpriteRenderer? sprite;
    private float age;
    private float second;

    protected override void OnEnable()
    {
        sprite ??= GameObject.GetComponent<SpriteRenderer>();
        age = 0;
        // Most strikes flicker once more a moment later.
        second = Host.Random.NextSingle() < 0.7f ? 0.08f + 0.1f * Host.Random.NextSingle() : -1;
        Apply();
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        if (sprite == null) return;
        var a = Pulse(age) + (second > 0 ? 0.8f * Pulse(age - second) : 0);
        var c = sprite.Color;
        sprite.Color = new Color(c.R, c.G, c.B, Math.Clamp(a * peak, 0, 1));
    }

    // A sharp rise and a fast fall.
    private static float Pulse(float t) => t < 0 ? 0 : t < 0.03f ? t / 0.03f : MathF.Exp(-(t - 0.03f) / 0.09f);
}
