/*
 * Maps clip tracks to numbered channels, each a transform and property pair with a rest and a pose
 * value. Build resolves the tracks of each state and reads the rest values. In an evaluation the
 * animator calls ResetPose, lets the layers sample in order, then calls Write; RestoreRest puts
 * the bound values back before bindings are dropped. Targets, Properties, Rest and Pose are
 * parallel arrays indexed by channel.
 */
using System.Numerics;

namespace Tern;

/// <summary>
/// The transform values an animator drives ("channels"): every property that some clip of its
/// controller animates, resolved once to a transform, with the rest value it had when bound.
/// </summary>
internal sealed class AnimatorBindings
{
    /// <summary>
    /// For each state, element i is the channel of its clip's track i, or -1 when that track's path
    /// was not found.
    /// </summary>
    private readonly Dictionary<AnimatorState, int[]> stateChannels = new();

    private AnimatorBindings(int count)
    {
        Targets = new Transform[count];
        Properties = new AnimatedProperty[count];
        Rest = new Vector4[count];
        Pose = new Vector4[count];
    }

    public Transform[] Targets { get; }
    public AnimatedProperty[] Properties { get; }
    public Vector4[] Rest { get; }
    /// <summary>The pose being built in this evaluation.</summary>
    public Vector4[] Pose { get; }
    public int Count => Targets.Length;

    public static AnimatorBindings Build(GameObject root, AnimatorController controller, HostLog log)
    {
        // Tracks on the same transform and property share a channel. If one state moves and scales
        // "Arm", those become channels 0 and 1, and another state's position track for "Arm" gets
        // 0 again.
        var index = new Dictionary<(Transform, AnimatedProperty), int>();
        var found = new List<(Transform t, AnimatedProperty p)>();
        var perState = new List<(AnimatorState, int[])>();
        var missing = new HashSet<string>();
        foreach (var layer in controller.Layers)
            foreach (var state in layer.States)
            {
                var tracks = state.Clip?.Tracks ?? Array.Empty<ClipTrack>();
                var channels = new int[tracks.Count];
                for (var i = 0; i < tracks.Count; i++)
                {
                    var target = Resolve(root, tracks[i].Path);
                    if (target == null)
                    {
                        // The slot is kept, not dropped, so later tracks still line up with their
                        // indexes.
                        channels[i] = -1;
                        if (missing.Add(tracks[i].Path))
                            log.Warning($"animator on \"{root.Name}\": clip \"{state.Clip!.Name}\" animates \"{tracks[i].Path}\", which is not below it");
                        continue;
                    }
                    var key = (target, tracks[i].Property);
                    if (!index.TryGetValue(key, out var ch))
                    {
                        ch = found.Count;
                        index.Add(key, ch);
                        found.Add(key);
                    }
                    channels[i] = ch;
                }
                perState.Add((state, channels));
            }
        var b = new AnimatorBindings(found.Count);
        for (var i = 0; i < found.Count; i++)
        {
            b.Targets[i] = found[i].t;
            b.Properties[i] = found[i].p;
            // Whatever the transform holds now becomes rest, so Animator restores the old rest
            // before rebinding; otherwise an animated pose would be taken for it.
            b.Rest[i] = Read(found[i].t, found[i].p);
        }
        foreach (var (state, channels) in perState) b.stateChannels[state] = channels;
        return b;
    }

    /// <summary>A path of exact child names below the root; "" is the root itself.</summary>
    private static Transform? Resolve(GameObject root, string path)
    {
        var t = root.Transform;
        if (path.Length == 0) return t;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Among children of the same name the first one not destroyed wins.
            foreach (var c in t.Children)
                if (c.GameObject.Name == part && !c.GameObject.IsDestroyed) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// Empty for a null or unbound state, so callers need no null check.
    /// </summary>
    public int[] ChannelsOf(AnimatorState? state) =>
        state != null && stateChannels.TryGetValue(state, out var c) ? c : Array.Empty<int>();

    /// <summary>
    /// Channels that no layer samples afterwards therefore return to rest instead of keeping last
    /// frame's value.
    /// </summary>
    public void ResetPose() => Array.Copy(Rest, Pose, Rest.Length);

    public void Write() => Apply(Pose);

    public void RestoreRest() => Apply(Rest);

    private void Apply(Vector4[] values)
    {
        for (var i = 0; i < Targets.Length; i++)
        {
            var t = Targets[i];
            // Targets may be destroyed after binding; their channels stay, so the numbering holds.
            if (t.GameObject.IsDestroyed) continue;
            var v = values[i];
            switch (Properties[i])
            {
                case AnimatedProperty.Position: t.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
                // Normalized on writing, so the stored value need not have unit length.
                case AnimatedProperty.Rotation: t.LocalRotation = Quaternion.Normalize(PoseMath.Q(v)); break;
                default: t.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            }
        }
    }

    /// <summary>
    /// Must match Apply: positions and scales use X, Y and Z with W zero, rotations all four
    /// components.
    /// </summary>
    private static Vector4 Read(Transform t, AnimatedProperty p) => p switch
    {
        AnimatedProperty.Position => new Vector4(t.LocalPosition, 0),
        AnimatedProperty.Rotation => PoseMath.Of(t.LocalRotation),
        _ => new Vector4(t.LocalScale, 0),
    };
}
