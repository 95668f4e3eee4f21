# Lays a plain window of another client over a window and keeps it there until killed: cover-window.py WINDOW [SHARE]
# SHARE (default 1) is the part of the width covered, from the left.
import ctypes, signal, sys, time
x = ctypes.cdll.LoadLibrary("libX11.so.6")
x.XOpenDisplay.restype = ctypes.c_void_p
x.XDefaultRootWindow.restype = ctypes.c_ulong
x.XDefaultRootWindow.argtypes = [ctypes.c_void_p]
x.XCreateSimpleWindow.restype = ctypes.c_ulong
x.XCreateSimpleWindow.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_int, ctypes.c_uint, ctypes.c_uint, ctypes.c_uint, ctypes.c_ulong, ctypes.c_ulong]
x.XTranslateCoordinates.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_ulong, ctypes.c_int, ctypes.c_int,
                                    ctypes.POINTER(ctypes.c_int), ctypes.POINTER(ctypes.c_int), ctypes.POINTER(ctypes.c_ulong)]
x.XGetGeometry.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.POINTER(ctypes.c_ulong), ctypes.POINTER(ctypes.c_int), ctypes.POINTER(ctypes.c_int),
                           ctypes.POINTER(ctypes.c_uint), ctypes.POINTER(ctypes.c_uint), ctypes.POINTER(ctypes.c_uint), ctypes.POINTER(ctypes.c_uint)]
x.XMapWindow.argtypes = [ctypes.c_void_p, ctypes.c_ulong]
x.XSync.argtypes = [ctypes.c_void_p, ctypes.c_int]
d = x.XOpenDisplay(None)
root = x.XDefaultRootWindow(d)
win = int(sys.argv[1], 16)
share = float(sys.argv[2]) if len(sys.argv) > 2 else 1.0
r = ctypes.c_ulong(); gx = ctypes.c_int(); gy = ctypes.c_int(); w = ctypes.c_uint(); h = ctypes.c_uint(); b = ctypes.c_uint(); dep = ctypes.c_uint()
x.XGetGeometry(d, win, ctypes.byref(r), ctypes.byref(gx), ctypes.byref(gy), ctypes.byref(w), ctypes.byref(h), ctypes.byref(b), ctypes.byref(dep))
rx = ctypes.c_int(); ry = ctypes.c_int(); child = ctypes.c_ulong()
x.XTranslateCoordinates(d, win, root, 0, 0, ctypes.byref(rx), ctypes.byref(ry), ctypes.byref(child))
cover = x.XCreateSimpleWindow(d, root, rx.value, ry.value, max(1, int(w.value * share)), h.value, 0, 0, 0)
x.XMapWindow(d, cover)
x.XSync(d, 0)
signal.signal(signal.SIGTERM, lambda *_: sys.exit(0))
while True: time.sleep(1)
