using Tern;

namespace Talvane;

/// <summary>Removes its object a set time after its first frame.</summary>
public sealed class TimerDestroyer : Component
{
    public float time;

    protected override void Start() => Invoke(nameof(destroyer), time);

    public void destroyer() => Scene.Destroy(GameObject);
}
