using System.Runtime.InteropServices;

namespace Talvane.Tests.Engine.Desktop;

/// <summary>A plain window of another X client, to lay over the app's window; destroyed on dispose.</summary>
public sealed class X11Window : IDisposable
{
    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(nint name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] private static extern nint XDefaultRootWindow(nint display);
    [DllImport("libX11.so.6")] private static extern nint XCreateSimpleWindow(nint display, nint parent, int x, int y, uint w, uint h, uint border, nuint borderColor, nuint background);
    [DllImport("libX11.so.6")] private static extern int XMapWindow(nint display, nint w);
    [DllImport("libX11.so.6")] private static extern int XUnmapWindow(nint display, nint w);
    [DllImport("libX11.so.6")] private static extern int XSync(nint display, int discard);

    private nint display;
    private readonly nint window;

    public X11Window(int x, int y, int width, int height)
    {
        display = XOpenDisplay(0);
        if (display == 0) throw new InvalidOperationException("no X display");
        window = XCreateSimpleWindow(display, XDefaultRootWindow(display), x, y, (uint)width, (uint)height, 0, 0, 0);
        Map();
    }

    /// <summary>Shows it on top of the others (there is no window manager to place it) and waits until the server has.</summary>
    public void Map()
    {
        XMapWindow(display, window);
        XSync(display, 0);
    }

    public void Unmap()
    {
        XUnmapWindow(display, window);
        XSync(display, 0);
    }

    public void Dispose()
    {
        // Closing the connection destroys its windows.
        if (display != 0) XCloseDisplay(display);
        display = 0;
    }
}
