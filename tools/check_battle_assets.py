#!/usr/bin/env python3
"""Checks the battle assets in assets/ against their rules: the palette, the warning colour, translucent magic,
opaque creatures, hit radii, kinds told apart, controllers the animator can read, clip lengths, loudness and the
loudest mix.
    python3 tools/check_battle_assets.py [--root assets]"""
import argparse
import json
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))

from battle_assets import checks, png, wav  # noqa: E402

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "assets")


def load(root):
    pictures, clips, entries, problems = [], [], {}, []
    lists = os.path.join(root, "BattleAssets")
    for name in sorted(os.listdir(lists)):
        with open(os.path.join(lists, name), encoding="utf-8") as f:
            listing = json.load(f)
        entries[listing["area"]] = listing["entries"]
        for rec in listing["files"]:
            path = os.path.join(root, rec["file"])
            if not os.path.exists(path):
                problems.append(f"{rec['file']}: listed but missing")
                continue
            with open(path, "rb") as f:
                data = f.read()
            try:
                if rec["type"] == "sprite":
                    _, _, rows = png.decode(data)
                    pictures.append((rec["path"], rows, rec))
                elif rec["type"] == "clip":
                    rate, samples = wav.decode(data)
                    clips.append((rec["path"], rate, samples, rec))
                elif rec["type"] == "controller":
                    problems += checks.controller_form(
                        rec["path"], json.loads(data), lambda frame: os.path.exists(os.path.join(root, frame + ".png")))
            except ValueError as e:
                problems.append(f"{rec['file']}: unreadable ({e})")
    return pictures, clips, entries, problems


def run(root):
    pictures, clips, entries, problems = load(root)
    by_path = {p: rows for p, rows, _ in pictures}
    problems += checks.off_palette(pictures)
    problems += checks.warning_outside_hazards(pictures)
    problems += checks.magic_translucent(pictures)
    problems += checks.creatures_opaque(pictures)
    for area in entries.values():
        for key, e in area.items():
            if "hitRadiusPx" in e:
                frames = e.get("frames") or [e["sprite"]]
                problems += checks.hit_radius(key, [by_path[f] for f in frames], e["hitRadiusPx"])
    firsts = {e["sprite"].split("Enemy")[-1].split("_")[0]: by_path[e["sprite"]]
              for key, e in entries.get("enemies", {}).items() if "deaths" in e}
    problems += checks.kinds_apart(firsts)
    problems += checks.clip_lengths(clips)
    problems += checks.music_loops(clips)
    problems += checks.loudness(clips)
    problems += checks.loudest_mix(clips)
    return problems, len(pictures), len(clips)


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("--root", default=ROOT)
    args = parser.parse_args()
    problems, n_pictures, n_clips = run(args.root)
    for p in problems:
        print(p)
    print(f"battle assets: {n_pictures} pictures, {n_clips} clips, {len(problems)} problems")
    return 1 if problems else 0


if __name__ == "__main__":
    sys.exit(main())
