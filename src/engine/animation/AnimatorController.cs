/*
 * Holds the parameters and layers of an animation graph and can check them against each other.
 * Code fills it through AddParameter and AddLayer, then builds states and transitions on the
 * returned layers; Check walks the result and reports faults as text without throwing. Parameters
 * sit in a list, which gives them their index, and in a dictionary by the hash of their name,
 * which conditions use to refer to them. AddParameter must keep the two in step.
 */
namespace Tern;

/// <summary>
/// The data an animator runs: parameters and layers with their states and transitions.
/// Built in code; one controller may drive many animators.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> parameters = new();
    private readonly Dictionary<int, AnimatorParameter> byId = new();
    private readonly List<AnimatorLayer> layers = new();

    public AnimatorController(string name = "controller") => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorLayer> Layers => layers;

    public AnimatorParameter AddParameter(string name, AnimatorParameterKind kind, float defaultValue = 0f)
    {
        var id = Animator.StringToHash(name);
        // Conditions carry only the hash, so two names sharing one could not be told apart later.
        // Both a repeated name and a clash of hashes are refused, with different messages.
        if (byId.TryGetValue(id, out var old))
            throw new ArgumentException(old.Name == name
                ? $"a parameter \"{name}\" exists already"
                : $"parameters \"{old.Name}\" and \"{name}\" have the same id");
        // The index is the place in the list: the third parameter gets 2.
        var p = new AnimatorParameter(name, kind, defaultValue, parameters.Count);
        parameters.Add(p);
        byId.Add(id, p);
        return p;
    }

    public AnimatorParameter? FindParameter(int id) => byId.GetValueOrDefault(id);
    public AnimatorParameter? FindParameter(string name) => FindParameter(Animator.StringToHash(name));

    public AnimatorLayer AddLayer(string name)
    {
        var l = new AnimatorLayer(name, layers.Count);
        layers.Add(l);
        return l;
    }

    /// <summary>The faults an animator would meet: conditions on missing parameters or of the wrong mode, layers without states.</summary>
    public List<string> Check()
    {
        var faults = new List<string>();
        foreach (var layer in layers)
        {
            if (layer.DefaultState == null) faults.Add($"layer \"{layer.Name}\" has no states");
            foreach (var t in layer.AnyStateTransitions) CheckTransition(faults, layer, "any state", t);
            foreach (var s in layer.States)
                foreach (var t in s.Transitions) CheckTransition(faults, layer, s.Name, t);
        }
        return faults;
    }

    private void CheckTransition(List<string> faults, AnimatorLayer layer, string from, AnimatorTransition t)
    {
        // A transition accepts whatever state object it is given, so a destination from another
        // layer is caught here.
        if (!layer.States.Contains(t.Destination))
            faults.Add($"transition {from} -> {t.Destination.Name} leaves layer \"{layer.Name}\"");
        foreach (var c in t.Conditions)
        {
            var p = FindParameter(c.ParameterId);
            // The message gives the id because a condition keeps no name.
            if (p == null) faults.Add($"transition {from} -> {t.Destination.Name} tests a parameter that does not exist (id {c.ParameterId})");
            else if (!AnimatorCondition.Fits(c.Mode, p.Kind))
                faults.Add($"transition {from} -> {t.Destination.Name} tests {p.Kind} \"{p.Name}\" with {c.Mode}");
        }
    }

    public override string ToString() => Name;
}
