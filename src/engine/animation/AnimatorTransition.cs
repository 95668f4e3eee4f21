namespace Tern;

/// <summary>
/// A move to <see cref="Destination"/> when every condition holds. With an exit time it may fire
/// only as the source's normalised time passes it: on a looping state with an exit time below 1
/// at that point of every loop, otherwise once; a state whose clip holds its last pose may also
/// leave at any time after it. With an exit time and no conditions it fires at the exit time,
/// carrying the time past it into the destination. With neither it fires at once.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> conditions = new();

    public AnimatorTransition(AnimatorState destination) =>
        Destination = destination ?? throw new ArgumentNullException(nameof(destination));

    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;
    /// <summary>Normalised time of the source state, or null for none.</summary>
    public float? ExitTime { get; set; }
    /// <summary>Cross-fade seconds; 0 switches at once.</summary>
    public float Duration { get; set; }
    /// <summary>While this transition fades, any-state transitions and those of its destination may cut in.</summary>
    public bool CanInterrupt { get; set; }
    /// <summary>For any-state transitions: whether one may restart the state that is already playing.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(AnimatorCondition condition)
    {
        conditions.Add(condition);
        return this;
    }

    public AnimatorTransition WhenTrue(string parameter) => When(new AnimatorCondition(parameter, ConditionMode.If));
    public AnimatorTransition WhenFalse(string parameter) => When(new AnimatorCondition(parameter, ConditionMode.IfNot));
    public AnimatorTransition WhenTriggered(string parameter) => When(new AnimatorCondition(parameter, ConditionMode.If));
    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold) =>
        When(new AnimatorCondition(parameter, mode, threshold));

    public AnimatorTransition AtExitTime(float normalizedTime)
    {
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition Fade(float seconds)
    {
        Duration = Math.Max(0f, seconds);
        return this;
    }

    public AnimatorTransition Interruptible(bool value = true)
    {
        CanInterrupt = value;
        return this;
    }

    public override string ToString() => $"-> {Destination.Name}";
}
