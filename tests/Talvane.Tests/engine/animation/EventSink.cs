/*
 * Offers public methods for animation events to call: some append to one list in arrival order,
 * one counts, and one throws to show how a failing receiver is handled.
 */
using Tern;

namespace Talvane.Tests.Engine.Animation;

/// <summary>Receives animation events by name and writes each call down.</summary>
public sealed class EventSink : Component
{
    public List<string> Calls { get; } = new();
    public int Ticks;

    public void SniperSound(int sounds) => Calls.Add($"SniperSound({sounds})");
    public void ScopeFn() => Calls.Add("ScopeFn");
    public void Early() => Calls.Add("Early");
    public void Late() => Calls.Add("Late");
    public void Tick() => Ticks++;
    public void Throws() => throw new InvalidOperationException("receiver broke");
}
