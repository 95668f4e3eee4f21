/*
 * Holds one delayed or repeating call, which Scheduler creates, sorts by Due and then Order, and
 * moves through its states.
 */
namespace Tern;

/// <summary>Handle of a delayed or repeating call.</summary>
public sealed class ScheduledCall
{
    internal ScheduledCall(Component owner, string methodName, Action action, float due, float repeatRate)
    {
        Owner = owner;
        MethodName = methodName;
        Action = action;
        Due = due;
        RepeatRate = repeatRate;
    }

    public Component Owner { get; }
    public string MethodName { get; }
    public CallState State { get; internal set; } = CallState.Waiting;
    /// <summary>
    /// A negative rate means a single call; zero still repeats.
    /// </summary>
    public bool IsRepeating => RepeatRate >= 0;
    internal Action Action { get; }
    internal float Due { get; set; }
    internal float RepeatRate { get; }
    internal long Order { get; set; }

    public void Cancel()
    {
        // Accepting Running lets an action end its own repetition from inside.
        if (State is CallState.Waiting or CallState.Running) State = CallState.Cancelled;
    }
}
