namespace Tern;

/// <summary>
/// Vertex data for one draw call of a system, reused from frame to frame. Quad q owns vertices
/// 4q..4q+3 in the order bottom-left, bottom-right, top-right, top-left as the camera sees them,
/// and indices 6q..6q+5 (two counter-clockwise triangles, 0-1-2 and 0-2-3). Per vertex:
/// <see cref="Positions"/> x, y, z in world space; <see cref="TexCoords"/> u, v with v = 0 at the
/// top row of the picture; <see cref="Colors"/> r, g, b, a bytes, not premultiplied. The indices never
/// change, so a back-end uploads them once per capacity.
/// </summary>
public sealed class ParticleQuads
{
    public ParticleQuads(int capacity)
    {
        if (capacity < 0 || capacity > MaxCapacity) throw new ArgumentOutOfRangeException(nameof(capacity), capacity, $"0..{MaxCapacity}");
        Capacity = capacity;
        Positions = new float[capacity * 12];
        TexCoords = new float[capacity * 8];
        Colors = new byte[capacity * 16];
        Indices = new ushort[capacity * 6];
        for (var q = 0; q < capacity; q++)
        {
            var v = (ushort)(q * 4);
            var i = q * 6;
            Indices[i] = v; Indices[i + 1] = (ushort)(v + 1); Indices[i + 2] = (ushort)(v + 2);
            Indices[i + 3] = v; Indices[i + 4] = (ushort)(v + 2); Indices[i + 5] = (ushort)(v + 3);
        }
    }

    /// <summary>The most quads whose vertices 16-bit indices can reach.</summary>
    public const int MaxCapacity = 65536 / 4;

    public int Capacity { get; }
    /// <summary>Quads filled by the last build.</summary>
    public int Count { get; internal set; }
    public float[] Positions { get; }
    public float[] TexCoords { get; }
    public byte[] Colors { get; }
    public ushort[] Indices { get; }
    /// <summary>Grows with every build, so a back-end knows to upload again.</summary>
    public int Version { get; internal set; }
}
