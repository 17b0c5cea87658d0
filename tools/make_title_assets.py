#!/usr/bin/env python3
"""Draws the title screen's pictures into assets/Title: the night field with the wizard's silhouette (the backdrop)
and the game's name as a logo; and the intro cut-scene's two backgrounds into assets/SpriteData/Sprite_Screen: the
field by day and the same field at dusk. Our own art, made from code so it can be made again:
python3 tools/make_title_assets.py"""
import math
import os
import random
import struct
import zlib

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "assets", "Title")
SCREENS = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "assets", "SpriteData", "Sprite_Screen")


def write_png(path, width, height, pixels):
    """pixels: a list of rows, each a list of (r, g, b, a)."""
    raw = bytearray()
    for row in pixels:
        raw.append(0)
        for r, g, b, a in row:
            raw += bytes((clamp(r), clamp(g), clamp(b), clamp(a)))

    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)

    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    data += chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(data)


def clamp(v):
    return max(0, min(255, int(v)))


def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(len(a)))


def hill(x, w, h):
    """Height (from the top) of the field's far and near ridges at column x."""
    far = h * 0.70 - 26 * math.sin(x / w * 5.1 + 0.7) - 12 * math.sin(x / w * 13.0)
    near = h * 0.80 - 40 * math.exp(-((x - w * 0.5) / (w * 0.28)) ** 2) - 8 * math.sin(x / w * 9.0 + 2.0)
    return far, near


def backdrop(w, h):
    rnd = random.Random(20261226)
    sky_top = (10, 12, 34)
    sky_mid = (28, 26, 72)
    sky_low = (74, 52, 104)
    pixels = [[(0, 0, 0, 255)] * w for _ in range(h)]
    moon = (w * 0.74, h * 0.33, w * 0.075)
    for y in range(h):
        t = y / (h * 0.72)
        sky = mix(sky_top, sky_mid, min(1, t * 1.4)) if t < 0.7 else mix(sky_mid, sky_low, min(1, (t - 0.7) / 0.3))
        for x in range(w):
            c = sky
            # The moon's halo and disc.
            d = math.hypot(x - moon[0], y - moon[1])
            if d < moon[2] * 4:
                glow = (1 - d / (moon[2] * 4)) ** 2.2
                c = mix(c, (150, 150, 200), glow * 0.55)
            if d < moon[2]:
                edge = min(1, (moon[2] - d) / 1.5)
                crater = 0.95 - 0.07 * max(0, math.sin(x * 0.21 + 1.3) * math.sin(y * 0.17 + 0.4))
                c = mix(c, (240 * crater, 236 * crater, 214 * crater), edge)
            pixels[y][x] = (c[0], c[1], c[2], 255)
    # Stars, brighter and fewer towards the horizon.
    for _ in range(int(w * h / 900)):
        x, y = rnd.randrange(w), int(rnd.random() ** 1.6 * h * 0.66)
        b = rnd.uniform(0.4, 1.0)
        r, g, bl, _ = pixels[y][x]
        pixels[y][x] = mix((r, g, bl, 255), (255, 250, 230, 255), b)
        if b > 0.9:
            for dx, dy in ((1, 0), (-1, 0), (0, 1), (0, -1)):
                if 0 <= x + dx < w and 0 <= y + dy < h:
                    p = pixels[y + dy][x + dx]
                    pixels[y + dy][x + dx] = mix(p, (255, 250, 230, 255), 0.45)
    # The far ridge, the near field with grass tufts, a faint mist between them.
    for x in range(w):
        far, near = hill(x, w, h)
        for y in range(int(far) - 12, h):
            if y < 0:
                continue
            p = pixels[y][x]
            if y < far:
                pixels[y][x] = mix(p, (120, 100, 150, 255), (1 - (far - y) / 12) * 0.35)
            elif y < near:
                k = (y - far) / max(1, near - far)
                pixels[y][x] = mix((26, 30, 52, 255), (22, 40, 44, 255), k)
            else:
                k = min(1, (y - near) / (h - near))
                pixels[y][x] = mix((18, 44, 36, 255), (6, 14, 14, 255), k)
    for _ in range(int(w * 1.2)):
        x = rnd.randrange(w)
        _, near = hill(x, w, h)
        base = int(near + rnd.random() ** 2 * (h - near))
        tall = rnd.randint(3, 9)
        for i in range(tall):
            y = base - i
            if 0 <= y < h:
                pixels[y][x] = mix(pixels[y][x], (8, 20, 18, 255), 0.8)
    # The wizard on the near hill: hat, robe, and a staff whose orb glows.
    cx = w * 0.5
    _, top = hill(cx, w, h)
    feet = top + 4
    sil = (8, 8, 18, 255)

    def inside(x, y):
        dy = feet - y
        if 0 <= dy < 46 and abs(x - cx) < 7 + dy * -0.08 + (46 - dy) * 0.22:
            return True  # robe
        if 46 <= dy < 54 and abs(x - cx) < 6:
            return True  # head
        if 52 <= dy < 58 and abs(x - cx) < 13 - (dy - 52) * 0.4:
            return True  # hat brim
        if 56 <= dy < 86 and abs(x - cx - (dy - 56) * 0.28) < (86 - dy) * 0.26:
            return True  # hat, bent at the tip
        if 16 <= dy < 74 and abs(x - (cx + 18)) < 1.6:
            return True  # staff
        return False

    orb = (cx + 18, feet - 78)
    for y in range(int(feet - 110), int(feet + 2)):
        for x in range(int(cx - 60), int(cx + 70)):
            if not (0 <= x < w and 0 <= y < h):
                continue
            d = math.hypot(x - orb[0], y - orb[1])
            if d < 40:
                pixels[y][x] = mix(pixels[y][x], (255, 214, 120, 255), (1 - d / 40) ** 2 * 0.8)
            if inside(x, y):
                pixels[y][x] = sil
            if d < 4.5:
                pixels[y][x] = mix((255, 240, 190, 255), (255, 200, 90, 255), d / 4.5)
    # Fireflies over the field.
    for _ in range(26):
        x, y = rnd.uniform(0, w), rnd.uniform(h * 0.72, h * 0.96)
        for py in range(int(y) - 6, int(y) + 7):
            for px in range(int(x) - 6, int(x) + 7):
                if 0 <= px < w and 0 <= py < h:
                    d = math.hypot(px - x, py - y)
                    if d < 6:
                        pixels[py][px] = mix(pixels[py][px], (220, 255, 140, 255), (1 - d / 6) ** 2.5 * 0.9)
    return pixels


# The letters of the name as strokes on a 10 x 14 cell: lines and arcs (centre, radii, from and to angles in degrees).
LETTERS = {
    "O": [("arc", (5, 7), (4.2, 6.2), 0, 360)],
    "N": [("line", (1, 14), (1, 0)), ("line", (1, 0), (9, 14)), ("line", (9, 14), (9, 0))],
    "D": [("line", (1, 0), (1, 14)), ("line", (1, 0), (4, 0)), ("line", (1, 14), (4, 14)), ("arc", (4, 7), (5, 7), -90, 90)],
    "R": [("line", (1, 14), (1, 0)), ("line", (1, 0), (5, 0)), ("line", (1, 7), (5, 7)),
          ("arc", (5, 3.5), (3.6, 3.5), -90, 90), ("line", (4.5, 7), (9, 14))],
    "A": [("line", (0.5, 14), (5, 0)), ("line", (5, 0), (9.5, 14)), ("line", (2.5, 9), (7.5, 9))],
    "V": [("line", (0.5, 0), (5, 14)), ("line", (5, 14), (9.5, 0))],
    "E": [("line", (1, 0), (1, 14)), ("line", (1, 0), (9, 0)), ("line", (1, 7), (7, 7)), ("line", (1, 14), (9, 14))],
    "L": [("line", (1, 0), (1, 14)), ("line", (1, 14), (9, 14))],
}


def segments(text, scale, x0, y0, gap):
    segs = []
    for i, ch in enumerate(text):
        ox = x0 + i * (10 + gap) * scale
        for stroke in LETTERS[ch]:
            if stroke[0] == "line":
                (ax, ay), (bx, by) = stroke[1], stroke[2]
                segs.append((ox + ax * scale, y0 + ay * scale, ox + bx * scale, y0 + by * scale))
            else:
                (cx, cy), (rx, ry), a0, a1 = stroke[1], stroke[2], stroke[3], stroke[4]
                steps = 40
                prev = None
                for s in range(steps + 1):
                    a = math.radians(a0 + (a1 - a0) * s / steps)
                    p = (ox + (cx + rx * math.cos(a)) * scale, y0 + (cy + ry * math.sin(a)) * scale)
                    if prev:
                        segs.append((prev[0], prev[1], p[0], p[1]))
                    prev = p
    return segs


def seg_distance(px, py, s):
    ax, ay, bx, by = s
    dx, dy = bx - ax, by - ay
    l2 = dx * dx + dy * dy
    t = 0 if l2 == 0 else max(0, min(1, ((px - ax) * dx + (py - ay) * dy) / l2))
    return math.hypot(px - ax - t * dx, py - ay - t * dy)


def logo(w, h):
    text = "ONDRAVEL"
    scale = 6.0
    gap = 2.4
    width = (len(text) * (10 + gap) - gap) * scale
    x0 = (w - width) / 2
    y0 = (h - 14 * scale) / 2
    segs = segments(text, scale, x0, y0, gap)
    stroke = 5.5
    outline = 4.0
    glow = 16.0
    pixels = [[(0, 0, 0, 0)] * w for _ in range(h)]
    # Only segments near a row are tested, which keeps the script quick.
    for y in range(h):
        near = [s for s in segs if min(s[1], s[3]) - glow <= y <= max(s[1], s[3]) + glow]
        for x in range(w):
            d = min((seg_distance(x, y, s) for s in near), default=99)
            if d < stroke:
                k = (y - y0) / (14 * scale)
                gold = mix((255, 240, 170), (214, 140, 48), max(0, min(1, k)))
                edge = min(1, stroke - d)
                pixels[y][x] = mix((40, 22, 50, 255), (gold[0], gold[1], gold[2], 255), edge)
            elif d < stroke + outline:
                a = min(1, stroke + outline - d)
                pixels[y][x] = (40, 22, 50, 255 * a)
            elif d < stroke + outline + glow:
                a = (1 - (d - stroke - outline) / glow) ** 2 * 0.55
                pixels[y][x] = (255, 200, 110, 255 * a)
    return pixels


def field(w, h, sky_top, sky_low, sun, sun_colour, far_colour, near_colour, seed):
    """The title's field under another sky: a sky gradient, a sun with its glow, the far ridge and the near field."""
    rnd = random.Random(seed)
    pixels = [[(0, 0, 0, 255)] * w for _ in range(h)]
    for y in range(h):
        sky = mix(sky_top, sky_low, min(1, y / (h * 0.72)))
        for x in range(w):
            c = sky
            d = math.hypot(x - sun[0], y - sun[1])
            if d < sun[2] * 5:
                c = mix(c, sun_colour, ((1 - d / (sun[2] * 5)) ** 2) * 0.6)
            if d < sun[2]:
                c = mix(c, sun_colour, min(1, (sun[2] - d) / 1.5))
            pixels[y][x] = (c[0], c[1], c[2], 255)
    for x in range(w):
        far, near = hill(x, w, h)
        for y in range(int(far), h):
            shade = 0.85 + 0.15 * math.sin(x * 0.05 + y * 0.03)
            pixels[y][x] = (far_colour[0] * shade, far_colour[1] * shade, far_colour[2] * shade, 255)
        for y in range(int(near), h):
            depth = (y - near) / max(1, h - near)
            pixels[y][x] = mix(near_colour, (near_colour[0] * 0.6, near_colour[1] * 0.6, near_colour[2] * 0.6, 255), depth)
    # Grass tufts on the near field.
    for _ in range(int(w * h / 700)):
        x = rnd.randrange(w)
        near = hill(x, w, h)[1]
        y = rnd.randrange(int(near) + 2, h)
        for k in range(rnd.randrange(3, 7)):
            if y - k >= 0:
                pixels[y - k][x] = mix(pixels[y - k][x], (near_colour[0] * 1.4, near_colour[1] * 1.4, near_colour[2] * 1.2, 255), 0.7)
    return pixels


def main():
    os.makedirs(OUT, exist_ok=True)
    write_png(os.path.join(OUT, "Backdrop.png"), 360, 640, backdrop(360, 640))
    write_png(os.path.join(OUT, "Logo.png"), 680, 150, logo(680, 150))
    os.makedirs(SCREENS, exist_ok=True)
    write_png(os.path.join(SCREENS, "Intro_Field.png"), 360, 640,
              field(360, 640, (88, 150, 220), (190, 222, 240), (90, 110, 26), (255, 250, 215), (70, 118, 86), (76, 140, 64, 255), 11))
    write_png(os.path.join(SCREENS, "Intro_Dusk.png"), 360, 640,
              field(360, 640, (42, 36, 88), (236, 132, 84), (250, 430, 30), (255, 190, 110), (60, 46, 78), (52, 58, 50, 255), 12))


if __name__ == "__main__":
    main()
