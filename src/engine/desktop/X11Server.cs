using System.Runtime.InteropServices;

namespace Tern;

/// <summary>
/// Checks the X server before raylib opens a window. raylib does not stop when GLFW cannot reach
/// a display; it crashes a moment later, so a missing display has to be caught here. And an X
/// server that has just lost its last client resets and turns connections away for a moment, so a
/// window opened right after another closed waits for it, holding a connection of its own meanwhile.
/// The same goes for OpenGL: where GLX has no driver for the display, raylib crashes too, so that
/// is asked here first, and a missing library is named with the package that brings it.
/// </summary>
internal static partial class X11Server
{
    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);

    /// <summary>Where GLFW looks for GLX, in its order.</summary>
    internal static readonly string[] GlxLibraries = ["libGLX.so.0", "libGL.so.1"];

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
                if (d != 0)
                {
                    if (OpenGlProblem(d, GlxLibraries) is not { } problem) return d;
                    XCloseDisplay(d);
                    throw new InvalidOperationException(problem);
                }
                if (DateTime.UtcNow > until) throw new NoDisplayException($"the X display \"{name}\" cannot be opened");
                Thread.Sleep(20);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            throw new InvalidOperationException("the X11 library libX11.so.6 is missing (Debian package libx11-6)", ex);
        }
    }

    /// <summary>Why no OpenGL window can be made on the display; null when GLX offers frame-buffer configurations.</summary>
    /// <param name="libraries">where to look for GLX, the first that loads is asked</param>
    internal static unsafe string? OpenGlProblem(nint display, IEnumerable<string> libraries)
    {
        nint glx = 0;
        foreach (var name in libraries)
            if (NativeLibrary.TryLoad(name, out glx)) break;
        if (glx == 0)
            return "no OpenGL library was found (libGLX.so.0 or libGL.so.1; Debian package libgl1)";
        if (!NativeLibrary.TryGetExport(glx, "glXChooseFBConfig", out var choose))
            return "the OpenGL library has no GLX (glXChooseFBConfig); Debian package libgl1";
        // No attributes: GLX's defaults, an RGBA window config, which any driver that can draw has.
        int count;
        var configs = ((delegate* unmanaged[Cdecl]<nint, int, int*, int*, nint>)choose)(display, XDefaultScreen(display), null, &count);
        if (configs != 0) XFree(configs);
        return configs != 0 && count > 0 ? null
            : "OpenGL has no driver for this display (GLX offers no frame-buffer configurations); install Mesa's (Debian packages libglx-mesa0 libgl1-mesa-dri) or the graphics card maker's";
    }

    public static void Disconnect(nint display)
    {
        if (display != 0) XCloseDisplay(display);
    }
}
