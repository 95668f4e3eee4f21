using System.Numerics;

namespace Tern;

/// <summary>
/// Keyframed local positions, rotations and scales of objects below an animator, with events
/// at clip times. Clips are shared data: any number of animators may play one.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipTrack> tracks = new();
    private readonly List<AnimationEvent> events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        if (!(length > 0f)) throw new ArgumentOutOfRangeException(nameof(length), "a clip lasts longer than zero seconds");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    /// <summary>Seconds; one pass of the clip.</summary>
    public float Length { get; }
    public bool Loop { get; set; }
    public IReadOnlyList<ClipTrack> Tracks => tracks;
    /// <summary>Sorted by time; events at one time keep the order they were added in.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    public AnimationClip Add(ClipTrack track)
    {
        tracks.Add(track);
        return this;
    }

    public AnimationClip AddPosition(string path, Interpolation interpolation, params Vector3Key[] keys) =>
        Add(new Vector3Track(path, AnimatedProperty.Position, interpolation, keys));

    public AnimationClip AddScale(string path, Interpolation interpolation, params Vector3Key[] keys) =>
        Add(new Vector3Track(path, AnimatedProperty.Scale, interpolation, keys));

    public AnimationClip AddEulerRotation(string path, Interpolation interpolation, params Vector3Key[] keys) =>
        Add(new EulerTrack(path, interpolation, keys));

    public AnimationClip AddRotation(string path, Interpolation interpolation, params RotationKey[] keys) =>
        Add(new QuaternionTrack(path, interpolation, keys));

    /// <summary>An event; times outside the clip are moved to its nearest end.</summary>
    public AnimationClip AddEvent(float time, string functionName, int? argument = null)
    {
        var ev = new AnimationEvent(Math.Clamp(time, 0f, Length), functionName, argument);
        var at = events.Count;
        while (at > 0 && events[at - 1].Time > ev.Time) at--;
        events.Insert(at, ev);
        return this;
    }

    public override string ToString() => Name;
}
