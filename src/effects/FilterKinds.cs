using System.Reflection;
using Tern;

namespace Talvane;

/// <summary>
/// The image filter kind behind each filter entry of the settings popup: the app's filter class of
/// the entry's name, except "BlackAndWhite", which switches the black-and-blue kind.
/// </summary>
public static class FilterKinds
{
    public static string KindName(string entry) => entry == "BlackAndWhite" ? "BlackAndBlue" : entry;

    /// <summary>The kinds found in the app for the popup's entries; an entry without a class is left out.</summary>
    public static Dictionary<string, Type> Find(Assembly? assembly = null)
    {
        var types = (assembly ?? typeof(FilterKinds).Assembly).GetTypes()
            .Where(t => typeof(ImageFilter).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null && t.Namespace == "Talvane")
            .ToDictionary(t => t.Name);
        var map = new Dictionary<string, Type>();
        foreach (var entry in SettingsPopupScript.filterNames)
            if (types.TryGetValue(KindName(entry), out var t)) map[entry] = t;
        return map;
    }
}
