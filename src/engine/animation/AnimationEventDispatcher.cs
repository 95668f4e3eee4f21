/*
 * Turns an event's method name into direct calls on the components of the animator's object. Fire
 * takes the receivers from the cache, or has Find build them, then invokes them in component
 * order. Find leaves the choice of method to MessageMethods and binds it to its component.
 */
namespace Tern;

/// <summary>
/// Calls animation events on the components of one object. Methods are looked up by reflection
/// once per name and kept as delegates; the lookup is redone only when components come or go.
/// </summary>
internal sealed class AnimationEventDispatcher
{
    private readonly Animator owner;
    private readonly Dictionary<string, Receiver[]> cache = new();
    private readonly HashSet<string> reportedMissing = new();
    /// <summary>
    /// Starts at -1, which no real count equals, so the first Fire records the count.
    /// </summary>
    private int componentCount = -1;

    public AnimationEventDispatcher(Animator owner) => this.owner = owner;

    /// <summary>
    /// Find sets exactly one of the two delegates, which is why Fire may call Plain when WithInt is
    /// null.
    /// </summary>
    private readonly record struct Receiver(Component Target, Action? Plain, Action<int>? WithInt);

    public void Fire(AnimationEvent ev, AnimationClip clip)
    {
        var components = owner.GameObject.Components;
        if (components.Count != componentCount)
        {
            cache.Clear();
            componentCount = components.Count;
        }
        if (!cache.TryGetValue(ev.FunctionName, out var receivers))
        {
            receivers = Find(components, ev.FunctionName);
            cache.Add(ev.FunctionName, receivers);
        }
        if (receivers.Length == 0)
        {
            // The empty result is cached too, and this set outlives cache clears, so a name is
            // reported once per dispatcher, whichever clip asks.
            if (reportedMissing.Add(ev.FunctionName))
                owner.Log.Warning($"animation event {ev.FunctionName} of clip \"{clip.Name}\" has no receiver on \"{owner.GameObject.Name}\"");
            return;
        }
        foreach (var r in receivers)
        {
            // A receiver called earlier in this loop may have removed this one.
            if (r.Target.IsRemoved) continue;
            // Caught per receiver, so one that throws does not keep the rest from being called.
            try
            {
                if (r.WithInt != null) r.WithInt(ev.Argument ?? 0);
                else r.Plain!();
            }
            catch (Exception ex)
            {
                owner.Log.Exception(ex, $"animation event {ev} of clip \"{clip.Name}\" on {r.Target.GetType().Name}");
            }
        }
    }

    private static Receiver[] Find(IReadOnlyList<Component> components, string name)
    {
        var found = new List<Receiver>();
        foreach (var c in components)
        {
            if (c.IsRemoved) continue;
            var m = MessageMethods.Find(c.GetType(), name, typeof(int));
            if (m.Method == null) continue;
            found.Add(m.TakesArgument
                ? new Receiver(c, null, (Action<int>)Delegate.CreateDelegate(typeof(Action<int>), c, m.Method))
                : new Receiver(c, (Action)Delegate.CreateDelegate(typeof(Action), c, m.Method), null));
        }
        return found.ToArray();
    }
}
