#!/usr/bin/env python3
"""Writes the game's small generated textures as PNG files under content/Resources/Textures.

Run from anywhere: python3 tools/gen_textures.py. The output is deterministic, so running it again gives the
same files. Only the standard library is needed (zlib for the PNG chunks).
"""
import os
import struct
import zlib

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content", "Resources", "Textures"))


def write_png(name, width, height, pixel):
    """pixel(x, y) -> (r, g, b) in 0..255; rows are written top to bottom."""
    rows = b"".join(b"\x00" + b"".join(bytes(pixel(x, y)) for x in range(width)) for y in range(height))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 2, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(rows, 9)) + chunk(b"IEND", b"")
    os.makedirs(ROOT, exist_ok=True)
    full = os.path.join(ROOT, name + ".png")
    with open(full, "wb") as f:
        f.write(png)
    print(f"{full}: {width}x{height}")


def stripes(x, y):
    # Diagonal bands, light on white, so a tint shows through and an offset visibly shifts them.
    band = ((x + y) // 8) % 2
    return (255, 255, 255) if band == 0 else (196, 196, 204)


def planks(x, y):
    # Wooden boards: four boards across, a dark seam between them, a faint grain along each.
    seam = x % 16 in (0, 15)
    grain = 12 if (y // 3 + x // 16) % 5 == 0 else 0
    v = 150 if seam else 236 - grain
    return (v, v, v)


write_png("stripes", 64, 64, stripes)
write_png("planks", 64, 64, planks)
