using Tern;

namespace Talvane;

/// <summary>Clears everything below its object (the bullet holes it collects) at a fixed interval.</summary>
public sealed class HoleRemoverScript : Component
{
    public float removeInterval = 30f;

    protected override void Start() => InvokeRepeating(nameof(RemoveBulletHoles), removeInterval, removeInterval);

    public void RemoveBulletHoles()
    {
        foreach (var t in Transform.Descendants().ToArray())
            FPKit.Destroy(t.GameObject);
    }
}
