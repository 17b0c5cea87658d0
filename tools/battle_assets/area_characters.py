"""The three playable characters: body frames and controller, hand and weapon, portrait; joystick, bars and the
character's screen effects."""
import math

from . import palette as P
from . import deaths
from .book import Book, TEXEL, state, when, go
from .canvas import Canvas

SPRITES = "SpriteData/Sprite_Character/"
PORTRAITS = "SpriteData/Sprite_Portrait/"
CONTROLLERS = "Animation/Character/"
UI = "SpriteData/Sprite_UI/"

# id -> (robe, robe shade, trim, hat band): each character its own colour, all light-rimmed.
LOOKS = {
    93: (P.DEEP_BLUE, P.RIFT, P.CYAN, P.YELLOW),
    91: (P.VIOLET, P.DEEP_BLUE, P.WHITE, P.CYAN),
    95: (P.FLAME, P.BLOOD, P.YELLOW, P.ORANGE),
}


def body(look, t, walking):
    robe, dark, trim, band = look
    c = Canvas(40, 58)
    bob = (0, -1, 0, -1)[t] if walking else (0, 0, -1, -1)[t]
    step = (-3, 0, 3, 0)[t] if walking else 0
    g = 55
    c.rect(14 + step, g - 4, 19 + step, g, P.UMBER)
    c.rect(22 - step, g - 4, 27 - step, g, P.UMBER)
    c.poly([(13, g - 4), (28, g - 4), (24, g - 24 + bob), (16, g - 24 + bob)], robe,
           shade=lambda x, y: dark if x < 16 + (y - g + 24) * -0.1 else robe)
    c.rect(13, g - 6, 28, g - 4, trim)
    c.rect(17, g - 22 + bob, 24, g - 20 + bob, trim)
    c.ellipse(21, g - 27 + bob, 5, 4.5, P.CLAY, shade=lambda dx, dy: P.BONE if dy < -0.3 else P.CLAY)
    c.poly([(17, g - 26 + bob), (26, g - 26 + bob), (22, g - 16 + bob)], P.BONE)
    c.rect(22, g - 29 + bob, 24, g - 27 + bob, P.OUTLINE)
    c.poly([(12, g - 31 + bob), (31, g - 31 + bob), (25, g - 34 + bob), (18, g - 34 + bob)], robe)
    c.poly([(17, g - 34 + bob), (25, g - 34 + bob), (19, g - 52 + bob), (14, g - 50 + bob)], robe,
           shade=lambda x, y: dark if x < 18 else robe)
    c.rect(17, g - 36 + bob, 25, g - 34 + bob, band)
    c.outline()
    # Wide enough to lie down in: the death falls within the same canvas.
    return Canvas(58, 58).paste(c.halo(P.WHITE, 190).halo(P.CYAN, 110), 9, 0)


def dying(look):
    base = body(look, 0, False)
    x0, y0, x1, y1 = deaths.bbox(base)
    frames = []
    for deg, fade in ((20, 1), (50, 1), (80, 1), (90, 0.8), (90, 0.5)):
        f = deaths.settle(base.transformed(math.radians(-deg), pivot=((x0 + x1) / 2, (y0 + y1) / 2)))
        frames.append(f.fade(fade) if fade < 1 else f)
    return frames


def portrait(look, sad):
    robe, dark, trim, band = look
    c = Canvas(48, 48)
    c.rect(4, 38, 44, 48, robe)
    c.ellipse(24, 28, 13, 13, P.CLAY, shade=lambda dx, dy: P.BONE if dy < -0.4 and dx < 0.2 else P.CLAY)
    c.poly([(11, 30), (37, 30), (24, 48)], P.BONE)
    eye = 22 if not sad else 24
    for x in (18, 28):
        c.rect(x, eye, x + 3, eye + 3, P.OUTLINE)
        if sad:
            c.line(x - 1, eye - 3, x + 3, eye - 1 if x < 24 else eye - 4, P.BONE_DARK, 1)
    c.poly([(6, 18), (42, 18), (32, 12), (16, 12)], robe)
    c.poly([(15, 12), (33, 12), (22, 0), (18, 0)], robe, shade=lambda x, y: dark if x < 20 else robe)
    c.rect(15, 10, 33, 13, band)
    c.outline()
    return c


def hand(t):
    c = Canvas(12, 12)
    c.ellipse(6, 6 + (0, -1, 0)[t], 3, 3, P.CLAY, shade=lambda dx, dy: P.BONE if dy < -0.3 else P.CLAY)
    return c.outline()


def staff(look, angle):
    robe, dark, trim, band = look
    c = Canvas(44, 44)
    tip = (22 + 18 * math.sin(angle), 22 - 18 * math.cos(angle))
    c.line(22 - 6 * math.sin(angle), 22 + 6 * math.cos(angle), tip[0], tip[1], P.BROWN, 2)
    c.outline()
    c.glow(tip[0], tip[1], 5, 5, [P.WHITE, trim, band], peak=200)
    return c


def body_controller(paths):
    """int "dir": 4 walks left, 6 right, 5 stands, 0 (after a revival) stands right; the trigger "Dead" falls.
    Stopping after walking left shows the right-facing stand: the joystick mirrors the animator's x scale then,
    so the stand faces left."""
    states = [state(name, frames, fps=fps) for name, frames, fps in (
        ("IdleRight", paths["IdleR"], 3), ("IdleLeft", paths["IdleL"], 3),
        ("WalkRight", paths["WalkR"], 10), ("WalkLeft", paths["WalkL"], 10))]
    states.append(state("Dead", paths["Die"], fps=8, loop=False))
    t = []
    for frm in ("IdleRight", "IdleLeft", "WalkRight"):
        t.append(go(frm, "WalkLeft", when("dir", "equals", 4)))
    for frm in ("IdleRight", "IdleLeft", "WalkLeft"):
        t.append(go(frm, "WalkRight", when("dir", "equals", 6)))
    t.append(go("WalkLeft", "IdleRight", when("dir", "equals", 5)))
    t.append(go("WalkRight", "IdleRight", when("dir", "equals", 5)))
    for frm in ("IdleLeft", "WalkLeft", "WalkRight", "Dead"):
        t.append(go(frm, "IdleRight", when("dir", "equals", 0)) if frm != "Dead"
                 else go("Dead", "IdleRight", when("Dead", "ifNot"), when("dir", "equals", 0)))
    t.append(go(None, "Dead", when("Dead")))
    return {"defaultState": "IdleRight",
            "parameters": [{"name": "dir", "type": "int", "default": 5}, {"name": "Dead", "type": "trigger"}],
            "states": states, "transitions": t}


def edge(colour):
    """A screen-edge glow (hit, low HP): transparent in the middle, the colour towards the border."""
    c = Canvas(36, 64)
    for y in range(64):
        for x in range(36):
            d = max(abs(x + 0.5 - 18) / 18, abs(y + 0.5 - 32) / 32)
            if d > 0.72:
                c.put(x, y, colour, 200 * ((d - 0.72) / 0.28) ** 1.5)
    return c


def ring_effect(ramp, frames, peak=190):
    out = []
    for i in range(frames):
        c = Canvas(40, 40)
        r = 8 + 11 * i / (frames - 1)
        for y in range(40):
            for x in range(40):
                d = abs(math.hypot(x + 0.5 - 20, y + 0.5 - 20) - r)
                if d < 2.5:
                    c.put(x, y, ramp[min(len(ramp) - 1, int(d))], peak * (1 - d / 2.5) * (1 - 0.6 * i / frames))
        out.append(c)
    return out


def build():
    book = Book("characters", "Playable characters (body, hand, weapon, portrait) and their screen pieces.")
    for cid, look in LOOKS.items():
        p = {}
        idle = [body(look, t, False) for t in (0, 2)]
        walk = [body(look, t, True) for t in range(4)]
        base = SPRITES + "Character%d" % cid
        book.sprite(base, idle[0], "character")
        p["IdleR"] = book.frames(base + "_IdleRight", idle, "character")
        p["IdleL"] = book.frames(base + "_IdleLeft", [c.mirrored() for c in idle], "character")
        p["WalkR"] = book.frames(base + "_WalkRight", walk, "character")
        p["WalkL"] = book.frames(base + "_WalkLeft", [c.mirrored() for c in walk], "character")
        p["Die"] = book.frames(base + "_Die", dying(look), "character")
        ctrl = book.controller(CONTROLLERS + "Character%d" % cid, body_controller(p))

        hand_idle = book.frames(base + "_HandIdle", [hand(0)], "character")
        hand_run = book.frames(base + "_HandRun", [hand(1), hand(2)], "character")
        hand_ctrl = book.controller(CONTROLLERS + "Character%d_Hand" % cid, {
            "defaultState": "Idle", "parameters": [{"name": "IsRun", "type": "bool"}],
            "states": [state("Idle", hand_idle, fps=4), state("Run", hand_run, fps=8)],
            "transitions": [go("Idle", "Run", when("IsRun")), go("Run", "Idle", when("IsRun", "ifNot"))]})
        weapon_idle = book.frames(base + "_Weapon", [staff(look, 0.2)], "character")
        swings = {1: (0.2, 1.0, 1.6), 2: (0.2, -0.7, -1.3), 3: (-0.4, 0.6, 1.5)}
        states, params, trans = [state("Idle", weapon_idle, fps=4)], [], []
        for n, angles in swings.items():
            frames = book.frames(base + "_WeaponAttack%d" % n, [staff(look, a) for a in angles], "character")
            states.append(state("Attack%d" % n, frames, fps=20, loop=False))
            params.append({"name": "Attack%d" % n, "type": "trigger"})
            trans.append(go(None, "Attack%d" % n, when("Attack%d" % n)))
            trans.append(go("Attack%d" % n, "Idle", exit_time=1))
        weapon_ctrl = book.controller(CONTROLLERS + "Character%d_Weapon" % cid, {
            "defaultState": "Idle", "parameters": params, "states": states, "transitions": trans})

        face = book.sprite(PORTRAITS + "Portrait%d" % cid, portrait(look, False), "character")
        sad = book.sprite(PORTRAITS + "Portrait%d_Sad" % cid, portrait(look, True), "character")
        face_ctrl = book.controller("Animation/Portrait/Portrait%d" % cid, {
            "defaultState": "Idle", "parameters": [{"name": "sad", "type": "trigger"}],
            "states": [state("Idle", [face], fps=1), state("Sad", [sad], fps=1)],
            "transitions": [go(None, "Sad", when("sad"))]})
        book.entry("Character%d" % cid, sprite=base, controller=ctrl, hand=hand_ctrl, weapon=weapon_ctrl,
                   portrait=face, portraitController=face_ctrl, scale=round(TEXEL, 4), heightPx=56)

    knob, base = Canvas(32, 32), Canvas(64, 64)
    base.glow(32, 32, 31, 31, [P.SLATE, P.SLATE, P.WHITE], peak=110, fall=6)
    knob.glow(16, 16, 15, 15, [P.WHITE, P.SLATE], peak=150, fall=4)
    book.entry("Joystick", base=book.sprite(UI + "JoystickBase", base, "ui"),
               knob=book.sprite(UI + "JoystickKnob", knob, "ui"))
    frame, fill = Canvas(26, 6), Canvas(4, 4)
    frame.rect(0, 0, 26, 6, P.OUTLINE, 220)
    fill.rect(0, 0, 4, 4, P.WHITE)
    ad = Canvas(24, 24)
    ad.rect(3, 6, 21, 18, P.SLATE)
    ad.line(4, 4, 20, 20, P.HP_RED, 3)
    ad.outline()
    book.entry("Bars", back=book.sprite(UI + "BarBack", frame, "ui"), fill=book.sprite(UI + "BarFill", fill, "ui"),
               note="the fill is white, tinted by the bar (HP red to green, cooldown, rage, revival count)")
    book.entry("Screen", white=book.sprite(UI + "White", fill.copy(), "ui"),
               hitEdge=book.sprite(UI + "HitEdge", edge(P.HP_RED), "ui"),
               lowHpEdge=book.sprite(UI + "LowHpEdge", edge(P.BLOOD), "ui"),
               adFree=book.sprite(UI + "AdFree", ad, "ui"),
               note="White serves the death flash, the white fade and the reconfiguration overlay, tinted")
    fx = "SpriteData/Sprite_Fx/"
    book.entry("FxLevelUp", frames=book.frames(fx + "LevelUp", ring_effect([P.WHITE, P.YELLOW, P.ORANGE], 6), "magic"))
    book.entry("FxStandStill", frames=book.frames(fx + "StandStill", ring_effect([P.WHITE, P.CYAN, P.BLUE], 4, 150), "magic"))
    book.entry("FxRevival", frames=book.frames(fx + "Revival", ring_effect([P.WHITE, P.YELLOW, P.CYAN], 6), "magic"))
    return book
