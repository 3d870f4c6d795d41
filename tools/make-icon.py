#!/usr/bin/env python3
"""Draws the game's icon, five rings part-filled in the menu's colours on the game's background,
as PNG files (standard library only). The PNGs are committed; run this again only to change the icon:
    python3 tools/make-icon.py src/ReflexRings.Desktop/Icon
"""
import math
import os
import struct
import sys
import zlib

BACKGROUND = (0.07, 0.08, 0.12)
TRACK = (1.0, 1.0, 1.0, 0.10)
RINGS = [  # colour, filled fraction (clockwise from twelve o'clock)
    ((0.96, 0.36, 0.52), 0.70),
    ((1.00, 0.62, 0.20), 0.85),
    ((0.35, 0.85, 0.45), 0.55),
    ((0.20, 0.78, 0.95), 0.95),
    ((0.62, 0.48, 0.98), 0.40),
]
SAMPLES = 4  # per axis, for smooth edges


def ring_colour(x, y, cx, cy, radius, width, colour, fill):
    d = math.hypot(x - cx, y - cy)
    if abs(d - radius) > width / 2:
        return None
    angle = (math.atan2(x - cx, -(y - cy)) / (2 * math.pi)) % 1.0  # 0 at twelve, clockwise
    return (colour[0], colour[1], colour[2], 1.0) if angle <= fill else TRACK


def inside_rounded_square(x, y, size, corner):
    cx = min(max(x, corner), size - corner)
    cy = min(max(y, corner), size - corner)
    return math.hypot(x - cx, y - cy) <= corner


def draw(size):
    centre = size / 2
    orbit = size * 0.28
    radius = size * 0.118
    width = size * 0.062
    rings = []
    for i, (colour, fill) in enumerate(RINGS):
        a = -math.pi / 2 + i * 2 * math.pi / 5
        rings.append((centre + orbit * math.cos(a), centre + orbit * math.sin(a), colour, fill))
    rows = []
    for py in range(size):
        row = bytearray([0])
        for px in range(size):
            r = g = b = a = 0.0
            for sy in range(SAMPLES):
                for sx in range(SAMPLES):
                    x = px + (sx + 0.5) / SAMPLES
                    y = py + (sy + 0.5) / SAMPLES
                    if not inside_rounded_square(x, y, size, size * 0.2):
                        continue
                    cr, cg, cb = BACKGROUND
                    for rx, ry, colour, fill in rings:
                        c = ring_colour(x, y, rx, ry, radius, width, colour, fill)
                        if c is not None:
                            cr = cr * (1 - c[3]) + c[0] * c[3]
                            cg = cg * (1 - c[3]) + c[1] * c[3]
                            cb = cb * (1 - c[3]) + c[2] * c[3]
                    r += cr; g += cg; b += cb; a += 1
            n = SAMPLES * SAMPLES
            if a > 0:
                r, g, b = r / a, g / a, b / a
            row += bytes([round(r * 255), round(g * 255), round(b * 255), round(a / n * 255)])
        rows.append(bytes(row))
    return rows


def png(rows, size):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    header = struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(b"".join(rows), 9)) + chunk(b"IEND", b"")


def main():
    out = sys.argv[1] if len(sys.argv) > 1 else "."
    os.makedirs(out, exist_ok=True)
    for size in (64, 256):
        with open(os.path.join(out, f"reflex-rings-{size}.png"), "wb") as f:
            f.write(png(draw(size), size))


if __name__ == "__main__":
    main()
