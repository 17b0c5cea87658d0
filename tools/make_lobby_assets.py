#!/usr/bin/env python3
"""Draws the lobby's pictures and music into assets/: the wallet's currency icons, the artifact shard and box
icons (closed and open), the presenter's faces and the speakers' standing portraits (the three wizards' in their own robes), a
thumbnail per stage with its "_Small" variant, the character page's stars, lock and played mark with its
animation, and the lobby music (clip 50). Our own art, made from code with fixed seeds so it can be made again:
python3 tools/make_lobby_assets.py"""
import json
import math
import os
import random

from battle_assets import png, wav

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "assets")
UI = "SpriteData/Sprite_UI/"
PORTRAIT = "SpriteData/Sprite_Portrait/"
STAGE = "SpriteData/Sprite_Stage/"
PORTRAIT_COUNT = 28
FACES = ["normal", "sad", "smile", "exclamation", "question", "heart"]
ANIMATION = "Animation/Lobby/"
# The wizards' standing portraits sit at these places of the portrait list: id -> (place, robe, robe shade, trim, band).
WIZARDS = {
    93: (2, (52, 72, 210), (30, 40, 120), (110, 236, 255), (255, 236, 110)),
    91: (18, (176, 108, 255), (52, 72, 210), (255, 255, 255), (110, 236, 255)),
    95: (21, (236, 80, 30), (124, 24, 36), (255, 236, 110), (255, 152, 44)),
}
MARK_FRAMES = 6
STAGES = {"101": 1, "102": 1, "103": 1, "199": 1, "201": 2, "202": 2, "203": 2, "299": 2}


class Picture:
    def __init__(self, w, h):
        self.w, self.h = w, h
        self.px = bytearray(w * h * 4)

    def blend(self, x, y, rgb, a=1.0):
        if not (0 <= x < self.w and 0 <= y < self.h) or a <= 0:
            return
        i = (y * self.w + x) * 4
        da = self.px[i + 3] / 255.0
        oa = a + da * (1 - a)
        for k in range(3):
            src, dst = rgb[k], self.px[i + k]
            self.px[i + k] = int((src * a + dst * da * (1 - a)) / oa) if oa > 0 else 0
        self.px[i + 3] = int(oa * 255)

    def disc(self, cx, cy, r, rgb, a=1.0):
        for y in range(int(cy - r - 1), int(cy + r + 2)):
            for x in range(int(cx - r - 1), int(cx + r + 2)):
                d = math.hypot(x + 0.5 - cx, y + 0.5 - cy)
                self.blend(x, y, rgb, a * max(0.0, min(1.0, r - d + 0.5)))

    def box(self, x0, y0, x1, y1, rgb, a=1.0):
        for y in range(int(y0), int(y1)):
            for x in range(int(x0), int(x1)):
                self.blend(x, y, rgb, a)

    def poly(self, pts, rgb, a=1.0):
        ys = [p[1] for p in pts]
        for y in range(int(min(ys)), int(max(ys)) + 1):
            yc = y + 0.5
            xs = []
            for i in range(len(pts)):
                (x0, y0), (x1, y1) = pts[i], pts[(i + 1) % len(pts)]
                if (y0 <= yc < y1) or (y1 <= yc < y0):
                    xs.append(x0 + (yc - y0) * (x1 - x0) / (y1 - y0))
            xs.sort()
            for l, r in zip(xs[::2], xs[1::2]):
                for x in range(int(math.ceil(l - 0.5)), int(math.floor(r - 0.5)) + 1):
                    self.blend(x, y, rgb, a)

    def save(self, rel):
        path = os.path.join(ROOT, rel + ".png")
        os.makedirs(os.path.dirname(path), exist_ok=True)
        with open(path, "wb") as f:
            rows = [[tuple(self.px[(y * self.w + x) * 4:(y * self.w + x) * 4 + 4]) for x in range(self.w)] for y in range(self.h)]
            f.write(png.encode(self.w, self.h, rows))


def shade(rgb, k):
    return tuple(max(0, min(255, int(c * k))) for c in rgb)


def coin():
    p = Picture(64, 64)
    p.disc(32, 32, 28, (150, 100, 20))
    p.disc(32, 30, 25, (236, 186, 84))
    p.disc(32, 30, 16, (200, 140, 40))
    p.box(29, 20, 35, 40, (252, 224, 140))
    return p


def gem(colour):
    p = Picture(64, 64)
    top, mid, bottom = (32, 6), 24, 58
    p.poly([(12, mid), (22, 10), (42, 10), (52, mid), (32, bottom)], shade(colour, 0.6))
    p.poly([(16, mid), (24, 13), (40, 13), (48, mid), (32, bottom - 5)], colour)
    p.poly([(24, 13), (40, 13), (32, mid)], shade(colour, 1.35))
    return p


def shard(colour):
    """A broken-off splinter of crystal, leaning, with a jagged break and a chip beside it: nothing like the
    wallet's cut gem, so a shard count never reads as gems."""
    p = Picture(64, 64)
    outline = [(10, 52), (22, 8), (30, 20), (36, 12), (42, 24), (46, 18), (40, 56), (24, 60)]
    p.poly(outline, shade(colour, 0.55))
    p.poly([(14, 50), (23, 14), (30, 25), (36, 17), (41, 27), (43, 25), (37, 53), (25, 56)], colour)
    p.poly([(14, 50), (23, 14), (27, 22), (24, 55)], shade(colour, 1.4))
    p.poly([(33, 28), (40, 28), (36, 50), (31, 52)], shade(colour, 0.8))
    p.poly([(46, 44), (58, 40), (54, 58)], shade(colour, 0.55))
    p.poly([(48, 45), (56, 42), (53, 54)], shade(colour, 1.15))
    return p


def ticket(colour, mark):
    p = Picture(64, 64)
    p.box(6, 16, 58, 48, shade(colour, 0.6))
    p.box(9, 19, 55, 45, colour)
    p.disc(6, 32, 6, (0, 0, 0), 0)
    for y in range(20, 44, 5):
        p.box(40, y, 42, y + 3, shade(colour, 0.5))
    if mark == "arrow":
        p.poly([(16, 26), (30, 26), (30, 21), (37, 32), (30, 43), (30, 38), (16, 38)], (250, 250, 240))
    else:
        p.disc(24, 32, 8, (250, 250, 240))
    return p


def potion():
    p = Picture(64, 64)
    p.box(26, 6, 38, 20, (200, 190, 170))
    p.box(24, 4, 40, 9, (120, 80, 50))
    p.disc(32, 40, 20, (70, 60, 90))
    p.disc(32, 40, 17, (120, 220, 140))
    p.disc(26, 34, 5, (230, 255, 230), 0.8)
    return p


def slot():
    p = Picture(64, 64)
    p.box(6, 6, 58, 58, (60, 64, 90))
    p.box(10, 10, 54, 54, (34, 38, 58))
    p.box(30, 18, 34, 46, (120, 124, 150))
    p.box(18, 30, 46, 34, (120, 124, 150))
    return p


def ad_free():
    p = Picture(64, 64)
    p.disc(32, 32, 27, (200, 60, 60))
    p.disc(32, 32, 21, (250, 245, 235))
    p.poly([(26, 22), (44, 32), (26, 42)], (60, 60, 70))
    for t in range(-18, 19):
        p.disc(32 + t * 0.7, 32 + t * 0.7, 2.5, (200, 60, 60))
    return p


def box(colour, rng):
    p = Picture(96, 96)
    p.box(12, 36, 84, 86, shade(colour, 0.55))
    p.box(16, 40, 80, 82, colour)
    p.box(8, 26, 88, 42, shade(colour, 1.25))
    p.box(42, 26, 54, 86, (236, 186, 84))
    p.box(44, 50, 52, 60, (120, 80, 30))
    for _ in range(6):
        p.disc(rng.uniform(14, 82), rng.uniform(8, 22), rng.uniform(1.5, 3), (255, 240, 180), 0.8)
    return p


def box_open(colour, rng):
    """The same box with its lid thrown back and light pouring out."""
    p = Picture(96, 96)
    for r in range(30, 4, -4):
        p.disc(48, 40, r, (255, 236, 160), 0.12)
    p.box(12, 44, 84, 86, shade(colour, 0.55))
    p.box(16, 48, 80, 82, colour)
    p.box(18, 42, 78, 50, (255, 244, 200))
    p.poly([(10, 30), (86, 16), (88, 26), (12, 40)], shade(colour, 1.25))
    p.poly([(44, 23), (54, 21), (56, 31), (46, 33)], (236, 186, 84))
    p.box(42, 48, 54, 86, (236, 186, 84))
    for _ in range(10):
        p.disc(rng.uniform(20, 76), rng.uniform(4, 36), rng.uniform(1.2, 2.6), (255, 250, 220), 0.9)
    return p


def face(kind):
    p = Picture(192, 192)
    hair, skin = (120, 60, 150), (248, 214, 190)
    p.disc(96, 100, 78, hair)
    p.disc(96, 108, 60, skin)
    p.poly([(36, 90), (70, 40), (130, 36), (160, 90), (120, 70), (80, 72)], hair)
    eye_y = 110
    for ex in (72, 120):
        if kind in ("smile", "heart"):
            for t in range(-9, 10):
                p.disc(ex + t, eye_y - 6 + abs(t) * 0.6 * -1 + 6 - (9 - abs(t)) * 0.5, 2, (60, 40, 50))
        elif kind == "sad":
            p.disc(ex, eye_y + 2, 6, (60, 40, 50))
            p.box(ex - 10, eye_y - 14, ex + 10, eye_y - 10, (60, 40, 50))
        else:
            p.disc(ex, eye_y, 8, (60, 40, 50))
            p.disc(ex + 2, eye_y - 3, 3, (255, 255, 255))
    p.disc(62, 132, 8, (250, 160, 160), 0.6)
    p.disc(130, 132, 8, (250, 160, 160), 0.6)
    if kind == "sad":
        p.box(84, 146, 108, 150, (150, 60, 70))
    elif kind == "exclamation":
        p.disc(96, 148, 7, (150, 60, 70))
    else:
        for t in range(-12, 13):
            p.disc(96 + t, 142 + (144 - t * t) / 24, 2, (150, 60, 70))
    mark = {"exclamation": "!", "question": "?", "heart": "<3"}.get(kind)
    if mark == "!":
        p.box(160, 20, 172, 56, (240, 90, 70))
        p.disc(166, 68, 6, (240, 90, 70))
    elif mark == "?":
        p.disc(166, 36, 12, (90, 150, 240))
        p.disc(166, 36, 6, (0, 0, 0), 0)
        p.disc(166, 68, 6, (90, 150, 240))
    elif mark == "<3":
        p.disc(158, 34, 9, (240, 90, 120))
        p.disc(174, 34, 9, (240, 90, 120))
        p.poly([(149, 38), (183, 38), (166, 58)], (240, 90, 120))
    return p


def portrait(index, rng):
    """A speaker's standing portrait: robe, head and hat, each speaker in colours of its own."""
    p = Picture(256, 384)
    hue = rng.uniform(0, 1)
    robe = hsv(hue, 0.55, 0.75)
    hat = hsv((hue + 0.5) % 1, 0.5, 0.6)
    skin = (244, 210, 186)
    p.poly([(60, 380), (90, 180), (166, 180), (196, 380)], shade(robe, 0.7))
    p.poly([(72, 380), (98, 190), (158, 190), (184, 380)], robe)
    p.disc(128, 150, 44, skin)
    p.poly([(70, 120), (128, 10 + rng.uniform(0, 20)), (186, 120)], hat)
    p.box(64, 112, 192, 126, shade(hat, 1.2))
    p.disc(112, 152, 5, (50, 40, 50))
    p.disc(144, 152, 5, (50, 40, 50))
    return p


def wizard_portrait(robe, dark, trim, band):
    """A wizard standing: long robe with a trimmed hem, hands on a staff, bearded face, tall hat with its band."""
    p = Picture(256, 384)
    skin, beard = (236, 190, 170), (216, 202, 166)
    p.poly([(54, 384), (84, 190), (172, 190), (202, 384)], dark)
    p.poly([(70, 384), (94, 196), (162, 196), (186, 384)], robe)
    p.box(60, 360, 196, 372, trim)
    p.box(118, 200, 138, 372, shade(robe, 1.18))
    p.box(196, 120, 204, 384, (120, 80, 50))
    p.disc(200, 116, 12, trim)
    p.disc(200, 116, 6, (255, 255, 255), 0.8)
    p.disc(186, 250, 12, skin)
    p.disc(128, 150, 40, skin)
    p.poly([(92, 158), (164, 158), (146, 236), (128, 250), (110, 236)], beard)
    p.disc(112, 146, 5, (40, 30, 40))
    p.disc(144, 146, 5, (40, 30, 40))
    p.box(104, 136, 120, 139, shade(beard, 0.8))
    p.box(136, 136, 152, 139, shade(beard, 0.8))
    p.poly([(70, 124), (186, 124), (160, 110), (96, 110)], robe)
    p.poly([(96, 112), (160, 112), (120, 6), (104, 14)], robe)
    p.poly([(96, 112), (112, 112), (108, 20), (104, 14)], dark)
    p.box(94, 100, 162, 112, band)
    return p


def star(colour, rim):
    p = Picture(64, 64)
    outer, inner = 30, 13
    pts = []
    for k in range(10):
        r = outer if k % 2 == 0 else inner
        a = math.pi / 2 + k * math.pi / 5
        pts.append((32 + r * math.cos(a), 34 - r * math.sin(a)))
    p.poly(pts, rim)
    small = [(32 + (x - 32) * 0.8, 34 + (y - 34) * 0.8) for x, y in pts]
    p.poly(small, colour)
    return p


def lock():
    p = Picture(64, 64)
    for t in range(0, 181, 3):
        a = math.radians(t)
        p.disc(32 + 13 * math.cos(a), 28 - 13 * math.sin(a), 4, (170, 174, 190))
    p.box(14, 28, 50, 58, (120, 124, 140))
    p.box(17, 31, 47, 55, (196, 198, 210))
    p.disc(32, 41, 5, (60, 60, 70))
    p.box(30, 42, 34, 51, (60, 60, 70))
    return p


def player_mark(glow):
    """The played character's mark: a check in a gold disc, with a ring that swells and fades (glow 0 to 1)."""
    p = Picture(64, 64)
    if glow > 0:
        p.disc(32, 32, 24 + 7 * glow, (255, 236, 140), 0.55 * (1 - glow))
    p.disc(32, 32, 22, (150, 100, 20))
    p.disc(32, 32, 19, (236, 186, 84))
    for t in range(0, 11):
        p.disc(20 + t, 32 + t, 3, (255, 255, 255))
    for t in range(0, 17):
        p.disc(30 + t, 42 - t * 1.2, 3, (255, 255, 255))
    return p


def mark_controller():
    frames = ["SpriteData/Sprite_UI/ui_player_mark_%02d" % i for i in range(1, MARK_FRAMES + 1)]
    return {
        "defaultState": "Init",
        "parameters": [{"name": "Init", "type": "trigger"}, {"name": "Selected", "type": "trigger"}],
        "states": [
            {"name": "Init", "frames": [frames[0]], "fps": 1, "loop": True},
            {"name": "Selected", "frames": frames, "fps": 8, "loop": True},
        ],
        "transitions": [
            {"to": "Selected", "conditions": [{"parameter": "Selected", "mode": "if"}]},
            {"to": "Init", "conditions": [{"parameter": "Init", "mode": "if"}]},
        ],
    }


def hsv(h, s, v):
    i = int(h * 6) % 6
    f = h * 6 - int(h * 6)
    p_, q, t = v * (1 - s), v * (1 - f * s), v * (1 - (1 - f) * s)
    r, g, b = [(v, t, p_), (q, v, p_), (p_, v, t), (p_, q, v), (t, p_, v), (v, p_, q)][i]
    return (int(r * 255), int(g * 255), int(b * 255))


def thumbnail(stage, world, w, h):
    """The stage's field at dusk: the world's sky and ground, a ridge drawn from the stage's own seed."""
    rng = random.Random(int(stage))
    p = Picture(w, h)
    sky_top, sky_low = ((60, 30, 40), (210, 110, 60)) if world == 1 else ((40, 60, 110), (190, 220, 240))
    ground = (70, 60, 40) if world == 1 else (220, 230, 240)
    for y in range(h):
        t = y / h
        c = tuple(int(sky_top[k] + (sky_low[k] - sky_top[k]) * t) for k in range(3))
        p.box(0, y, w, y + 1, c)
    phase = rng.uniform(0, 6.28)
    for x in range(w):
        ridge = h * (0.55 + 0.08 * math.sin(x / w * 7 + phase) + 0.04 * math.sin(x / w * 23 + phase * 2))
        p.box(x, int(ridge), x + 1, h, shade(ground, 0.7))
        near = h * (0.75 + 0.05 * math.sin(x / w * 11 + phase * 3))
        p.box(x, int(near), x + 1, h, ground)
    for _ in range(int(w / 24)):
        x = rng.uniform(0, w)
        y = rng.uniform(h * 0.72, h)
        if world == 1:
            p.disc(x, y, rng.uniform(1, 3) * w / 320, (255, 170, 60), 0.9)
        else:
            p.disc(x, rng.uniform(0, h), rng.uniform(1, 2.5) * w / 320, (255, 255, 255), 0.9)
    if stage.endswith("99"):
        cx, cy, r = w * 0.5, h * 0.35, h * 0.16
        for t in range(0, 360, 3):
            a = math.radians(t)
            p.disc(cx + math.cos(a) * r * 1.6, cy + math.sin(2 * a) * r * 0.6, h * 0.025, (255, 230, 160))
    return p


def music():
    """Twelve seconds of a bright major arpeggio over a soft drone; the loop's end meets its start."""
    rate = 11025
    n = rate * 12
    root = 130.81
    steps = [0, 4, 7, 12, 7, 4, 9, 7, 5, 9, 12, 9, 7, 4, 2, 4]
    out = []
    for i in range(n):
        t = i / rate
        beat = int(t * 2.667) % len(steps)
        tb = t * 2.667 - int(t * 2.667)
        f = root * 2 ** (steps[beat] / 12) * 2
        note = math.sin(2 * math.pi * f * t) * math.exp(-2.5 * tb) * min(1, tb * 40)
        drone = 0.5 * math.sin(2 * math.pi * root * t) + 0.3 * math.sin(2 * math.pi * root * 1.5 * t)
        out.append(0.6 * note + 0.4 * drone)
    rms = math.sqrt(sum(v * v for v in out) / n)
    return [v * 0.0095 / rms for v in out], rate


def intro_music():
    """Sixteen seconds of a slow, hushed minor melody over a low drone, for the introduction; the loop's end meets its start."""
    rate = 11025
    n = rate * 16
    root = 110.0
    steps = [0, 3, 7, 3, 5, 8, 7, 2, 0, 3, 10, 7, 8, 7, 3, 2]
    out = []
    for i in range(n):
        t = i / rate
        beat = int(t) % len(steps)
        tb = t - int(t)
        f = root * 2 ** (steps[beat] / 12) * 2
        note = math.sin(2 * math.pi * f * t) * math.exp(-1.6 * tb) * min(1, tb * 20)
        drone = 0.5 * math.sin(2 * math.pi * root / 2 * t) + 0.3 * math.sin(2 * math.pi * root * 0.75 * t)
        out.append(0.55 * note + 0.45 * drone)
    rms = math.sqrt(sum(v * v for v in out) / n)
    return [v * 0.0095 / rms for v in out], rate


def main():
    coin().save(UI + "ui_icon_coin")
    gem((150, 110, 240)).save(UI + "ui_icon_cash")
    gem((90, 200, 220)).save(UI + "ui_icon_mastery_point")
    ticket((200, 150, 70), "dot").save(UI + "ui_icon_quest_ticket")
    ticket((90, 160, 220), "arrow").save(UI + "ui_icon_reroll_ticket")
    potion().save(UI + "ui_icon_exp_potion")
    slot().save(UI + "ui_icon_artifact_slot")
    slot().save(UI + "ui_icon_daily_quest_slot")
    ad_free().save(UI + "ui_icon_ad_free")
    for rarity, colour in enumerate([(180, 180, 180), (90, 170, 240), (190, 120, 240), (250, 180, 70)], start=1):
        shard(colour).save(UI + "ui_icon_artifact_rarity_%02d_notext" % rarity)
    rng = random.Random(50)
    for i, colour in enumerate([(140, 90, 50), (70, 110, 170), (150, 60, 150)], start=1):
        box(colour, rng).save(UI + "ui_artifact_box_%02d" % i)
    rng = random.Random(51)
    for i, colour in enumerate([(140, 90, 50), (70, 110, 170), (150, 60, 150)], start=1):
        box_open(colour, rng).save(UI + "ui_artifact_box_open_%02d" % i)
    for kind in FACES:
        face(kind).save(PORTRAIT + "face_" + kind)
    rng = random.Random(28)
    for speaker in range(1, PORTRAIT_COUNT):
        portrait(speaker, rng).save(PORTRAIT + "portrait_%02d" % speaker)
    for place, robe, dark, trim, band in WIZARDS.values():
        wizard_portrait(robe, dark, trim, band).save(PORTRAIT + "portrait_%02d" % place)
    star((255, 214, 90), (150, 100, 20)).save(UI + "ui_icon_star")
    star((255, 150, 60), (120, 40, 20)).save(UI + "ui_icon_star_max")
    lock().save(UI + "ui_icon_lock")
    for i in range(MARK_FRAMES):
        player_mark(i / MARK_FRAMES).save(UI + "ui_player_mark_%02d" % (i + 1))
    os.makedirs(os.path.join(ROOT, ANIMATION), exist_ok=True)
    with open(os.path.join(ROOT, ANIMATION, "PlayerMark.controller.json"), "w") as f:
        json.dump(mark_controller(), f, indent=1)
        f.write("\n")
    for stage, world in STAGES.items():
        thumbnail(stage, world, 640, 240).save(STAGE + "Stage" + stage)
        thumbnail(stage, world, 160, 96).save(STAGE + "Stage" + stage + "_Small")
    # The lobby's music (50) and the introduction's (49, which its cut-scene plays).
    for number, make in ((50, music), (49, intro_music)):
        samples, rate = make()
        path = os.path.join(ROOT, "SoundData", "Sound_BGM%d.wav" % number)
        with open(path, "wb") as f:
            f.write(wav.encode(samples, rate))


if __name__ == "__main__":
    main()
