/*
 * Groups the log, stores and back-ends as init-only properties; Input may stay null, Random falls
 * back to an unseeded generator, and the others must be set at creation.
 */
namespace Tern;

/// <summary>The back-ends and stores a host is made of.</summary>
public sealed class HostServices
{
    public required HostLog Log { get; init; }
    public required SettingsStore Settings { get; init; }
    public required ResourceLoader Resources { get; init; }
    public required ScreenInfo Screen { get; init; }
    public required IRenderBackend Render { get; init; }
    public required IAudioBackend Audio { get; init; }
    public IInputSource? Input { get; init; }
    public Random Random { get; init; } = new();
}
