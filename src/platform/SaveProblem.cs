using Tern;

namespace Talvane;

/// <summary>
/// Why the app cannot save: the first such reason of the run (a data folder that cannot be made or
/// written, a full disk) is said once in the log, and so on the console, and shown on screen by
/// <see cref="SaveProblemNotice"/>. The app runs on; its settings stay in memory. Settings that
/// could not be read are shown the same way, when nothing worse is on screen.
/// </summary>
public static class SaveProblem
{
    private const string ProbeName = ".talvane-write-check";
    private static string? reason;

    /// <summary>The first reason reported, or null while everything saves.</summary>
    public static string? Reason => Volatile.Read(ref reason);

    /// <summary>Keeps the first reason and says it; later reports are dropped. Safe from any thread.</summary>
    /// <returns>true for the report that was kept</returns>
    public static bool Report(HostLog log, string why)
    {
        if (Interlocked.CompareExchange(ref reason, why, null) != null) return false;
        log.Warning($"nothing can be saved: {why}; settings are kept until the app closes");
        return true;
    }

    /// <summary>
    /// Makes the folders the app writes at start and writes a small file in each; the first that
    /// fails is the reason returned, null when all work.
    /// </summary>
    public static string? Check(AppPaths paths)
    {
        var folders = new[] { Path.GetDirectoryName(paths.SettingsFile)!, Path.GetDirectoryName(paths.LogFile)!, paths.CacheDir }.Distinct();
        foreach (var dir in folders)
        {
            try
            {
                Directory.CreateDirectory(dir);
                var probe = Path.Combine(dir, ProbeName);
                using (var f = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
                {
                    // A full disk refuses the bytes, not the empty file.
                    f.Write(new byte[4096]);
                    f.Flush(flushToDisk: true);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                return $"the folder {dir} cannot be written ({FileInTheWay(dir) ?? ex.Message})";
            }
        }
        return null;
    }

    // .NET words a file where a folder should be as a missing path; say what it is.
    private static string? FileInTheWay(string dir)
    {
        for (var d = Path.GetFullPath(dir); !string.IsNullOrEmpty(d); d = Path.GetDirectoryName(d))
        {
            if (File.Exists(d)) return $"{d} is a file, not a folder";
            if (Directory.Exists(d)) return null;
        }
        return null;
    }

    /// <summary>
    /// Hears the failures of the log, the settings and the analytics, and puts the notice on screen
    /// in the frame after the first report.
    /// </summary>
    public static void Watch(EngineHost host, AnalyticsSink? analytics)
    {
        var log = host.Log;
        log.FileFailed += why => Report(log, why);
        host.Settings.WriteFailed += why => Report(log, why);
        if (analytics != null) analytics.WriteFailed += why => Report(log, "analytics: " + why);
        // Settings found unreadable at the start, or a value of them later, are said on the same card, once.
        var unread = host.Settings.ReadProblem;
        host.Settings.ReadFailed += why => Interlocked.CompareExchange(ref unread, why, null);
        SaveProblemNotice? notice = null;
        var unreadShown = false;
        host.FrameStarting += () =>
        {
            if (host.Scenes.Current is not { } scene) return;
            if (notice == null && Reason is { } r) notice = SaveProblemNotice.Show(scene, r);
            else if (notice == null && !unreadShown && Volatile.Read(ref unread) is { } u)
            {
                unreadShown = true;
                log.Info($"hint: {SaveProblemNotice.SettingsTitle}: {u}");
                SaveProblemNotice.Show(scene, u, SaveProblemNotice.SettingsTitle);
            }
        };
    }

    internal static void ResetForTests() => Volatile.Write(ref reason, null);
}
