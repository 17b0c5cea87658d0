"""Pickups (the item table's icons, with appear and use sparkles) and icons: an ability portrait for every in-run
ability, obelisk, specialisation and character id of the tables, a picture for every artifact at its icon path, an
icon per effect row. Every ability, obelisk and artifact has a glyph of its own (glyphs.py), on a tile tinted by
family; an obelisk shows the glyphs of its two ingredients."""
import json
import math
import os

from . import glyphs as G
from . import magic as M
from . import palette as P
from .book import Book, TEXEL
from .canvas import Canvas

TABLES = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "src", "Content", "tables")
# Evolutions are fused in at the obelisk; their icons exist before every one of them has a table row.
EVOLUTIONS = range(46, 61)


def table(name):
    with open(os.path.join(TABLES, name + ".json"), encoding="utf-8") as f:
        return json.load(f)


def nearest(hex_colour):
    rgb = tuple(int(hex_colour.lstrip("#")[i:i + 2], 16) for i in (0, 2, 4))
    return min((c for c in P.COLOURS if c != P.WARNING), key=lambda c: sum((a - b) ** 2 for a, b in zip(c, rgb)))


# Glyphs: small pictures on a 16 x 16 grid, drawn in one colour.
def g_sword(c, col):
    c.line(4, 12, 12, 4, col, 2); c.line(3, 9, 7, 13, col, 1)

def g_arrow(c, col):
    c.line(3, 8, 12, 8, col, 2); c.poly([(10, 4), (14, 8), (10, 12)], col)

def g_heart(c, col):
    c.ellipse(5.5, 6.5, 3, 3, col); c.ellipse(10.5, 6.5, 3, 3, col); c.poly([(2.6, 7.5), (13.4, 7.5), (8, 13.5)], col)

def g_shield(c, col):
    c.poly([(3, 3), (13, 3), (13, 8), (8, 14), (3, 8)], col)

def g_drop(c, col):
    c.ellipse(8, 10, 4, 4, col); c.poly([(4.4, 9), (8, 2), (11.6, 9)], col)

def g_flame(c, col):
    c.ellipse(8, 10.5, 4, 3.5, col); c.poly([(4, 10), (6, 4), (8, 7), (10, 2), (12, 10)], col)

def g_flake(c, col):
    for a in range(3):
        t = a * math.pi / 3
        c.line(8 - 6 * math.cos(t), 8 - 6 * math.sin(t), 8 + 6 * math.cos(t), 8 + 6 * math.sin(t), col, 1)

def g_bolt(c, col):
    c.poly([(9, 1), (4, 9), (8, 9), (6, 15), (12, 6), (8, 6)], col)

def g_orbit(c, col):
    for y in range(16):
        for x in range(16):
            if abs(math.hypot(x + 0.5 - 8, y + 0.5 - 8) - 5.5) < 0.8:
                c.put(x, y, col)
    c.ellipse(13, 6, 2, 2, col)

def g_wisp(c, col):
    c.ellipse(8, 6, 4, 4, col); c.poly([(4, 7), (12, 7), (7, 15)], col)

def g_swirl(c, col):
    for i in range(40):
        t = i / 40 * 4 * math.pi
        r = 1 + i / 40 * 6
        c.put(8 + r * math.cos(t), 8 + r * math.sin(t), col)

def g_ring(c, col):
    for y in range(16):
        for x in range(16):
            if abs(math.hypot(x + 0.5 - 8, y + 0.5 - 8) - 5) < 1.2:
                c.put(x, y, col)

def g_plus(c, col):
    c.rect(7, 3, 9, 13, col); c.rect(3, 7, 13, 9, col)

def g_hourglass(c, col):
    c.poly([(4, 2), (12, 2), (8, 8)], col); c.poly([(8, 8), (12, 14), (4, 14)], col)

def g_star(c, col):
    pts = []
    for i in range(10):
        r = 6.5 if i % 2 == 0 else 2.8
        a = -math.pi / 2 + i * math.pi / 5
        pts.append((8 + r * math.cos(a), 8.5 + r * math.sin(a)))
    c.poly(pts, col)

def g_coin(c, col):
    c.ellipse(8, 8, 5.5, 5.5, col)

def g_eye(c, col):
    c.ellipse(8, 8, 6, 3.5, col)

GLYPHS = [g_sword, g_arrow, g_heart, g_shield, g_drop, g_flame, g_flake, g_bolt, g_orbit, g_wisp, g_swirl, g_ring,
          g_plus, g_hourglass, g_star, g_coin, g_eye]

# Effect names -> glyph, by the first word that matches.
WORDS = [("Satellite", g_orbit), ("Spirit", g_wisp), ("Tornado", g_swirl), ("Meteor", g_flame), ("Volcano", g_flame),
         ("Fire", g_flame), ("Flame", g_flame), ("Incinerate", g_flame), ("Ice", g_flake), ("Blizzard", g_flake),
         ("Freeze", g_flake), ("Thunder", g_bolt), ("Electric", g_bolt), ("Lightning", g_bolt), ("Shield", g_shield),
         ("Armor", g_shield), ("Guard", g_shield), ("Hp", g_heart), ("Arise", g_heart), ("Mana", g_drop),
         ("Tsunami", g_drop), ("Speed", g_arrow), ("Move", g_arrow), ("Time", g_hourglass), ("Delay", g_hourglass),
         ("Cri", g_star), ("Area", g_ring), ("Size", g_ring), ("Range", g_eye), ("Accuracy", g_eye), ("Num", g_plus),
         ("Attack", g_sword), ("Damage", g_sword)]


def icon(frame, glyph, mark=None, size=32):
    """A dark tile with a rim in the family colour and the glyph, enlarged to the size; a corner mark
    tells apart icons of one glyph."""
    c = Canvas(size, size)
    c.rect(0, 0, size, size, P.OUTLINE)
    c.rect(1, 1, size - 1, size - 1, frame)
    c.rect(3, 3, size - 3, size - 3, P.RIFT if frame != P.RIFT else P.SLATE_DARK)
    g = Canvas(16, 16)
    glyph(g, P.WHITE)
    k = (size - 8) / 16
    for y in range(size - 8):
        for x in range(size - 8):
            p = g.get(int(x / k), int(y / k))
            if p:
                c.put(x + 4, y + 4, frame if frame not in (P.OUTLINE, P.RIFT) else P.WHITE)
    if mark is not None:
        for i in range(mark % 4 + 1):
            c.rect(size - 6 - 3 * i, size - 6, size - 4 - 3 * i, size - 4, P.WHITE)
    return c


def tile(frame, size):
    """A dark tile with a rim in the family colour."""
    c = Canvas(size, size)
    c.rect(0, 0, size, size, P.OUTLINE)
    c.rect(1, 1, size - 1, size - 1, frame)
    c.rect(3, 3, size - 3, size - 3, P.RIFT if frame != P.RIFT else P.SLATE_DARK)
    return c


def ink(frame):
    return frame if frame not in (P.OUTLINE, P.RIFT) else P.WHITE


def drawn(glyph, colour, size, k, ox, oy):
    """A glyph alone on a clear canvas: what it cuts away is cut from the glyph only, never from the tile under it."""
    g = Canvas(size, size)
    glyph(G.Pen(g, colour, k, ox, oy))
    return g


def own_icon(frame, glyph, size=32):
    """An ability's or an artifact's icon: its own glyph in the family colour, drawn at the tile's resolution."""
    c = tile(frame, size)
    c.paste(drawn(glyph, ink(frame), size, (size - 8) / 16, 4, 4), 0, 0)
    return c


def fused_icon(frame, second, primary, secondary, size=32):
    """An obelisk's icon: its first ingredient's glyph large at the top left, the second's small at the bottom
    right in the obelisk's second colour, on a cleared corner so the two do not run together."""
    c = tile(frame, size)
    k = (size - 8) / 16
    c.paste(drawn(primary, ink(frame), size, k * 0.7, 4, 4), 0, 0)
    corner = 4 + 16 * k * 0.45
    c.rect(corner - 1, corner - 1, size - 3, size - 3, P.RIFT)
    c.paste(drawn(secondary, second, size, k * 0.55, corner, corner), 0, 0)
    return c


def item(name):
    c = Canvas(24, 24)
    if name == "Mana":
        c.poly([(12, 2), (19, 12), (12, 22), (5, 12)], P.BLUE, shade=lambda x, y: P.CYAN if x < 11 and y < 12 else P.BLUE)
    elif name == "Hp":
        c.ellipse(8, 9, 5, 5, P.HP_RED); c.ellipse(16, 9, 5, 5, P.HP_RED); c.poly([(3.2, 10.5), (20.8, 10.5), (12, 21)], P.HP_RED)
        c.ellipse(7, 7, 1.5, 1.5, P.WHITE)
    elif name == "Guard":
        c.poly([(4, 3), (20, 3), (20, 11), (12, 21), (4, 11)], P.STONE, shade=lambda x, y: P.LICHEN if x < 12 else P.STONE)
        c.rect(11, 5, 13, 17, P.SAND)
    elif name == "Coin":
        c.ellipse(12, 12, 9, 9, P.OCHRE, shade=lambda dx, dy: P.YELLOW if dy < -0.3 else P.OCHRE)
        c.rect(11, 7, 13, 17, P.SAND)
    elif name == "Cash":
        # Violet as every other gem of the game (the wallet's, the shop's, the results page's).
        c.poly([(6, 5), (18, 5), (22, 10), (12, 21), (2, 10)], P.VIOLET, shade=lambda x, y: P.WHITE if y < 9 and x < 12 else P.VIOLET)
    elif name == "ExpPotion":
        c.rect(10, 3, 14, 9, P.BONE)
        c.ellipse(12, 15, 7, 7, P.VIOLET, shade=lambda dx, dy: P.WHITE if dy < -0.5 and dx < 0 else P.VIOLET)
    elif name.startswith("Box"):
        # One chest per box kind: wood and band colours, and the worn one's missing band.
        wood, lid, band = {"Box": (P.BROWN, P.UMBER, P.YELLOW), "BoxWorn": (P.UMBER, P.OUTLINE, P.BONE_DARK),
                           "BoxSilver": (P.STONE, P.WHITE, P.WHITE), "BoxGilded": (P.RUST, P.YELLOW, P.YELLOW),
                           "BoxStarlit": (P.DEEP_BLUE, P.CYAN, P.CYAN)}[name]
        c.rect(3, 8, 21, 21, wood); c.rect(3, 8, 21, 11, lid)
        c.rect(11, 10, 13, 15, band)
        if name == "BoxGilded":
            c.rect(3, 17, 21, 18, band)
        if name == "BoxStarlit":
            for x, y in ((6, 4), (12, 2), (18, 5)):
                c.put(x, y, P.CYAN); c.put(x - 1, y, P.WHITE); c.put(x + 1, y, P.WHITE); c.put(x, y - 1, P.WHITE); c.put(x, y + 1, P.WHITE)
    elif name == "Obelisk":
        c.poly([(9, 21), (15, 21), (14, 5), (12, 2), (10, 5)], P.STONE, shade=lambda x, y: P.LICHEN if x < 12 else P.STONE)
        c.rect(11, 8, 13, 16, P.CYAN)
    else:
        c.ellipse(12, 12, 8, 8, P.BONE)
    return c.outline()


def sparkle(frame, ramp, opening):
    c = Canvas(32, 32)
    k = frame / 3
    r = 4 + 10 * (k if opening else 1 - k * 0.5)
    for i in range(6):
        a = i * math.pi / 3 + frame * 0.3
        c.glow(16 + r * math.cos(a), 16 + r * math.sin(a), 2.5, 2.5, ramp, peak=M.PEAK * (1 - 0.6 * k))
    c.glow(16, 16, r * 0.6, r * 0.6, ramp, peak=120 * (1 - k))
    return c


def build_pickups():
    book = Book("pickups", "The item table's icons, and the sparkles of an item appearing and being used.")
    for row in table("ItemInGame_ItemInGame"):
        path = row["iconPath"]
        if path in book.files or path + ".png" in book.files:
            continue
        name = path.rsplit("_", 1)[-1]
        book.entry(path.rsplit("/", 1)[-1], sprite=book.sprite(path, item(name), "pickup"), scale=round(TEXEL, 4),
                   items=[r["id"] for r in table("ItemInGame_ItemInGame") if r["iconPath"] == path])
    book.entry("ItemAppear", frames=book.frames("SpriteData/Sprite_Item/ItemAppear",
                                                [sparkle(f, [P.WHITE, P.YELLOW], True) for f in range(4)], "magic"))
    book.entry("ItemUse", frames=book.frames("SpriteData/Sprite_Item/ItemUse",
                                             [sparkle(f, [P.WHITE, P.CYAN], False) for f in range(4)], "magic"))
    return book


# Artifact tiles by rarity (C, B, A, S).
RARITY_FRAMES = {1: P.BONE_DARK, 2: P.BLUE, 3: P.VIOLET, 4: P.ORANGE}


def build_icons():
    book = Book("icons", "Ability portraits by id, artifact pictures at their icon paths and effect icons by effect row; "
                         "a glyph of its own for each ability, obelisk and artifact.")
    fams = {}
    unique = {r["abilityId"]: nearest(r["iconColor"]) for r in table("AbilityInGame_AbilityUniqueIconColor")}
    obelisk = {r["abilityId"]: (nearest(r["iconColor1"]), nearest(r["iconColor2"])) for r in table("ObeliskInGame_ObeliskIconColor")}
    fused = {r["abilityId"]: (r["primaryIngredientId"], r["secondaryIngredientId"]) for r in table("ObeliskInGame_ObeliskInGameGeneral")}
    for r in table("AbilityInGame_AbilityInGameGeneral"):
        t = r["abilityType"]
        fams[r["abilityId"]] = unique.get(r["abilityId"]) or {"MAGIC": P.BLUE, "SKILL": P.ORANGE}.get(t, P.OCHRE)
    for i in EVOLUTIONS:
        fams.setdefault(i, obelisk.get(i, (P.CYAN, P.WHITE))[0])
    for r in table("ObeliskInGame_ObeliskInGameGeneral"):
        fams[r["abilityId"]] = obelisk.get(r["abilityId"], (P.CYAN, P.WHITE))[0]
    for r in table("MagicSpecialization_MagicSpecializationGeneral"):
        fams[r["abilityId"]] = P.VIOLET
    for r in table("Character_CharacterGeneral"):
        fams[r["characterId"]] = P.HP_GREEN
    for aid in sorted(fams):
        path = "SpriteData/Sprite_Ability/Ability%dPortrait" % aid
        if aid in fused:
            first, second = fused[aid]
            colour2 = obelisk.get(aid, (P.CYAN, P.WHITE))[1]
            if colour2 == fams[aid]:
                colour2 = P.WHITE
            picture = fused_icon(fams[aid], colour2, G.ABILITIES[first], G.ABILITIES[second])
        elif aid in G.ABILITIES:
            picture = own_icon(fams[aid], G.ABILITIES[aid])
        else:
            # The characters' portraits, and evolutions still without a table row: the old shared glyphs.
            picture = icon(fams[aid], GLYPHS[aid % len(GLYPHS)], aid // len(GLYPHS))
        book.entry("Ability%d" % aid, sprite=book.sprite(path, picture, "icon"))
    # Artifact ids overlap ability ids, so an artifact's picture lives at its own icon path, never in the portraits.
    for r in table("Artifact_ArtifactGeneral"):
        aid = r["artifactId"]
        book.entry("Artifact%d" % aid, sprite=book.sprite(r["iconPath"], own_icon(RARITY_FRAMES[r["rarity"]], G.ARTIFACTS[aid]), "icon"))
    for r in table("AbilityEffect_AbilityEffectDescription"):
        path = r["effectIconPath"]
        name = path.rsplit("/", 1)[-1]
        glyph = next((g for word, g in WORDS if word in name), g_star)
        colour = P.HP_GREEN if name.endswith("U") or "Plus" in name else P.HP_RED if name.endswith("D") else P.OCHRE
        book.entry(name, sprite=book.sprite(path, icon(colour, glyph, None, size=24), "icon"), effect=r["effectId"])
    return book
