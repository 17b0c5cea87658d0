#!/usr/bin/env python3
"""Draws the lobby field ad's prop into assets/FieldAd: a small round moss creature hauling a sack of coins on a
rope, a four-frame walk facing right and the same walk mirrored to face left, and its animator controller ("dir" 4
walks left, 6 walks right). Our own art, made from code with a fixed seed so it comes out the same every time:
python3 tools/make_field_ad_assets.py"""
import json
import math
import os
import random
import struct
import zlib

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "assets", "FieldAd")
WIDTH, HEIGHT = 64, 48
SEED = 4621
SAMPLES = 3  # supersampling per axis, for smooth edges

OUTLINE = (38, 28, 34)
FUR = (152, 112, 196)
FUR_DARK = (112, 78, 156)
BELLY = (224, 200, 240)
EYE_WHITE = (250, 250, 244)
PUPIL = (30, 24, 30)
CHEEK = (236, 140, 130)
FOOT = (70, 52, 40)
SACK = (186, 146, 92)
SACK_DARK = (140, 104, 62)
ROPE = (120, 86, 50)
GOLD = (255, 206, 64)
GOLD_DARK = (206, 148, 30)


def write_png(path, width, height, pixels):
    """pixels: rows from the top of (r, g, b, a)."""
    rows = b"".join(b"\x00" + b"".join(bytes(max(0, min(255, int(round(v)))) for v in px) for px in row) for row in pixels)

    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)

    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    data += chunk(b"IDAT", zlib.compress(rows, 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(data)


def ellipse(cx, cy, rx, ry):
    return lambda x, y: ((x - cx) / rx) ** 2 + ((y - cy) / ry) ** 2 <= 1.0


def segment(x0, y0, x1, y1, radius):
    def inside(x, y):
        dx, dy = x1 - x0, y1 - y0
        t = max(0.0, min(1.0, ((x - x0) * dx + (y - y0) * dy) / (dx * dx + dy * dy or 1)))
        return math.hypot(x - (x0 + t * dx), y - (y0 + t * dy)) <= radius
    return inside


def frame_shapes(frame, specks):
    """The picture facing right, as (shape, colour) layers from back to front; y runs down."""
    bob = [0.0, -1.0, 0.0, -1.0][frame]
    step = [-2.5, 0.0, 2.5, 0.0][frame]
    drag = [0.0, 0.6, 0.0, -0.6][frame]
    layers = []
    # The sack trails behind on the left, a little behind in the step.
    sx, sy = 14.0, 31.0 + drag
    layers.append((ellipse(sx, sy, 12.5, 11.0), SACK))
    layers.append((ellipse(sx - 3.0, sy + 4.0, 8.0, 5.0), SACK_DARK))
    layers.append((ellipse(sx + 1.0, sy - 1.0, 9.5, 8.0), SACK))
    # The neck of the sack, tied, with coins spilling at the top.
    layers.append((ellipse(sx + 2.0, sy - 11.0, 5.0, 3.0), SACK_DARK))
    for cx, cy in ((sx - 1.5, sy - 14.0), (sx + 3.5, sy - 15.0), (sx + 1.0, sy - 17.5)):
        layers.append((ellipse(cx, cy, 3.2, 2.6), GOLD_DARK))
        layers.append((ellipse(cx - 0.4, cy - 0.4, 2.4, 1.8), GOLD))
    # A coin painted on the sack.
    layers.append((ellipse(sx + 1.0, sy + 1.0, 5.0, 5.0), GOLD_DARK))
    layers.append((ellipse(sx + 1.0, sy + 1.0, 3.8, 3.8), GOLD))
    layers.append((segment(sx + 1.0, sy - 1.5, sx + 1.0, sy + 3.5, 0.7), GOLD_DARK))
    # The rope from the sack's neck to the creature's paw.
    bx, by = 44.0, 27.0 + bob
    layers.append((segment(sx + 5.0, sy - 10.0, bx - 7.0, by + 3.0, 1.0), ROPE))
    # Feet, stepping.
    layers.append((ellipse(bx - 5.0 + step, 41.5, 4.2, 2.6), FOOT))
    layers.append((ellipse(bx + 5.0 - step, 41.5, 4.2, 2.6), FOOT))
    # The round body, leaning forward, with fur specks and a pale belly.
    layers.append((ellipse(bx, by, 13.0, 12.0), FUR))
    for (ox, oy) in specks:
        layers.append((ellipse(bx + ox, by + oy, 1.3, 1.0), FUR_DARK))
    layers.append((ellipse(bx + 3.0, by + 5.0, 7.5, 5.5), BELLY))
    # Two ear tufts.
    layers.append((ellipse(bx - 6.0, by - 12.0, 3.0, 4.5), FUR_DARK))
    layers.append((ellipse(bx + 3.0, by - 13.0, 3.0, 4.5), FUR))
    # The paw holding the rope, pulled back.
    layers.append((ellipse(bx - 8.0, by + 3.0, 3.4, 3.0), FUR_DARK))
    # A big eye looking ahead, and a cheek.
    layers.append((ellipse(bx + 5.5, by - 3.0, 4.2, 4.6), EYE_WHITE))
    layers.append((ellipse(bx + 7.0, by - 2.5, 2.2, 2.8), PUPIL))
    layers.append((ellipse(bx + 6.3, by - 4.0, 0.8, 0.8), EYE_WHITE))
    layers.append((ellipse(bx + 9.0, by + 2.5, 2.2, 1.4), CHEEK))
    return layers


def render(frame, specks, mirror):
    layers = frame_shapes(frame, specks)
    colour = [[None] * WIDTH for _ in range(HEIGHT)]
    cover = [[0.0] * WIDTH for _ in range(HEIGHT)]
    for y in range(HEIGHT):
        for x in range(WIDTH):
            sums = [0.0, 0.0, 0.0]
            hits = 0
            for sy in range(SAMPLES):
                for sx in range(SAMPLES):
                    px = x + (sx + 0.5) / SAMPLES
                    py = y + (sy + 0.5) / SAMPLES
                    if mirror:
                        px = WIDTH - px
                    top = None
                    for shape, c in layers:
                        if shape(px, py):
                            top = c
                    if top is not None:
                        hits += 1
                        for i in range(3):
                            sums[i] += top[i]
            if hits:
                colour[y][x] = tuple(s / hits for s in sums)
                cover[y][x] = hits / (SAMPLES * SAMPLES)
    # A dark outline one pixel wide around the figure keeps it readable over grass and paths alike.
    pixels = []
    for y in range(HEIGHT):
        row = []
        for x in range(WIDTH):
            a = cover[y][x]
            near = 0.0
            for dx, dy in ((1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (-1, -1), (1, -1), (-1, 1)):
                nx, ny = x + dx, y + dy
                if 0 <= nx < WIDTH and 0 <= ny < HEIGHT:
                    near = max(near, cover[ny][nx])
            if a >= 0.999:
                row.append(colour[y][x] + (255,))
            elif a > 0:
                c = colour[y][x]
                row.append(tuple(c[i] * a + OUTLINE[i] * (1 - a) for i in range(3)) + (255,))
            elif near > 0.3:
                row.append(OUTLINE + (255 * min(1.0, near * 1.4),))
            else:
                row.append((0, 0, 0, 0))
        pixels.append(row)
    return pixels


def controller():
    def state(name, prefix):
        return {"name": name, "frames": ["FieldAd/%s_%02d" % (prefix, i + 1) for i in range(4)], "fps": 8, "loop": True}
    return {
        "defaultState": "WalkRight",
        "parameters": [{"name": "dir", "type": "int", "default": 6}],
        "states": [state("WalkLeft", "PropLeft"), state("WalkRight", "PropRight")],
        "transitions": [
            {"to": "WalkLeft", "conditions": [{"parameter": "dir", "mode": "equals", "threshold": 4}]},
            {"to": "WalkRight", "conditions": [{"parameter": "dir", "mode": "equals", "threshold": 6}]},
        ],
    }


def main():
    os.makedirs(OUT, exist_ok=True)
    rng = random.Random(SEED)
    specks = [(rng.uniform(-10, 6), rng.uniform(-9, 2)) for _ in range(7)]
    for frame in range(4):
        write_png(os.path.join(OUT, "PropRight_%02d.png" % (frame + 1)), WIDTH, HEIGHT, render(frame, specks, False))
        write_png(os.path.join(OUT, "PropLeft_%02d.png" % (frame + 1)), WIDTH, HEIGHT, render(frame, specks, True))
    with open(os.path.join(OUT, "Prop.controller.json"), "w") as f:
        json.dump(controller(), f, indent=2)
        f.write("\n")


if __name__ == "__main__":
    main()
