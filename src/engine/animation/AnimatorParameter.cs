namespace Tern;

/// <summary>A named value of an animator controller; <see cref="Id"/> is <see cref="Animator.StringToHash"/> of the name.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterKind kind, float defaultValue, int index)
    {
        Name = name;
        Kind = kind;
        DefaultValue = defaultValue;
        Id = Animator.StringToHash(name);
        Index = index;
    }

    public string Name { get; }
    public AnimatorParameterKind Kind { get; }
    public int Id { get; }
    /// <summary>The starting value: 0 or 1 for bools and triggers, a whole number for ints.</summary>
    public float DefaultValue { get; }
    internal int Index { get; }

    public override string ToString() => $"{Kind} {Name}";
}
