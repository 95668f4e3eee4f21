using Tern;

namespace Talvane;

/// <summary>Lets a bullet hole stay a while, then fade out and go, so a long session does not pile them up.</summary>
public sealed class BulletHoleFade : Component
{
    public float stay = 20f;
    public float fade = 2f;
    private float age;
    private SpriteRenderer? sprite;
    private float alpha = 1f;

    protected override void Start()
    {
        sprite = GameObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        if (sprite != null) alpha = sprite.Color.A;
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        if (age < stay) return;
        var k = fade <= 0 ? 0 : 1 - (age - stay) / fade;
        if (k <= 0)
        {
            FPKit.Destroy(GameObject);
            return;
        }
        if (sprite != null) sprite.Color = sprite.Color with { A = alpha * k };
    }
}
