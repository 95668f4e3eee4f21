namespace Tern;

/// <summary>One test of a transition: a parameter by id, a mode and a threshold.</summary>
public readonly record struct AnimatorCondition(int ParameterId, ConditionMode Mode, float Threshold = 0f)
{
    public AnimatorCondition(string parameter, ConditionMode mode, float threshold = 0f)
        : this(Animator.StringToHash(parameter), mode, threshold) { }

    /// <summary>Whether the mode makes sense for a kind of parameter.</summary>
    public static bool Fits(ConditionMode mode, AnimatorParameterKind kind) => kind switch
    {
        AnimatorParameterKind.Bool => mode is ConditionMode.If or ConditionMode.IfNot,
        AnimatorParameterKind.Trigger => mode is ConditionMode.If,
        AnimatorParameterKind.Int => mode is ConditionMode.Equals or ConditionMode.NotEqual or ConditionMode.Greater or ConditionMode.Less,
        _ => mode is ConditionMode.Greater or ConditionMode.Less,
    };
}
