# Marks a window iconic (unmapped) or normal (mapped) as a window manager would: wm-state.py WINDOW iconic|normal
import ctypes, sys
x = ctypes.cdll.LoadLibrary("libX11.so.6")
x.XOpenDisplay.restype = ctypes.c_void_p
x.XInternAtom.restype = ctypes.c_ulong
x.XInternAtom.argtypes = [ctypes.c_void_p, ctypes.c_char_p, ctypes.c_int]
x.XChangeProperty.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_ulong, ctypes.c_ulong, ctypes.c_int, ctypes.c_int, ctypes.c_void_p, ctypes.c_int]
x.XUnmapWindow.argtypes = [ctypes.c_void_p, ctypes.c_ulong]
x.XMapWindow.argtypes = [ctypes.c_void_p, ctypes.c_ulong]
x.XFlush.argtypes = [ctypes.c_void_p]
x.XCloseDisplay.argtypes = [ctypes.c_void_p]
d = x.XOpenDisplay(None)
win = int(sys.argv[1], 16); iconic = sys.argv[2] == "iconic"
a = x.XInternAtom(d, b"WM_STATE", 0)
data = (ctypes.c_long * 2)(3 if iconic else 1, 0)
# What a window manager does: unmap and mark iconic, or the reverse.
if iconic: x.XUnmapWindow(d, win)
x.XChangeProperty(d, win, a, a, 32, 0, ctypes.cast(data, ctypes.c_void_p), 2)
if not iconic: x.XMapWindow(d, win)
x.XFlush(d); x.XCloseDisplay(d)
