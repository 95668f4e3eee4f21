using System.Runtime.InteropServices;

namespace Tern;

/// <summary>
/// Checks the X server before raylib opens a window. raylib does not stop when GLFW cannot reach
/// a display; it crashes a moment later, so a missing display has to be caught here. And an X
/// server that has just lost its last client resets and turns connections away for a moment, so a
/// window opened right after another closed waits for it, holding a connection of its own meanwhile.
/// </summary>
internal static partial class X11Server
{
    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    // GLFW reads the process environment, which .NET's own copy does not follow.
    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint getenv(string name);

    /// <summary>A connection to hold while the window opens; 0 where there is no X server to check.</summary>
    /// <exception cref="NoDisplayException">there is no display to open a window on</exception>
    public static nint Connect(TimeSpan patience)
    {
        if (!OperatingSystem.IsLinux()) return 0;
        var name = Marshal.PtrToStringUTF8(getenv("DISPLAY"));
        if (string.IsNullOrEmpty(name))
            throw new NoDisplayException("DISPLAY is not set");
        var until = DateTime.UtcNow + patience;
        try
        {
            while (true)
            {
                var d = XOpenDisplay(0);
                if (d != 0) return d;
                if (DateTime.UtcNow > until) throw new NoDisplayException($"the X display \"{name}\" cannot be opened");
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
