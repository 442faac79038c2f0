"""Checks that each release archive holds what a player's system needs to start it.

usage: check_archives.py FOLDER VERSION
Linux: the executable for its processor, the window and store libraries, the fonts, the menu entry, the
icons, the metainfo and the install scripts. Windows: Gatehold.exe as a windowed (no console) program
with its icon and version information, and the natives. macOS: Gatehold.app with Info.plist naming its
executable and icon, the .icns, and the natives for its processor. Prints one line per archive.
"""
import io
import struct
import sys
import tarfile
import zipfile

folder, version = sys.argv[1], sys.argv[2]
failures = []


def need(cond, archive, what):
    if not cond:
        failures.append(f"{archive}: {what}")


def elf_machine(data):
    # e_machine: 62 x86-64, 183 AArch64
    return struct.unpack_from("<H", data, 18)[0] if data[:4] == b"\x7fELF" else None


def macho_cpu(data):
    # 0x01000007 x86-64, 0x0100000c arm64
    return struct.unpack_from("<i", data, 4)[0] if data[:4] == b"\xcf\xfa\xed\xfe" else None


def pe_info(data):
    """The subsystem and whether the resources hold an icon group and version information."""
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    assert data[pe:pe + 4] == b"PE\0\0"
    opt = pe + 24
    subsystem = struct.unpack_from("<H", data, opt + 68)[0]
    magic = struct.unpack_from("<H", data, opt)[0]
    dirs = opt + (112 if magic == 0x20B else 96)
    rsrc_rva, rsrc_size = struct.unpack_from("<II", data, dirs + 2 * 8)
    sections = opt + struct.unpack_from("<H", data, pe + 20)[0]
    count = struct.unpack_from("<H", data, pe + 6)[0]
    types = set()
    for i in range(count):
        s = sections + 40 * i
        vsize, va, rawsize, rawptr = struct.unpack_from("<IIII", data, s + 8)
        if va <= rsrc_rva < va + max(vsize, rawsize):
            base = rawptr + (rsrc_rva - va)
            named, ids = struct.unpack_from("<HH", data, base + 12)
            for e in range(named + ids):
                name, _ = struct.unpack_from("<II", data, base + 16 + 8 * e)
                types.add(name)
    return subsystem, types


names = {
    "linux-x64": (62, None), "linux-arm64": (183, None),
    "osx-x64": (None, 0x01000007), "osx-arm64": (None, 0x0100000C),
}
for rid in ["linux-x64", "linux-arm64"]:
    archive = f"gatehold-{version}-{rid}.tar.gz"
    with tarfile.open(f"{folder}/{archive}") as t:
        members = {m.name: m for m in t.getmembers()}
        top = f"gatehold-{version}-{rid}"
        for rel in ["gatehold/Gatehold", "gatehold/Gatehold.Desktop.dll", "gatehold/Gatehold.dll", "gatehold/libraylib.so",
                    "gatehold/libe_sqlite3.so", "gatehold/libcoreclr.so", "gatehold/assets/fonts/DejaVuSans-Bold.ttf",
                    "org.gatehold.Gatehold.desktop", "org.gatehold.Gatehold.metainfo.xml", "install.sh", "uninstall.sh",
                    "icons/gatehold-64.png", "icons/gatehold-128.png", "icons/gatehold-256.png"]:
            need(f"{top}/{rel}" in members, archive, f"no {rel}")
        for rel in ["gatehold/Gatehold", "install.sh", "uninstall.sh"]:
            m = members.get(f"{top}/{rel}")
            need(m is not None and m.mode & 0o111, archive, f"{rel} is not executable")
        want = names[rid][0]
        for rel in ["gatehold/Gatehold", "gatehold/libraylib.so", "gatehold/libe_sqlite3.so"]:
            m = members.get(f"{top}/{rel}")
            if m is not None:
                need(elf_machine(t.extractfile(m).read(64)) == want, archive, f"{rel} is not built for {rid}")
    print(f"{archive}: executable, natives, icons, menu entry, metainfo and install scripts")

archive = f"gatehold-{version}-win-x64.zip"
with zipfile.ZipFile(f"{folder}/{archive}") as z:
    top = f"gatehold-{version}-win-x64"
    files = set(z.namelist())
    for rel in ["Gatehold.exe", "Gatehold.Desktop.dll", "Gatehold.dll", "raylib.dll", "e_sqlite3.dll", "coreclr.dll",
                "assets/fonts/DejaVuSans-Bold.ttf"]:
        need(f"{top}/{rel}" in files, archive, f"no {rel}")
    if f"{top}/Gatehold.exe" in files:
        subsystem, types = pe_info(z.read(f"{top}/Gatehold.exe"))
        need(subsystem == 2, archive, f"Gatehold.exe opens a console (subsystem {subsystem})")
        need(14 in types and 3 in types, archive, "Gatehold.exe carries no icon")
        need(16 in types, archive, "Gatehold.exe carries no version information")
        need(f"{version}".encode("utf-16-le") in z.read(f"{top}/Gatehold.exe"), archive, "Gatehold.exe's version information is not the version")
print(f"{archive}: windowed Gatehold.exe with its icon and version {version}, natives")

for rid in ["osx-arm64", "osx-x64"]:
    archive = f"gatehold-{version}-{rid}.zip"
    with zipfile.ZipFile(f"{folder}/{archive}") as z:
        files = set(z.namelist())
        app = "Gatehold.app/Contents"
        for rel in ["Info.plist", "MacOS/Gatehold", "MacOS/Gatehold.Desktop.dll", "MacOS/libraylib.dylib", "MacOS/libe_sqlite3.dylib",
                    "MacOS/libcoreclr.dylib", "MacOS/assets/fonts/DejaVuSans-Bold.ttf", "Resources/gatehold.icns"]:
            need(f"{app}/{rel}" in files, archive, f"no {rel}")
        if f"{app}/MacOS/Gatehold" in files:
            info = z.getinfo(f"{app}/MacOS/Gatehold")
            need((info.external_attr >> 16) & 0o111, archive, "the executable is not executable")
            need(macho_cpu(z.read(f"{app}/MacOS/Gatehold")[:16]) == names[rid][1], archive, f"the executable is not built for {rid}")
            need(macho_cpu(z.read(f"{app}/MacOS/libraylib.dylib")[:16]) == names[rid][1], archive, f"libraylib is not built for {rid}")
        if f"{app}/Info.plist" in files:
            plist = z.read(f"{app}/Info.plist").decode()
            for text in ["<string>Gatehold</string>", "<string>gatehold.icns</string>", f"<string>{version}</string>"]:
                need(text in plist, archive, f"Info.plist lacks {text}")
        if f"{app}/Resources/gatehold.icns" in files:
            need(z.read(f"{app}/Resources/gatehold.icns")[:4] == b"icns", archive, "gatehold.icns is no icon file")
    print(f"{archive}: Gatehold.app with Info.plist, icon and natives")

if failures:
    sys.exit("\n".join(failures))
