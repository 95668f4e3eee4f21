/*
 * Walks up from the test binary's folder to the one holding both "resources" and "Talvane.slnx".
 */
namespace Talvane.Tests;

/// <summary>Folders of the repository, found from the test binary upwards.</summary>
public static class RepoPaths
{
    public static string Root { get; } = Find();
    public static string Resources => Path.Combine(Root, "resources");

    private static string Find()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "resources")) && File.Exists(Path.Combine(d.FullName, "Talvane.slnx")))
                return d.FullName;
        // Thrown inside a static initializer, so the first caller sees it wrapped in a
        // TypeInitializationException.
        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }
}
