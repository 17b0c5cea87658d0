#!/usr/bin/env python3
"""Writes src/Backend/Storage/Confusables/confusables.txt: the confusables mapping of Unicode's security data
(UTS #39, as carried by the system's ICU spoof checker), one line per code point whose skeleton is not itself,
in the layout of Unicode's confusables.txt ("source ; target ; MA"). The target is the skeleton of the code point
alone (NFD, mapped, NFD again), so a name's skeleton is NFD(each code point of NFD(name) mapped).

Run it when moving to a newer Unicode version; the server reads the committed file, never the system's ICU, so a
name's key never changes under a running store.
usage: tools/make_confusables.py [OUT]"""
import ctypes
import ctypes.util
import glob
import os
import re
import sys
import unicodedata

def load_icu():
    for path in sorted(glob.glob("/usr/lib/*/libicui18n.so.*") + glob.glob("/usr/lib/libicui18n.so.*"), reverse=True):
        match = re.search(r"\.so\.(\d+)$", path)
        if match:
            return ctypes.CDLL(path), match.group(1)
    sys.exit("no libicui18n found: install libicu")

def main():
    out = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(__file__), "..", "src", "Backend", "Storage", "Confusables", "confusables.txt")
    icu, major = load_icu()
    uc = ctypes.CDLL(icu._name.replace("i18n", "uc"))
    def fn(lib, name, restype, *args):
        f = getattr(lib, name + "_" + major)
        f.restype = restype
        f.argtypes = list(args)
        return f
    version = (ctypes.c_uint8 * 4)()
    fn(uc, "u_getUnicodeVersion", None, ctypes.c_void_p)(version)
    icu_version = (ctypes.c_uint8 * 4)()
    fn(uc, "u_getVersion", None, ctypes.c_void_p)(icu_version)
    status = ctypes.c_int(0)
    checker = fn(icu, "uspoof_open", ctypes.c_void_p, ctypes.POINTER(ctypes.c_int))(ctypes.byref(status))
    if status.value > 0:
        sys.exit("uspoof_open failed: %d" % status.value)
    skeleton = fn(icu, "uspoof_getSkeletonUTF8", ctypes.c_int32, ctypes.c_void_p, ctypes.c_uint32, ctypes.c_char_p,
                  ctypes.c_int32, ctypes.c_char_p, ctypes.c_int32, ctypes.POINTER(ctypes.c_int))
    buffer = ctypes.create_string_buffer(256)
    lines = []
    for cp in range(0x110000):
        if 0xD800 <= cp <= 0xDFFF:
            continue
        text = chr(cp)
        nfd = unicodedata.normalize("NFD", text)
        if nfd != text:
            continue  # a name is decomposed before mapping: only code points that stand in NFD are looked up
        source = text.encode("utf-8")
        status.value = 0
        n = skeleton(checker, 0, source, len(source), buffer, 256, ctypes.byref(status))
        if status.value > 0:
            sys.exit("skeleton of U+%04X failed: %d" % (cp, status.value))
        target = buffer.raw[:n].decode("utf-8")
        if target == nfd:
            continue
        lines.append("%04X ;\t%s ;\tMA" % (cp, " ".join("%04X" % ord(c) for c in target)))
    unicode_version = "%d.%d.%d" % (version[0], version[1], version[2])
    with open(out, "w", encoding="utf-8", newline="\n") as f:
        f.write("# confusables.txt: the mapping of Unicode Security Mechanisms (UTS #39) data, one code point a line\n")
        f.write("# Version: %s\n" % unicode_version)
        f.write("# Made by tools/make_confusables.py from ICU %d.%d's spoof checker data; see LICENSE beside this file.\n"
                % (icu_version[0], icu_version[1]))
        f.write("# source ; skeleton of the source alone (NFD, mapped, NFD) ; MA\n")
        for line in lines:
            f.write(line + "\n")
    print("%d mappings, Unicode %s, to %s" % (len(lines), unicode_version, out))

if __name__ == "__main__":
    main()
