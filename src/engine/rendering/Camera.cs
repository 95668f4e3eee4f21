using System.Numerics;

namespace Tern;

/// <summary>
/// Draws the objects on its culling mask. Cameras draw in depth order, lowest first; each
/// composes over the ones before it. Screen points are pixels from the bottom left.
/// </summary>
public sealed class Camera : Component
{
    public bool Orthographic { get; set; }
    /// <summary>Half the view's height in world units, for orthographic cameras.</summary>
    public float OrthographicSize { get; set; } = 0.5f;
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.05f;
    public float FarClip { get; set; } = 1000f;
    public int CullingMask { get; set; } = Layers.Everything;
    public float Depth { get; set; }
    public CameraClear Clear { get; set; } = CameraClear.SolidColor;
    public Color BackgroundColor { get; set; } = new(0.1f, 0.1f, 0.12f);
    /// <summary>Draws into this texture instead of the frame when set.</summary>
    public RenderTexture? TargetTexture { get; set; }

    public int PixelWidth => TargetTexture?.Width ?? Host.Screen.Width;
    public int PixelHeight => TargetTexture?.Height ?? Host.Screen.Height;
    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>Full-screen filters in the order they were attached.</summary>
    public IEnumerable<ImageFilter> Filters => GameObject.GetComponents<ImageFilter>().Where(f => f.Enabled);

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    public Matrix4x4 ProjectionMatrix => Orthographic
        ? Matrix4x4.CreateOrthographic(OrthographicSize * 2 * Aspect, OrthographicSize * 2, NearClip, FarClip)
        : Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180f, Aspect, NearClip, FarClip);

    private Vector2 Ndc(Vector2 screen) => new(screen.X / PixelWidth * 2f - 1f, screen.Y / PixelHeight * 2f - 1f);

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var n = Ndc(screen);
        var t = Transform;
        if (Orthographic)
        {
            var origin = t.Position + t.Right * (n.X * OrthographicSize * Aspect) + t.Up * (n.Y * OrthographicSize);
            return new Ray(origin, t.Forward);
        }
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var dir = Vector3.Normalize(t.Forward + t.Right * (n.X * tan * Aspect) + t.Up * (n.Y * tan));
        return new Ray(t.Position, dir);
    }

    /// <summary>The world point at distance z in front of the camera under a screen point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var t = Transform;
        if (Orthographic)
        {
            var r = ScreenPointToRay(new Vector2(screen.X, screen.Y));
            return r.Origin + t.Forward * screen.Z;
        }
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var cos = Vector3.Dot(ray.Direction, t.Forward);
        return ray.Origin + ray.Direction * (screen.Z / MathF.Max(cos, 1e-6f));
    }

    /// <summary>Pixels from the bottom left, and the distance in front of the camera as z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewMatrix * ProjectionMatrix);
        var depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        if (MathF.Abs(clip.W) < 1e-9f) return new Vector3(0, 0, depth);
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector3((ndc.X + 1) / 2 * PixelWidth, (ndc.Y + 1) / 2 * PixelHeight, depth);
    }
}
