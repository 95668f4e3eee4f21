using System.Text;

namespace Tern;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the objects below its own, in scaled time. It
/// evaluates first in the after-frame step (<see cref="EvaluationOrder"/>), so parameters set in a
/// frame step, a delayed call or a routine take effect in the same frame, and other after-frame
/// steps see this frame's pose; parameters set in a later after-frame step wait for the next frame.
/// Each evaluation runs every layer's state machine (transitions, events, behaviours), then
/// builds the pose from the rest pose up through the layers and writes it to the transforms.
/// Events fire for the state that plays and the one fading in, never for one only fading out,
/// and reach every component of the animator's object that has the method, enabled or not.
/// Layers run their state machines and events whatever their weight.
/// </summary>
public sealed class Animator : Component
{
    public const int EvaluationOrder = -1000;

    private AnimatorController? controller;
    private int[] ints = Array.Empty<int>();
    private float[] floats = Array.Empty<float>();
    private AnimatorLayerRuntime[] layers = Array.Empty<AnimatorLayerRuntime>();
    private AnimatorBindings? bindings;
    private AnimationEventDispatcher? events;
    private readonly HashSet<int> reportedParameters = new();
    private int frame;
    private bool evaluating;

    public override int ExecutionOrder => EvaluationOrder;

    /// <summary>Multiplies the frame time of every layer; 0 pauses.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Setting one resets parameters and states; the rest pose is taken when it first runs.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (controller == value) return;
            bindings?.RestoreRest();
            bindings = null;
            controller = value;
            Setup();
        }
    }

    public int LayerCount => layers.Length;

    /// <summary>A name's stable id (FNV-1a over its UTF-8 bytes): the same in every run and on every machine.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var max = Encoding.UTF8.GetMaxByteCount(name.Length);
        Span<byte> bytes = max <= 512 ? stackalloc byte[max] : new byte[max];
        var n = Encoding.UTF8.GetBytes(name, bytes);
        var h = 2166136261u;
        for (var i = 0; i < n; i++)
        {
            h ^= bytes[i];
            h *= 16777619u;
        }
        return unchecked((int)h);
    }

    private void Setup()
    {
        var c = controller;
        if (c == null)
        {
            ints = Array.Empty<int>();
            floats = Array.Empty<float>();
            layers = Array.Empty<AnimatorLayerRuntime>();
            return;
        }
        ints = new int[c.Parameters.Count];
        floats = new float[c.Parameters.Count];
        foreach (var p in c.Parameters)
        {
            if (p.Kind == AnimatorParameterKind.Float) floats[p.Index] = p.DefaultValue;
            else ints[p.Index] = (int)MathF.Round(p.DefaultValue);
        }
        layers = c.Layers.Select(l => new AnimatorLayerRuntime(this, l)).ToArray();
        if (Created) // before that, creation reports them
            foreach (var fault in c.Check()) Log.Warning($"animator on \"{GameObject.Name}\", controller \"{c.Name}\": {fault}");
    }

    protected internal override void OnCreate()
    {
        // A controller given before the component joined its object could not log its faults yet.
        if (controller != null)
            foreach (var fault in controller.Check()) Log.Warning($"animator on \"{GameObject.Name}\", controller \"{controller.Name}\": {fault}");
    }

    protected internal override void LateUpdate() => Evaluate(Time.DeltaTime);

    /// <summary>Advances by <paramref name="deltaSeconds"/> (times <see cref="Speed"/>) and writes the pose. The frame calls it; tools may too.</summary>
    public void Evaluate(float deltaSeconds)
    {
        if (controller == null || evaluating) return;
        evaluating = true;
        try
        {
            if (bindings == null) Bind();
            var b = bindings!;
            var ls = layers;
            var dt = Math.Max(0f, deltaSeconds * Speed);
            for (var i = 0; i < ls.Length; i++) ls[i].Step(dt);
            frame++;
            b.ResetPose();
            for (var i = 0; i < ls.Length; i++) ls[i].Sample(frame);
            b.Write();
        }
        finally { evaluating = false; }
    }

    /// <summary>Finds the animated objects again, after objects below were added or replaced; their current values become the rest pose.</summary>
    public void Rebind()
    {
        bindings?.RestoreRest();
        bindings = null;
        if (controller != null && !evaluating) Bind();
    }

    private void Bind()
    {
        bindings = AnimatorBindings.Build(GameObject, controller!, Log);
        foreach (var l in layers) l.Bind(bindings);
    }

    // Parameters.

    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetBool(int id) => Slot(id, AnimatorParameterKind.Bool) is { } i && ints[i] != 0;
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public void SetBool(int id, bool value) { if (Slot(id, AnimatorParameterKind.Bool) is { } i) ints[i] = value ? 1 : 0; }

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void SetTrigger(int id) { if (Slot(id, AnimatorParameterKind.Trigger) is { } i) ints[i] = 1; }
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public void ResetTrigger(int id) { if (Slot(id, AnimatorParameterKind.Trigger) is { } i) ints[i] = 0; }

    public int GetInteger(string name) => GetInteger(StringToHash(name));
    public int GetInteger(int id) => Slot(id, AnimatorParameterKind.Int) is { } i ? ints[i] : 0;
    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);
    public void SetInteger(int id, int value) { if (Slot(id, AnimatorParameterKind.Int) is { } i) ints[i] = value; }

    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public float GetFloat(int id) => Slot(id, AnimatorParameterKind.Float) is { } i ? floats[i] : 0f;
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public void SetFloat(int id, float value) { if (Slot(id, AnimatorParameterKind.Float) is { } i) floats[i] = value; }

    public bool HasParameter(int id) => controller?.FindParameter(id) != null;

    /// <summary>
    /// The value slot of a parameter asked for as a kind. Bools and triggers share theirs, so
    /// either may be read or set through the other's calls. A missing or mismatched parameter is
    /// logged once and ignored.
    /// </summary>
    private int? Slot(int id, AnimatorParameterKind asked)
    {
        var p = controller?.FindParameter(id);
        if (p != null && (p.Kind == asked || (IsFlag(p.Kind) && IsFlag(asked)))) return p.Index;
        if (reportedParameters.Add(id))
            Log.Warning(p == null
                ? $"animator on \"{GameObject.Name}\" has no parameter with id {id}"
                : $"animator on \"{GameObject.Name}\": parameter \"{p.Name}\" is a {p.Kind}, not a {asked}");
        return null;
    }

    private static bool IsFlag(AnimatorParameterKind k) => k is AnimatorParameterKind.Bool or AnimatorParameterKind.Trigger;

    internal bool Test(in AnimatorCondition c)
    {
        var p = controller!.FindParameter(c.ParameterId);
        if (p == null || !AnimatorCondition.Fits(c.Mode, p.Kind)) return false;
        switch (p.Kind)
        {
            case AnimatorParameterKind.Bool:
            case AnimatorParameterKind.Trigger:
                return (ints[p.Index] != 0) == (c.Mode == ConditionMode.If);
            case AnimatorParameterKind.Int:
                var v = ints[p.Index];
                return c.Mode switch
                {
                    ConditionMode.Equals => v == (int)MathF.Round(c.Threshold),
                    ConditionMode.NotEqual => v != (int)MathF.Round(c.Threshold),
                    ConditionMode.Greater => v > c.Threshold,
                    _ => v < c.Threshold,
                };
            default:
                return c.Mode == ConditionMode.Greater ? floats[p.Index] > c.Threshold : floats[p.Index] < c.Threshold;
        }
    }

    /// <summary>Triggers are used up by the transition that tests them.</summary>
    internal void ConsumeTriggers(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var p = controller!.FindParameter(conditions[i].ParameterId);
            if (p is { Kind: AnimatorParameterKind.Trigger }) ints[p.Index] = 0;
        }
    }

    // Layers and states.

    public int GetLayerIndex(string name)
    {
        for (var i = 0; i < layers.Length; i++) if (layers[i].Layer.Name == name) return i;
        return -1;
    }

    public float GetLayerWeight(int layer) => Layer(layer).Weight;

    /// <summary>Clamped to 0..1; takes effect at the next evaluation.</summary>
    public void SetLayerWeight(int layer, float weight) => Layer(layer).Weight = Math.Clamp(weight, 0f, 1f);

    public AnimatorStateInfo GetCurrentStateInfo(int layer) => Layer(layer).CurrentInfo;

    /// <summary>The state a transition is fading into, or an empty info when none is.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer) => Layer(layer).NextInfo;

    public bool IsInTransition(int layer) => Layer(layer).InTransition;

    /// <summary>Jumps to a state at the next evaluation, with no fade. An unknown state is logged and ignored.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f) =>
        Request(Layer(layer).Layer.FindState(stateName), stateName, layer, normalizedTime, 0f);

    public void Play(int stateNameHash, int layer = 0, float normalizedTime = 0f) =>
        Request(Layer(layer).Layer.FindState(stateNameHash), $"#{stateNameHash}", layer, normalizedTime, 0f);

    /// <summary>Fades to a state over <paramref name="seconds"/> from the next evaluation on.</summary>
    public void CrossFade(string stateName, float seconds, int layer = 0, float normalizedTime = 0f) =>
        Request(Layer(layer).Layer.FindState(stateName), stateName, layer, normalizedTime, Math.Max(0f, seconds));

    private void Request(AnimatorState? state, string what, int layer, float normalizedTime, float fade)
    {
        if (state == null)
        {
            Log.Warning($"animator on \"{GameObject.Name}\": layer {layer} has no state {what}");
            return;
        }
        Layer(layer).Request(state, normalizedTime, fade);
    }

    private AnimatorLayerRuntime Layer(int index) =>
        (uint)index < (uint)layers.Length ? layers[index] : throw new ArgumentOutOfRangeException(nameof(index), $"the animator has {layers.Length} layers");

    // Called by the layers.

    internal void FireEvent(AnimationEvent ev, AnimationClip clip) => (events ??= new AnimationEventDispatcher(this)).Fire(ev, clip);

    internal void CallBehaviours(AnimatorState state, AnimatorStateInfo info, int layer, StateHook hook)
    {
        var list = state.Behaviours;
        for (var i = 0; i < list.Count; i++)
        {
            try
            {
                switch (hook)
                {
                    case StateHook.Enter: list[i].OnStateEnter(this, info, layer); break;
                    case StateHook.Update: list[i].OnStateUpdate(this, info, layer); break;
                    default: list[i].OnStateExit(this, info, layer); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{hook} of {list[i].GetType().Name} on state \"{state.Name}\" of \"{GameObject.Name}\"");
            }
        }
    }
}
