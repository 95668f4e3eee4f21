namespace Talvane.Bench.LongRun;

/// <summary>Where the repository's resources are, found upward from the bench or else from the working folder.</summary>
public static class Paths
{
    public static string Root
    {
        get
        {
            foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
                for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                    if (File.Exists(Path.Combine(d.FullName, "Talvane.slnx"))) return d.FullName;
            throw new DirectoryNotFoundException("the repository (Talvane.slnx) was not found above " + AppContext.BaseDirectory + " nor the working folder");
        }
    }

    public static string Resources => Path.Combine(Root, "resources");
}
