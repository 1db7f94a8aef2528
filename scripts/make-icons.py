#!/usr/bin/env python3
"""Draws the game's icon (the logo's mark: a cyan ring of eight drones round an orange core on the dark
backdrop) at every size the releases need, with nothing but the standard library, and packs the Windows
.ico and the macOS .icns from the same pictures.

    python3 scripts/make-icons.py [out folder]     (default: src/Ringfire.Desktop/Icon)

The output is committed; run this again only when the mark changes.
"""
import math
import os
import struct
import sys
import zlib

SIZES = [16, 24, 32, 48, 64, 128, 256, 512, 1024]

BACK = (7, 11, 18)
BACK_EDGE = (22, 36, 52)
RING_DARK = (24, 138, 184)
RING = (34, 232, 255)
DRONE = (150, 248, 255)
DRONE_EDGE = (20, 150, 190)
CORE = (255, 142, 30)
CORE_LIGHT = (255, 226, 150)


def clamp01(v):
    return 0.0 if v < 0.0 else 1.0 if v > 1.0 else v


def rounded_square(x, y, half, radius):
    """Signed distance to a rounded square centred at 0 (negative inside)."""
    qx, qy = abs(x) - (half - radius), abs(y) - (half - radius)
    ox, oy = max(qx, 0.0), max(qy, 0.0)
    return math.hypot(ox, oy) + min(max(qx, qy), 0.0) - radius


def shade(x, y):
    """Colour and coverage of one point of the mark in a unit square (-1..1 both ways)."""
    d = rounded_square(x, y, 0.96, 0.22)
    if d > 0:
        return None
    # Backdrop: darker in the middle, a faint lit edge.
    edge = clamp01(1.0 + d / 0.06)
    col = [BACK[i] + (BACK_EDGE[i] - BACK[i]) * edge for i in range(3)]

    r = math.hypot(x, y)
    # The ring: a lit inner band over a darker outer one.
    ring_r, ring_w = 0.62, 0.12
    if abs(r - ring_r) < ring_w:
        t = (r - ring_r) / ring_w
        base = RING if t < 0.15 else RING_DARK
        col = list(base)
    # Soft glow around the ring.
    glow = math.exp(-((r - ring_r) / 0.2) ** 2) * 0.25
    col = [c + (RING[i] - c) * glow if abs(r - ring_r) >= ring_w else c for i, c in enumerate(col)]

    # Eight drones on the ring.
    for k in range(8):
        a = math.pi / 2 + k * math.pi / 4
        dx, dy = x - ring_r * math.cos(a), y - ring_r * math.sin(a)
        dd = math.hypot(dx, dy)
        if dd < 0.135:
            col = list(DRONE_EDGE)
        if dd < 0.105:
            lit = clamp01(0.6 - (dx * 0.7 + dy * 0.7) * 3.0)
            col = [DRONE[i] * (0.75 + 0.25 * lit) + 255 * 0.25 * lit * (1 - 0.75) for i in range(3)]

    # The core with its highlight.
    if r < 0.25:
        lx, ly = x + 0.07, y + 0.08
        light = clamp01(1.0 - math.hypot(lx, ly) / 0.12)
        col = [CORE[i] + (CORE_LIGHT[i] - CORE[i]) * light for i in range(3)]
    return col


def render(size):
    """Rows of RGBA bytes, 4x4 samples a pixel (2x2 from 512 up: the shapes are large there)."""
    ss = 4 if size < 512 else 2
    rows = []
    for py in range(size):
        row = bytearray()
        for px in range(size):
            acc = [0.0, 0.0, 0.0]
            cover = 0
            for sy in range(ss):
                for sx in range(ss):
                    x = ((px + (sx + 0.5) / ss) / size) * 2 - 1
                    y = 1 - ((py + (sy + 0.5) / ss) / size) * 2
                    c = shade(x, y)
                    if c is None:
                        continue
                    cover += 1
                    for i in range(3):
                        acc[i] += c[i]
            n = ss * ss
            if cover:
                row += bytes(int(round(min(255.0, acc[i] / cover))) for i in range(3))
            else:
                row += b"\0\0\0"
            row.append(int(round(255 * cover / n)))
        rows.append(bytes(row))
    return rows


def png(size, rows):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    raw = b"".join(b"\0" + r for r in rows)
    return (b"\x89PNG\r\n\x1a\n"
            + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9))
            + chunk(b"IEND", b""))


def ico(pngs):
    """A .ico whose entries are PNGs (every Windows since Vista reads them)."""
    sizes = [s for s in (16, 24, 32, 48, 64, 128, 256) if s in pngs]
    head = struct.pack("<HHH", 0, 1, len(sizes))
    offset = 6 + 16 * len(sizes)
    entries, blobs = b"", b""
    for s in sizes:
        data = pngs[s]
        entries += struct.pack("<BBBBHHII", s % 256, s % 256, 0, 0, 1, 32, len(data), offset)
        blobs += data
        offset += len(data)
    return head + entries + blobs


def icns(pngs):
    """A .icns of PNG entries: icp4 16, icp5 32, icp6 64, ic07 128, ic08 256, ic09 512, ic10 1024."""
    kinds = [(b"icp4", 16), (b"icp5", 32), (b"icp6", 64), (b"ic07", 128), (b"ic08", 256), (b"ic09", 512), (b"ic10", 1024)]
    body = b"".join(k + struct.pack(">I", 8 + len(pngs[s])) + pngs[s] for k, s in kinds if s in pngs)
    return b"icns" + struct.pack(">I", 8 + len(body)) + body


def main():
    root = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
    out = sys.argv[1] if len(sys.argv) > 1 else os.path.join(root, "src", "Ringfire.Desktop", "Icon")
    os.makedirs(out, exist_ok=True)
    pngs = {}
    for s in SIZES:
        pngs[s] = png(s, render(s))
        with open(os.path.join(out, f"ringfire-{s}.png"), "wb") as f:
            f.write(pngs[s])
        print(f"ringfire-{s}.png {len(pngs[s])} bytes")
    with open(os.path.join(out, "ringfire.ico"), "wb") as f:
        f.write(ico(pngs))
    with open(os.path.join(out, "ringfire.icns"), "wb") as f:
        f.write(icns(pngs))
    print("ringfire.ico, ringfire.icns")


if __name__ == "__main__":
    main()
