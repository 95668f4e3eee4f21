using System.Diagnostics;

namespace Talvane;

/// <summary>
/// Puts a line of text on the desktop's clipboard through wl-copy on Wayland or xclip on X11, each a
/// child process given its arguments as a list and the text on its input.
/// </summary>
public static class TextClipboard
{
    /// <summary>When set, receives the text instead of the clipboard (tests, scripted runs).</summary>
    public static Action<string>? Replacement { get; set; }

    /// <summary>True when a clipboard program took the text. Blocks briefly; call it off the main thread.</summary>
    public static bool copy(string text)
    {
        var replacement = Replacement;
        if (replacement != null)
        {
            replacement(text);
            return true;
        }
        if (Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 } && FFmpegRunner.Resolve("wl-copy") is { } wl)
            return Run(wl, text);
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } && FFmpegRunner.Resolve("xclip") is { } xclip)
            return Run(xclip, text, "-selection", "clipboard");
        return false;
    }

    private static bool Run(string program, string text, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardInput = true, CreateNoWindow = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p == null) return false;
            p.StandardInput.Write(text);
            p.StandardInput.Close();
            // Both stay behind to serve the clipboard; a quick non-zero end is a refusal.
            return !p.WaitForExit(2000) || p.ExitCode == 0;
        }
        catch (Exception ex) when (ex is IOException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
