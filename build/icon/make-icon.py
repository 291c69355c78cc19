#!/usr/bin/env python3
"""Cuts the game's icon out of a screenshot of its title screen: a square around the Ship, halved with a box filter
(so the 3D edges come out smooth), with rounded corners, written as a 256 px PNG and as a Windows .ico holding it.

    make-icon.py SHOT.png X Y SIZE OUT.png OUT.ico

X, Y is the top-left corner of the square of SIZE pixels cut from the shot; SIZE is twice the icon's. Only the
standard library: it reads and writes the plain 8-bit RGB/RGBA PNGs raylib saves.
"""
import struct
import sys
import zlib


def read_png(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        sys.exit(f"{path}: not a PNG")
    pos, idat, width = 8, b"", 0
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or colour not in (2, 6) or interlace:
                sys.exit(f"{path}: only 8-bit RGB or RGBA PNGs without interlacing are read")
            channels = 4 if colour == 6 else 3
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    raw = zlib.decompress(idat)
    stride = width * channels
    rows, prev = [], bytearray(stride)
    for y in range(height):
        f = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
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


def write_png(width, height, rgba_rows):
    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)
    raw = b"".join(b"\x00" + bytes(r) for r in rgba_rows)
    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0)) +
            chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def main():
    shot, x0, y0, size, out_png, out_ico = sys.argv[1], int(sys.argv[2]), int(sys.argv[3]), int(sys.argv[4]), sys.argv[5], sys.argv[6]
    width, height, ch, rows = read_png(shot)
    if x0 < 0 or y0 < 0 or x0 + size > width or y0 + size > height or size % 2:
        sys.exit(f"the square {x0},{y0} of {size} px does not fit the {width}x{height} shot")
    n = size // 2
    radius = n * 0.16
    out = []
    for y in range(n):
        line = bytearray()
        for x in range(n):
            acc = [0, 0, 0]
            for dy in (0, 1):
                r = rows[y0 + 2 * y + dy]
                for dx in (0, 1):
                    i = (x0 + 2 * x + dx) * ch
                    for k in range(3):
                        acc[k] += r[i + k]
            # Rounded corners: coverage of the pixel by the rounded square, one pixel of soft edge.
            cx = min(max(x + 0.5, radius), n - radius)
            cy = min(max(y + 0.5, radius), n - radius)
            d = ((x + 0.5 - cx) ** 2 + (y + 0.5 - cy) ** 2) ** 0.5
            alpha = max(0.0, min(1.0, radius - d + 0.5))
            line += bytes([acc[0] // 4, acc[1] // 4, acc[2] // 4, round(alpha * 255)])
        out.append(line)
    png = write_png(n, n, out)
    open(out_png, "wb").write(png)
    # An .ico may hold a PNG as it is (Windows Vista on); 0 in the size bytes means 256.
    dim = 0 if n == 256 else n
    ico = struct.pack("<HHH", 0, 1, 1) + struct.pack("<BBBBHHII", dim, dim, 0, 0, 1, 32, len(png), 22) + png
    open(out_ico, "wb").write(ico)


main()
