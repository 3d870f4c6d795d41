#!/usr/bin/env python3
"""Packs PNG icons into a macOS .icns file (standard library only):
    python3 tools/release/make-icns.py OUT.icns 64:icon-64.png 256:icon-256.png
Each PNG goes in as the entry of its pixel size; a size that is also another size's Retina (@2x)
entry is written under both names, so Finder and the Dock find one at every scale they ask for.
"""
import struct
import sys

# Entry types that hold PNG data, by their pixel size: plain, then @2x of half the size.
TYPES = {
    16: [b"icp4"],
    32: [b"icp5", b"ic11"],
    64: [b"icp6", b"ic12"],
    128: [b"ic07"],
    256: [b"ic08", b"ic13"],
    512: [b"ic09", b"ic14"],
    1024: [b"ic10"],
}
PNG_SIGNATURE = b"\x89PNG\r\n\x1a\n"


def png_size(data):
    if not data.startswith(PNG_SIGNATURE) or data[12:16] != b"IHDR":
        raise ValueError("not a PNG file")
    return struct.unpack(">II", data[16:24])


def main(out, sources):
    entries = []
    for source in sources:
        size_text, path = source.split(":", 1)
        size = int(size_text)
        with open(path, "rb") as f:
            data = f.read()
        width, height = png_size(data)
        if (width, height) != (size, size) or size not in TYPES:
            raise ValueError(f"{path} is {width}x{height}, not one of the icon sizes as {size_text} says")
        for kind in TYPES[size]:
            entries.append(kind + struct.pack(">I", 8 + len(data)) + data)
    body = b"".join(entries)
    with open(out, "wb") as f:
        f.write(b"icns" + struct.pack(">I", 8 + len(body)) + body)


if __name__ == "__main__":
    if len(sys.argv) < 3:
        sys.exit(__doc__)
    main(sys.argv[1], sys.argv[2:])
