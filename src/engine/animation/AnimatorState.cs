namespace Tern;

/// <summary>A state of a layer: a clip (or none), a speed, behaviours and the transitions out of it.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> transitions = new();
    private readonly List<StateBehaviour> behaviours = new();

    internal AnimatorState(string name, AnimationClip? clip)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        Clip = clip;
    }

    public string Name { get; }
    public int NameHash { get; }
    /// <summary>Changing it under a running animator takes a <see cref="Animator.Rebind"/>.</summary>
    public AnimationClip? Clip { get; set; }
    /// <summary>Multiplies the clip's time; 0 holds it, negative values count as 0.</summary>
    public float Speed { get; set; } = 1f;
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;
    public IReadOnlyList<StateBehaviour> Behaviours => behaviours;

    /// <summary>Seconds of one pass: the clip's length, or 1 for a state without a clip.</summary>
    public float Length => Clip?.Length ?? 1f;
    public bool Loops => Clip?.Loop ?? false;

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        transitions.Add(t);
        return t;
    }

    /// <summary>Attaches a behaviour. One instance serves every animator that plays this state.</summary>
    public T AddBehaviour<T>(T behaviour) where T : StateBehaviour
    {
        behaviours.Add(behaviour);
        return behaviour;
    }

    public override string ToString() => Name;
}
