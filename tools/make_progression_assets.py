#!/usr/bin/env python3
"""Draws the pictures of the lobby's progression screens into assets/: an emblem per mastery node, the tree's
arrows, a thumbnail per journal entry and the journal's locked picture (the artifacts' pictures are the battle
generator's, tools/make_battle_assets.py, at their icon paths). Our own art, made from code with fixed seeds so it
can be made again: python3 tools/make_progression_assets.py"""
import math
import os
import random

from make_lobby_assets import Picture, ROOT, shade, hsv, thumbnail, lock


MASTERY = "SpriteData/Sprite_Mastery/"
JOURNAL = "SpriteData/Sprite_Journal/"
UI = "SpriteData/Sprite_UI/"
# Each node's tier colour and the sign on its emblem.
NODES = {1: (1, "heart"), 2: (1, "flame"), 3: (1, "wing"), 4: (2, "drop"), 5: (2, "cross"), 6: (2, "coin"),
         7: (3, "shield"), 8: (3, "plus"), 9: (3, "book")}
TIERS = {1: (70, 150, 98), 2: (60, 110, 200), 3: (170, 90, 210)}


def emblem(tier, sign):
    p = Picture(128, 128)
    colour = TIERS[tier]
    hexagon = [(64 + 58 * math.cos(math.radians(30 + 60 * k)), 64 + 58 * math.sin(math.radians(30 + 60 * k))) for k in range(6)]
    p.poly(hexagon, shade(colour, 0.5))
    p.poly([(64 + (x - 64) * 0.86, 64 + (y - 64) * 0.86) for x, y in hexagon], colour)
    white = (250, 246, 232)
    if sign == "heart":
        p.disc(50, 54, 15, white)
        p.disc(78, 54, 15, white)
        p.poly([(36, 60), (92, 60), (64, 94)], white)
    elif sign == "flame":
        p.poly([(64, 24), (88, 70), (78, 96), (50, 96), (40, 70)], (255, 196, 80))
        p.poly([(64, 52), (76, 80), (64, 94), (52, 80)], white)
    elif sign == "wing":
        for k in range(3):
            p.poly([(34 + k * 16, 40), (50 + k * 16, 40), (70 + k * 16, 64), (50 + k * 16, 88), (34 + k * 16, 88), (54 + k * 16, 64)], white)
    elif sign == "drop":
        p.disc(64, 76, 22, (150, 220, 255))
        p.poly([(64, 26), (84, 68), (44, 68)], (150, 220, 255))
        p.disc(56, 78, 6, white)
    elif sign == "cross":
        for t in range(0, 360, 4):
            a = math.radians(t)
            p.disc(64 + 28 * math.cos(a), 64 + 28 * math.sin(a), 3, white)
        p.box(61, 26, 67, 102, white)
        p.box(26, 61, 102, 67, white)
        p.disc(64, 64, 7, (255, 90, 80))
    elif sign == "coin":
        p.disc(64, 64, 30, (150, 100, 20))
        p.disc(64, 64, 26, (255, 214, 90))
        p.box(60, 46, 68, 82, (150, 100, 20))
    elif sign == "shield":
        p.poly([(36, 32), (92, 32), (92, 64), (64, 100), (36, 64)], white)
        p.poly([(44, 40), (84, 40), (84, 62), (64, 88), (44, 62)], colour)
    elif sign == "plus":
        p.box(54, 28, 74, 100, white)
        p.box(28, 54, 100, 74, white)
    elif sign == "book":
        p.poly([(28, 40), (62, 34), (62, 96), (28, 100)], white)
        p.poly([(66, 34), (100, 40), (100, 100), (66, 96)], shade(white, 0.85))
        for k in range(4):
            p.box(36, 50 + k * 10, 56, 52 + k * 10, shade(colour, 0.7))
    return p


def arrow(lean):
    """A gold arrow down from a node to the one that needs it; lean -1 goes down-left, 1 down-right."""
    p = Picture(96, 96)
    gold = (236, 186, 84)
    x0, x1 = 48 - lean * 30, 48 + lean * 30
    for t in range(0, 61):
        k = t / 60
        p.disc(x0 + (x1 - x0) * k, 8 + 66 * k, 4, gold)
    dx, dy = x1 - x0, 66
    n = math.hypot(dx, dy)
    ux, uy = dx / n, dy / n
    tip = (x1 + ux * 14, 74 + uy * 14)
    p.poly([tip, (x1 - uy * 12, 74 + ux * 12), (x1 + uy * 12, 74 - ux * 12)], gold)
    return p


def journal(index):
    """An entry's picture: a field at dusk in the entry's own hue with its sign drawn large."""
    world = 1 if index <= 3 or index == 7 else 2
    p = thumbnail(str(100 + index), world, 320, 200)
    rng = random.Random(index)
    hue = rng.uniform(0, 1)
    p.disc(160, 80, 46, hsv(hue, 0.5, 0.35), 0.8)
    tier = 1 + (index - 1) % 3
    sign = NODES[index][1]
    e = emblem(tier, sign)
    for y in range(128):
        for x in range(128):
            i = (y * 128 + x) * 4
            a = e.px[i + 3] / 255.0
            if a > 0:
                p.blend(128 + x // 2, 48 + y // 2, tuple(e.px[i:i + 3]), a)
    return p


def locked():
    p = Picture(320, 200)
    for y in range(200):
        c = int(34 + 20 * y / 200)
        p.box(0, y, 320, y + 1, (c, c, c + 12))
    l = lock()
    for y in range(64):
        for x in range(64):
            i = (y * 64 + x) * 4
            a = l.px[i + 3] / 255.0
            if a > 0:
                for dy in range(2):
                    for dx in range(2):
                        p.blend(96 + x * 2 + dx, 36 + y * 2 + dy, tuple(l.px[i:i + 3]), a)
    return p


def main():
    for node, (tier, sign) in NODES.items():
        emblem(tier, sign).save(MASTERY + "Mastery%d" % node)
    arrow(0).save(UI + "ui_mastery_arrow_down")
    arrow(-1).save(UI + "ui_mastery_arrow_down_left")
    arrow(1).save(UI + "ui_mastery_arrow_down_right")
    for index in range(1, 10):
        journal(index).save(JOURNAL + "Journal%d" % index)
    locked().save(JOURNAL + "JournalLocked")


if __name__ == "__main__":
    main()
