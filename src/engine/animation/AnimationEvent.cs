namespace Tern;

/// <summary>
/// A call, at a clip time in seconds, of a method by name on the components of the animator's
/// object: the method takes one int (given <see cref="Argument"/>, or 0) or nothing.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName, int? argument = null)
    {
        if (string.IsNullOrEmpty(functionName)) throw new ArgumentException("an event needs a method name", nameof(functionName));
        Time = time;
        FunctionName = functionName;
        Argument = argument;
    }

    public float Time { get; }
    public string FunctionName { get; }
    public int? Argument { get; }

    public override string ToString() => Argument is { } a ? $"{FunctionName}({a}) at {Time}" : $"{FunctionName}() at {Time}";
}
