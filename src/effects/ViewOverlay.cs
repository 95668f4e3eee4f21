using System.Numerics;
using Tern;

namespace Talvane;

/// <summary>
/// A picture or a tint over the whole view, just in front of the view camera: a weather's grade,
/// haze or flash. It sits under a <see cref="WeatherFollow"/> and sizes itself to the view.
/// </summary>
public sealed class ViewOverlay : Component
{
    /// <summary>Metres in front of the camera; behind the rifle, which is nearer.</summary>
    public float distance = 0.6f;

    private SpriteRenderer? sprite;

    protected override void Start() => sprite = GameObject.GetComponent<SpriteRenderer>();

    protected override void LateUpdate()
    {
        if (sprite == null) return;
        var view = GameObject.Parent?.GetComponent<WeatherFollow>()?.view;
        var fov = view?.FieldOfView ?? 60f;
        var aspect = view?.Aspect ?? Host.Screen.Aspect;
        var h = 2 * distance * MathF.Tan(fov * MathF.PI / 360f) * 1.1f;
        Transform.LocalPosition = new Vector3(0, 0, -distance);
        Transform.LocalRotation = Quaternion.Identity;
        sprite.Size = new Vector2(h * aspect * 1.1f, h);
    }
}
