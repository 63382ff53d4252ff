#!/usr/bin/env python3
"""Prints how varied a PNG is: `colours=N commonest=P%` over every second pixel of every second row.

Reads the 8-bit RGB/RGBA non-interlaced PNGs the game writes, with the standard library alone. Exits 1
when the picture looks blank (fewer than MIN colours, default 500, or one colour over half the samples).
Usage: png-colours.py FILE [MIN]
"""
import struct
import sys
import zlib


def read(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError(f"{path} is not a PNG")
    pos, idat, header = 8, b"", None
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            header = struct.unpack(">IIBBBBB", body)
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    width, height, depth, colour, _, _, interlace = header
    if depth != 8 or colour not in (2, 6) or interlace:
        raise ValueError(f"{path}: only 8-bit RGB or RGBA without interlacing is read here")
    channels = 3 if colour == 2 else 4
    raw, stride, rows, prev = zlib.decompress(idat), width * channels, [], bytearray(width * channels)
    for y in range(height):
        line = raw[y * (stride + 1):(y + 1) * (stride + 1)]
        kind, row = line[0], bytearray(line[1:])
        for i in range(stride):
            a = row[i - channels] if i >= channels else 0
            b = prev[i]
            c = prev[i - channels] if i >= channels else 0
            if kind == 1:
                row[i] = (row[i] + a) & 255
            elif kind == 2:
                row[i] = (row[i] + b) & 255
            elif kind == 3:
                row[i] = (row[i] + (a + b) // 2) & 255
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                row[i] = (row[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(bytes(row))
        prev = row
    return width, height, channels, rows


def main():
    path, least = sys.argv[1], int(sys.argv[2]) if len(sys.argv) > 2 else 500
    width, height, channels, rows = read(path)
    counts = {}
    for y in range(0, height, 2):
        row = rows[y]
        for x in range(0, width, 2):
            key = row[x * channels:x * channels + 3]
            counts[key] = counts.get(key, 0) + 1
    samples = sum(counts.values())
    commonest = max(counts.values()) / samples
    print(f"colours={len(counts)} commonest={100 * commonest:.1f}% size={width}x{height}")
    sys.exit(0 if len(counts) >= least and commonest < 0.5 else 1)


if __name__ == "__main__":
    main()
