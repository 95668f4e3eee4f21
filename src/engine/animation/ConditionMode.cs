namespace Tern;

/// <summary>The test a transition condition makes of its parameter.</summary>
public enum ConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    /// <summary>An int equals the threshold.</summary>
    Equals,
    /// <summary>An int differs from the threshold.</summary>
    NotEqual,
    /// <summary>An int or a float is above the threshold.</summary>
    Greater,
    /// <summary>An int or a float is below the threshold.</summary>
    Less,
}
