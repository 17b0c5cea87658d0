#!/usr/bin/env python3
"""Draws the pictures of the lobby's shop, daily quests, ranking and settings into assets/: a picture per shop
product (by its productResourceName), the rewarded-video price icon, the quest icons by quest group, the ranking's
medals, crown and rank arrows, and the settings' sound icons. Our own art, made from code with fixed seeds so it
can be made again: python3 tools/make_shop_assets.py"""
import math
import random

from make_lobby_assets import Picture, shade, coin, gem, ticket, potion, box, ad_free

UI = "SpriteData/Sprite_UI/"
SHOP = "SpriteData/Sprite_Shop/"
QUEST = "SpriteData/Sprite_Quest/"
RANK = "SpriteData/Sprite_Rank/"
GEM = (150, 110, 240)
GOLD = (236, 186, 84)


def paste(dst, src, ox, oy, scale=1.0):
    """Copies src onto dst at (ox, oy), scaled by nearest sampling, blending its alpha."""
    w, h = int(src.w * scale), int(src.h * scale)
    for y in range(h):
        for x in range(w):
            sx, sy = min(src.w - 1, int(x / scale)), min(src.h - 1, int(y / scale))
            i = (sy * src.w + sx) * 4
            a = src.px[i + 3] / 255.0
            if a > 0:
                dst.blend(ox + x, oy + y, tuple(src.px[i:i + 3]), a)


def backdrop(colour):
    p = Picture(160, 160)
    p.disc(80, 80, 74, shade(colour, 0.45))
    p.disc(80, 80, 68, shade(colour, 0.8), 0.9)
    for k in range(10):
        a = k * math.pi / 5
        p.disc(80 + math.cos(a) * 58, 80 + math.sin(a) * 58, 3, (255, 245, 210), 0.5)
    return p


def pile(item, count, colour, rng):
    p = backdrop(colour)
    spots = [(48, 54), (16, 60), (80, 60), (30, 28), (66, 26), (48, 8)][:count]
    for x, y in sorted(spots, key=lambda s: s[1]):
        paste(p, item, x + rng.randint(-3, 3), y + 20 + rng.randint(-3, 3), 1.0)
    return p


def single(item, colour, scale):
    p = backdrop(colour)
    w = int(item.w * scale)
    paste(p, item, (160 - w) // 2, (160 - int(item.h * scale)) // 2, scale)
    return p


def video():
    p = Picture(64, 64)
    p.box(6, 14, 58, 50, (60, 60, 80))
    p.box(9, 17, 55, 47, (210, 80, 80))
    p.poly([(26, 22), (44, 32), (26, 42)], (250, 250, 240))
    return p


def pass_book():
    p = backdrop((90, 120, 200))
    p.box(40, 34, 120, 128, (40, 50, 90))
    p.box(44, 38, 116, 124, (230, 224, 200))
    p.disc(80, 70, 22, (250, 210, 90))
    p.disc(90, 64, 20, (230, 224, 200))
    for y in range(96, 118, 8):
        p.box(54, y, 106, y + 3, (120, 110, 100))
    return p


def character(colour):
    p = backdrop(colour)
    p.poly([(80, 20), (112, 70), (48, 70)], shade(colour, 1.3))
    p.disc(80, 82, 18, (240, 210, 180))
    p.poly([(52, 150), (60, 100), (100, 100), (108, 150)], shade(colour, 1.1))
    return p


def quest(kind):
    p = Picture(96, 96)
    colour = {"SURVIVE": (90, 170, 110), "KILL": (200, 80, 80), "LEVEL": (90, 150, 230), "ABILITY": (170, 110, 230),
              "ITEM": (230, 170, 70), "OBELISK": (110, 200, 210), "ARTIFACT": (220, 120, 180)}[kind]
    p.disc(48, 48, 44, shade(colour, 0.5))
    p.disc(48, 48, 39, colour)
    light = (250, 248, 236)
    if kind == "SURVIVE":
        p.disc(48, 50, 22, light)
        p.disc(48, 50, 17, colour)
        p.box(46, 34, 50, 51, light)
        p.box(46, 48, 60, 52, light)
    elif kind == "KILL":
        p.poly([(30, 70), (62, 24), (70, 30), (38, 76)], light)
        p.box(26, 62, 46, 68, light)
    elif kind == "LEVEL":
        p.poly([(48, 20), (72, 48), (58, 48), (58, 74), (38, 74), (38, 48), (24, 48)], light)
    elif kind == "ABILITY":
        for k in range(5):
            a = -math.pi / 2 + k * 2 * math.pi / 5
            b = a + math.pi / 5
            p.poly([(48, 50), (48 + math.cos(a) * 28, 50 + math.sin(a) * 28), (48 + math.cos(b) * 12, 50 + math.sin(b) * 12)], light)
            p.poly([(48, 50), (48 + math.cos(b) * 12, 50 + math.sin(b) * 12), (48 + math.cos(a + 2 * math.pi / 5) * 28, 50 + math.sin(a + 2 * math.pi / 5) * 28)], light)
    elif kind == "ITEM":
        p.disc(48, 56, 18, light)
        p.box(42, 26, 54, 42, light)
    elif kind == "OBELISK":
        p.poly([(40, 76), (44, 30), (48, 20), (52, 30), (56, 76)], light)
    else:
        p.poly([(28, 44), (38, 28), (58, 28), (68, 44), (48, 74)], light)
    return p


def medal(colour):
    p = Picture(96, 96)
    p.poly([(30, 6), (44, 6), (54, 40), (40, 40)], (200, 60, 60))
    p.poly([(66, 6), (52, 6), (42, 40), (56, 40)], (60, 90, 200))
    p.disc(48, 60, 32, shade(colour, 0.55))
    p.disc(48, 60, 27, colour)
    p.disc(48, 60, 18, shade(colour, 1.2))
    return p


def crown():
    p = Picture(96, 96)
    p.poly([(12, 70), (16, 28), (34, 50), (48, 18), (62, 50), (80, 28), (84, 70)], shade(GOLD, 0.7))
    p.poly([(16, 66), (20, 36), (34, 56), (48, 26), (62, 56), (76, 36), (80, 66)], GOLD)
    p.box(14, 70, 82, 82, shade(GOLD, 0.8))
    for x in (16, 48, 80):
        p.disc(x, 24 if x == 48 else 28, 6, (230, 80, 90))
    return p


def arrow(up):
    p = Picture(64, 64)
    colour = (110, 210, 120) if up else (230, 100, 100)
    pts = [(32, 8), (56, 36), (42, 36), (42, 58), (22, 58), (22, 36), (8, 36)]
    if not up:
        pts = [(x, 64 - y) for x, y in pts]
    p.poly(pts, colour)
    return p


def equal():
    p = Picture(64, 64)
    p.box(12, 20, 52, 28, (168, 170, 186))
    p.box(12, 36, 52, 44, (168, 170, 186))
    return p


def speaker(on):
    p = Picture(64, 64)
    light = (250, 248, 236)
    p.box(10, 24, 22, 40, light)
    p.poly([(20, 24), (36, 10), (36, 54), (20, 40)], light)
    if on:
        for r in (12, 20):
            for t in range(-40, 41, 4):
                a = math.radians(t)
                p.disc(36 + math.cos(a) * r, 32 + math.sin(a) * r, 2, light)
    else:
        for t in range(0, 17):
            p.disc(42 + t, 22 + t * 1.2, 2, (230, 90, 90))
            p.disc(58 - t, 22 + t * 1.2, 2, (230, 90, 90))
    return p


def main():
    rng = random.Random(35)
    c, g = coin(), gem(GEM)
    boxes = [box(colour, random.Random(50 + i)) for i, colour in enumerate([(140, 90, 50), (70, 110, 170), (150, 60, 150)])]
    pile(c, 4, (200, 150, 60), rng).save(SHOP + "SHOP000_1")
    pile(g, 3, (120, 90, 200), rng).save(SHOP + "SHOP000_2")
    single(boxes[0], (150, 110, 70), 1.4).save(SHOP + "SHOP001_1")
    single(boxes[1], (80, 110, 170), 1.4).save(SHOP + "SHOP002_1")
    pile(c, 6, (210, 160, 70), rng).save(SHOP + "SHOP002_2")
    single(boxes[0], (90, 160, 110), 1.4).save(SHOP + "SHOP002_3")
    pile(g, 4, (120, 100, 210), rng).save(SHOP + "SHOP003_1")
    pile(g, 6, (150, 90, 220), rng).save(SHOP + "SHOP003_2")
    single(boxes[2], (150, 70, 150), 1.4).save(SHOP + "SHOP004_1")
    pass_book().save(SHOP + "SHOP005_1")
    single(ad_free(), (200, 90, 90), 2.0).save(SHOP + "SHOP006_1")
    single(potion(), (90, 170, 120), 2.0).save(SHOP + "PACKAGE_01")
    single(ticket((90, 160, 220), "arrow"), (80, 130, 200), 2.0).save(SHOP + "PACKAGE_02")
    pile(c, 5, (190, 150, 70), rng).save(SHOP + "PACKAGE_03")
    character((90, 140, 220)).save(SHOP + "SHOP100_95")
    video().save(UI + "ui_icon_video")
    speaker(True).save(UI + "ui_icon_sound_on")
    speaker(False).save(UI + "ui_icon_sound_off")
    for kind in ["SURVIVE", "KILL", "LEVEL", "ABILITY", "ITEM", "OBELISK", "ARTIFACT"]:
        quest(kind).save(QUEST + "Quest_" + kind)
    medal((250, 204, 80)).save(RANK + "rank_medal_gold")
    medal((210, 214, 226)).save(RANK + "rank_medal_silver")
    medal((214, 146, 92)).save(RANK + "rank_medal_bronze")
    crown().save(RANK + "rank_crown")
    arrow(True).save(RANK + "rank_arrow_up")
    arrow(False).save(RANK + "rank_arrow_down")
    equal().save(RANK + "rank_equal")


if __name__ == "__main__":
    main()
