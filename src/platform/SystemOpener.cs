using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Talvane;

/// <summary>
/// Opens web addresses and store pages with the system's opener. Only http(s) addresses reach
/// the system; a store address "market://details?id=X" becomes the store's web page for X. The
/// opener is a child process given the address as its one argument, never a shell command line.
/// </summary>
public static class SystemOpener
{
    public const string StorePrefix = "market://details?id=";
    public const string StoreWebPage = "https://play.google.com/store/apps/details?id=";

    /// <summary>When set, receives every address asked for instead of the system (tests, scripted runs).</summary>
    public static Action<string>? Replacement { get; set; }

    /// <summary>Finds the opener program; replaceable so tests can take it away or stand one in.</summary>
    internal static Func<string?> findOpener = FindOpener;

    public static void open(string address)
    {
        var replacement = Replacement;
        if (replacement != null)
        {
            replacement(address);
            return;
        }
        var web = ToWebAddress(address);
        if (web == null)
        {
            Log($"warning: not opened, only web and store addresses are: {address}");
            return;
        }
        var opener = findOpener();
        if (opener == null)
        {
            Log($"no program to open addresses with; the address was {web}");
            return;
        }
        // Starting a process takes a few milliseconds; the frame should not wait for it.
        ThreadPool.QueueUserWorkItem(_ => Launch(opener, web, wait: false));
    }

    /// <summary>Opens a folder in the file manager; the replacement, when set, gets the folder's path.</summary>
    public static void openFolder(string folder)
    {
        var replacement = Replacement;
        if (replacement != null)
        {
            replacement(folder);
            return;
        }
        var opener = findOpener();
        if (opener == null)
        {
            Log($"no program to open folders with; the folder is {folder}");
            return;
        }
        ThreadPool.QueueUserWorkItem(_ => Launch(opener, folder, wait: false));
    }

    /// <summary>The address to hand to the system, or null for one that must not be handed over.</summary>
    public static string? ToWebAddress(string address)
    {
        if (address.StartsWith(StorePrefix, StringComparison.OrdinalIgnoreCase))
        {
            var id = address[StorePrefix.Length..];
            var amp = id.IndexOf('&');
            if (amp >= 0) id = id[..amp];
            return id.Length == 0 ? null : StoreWebPage + Uri.EscapeDataString(id);
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        return string.IsNullOrEmpty(uri.Host) ? null : uri.AbsoluteUri;
    }

    /// <summary>Runs the opener on one address; true when it started (and, when waited for, ended well).</summary>
    internal static bool Launch(string opener, string address, bool wait)
    {
        try
        {
            var psi = new ProcessStartInfo(opener)
            {
                UseShellExecute = false,
                RedirectStandardInput = true,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add(address);
            using var p = Process.Start(psi);
            if (p == null) return false;
            p.StandardInput.Close();
            if (!wait) return true;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (Exception ex)
        {
            Log($"warning: could not open {address} with {opener} ({ex.Message})");
            return false;
        }
    }

    private static string? FindOpener()
    {
        // "open" is the macOS opener; on Linux the same name is openvt, which must never get a URL.
        if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX)) return OnPath("open");
        if (OperatingSystem.IsWindows())
        {
            // "start" is a cmd built-in, and cmd is a shell; Explorer opens a URL the same way.
            var explorer = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "explorer.exe");
            return File.Exists(explorer) ? explorer : null;
        }
        return OnPath("xdg-open");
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

    private static void Log(string line)
    {
        if (AppServices.HasHost) AppServices.Log.Info(line);
        else Console.Error.WriteLine(line);
    }
}
