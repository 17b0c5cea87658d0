#!/usr/bin/env python3
"""Checks that a PNG screenshot is not blank: some pixels must differ from the most common colour."""
import os
import sys

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "tools"))
from battle_assets import png  # noqa: E402  (the project's one PNG reader)


def main():
    path = sys.argv[1]
    min_share = float(sys.argv[2]) if len(sys.argv) > 2 else 0.001
    with open(path, "rb") as f:
        width, height, rows = png.decode(f.read())
    counts = {}
    for row in rows:
        for pixel in row[::4]:  # every fourth pixel is plenty
            key = pixel[:3]
            counts[key] = counts.get(key, 0) + 1
    total = sum(counts.values())
    dominant = max(counts.values())
    share = 1 - dominant / total
    print(f"{path}: {width}x{height}, {len(counts)} colours, {share:.2%} off the background")
    if len(counts) < 2 or share < min_share:
        print(f"{path} looks blank")
        return 1
    return 0


if __name__ == "__main__":
    sys.exit(main())
