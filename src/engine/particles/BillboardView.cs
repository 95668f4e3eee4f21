using System.Numerics;

namespace Tern;

/// <summary>What particle quads need to know of the camera they face: where it is and its axes, in world space.</summary>
public readonly record struct BillboardView(Vector3 Position, Vector3 Right, Vector3 Up, Vector3 Forward, bool Orthographic)
{
    public static BillboardView From(Camera camera)
    {
        var t = camera.Transform;
        return new BillboardView(t.Position, t.Right, t.Up, t.Forward, camera.Orthographic);
    }

    /// <summary>From a particle towards the camera: the direction a quad there faces.</summary>
    internal Vector3 ToCamera(Vector3 point)
    {
        if (Orthographic) return -Forward;
        var d = Position - point;
        var len = d.Length();
        return len > 1e-6f ? d / len : -Forward;
    }
}
