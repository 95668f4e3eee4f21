/*
 * Runs one layer: Step moves time and the state machine on, and Sample turns the playing states
 * into channel values and blends them into the shared pose. Bind must come before either, since it
 * sizes the channel arrays. Request only stores a jump or cross-fade, which the next Step takes
 * before moving time. At rest only current plays; during a transition next fades in over it, and
 * Finish swaps the two. Sample leaves the layer's own result in output, which Freeze copies when a
 * fade is cut short.
 */
using System.Numerics;

namespace Tern;

/// <summary>
/// One layer of a running animator: its state machine, events, behaviours and its share of the pose.
/// Nothing here allocates once bound, except a cross-fade requested by code.
/// </summary>
internal sealed class AnimatorLayerRuntime
{
    // Loops one evaluation may pass before older passes' events are dropped.
    private const int MaxLoopsPerStep = 16;
    /// <summary>
    /// Absorbs rounding at the end of a step. It is applied to normalised time in ExitReached and
    /// to clip seconds in FireEvents.
    /// </summary>
    private const double Epsilon = 1e-5;

    private readonly Animator animator;
    private readonly AnimatorLayer layer;
    private AnimatorBindings bindings = null!;

    /// <summary>
    /// The three objects are reused by swapping references. current has no state until the first
    /// Step enters one, and spare is only used while a jump is made.
    /// </summary>
    private AnimatorPlayback current = new(), next = new(), spare = new();
    private AnimatorTransition? transition;
    private float fade;
    // After an interruption the source is the pose the layer showed then, held still.
    private bool currentFrozen;

    /// <summary>
    /// All are indexed by channel: a holds the values of current, b those of next, output the blend
    /// of both before the layer's weight, and frozen a copy of output.
    /// </summary>
    private Vector4[] a = Array.Empty<Vector4>(), b = Array.Empty<Vector4>(), output = Array.Empty<Vector4>(), frozen = Array.Empty<Vector4>();
    /// <summary>
    /// The frame number in which a channel was last written to a, b or the touched list. Comparing
    /// it with the current frame saves clearing the arrays, so each Sample needs a new number, and
    /// not 0, which fresh arrays hold.
    /// </summary>
    private int[] markA = Array.Empty<int>(), markB = Array.Empty<int>(), markTouched = Array.Empty<int>();
    private int[] touched = Array.Empty<int>(), frozenList = Array.Empty<int>();
    private int touchedCount, frozenCount;

    private AnimatorState? pendingState;
    private double pendingNormalized;
    private float pendingFade;

    public AnimatorLayerRuntime(Animator animator, AnimatorLayer layer)
    {
        this.animator = animator;
        this.layer = layer;
        Weight = Math.Clamp(layer.DefaultWeight, 0f, 1f);
    }

    public float Weight { get; set; }
    public AnimatorLayer Layer => layer;
    public bool InTransition => transition != null;

    public AnimatorStateInfo CurrentInfo => current.State != null ? current.Info : new AnimatorStateInfo(pendingState ?? layer.DefaultState, 0f);
    public AnimatorStateInfo NextInfo => transition != null ? next.Info : default;

    public void Bind(AnimatorBindings b)
    {
        bindings = b;
        var n = b.Count;
        a = new Vector4[n]; this.b = new Vector4[n]; output = new Vector4[n]; frozen = new Vector4[n];
        markA = new int[n]; markB = new int[n]; markTouched = new int[n];
        touched = new int[n]; frozenList = new int[n];
        touchedCount = frozenCount = 0;
        // Playbacks keep their states; only their channel maps change.
        current.Channels = b.ChannelsOf(current.State);
        next.Channels = b.ChannelsOf(next.State);
    }

    /// <summary>Asks for a jump (fade 0) or a cross-fade to a state, taken at the next evaluation.</summary>
    public void Request(AnimatorState state, double normalizedTime, float fadeSeconds)
    {
        pendingState = state;
        pendingNormalized = normalizedTime;
        pendingFade = fadeSeconds;
    }

    public void Step(float dt)
    {
        if (pendingState != null) ApplyRequest();
        if (current.State == null)
        {
            if (layer.DefaultState == null) return;
            current.Begin(layer.DefaultState, bindings.ChannelsOf(layer.DefaultState), 0);
            Enter(current);
        }

        if (transition != null) StepFading(dt);
        else StepPlaying(dt);

        Update(current);
        if (transition != null) Update(next);
    }

    private void StepPlaying(float dt)
    {
        var prev = current.Normalized;
        current.Time += (double)dt * current.Speed;
        var now = current.Normalized;
        var t = FindTransition(current, prev, now, out var crossing);
        if (t == null)
        {
            FireEvents(current, prev * current.Length, current.Time);
            return;
        }
        // Events stop at the crossing: in a step from 0.7 to 0.8 of the clip with an exit at 0.75,
        // an event at 0.78 does not fire.
        FireEvents(current, prev * current.Length, crossing * current.Length);
        Start(t, Leftover(dt, prev, now, crossing), 0);
    }

    private void StepFading(float dt)
    {
        if (!currentFrozen) current.Time += (double)dt * current.Speed;
        var prev = next.Normalized;
        next.Time += (double)dt * next.Speed;
        var now = next.Normalized;
        FireEvents(next, prev * next.Length, next.Time);
        fade += dt;
        if (fade >= transition!.Duration)
        {
            Finish();
            // Finish has made the destination current, so prev and now, measured on it, still
            // belong to the playback searched here.
            var t = FindTransition(current, prev, now, out var crossing);
            if (t != null) Start(t, Leftover(dt, prev, now, crossing), 0);
            return;
        }
        if (!transition.CanInterrupt) return;
        var cut = FindTransition(next, prev, now, out var at);
        if (cut == null) return;
        // Freeze comes before Start, which begins the new state in next and would overwrite the
        // destination still showing.
        Freeze();
        Start(cut, Leftover(dt, prev, now, at), 0);
    }

    /// <summary>
    /// The part of dt after the crossing, which the new state is owed: dt 0.1 from 0.7 to 0.8 with
    /// a crossing at 0.75 leaves 0.05. Time that stands still or runs backwards leaves 0.
    /// </summary>
    private static float Leftover(float dt, double prev, double now, double crossing) =>
        now > prev ? (float)(dt * Math.Clamp((now - crossing) / (now - prev), 0, 1)) : 0f;

    private void ApplyRequest()
    {
        var state = pendingState!;
        // Cleared before the behaviours run, so a request made from one of them is kept for the
        // next Step.
        pendingState = null;
        var startTime = pendingNormalized * state.Length;
        if (pendingFade > 0f && current.State != null)
        {
            if (transition != null) Freeze();
            Start(new AnimatorTransition(state) { Duration = pendingFade }, 0f, startTime);
            return;
        }
        // A jump: the new state enters before the old ones leave.
        spare.Begin(state, bindings.ChannelsOf(state), startTime);
        Enter(spare);
        if (current.State != null) Exit(current);
        if (transition != null) Exit(next);
        (current, spare) = (spare, current);
        transition = null;
        currentFrozen = false;
        fade = 0f;
    }

    /// <summary>Starts a transition; a zero-length one ends at once.</summary>
    private void Start(AnimatorTransition t, float leftover, double startTime)
    {
        animator.ConsumeTriggers(t);
        transition = t;
        fade = leftover;
        // The leftover runs at the destination's speed: 0.05 at speed 2 starts 0.1 further in. A
        // negative speed adds nothing.
        next.Begin(t.Destination, bindings.ChannelsOf(t.Destination), startTime + (double)leftover * Math.Max(0f, t.Destination.Speed));
        Enter(next);
        FireEvents(next, startTime, next.Time);
        if (fade >= t.Duration) Finish();
    }

    private void Finish()
    {
        Exit(current);
        (current, next) = (next, current);
        next.State = null;
        transition = null;
        currentFrozen = false;
        fade = 0f;
    }

    /// <summary>An interruption: the source leaves, and what the layer showed last becomes the still source.</summary>
    private void Freeze()
    {
        Exit(current);
        // output is taken before the layer's weight, so Sample can apply the weight of the moment
        // to it anew.
        for (var i = 0; i < touchedCount; i++)
        {
            var ch = touched[i];
            frozenList[i] = ch;
            frozen[ch] = output[ch];
        }
        frozenCount = touchedCount;
        (current, next) = (next, current);
        // current is now the former destination. It has not left yet, and gets its Exit when the
        // new fade ends or is cut short in turn.
        currentFrozen = true;
    }

    private AnimatorTransition? FindTransition(AnimatorPlayback source, double prev, double now, out double crossing)
    {
        var any = layer.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // Without this, a condition that stays true would start the state afresh at each step.
            if (!t.CanTransitionToSelf && t.Destination == source.State) continue;
            if (Passes(t, source, prev, now, out crossing)) return t;
        }
        var own = source.State!.Transitions;
        for (var i = 0; i < own.Count; i++)
            if (Passes(own[i], source, prev, now, out crossing)) return own[i];
        crossing = 0;
        return null;
    }

    private bool Passes(AnimatorTransition t, AnimatorPlayback source, double prev, double now, out double crossing)
    {
        crossing = now;
        if (t.ExitTime is { } exit && !ExitReached(exit, source.State!.Loops, prev, now, out crossing)) return false;
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
            if (!animator.Test(conditions[i])) return false;
        return true;
    }

    /// <summary>
    /// Whether normalised time passed the exit time in (prev, now]: on a looping state with an exit
    /// time below 1, its point in any loop; otherwise the point itself, and on a clip that holds
    /// its end, any time after it.
    /// </summary>
    internal static bool ExitReached(double exit, bool loops, double prev, double now, out double crossing)
    {
        if (loops && exit < 1)
        {
            // The first exit point strictly after prev: for exit 0.75 and prev 1.7 it is
            // floor(0.95) + 1 + 0.75 = 1.75, and from prev 1.75 the next is 2.75.
            var x = Math.Floor(prev - exit) + 1 + exit;
            crossing = Math.Min(x, now);
            return x <= now + Epsilon;
        }
        if (prev < exit && now + Epsilon >= exit) { crossing = Math.Min(exit, now); return true; }
        // A held clip past its exit time waits for its conditions; once they pass, the whole step
        // counts as leftover. A looping state with an exit of 1 or more passes only in the step
        // that reaches it.
        crossing = prev;
        return !loops && prev >= exit;
    }

    /// <summary>Fires the events whose clip time lies in (from, to], or [from, to] for a state's first stretch.</summary>
    private void FireEvents(AnimatorPlayback pb, double from, double to)
    {
        var inclusive = pb.Fresh;
        pb.Fresh = false;
        var clip = pb.State?.Clip;
        if (clip == null || clip.Events.Count == 0 || to < from || (to == from && !inclusive)) return;
        var events = clip.Events;
        if (!clip.Loop)
        {
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i].Time;
                if ((inclusive ? e >= from - Epsilon : e > from) && e <= to + Epsilon) animator.FireEvent(events[i], clip);
            }
            return;
        }
        double length = clip.Length;
        // An event returns once per loop: with length 0.5, an event at 0.1 and a stretch from 0.45
        // to 0.65, loop 0 gives 0.1 and does not fire, loop 1 gives 0.6 and does.
        var first = Math.Floor(from / length);
        var last = Math.Floor(to / length);
        if (last - first > MaxLoopsPerStep) first = last - MaxLoopsPerStep;
        for (var k = first; k <= last; k++)
            for (var i = 0; i < events.Count; i++)
            {
                var e = k * length + events[i].Time;
                if ((inclusive ? e >= from - Epsilon : e > from) && e <= to + Epsilon) animator.FireEvent(events[i], clip);
            }
    }

    private void Enter(AnimatorPlayback pb) => animator.CallBehaviours(pb.State!, pb.Info, layer.Index, StateHook.Enter);
    private void Update(AnimatorPlayback pb) { if (pb.State != null) animator.CallBehaviours(pb.State, pb.Info, layer.Index, StateHook.Update); }
    private void Exit(AnimatorPlayback pb) { if (pb.State != null) animator.CallBehaviours(pb.State, pb.Info, layer.Index, StateHook.Exit); }

    /// <summary>Blends this layer's states and lays the result over the pose built by the layers below.</summary>
    public void Sample(int frame)
    {
        var pose = bindings.Pose;
        var props = bindings.Properties;
        var additive = layer.BlendMode == LayerBlendMode.Additive;
        touchedCount = 0;
        if (current.State == null) return;

        if (currentFrozen)
            for (var i = 0; i < frozenCount; i++)
            {
                var ch = frozenList[i];
                a[ch] = frozen[ch];
                markA[ch] = frame;
                Touch(ch, frame);
            }
        else SampleState(current, a, markA, additive, frame);

        var fading = transition != null;
        var w = 1f;
        if (fading)
        {
            SampleState(next, b, markB, additive, frame);
            w = transition!.Duration > 0f ? Math.Clamp(fade / transition.Duration, 0f, 1f) : 1f;
        }

        for (var i = 0; i < touchedCount; i++)
        {
            var ch = touched[i];
            var p = props[ch];
            // What a state that does not animate the channel contributes: the pose below, or no
            // change in an additive layer.
            var under = additive ? PoseMath.Identity(p) : pose[ch];
            var v = markA[ch] == frame ? a[ch] : under;
            if (fading) v = PoseMath.Blend(p, v, markB[ch] == frame ? b[ch] : under, w);
            output[ch] = v;
            pose[ch] = additive ? PoseMath.Add(p, pose[ch], v, Weight) : PoseMath.Blend(p, pose[ch], v, Weight);
        }
    }

    private void SampleState(AnimatorPlayback pb, Vector4[] into, int[] mark, bool additive, int frame)
    {
        var clip = pb.State?.Clip;
        if (clip == null) return;
        double length = clip.Length;
        // Looping time wraps: 1.3 with length 0.5 gives 1.3 - 2 * 0.5 = 0.3. Otherwise the clip
        // holds its end.
        var t = (float)(clip.Loop ? pb.Time - Math.Floor(pb.Time / length) * length : Math.Min(pb.Time, length));
        var tracks = clip.Tracks;
        var channels = pb.Channels;
        var n = Math.Min(tracks.Count, channels.Length);
        for (var i = 0; i < n; i++)
        {
            var ch = channels[i];
            // A negative channel marks a track without a place in the pose.
            if (ch < 0) continue;
            var track = tracks[i];
            var v = track.Sample(t);
            // An additive layer stores the difference from the track's reference, so the blending
            // in Sample works on changes.
            into[ch] = additive ? PoseMath.Delta(track.Property, v, track.Reference) : v;
            mark[ch] = frame;
            Touch(ch, frame);
        }
    }

    private void Touch(int ch, int frame)
    {
        // Each channel is listed once a frame, even if both states animate it. That keeps the list
        // within its array and lays the weight on the pose once.
        if (markTouched[ch] == frame) return;
        markTouched[ch] = frame;
        touched[touchedCount++] = ch;
    }
}
