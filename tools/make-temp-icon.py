#!/usr/bin/env python3
"""Regenerates assets/resources/Quarvel/TempIcon.png, the build tooling's placeholder icon (64 x 64 RGBA).

Standard library only; the output is byte-for-byte deterministic.
"""
import os
import struct
import zlib

SIZE = 64


def pixel(x, y):
    # A dark rounded square with an orange chevron: readable at small sizes.
    cx, cy = x - 31.5, y - 31.5
    corner = max(abs(cx) - 24, 0) ** 2 + max(abs(cy) - 24, 0) ** 2
    if corner > 64:
        return (0, 0, 0, 0)
    if abs(cy - 6 + abs(cx) * 0.8) < 5 and abs(cx) < 20:
        return (255, 140, 0, 255)
    return (34, 40, 49, 255)


def chunk(kind, data):
    body = kind + data
    return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)


def main():
    rows = b"".join(b"\x00" + b"".join(bytes(pixel(x, y)) for x in range(SIZE)) for y in range(SIZE))
    png = b"\x89PNG\r\n\x1a\n"
    png += chunk(b"IHDR", struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(rows, 9))
    png += chunk(b"IEND", b"")
    root = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..")
    out = os.path.join(root, "assets", "resources", "Quarvel", "TempIcon.png")
    os.makedirs(os.path.dirname(out), exist_ok=True)
    with open(out, "wb") as f:
        f.write(png)


if __name__ == "__main__":
    main()
