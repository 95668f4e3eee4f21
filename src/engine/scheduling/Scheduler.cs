/*
 * Finds a component's parameterless method by name, binds it to a delegate and queues it with a
 * due time; Tick later runs what has come due, earliest first, ties in the order they were added.
 * Cancel only marks entries, and Tick removes them at its end, so actions can cancel calls while a
 * pass is running.
 */
using System.Reflection;

namespace Tern;

/// <summary>
/// Delayed and repeating calls of a component's method by name, in scaled time.
/// Single-threaded: it runs in the frame's scheduler step only.
/// </summary>
public sealed class Scheduler
{
    private readonly EngineHost host;
    private readonly List<ScheduledCall> calls = new();
    private long order;

    internal Scheduler(EngineHost host) => this.host = host;

    public int PendingCount => calls.Count(c => c.State == CallState.Waiting);

    internal ScheduledCall Add(Component owner, string methodName, float delay, float repeatRate)
    {
        // A name that is not found throws here, not when the call falls due. Private methods
        // declared on a base class are not found.
        var method = owner.GetType().GetMethod(methodName,
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new MissingMethodException(owner.GetType().Name, methodName);
        var action = (Action)Delegate.CreateDelegate(typeof(Action), owner, method);
        var call = new ScheduledCall(owner, methodName, action, host.Time.Time + Math.Max(0f, delay), repeatRate)
        { Order = order++ };
        calls.Add(call);
        return call;
    }

    internal void Cancel(Component owner, string? methodName)
    {
        foreach (var c in calls)
            if (c.Owner == owner && (methodName == null || c.MethodName == methodName)) c.Cancel();
    }

    internal bool IsPending(Component owner, string methodName) =>
        calls.Any(c => c.Owner == owner && c.MethodName == methodName && c.State == CallState.Waiting);

    internal void Tick()
    {
        var now = host.Time.Time;
        // Collected into a separate list first, so an action may add calls; those wait for a later
        // Tick.
        var due = calls.Where(c => c.State == CallState.Waiting && c.Due <= now)
            .OrderBy(c => c.Due).ThenBy(c => c.Order).ToList();
        foreach (var c in due)
        {
            // An earlier action in this pass may have cancelled this call.
            if (c.State != CallState.Waiting) continue;
            if (c.Owner.IsRemoved || c.Owner.GameObject.IsDestroyed) { c.State = CallState.Cancelled; continue; }
            c.State = CallState.Running;
            host.Call(c.Owner, c.MethodName, c.Action);
            // Without this check, a repeating call cancelled by its own action would be set back
            // to Waiting.
            if (c.State == CallState.Cancelled) continue;
            if (c.IsRepeating)
            {
                // A zero rate repeats every frame rather than spinning inside one.
                c.Due = c.RepeatRate > 0 ? c.Due + c.RepeatRate : now + 1e-6f;
                // Missed repeats are dropped, not replayed: with Due 1.0, rate 0.5 and now 3.2,
                // the step to 1.5 is already past, so the next run is at 3.7.
                if (c.Due <= now) c.Due = now + c.RepeatRate;
                c.State = CallState.Waiting;
            }
            else c.State = CallState.Complete;
        }
        calls.RemoveAll(c => c.State is CallState.Complete or CallState.Cancelled);
    }
}
