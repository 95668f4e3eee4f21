namespace Tern;

/// <summary>No window can be opened because there is no display to open it on.</summary>
public sealed class NoDisplayException : InvalidOperationException
{
    public NoDisplayException(string reason)
        : base($"no display was found: {reason} (start from a desktop session, or under xvfb-run)") => Reason = reason;

    /// <summary>What was tried, such as "DISPLAY is not set".</summary>
    public string Reason { get; }
}
