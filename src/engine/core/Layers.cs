namespace Tern;

/// <summary>Named layers (up to 32) and the bit masks made of them.</summary>
public static class Layers
{
    private static readonly string?[] names = new string?[32];

    static Layers()
    {
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        names[8] = "Weapon";
        names[9] = "Background";
    }

    public const int Everything = ~0;

    public static int NameToLayer(string name)
    {
        for (var i = 0; i < names.Length; i++)
            if (names[i] == name) return i;
        throw new ArgumentException($"no layer named \"{name}\"");
    }

    public static string LayerToName(int layer) => names[layer] ?? "";

    /// <summary>Adds a layer name in the first free slot, or returns the existing one.</summary>
    public static int Define(string name)
    {
        for (var i = 0; i < names.Length; i++)
            if (names[i] == name) return i;
        for (var i = 10; i < names.Length; i++)
            if (names[i] == null) { names[i] = name; return i; }
        throw new InvalidOperationException("no free layer");
    }

    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var n in layerNames) mask |= 1 << NameToLayer(n);
        return mask;
    }

    public static bool InMask(int layer, int mask) => (mask & (1 << layer)) != 0;
}
