"""Ally magic light: translucent, white-cored, no outline. Shots point along +x (templates turn them); blasts,
zones and satellites are drawn so that the radius where alpha falls under 25 % is their hit radius."""
import math

from . import palette as P
from .canvas import Canvas, Rng

QUARTER = 64        # alpha of 25 %
PEAK = 200          # the brightest magic pixel: 78 %

FIRE = [P.WHITE, P.YELLOW, P.ORANGE, P.FLAME]
ICE = [P.WHITE, P.CYAN, P.CYAN, P.BLUE]
LIGHTNING = [P.WHITE, P.CYAN, P.BLUE, P.DEEP_BLUE]
ARCANE = [P.WHITE, P.VIOLET, P.VIOLET, P.DEEP_BLUE]
WATER = [P.WHITE, P.CYAN, P.BLUE, P.DEEP_BLUE]
SPIRIT = [P.WHITE, P.VIOLET, P.BLUE]
HAZARD = [P.WHITE, P.WARNING, P.WARNING, P.RIFT]


def reach(peak, fall):
    """How far out (as a share of the drawn radius) a glow of this peak and fall stays at 25 % or more."""
    return (1 - QUARTER / peak) ** (1 / fall) if peak > QUARTER else 0.0


def shot(w, h, ramp, t, tail=0.6):
    """A bolt with a bright head at the right and a fading tail."""
    c = Canvas(w, h)
    pulse = 1 + 0.08 * (1 if t % 2 else -1)
    head = w * (1 - tail / 2) - 1
    c.glow(head, h / 2, w * tail / 2 * pulse, h / 2 * pulse, ramp, peak=PEAK, fall=1.6)
    for i in range(int(w * (1 - tail / 2))):
        k = i / max(1, w * (1 - tail / 2))
        c.glow(i + 0.5, h / 2, 1.5, h / 2 * k * 0.7 + 0.6, ramp[1:], peak=PEAK * 0.75 * k)
    return c


def orb(size, ramp, t, sparks=False, seed=0):
    c = Canvas(size, size)
    r = size / 2 - 1 + (0.5 if t % 2 else 0)
    c.glow(size / 2, size / 2, r, r, ramp, peak=PEAK, fall=1.5)
    if sparks:
        rng = Rng(seed + t)
        for _ in range(3):
            a = rng.between(0, 2 * math.pi)
            c.line(size / 2, size / 2, size / 2 + math.cos(a) * r, size / 2 + math.sin(a) * r, P.WHITE, 1, 190)
    return c


def wave(w, h, ramp, t):
    """A crest travelling right."""
    c = Canvas(w, h)
    for x in range(w):
        k = x / (w - 1)
        top = h * (0.75 - 0.55 * math.sin(k * math.pi * 0.9)) + math.sin(x * 0.8 + t * 1.5)
        for y in range(int(top), h):
            d = max(0.0, (y - top) / max(1, h - top))
            col = ramp[0] if d < 0.2 and k > 0.5 else ramp[1] if d < 0.5 else ramp[2]
            c.put(x, y, col, PEAK * (0.45 + 0.55 * k) * (1 - 0.5 * d))
    return c


def twister(w, h, ramp, t):
    c = Canvas(w, h)
    for y in range(h):
        k = y / (h - 1)
        r = 2 + (w / 2 - 2) * (1 - k) ** 0.8
        cx = w / 2 + math.sin(k * 6 + t * 1.7) * 2
        for x in range(w):
            d = abs(x + 0.5 - cx) / r
            if d < 1:
                band = (math.sin(y * 0.9 + t * 2 + x * 0.3) + 1) / 2
                c.put(x, y, ramp[0] if band > 0.8 else ramp[1] if band > 0.3 else ramp[2], PEAK * (1 - d * d) * (0.6 + 0.4 * band))
    return c


def bolt(w, h, ramp, t, seed):
    """A jagged lightning bolt along +x."""
    c = Canvas(w, h)
    rng = Rng(seed * 10 + t)
    y = h / 2
    pts = [(0, y)]
    for x in range(4, w, 4):
        y = max(2, min(h - 3, y + rng.between(-3, 3)))
        pts.append((x, y))
    pts.append((w - 1, h / 2))
    for (x0, y0), (x1, y1) in zip(pts, pts[1:]):
        c.line(x0, y0, x1, y1, ramp[2], 3, 120)
    for (x0, y0), (x1, y1) in zip(pts, pts[1:]):
        c.line(x0, y0, x1, y1, ramp[0], 1, PEAK)
    return c


def flame(w, h, ramp, grow, t):
    c = Canvas(w, h)
    rx, ry = w / 2 * grow, h / 2 * grow
    c.glow(w / 2, h / 2, rx, ry, ramp, peak=PEAK, fall=1.3)
    rng = Rng(t + 3)
    for _ in range(4):
        x = w / 2 + rng.between(-rx, rx) * 0.7
        c.glow(x, h / 2 + rng.between(-ry, ry) * 0.5, rx * 0.35, ry * 0.35, ramp[:2], peak=PEAK)
    return c


def disc(radius, ramp, peak, fall=2.5, ring=0.0, size=None):
    """A glow whose 25 % line lies at `radius` texels; ring > 0 dims the middle (a hollow blast)."""
    full = radius / reach(peak, fall) if peak > QUARTER else radius
    n = size or int(2 * math.ceil(full) + 4)
    c = Canvas(n, n)
    for y in range(n):
        for x in range(n):
            d = math.hypot(x + 0.5 - n / 2, y + 0.5 - n / 2) / full
            if d < 1:
                a = peak * (1 - d ** fall)
                if ring:
                    a *= 1 - ring * max(0.0, 1 - d / 0.7)
                col = ramp[min(len(ramp) - 1, int(d * len(ramp)))]
                if a >= 1:
                    c.put(x, y, col, a)
    return c


def rays(c, count, length, ramp, seed, alpha=PEAK):
    """Sparkle rays from the middle, kept inside `length` texels."""
    rng = Rng(seed)
    m = c.w / 2
    for i in range(count):
        a = 2 * math.pi * i / count + rng.between(-0.2, 0.2)
        r = length * rng.between(0.6, 0.95)
        c.line(m, m, m + math.cos(a) * r, m + math.sin(a) * r, ramp[0], 1, alpha)
    return c


def blast_frames(radius, ramp, style, seed):
    """A blast of six frames: a bright flash, full at the hit radius, then fading inside it."""
    size = int(2 * math.ceil(radius / reach(PEAK, 2.5)) + 4)
    out = []
    for i, (share, peak, ring) in enumerate(((0.55, PEAK, 0), (1.0, PEAK, 0.15), (1.0, PEAK, 0.4),
                                            (1, 150, 0.6), (1, 110, 0.7), (1, 80, 0.8))):
        if peak == PEAK:
            c = disc(radius * share, ramp, PEAK, ring=ring, size=size)
            style(c, radius * share, ramp, seed + i)
        else:
            c = disc_at(radius, ramp, peak, ring, size)
        out.append(c)
    return out


def disc_at(radius, ramp, peak, ring, size):
    # A fading frame keeps the full frame's drawn size, so its 25 % line shrinks inside the hit radius.
    full = radius / reach(PEAK, 2.5)
    c = Canvas(size, size)
    for y in range(size):
        for x in range(size):
            d = math.hypot(x + 0.5 - size / 2, y + 0.5 - size / 2) / full
            if d < 1:
                a = peak * (1 - d ** 2.5) * (1 - ring * max(0.0, 1 - d / 0.7))
                if a >= 1:
                    c.put(x, y, ramp[min(len(ramp) - 1, int(d * len(ramp)))], a)
    return c


def style_fire(c, r, ramp, seed):
    rng = Rng(seed)
    m = c.w / 2
    for _ in range(5):
        a = rng.between(0, 2 * math.pi)
        d = r * rng.between(0.2, 0.55)
        c.glow(m + math.cos(a) * d, m + math.sin(a) * d, r * 0.3, r * 0.3, [P.WHITE, P.YELLOW], peak=PEAK)


def style_ice(c, r, ramp, seed):
    rng = Rng(seed)
    m = c.w / 2
    for i in range(6):
        a = i * math.pi / 3 + rng.between(-0.1, 0.1)
        for k in range(int(r * 0.85)):
            w = max(0, 2 - abs(k - r * 0.5) / (r * 0.25))
            c.put(m + math.cos(a) * k, m + math.sin(a) * k, P.WHITE, PEAK)
            if w > 1:
                c.put(m + math.cos(a) * k + 1, m + math.sin(a) * k, P.CYAN, PEAK)


def style_lightning(c, r, ramp, seed):
    rng = Rng(seed)
    m = c.w / 2
    x, y = m + rng.between(-2, 2), m - r * 0.9
    while y < m:
        nx, ny = x + rng.between(-2.5, 2.5), y + 2.5
        c.line(x, y, nx, ny, P.WHITE, 1, PEAK)
        x, y = nx, ny
    rays(c, 5, r * 0.6, [P.CYAN], seed)


def style_arcane(c, r, ramp, seed):
    rays(c, 8, r * 0.85, [P.WHITE], seed)


def style_none(c, r, ramp, seed):
    pass


def spark(ramp, frame, frames=10, size=16):
    """A hit spark: a star that opens and fades."""
    c = Canvas(size, size)
    k = (frame + 1) / frames
    r = size / 2 * (0.35 + 0.6 * k)
    c.glow(size / 2, size / 2, r * 0.6, r * 0.6, ramp, peak=PEAK * (1 - k) + 30)
    m = size / 2
    for i in range(4):
        a = i * math.pi / 2 + math.pi / 4 * (frame % 2)
        c.line(m, m, m + math.cos(a) * r, m + math.sin(a) * r, ramp[0], 1, PEAK * (1 - 0.8 * k))
    return c


def puff(frame):
    c = Canvas(12, 12)
    r = 3 + frame
    c.glow(6, 6 - frame * 0.5, r, r, [P.WHITE, P.CYAN], peak=130 - 28 * frame, fall=2)
    return c
