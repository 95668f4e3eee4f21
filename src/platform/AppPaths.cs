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
        var pictures = Path.Combine(UserDir("PICTURES", home) ?? Path.Combine(home, "Pictures"), "Talvane");
        var videos = Path.Combine(UserDir("VIDEOS", home) ?? Path.Combine(home, "Videos"), "Talvane");
        return new AppPaths(Path.Combine(config, "settings.json"), Path.Combine(config, "talvane.log"),
            Path.Combine(config, "analytics.jsonl"), pictures, videos, cache);
    }

    /// <summary>The user's folder of a kind ("PICTURES", "VIDEOS"); null where the usual one under home is meant.</summary>
    /// <param name="isolated">true asks for the folders of <paramref name="home"/> alone, not of this session's settings (tests)</param>
    /// <param name="askProgram">false reads the settings file without asking xdg-user-dir (tests)</param>
    internal static string? UserDir(string kind, string home, bool isolated = false, bool askProgram = true)
    {
        if (askProgram && AskXdgUserDir(kind, home, isolated) is { } asked)
            // It answers the home folder itself for a kind that is not set up; the usual folder is better then.
            return Path.TrimEndingDirectorySeparator(asked) == Path.TrimEndingDirectorySeparator(home) ? null : asked;
        // Without the program, its file: xdg-user-dirs keeps the localised folder names here.
        var file = Path.Combine(home, ".config", "user-dirs.dirs");
        if (!File.Exists(file)) return null;
        foreach (var line in File.ReadLines(file))
        {
            var prefix = $"XDG_{kind}_DIR=";
            if (!line.StartsWith(prefix)) continue;
            var v = line[prefix.Length..].Trim('"').Replace("$HOME", home);
            return !Path.IsPathRooted(v) || Path.TrimEndingDirectorySeparator(v) == Path.TrimEndingDirectorySeparator(home) ? null : v;
        }
        return null;
    }

    /// <summary>The answer of xdg-user-dir, a child process given the kind as its one argument; null without one.</summary>
    private static string? AskXdgUserDir(string kind, string home, bool isolated)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        var program = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, "xdg-user-dir")).FirstOrDefault(File.Exists);
        if (program == null) return null;
        try
        {
            var psi = new System.Diagnostics.ProcessStartInfo(program)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardInput = true,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add(kind);
            if (isolated)
            {
                psi.Environment["HOME"] = home;
                psi.Environment.Remove("XDG_CONFIG_HOME");
            }
            using var p = System.Diagnostics.Process.Start(psi);
            if (p == null) return null;
            p.StandardInput.Close();
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(2000))
            {
                p.Kill();
                return null;
            }
            var dir = output.Result.Trim();
            return p.ExitCode == 0 && Path.IsPathRooted(dir) ? dir : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }
}
