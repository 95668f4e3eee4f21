using Tern;

namespace Talvane.Tests.Input;

/// <summary>Notes what the touch events were when its frame step ran.</summary>
public sealed class EventRecorder : Component
{
    public List<(string down, string up, string hold)> Seen { get; } = new();

    protected override void Update() =>
        Seen.Add((InputManager.clickedButton, InputManager.clickedButtonUp, InputManager.clickedHoldedObject));
}
