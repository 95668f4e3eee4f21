/*
 * Runs an enumerator in slices across frames, keeping nested enumerators on a stack whose top is
 * the one being advanced. RoutineRunner calls Step once at the start and then once per Tick. Each
 * Step checks the pending wait, then advances the body until it must wait again or the stack is
 * empty. An exception from the body is logged and ends the routine.
 */
using System.Collections;

namespace Tern;

/// <summary>
/// A resumable routine owned by a component. It yields null (next frame), a
/// <see cref="WaitForSeconds"/>, a <see cref="WaitUntil"/>, an <see cref="IAsyncOperation"/>,
/// another enumerator or another routine to wait for it.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();
    private object? waitingOn;
    /// <summary>
    /// Holds a meaningful time only while waitingOn is a WaitForSeconds.
    /// </summary>
    private float resumeAt;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsRunning { get; private set; } = true;
    public bool IsStopped { get; private set; }

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        IsStopped = true;
    }

    /// <summary>Advances when its wait is over; false once it has finished or stopped.</summary>
    internal bool Step(EngineHost host, bool first)
    {
        if (!IsRunning) return false;
        if (!first && !WaitOver(host)) return true;
        waitingOn = null;
        while (IsRunning && stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                host.Log.Exception(ex, $"routine of {Owner.GetType().Name} on \"{Owner.Name}\"");
                IsRunning = false;
                return false;
            }
            // The body may have stopped its own routine during MoveNext; whatever it yielded is
            // then dropped.
            if (!IsRunning) return false;
            // A finished nested enumerator hands over to its parent within the same step, so
            // nesting costs no extra frame.
            if (!moved) { stack.Pop(); continue; }
            switch (top.Current)
            {
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    resumeAt = host.Time.Time + w.Seconds;
                    waitingOn = w;
                    return true;
                default:
                    waitingOn = top.Current;
                    // A condition that already holds costs no frame: the body goes straight on.
                    if (waitingOn is WaitUntil u && SafeCheck(host, u)) continue;
                    return true;
            }
        }
        IsRunning = false;
        return false;
    }

    private bool SafeCheck(EngineHost host, WaitUntil u)
    {
        try { return u.Condition(); }
        catch (Exception ex) { host.Log.Exception(ex, "routine wait condition"); Stop(); return false; }
    }

    /// <summary>
    /// A yielded null, or an object of no known kind, counts as over at the next step, which makes
    /// it a wait of one tick.
    /// </summary>
    private bool WaitOver(EngineHost host) => waitingOn switch
    {
        null => true,
        WaitForSeconds => host.Time.Time >= resumeAt,
        WaitUntil u => SafeCheck(host, u),
        IAsyncOperation op => op.IsDone,
        Routine r => !r.IsRunning,
        _ => true,
    };
}
