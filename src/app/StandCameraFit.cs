using Tern;

namespace Talvane;

/// <summary>Moves the stand's camera back on narrow windows so a spinning rifle always fits.</summary>
public sealed class StandCameraFit : Component
{
    public float wideAspect = 16f / 9f;
    private float baseDistance;

    protected override void Start() => baseDistance = Transform.Position.Length();

    protected override void LateUpdate()
    {
        var aspect = Host.Screen.Aspect;
        var k = aspect >= wideAspect ? 1f : wideAspect / aspect;
        var dir = System.Numerics.Vector3.Normalize(Transform.Position);
        Transform.Position = dir * baseDistance * MathF.Min(k, 1.6f);
    }
}
