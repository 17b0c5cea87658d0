"""The endless field: ground and decoration pieces per land type, rain, the weather overlay, lightning, the
armageddon screen and the four ending sheets."""
import math

from . import magic as M
from . import palette as P
from .book import Book, TEXEL, state, when, go
from .canvas import Canvas, Rng

LAND = "SpriteData/Sprite_Land/"
WEATHER = "SpriteData/Sprite_Weather/"
FX = "SpriteData/Sprite_Fx/"
ENDING = "SpriteData/Sprite_Ending/"
ENDING_SIZE = (135, 240)    # a quarter of the 540 x 960 view; shown whole, its aspect kept
TILE = 64           # texels of a piece; at this scale a piece is 5.12 units, the decorations' spacing
PIECE_SCALE = 512 / TILE

# land type -> (base, dark, detail colours, pieces)
LANDS = {
    1: (P.GRASS, P.GRASS_DARK, [P.OLIVE_DARK, P.GRASS_DARK, P.MOSS], 8),
    2: (P.SLATE, P.SLATE_DARK, [P.SLATE_DARK, P.STONE, P.RIFT], 8),
}


def pattern(land, x, y, seed=None):
    """The ground's mottling at a texel. The shared pattern repeats every 64 texels; a piece's own pattern
    (seed given) does not, and is faded in away from the border, so pieces meet without seams yet differ."""
    w = 2 * math.pi / TILE
    shared = (math.sin(w * (2 * x + y) + land) + math.sin(w * (3 * y - x) + 2 * land)
              + 0.6 * math.sin(w * (5 * x + 4 * y)))
    if seed is None:
        return shared
    rng = Rng(seed)
    own = sum(math.sin(rng.between(0.08, 0.3) * x + rng.between(0.08, 0.3) * y * (1 if k % 2 else -1)
                       + rng.between(0, 6.3)) for k in range(3))
    edge = min(x, y, TILE - 1 - x, TILE - 1 - y)
    mix = max(0.0, min(1.0, (edge - 4) / 10))
    return shared * (1 - mix) + own * mix


def ground(land, seed=None):
    base, dark, _, _ = LANDS[land]
    c = Canvas(TILE, TILE)
    for y in range(TILE):
        for x in range(TILE):
            c.put(x, y, dark if pattern(land, x, y, seed) > 0.9 else base)
    return c


def piece(land, n):
    """Ground with details kept off the border, different for every piece."""
    _, _, details, _ = LANDS[land]
    c = ground(land, land * 1000 + n)
    rng = Rng(land * 100 + n)
    for _ in range(3 + n % 4):
        x, y = rng.between(10, 54), rng.between(10, 54)
        kind = rng.below(3)
        col = details[rng.below(len(details))]
        if kind == 0:   # tuft or pebble cluster
            for _ in range(5):
                c.put(x + rng.between(-3, 3), y + rng.between(-2, 2), col)
        elif kind == 1:  # a stone
            c.ellipse(x, y, rng.between(2, 4), rng.between(1.5, 3), col)
        else:           # a crack or root
            a = rng.between(0, math.pi)
            c.line(x, y, x + math.cos(a) * 6, y + math.sin(a) * 6, col, 1)
    return c


def rain(frame, heavy):
    c = Canvas(12, 40)
    if frame < 15:
        y = 2 + frame * 2.2
        length = 10 if heavy else 7
        c.line(6, y, 6, y + length, P.WHITE, 2 if heavy else 1, 150)
        c.line(6, y + length - 2, 6, y + length, P.CYAN, 2 if heavy else 1, 190)
    else:
        k = frame - 15
        c.ellipse(6, 37, 1.5 + k, 1 + k * 0.3, P.CYAN, 150 - 25 * k)
        c.ellipse(6, 37, 0.5 + k, 0.5 + k * 0.2, P.WHITE, 0)
    return c


def lightning(frame):
    c = Canvas(24, 96)
    rng = Rng(23 + frame)
    x, y = 12, 0
    while y < 96:
        nx, ny = max(2, min(21, x + rng.between(-4, 4))), y + 6
        c.line(x, y, nx, ny, P.BLUE, 3, 120 - 25 * frame)
        c.line(x, y, nx, ny, P.WHITE, 1, 200 - 40 * frame)
        x, y = nx, ny
    return c


def armageddon(frame):
    c = Canvas(60, 108)
    rng = Rng(10)
    k = math.sin(math.pi * (frame + 1) / 9)
    for y in range(108):
        for x in range(60):
            c.put(x, y, P.FLAME, 90 * k * (y / 108))
    for _ in range(14):
        x0, y0 = rng.between(0, 60), rng.between(-40, 60)
        y = y0 + frame * 10
        c.line(x0, y, x0 - 6, y + 14, P.YELLOW, 2, 190 * k + 10)
        c.glow(x0 - 6, y + 14, 3, 3, [P.WHITE, P.YELLOW], peak=200)
    return c


# sheet -> (sky bands from the top, light colours core first, where the light stands, ground)
ENDINGS = {
    "A": ([P.DEEP_BLUE, P.BLUE, P.VIOLET, P.CLAY, P.ORANGE], [P.WHITE, P.YELLOW, P.ORANGE], 0.62, P.GRASS_DARK),
    "B": ([P.OUTLINE, P.SLATE_DARK, P.DEEP_BLUE, P.SLATE], [P.WHITE, P.BONE, P.STONE], 0.22, P.SLATE_DARK),
    "C": ([P.RIFT, P.SLATE_DARK, P.VIOLET, P.DEEP_BLUE], [P.WHITE, P.CYAN, P.VIOLET], 0.40, P.UMBER),
    "D": ([P.BLUE, P.CYAN, P.BONE, P.SAND], [P.WHITE, P.YELLOW, P.SAND], 0.30, P.OLIVE_DARK),
}


def ending(sheet):
    """A closing picture of the run: banded sky, a light, rolling land and the wizard small on the hill."""
    sky, light, at, land = ENDINGS[sheet]
    w, h = ENDING_SIZE
    rng = Rng("ending" + sheet)
    c = Canvas(w, h)
    horizon = int(h * 0.7)
    for y in range(h):
        band = min(len(sky) - 1, int(y / horizon * len(sky)))
        c.rect(0, y, w, y + 1, sky[band])
    if sheet in "BC":
        for _ in range(40):
            c.put(int(rng.between(0, w)), int(rng.between(0, horizon * 0.8)), P.WHITE, 255)
    # The light as rings over the opaque sky, its core last.
    for i, colour in enumerate(reversed(light)):
        r = 22 - 7 * i
        c.ellipse(w * 0.5, h * at, r, r, colour)
    for x in range(w):
        top = horizon + 6 * math.sin(x / w * 2 * math.pi + ord(sheet)) + 4 * math.sin(x / 17.0)
        c.rect(x, int(top), x + 1, h, land)
        c.rect(x, int(top), x + 1, int(top) + 2, P.OUTLINE)
    hill = horizon + 6 * math.sin(0.5 * 2 * math.pi + ord(sheet)) + 4 * math.sin(w * 0.5 / 17.0)
    cx, base = w * 0.5, int(hill)
    c.poly([(cx - 5, base), (cx + 5, base), (cx + 1, base - 14), (cx - 1, base - 14)], P.OUTLINE)
    c.ellipse(cx, base - 16, 3, 3, P.OUTLINE)
    c.poly([(cx - 4, base - 17), (cx + 4, base - 17), (cx, base - 26)], P.OUTLINE)
    c.line(cx + 4, base - 4, cx + 8, base - 20, P.UMBER, 1)
    return c


def build():
    book = Book("field", "Grounds and decoration pieces per land type, rain A and B, the weather overlay, lightning, "
                         "the armageddon screen and its hit, the ending sheets.")
    for land, (_, _, _, count) in LANDS.items():
        g = book.sprite(LAND + "Land%02d_Ground" % land, ground(land), "field", land=land)
        pieces = [book.sprite(LAND + "Land%02d_%d" % (land, n), piece(land, n), "field", land=land)
                  for n in range(1, count + 1)]
        book.entry("Land%02d" % land, ground=g, pieces=pieces, scale=PIECE_SCALE,
                   note="pieces from 1 without gaps; each is 5.12 units at this scale and tiles with every other")
    book.entry("RainA", frames=book.frames(WEATHER + "RainA", [rain(f, False) for f in range(20)], "effect"), scale=round(TEXEL, 4))
    book.entry("RainB", frames=book.frames(WEATHER + "RainB", [rain(f, True) for f in range(20)], "effect"), scale=round(TEXEL, 4))
    white = Canvas(4, 4)
    white.rect(0, 0, 4, 4, P.WHITE)
    book.entry("Overlay", sprite=book.sprite(WEATHER + "Overlay", white, "effect"),
               note="white; the weather routines tint it; stretch it over the view")
    book.entry("Lightning", frames=book.frames(WEATHER + "Lightning", [lightning(f) for f in range(4)], "effect"),
               scale=round(2 * TEXEL, 4))
    frames = book.frames(FX + "Armageddon", [armageddon(f) for f in range(8)], "magic")
    ctrl = book.controller("Animation/Effect/Armageddon", {
        "defaultState": "Idle", "parameters": [{"name": "Start", "type": "trigger"}],
        "states": [state("Idle", ["SpriteData/Sprite_Trans"], fps=1), state("Play", frames, fps=8, loop=False)],
        "transitions": [go(None, "Play", when("Start")), go("Play", "Idle", exit_time=1)]})
    hit = book.frames(FX + "ArmageddonHit", M.blast_frames(8, M.FIRE, M.style_fire, 10)[:4], "magic")
    book.entry("Armageddon", frames=frames, controller=ctrl, hit=hit, scale=round(540 / 60 * 100 / 69, 4),
               hitScale=round(2 * TEXEL, 4))
    for sheet in ENDINGS:
        book.entry("Ending" + sheet, sprite=book.sprite(ENDING + "Ending" + sheet, ending(sheet), "ui"),
                   note="shown whole over the view after the run's last strike")
    return book
