#!/usr/bin/env python3
"""Paints the game's icon (a red tractor on a ploughed field under a dusk sky) and writes the PNG set, the Windows
.ico and the macOS .icns into assets/icon/. Pure Python, so it runs wherever the model script runs.

    python3 tools/make_icon.py          write the files
    python3 tools/make_icon.py --check  only compare with the committed files (exit 1 when they differ)
"""
import math
import os
import struct
import sys
import zlib

BASE = 512          # painted size; the smaller sizes are box-filtered from it
SAMPLES = 3         # samples per pixel edge when painting
SIZES = [16, 24, 32, 48, 64, 128, 256, 512]
OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "assets", "icon")


def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(len(a)))


def inside_round_rect(x, y, x0, y0, x1, y1, r):
    cx = min(max(x, x0 + r), x1 - r)
    cy = min(max(y, y0 + r), y1 - r)
    return (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def shade(x, y):
    """Colour (r, g, b, a) in 0..1 at a point of the unit square (y down)."""
    if not inside_round_rect(x, y, 0.02, 0.02, 0.98, 0.98, 0.18):
        return (0.0, 0.0, 0.0, 0.0)
    horizon = 0.56
    if y < horizon:
        # A warm evening sky with a low sun behind the tractor.
        c = mix((0.31, 0.52, 0.78), (0.98, 0.78, 0.45), (y / horizon) ** 1.6)
        d = math.hypot(x - 0.74, y - 0.46)
        if d < 0.11:
            c = mix((1.0, 0.93, 0.62), c, max(0.0, (d - 0.085) / 0.025))
    else:
        # The ploughed field: furrows that meet at a point on the horizon.
        t = (y - horizon) / (1 - horizon)
        u = (x - 0.5) / (0.15 + 0.85 * t)
        stripe = 0.5 + 0.5 * math.cos(u * math.pi * 7)
        soil = mix((0.36, 0.22, 0.12), (0.55, 0.36, 0.2), stripe)
        c = mix(mix(soil, (0.42, 0.5, 0.22), 0.35), soil, min(1.0, t * 1.5))
    c = tractor(x, y, c)
    return (c[0], c[1], c[2], 1.0)


def tractor(x, y, c):
    red = (0.8, 0.12, 0.1)
    dark_red = (0.55, 0.07, 0.06)
    tyre = (0.1, 0.09, 0.09)
    hub = (0.93, 0.78, 0.25)
    glass = (0.62, 0.82, 0.9)
    # Exhaust stack and a puff of smoke.
    if 0.55 <= x <= 0.58 and 0.3 <= y <= 0.5:
        c = (0.18, 0.17, 0.17)
    for px, py, pr in ((0.585, 0.25, 0.035), (0.63, 0.19, 0.045)):
        if math.hypot(x - px, y - py) < pr:
            c = mix(c, (0.85, 0.85, 0.85), 0.75)
    # Bonnet and cab.
    if 0.42 <= x <= 0.8 and 0.5 <= y <= 0.64:
        c = red if y > 0.515 else dark_red
    if 0.22 <= x <= 0.46 and 0.3 <= y <= 0.66:
        c = red
        if 0.26 <= x <= 0.42 and 0.34 <= y <= 0.5:
            c = glass
    if 0.2 <= x <= 0.48 and 0.27 <= y <= 0.31:
        c = dark_red
    # A big rear wheel and a small front one.
    for wx, wy, r in ((0.33, 0.7, 0.17), (0.71, 0.74, 0.11)):
        d = math.hypot(x - wx, y - wy)
        if d < r:
            if d < r * 0.42:
                c = hub if d > r * 0.16 else dark_red
            else:
                # Tread lugs on the tyre's rim.
                a = math.atan2(y - wy, x - wx)
                lug = d > r * 0.86 and math.cos(a * 14) > 0.2
                c = (0.05, 0.05, 0.05) if lug else tyre
    return c


def paint(size):
    px = []
    n = SAMPLES
    for j in range(size):
        row = []
        for i in range(size):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sj in range(n):
                for si in range(n):
                    r, g, b, a = shade((i + (si + 0.5) / n) / size, (j + (sj + 0.5) / n) / size)
                    acc[0] += r * a
                    acc[1] += g * a
                    acc[2] += b * a
                    acc[3] += a
            row.append(acc)
        px.append(row)
    return [[tuple(v / (n * n) for v in p) for p in row] for row in px]


def shrink(img, size):
    f = len(img) // size
    out = []
    for j in range(size):
        row = []
        for i in range(size):
            acc = [0.0, 0.0, 0.0, 0.0]
            for y in range(j * f, j * f + f):
                for x in range(i * f, i * f + f):
                    p = img[y][x]
                    for k in range(4):
                        acc[k] += p[k]
            row.append(tuple(v / (f * f) for v in acc))
        out.append(row)
    return out


def png(img):
    raw = bytearray()
    for row in img:
        raw.append(0)
        for r, g, b, a in row:
            # Premultiplied while filtering; straight alpha in the file.
            if a > 0:
                r, g, b = r / a, g / a, b / a
            raw += bytes(max(0, min(255, round(v * 255))) for v in (r, g, b, a))
    size = len(img)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    head = struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", head) + chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")


def ico(pngs):
    # An .ico may hold PNG images as they are (Windows Vista and later read them).
    sizes = [s for s in (16, 24, 32, 48, 64, 128, 256) if s in pngs]
    out = struct.pack("<HHH", 0, 1, len(sizes))
    offset = 6 + 16 * len(sizes)
    body = b""
    for s in sizes:
        data = pngs[s]
        out += struct.pack("<BBBBHHII", s % 256, s % 256, 0, 0, 1, 32, len(data), offset + len(body))
        body += data
    return out + body


def icns(pngs):
    # PNG-backed entries: ic07 128, ic08 256, ic09 512 (and their small kin icp4 16, icp5 32, icp6 64).
    body = b""
    for kind, s in ((b"icp4", 16), (b"icp5", 32), (b"icp6", 64), (b"ic07", 128), (b"ic08", 256), (b"ic09", 512)):
        data = pngs[s]
        body += kind + struct.pack(">I", len(data) + 8) + data
    return b"icns" + struct.pack(">I", len(body) + 8) + body


def main():
    check = "--check" in sys.argv[1:]
    big = paint(BASE)
    pngs = {s: png(big if s == BASE else shrink(big, s)) for s in SIZES}
    files = {f"furrow-{s}.png": data for s, data in pngs.items()}
    files["furrow.ico"] = ico(pngs)
    files["furrow.icns"] = icns(pngs)
    stale = []
    for name, data in files.items():
        path = os.path.join(OUT, name)
        if check:
            try:
                with open(path, "rb") as f:
                    if f.read() != data:
                        stale.append(name)
            except OSError:
                stale.append(name)
        else:
            os.makedirs(OUT, exist_ok=True)
            with open(path, "wb") as f:
                f.write(data)
    if check and stale:
        print("icon files not what tools/make_icon.py writes: " + ", ".join(stale))
        return 1
    if not check:
        print(f"wrote {len(files)} icon files to assets/icon")
    return 0


if __name__ == "__main__":
    sys.exit(main())
