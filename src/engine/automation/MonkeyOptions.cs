namespace Tern;

/// <summary>What the random driver may do and for how long.</summary>
public sealed class MonkeyOptions
{
    /// <summary>Frames of the host to drive; each frame is one step of an action.</summary>
    public int Steps { get; init; } = 1000;
    public int Seed { get; init; }
    /// <summary>The keys it may press and hold.</summary>
    public IReadOnlyList<Key> Keys { get; init; } = [];
    /// <summary>The layers whose objects are controls; a touch anywhere else is on the background.</summary>
    public int ControlLayers { get; init; } = Layers.Everything;
    /// <summary>Objects of those layers that stand for the background (a drag surface): never tapped as controls, dragged over as background.</summary>
    public IReadOnlySet<string> Backgrounds { get; init; } = new HashSet<string>();
    /// <summary>The memory of the process is logged every this many steps.</summary>
    public int SampleEvery { get; init; } = 1000;
    /// <summary>Whether the app still has work under way (an encode) that the end of the run waits for.</summary>
    public Func<bool>? Busy { get; init; }
    /// <summary>The longest wait for <see cref="Busy"/> at the end, in frames.</summary>
    public int SettleFrames { get; init; } = 60 * 60;
    /// <summary>With the visible controls unchanged for this many frames, it mostly taps them, to get away.</summary>
    public int StuckFrames { get; init; } = 600;
}
