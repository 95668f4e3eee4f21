using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// Shrinks its object evenly when the view is narrower than <see cref="width"/> plus a margin each
/// side, so a row laid out for wide windows stays whole in tall ones; it never grows it.
/// </summary>
public sealed class FitWidth : Component
{
    /// <summary>The object's width at full size, in UI units.</summary>
    public float width = 1f;
    public float margin = 0.04f;

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        var room = Host.Screen.Aspect - 2 * margin;
        var k = width <= 0 ? 1f : Math.Clamp(room / width, 0.05f, 1f);
        if (Transform.LocalScale.X != k) Transform.LocalScale = new Vector3(k, k, 1);
    }
}
