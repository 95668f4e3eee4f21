using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tern;

/// <summary>
/// Whether other windows cover ours completely, from the X server's stacking order: the window
/// library does not say. A connection of our own listens for changes to the top-level windows
/// (mapped, unmapped, moved, restacked) and for our window's visibility; after one, and every few
/// seconds anyway, the viewable windows above ours are checked for whether their rectangles
/// together cover it. Errors about windows that vanish meanwhile are ignored.
/// </summary>
public sealed unsafe partial class WindowCover : IDisposable
{
    private const string Lib = "libX11.so.6";
    // After a change is seen, the next check waits this long, so a dragged window costs ten checks a second at most.
    private const float MinInterval = 0.1f;
    // Without a change seen, a check now and then all the same.
    private const float MaxInterval = 2f;
    private const int IsViewable = 2, InputOutput = 1;
    private const long SubstructureNotifyMask = 1L << 19, VisibilityChangeMask = 1L << 16, StructureNotifyMask = 1L << 17;
    private const nint XaCardinal = 6;

    private nint display;
    private readonly nint root;
    private readonly nint pidAtom;
    private readonly string title;
    private nint window;
    private float sinceCheck;
    private bool changed = true;
    private readonly byte[] eventBuffer = new byte[192];

    private WindowCover(nint display, string title)
    {
        this.display = display;
        this.title = title;
        root = XDefaultRootWindow(display);
        pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
        XSelectInput(display, root, (nint)SubstructureNotifyMask);
        XFlush(display);
    }

    /// <summary>Fully covered at the last check.</summary>
    public bool Covered { get; private set; }
    /// <summary>Our window's rectangle on the screen, once found.</summary>
    public RectInt? Area { get; private set; }
    /// <summary>Checks made so far.</summary>
    public int Checks { get; private set; }

    /// <summary>A watcher for the window of this process with this title; null where there is no X server to ask.</summary>
    internal static WindowCover? Open(string title)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            // Xlib's own handler ends the process on any error, and a window can vanish between two requests.
            XSetErrorHandler(&IgnoreError);
            var d = XOpenDisplay(0);
            return d == 0 ? null : new WindowCover(d, title);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int IgnoreError(nint display, nint error) => 0;

    /// <summary>Once a frame: reads what changed, and checks again when it is time.</summary>
    internal void Update(float seconds)
    {
        if (display == 0) return;
        fixed (byte* e = eventBuffer)
            while (XPending(display) > 0)
            {
                XNextEvent(display, e);
                changed = true;
            }
        sinceCheck += seconds;
        if (changed ? sinceCheck < MinInterval : sinceCheck < MaxInterval) return;
        sinceCheck = 0;
        changed = false;
        Covered = Check();
    }

    private bool Check()
    {
        Checks++;
        if (window == 0 || !Attributes(window, out var mine))
        {
            window = Find();
            if (window == 0 || !Attributes(window, out mine)) return false;
        }
        if (mine.map_state != IsViewable) return false;
        nint child;
        int x, y;
        if (XTranslateCoordinates(display, window, root, 0, 0, &x, &y, &child) == 0) return false;
        var area = new RectInt(x, y, mine.width, mine.height);
        Area = area;
        if (!Attributes(root, out var screen)) return false;

        nint r, parent, children;
        uint n;
        if (XQueryTree(display, root, &r, &parent, &children, &n) == 0) return false;
        try
        {
            var stack = new ReadOnlySpan<nint>((void*)children, (int)n);
            var top = TopLevel(window);
            var at = stack.IndexOf(top);
            if (at < 0) return false;
            var above = new List<RectInt>();
            // Bottom to top: everything after ours is above it.
            foreach (var w in stack[(at + 1)..])
            {
                if (!Attributes(w, out var a) || a.map_state != IsViewable || a.@class != InputOutput) continue;
                // A 32-bit window is likely see-through under a compositor; it does not hide ours. Nor do
                // windows no window manager handles: menus, tooltips, notices, and a compositor's
                // overlay, which spans the screen above everything while showing all of it.
                if (a.depth == 32 || a.override_redirect != 0) continue;
                above.Add(new RectInt(a.x, a.y, a.width + 2 * a.border_width, a.height + 2 * a.border_width));
            }
            return IsCovered(Clip(area, new RectInt(0, 0, screen.width, screen.height)), above);
        }
        finally { XFree(children); }
    }

    // The child of the root that holds our window: a window manager's frame, or the window itself.
    private nint TopLevel(nint w)
    {
        while (true)
        {
            nint r, parent, children;
            uint n;
            if (XQueryTree(display, w, &r, &parent, &children, &n) == 0) return 0;
            if (children != 0) XFree(children);
            if (parent == root || parent == 0) return w;
            w = parent;
        }
    }

    // Ours is the one of this process with our title, at the top level or one below (inside a frame).
    private nint Find()
    {
        if (pidAtom == 0) return 0;
        var pid = Environment.ProcessId;
        nint r, parent, children;
        uint n;
        if (XQueryTree(display, root, &r, &parent, &children, &n) == 0) return 0;
        try
        {
            foreach (var w in new ReadOnlySpan<nint>((void*)children, (int)n))
            {
                if (IsOurs(w, pid)) return Found(w);
                nint r2, p2, inner;
                uint m;
                if (XQueryTree(display, w, &r2, &p2, &inner, &m) == 0) continue;
                try
                {
                    foreach (var c in new ReadOnlySpan<nint>((void*)inner, (int)m))
                        if (IsOurs(c, pid)) return Found(c);
                }
                finally { if (inner != 0) XFree(inner); }
            }
            return 0;
        }
        finally { if (children != 0) XFree(children); }
    }

    private nint Found(nint w)
    {
        XSelectInput(display, w, (nint)(VisibilityChangeMask | StructureNotifyMask));
        return w;
    }

    private bool IsOurs(nint w, int pid)
    {
        nint type, count, after, data;
        int format;
        if (XGetWindowProperty(display, w, pidAtom, 0, 1, 0, XaCardinal, &type, &format, &count, &after, &data) != 0) return false;
        var match = data != 0 && count == 1 && *(long*)data == pid;
        if (data != 0) XFree(data);
        if (!match) return false;
        nint name;
        if (XFetchName(display, w, &name) == 0 || name == 0) return false;
        try { return Marshal.PtrToStringUTF8(name) == title; }
        finally { XFree(name); }
    }

    private bool Attributes(nint w, out XWindowAttributes a)
    {
        fixed (XWindowAttributes* p = &a) return XGetWindowAttributes(display, w, p) != 0;
    }

    private static RectInt Clip(RectInt a, RectInt b)
    {
        int x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y);
        int x1 = Math.Min(a.X + a.Width, b.X + b.Width), y1 = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return new RectInt(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>Whether the rectangles together leave nothing of the target showing.</summary>
    public static bool IsCovered(RectInt target, IEnumerable<RectInt> covers)
    {
        var left = new List<RectInt>();
        if (target.Width > 0 && target.Height > 0) left.Add(target);
        var next = new List<RectInt>();
        foreach (var c in covers)
        {
            if (left.Count == 0) break;
            if (c.Width <= 0 || c.Height <= 0) continue;
            next.Clear();
            foreach (var p in left) Subtract(p, c, next);
            (left, next) = (next, left);
        }
        return left.Count == 0;
    }

    // What of p lies outside c, as up to four rectangles: the bands above and below, then the sides.
    private static void Subtract(RectInt p, RectInt c, List<RectInt> into)
    {
        var i = Clip(p, c);
        if (i.Width == 0 || i.Height == 0)
        {
            into.Add(p);
            return;
        }
        if (i.Y > p.Y) into.Add(new RectInt(p.X, p.Y, p.Width, i.Y - p.Y));
        if (i.Y + i.Height < p.Y + p.Height) into.Add(new RectInt(p.X, i.Y + i.Height, p.Width, p.Y + p.Height - i.Y - i.Height));
        if (i.X > p.X) into.Add(new RectInt(p.X, i.Y, i.X - p.X, i.Height));
        if (i.X + i.Width < p.X + p.Width) into.Add(new RectInt(i.X + i.Width, i.Y, p.X + p.Width - i.X - i.Width, i.Height));
    }

    public void Dispose()
    {
        if (display != 0) XCloseDisplay(display);
        display = 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XWindowAttributes
    {
        public int x, y, width, height, border_width, depth;
        public nint visual, root;
        public int @class, bit_gravity, win_gravity, backing_store;
        public nint backing_planes, backing_pixel;
        public int save_under;
        public nint colormap;
        public int map_installed, map_state;
        public nint all_event_masks, your_event_mask, do_not_propagate_mask;
        public int override_redirect;
        public nint screen;
    }

    [LibraryImport(Lib)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(Lib)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(Lib)] private static partial nint XDefaultRootWindow(nint display);
    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)] private static partial nint XInternAtom(nint display, string name, int onlyIfExists);
    [LibraryImport(Lib)] private static partial int XSelectInput(nint display, nint w, nint mask);
    [LibraryImport(Lib)] private static partial int XFlush(nint display);
    [LibraryImport(Lib)] private static partial int XPending(nint display);
    [LibraryImport(Lib)] private static partial int XNextEvent(nint display, byte* e);
    [LibraryImport(Lib)] private static partial int XQueryTree(nint display, nint w, nint* root, nint* parent, nint* children, uint* count);
    [LibraryImport(Lib)] private static partial int XGetWindowAttributes(nint display, nint w, XWindowAttributes* a);
    [LibraryImport(Lib)] private static partial int XTranslateCoordinates(nint display, nint src, nint dest, int x, int y, int* dx, int* dy, nint* child);
    [LibraryImport(Lib)] private static partial int XGetWindowProperty(nint display, nint w, nint property, nint offset, nint length, int delete, nint type,
        nint* actualType, int* actualFormat, nint* items, nint* bytesAfter, nint* data);
    [LibraryImport(Lib)] private static partial int XFetchName(nint display, nint w, nint* name);
    [LibraryImport(Lib)] private static partial int XFree(nint data);
    [LibraryImport(Lib)] private static partial nint XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);
}
