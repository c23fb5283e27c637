#!/usr/bin/env python3
"""Says whether a PNG screenshot shows something: exit 0 when it is not blank, 1 when it is (or is not a PNG).

    tools/check-screenshot.py FILE

A blank frame (a window that never drew, a black or cleared back buffer) has a handful of colours, one of them
nearly everywhere; a drawn frame of the game has thousands. Reads 8-bit RGB and RGBA PNGs (what the game writes)
with the standard library alone, so CI needs nothing installed for it.
"""
import struct
import sys
import zlib
from collections import Counter

MIN_COLOURS = 64
MAX_SHARE_OF_ONE_COLOUR = 0.95


def decode(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG")
    pos, idat = 8, []
    width = height = channels = None
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or colour not in (2, 6) or interlace:
                raise ValueError(f"an 8-bit RGB or RGBA PNG without interlacing was expected (depth {depth}, colour type {colour})")
            channels = 3 if colour == 2 else 4
        elif kind == b"IDAT":
            idat.append(body)
        elif kind == b"IEND":
            break
        pos += 12 + length
    raw = zlib.decompress(b"".join(idat))
    stride = width * channels
    previous = bytearray(stride)
    pixels = Counter()
    for y in range(height):
        start = y * (stride + 1)
        kind, row = raw[start], bytearray(raw[start + 1:start + 1 + stride])
        if kind == 1:
            for i in range(channels, stride):
                row[i] = (row[i] + row[i - channels]) & 255
        elif kind == 2:
            for i in range(stride):
                row[i] = (row[i] + previous[i]) & 255
        elif kind == 3:
            for i in range(stride):
                left = row[i - channels] if i >= channels else 0
                row[i] = (row[i] + ((left + previous[i]) >> 1)) & 255
        elif kind == 4:
            for i in range(stride):
                a = row[i - channels] if i >= channels else 0
                b = previous[i]
                c = previous[i - channels] if i >= channels else 0
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                row[i] = (row[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        for x in range(0, stride, channels):
            pixels[bytes(row[x:x + 3])] += 1
        previous = row
    return width, height, pixels


def main():
    if len(sys.argv) != 2:
        print(__doc__.strip(), file=sys.stderr)
        return 2
    try:
        width, height, pixels = decode(sys.argv[1])
    except (OSError, ValueError, zlib.error, struct.error) as e:
        print(f"screenshot {sys.argv[1]}: unreadable ({e})")
        return 1
    share = pixels.most_common(1)[0][1] / (width * height)
    blank = len(pixels) < MIN_COLOURS or share > MAX_SHARE_OF_ONE_COLOUR
    print(f"screenshot {sys.argv[1]}: {width}x{height}, {len(pixels)} colours, the commonest on {share:.0%} of it"
          + (": BLANK" if blank else ""))
    return 1 if blank else 0


if __name__ == "__main__":
    sys.exit(main())
