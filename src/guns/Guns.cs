namespace Talvane;

/// <summary>The fixed catalogue of the eleven rifles, by id.</summary>
public sealed class Guns
{
    private static Guns? created;

    private readonly Dictionary<int, Gun> gunsDictionary = new();

    private Guns()
    {
        string[] names = { "AWP", "K98", "CheytacM200", "AW50", "MK12", "M24", "RemingtonM2010", "SVD", "MSR7", "Sv98", "M110" };
        for (var id = 0; id < names.Length; id++) gunsDictionary.Add(id, new Gun(id, names[id]));
    }

    public static Guns instance => created ??= new Guns();

    internal static void Reset() => created = null;

    /// <summary>The live table, not a copy.</summary>
    public IReadOnlyDictionary<int, Gun> getGuns() => gunsDictionary;

    /// <summary>The rifle of an id; an id outside the table gives the default rifle, id 0.</summary>
    public Gun getGun(int index) => gunsDictionary.TryGetValue(index, out var gun) ? gun : gunsDictionary[0];
}
