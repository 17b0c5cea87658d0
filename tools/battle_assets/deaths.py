"""Four ways to die, made from a creature's own first walk frame so every kind keeps its silhouette."""
import math

from . import palette as P
from .canvas import Canvas, Rng


def bbox(c):
    xs = [x for y in range(c.h) for x in range(c.w) if c.px[y][x]]
    ys = [y for y in range(c.h) for x in range(c.w) if c.px[y][x]]
    if not xs:
        return 0, 0, 0, 0
    return min(xs), min(ys), max(xs) + 1, max(ys) + 1


def settle(c):
    """Moves the picture so it rests on the ground, centred."""
    x0, y0, x1, y1 = bbox(c)
    out = Canvas(c.w, c.h)
    return out.paste(c, (c.w - (x1 - x0)) // 2 - x0, c.h - 1 - y1)


def topple(c):
    """Tall bodies fall on their back; wide ones roll belly up."""
    x0, y0, x1, y1 = bbox(c)
    pivot = ((x0 + x1) / 2, (y0 + y1) / 2)
    angles = (30, 60, 90, 90) if y1 - y0 >= x1 - x0 else (50, 120, 180, 180)
    frames = []
    for i, deg in enumerate(angles):
        f = settle(c.transformed(math.radians(deg), pivot=pivot))
        frames.append(f.fade(0.55) if i == 3 else f)
    return frames


def squash(c):
    frames = []
    ground = (c.w / 2, c.h - 1)
    for sx, sy in ((1.15, 0.7), (1.3, 0.45), (1.45, 0.25), (1.5, 0.14)):
        f = c.transformed(sx=sx, sy=sy, pivot=ground)
        if sy < 0.3:
            f.ellipse(c.w / 2, c.h - 2, c.w * 0.38, 1.6, P.BLOOD, 200)
        frames.append(f)
    frames[-1] = frames[-1].fade(0.6)
    return frames


def burst(c, seed):
    rng = Rng(seed)
    x0, y0, x1, y1 = bbox(c)
    cx, cy = (x0 + x1) / 2, (y0 + y1) / 2
    pieces = {}
    for by in range(y0 // 4, y1 // 4 + 1):
        for bx in range(x0 // 4, x1 // 4 + 1):
            ang = math.atan2(by * 4 + 2 - cy, bx * 4 + 2 - cx) + rng.between(-0.4, 0.4)
            pieces[(bx, by)] = (math.cos(ang) * rng.between(0.6, 1.4), math.sin(ang) * rng.between(0.6, 1.4) - 0.3)
    frames = []
    for k, fade in ((2, 1.0), (4.5, 1.0), (7, 0.8), (9, 0.45)):
        f = Canvas(c.w, c.h)
        for y in range(c.h):
            for x in range(c.w):
                p = c.px[y][x]
                if p:
                    vx, vy = pieces[(x // 4, y // 4)]
                    a = int(p[1] * fade)
                    if a:
                        f.put(x + vx * k, y + vy * k + (k * k) * 0.05, p[0], a)
        frames.append(f)
    return frames


def dissolve(c, seed):
    rng = Rng(seed)
    x0, y0, x1, y1 = bbox(c)
    order = {(x, y): rng.unit() * 0.7 + 0.3 * (y - y0) / max(1, y1 - y0) for y in range(c.h) for x in range(c.w)}
    frames = []
    for cut in (0.25, 0.5, 0.72, 0.9):
        f = Canvas(c.w, c.h)
        for y in range(c.h):
            for x in range(c.w):
                p = c.px[y][x]
                if p and order[(x, y)] > cut:
                    f.put(x, y, P.BONE_DARK if order[(x, y)] < cut + 0.12 else p[0], p[1])
        frames.append(f)
    return frames


def variants(c, seed):
    """The four deaths, four frames each, in "DeathAnimIndex" order 1-4."""
    return [topple(c), squash(c), burst(c, seed), dissolve(c, seed + 1)]
