namespace Talvane.Bench.LongRun;

/// <summary>Where the repository's resources and sound set-up are, found upward from the bench.</summary>
public static class Paths
{
    public static string Root
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Talvane.slnx"))) return d.FullName;
            throw new DirectoryNotFoundException("the repository (Talvane.slnx) was not found above " + AppContext.BaseDirectory);
        }
    }

    public static string Resources => Path.Combine(Root, "resources");
}
