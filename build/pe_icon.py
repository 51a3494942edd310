#!/usr/bin/env python3
"""Prints the icon sizes a Windows executable carries (its RT_GROUP_ICON resources); exit 1 when it has none."""
import struct
import sys

RT_ICON, RT_GROUP_ICON = 3, 14


def resources(data):
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    if data[pe:pe + 4] != b"PE\0\0":
        raise ValueError("not a PE file")
    # COFF header: section count, then the optional header's size 12 bytes on.
    sections, optional = struct.unpack_from("<H12xH", data, pe + 6)
    magic = struct.unpack_from("<H", data, pe + 24)[0]
    dirs = pe + 24 + (96 if magic == 0x10B else 112)
    rva, _ = struct.unpack_from("<II", data, dirs + 2 * 8)
    table = pe + 24 + optional
    for i in range(sections):
        _, vsize, vaddr, rsize, raw = struct.unpack_from("<8sIIII", data, table + 40 * i)
        if vaddr <= rva < vaddr + max(vsize, rsize):
            return raw + rva - vaddr, vaddr - raw
    return None, None


def entries(data, base, offset):
    named, ids = struct.unpack_from("<12xHH", data, base + offset)
    for i in range(named + ids):
        name, target = struct.unpack_from("<II", data, base + offset + 16 + 8 * i)
        yield name, target


def leaf(data, base, delta, target):
    while target & 0x80000000:
        target = next(entries(data, base, target & 0x7FFFFFFF))[1]
    rva, size = struct.unpack_from("<II", data, base + target)
    return data[rva - delta:rva - delta + size]


def main(path):
    data = open(path, "rb").read()
    base, delta = resources(data)
    if base is None:
        print(f"{path}: no resources")
        return 1
    icons = {}
    groups = []
    for kind, target in entries(data, base, 0):
        if kind not in (RT_ICON, RT_GROUP_ICON):
            continue
        for name, sub in entries(data, base, target & 0x7FFFFFFF):
            blob = leaf(data, base, delta, sub)
            (icons.__setitem__(name, blob) if kind == RT_ICON else groups.append(blob))
    if not groups:
        print(f"{path}: no icon")
        return 1
    for group in groups:
        count = struct.unpack_from("<H", group, 4)[0]
        sizes = []
        for i in range(count):
            w, h, _, _, _, _, size, ident = struct.unpack_from("<BBBBHHIH", group, 6 + 14 * i)
            if ident not in icons or len(icons[ident]) != size:
                print(f"{path}: icon {ident} of the group is missing")
                return 1
            sizes.append(w or 256)
        print(f"{path}: icon of " + ", ".join(f"{s}x{s}" for s in sizes))
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1]))
