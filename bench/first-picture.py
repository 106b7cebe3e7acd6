#!/usr/bin/env python3
"""Time from starting a program to its window's first picture (the first frame whose pixels are not all one colour),
read from the X server, so it needs no help from the program measured. Rounds alternate between the commands.

    xvfb-run -a -s "-screen 0 1280x720x24 -noreset" python3 bench/first-picture.py ROUNDS \\
        'packaged=/path/Furrow --seconds 3' 'dotnet run=dotnet run -c Release --project src/Furrow -- --seconds 3' ...

Each command must open a window titled WINDOW (default "Furrow"; set it per command as 'label@Title=command').
With --save DIR (before ROUNDS) each command's first picture of the first round is written to DIR/LABEL.png.
"""
import ctypes
import ctypes.util
import os
import shlex
import signal
import statistics
import subprocess
import sys
import time
import zlib
import struct

x11 = ctypes.cdll.LoadLibrary(ctypes.util.find_library("X11") or "libX11.so.6")
x11.XOpenDisplay.restype = ctypes.c_void_p
x11.XOpenDisplay.argtypes = [ctypes.c_char_p]
x11.XDefaultRootWindow.restype = ctypes.c_ulong
x11.XDefaultRootWindow.argtypes = [ctypes.c_void_p]
x11.XQueryTree.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.POINTER(ctypes.c_ulong), ctypes.POINTER(ctypes.c_ulong),
                           ctypes.POINTER(ctypes.POINTER(ctypes.c_ulong)), ctypes.POINTER(ctypes.c_uint)]
x11.XFetchName.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.POINTER(ctypes.c_char_p)]
x11.XFree.argtypes = [ctypes.c_void_p]
x11.XGetImage.restype = ctypes.c_void_p
x11.XGetImage.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_int, ctypes.c_uint, ctypes.c_uint,
                          ctypes.c_ulong, ctypes.c_int]
x11.XCloseDisplay.argtypes = [ctypes.c_void_p]


class XWindowAttributes(ctypes.Structure):
    _fields_ = [("x", ctypes.c_int), ("y", ctypes.c_int), ("width", ctypes.c_int), ("height", ctypes.c_int),
                ("border_width", ctypes.c_int), ("depth", ctypes.c_int), ("visual", ctypes.c_void_p),
                ("root", ctypes.c_ulong), ("class_", ctypes.c_int), ("bit_gravity", ctypes.c_int),
                ("win_gravity", ctypes.c_int), ("backing_store", ctypes.c_int), ("backing_planes", ctypes.c_ulong),
                ("backing_pixel", ctypes.c_ulong), ("save_under", ctypes.c_int), ("colormap", ctypes.c_ulong),
                ("map_installed", ctypes.c_int), ("map_state", ctypes.c_int), ("all_event_masks", ctypes.c_long),
                ("your_event_mask", ctypes.c_long), ("do_not_propagate_mask", ctypes.c_long),
                ("override_redirect", ctypes.c_int), ("screen", ctypes.c_void_p)]


class XImage(ctypes.Structure):
    _fields_ = [("width", ctypes.c_int), ("height", ctypes.c_int), ("xoffset", ctypes.c_int), ("format", ctypes.c_int),
                ("data", ctypes.POINTER(ctypes.c_ubyte)), ("byte_order", ctypes.c_int), ("bitmap_unit", ctypes.c_int),
                ("bitmap_bit_order", ctypes.c_int), ("bitmap_pad", ctypes.c_int), ("depth", ctypes.c_int),
                ("bytes_per_line", ctypes.c_int), ("bits_per_pixel", ctypes.c_int)]


# A window can go between finding it and reading it (the previous round's, closing): such errors are not fatal here.
ERROR_HANDLER = ctypes.CFUNCTYPE(ctypes.c_int, ctypes.c_void_p, ctypes.c_void_p)(lambda display, event: 0)
x11.XSetErrorHandler(ERROR_HANDLER)
x11.XGetWindowAttributes.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.POINTER(XWindowAttributes)]
libc = ctypes.CDLL(None)
libc.free.argtypes = [ctypes.c_void_p]
ZPIXMAP = 2
ALL_PLANES = 0xFFFFFFFF


def find(display, window, title):
    name = ctypes.c_char_p()
    if x11.XFetchName(display, window, ctypes.byref(name)) and name.value is not None:
        found = name.value.decode(errors="replace") == title
        x11.XFree(name)
        if found:
            return window
    root, parent = ctypes.c_ulong(), ctypes.c_ulong()
    children, count = ctypes.POINTER(ctypes.c_ulong)(), ctypes.c_uint()
    if not x11.XQueryTree(display, window, ctypes.byref(root), ctypes.byref(parent), ctypes.byref(children), ctypes.byref(count)):
        return None
    try:
        for i in range(count.value):
            hit = find(display, children[i], title)
            if hit:
                return hit
    finally:
        if children:
            x11.XFree(children)
    return None


def write_png(path, w, h, rows):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    raw = b"".join(b"\0" + r for r in rows)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 2, 0, 0, 0))
                + chunk(b"IDAT", zlib.compress(raw, 6)) + chunk(b"IEND", b""))


def has_picture(display, window, save=None):
    attrs = XWindowAttributes()
    if not x11.XGetWindowAttributes(display, window, ctypes.byref(attrs)) or attrs.map_state != 2:
        return False
    w, h = attrs.width, attrs.height
    ptr = x11.XGetImage(display, window, 0, 0, w, h, ALL_PLANES, ZPIXMAP)
    if not ptr:
        return False
    img = ctypes.cast(ptr, ctypes.POINTER(XImage)).contents
    try:
        step = img.bits_per_pixel // 8
        seen = set()
        for j in range(8, h, max(1, h // 24)):
            row = j * img.bytes_per_line
            for i in range(8, w, max(1, w // 32)):
                k = row + i * step
                seen.add((img.data[k], img.data[k + 1], img.data[k + 2]))
        if len(seen) > 1 and save:
            rows = []
            for j in range(h):
                row = bytearray()
                base = j * img.bytes_per_line
                for i in range(w):
                    k = base + i * step
                    row += bytes((img.data[k + 2], img.data[k + 1], img.data[k]))
                rows.append(bytes(row))
            write_png(save, w, h, rows)
        return len(seen) > 1
    finally:
        libc.free(ctypes.cast(img.data, ctypes.c_void_p))
        libc.free(ctypes.c_void_p(ptr))


def first_picture(command, title, save=None):
    display = x11.XOpenDisplay(None)
    if not display:
        sys.exit("first-picture: no X display (run under xvfb-run)")
    root = x11.XDefaultRootWindow(display)
    start = time.perf_counter()
    proc = subprocess.Popen(command, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, start_new_session=True)
    seconds = None
    window = None
    while time.perf_counter() - start < 30 and proc.poll() is None:
        if window is None:
            window = find(display, root, title)
        if window is not None and has_picture(display, window, save):
            seconds = time.perf_counter() - start
            break
        time.sleep(0.002)
    try:
        os.killpg(proc.pid, signal.SIGTERM)
    except ProcessLookupError:
        pass
    proc.wait()
    x11.XCloseDisplay(display)
    return seconds


def main():
    if len(sys.argv) < 3:
        sys.exit(__doc__)
    args = sys.argv[1:]
    save_dir = None
    if args[0] == "--save":
        save_dir, args = args[1], args[2:]
        os.makedirs(save_dir, exist_ok=True)
    rounds = int(args[0])
    commands = []
    for spec in args[1:]:
        label, _, command = spec.partition("=")
        label, _, title = label.partition("@")
        commands.append((label, title or "Furrow", shlex.split(command)))
    times = {label: [] for label, _, _ in commands}
    for r in range(rounds):
        load = os.getloadavg()[0]
        for label, title, command in commands:
            save = os.path.join(save_dir, f"{label}.png") if save_dir and r == 0 else None
            t = first_picture(command, title, save)
            times[label].append(t)
            print(f"round {r + 1}, load {load:.1f}: {label}: {'no picture' if t is None else f'{t * 1000:.0f} ms'}", flush=True)
    print("first picture, median of the rounds:")
    base = None
    for label, _, _ in commands:
        ok = [t for t in times[label] if t is not None]
        med = statistics.median(ok) if ok else float("nan")
        base = base or med
        print(f"  {label}: {med * 1000:.0f} ms ({len(ok)} of {rounds} rounds), {med / base:.2f} x the first")


if __name__ == "__main__":
    main()
