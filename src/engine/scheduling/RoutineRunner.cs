/*
 * Starts routines and steps each running one once per Tick. Start already runs the body up to its
 * first wait, so code before the first yield executes inside that call. Routines that end stay
 * listed until a Tick clears them out.
 */
using System.Collections;

namespace Tern;

/// <summary>Runs the routines of all components once a frame, in the order they were started.</summary>
public sealed class RoutineRunner
{
    private readonly EngineHost host;
    private readonly List<Routine> routines = new();

    internal RoutineRunner(EngineHost host) => this.host = host;

    public int Count => routines.Count(r => r.IsRunning);

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (!owner.IsActiveAndEnabled && owner.Created)
        {
            host.Log.Warning($"routine not started: \"{owner.Name}\" is hidden");
            r.Stop();
            return r;
        }
        routines.Add(r);
        r.Step(host, first: true);
        return r;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in routines) if (r.Owner == owner) r.Stop();
    }

    internal void Tick()
    {
        // Iterates over a copy, since a step may start routines and so add to the list; those are
        // first ticked next time.
        foreach (var r in routines.ToArray())
            if (r.IsRunning) r.Step(host, first: false);
        routines.RemoveAll(r => !r.IsRunning);
    }
}
