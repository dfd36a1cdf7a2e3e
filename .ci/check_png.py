#!/usr/bin/env python3
"""Checks that a PNG file decodes and is not one flat colour (a blank or failed frame)."""
import struct
import sys
import zlib

SIGNATURE = b"\x89PNG\r\n\x1a\n"
CHANNELS = {0: 1, 2: 3, 4: 2, 6: 4}  # colour type -> samples per pixel (palettes are not expected)


def fail(message):
    print(f"check_png: {message}", file=sys.stderr)
    sys.exit(1)


def read_chunks(data):
    pos = len(SIGNATURE)
    while pos + 8 <= len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        crc = data[pos + 8 + length:pos + 12 + length]
        if len(body) != length or len(crc) != 4:
            fail(f"chunk {kind!r} is cut short")
        if struct.unpack(">I", crc)[0] != zlib.crc32(kind + body) & 0xFFFFFFFF:
            fail(f"chunk {kind!r} has a bad checksum")
        yield kind, body
        if kind == b"IEND":
            return
        pos += 12 + length
    fail("no IEND chunk")


def paeth(a, b, c):
    p = a + b - c
    pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
    if pa <= pb and pa <= pc:
        return a
    return b if pb <= pc else c


def unfilter(raw, width, height, bpp):
    """Undoes the per-row filters, yielding rows as they are decoded."""
    stride = width * bpp
    previous = bytearray(stride)
    pos = 0
    for y in range(height):
        if pos + 1 + stride > len(raw):
            fail(f"image data ends at row {y} of {height}")
        kind = raw[pos]
        row = bytearray(raw[pos + 1:pos + 1 + stride])
        pos += 1 + stride
        if kind == 0:
            pass
        elif kind == 1:
            for i in range(bpp, stride):
                row[i] = (row[i] + row[i - bpp]) & 0xFF
        elif kind == 2:
            for i in range(stride):
                row[i] = (row[i] + previous[i]) & 0xFF
        elif kind == 3:
            for i in range(stride):
                left = row[i - bpp] if i >= bpp else 0
                row[i] = (row[i] + ((left + previous[i]) >> 1)) & 0xFF
        elif kind == 4:
            for i in range(stride):
                left = row[i - bpp] if i >= bpp else 0
                up_left = previous[i - bpp] if i >= bpp else 0
                row[i] = (row[i] + paeth(left, previous[i], up_left)) & 0xFF
        else:
            fail(f"row {y} has unknown filter type {kind}")
        yield bytes(row)
        previous = row


def main():
    if len(sys.argv) != 2:
        fail("usage: check_png.py FILE")
    path = sys.argv[1]
    try:
        with open(path, "rb") as f:
            data = f.read()
    except OSError as e:
        fail(f"cannot read {path}: {e}")
    if not data.startswith(SIGNATURE):
        fail(f"{path} is not a PNG file")

    header = None
    compressed = bytearray()
    for kind, body in read_chunks(data):
        if kind == b"IHDR":
            header = struct.unpack(">IIBBBBB", body)
        elif kind == b"IDAT":
            compressed += body
    if header is None:
        fail("no IHDR chunk")
    width, height, depth, colour_type, _, _, interlace = header
    if depth != 8 or colour_type not in CHANNELS or interlace != 0:
        fail(f"unexpected format: depth {depth}, colour type {colour_type}, interlace {interlace}")
    if width == 0 or height == 0:
        fail("the image is empty")
    try:
        raw = zlib.decompress(bytes(compressed))
    except zlib.error as e:
        fail(f"image data does not decompress: {e}")

    bpp = CHANNELS[colour_type]
    colours = set()
    for row in unfilter(raw, width, height, bpp):
        for i in range(0, len(row), bpp):
            colours.add(row[i:i + bpp])
        if len(colours) > 1:
            break
    if len(colours) < 2:
        fail(f"{path} ({width}x{height}) is a single flat colour")
    print(f"check_png: {path} is {width}x{height} and not a flat colour")


if __name__ == "__main__":
    main()
