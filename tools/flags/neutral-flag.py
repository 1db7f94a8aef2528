#!/usr/bin/python3
"""Draws "Flags/undefined", the mark of a row without a country: a rounded plate in the rank panel's
colours with a plain globe outline, so it reads as "no flag" and not as a missing picture.

Usage: neutral-flag.py <output png> [width height]
"""
import math
import struct
import sys
import zlib

# The panel's colours (UiKit.SecondaryFill, UiKit.PanelEdge, UiKit.TextDim), 0..255.
FILL = (41, 54, 71)
EDGE = (28, 64, 77)
MARK = (158, 179, 199)
SAMPLES = 4


def rounded_rect_inside(x, y, w, h, r):
    cx = min(max(x, r), w - r)
    cy = min(max(y, r), h - r)
    return (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def shade(x, y, w, h):
    """Colour and coverage of one sample point, in pixels from the top left."""
    if not rounded_rect_inside(x, y, w, h, h * 0.18):
        return None
    edge = h * 0.06
    if not rounded_rect_inside(x - edge, y - edge, w - 2 * edge, h - 2 * edge, h * 0.12):
        return EDGE
    # A globe: one ring, the equator and one meridian, drawn as thin strokes.
    cx, cy, radius, stroke = w / 2, h / 2, h * 0.3, h * 0.045
    dx, dy = x - cx, y - cy
    d = math.hypot(dx, dy)
    on_ring = abs(d - radius) <= stroke
    on_equator = abs(dy) <= stroke * 0.8 and d <= radius
    meridian = math.hypot(dx / 0.45, dy) if d <= radius else 1e9
    on_meridian = abs(meridian - radius) <= stroke * 1.6 and d <= radius
    return MARK if on_ring or on_equator or on_meridian else FILL


def render(w, h):
    rows = []
    for py in range(h):
        row = bytearray([0])  # filter: none
        for px in range(w):
            r = g = b = a = 0
            for sy in range(SAMPLES):
                for sx in range(SAMPLES):
                    c = shade(px + (sx + 0.5) / SAMPLES, py + (sy + 0.5) / SAMPLES, w, h)
                    if c is None:
                        continue
                    r += c[0]; g += c[1]; b += c[2]; a += 1
            if a:
                row += bytes([r // a, g // a, b // a, round(255 * a / SAMPLES ** 2)])
            else:
                row += bytes([0, 0, 0, 0])
        rows.append(bytes(row))
    return b"".join(rows)


def png(w, h, pixels):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    header = struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(pixels, 9)) + chunk(b"IEND", b"")


def main():
    out = sys.argv[1]
    w, h = (int(sys.argv[2]), int(sys.argv[3])) if len(sys.argv) > 3 else (64, 48)
    with open(out, "wb") as f:
        f.write(png(w, h, render(w, h)))


if __name__ == "__main__":
    main()
