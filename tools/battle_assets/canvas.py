"""A small pixel canvas: palette colours with an alpha each, shapes, outline and halo, simple transforms."""
import math

from . import palette
from . import png


class Rng:
    """Seeded randomness from floats only, so a rerun on any Python 3 draws the same numbers."""

    def __init__(self, seed):
        import random
        self._r = random.Random(seed)

    def unit(self):
        return self._r.random()

    def between(self, lo, hi):
        return lo + (hi - lo) * self._r.random()

    def below(self, n):
        return min(n - 1, int(self._r.random() * n))


class Canvas:
    def __init__(self, width, height):
        self.w, self.h = width, height
        self.px = [[None] * width for _ in range(height)]  # each (colour, alpha) or None

    def copy(self):
        c = Canvas(self.w, self.h)
        c.px = [row[:] for row in self.px]
        return c

    def put(self, x, y, colour, alpha=255):
        x, y = int(x), int(y)
        if 0 <= x < self.w and 0 <= y < self.h and alpha > 0:
            self.px[y][x] = (colour, min(255, int(alpha)))

    def get(self, x, y):
        if 0 <= x < self.w and 0 <= y < self.h:
            return self.px[y][x]
        return None

    def alpha(self, x, y):
        p = self.get(x, y)
        return p[1] if p else 0

    def clear(self, x, y):
        if 0 <= x < self.w and 0 <= y < self.h:
            self.px[y][x] = None

    # Shapes: a pixel is inside when its centre is.
    def ellipse(self, cx, cy, rx, ry, colour, alpha=255, shade=None):
        for y in range(max(0, int(cy - ry - 1)), min(self.h, int(cy + ry + 2))):
            for x in range(max(0, int(cx - rx - 1)), min(self.w, int(cx + rx + 2))):
                dx, dy = (x + 0.5 - cx) / max(rx, 0.01), (y + 0.5 - cy) / max(ry, 0.01)
                if dx * dx + dy * dy <= 1:
                    self.put(x, y, shade(dx, dy) if shade else colour, alpha)

    def rect(self, x0, y0, x1, y1, colour, alpha=255):
        for y in range(int(y0), int(y1)):
            for x in range(int(x0), int(x1)):
                self.put(x, y, colour, alpha)

    def poly(self, points, colour, alpha=255, shade=None):
        ys = [p[1] for p in points]
        for y in range(max(0, int(min(ys))), min(self.h, int(max(ys)) + 1)):
            yc = y + 0.5
            xs = []
            for i in range(len(points)):
                (x0, y0), (x1, y1) = points[i], points[(i + 1) % len(points)]
                if (y0 <= yc < y1) or (y1 <= yc < y0):
                    xs.append(x0 + (yc - y0) * (x1 - x0) / (y1 - y0))
            xs.sort()
            for a, b in zip(xs[::2], xs[1::2]):
                for x in range(max(0, int(math.ceil(a - 0.5))), min(self.w, int(math.floor(b - 0.5)) + 1)):
                    self.put(x, y, shade(x, y) if shade else colour, alpha)

    def line(self, x0, y0, x1, y1, colour, width=1.0, alpha=255):
        steps = int(max(abs(x1 - x0), abs(y1 - y0)) * 2) + 1
        r = width / 2
        for i in range(steps + 1):
            t = i / steps
            x, y = x0 + (x1 - x0) * t, y0 + (y1 - y0) * t
            if width <= 1:
                self.put(math.floor(x), math.floor(y), colour, alpha)
            else:
                self.ellipse(x, y, r, r, colour, alpha)

    def glow(self, cx, cy, rx, ry, ramp, peak=200, fall=1.0):
        """Magic light: a radial ramp of colours (core first) with alpha falling from peak at the core to 0 at the
        rim; fall > 1 keeps it bright further out. Pixels already brighter (higher alpha) stay."""
        for y in range(max(0, int(cy - ry - 1)), min(self.h, int(cy + ry + 2))):
            for x in range(max(0, int(cx - rx - 1)), min(self.w, int(cx + rx + 2))):
                d = math.hypot((x + 0.5 - cx) / max(rx, 0.01), (y + 0.5 - cy) / max(ry, 0.01))
                if d < 1:
                    a = peak * (1 - d ** fall) if fall != 1 else peak * (1 - d)
                    colour = ramp[min(len(ramp) - 1, int(d * len(ramp)))]
                    if a >= 1 and a > self.alpha(x, y):
                        self.put(x, y, colour, a)

    # Finishing.
    def outline(self, colour=palette.OUTLINE):
        """A 1 px outline around every opaque pixel, in the empty pixels beside it."""
        add = []
        for y in range(self.h):
            for x in range(self.w):
                if self.px[y][x] is None:
                    for dx, dy in ((1, 0), (-1, 0), (0, 1), (0, -1)):
                        p = self.get(x + dx, y + dy)
                        if p and p[1] == 255 and p[0] != colour:
                            add.append((x, y))
                            break
        for x, y in add:
            self.put(x, y, colour)
        return self

    def halo(self, colour, alpha):
        """A soft rim of light around everything drawn, in the empty pixels beside it."""
        add = []
        for y in range(self.h):
            for x in range(self.w):
                if self.px[y][x] is None:
                    for dx, dy in ((1, 0), (-1, 0), (0, 1), (0, -1)):
                        if self.get(x + dx, y + dy):
                            add.append((x, y))
                            break
        for x, y in add:
            self.put(x, y, colour, alpha)
        return self

    def mirrored(self):
        c = Canvas(self.w, self.h)
        c.px = [row[::-1] for row in self.px]
        return c

    def transformed(self, angle=0.0, sx=1.0, sy=1.0, pivot=None, dx=0.0, dy=0.0):
        """Rotated (radians, clockwise on screen), scaled and moved about a pivot, sampled nearest."""
        px, py = pivot if pivot else (self.w / 2, self.h / 2)
        c = Canvas(self.w, self.h)
        ca, sa = math.cos(angle), math.sin(angle)
        for y in range(self.h):
            for x in range(self.w):
                ux, uy = x + 0.5 - px - dx, y + 0.5 - py - dy
                rx, ry = ca * ux + sa * uy, -sa * ux + ca * uy
                srcx, srcy = math.floor(rx / sx + px), math.floor(ry / sy + py)
                p = self.get(srcx, srcy)
                if p:
                    c.px[y][x] = p
        return c

    def fade(self, factor):
        c = Canvas(self.w, self.h)
        c.px = [[(p[0], int(p[1] * factor)) if p and int(p[1] * factor) > 0 else None for p in row] for row in self.px]
        return c

    def paste(self, other, ox, oy):
        for y in range(other.h):
            for x in range(other.w):
                p = other.px[y][x]
                if p:
                    self.put(x + ox, y + oy, p[0], p[1])
        return self

    def rgba(self):
        return [[(p[0][0], p[0][1], p[0][2], p[1]) if p else (0, 0, 0, 0) for p in row] for row in self.px]

    def encode(self):
        return png.encode(self.w, self.h, self.rgba())
