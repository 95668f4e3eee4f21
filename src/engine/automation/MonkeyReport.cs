namespace Tern;

/// <summary>What a random run did and what went wrong in it.</summary>
public sealed class MonkeyReport
{
    public int Steps { get; internal set; }
    public int Actions { get; internal set; }
    /// <summary>The scenes it saw, in the order first seen.</summary>
    public List<string> ScenesVisited { get; } = new();
    /// <summary>How often each control was touched, by name.</summary>
    public Dictionary<string, int> ControlsTouched { get; } = new(StringComparer.Ordinal);
    /// <summary>Log lines at warning or error level.</summary>
    public int Errors { get; internal set; }
    /// <summary>The first few of those lines, for the summary.</summary>
    public List<string> FirstErrors { get; } = new();
    /// <summary>The process's resident memory in bytes by step, as sampled; 0 where it cannot be read.</summary>
    public List<(int step, long rss)> Memory { get; } = new();
}
