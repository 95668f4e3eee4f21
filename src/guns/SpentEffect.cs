using Tern;

namespace Talvane;

/// <summary>Removes a one-off effect's object once every particle system on it has stopped and its last particle died.</summary>
public sealed class SpentEffect : Component
{
    public ParticleSystem[] Systems = [];

    protected override void LateUpdate()
    {
        foreach (var s in Systems)
            if (s.IsAlive) return;
        Scene.Destroy(GameObject);
    }
}
