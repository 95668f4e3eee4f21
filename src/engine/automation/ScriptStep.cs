using System.Numerics;

namespace Tern;

/// <summary>One parsed line of an automation script; only the fields its command uses are set.</summary>
internal sealed record ScriptStep(int LineNumber, string Text, ScriptCommand Command)
{
    /// <summary>A control name, a log text or a file path.</summary>
    public string Argument { get; init; } = "";
    public double Seconds { get; init; }
    public long Frames { get; init; }
    public Vector2 Offset { get; init; }
    public Key Key { get; init; }
}
