using System.Numerics;

namespace Tern;

/// <summary>
/// Turns pointers sampled once a frame (held or not, and where) into touches with phases:
/// Began on the first frame held, Moved or Stationary while held, Ended on the first frame
/// released, at the release position.
/// </summary>
public sealed class TouchTracker
{
    private readonly Dictionary<int, Vector2> held = new();
    private readonly Dictionary<int, (Vector2 position, bool down)> samples = new();

    /// <summary>Reports a pointer for this frame; a pointer not reported counts as released where it last was.</summary>
    public void Report(int fingerId, Vector2 position, bool down) => samples[fingerId] = (position, down);

    /// <summary>Adds this frame's touches, in finger order, and starts the next frame.</summary>
    public void Flush(List<Touch> output)
    {
        var ids = held.Keys.Union(samples.Where(s => s.Value.down).Select(s => s.Key)).OrderBy(i => i).ToArray();
        foreach (var id in ids)
        {
            var wasDown = held.TryGetValue(id, out var last);
            var reported = samples.TryGetValue(id, out var s);
            if (reported && s.down)
            {
                var delta = wasDown ? s.position - last : Vector2.Zero;
                var phase = !wasDown ? TouchPhase.Began : delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
                output.Add(new Touch(id, s.position, phase, delta));
                held[id] = s.position;
            }
            else
            {
                var at = reported ? s.position : last;
                output.Add(new Touch(id, at, TouchPhase.Ended, at - last));
                held.Remove(id);
            }
        }
        samples.Clear();
    }

    /// <summary>Ends every held pointer, as when the window loses focus.</summary>
    public void CancelAll(List<Touch> output)
    {
        foreach (var (id, at) in held.OrderBy(h => h.Key)) output.Add(new Touch(id, at, TouchPhase.Canceled, Vector2.Zero));
        held.Clear();
        samples.Clear();
    }
}
