namespace Talvane;

/// <summary>Where the app keeps what it writes.</summary>
public sealed record AppPaths(string SettingsFile, string LogFile, string AnalyticsFile, string PicturesDir, string VideosDir, string CacheDir)
{
    /// <summary>Everything under one folder, as with --data-dir.</summary>
    public static AppPaths ForDataDir(string dir)
    {
        var d = Path.GetFullPath(dir);
        return new AppPaths(Path.Combine(d, "settings.json"), Path.Combine(d, "talvane.log"), Path.Combine(d, "analytics.jsonl"),
            Path.Combine(d, "Pictures"), Path.Combine(d, "Videos"), Path.Combine(d, "cache"));
    }

    /// <summary>The user's usual folders (XDG on Linux).</summary>
    public static AppPaths ForUser()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string Xdg(string name, string fallback) =>
            Environment.GetEnvironmentVariable(name) is { Length: > 0 } v ? v : Path.Combine(home, fallback);
        var config = Path.Combine(Xdg("XDG_CONFIG_HOME", ".config"), "talvane");
        var cache = Path.Combine(Xdg("XDG_CACHE_HOME", ".cache"), "talvane");
        var pictures = Path.Combine(UserDir("PICTURES") ?? Path.Combine(home, "Pictures"), "Talvane");
        var videos = Path.Combine(UserDir("VIDEOS") ?? Path.Combine(home, "Videos"), "Talvane");
        return new AppPaths(Path.Combine(config, "settings.json"), Path.Combine(config, "talvane.log"),
            Path.Combine(config, "analytics.jsonl"), pictures, videos, cache);
    }

    private static string? UserDir(string kind)
    {
        // xdg-user-dirs keeps the localised folder names here.
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var file = Path.Combine(home, ".config", "user-dirs.dirs");
        if (!File.Exists(file)) return null;
        foreach (var line in File.ReadLines(file))
        {
            var prefix = $"XDG_{kind}_DIR=";
            if (!line.StartsWith(prefix)) continue;
            var v = line[prefix.Length..].Trim('"').Replace("$HOME", home);
            return Path.IsPathRooted(v) ? v : null;
        }
        return null;
    }
}
