namespace Tern;

/// <summary>
/// Vertex data for drawing a system as point sprites, one vertex a particle, reused from frame to
/// frame. Per point: <see cref="Positions"/> x, y, z in world space and the width in pixels;
/// <see cref="Colors"/> r, g, b, a bytes, not premultiplied. A back-end draws each as a square of
/// that width centred on the point, its picture upright, v = 0 at the top.
/// </summary>
public sealed class ParticlePoints
{
    public ParticlePoints(int capacity)
    {
        if (capacity < 0 || capacity > ParticleQuads.MaxCapacity) throw new ArgumentOutOfRangeException(nameof(capacity), capacity, $"0..{ParticleQuads.MaxCapacity}");
        Capacity = capacity;
        Positions = new float[capacity * 4];
        Colors = new byte[capacity * 4];
    }

    /// <summary>
    /// Wider points go as quads: GL drops a point whose centre leaves the view, which a wide one
    /// would show as a pop at the screen's edge, and drivers cap the width.
    /// </summary>
    public const float MaxPixels = 32f;

    public int Capacity { get; }
    /// <summary>Points filled by the last build; particles behind the camera are left out.</summary>
    public int Count { get; internal set; }
    public float[] Positions { get; }
    public byte[] Colors { get; }
}
