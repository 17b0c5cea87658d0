"""Enemies: eleven creature kinds, the void rift (20) and the void zone (24), with their controllers."""
import math

from . import palette as P
from . import creatures, deaths
from .book import Book, TEXEL, state, when, go
from .canvas import Canvas, Rng

SPRITES = "SpriteData/Sprite_Enemy/"
CONTROLLERS = "Animation/Enemy/"


def controller(prefix, walk, death_frames):
    """"EnemyIdle" walks; the trigger "Death" with "DeathAnimIndex" 1-4 picks the death."""
    states = [state("EnemyIdle", walk, fps=8)]
    transitions = []
    for v, frames in enumerate(death_frames, start=1):
        states.append(state("Death%d" % v, frames, fps=10, loop=False))
        transitions.append(go(None, "Death%d" % v, when("Death"), when("DeathAnimIndex", "equals", v)))
    return {
        "defaultState": "EnemyIdle",
        "parameters": [{"name": "Death", "type": "trigger"}, {"name": "DeathAnimIndex", "type": "int", "default": 1}],
        "states": states,
        "transitions": transitions,
    }


def rift(t):
    """The void: a dark tear edged in the warning colour, shimmering."""
    c = Canvas(48, 48)
    rng = Rng(200 + t)
    for y in range(48):
        for x in range(48):
            dx, dy = (x + 0.5 - 24) / 13, (y + 0.5 - 24) / 22
            wob = 0.12 * math.sin(y * 0.7 + t * 1.6) + 0.06 * math.sin(x * 1.3 - t)
            d = math.hypot(dx, dy) + wob
            if d < 0.72:
                c.put(x, y, P.RIFT if rng.unit() > 0.08 else P.OUTLINE, 235)
            elif d < 0.92:
                c.put(x, y, P.WARNING, 230)
            elif d < 1.25:
                a = 150 * (1.25 - d) / 0.33
                if a > 8:
                    c.put(x, y, P.WARNING, a)
    return c


def stain(t):
    """The void zone: a flat spreading stain in the warning colour, low alpha so creatures show through."""
    c = Canvas(48, 48)
    grow = 0.8 + 0.07 * t
    for y in range(48):
        for x in range(48):
            ang = math.atan2(y - 24, x - 24)
            edge = 20 * grow * (1 + 0.12 * math.sin(ang * 5 + t * 0.5) + 0.07 * math.sin(ang * 9))
            d = math.hypot(x + 0.5 - 24, y + 0.5 - 24)
            if d < edge - 3:
                c.put(x, y, P.WARNING if (x * 7 + y * 3 + t) % 11 else P.RIFT, 120)
            elif d < edge:
                c.put(x, y, P.WARNING, 185)
    return c


def shadow():
    c = Canvas(32, 10)
    for y in range(10):
        for x in range(32):
            d = math.hypot((x + 0.5 - 16) / 15, (y + 0.5 - 5) / 4.5)
            if d < 1:
                c.put(x, y, P.OUTLINE, 110 * (1 - d * d))
    return c


def build():
    book = Book("enemies", "Enemy kinds: walk ('EnemyIdle') and four deaths, the void rift and the void zone, a shadow.")
    book.sprite(SPRITES + "Shadow", shadow(), "effect")
    for kind, (name, size, _, main, core) in creatures.KINDS.items():
        walk = [creatures.walk_frame(kind, t) for t in range(4)]
        role = "creature"
        meta = {"kind": kind, "main": list(main), "hazardCore": core}
        walk_paths = book.frames(SPRITES + "Enemy%d_Walk" % kind, walk, role, **meta)
        death_paths = []
        for v, frames in enumerate(deaths.variants(walk[0], kind * 7), start=1):
            death_paths.append(book.frames(SPRITES + "Enemy%d_Death%d" % (kind, v), frames, role, **meta))
        ctrl = book.controller(CONTROLLERS + "Enemy%d" % kind, controller(SPRITES, walk_paths, death_paths))
        book.entry("Enemy%d" % kind, look=name, controller=ctrl, sprite=walk_paths[0], walk=walk_paths,
                   deaths=death_paths, shadow=SPRITES + "Shadow", scale=round(TEXEL, 4), sizePx=size)
    for kind, draw, name, about in ((20, rift, "Void", "dark rift"), (24, stain, "VoidZone", "spreading stain")):
        frames = book.frames(SPRITES + "Enemy%d" % kind, [draw(t) for t in range(4)], "hazard", kind=kind)
        ctrl = book.controller(CONTROLLERS + "Enemy%d" % kind, controller(SPRITES, frames, [frames[::-1]] * 4))
        # The rift is 2.25 units across at scale 1 (48 texels); templates scale it up to 3.5 units.
        book.entry("Enemy%d" % kind, look=about, controller=ctrl, sprite=frames[0], walk=frames,
                   scale=round(2.25 * 100 / 48, 4), sizePx=48)
    return book
