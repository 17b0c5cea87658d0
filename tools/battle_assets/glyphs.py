"""The glyphs of the ability, obelisk and artifact icons: small pictures on a 16 x 16 grid, one per ability,
specialisation, artifact and enemy enhancement, so no two of them look alike. A glyph draws on a Pen, which maps
the grid onto a canvas of any size and place (an obelisk's icon draws its two ingredients' glyphs in its corners);
"cut" shapes take pixels away again."""
import math

from .canvas import Canvas


class Pen:
    """Draws grid shapes onto a canvas at scale k from (ox, oy), in one colour."""

    def __init__(self, canvas, colour, k, ox=0.0, oy=0.0):
        self.c, self.col, self.k, self.ox, self.oy = canvas, colour, k, ox, oy
        self._cutting = False

    def _x(self, x):
        return self.ox + x * self.k

    def _y(self, y):
        return self.oy + y * self.k

    def _target(self):
        if not self._cutting:
            return self.c, self.col
        return _Eraser(self.c), None

    def ellipse(self, cx, cy, rx, ry):
        c, col = self._target()
        c.ellipse(self._x(cx), self._y(cy), rx * self.k, ry * self.k, col)

    def poly(self, points):
        c, col = self._target()
        c.poly([(self._x(x), self._y(y)) for x, y in points], col)

    def line(self, x0, y0, x1, y1, width=1.0):
        c, col = self._target()
        c.line(self._x(x0), self._y(y0), self._x(x1), self._y(y1), col, max(1.0, width * self.k))

    def rect(self, x0, y0, x1, y1):
        self.poly([(x0, y0), (x1, y0), (x1, y1), (x0, y1)])

    def ring(self, cx, cy, r, width):
        outer, inner = r + width / 2, r - width / 2
        self.ellipse(cx, cy, outer, outer)
        self.cut(lambda p: p.ellipse(cx, cy, inner, inner))

    def cut(self, draw):
        self._cutting = True
        draw(self)
        self._cutting = False


class _Eraser:
    """Stands in for the canvas while a pen cuts: every pixel a shape would set is cleared."""

    def __init__(self, canvas):
        self._c = canvas

    def __getattr__(self, name):
        shape = getattr(Canvas, name)
        marks = Canvas(self._c.w, self._c.h)

        def erase(*args, **kwargs):
            shape(marks, *args, **kwargs)
            for y in range(marks.h):
                for x in range(marks.w):
                    if marks.px[y][x] is not None:
                        self._c.clear(x, y)
        return erase


# Small parts several glyphs share.
def _star(p, cx, cy, r, points=5, inner=0.42):
    pts = []
    for i in range(points * 2):
        rr = r if i % 2 == 0 else r * inner
        a = -math.pi / 2 + i * math.pi / points
        pts.append((cx + rr * math.cos(a), cy + rr * math.sin(a)))
    p.poly(pts)


def _bolt(p, dx=0.0, dy=0.0, s=1.0):
    p.poly([(dx + s * x, dy + s * y) for x, y in [(9, 1), (4, 9), (8, 9), (6, 15), (12, 6), (8, 6)]])


def _fireball(p, dx=0.0, dy=0.0, s=1.0):
    p.ellipse(dx + 10 * s, dy + 6 * s, 3.6 * s, 3.6 * s)
    p.poly([(dx + 7.2 * s, dy + 3.8 * s), (dx + 12.6 * s, dy + 8.8 * s), (dx + 2 * s, dy + 14.5 * s)])


def _flake(p, cx, cy, r, width=1.2):
    for a in range(3):
        t = a * math.pi / 3
        p.line(cx - r * math.cos(t), cy - r * math.sin(t), cx + r * math.cos(t), cy + r * math.sin(t), width)


# Magic.
def fireball(p):
    _fireball(p)
    p.cut(lambda q: q.ellipse(10.8, 5.2, 1.2, 1.2))

def lightning(p):
    p.poly([(10, 0.5), (3, 9), (7.5, 9), (5, 15.5), (13, 6), (8.5, 6), (11.5, 0.5)])

def arcane_shield(p):
    p.poly([(3, 2), (13, 2), (13, 8), (8, 14.5), (3, 8)])
    p.cut(lambda q: _star(q, 8, 7, 3.6, 4, 0.35))

def tidal_wave(p):
    p.poly([(1, 14), (2, 10), (4, 6.5), (7, 4), (10.5, 3.2), (13.5, 4.5), (15, 7.5), (12.5, 6.5), (10, 7.5), (10, 10.5), (12.5, 12.5), (15, 13), (15, 14)])

def spirit_wisps(p):
    for cx, cy in ((5, 5), (11.5, 7), (6.5, 12)):
        p.ellipse(cx, cy, 2.4, 2.4)
        p.poly([(cx - 2.2, cy + 0.6), (cx + 2.2, cy + 0.6), (cx - 1.5, cy + 4.2)])

def flame_zone(p):
    p.ring(8, 12.3, 6.3, 2.2)
    p.ellipse(8, 8.3, 3.2, 2.8)
    p.poly([(4.8, 8.5), (6.3, 3.5), (7.8, 5.8), (9.3, 1.5), (11.2, 8.5)])

def star_orbit(p):
    p.ring(8, 8, 5.6, 1.4)
    _star(p, 12.3, 4.2, 3.2)
    p.ellipse(4.2, 12, 1.6, 1.6)

def meteor(p):
    p.ellipse(5.6, 10.4, 4.2, 4.2)
    p.line(8.6, 7.2, 14.6, 1.4, 1.4)
    p.line(6.4, 5.2, 10.6, 1.0, 1.2)
    p.line(10.6, 9.6, 15.2, 5.4, 1.2)
    p.cut(lambda q: q.ellipse(4.6, 9.4, 1.2, 1.2))

def tornado(p):
    for i, (x0, x1) in enumerate([(1.5, 14.5), (3, 13.5), (4.5, 12), (6, 11), (7, 10), (7.5, 9)]):
        shift = (0, 1, 0.5, -0.5, 0, 0.5)[i]
        p.rect(x0 + shift, 1.5 + i * 2.3, x1 + shift, 3.0 + i * 2.3)

def chain_spark(p):
    pts = [(2, 12.5), (5.5, 4.5), (9.5, 11.5), (13.5, 3)]
    for a, b in zip(pts, pts[1:]):
        p.line(a[0], a[1], b[0], b[1], 1.4)
    for x, y in pts:
        p.ellipse(x, y, 1.7, 1.7)

def ice_nova(p):
    p.ring(8, 8, 6.6, 1.0)
    _flake(p, 8, 8, 5.4, 1.3)

def energy_orb(p):
    p.ring(8, 8, 6, 1.3)
    p.ellipse(8, 8, 3.2, 3.2)

def blizzard(p):
    for cx, cy in ((4, 4), (11.5, 3.5), (7.5, 9), (13, 11.5), (3.5, 13)):
        _flake(p, cx, cy, 2.4, 1.0)

def incinerate(p):
    p.poly([(1.5, 8), (14.5, 1.5), (12.5, 5), (15, 8), (12.5, 11), (14.5, 14.5)])

# Skills and uniques.
def healing_draught(p):
    p.rect(6.5, 1.5, 9.5, 5)
    p.ellipse(8, 10, 5.3, 5)
    p.cut(lambda q: (q.rect(7.2, 7.3, 8.8, 12.7), q.rect(5.3, 9.2, 10.7, 10.8)))

def ghost_step(p):
    p.ellipse(8, 6.8, 5, 5)
    p.poly([(3, 6.8), (13, 6.8), (13, 14), (11, 12.5), (9.5, 14), (8, 12.5), (6.5, 14), (5, 12.5), (3, 14)])
    p.cut(lambda q: (q.ellipse(6.2, 6.6, 1.1, 1.4), q.ellipse(9.8, 6.6, 1.1, 1.4)))

def swift_feet(p):
    for dx in (0, 5.5):
        p.poly([(1.5 + dx, 2.5), (5 + dx, 2.5), (10 + dx, 8), (5 + dx, 13.5), (1.5 + dx, 13.5), (6.5 + dx, 8)])

def keen_eye(p):
    p.poly([(1, 8), (4, 4.5), (8, 3.5), (12, 4.5), (15, 8), (12, 11.5), (8, 12.5), (4, 11.5)])
    p.cut(lambda q: q.ellipse(8, 8, 3, 3))
    p.ellipse(8, 8, 1.6, 1.6)

def vital_ward(p):
    p.ellipse(5.5, 6.5, 3, 3)
    p.ellipse(10.5, 6.5, 3, 3)
    p.poly([(2.6, 7.5), (13.4, 7.5), (8, 13.5)])

def mana_well(p):
    p.ellipse(8, 10, 4.4, 4.4)
    p.poly([(4, 9), (8, 1.5), (12, 9)])
    p.cut(lambda q: q.ellipse(6.6, 10.4, 1.3, 1.6))

def quick_cast(p):
    p.ring(8, 8.5, 5.8, 1.4)
    p.line(8, 8.5, 8, 4.6, 1.3)
    p.line(8, 8.5, 11, 10.2, 1.3)
    p.rect(6.5, 0.8, 9.5, 2.2)

def wide_reach(p):
    p.ellipse(8, 8, 2, 2)
    for a in range(4):
        t = a * math.pi / 2
        ux, uy = math.cos(t), math.sin(t)
        tip = (8 + 7 * ux, 8 + 7 * uy)
        base = (8 + 3.6 * ux, 8 + 3.6 * uy)
        p.poly([tip, (base[0] - 2.6 * uy, base[1] + 2.6 * ux), (base[0] + 2.6 * uy, base[1] - 2.6 * ux)])

def arcane_might(p):
    p.line(4, 12, 12.5, 3.5, 2)
    p.poly([(12, 2), (14.5, 1.5), (14, 4)])
    p.line(3, 9, 7, 13, 1.3)
    p.line(2, 14, 4.5, 11.5, 1.6)

def armageddon(p):
    for x in (3, 8, 13):
        p.line(x - 2, 1.5, x + 0.5, 8.5, 1.2)
        p.ellipse(x + 0.6, 9.4, 1.7, 1.7)
    p.rect(1, 13, 15, 15)
    p.poly([(4, 13), (6, 11.5), (8, 13)])

def clockwork_familiar(p):
    p.ellipse(8, 9, 6.5, 5.8)
    p.poly([(2.2, 2), (5.5, 5), (2.2, 6)])
    p.poly([(13.8, 2), (10.5, 5), (13.8, 6)])
    p.cut(lambda q: (q.ellipse(5.3, 8.3, 2.3, 2.3), q.ellipse(10.7, 8.3, 2.3, 2.3), q.poly([(7, 11), (9, 11), (8, 13.3)])))
    p.ellipse(5.3, 8.3, 1, 1)
    p.ellipse(10.7, 8.3, 1, 1)

def wild_magic(p):
    for i in range(48):
        t = i / 48 * 4 * math.pi
        r = 0.8 + i / 48 * 6.2
        p.ellipse(8 + r * math.cos(t), 8 + r * math.sin(t), 0.7, 0.7)

# Specialisations.
def twin_fireballs(p):
    _fireball(p, -1.5, 1.5, 0.62)
    _fireball(p, 5.5, -0.5, 0.62)

def searing_core(p):
    _star(p, 8, 8, 7.2, 8, 0.45)
    p.cut(lambda q: q.ellipse(8, 8, 2.2, 2.2))

def storm_caller(p):
    p.ellipse(5.5, 5.5, 3.5, 3)
    p.ellipse(10.5, 4.8, 4, 3.6)
    p.rect(2, 5.5, 14.5, 8.5)
    _bolt(p, 4, 6.5, 0.58)

def ground_strike(p):
    _bolt(p, 1.5, -0.5, 0.8)
    p.rect(1, 13.5, 15, 15)
    p.line(4, 11, 2, 9, 1.1)
    p.line(12, 11, 14.5, 9, 1.1)

# Enemy enhancements.
def hardened_hides(p):
    for cx, cy in ((5, 5), (11, 5), (8, 10.5)):
        p.poly([(cx - 3, cy), (cx - 1.5, cy - 2.6), (cx + 1.5, cy - 2.6), (cx + 3, cy), (cx + 1.5, cy + 2.6), (cx - 1.5, cy + 2.6)])

def sharp_claws(p):
    for dx in (0, 4, 8):
        p.poly([(2 + dx, 14), (4 + dx, 14), (7 + dx, 2), (5.5 + dx, 3.5)])

def restless_horde(p):
    for cx, cy in ((5, 11), (11, 5)):
        p.ellipse(cx, cy, 2.4, 3.2)
        for i in range(3):
            p.ellipse(cx - 2 + i * 2, cy - 4.6, 0.8, 0.8)

def bone_plates(p):
    p.line(4, 12, 12, 4, 2.2)
    for cx, cy in ((3, 11), (5, 13.2), (11, 2.8), (13.2, 5)):
        p.ellipse(cx, cy, 1.8, 1.8)

def bloodthirst(p):
    p.poly([(2, 2), (14, 2), (12, 5), (10, 5), (8, 13), (6, 5), (4, 5)])

def swollen_ranks(p):
    p.poly([(8, 1.5), (14, 8), (10.5, 8), (10.5, 14.5), (5.5, 14.5), (5.5, 8), (2, 8)])

def volatile_cores(p):
    p.ellipse(7, 10, 5, 5)
    p.line(9.5, 5.5, 12, 3, 1.3)
    _star(p, 13, 2.4, 2.4, 4, 0.4)

def endless_tide(p):
    p.ring(4.8, 8, 3, 1.6)
    p.ring(11.2, 8, 3, 1.6)

# Artifacts.
def cinder_charm(p):
    p.ring(8, 3, 1.8, 1.0)
    p.ellipse(8, 10, 5.4, 4.4)
    p.cut(lambda q: q.poly([(6.2, 12), (7.2, 8), (8, 9.5), (9, 6.8), (10, 12)]))

def travellers_boots(p):
    p.poly([(4, 1.5), (9.5, 1.5), (9.5, 9.5), (14.5, 11), (14.5, 14.5), (3, 14.5), (3, 10)])
    p.cut(lambda q: q.rect(4, 4, 9.5, 5))

def moss_amulet(p):
    p.line(3, 1.5, 8, 7, 1.0)
    p.line(13, 1.5, 8, 7, 1.0)
    p.ellipse(8, 10.5, 4.5, 4.5)
    p.cut(lambda q: q.poly([(6, 13), (7, 9), (10, 8), (9.5, 11)]))

def owl_feather_quill(p):
    p.poly([(3, 14), (6, 8), (10, 3.5), (14, 1.5), (12.5, 5.5), (8.5, 10)])
    p.line(1.5, 15, 6, 10, 1.0)

def mana_lantern(p):
    p.ring(8, 2.5, 1.8, 1.0)
    p.rect(4.5, 4, 11.5, 5.5)
    p.rect(5, 5.5, 11, 12.5)
    p.rect(4, 12.5, 12, 14.5)
    p.cut(lambda q: q.ellipse(8, 9, 1.8, 2.4))

def iron_ward(p):
    p.poly([(8, 1), (15, 8), (8, 15), (1, 8)])
    p.cut(lambda q: (q.line(8, 4, 8, 12, 1.2), q.line(5.5, 6.5, 8, 9, 1.2), q.line(10.5, 6.5, 8, 9, 1.2)))

def stormglass_lens(p):
    p.ring(6.5, 6.5, 4.6, 1.8)
    p.line(10, 10, 14.5, 14.5, 2.4)

def hourglass_of_embers(p):
    p.rect(3, 1, 13, 2.5)
    p.rect(3, 13.5, 13, 15)
    p.poly([(4.5, 2.5), (11.5, 2.5), (8, 8)])
    p.poly([(8, 8), (11.5, 13.5), (4.5, 13.5)])

def magnet_stone(p):
    p.ring(8, 8, 5, 3)
    p.cut(lambda q: q.rect(2, 8, 14, 16))
    p.rect(3, 8, 6, 14.5)
    p.rect(10, 8, 13, 14.5)
    p.cut(lambda q: (q.rect(3, 12, 6, 13), q.rect(10, 12, 13, 13)))

def crown(p):
    p.poly([(1.5, 13), (1.5, 4.5), (5, 9), (8, 2.5), (11, 9), (14.5, 4.5), (14.5, 13)])
    p.cut(lambda q: q.rect(1.5, 10.5, 14.5, 11.2))

def phoenix_tear(p):
    p.poly([(8, 6), (1, 2), (3.5, 8), (8, 10), (12.5, 8), (15, 2)])
    p.poly([(6.5, 9), (9.5, 9), (10.5, 15), (8, 13), (5.5, 15)])

def eye_of_the_long_winter(p):
    p.poly([(8, 1), (15, 8), (8, 15), (1, 8)])
    p.cut(lambda q: q.poly([(3.5, 8), (8, 5.5), (12.5, 8), (8, 10.5)]))
    p.ellipse(8, 8, 1.5, 1.5)


# Each ability, specialisation and enemy enhancement by id.
ABILITIES = {
    1: fireball, 2: lightning, 3: arcane_shield, 4: tidal_wave, 5: spirit_wisps, 6: flame_zone, 7: star_orbit,
    8: meteor, 10: tornado, 11: chain_spark, 12: ice_nova, 13: energy_orb, 14: blizzard, 15: incinerate,
    9: healing_draught, 16: ghost_step, 20: swift_feet, 21: keen_eye, 22: vital_ward, 23: mana_well, 24: quick_cast,
    25: wide_reach, 26: arcane_might, 301: armageddon, 302: clockwork_familiar, 303: wild_magic,
    401: twin_fireballs, 402: searing_core, 403: storm_caller, 404: ground_strike,
    211: hardened_hides, 212: sharp_claws, 213: restless_horde, 214: bone_plates, 215: bloodthirst,
    216: swollen_ranks, 217: volatile_cores, 222: endless_tide,
}

# Each artifact by id.
ARTIFACTS = {
    1: cinder_charm, 2: travellers_boots, 3: moss_amulet, 4: owl_feather_quill, 5: mana_lantern, 6: iron_ward,
    7: stormglass_lens, 8: hourglass_of_embers, 9: magnet_stone, 10: crown, 11: phoenix_tear, 12: eye_of_the_long_winter,
}
