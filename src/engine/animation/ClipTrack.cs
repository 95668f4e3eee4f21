using System.Numerics;

namespace Tern;

/// <summary>
/// One animated value of a clip: a property of the object at <see cref="Path"/>, a path of
/// object names below the animator's object joined with '/' ("" is the animator's own object).
/// </summary>
public abstract class ClipTrack
{
    private Vector4? reference;

    protected ClipTrack(string path, AnimatedProperty property, Interpolation interpolation)
    {
        Path = path ?? throw new ArgumentNullException(nameof(path));
        Property = property;
        Interpolation = interpolation;
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    public Interpolation Interpolation { get; }
    public abstract float StartTime { get; }
    public abstract float EndTime { get; }

    /// <summary>Position and scale as (x, y, z, 0); rotations as a quaternion (x, y, z, w).</summary>
    internal abstract Vector4 Sample(float time);

    /// <summary>The value at the first key: what an additive layer measures its changes from.</summary>
    internal Vector4 Reference => reference ??= Sample(StartTime);
}
