#!/usr/bin/env python3
"""Checks what a player's Windows executable must carry: exit 0 when it does, 1 (saying what is missing) when not.

    tools/check-windows-exe.py Convoy.exe

A windowed (GUI subsystem) program, so no console opens beside the game; an icon; a version resource naming the
file's version; a manifest that declares per-monitor DPI awareness. Reads the PE file with the standard library.
"""
import re
import struct
import sys

GUI_SUBSYSTEM = 2
RT_ICON, RT_GROUP_ICON, RT_VERSION, RT_MANIFEST = 3, 14, 16, 24


def resources(data):
    """The executable's resources as {type: [bytes, ...]}, and its subsystem."""
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    if data[pe:pe + 4] != b"PE\0\0":
        raise ValueError("not a PE file")
    sections, optional_size = struct.unpack_from("<H", data, pe + 6)[0], struct.unpack_from("<H", data, pe + 20)[0]
    optional = pe + 24
    subsystem = struct.unpack_from("<H", data, optional + 68)[0]
    directories = optional + (112 if struct.unpack_from("<H", data, optional)[0] == 0x20B else 96)
    resource_rva = struct.unpack_from("<I", data, directories + 2 * 8)[0]
    table = [struct.unpack_from("<IIII", data, optional + optional_size + 40 * i + 8)[:4] for i in range(sections)]

    def offset(rva):
        for virtual_size, address, raw_size, raw in table:
            if address <= rva < address + max(virtual_size, raw_size):
                return rva - address + raw
        raise ValueError(f"address {rva:#x} is in no section")

    base, found = offset(resource_rva), {}

    def walk(directory, kind):
        named, numbered = struct.unpack_from("<HH", data, base + directory + 12)
        for i in range(named + numbered):
            name, target = struct.unpack_from("<II", data, base + directory + 16 + 8 * i)
            entry_kind = name if kind is None else kind
            if target & 0x80000000:
                walk(target & 0x7FFFFFFF, entry_kind)
            else:
                rva, size = struct.unpack_from("<II", data, base + target)
                found.setdefault(entry_kind, []).append(data[offset(rva):offset(rva) + size])

    if resource_rva:
        walk(0, None)
    return subsystem, found


def main():
    if len(sys.argv) != 2:
        print(__doc__.strip(), file=sys.stderr)
        return 2
    path = sys.argv[1]
    try:
        subsystem, found = resources(open(path, "rb").read())
    except (OSError, ValueError, struct.error) as e:
        print(f"{path}: unreadable ({e})")
        return 1
    version = b"".join(found.get(RT_VERSION, [])).decode("utf-16-le", "replace")
    file_version = re.search("FileVersion\0+([0-9.]+)", version)
    manifest = b"".join(found.get(RT_MANIFEST, [])).decode("utf-8", "replace")
    missing = [what for what, ok in [
        ("the GUI subsystem", subsystem == GUI_SUBSYSTEM),
        ("an icon", RT_GROUP_ICON in found and RT_ICON in found),
        ("a version resource with a FileVersion", file_version is not None),
        ("a manifest declaring per-monitor DPI awareness", "PerMonitorV2" in manifest),
    ] if not ok]
    if missing:
        print(f"{path}: lacks " + ", ".join(missing))
        return 1
    print(f"{path}: a windowed program with its icon, version {file_version.group(1)} and a DPI-aware manifest")
    return 0


if __name__ == "__main__":
    sys.exit(main())
