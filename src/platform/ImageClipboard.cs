using System.Diagnostics;

namespace Talvane;

/// <summary>
/// Puts a PNG file on the desktop's clipboard as an image, through wl-copy on Wayland or xclip on
/// X11, each a child process given its arguments as a list. Either program stays behind on its
/// own to serve the clipboard, so nothing waits for it to end.
/// </summary>
public static class ImageClipboard
{
    /// <summary>When set, receives the file instead of the clipboard (tests, scripted runs).</summary>
    public static Action<string>? Replacement { get; set; }

    /// <summary>Finds a program on the PATH; replaceable so tests can take the programs away.</summary>
    internal static Func<string, string?> findProgram = OnPath;

    /// <summary>True when a clipboard program took the picture. Blocks for as long as the program reads; call it off the main thread.</summary>
    public static bool copyPng(string path)
    {
        var replacement = Replacement;
        if (replacement != null)
        {
            replacement(path);
            return true;
        }
        if (Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 } && findProgram("wl-copy") is { } wl)
            return Run(wl, path, stdinFromFile: true, "--type", "image/png");
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } && findProgram("xclip") is { } xclip)
            return Run(xclip, path, stdinFromFile: false, "-selection", "clipboard", "-t", "image/png", "-i", path);
        return false;
    }

    private static bool Run(string program, string path, bool stdinFromFile, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(program)
            {
                UseShellExecute = false,
                RedirectStandardInput = true,
                CreateNoWindow = true,
            };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p == null) return false;
            if (stdinFromFile)
                using (var file = File.OpenRead(path)) file.CopyTo(p.StandardInput.BaseStream);
            p.StandardInput.Close();
            // Both fork to serve the clipboard; the parent ends at once, and a quick non-zero end is a refusal.
            return !p.WaitForExit(2000) || p.ExitCode == 0;
        }
        catch (Exception ex) when (ex is IOException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }

    private static string? OnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
