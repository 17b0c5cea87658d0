"""Projectiles, explosions, zones, satellites, shield, spirits, hit sparks, smoke and the enemy blasts."""
import math

from . import magic as M
from . import palette as P
from .book import Book, TEXEL, state, when, go
from .canvas import Canvas

SHOTS = "SpriteData/Sprite_Bullet/"
BLASTS = "SpriteData/Sprite_Blast/"
FX = "SpriteData/Sprite_Fx/"
ZONES = "SpriteData/Sprite_Zone/"
CONTROLLERS = "Animation/Bullet/"
CHUNKY = 2 * TEXEL  # blasts and zones are drawn at half resolution

# Projectile kinds (pool kind -> look), drawn pointing along +x.
SHOT_KINDS = {
    1: ("Normal", lambda t: M.shot(20, 10, [P.WHITE, P.CYAN, P.CYAN, P.BLUE], t)),
    3: ("Fire", lambda t: M.shot(16, 8, M.FIRE, t)),
    6: ("Fireball", lambda t: M.shot(22, 14, M.FIRE, t, tail=0.8)),
    8: ("Transcendence", lambda t: M.shot(26, 10, M.ARCANE, t)),
    13: ("TORNADO_TORNADO", lambda t: M.twister(24, 32, M.WATER[1:], t)),
    14: ("Tsunami", lambda t: M.wave(32, 24, M.WATER, t)),
    16: ("Energy", lambda t: M.orb(14, M.LIGHTNING, t)),
    19: ("Spirit", lambda t: M.shot(14, 8, M.SPIRIT, t)),
    31: ("VisionTorrent", lambda t: M.wave(32, 24, M.ARCANE, t)),
    33: ("MagmaOrb", lambda t: M.orb(16, M.FIRE, t)),
    36: ("ElectricBall", lambda t: M.orb(16, M.LIGHTNING, t, sparks=True, seed=36)),
    37: ("BigEruption", lambda t: M.wave(32, 24, M.FIRE, t)),
    39: ("VOID_TORNADO", lambda t: M.twister(24, 32, M.ARCANE, t)),
    43: ("HighSpirit", lambda t: M.shot(18, 10, M.SPIRIT, t)),
    44: ("MagicMissile", lambda t: M.shot(18, 8, [P.WHITE, P.VIOLET, P.BLUE], t)),
}

# Explosion kinds (pool kind -> name, hit radius in texels at the chunky scale, colours, style).
BLAST_KINDS = {
    101: ("FIREBULLET_EXPLOSION", 8, M.FIRE, M.style_fire),
    106: ("FIREBALL_EXPLOSION", 13, M.FIRE, M.style_fire),
    9: ("METEOR_EXPLOSION", 20, M.FIRE, M.style_fire),
    32: ("VOLCANO_EXPLOSION", 18, M.FIRE, M.style_fire),
    133: ("MAGMAORB_EXPLOSION", 14, M.FIRE, M.style_fire),
    24: ("DEAD_EXPLOSION", 13, M.FIRE, M.style_fire),
    7: ("THUNDER_EXPLOSION", 12, M.LIGHTNING, M.style_lightning),
    38: ("THUNDERSTORM_EXPLOSION", 16, M.LIGHTNING, M.style_lightning),
    12: ("ICENOVA_EXPLOSION", 22, M.ICE, M.style_ice),
    35: ("ICEAGE_EXPLOSION", 22, M.ICE, M.style_ice),
    108: ("TRANSCENDENCE_EXPLOSION", 12, M.ARCANE, M.style_arcane),
    144: ("MAGICMISSILE_EXPLOSION", 10, M.ARCANE, M.style_arcane),
    18: ("GHOSTEXPLOSION_EXPLOSION", 20, M.SPIRIT, M.style_arcane),
    41: ("ORBITALBOMB_EXPLOSION", 16, M.ARCANE, M.style_arcane),
    42: ("ORBITALBOMB_HIGH_EXPLOSION", 22, [P.WHITE, P.VIOLET, P.YELLOW, P.ORANGE], M.style_arcane),
    5: ("SATELLITE_EXPLOSION", 10, M.ARCANE, M.style_arcane),
}

# Enemy blasts: id -> side of the contact box in units (the enemy explosion's size table).
ENEMY_BLASTS = {20: 1.075, 21: 0.75, 22: 0.95, 23: 1.35, 25: 0.85}


def units(texels, scale):
    return round(texels * scale / 100, 4)


def impact_frames(radius, ramp, style, seed, fall_ramp):
    """Eight frames: four of the strike falling towards the spot, then the blast (the strike lands on frame 5)."""
    base = M.blast_frames(radius, ramp, style, seed)
    size = base[0].w
    falling = []
    for i in range(4):
        c = Canvas(size, size)
        y = size / 2 - radius * 0.6 * (1 - i / 4)
        c.glow(size / 2 + (3 - i) * 0.5, y, 2.5 + i * 0.5, 3 + i * 0.5, fall_ramp, peak=M.PEAK, fall=1.5)
        falling.append(c)
    return falling + base[1:5]


def build():
    book = Book("magic", "Ally shots (pointing along +x), blasts, zones, satellites, shield and spirits; hit sparks, "
                         "smoke and the enemy blasts. colliderRadius is in units at object scale 1.")
    trans = Canvas(4, 4)
    book.entry("Sprite_Trans", sprite=book.sprite("SpriteData/Sprite_Trans", trans, "effect"))

    for kind, (name, draw) in SHOT_KINDS.items():
        frames = book.frames(SHOTS + "Bullet%d" % kind, [draw(t) for t in range(2)], "magic", kind=kind)
        book.entry("Bullet%d" % kind, name=name, frames=frames, fps=12, scale=round(TEXEL, 4))

    # Shots whose animation carries the events their code waits for.
    for kind, name, fn in ((2, "Electric", "AnimEnd"), (40, "EMP", "OnRemoveEventFromAnim")):
        w = 40 if kind == 2 else 56
        play = book.frames(SHOTS + "Bullet%d" % kind, [M.bolt(w, 14, M.LIGHTNING, t, kind) for t in range(4)], "magic", kind=kind)
        close = book.frames(SHOTS + "Bullet%d_Close" % kind,
                            [M.bolt(w, 14, M.LIGHTNING, t, kind).fade(0.7 - 0.2 * t) for t in range(3)], "magic", kind=kind)
        ctrl = book.controller(CONTROLLERS + "Bullet%d" % kind, {
            "defaultState": "Play", "parameters": [{"name": "Stop", "type": "trigger"}],
            "states": [state("Play", play, fps=16), state("Close", close, fps=12, loop=False, events=[(1, fn, None)])],
            "transitions": [go("Play", "Close", when("Stop"))]})
        book.entry("Bullet%d" % kind, name=name, frames=play, controller=ctrl, scale=round(TEXEL, 4))
    for kind, name, ramp, w, h in ((15, "Incinerate", M.FIRE, 24, 16), (45, "HellFire", [P.WHITE, P.ORANGE, P.FLAME, P.FLAME], 30, 20)):
        frames = book.frames(SHOTS + "Bullet%d" % kind, [M.flame(w, h, ramp, 0.5 + 0.1 * t, t) for t in range(6)], "magic", kind=kind)
        ctrl = book.controller(CONTROLLERS + "Bullet%d" % kind, {
            "defaultState": "Fly", "parameters": [],
            "states": [state("Fly", frames, fps=10, loop=False, events=[(0.5, "Slow", None), (1, "AnimEnd", None)])],
            "transitions": []})
        book.entry("Bullet%d" % kind, name=name, frames=frames, controller=ctrl, scale=round(TEXEL, 4))

    for kind, (name, radius, ramp, style) in BLAST_KINDS.items():
        frames = book.frames(BLASTS + "Blast%d" % kind, M.blast_frames(radius, ramp, style, kind), "magic",
                             kind=kind, hitRadiusPx=radius)
        book.entry("Blast%d" % kind, name=name, frames=frames, fps=14, scale=round(CHUNKY, 4),
                   colliderRadius=units(radius, CHUNKY), hitRadiusPx=radius)
    for kind, name, radius, ramp, style, fall in ((17, "BLIZZARD_EXPLOSION", 20, M.ICE, M.style_ice, [P.WHITE, P.CYAN]),
                                                  (34, "SHOOTINGSTAR_EXPLOSION", 14, M.ARCANE, M.style_arcane, [P.WHITE, P.YELLOW])):
        frames = book.frames(BLASTS + "Blast%d" % kind, impact_frames(radius, ramp, style, kind, fall), "magic",
                             kind=kind, hitRadiusPx=radius)
        ctrl = book.controller("Animation/Blast/Blast%d" % kind, {
            "defaultState": "Strike", "parameters": [],
            "states": [state("Strike", frames, fps=14, loop=False, events=[(0.5, "StartExplosion", None)])],
            "transitions": []})
        book.entry("Blast%d" % kind, name=name, frames=frames, controller=ctrl, scale=round(CHUNKY, 4),
                   colliderRadius=units(radius, CHUNKY), hitRadiusPx=radius,
                   note="the strike lands on frame 5, where the animation calls StartExplosion")

    meteor = []
    for t in range(4):
        c = Canvas(24, 24)
        for k in range(6):
            c.glow(16 - k * 2.2, 8 + k * 2.2, 5 - k * 0.6, 5 - k * 0.6, M.FIRE[1:], peak=M.PEAK * (1 - k / 7))
        c.glow(17, 7, 4 + (t % 2) * 0.5, 4, M.FIRE, peak=M.PEAK)
        meteor.append(c)
    book.entry("FxMeteor", frames=book.frames(FX + "MeteorFall", meteor, "magic"), scale=round(CHUNKY, 4),
               note="falls towards the lower left; turn it to the fall's direction")

    zones = (("FlameZone", 18, M.FIRE, 0.3), ("FireRing", 26, [P.FLAME, P.ORANGE, P.YELLOW, P.WHITE], 0.75),
             ("MeteorLand", 14, [P.ORANGE, P.FLAME, P.FLAME], 0.2), ("VolcanoLand", 16, [P.YELLOW, P.ORANGE, P.FLAME], 0.2),
             ("FrostArea", 22, [P.CYAN, P.WHITE, P.CYAN, P.BLUE], 0.5), ("VoidField", 28, [P.VIOLET, P.DEEP_BLUE, P.VIOLET], 0.6))
    for name, radius, ramp, ring in zones:
        frames = []
        for t in range(4):
            c = M.disc(radius, ramp, 165 + 10 * (t % 2), fall=4, ring=ring)
            M.rays(c, 6, radius * 0.8, [ramp[-1]], t + radius, alpha=120)
            frames.append(c)
        paths = book.frames(ZONES + name, frames, "magic", hitRadiusPx=radius)
        book.entry(name, frames=paths, fps=8, scale=round(CHUNKY, 4), colliderRadius=units(radius, CHUNKY), hitRadiusPx=radius)

    # The plain zone shows an electric field over the zone's area; its hit radius is the zone's.
    field = []
    for t in range(4):
        c = M.disc(18, [P.BLUE, P.CYAN, P.BLUE, P.DEEP_BLUE], 165 + 10 * (t % 2), fall=4, ring=0.5)
        for k in range(3):
            a = (t * 3 + k) * 2.1
            c.line(c.w / 2 + 6 * math.cos(a), c.h / 2 + 6 * math.sin(a), c.w / 2 + 15 * math.cos(a + 0.4),
                   c.h / 2 + 15 * math.sin(a + 0.4), P.WHITE, 1, 190)
        field.append(c)
    paths = book.frames(ZONES + "ElectricField", field, "magic", hitRadiusPx=18)
    book.entry("ElectricField", frames=paths, fps=8, scale=round(CHUNKY, 4), colliderRadius=units(18, CHUNKY),
               hitRadiusPx=18, note="the plain flame zone's field effect; FlameZone is the zone's own sprite")

    # Short effects from the effect pool, drawn at the chunky scale.
    bursts = (("ShieldOff", [P.WHITE, P.CYAN, P.BLUE], M.style_ice, 12, "a shield charge used"),
              ("FlameHit", M.FIRE, M.style_fire, 6, "the fire ring's hit"),
              ("ZoneHit", M.LIGHTNING, M.style_lightning, 5, "the plain zone's hit"),
              ("SatelliteReact", M.ARCANE, M.style_arcane, 6, "a satellite striking"),
              ("BlizzardStart", M.ICE, M.style_ice, 14, "a blizzard shower starting, round the wizard"),
              ("StrikeHit", M.LIGHTNING, M.style_lightning, 6, "a strike landing on an enemy"))
    for name, ramp, style, radius, about in bursts:
        frames = book.frames(FX + name, M.blast_frames(radius, ramp, style, radius)[:4], "magic")
        book.entry("Fx" + name, frames=frames, fps=12, scale=round(CHUNKY, 4), note=about)
    ghost = []
    for t in range(4):
        c = M.disc(16, [P.VIOLET, P.BLUE, P.VIOLET], 170 + 10 * (t % 2), fall=5, ring=0.8)
        M.rays(c, 5, 13, [P.WHITE], 40 + t, alpha=110)
        ghost.append(c.transformed(sy=0.55))
    book.entry("FxGhostGround", frames=book.frames(FX + "GhostGround", ghost, "magic"), fps=8, scale=round(CHUNKY, 4),
               note="under the wizard during the ghost form")
    luna = book.frames(FX + "LunaStrike", M.blast_frames(7, M.HAZARD, M.style_none, 106)[:5], "hazard")
    book.entry("FxLunaStrike", frames=luna, fps=12, scale=round(CHUNKY, 4), note="a rage strike on the wizard")

    sat_ramps = [M.ARCANE, M.LIGHTNING]
    for n in range(1, 7):
        c = M.disc(6, sat_ramps[n % 2], M.PEAK, fall=2)
        book.entry("Satellite%d" % n, sprite=book.sprite(FX + "Satellite%d" % n, c, "magic", hitRadiusPx=6),
                   scale=round(CHUNKY, 4), colliderRadius=units(6, CHUNKY), hitRadiusPx=6)
    merged = M.rays(M.disc(10, [P.WHITE, P.VIOLET, P.BLUE, P.VIOLET], M.PEAK, fall=2), 6, 8, [P.WHITE], 7)
    book.entry("SatelliteMerged", sprite=book.sprite(FX + "SatelliteMerged", merged, "magic", hitRadiusPx=10),
               scale=round(CHUNKY, 4), colliderRadius=units(10, CHUNKY), hitRadiusPx=10,
               note="scaled by SatelliteSize x SatelliteNum")

    for n in range(1, 7):
        c = Canvas(64, 64)
        for y in range(64):
            for x in range(64):
                d = abs(math.hypot(x + 0.5 - 32, y + 0.5 - 32) - 28)
                if d < 1.5:
                    c.put(x, y, P.CYAN, 110 * (1 - d / 1.5) + 20)
        for i in range(n):
            a = -math.pi / 2 + 2 * math.pi * i / n
            c.glow(32 + 28 * math.cos(a), 32 + 28 * math.sin(a), 4, 4, [P.WHITE, P.CYAN, P.BLUE], peak=M.PEAK)
        book.entry("Shield%d" % n, sprite=book.sprite(FX + "Shield%d" % n, c, "magic"), scale=round(TEXEL, 4),
                   note="the shield round the character with this many charges")

    looks = {1: [P.WHITE, P.VIOLET, P.BLUE], 2: [P.WHITE, P.CYAN, P.BLUE], 3: [P.WHITE, P.YELLOW, P.VIOLET]}
    for look, ramp in looks.items():
        frames = []
        for t in range(2):
            c = Canvas(16, 20)
            c.glow(8, 8 - t, 6, 6, ramp, peak=M.PEAK, fall=1.4)
            c.glow(8, 15 - t, 3, 5, ramp[1:], peak=150)
            frames.append(c)
        book.entry("Spirit%d" % look, frames=book.frames(FX + "Spirit%d" % look, frames, "magic"), fps=4,
                   scale=round(TEXEL, 4))

    for hit, ramp, count in ((1, M.ARCANE, 10), (11, M.FIRE, 10), (12, M.ICE, 10)):
        paths = [book.sprite("SpriteData/Sprite_BulletHit/Bullet%dHit_%02d" % (hit, f + 1), M.spark(ramp, f), "magic")
                 for f in range(count)]
        book.entry("BulletHit%d" % hit, frames=paths, scale=round(TEXEL, 4))
    paths = [book.sprite("SpriteData/Sprite_Bullet/BulletSmoke1_%02d" % (f + 1), M.puff(f), "effect") for f in range(4)]
    book.entry("BulletSmoke1", frames=paths, scale=round(TEXEL, 4))

    for bid, side in ENEMY_BLASTS.items():
        radius = side / 2 * 100 / CHUNKY
        frames = []
        base = M.blast_frames(radius, M.HAZARD, M.style_none, bid)
        for f in range(10):
            frames.append(base[min(5, f // 2 + (1 if f else 0))] if f < 10 else base[5])
        paths = [book.sprite("SpriteData/Sprite_Explosion/Explosion%d_%02d" % (bid, f + 1), c, "hazard",
                             hitRadiusPx=round(radius, 2)) for f, c in enumerate(frames)]
        book.entry("Explosion%d" % bid, frames=paths, scale=round(CHUNKY, 4), hitRadiusPx=round(radius, 2),
                   boxSide=side, note="the blast box's half side is the picture's 25 % radius")

    rage = []
    for t in range(8):
        c = Canvas(60, 108)
        k = math.sin(math.pi * (t + 1) / 9)
        for y in range(108):
            for x in range(60):
                d = max(abs(x + 0.5 - 30) / 30, abs(y + 0.5 - 54) / 54)
                if d > 0.6:
                    c.put(x, y, P.WARNING, 170 * k * ((d - 0.6) / 0.4))
        c.ellipse(30, 20, 9, 9, P.WARNING, 150 * k)
        c.ellipse(34, 17, 8, 8, P.RIFT, 150 * k)
        rage.append(c)
    paths = book.frames(FX + "LunaRage", rage, "hazard")
    ctrl = book.controller("Animation/Effect/LunaRage", {
        "defaultState": "Rage", "parameters": [],
        "states": [state("Rage", paths, fps=6, loop=False,
                         events=[(0.5, "OnLunaFire", "LunaRage"), (1, "OnLunaFire", "LunaRageEnd")])],
        "transitions": []})
    book.entry("LunaRage", frames=paths, controller=ctrl, scale=round(540 / 60 * 100 / 69, 4),
               note="the screen-wide overlay; 60 x 108 texels fill the 540 x 960 view at this scale")
    return book
