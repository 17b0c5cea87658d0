#!/usr/bin/env python3
"""Draws and synthesises everything a battle run shows and plays into assets/, at the resource paths the tables and
templates name, and writes one list per area (assets/BattleAssets/<area>.json) that the templates read their paths
from. Seeded: a rerun writes identical files.

    python3 tools/make_battle_assets.py             # write into assets/
    python3 tools/make_battle_assets.py --out DIR   # write into another folder
    python3 tools/make_battle_assets.py --verify    # compare a fresh run with assets/; lists what differs
    python3 tools/make_battle_assets.py --sheet PNG # also write a contact sheet of the pictures
"""
import argparse
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))

from battle_assets import area_characters, area_enemies, area_field, area_icons, area_magic, area_sounds  # noqa: E402

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "assets")
LISTS = "BattleAssets"


def books():
    return [area_characters.build(), area_enemies.build(), area_magic.build(), area_field.build(),
            area_icons.build_pickups(), area_icons.build_icons(), area_sounds.build()]


def everything():
    """relative file name -> bytes, lists included."""
    files = {}
    for book in books():
        for name, data in book.files.items():
            if name in files:
                raise ValueError(f"{name} is written by two areas")
            files[name] = data
        files[f"{LISTS}/{book.area}.json"] = book.listing()
    return files


def write(root, files):
    for name, data in files.items():
        path = os.path.join(root, name)
        os.makedirs(os.path.dirname(path), exist_ok=True)
        with open(path, "wb") as f:
            f.write(data)


# Folders the lobby's generator (tools/make_lobby_assets.py) writes into as well: a file there that this generator does
# not write is the lobby's, not a stale one of ours.
SHARED_FOLDERS = {"SoundData", "SpriteData/Sprite_Portrait", "SpriteData/Sprite_UI"}


def listed_folders(files):
    """The folders this generator owns alone: a file in them that it does not write is stale."""
    return sorted({name.rsplit("/", 1)[0] for name in files} - SHARED_FOLDERS)


def verify(root, files):
    problems = []
    for name, data in sorted(files.items()):
        path = os.path.join(root, name)
        if not os.path.exists(path):
            problems.append("missing: " + name)
        else:
            with open(path, "rb") as f:
                if f.read() != data:
                    problems.append("differs: " + name)
    for folder in listed_folders(files):
        here = os.path.join(root, folder)
        for entry in sorted(os.listdir(here)) if os.path.isdir(here) else []:
            rel = folder + "/" + entry
            if os.path.isfile(os.path.join(here, entry)) and rel not in files:
                problems.append("not written by the generator: " + rel)
    return problems


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("--out", default=ROOT)
    parser.add_argument("--verify", action="store_true")
    parser.add_argument("--sheet")
    args = parser.parse_args()
    files = everything()
    if args.verify:
        problems = verify(args.out, files)
        for p in problems:
            print(p)
        print(f"{len(files)} generated files compared with {os.path.normpath(args.out)}: "
              + ("identical" if not problems else f"{len(problems)} differ; run python3 tools/make_battle_assets.py"))
        return 1 if problems else 0
    write(args.out, files)
    size = sum(len(d) for d in files.values())
    print(f"{len(files)} files, {size / 1024:.0f} KiB, into {os.path.normpath(args.out)}")
    return 0


if __name__ == "__main__":
    sys.exit(main())
