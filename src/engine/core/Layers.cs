namespace Tern;

/// <summary>
/// Named layers (up to 32) and the bit masks made of them. Only "Default" (0) is built in; the
/// app names the others at start-up with <see cref="Name"/>.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Everything = ~0;

    private static readonly object gate = new();
    private static readonly string?[] names = new string?[Count];

    static Layers() => names[0] = "Default";

    /// <summary>
    /// Gives a slot its name. Naming a slot again with the same name does nothing; a slot or a
    /// name already taken otherwise is refused, since masks built from the old name would silently change.
    /// </summary>
    public static void Name(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, Count);
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (gate)
        {
            if (names[layer] == name) return;
            if (names[layer] != null) throw new InvalidOperationException($"layer {layer} is already named \"{names[layer]}\"");
            var other = Array.IndexOf(names, name);
            if (other >= 0) throw new InvalidOperationException($"\"{name}\" already names layer {other}");
            names[layer] = name;
        }
    }

    public static int NameToLayer(string name)
    {
        var i = Array.IndexOf(names, name);
        return i >= 0 ? i : throw new ArgumentException($"no layer named \"{name}\"");
    }

    public static string LayerToName(int layer) => names[layer] ?? "";

    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var n in layerNames) mask |= 1 << NameToLayer(n);
        return mask;
    }

    public static bool InMask(int layer, int mask) => (mask & (1 << layer)) != 0;
}
