#!/usr/bin/env python3
"""Writes a fresh prefs.dat into a data folder, so a scripted run can start on a chosen mission.

    tests/scripts/write-prefs.py DIR PlayerCurrentLevel=7 Unlocklevel_total=7 TotalCoins=1500 BgVolume=0.5

The file holds what an installation past its first start holds (the menu's first-run defaults, the unlock migration
done and the privacy policy accepted), with the given entries on top; without the first-run flag the menu would write
its defaults over them. Names with a value containing a decimal point are stored as floats, the others as integers
(the format is the one docs/engine.md describes: magic, version, entries, CRC-32).
"""
import os
import struct
import sys
import zlib

INSTALLED = {
    "FirstRun": "1",
    "FirstRunnwq": "1",
    "Privacy_": "1",
    "UnlockCharacter0": "1",
    "Unlocklevel_0": "1",
    "Unlocklevel_total": "0",
    "TotalCoins": "1500",
    "BgVolume": "0.5",
    "BtnVolume": "0.5",
}

folder, pairs = sys.argv[1], sys.argv[2:]
entries = dict(INSTALLED)
for pair in pairs:
    key, value = pair.split("=", 1)
    entries[key] = value

body = bytearray(b"HLPF")
body += struct.pack("<HI", 1, len(entries))
for key, value in entries.items():
    raw = key.encode("utf-8")
    body += struct.pack("<I", len(raw)) + raw
    body += struct.pack("<Bf", 2, float(value)) if "." in value else struct.pack("<Bi", 1, int(value))
body += struct.pack("<I", zlib.crc32(body) & 0xFFFFFFFF)
os.makedirs(folder, exist_ok=True)
with open(os.path.join(folder, "prefs.dat"), "wb") as f:
    f.write(body)
