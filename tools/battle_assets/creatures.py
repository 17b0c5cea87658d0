"""Creature bodies: each kind its own silhouette, drawn facing right on a square canvas, feet on the bottom row but
one (the outline takes it). A body is a function of the walk phase 0..3."""
import math

from . import palette as P
from .canvas import Canvas


def lit(main, light, dark):
    """Shading for ellipses: light from the top left, shadow underneath."""
    def shade(dx, dy):
        if dy > 0.45 or (dy > 0.2 and dx > 0.5):
            return dark
        if dy < -0.35 and dx < 0.25:
            return light
        return main
    return shade


def leg(c, x, top, bottom, colour, width=2):
    c.rect(x, top, x + width, bottom, colour)


def imp(c, t):  # 11: small round chaser with big ears
    s = c.w
    bob = (0, -1, 0, -1)[t]
    step = (-2, 0, 2, 0)[t]
    g = s - 2
    leg(c, 12 + step, g - 7, g, P.UMBER, 3)
    leg(c, 18 - step, g - 7, g, P.UMBER, 3)
    c.ellipse(16, g - 11 + bob, 7, 6, P.BROWN, shade=lit(P.BROWN, P.OCHRE, P.UMBER))
    c.ellipse(17, g - 20 + bob, 6, 5.5, P.BROWN, shade=lit(P.BROWN, P.OCHRE, P.UMBER))
    c.poly([(11, g - 21 + bob), (5, g - 28 + bob), (13, g - 24 + bob)], P.BROWN)
    c.poly([(21, g - 22 + bob), (27, g - 29 + bob), (22, g - 25 + bob)], P.BROWN)
    c.rect(18, g - 21 + bob, 20, g - 19 + bob, P.SAND)
    c.line(20, g - 12 + bob, 24, g - 9 + bob - step // 2, P.UMBER, 2)


def ghoul(c, t):  # 12: tall thin chaser, long arms hanging to the knees
    g = c.w - 2
    step = (-3, 0, 3, 0)[t]
    sway = (0, 1, 0, -1)[t]
    leg(c, 15 + step, g - 14, g, P.BONE_DARK, 2)
    leg(c, 21 - step, g - 14, g, P.BONE_DARK, 2)
    c.poly([(13, g - 14), (25, g - 14), (23, g - 30), (15, g - 30)], P.LICHEN,
           shade=lambda x, y: P.BONE_DARK if x > 21 else P.LICHEN)
    c.ellipse(20 + sway, g - 34, 5, 5, P.LICHEN, shade=lit(P.LICHEN, P.BONE, P.BONE_DARK))
    c.rect(21 + sway, g - 35, 24 + sway, g - 33, P.BLOOD)
    c.line(15, g - 28, 11 - sway, g - 12, P.LICHEN, 2)
    c.line(23, g - 28, 28 + sway, g - 13, P.LICHEN, 2)


def knight(c, t):  # 13: broad armoured chaser with a horned helm
    g = c.w - 2
    step = (-2, 0, 2, 0)[t]
    bob = (0, -1, 0, -1)[t]
    leg(c, 13 + step, g - 10, g, P.UMBER, 5)
    leg(c, 22 - step, g - 10, g, P.UMBER, 5)
    c.rect(9, g - 26 + bob, 31, g - 9 + bob, P.STONE)
    c.rect(9, g - 13 + bob, 31, g - 9 + bob, P.SLATE_DARK)
    c.rect(6, g - 27 + bob, 13, g - 21 + bob, P.BONE_DARK)
    c.rect(27, g - 27 + bob, 34, g - 21 + bob, P.BONE_DARK)
    c.ellipse(20, g - 30 + bob, 7, 6, P.STONE, shade=lit(P.STONE, P.LICHEN, P.SLATE_DARK))
    c.rect(19, g - 31 + bob, 27, g - 29 + bob, P.OUTLINE)
    c.poly([(13, g - 32 + bob), (8, g - 40 + bob), (15, g - 35 + bob)], P.BONE)
    c.poly([(27, g - 32 + bob), (32, g - 40 + bob), (25, g - 35 + bob)], P.BONE)


def beetle(c, t):  # 14: low swarmer with six legs
    g = c.w - 2
    for i, x in enumerate((9, 17, 25)):
        k = (2 if (i + t) % 2 else -2)
        c.line(x, g - 6, x + k - 3, g, P.UMBER, 1)
        c.line(x + 2, g - 6, x + k + 3, g, P.UMBER, 1)
    c.ellipse(17, g - 9, 13, 6.5, P.OCHRE, shade=lit(P.OCHRE, P.SAND, P.BROWN))
    c.line(17, g - 15, 17, g - 4, P.BROWN, 1)
    c.ellipse(31, g - 8, 3.5, 3.5, P.UMBER)
    c.line(33, g - 11, 35, g - 15 - (t % 2), P.UMBER, 1)


def boar(c, t):  # 15: rushing quadruped, heavy shoulders and tusks
    g = c.w - 2
    kick = (-3, 0, 3, 0)[t]
    for x, k in ((10, kick), (16, -kick), (27, -kick), (33, kick)):
        c.line(x, g - 10, x + k // 2, g, P.UMBER, 3)
    c.ellipse(21, g - 15, 15, 9, P.RUST, shade=lit(P.RUST, P.RUST_LIGHT, P.BLOOD))
    c.poly([(12, g - 24), (24, g - 26), (30, g - 22), (14, g - 19)], P.UMBER)
    c.ellipse(36, g - 13, 6, 5.5, P.RUST, shade=lit(P.RUST, P.RUST_LIGHT, P.BLOOD))
    c.rect(40, g - 13, 43, g - 9, P.CLAY)
    c.poly([(38, g - 9), (43, g - 14), (40, g - 8)], P.BONE)
    c.rect(36, g - 16, 38, g - 14, P.OUTLINE)


def slime(c, t):  # 16: a limbless dome that wobbles
    g = c.w - 2
    sx, sy = ((1.0, 1.0), (1.08, 0.92), (1.0, 1.0), (0.94, 1.06))[t]
    rx, ry = 14 * sx, 12 * sy
    c.ellipse(18, g - ry + 1, rx, ry, P.OLIVE, shade=lit(P.OLIVE, P.LICHEN, P.OLIVE_DARK))
    c.rect(int(18 - rx) + 1, g - 2, int(18 + rx), g + 1, P.OLIVE_DARK)
    c.ellipse(22, g - ry * 1.15, 2, 2.5, P.OUTLINE)
    c.ellipse(28, g - ry * 1.1, 2, 2.5, P.OUTLINE)
    c.ellipse(13, g - ry * 1.4, 2.5, 2, P.LICHEN)


def hound(c, t):  # 17: lean long runner with a tail and snout
    g = c.w - 2
    kick = (-4, -1, 4, 1)[t]
    for x, k in ((9, kick), (13, -kick), (30, -kick), (34, kick)):
        c.line(x, g - 12, x + k, g, P.UMBER, 2)
    c.ellipse(22, g - 15, 14, 5, P.UMBER, shade=lit(P.UMBER, P.BROWN, P.OUTLINE))
    c.line(8, g - 16, 2, g - 22 - (t % 2), P.UMBER, 2)
    c.poly([(32, g - 18), (38, g - 24), (46, g - 18), (44, g - 15), (35, g - 13)], P.UMBER)
    c.poly([(37, g - 23), (38, g - 29), (41, g - 23)], P.UMBER)
    c.rect(39, g - 21, 41, g - 19, P.OCHRE)


def ogre(c, t):  # 18: a huge brute with fists to the ground
    g = c.w - 2
    step = (-2, 0, 2, 0)[t]
    bob = (0, -1, 0, -1)[t]
    leg(c, 16 + step, g - 9, g, P.UMBER, 6)
    leg(c, 27 - step, g - 9, g, P.UMBER, 6)
    c.ellipse(24, g - 21 + bob, 15, 14, P.CLAY, shade=lit(P.CLAY, P.BONE, P.BROWN))
    c.rect(14, g - 12 + bob, 34, g - 8 + bob, P.BROWN)
    c.ellipse(26, g - 37 + bob, 6, 5, P.CLAY, shade=lit(P.CLAY, P.BONE, P.BROWN))
    c.rect(27, g - 38 + bob, 31, g - 36 + bob, P.OUTLINE)
    c.line(10, g - 28 + bob, 5, g - 8 - step, P.CLAY, 5)
    c.ellipse(5, g - 6 - step, 4, 4, P.BROWN)
    c.line(38, g - 28 + bob, 43, g - 8 + step, P.CLAY, 5)
    c.ellipse(43, g - 6 + step, 4, 4, P.BROWN)


def bat(c, t):  # 21: a tiny flier with wide wings
    g = c.w - 8
    flap = (-6, -2, 4, -2)[t]
    c.poly([(15, g - 8), (2, g - 8 + flap), (5, g - 4 + flap // 2), (9, g - 5), (13, g - 3)], P.BLOOD)
    c.poly([(19, g - 8), (32, g - 8 + flap), (29, g - 4 + flap // 2), (25, g - 5), (21, g - 3)], P.BLOOD)
    c.ellipse(17, g - 6, 4, 5, P.BLOOD, shade=lit(P.BLOOD, P.CLAY, P.UMBER))
    c.poly([(14, g - 10), (14, g - 14), (16, g - 11)], P.BLOOD)
    c.poly([(20, g - 10), (20, g - 14), (18, g - 11)], P.BLOOD)
    c.rect(18, g - 8, 20, g - 6, P.SAND)


def bomber(c, t, core=True):  # 22: a spiked ball on short legs with a glowing core
    g = c.w - 2
    step = (-1, 0, 1, 0)[t]
    leg(c, 11 + step, g - 6, g, P.UMBER, 3)
    leg(c, 20 - step, g - 6, g, P.UMBER, 3)
    for a in range(8):
        ang = a * math.pi / 4 + 0.3
        c.line(17 + 10 * math.cos(ang), g - 15 + 10 * math.sin(ang),
               17 + 15 * math.cos(ang), g - 15 + 15 * math.sin(ang), P.OLIVE_DARK, 2)
    c.ellipse(17, g - 15, 11, 10, P.MOSS, shade=lit(P.MOSS, P.OLIVE, P.OLIVE_DARK))
    if core:
        r = (3, 3.5, 4, 3.5)[t]
        c.ellipse(18, g - 15, r, r, P.WARNING)


def ghost(c, t):  # 23: a floating sheet with a ragged hem and reaching arms
    g = c.w - 4
    bob = (0, -1, -2, -1)[t]
    hem = [(24, g + bob), (21, g - 3 + bob), (18, g + bob), (15, g - 3 + bob), (12, g + bob), (9, g - 3 + bob)]
    if t % 2:
        hem = [(x, y + (2 if i % 2 else -1)) for i, (x, y) in enumerate(hem)]
    c.poly([(10, g - 24 + bob), (26, g - 24 + bob)] + hem[:1] + hem[1:] + [(8, g - 8 + bob)], P.BONE,
           shade=lambda x, y: P.BONE_DARK if x < 12 else P.BONE)
    c.ellipse(18, g - 24 + bob, 9, 8, P.BONE, shade=lit(P.BONE, P.SAND, P.BONE_DARK))
    c.ellipse(20, g - 25 + bob, 1.6, 2.2, P.OUTLINE)
    c.ellipse(25, g - 25 + bob, 1.6, 2.2, P.OUTLINE)
    c.line(25, g - 16 + bob, 31, g - 19 + bob + (t % 2), P.BONE, 2)


# kind -> (name, canvas size, body, main colour, self-destructing core)
KINDS = {
    11: ("imp", 32, imp, P.BROWN, False),
    12: ("ghoul", 42, ghoul, P.LICHEN, False),
    13: ("knight", 42, knight, P.STONE, False),
    14: ("beetle", 38, beetle, P.OCHRE, False),
    15: ("boar", 46, boar, P.RUST, False),
    16: ("slime", 36, slime, P.OLIVE, False),
    17: ("hound", 48, hound, P.UMBER, False),
    18: ("ogre", 48, ogre, P.CLAY, False),
    21: ("bat", 34, bat, P.BLOOD, False),
    22: ("bomber", 36, bomber, P.MOSS, True),
    23: ("ghost", 40, ghost, P.BONE, False),
}


def walk_frame(kind, t):
    _, size, body, _, _ = KINDS[kind]
    c = Canvas(size, size)
    body(c, t)
    return c.outline()
