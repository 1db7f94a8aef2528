#!/usr/bin/env python3
"""Checks of the release archives' files that the shell cannot make alone (standard library only):

    release_check.py lobby <png> [<layout json>]    the picture (and the layout, when given) are of the lobby
    release_check.py macho <file> arm64|x64          a Mach-O executable of that CPU with a signature
                                                     (ad hoc at least: an arm64 Mac runs nothing unsigned)
    release_check.py plist <Info.plist> <version>    the bundle's fields
    release_check.py elf <file> x64|arm64            an ELF file of that CPU

Each prints what it found; the exit code is 1 when something is wrong.
"""
import json
import plistlib
import struct
import sys
import zlib


def fail(message):
    print("release check: " + message, file=sys.stderr)
    sys.exit(1)


def read_png(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        fail(f"{path} is not a PNG")
    pos, idat, width = 8, b"", 0
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or colour not in (2, 6) or interlace:
                fail(f"{path}: unexpected PNG format (depth {depth}, colour {colour})")
            channels = 3 if colour == 2 else 4
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    raw = zlib.decompress(idat)
    stride = width * channels
    rows, prev, at = [], bytearray(stride), 0
    for _ in range(height):
        f, line = raw[at], bytearray(raw[at + 1:at + 1 + stride])
        at += 1 + stride
        for i in range(stride):
            a = line[i - channels] if i >= channels else 0
            b = prev[i]
            c = prev[i - channels] if i >= channels else 0
            if f == 1:
                line[i] = (line[i] + a) & 255
            elif f == 2:
                line[i] = (line[i] + b) & 255
            elif f == 3:
                line[i] = (line[i] + (a + b) // 2) & 255
            elif f == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(line)
        prev = line
    return width, height, channels, rows


def mean(rows, channels, x0, y0, x1, y1):
    acc, n = [0, 0, 0], 0
    for y in range(y0, y1):
        for x in range(x0, x1):
            for k in range(3):
                acc[k] += rows[y][x * channels + k]
            n += 1
    return [v / n for v in acc]


def lobby(png, layout=None):
    width, height, channels, rows = read_png(png)
    if (width, height) != (1280, 720):
        fail(f"{png} is {width}x{height}, not 1280x720")
    paths = []
    # The shipped game writes no layout report; the development host's runs can add one.
    if layout is not None:
        report = json.load(open(layout))
        canvases = {c["name"]: c for c in report.get("canvases", [])}
        if "LobbyCanvas" not in canvases:
            fail(f"{layout}: no lobby on screen (canvases: {', '.join(canvases) or 'none'})")
        paths = [b["path"] for b in canvases["LobbyCanvas"].get("blocks", [])]
        start = [p for p in paths if p.endswith("/StartButton")]
        if not start:
            fail(f"{layout}: the lobby has no Battle button")
    # The Battle button is the lobby's one large cyan block at the bottom middle.
    r, g, b = mean(rows, channels, 560, 620, 720, 680)
    if not (g > 160 and b > 160 and r < 120):
        fail(f"{png}: no cyan Battle button at the bottom middle (mean colour {r:.0f},{g:.0f},{b:.0f})")
    # Something drawn above it: the hangar is not one flat colour.
    top = mean(rows, channels, 0, 0, 1280, 100)
    mid = mean(rows, channels, 400, 300, 880, 500)
    if max(abs(top[k] - mid[k]) for k in range(3)) < 8:
        fail(f"{png}: the screen looks flat")
    print(f"{png}: the lobby, Battle button at the bottom" + (f" ({len(paths)} UI blocks)" if layout else ""))


def macho(path, arch):
    data = open(path, "rb").read()
    magic, cpu = struct.unpack("<II", data[:8])
    if magic != 0xFEEDFACF:
        fail(f"{path}: not a 64-bit Mach-O file")
    want = {"arm64": 0x0100000C, "x64": 0x01000007}[arch]
    if cpu != want:
        fail(f"{path}: CPU type {cpu:#x}, not {arch}")
    ncmds = struct.unpack("<I", data[16:20])[0]
    off, sig = 32, None
    for _ in range(ncmds):
        cmd, size = struct.unpack("<II", data[off:off + 8])
        if cmd == 0x1D:  # LC_CODE_SIGNATURE
            sig = struct.unpack("<II", data[off + 8:off + 16])
        off += size
    if sig is None:
        fail(f"{path}: not signed")
    blob = data[sig[0]:sig[0] + sig[1]]
    smagic, _, count = struct.unpack(">III", blob[:12])
    if smagic != 0xFADE0CC0:
        fail(f"{path}: damaged signature")
    flags = None
    for i in range(count):
        _, boff = struct.unpack(">II", blob[12 + 8 * i:20 + 8 * i])
        if struct.unpack(">I", blob[boff:boff + 4])[0] == 0xFADE0C02:  # the code directory
            flags = struct.unpack(">I", blob[boff + 12:boff + 16])[0]
    if flags is None:
        fail(f"{path}: the signature has no code directory")
    print(f"{path}: Mach-O {arch}, signed{' ad hoc' if flags & 0x2 else ''}")


def plist(path, version):
    info = plistlib.load(open(path, "rb"))
    want = {
        "CFBundleExecutable": "Ringfire",
        "CFBundleIdentifier": "org.ringfire.game",
        "CFBundlePackageType": "APPL",
        "CFBundleShortVersionString": version,
        "CFBundleVersion": version,
        "CFBundleIconFile": "Ringfire",
    }
    wrong = [f"{k} is {info.get(k)!r}, not {v!r}" for k, v in want.items() if info.get(k) != v]
    if wrong:
        fail(f"{path}: " + "; ".join(wrong))
    print(f"{path}: {info['CFBundleIdentifier']} {version}")


def elf(path, arch):
    data = open(path, "rb").read(20)
    if data[:4] != b"\x7fELF" or data[4] != 2:
        fail(f"{path}: not a 64-bit ELF file")
    machine = struct.unpack("<H", data[18:20])[0]
    want = {"x64": 62, "arm64": 183}[arch]
    if machine != want:
        fail(f"{path}: machine {machine}, not {arch}")
    print(f"{path}: ELF {arch}")


def main():
    lobby_only = len(sys.argv) == 3 and sys.argv[1] == "lobby"
    if not lobby_only and (len(sys.argv) != 4 or sys.argv[1] not in ("lobby", "macho", "plist", "elf")):
        print(__doc__, file=sys.stderr)
        sys.exit(2)
    {"lobby": lobby, "macho": macho, "plist": plist, "elf": elf}[sys.argv[1]](*sys.argv[2:])


if __name__ == "__main__":
    main()
