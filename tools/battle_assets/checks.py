"""The battle assets' own rules, each a function that takes decoded assets and returns the problems it finds
(an empty list when the rule holds), so a test can hand it a deliberately bad asset."""
import itertools
import math
import re

from . import palette as P
from .canvas import Rng

QUARTER = 64
MAGIC_MAX_ALPHA = 206      # 80 %
MAGIC_MIN_PEAK = 127       # 50 %
IOU_LIMIT = 0.8
MAIN_COLOUR_DISTANCE = 48
SILENT_PEAK = 0.003        # about -50 dBFS


def db(x):
    return 20 * math.log10(max(x, 1e-9))


def peak(samples):
    return max((abs(v) for v in samples), default=0.0)


def rms(samples):
    return math.sqrt(sum(v * v for v in samples) / len(samples)) if samples else 0.0


# Pictures: each is (name, rows of (r, g, b, a), record from the area list).
def off_palette(pictures):
    out = []
    for name, rows, _ in pictures:
        bad = {p[:3] for row in rows for p in row if p[3] and p[:3] not in P.COLOUR_SET}
        if bad:
            out.append(f"{name}: {len(bad)} colours outside the palette, e.g. {sorted(bad)[0]}")
    return out


def warning_outside_hazards(pictures):
    out = []
    for name, rows, rec in pictures:
        allowed = rec.get("role") == "hazard" or rec.get("hazardCore")
        if not allowed and any(p[3] and p[:3] == P.WARNING for row in rows for p in row):
            out.append(f"{name}: the warning magenta in a {rec.get('role')} picture (hazards only)")
    return out


def magic_translucent(pictures):
    """Magic light at 50-80 % alpha: no pixel above 80 %, and the brightest frame of each animation (a fading
    frame may be fainter) at 50 % or more; no outline."""
    out, brightest = [], {}
    for name, rows, rec in pictures:
        if rec.get("role") != "magic":
            continue
        top = max((p[3] for row in rows for p in row), default=0)
        group = re.sub(r"_\d\d$", "", name)
        brightest[group] = max(brightest.get(group, 0), top)
        if top > MAGIC_MAX_ALPHA:
            out.append(f"{name}: magic at {top * 100 // 255} % alpha hides what is under it (80 % at most)")
        if any(p[3] and p[:3] == P.OUTLINE for row in rows for p in row):
            out.append(f"{name}: magic with the creatures' outline colour")
    for group, top in sorted(brightest.items()):
        if top < MAGIC_MIN_PEAK:
            out.append(f"{group}: magic peaks at {top * 100 // 255} % alpha, too faint (50 % at least)")
    return out


def creatures_opaque(pictures):
    out = []
    for name, rows, rec in pictures:
        if rec.get("role") == "creature" and "_Walk_" in name:
            if any(0 < p[3] < 255 for row in rows for p in row):
                out.append(f"{name}: a walking creature with translucent pixels (creatures are opaque)")
    return out


def hit_radius(name, frames, radius_px):
    """The widest 25 % alpha line over the frames, from the picture's middle, lies within 10 % of the hit radius."""
    widest = 0.0
    for rows in frames:
        h, w = len(rows), len(rows[0])
        for y in range(h):
            for x in range(w):
                if rows[y][x][3] >= QUARTER:
                    widest = max(widest, math.hypot(x + 0.5 - w / 2, y + 0.5 - h / 2) + 0.5)
    if abs(widest - radius_px) > 0.1 * radius_px:
        return [f"{name}: drawn to {widest:.1f} px at 25 % alpha, its hit radius is {radius_px:.1f} px (10 % allowed)"]
    return []


def mask_on(rows, size):
    """The alpha mask placed bottom-centre on a size x size ground, as the kinds stand on the field."""
    h, w = len(rows), len(rows[0])
    ox, oy = (size - w) // 2, size - h
    return {(x + ox, y + oy) for y in range(h) for x in range(w) if rows[y][x][3]}


def main_colour(rows):
    counts = {}
    for row in rows:
        for p in row:
            if p[3] == 255 and p[:3] != P.OUTLINE and p[:3] != P.WARNING:
                counts[p[:3]] = counts.get(p[:3], 0) + 1
    return max(sorted(counts), key=lambda c: counts[c]) if counts else (0, 0, 0)


def kinds_apart(first_frames):
    """first_frames: kind -> rows of its first walk frame."""
    out = []
    size = max(max(len(r), len(r[0])) for r in first_frames.values())
    masks = {k: mask_on(r, size) for k, r in first_frames.items()}
    mains = {k: main_colour(r) for k, r in first_frames.items()}
    for a, b in itertools.combinations(sorted(first_frames), 2):
        union = len(masks[a] | masks[b])
        iou = len(masks[a] & masks[b]) / union if union else 1.0
        if iou >= IOU_LIMIT:
            out.append(f"kinds {a} and {b}: silhouettes overlap {iou:.0%} (under {IOU_LIMIT:.0%} to tell apart)")
        d = math.dist(mains[a], mains[b])
        if d < MAIN_COLOUR_DISTANCE:
            out.append(f"kinds {a} and {b}: main colours {mains[a]} and {mains[b]} only {d:.0f} apart (48 at least)")
    return out


# Clips: each is (name, rate, samples, record).
def clip_lengths(clips):
    out = []
    for name, rate, samples, rec in clips:
        seconds = len(samples) / rate
        if peak(samples) < SILENT_PEAK:
            out.append(f"{name}: silent (peak {db(peak(samples)):.0f} dBFS)")
        if seconds > rec["maxSeconds"]:
            out.append(f"{name}: {seconds:.2f} s, longer than its {rec['maxSeconds']} s")
        if peak(samples) >= 1.0:
            out.append(f"{name}: reaches full scale")
    return out


def music_loops(clips):
    out = []
    for name, rate, samples, rec in clips:
        if rec["group"] == "music" and len(samples) > 2:
            jump = abs(samples[-1] - samples[0])
            step = sum(abs(samples[i + 1] - samples[i]) for i in range(len(samples) - 1)) / (len(samples) - 1)
            if jump > max(0.01, 4 * step):
                out.append(f"{name}: the loop's end jumps {jump:.3f} to its start (a click every pass)")
    return out


def loudness(clips):
    """The basic attack 12 dB (peak) under every explosion; music 6 dB (RMS) under the one-shots' median."""
    out = []
    basic = [(n, peak(s)) for n, _, s, r in clips if r["group"] == "basic"]
    booms = [(n, peak(s)) for n, _, s, r in clips if r["group"] == "explosion"]
    if basic and booms:
        loud_name, loud = max(basic, key=lambda x: x[1])
        soft_name, soft = min(booms, key=lambda x: x[1])
        if db(loud) > db(soft) - 12:
            out.append(f"{loud_name}: peak {db(loud):.1f} dBFS, less than 12 dB under {soft_name} ({db(soft):.1f})")
    shots = sorted(rms(s) for _, _, s, r in clips if r["group"] != "music")
    if shots:
        median = shots[len(shots) // 2]
        for name, _, s, r in clips:
            if r["group"] == "music" and db(rms(s)) > db(median) - 6:
                out.append(f"{name}: RMS {db(rms(s)):.1f} dBFS, less than 6 dB under the one-shots' {db(median):.1f}")
    return out


def loudest_mix(clips, seed=25, count=25, spread=0.1):
    """The loudest one-shots started together within `spread` seconds stay under full scale."""
    shots = [(rms(s), n, rate, s) for n, rate, s, r in clips if r["group"] != "music"]
    shots.sort(key=lambda x: (-x[0], x[1]))
    rng = Rng(seed)
    mix = {}
    for _, _, rate, samples in shots[:count]:
        start = rng.between(0, spread)
        step = 22050 // rate
        for i, v in enumerate(samples):
            for k in range(step):  # clips at half rate are held, as the mixer would resample them
                t = int(start * 22050) + i * step + k
                mix[t] = mix.get(t, 0.0) + v
    top = max((abs(v) for v in mix.values()), default=0.0)
    if top >= 1.0:
        return [f"the {min(count, len(shots))} loudest one-shots within {spread} s reach {top:.2f} of full scale"]
    return []


# Controllers: the form the engine's animator loader reads.
MODES = {"if", "ifnot", "greater", "less", "equals", "notequal"}
TYPES = {"trigger", "bool", "int", "float"}


def controller_form(name, body, picture_exists):
    """Every transition names states and parameters of its controller, with known modes; the default state is
    a state; every frame is a picture; events lie within the state (0 to 1)."""
    out = []
    states = {s.get("name") for s in body.get("states", [])}
    params = {p.get("name") for p in body.get("parameters", [])}
    for p in body.get("parameters", []):
        if str(p.get("type", "")).lower() not in TYPES:
            out.append(f"{name}: parameter {p.get('name')} of unknown type {p.get('type')}")
    if body.get("defaultState") not in states:
        out.append(f"{name}: the default state {body.get('defaultState')} is not a state")
    for s in body.get("states", []):
        if not s.get("frames"):
            out.append(f"{name}: state {s.get('name')} shows nothing")
        for frame in s.get("frames", []):
            if not picture_exists(frame):
                out.append(f"{name}: state {s.get('name')} shows {frame}, which is no picture")
        for e in s.get("events", []):
            if not 0 <= e.get("time", -1) <= 1 or not e.get("function"):
                out.append(f"{name}: state {s.get('name')} has an event outside it or without a function")
    for t in body.get("transitions", []):
        for end in ("from", "to"):
            if (end == "to" or end in t) and t.get(end) not in states:
                out.append(f"{name}: a transition {end} {t.get(end)}, which is not a state")
        for c in t.get("conditions", []):
            if c.get("parameter") not in params:
                out.append(f"{name}: a transition to {t.get('to')} tests {c.get('parameter')}, which is not a parameter")
            if str(c.get("mode", "if")).lower() not in MODES:
                out.append(f"{name}: a transition to {t.get('to')} with the unknown mode {c.get('mode')}")
        if not t.get("conditions") and "exitTime" not in t:
            out.append(f"{name}: a transition to {t.get('to')} with neither a condition nor an exit time")
    return out
