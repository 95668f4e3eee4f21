using System.Runtime.InteropServices;

namespace Tern;

/// <summary>
/// An X server resets when its last client leaves and turns away connections meanwhile; GLFW
/// fails (and then crashes) when that happens as a window opens right after another closed.
/// Holding a connection of our own across the window's opening avoids the race.
/// </summary>
internal static partial class X11Server
{
    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    /// <summary>A connection once the server takes one (or 0 where there is no X server to wait for).</summary>
    public static nint Connect(TimeSpan patience)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return 0;
        var until = DateTime.UtcNow + patience;
        try
        {
            while (true)
            {
                var d = XOpenDisplay(0);
                if (d != 0 || DateTime.UtcNow > until) return d;
                Thread.Sleep(20);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    public static void Disconnect(nint display)
    {
        if (display != 0) XCloseDisplay(display);
    }
}
