"""Every clip a run plays, "SoundData/Sound_<Category><n>": synthesised, mono, 22 kHz (music 11 kHz), each
normalised to its group's level so the loudness rules hold: the basic attack 12 dB (peak) under the explosions,
music 6 dB (RMS) under the one-shots."""
import math

from .book import Book
from .canvas import Rng
from . import wav

R = wav.RATE
PREFIX = "SoundData/Sound_"
LEVEL = {"explosion": 0.16, "oneshot": 0.13, "basic": 0.036}   # peak
MUSIC_RMS = 0.0095


def env(t, length, attack=0.004, curve=5.0):
    if t < attack:
        return t / attack
    return max(0.0, 1 - (t - attack) / (length - attack)) ** (curve / 3) * math.exp(-curve * (t - attack) / length)


def noise(rng, n):
    return [rng.between(-1, 1) for _ in range(n)]


def lowpass(xs, k):
    out, y = [], 0.0
    for x in xs:
        y += k * (x - y)
        out.append(y)
    return out


def synth(length, seed, tone=None, sweep=0.0, noise_mix=0.0, cutoff=0.2, curve=5.0, wobble=0.0, rate=R):
    rng = Rng(seed)
    n = int(length * rate)
    hiss = lowpass(noise(rng, n), cutoff) if noise_mix else [0.0] * n
    out, ph = [], 0.0
    for i in range(n):
        t = i / rate
        v = 0.0
        if tone:
            f = tone * (1 + sweep * t / length) * (1 + wobble * math.sin(2 * math.pi * 30 * t))
            ph += 2 * math.pi * f / rate
            v = math.sin(ph) + 0.3 * math.sin(2 * ph)
        out.append(env(t, length, curve=curve) * ((1 - noise_mix) * v + noise_mix * hiss[i] * 3))
    # Fade the last few milliseconds so no clip ends on a click.
    for i in range(min(n, int(0.004 * rate))):
        out[n - 1 - i] *= i / (0.004 * rate)
    return out


def level(xs, peak):
    top = max(abs(v) for v in xs) or 1.0
    return [v * peak / top for v in xs]


def music(land):
    """Eight seconds of a slow minor arpeggio over a drone; the loop's end meets its start."""
    rate = 11025
    n = rate * 8
    roots = {1: 110.0, 2: 98.0}[land]
    steps = [0, 3, 7, 10, 7, 3, 0, -2] if land == 1 else [0, 5, 7, 3, 0, 8, 7, 5]
    out = []
    for i in range(n):
        t = i / rate
        beat = int(t * 2) % 16
        f = roots * 2 ** (steps[beat % 8] / 12) * 2
        tb = t * 2 - int(t * 2)
        note = math.sin(2 * math.pi * f * t) * math.exp(-3 * tb) * min(1, tb * 50)
        drone = 0.5 * math.sin(2 * math.pi * roots * t) + 0.25 * math.sin(2 * math.pi * roots * 1.5 * t)
        out.append(0.6 * note + 0.4 * drone)
    rms = math.sqrt(sum(v * v for v in out) / n)
    return [v * MUSIC_RMS / rms for v in out], rate


# (category, number) -> (group, longest seconds, recipe)
def recipes():
    r = {}
    basic = dict(curve=6)
    r[("BulletFire", 1)] = ("basic", 0.15, lambda s, q: synth(0.08, s, 1400, -0.6, 0.2, **basic, rate=q))
    r[("BulletFire", 3)] = ("basic", 0.15, lambda s, q: synth(0.1, s, 600, -0.5, 0.6, 0.3, **basic, rate=q))
    r[("BulletFire", 8)] = ("basic", 0.15, lambda s, q: synth(0.12, s, 1800, -0.7, 0.15, **basic, rate=q))
    r[("BulletHit", 1)] = ("basic", 0.15, lambda s, q: synth(0.06, s, 900, -0.5, 0.5, 0.4, **basic, rate=q))
    for n, (length, tone, sweep, mix) in {2: (0.3, 2200, -0.3, 0.7), 6: (0.25, 180, -0.5, 0.4), 14: (0.4, 0, 0, 1),
                                         15: (0.4, 90, 0.2, 0.8), 16: (0.3, 440, 0.8, 0.1), 19: (0.25, 1320, 0.2, 0.05)}.items():
        r[("BulletFire", n)] = ("oneshot", 1.0, lambda s, q, a=(length, tone, sweep, mix): synth(a[0], s, a[1] or None, a[2], a[3], 0.15, rate=q))
    r[("BulletHit", 11)] = ("oneshot", 1.0, lambda s, q: synth(0.12, s, 300, -0.4, 0.7, 0.3, rate=q))
    r[("BulletHit", 12)] = ("oneshot", 1.0, lambda s, q: synth(0.12, s, 2600, -0.2, 0.4, 0.5, rate=q))
    for i, n in enumerate([1, 5, 6, 7, 8, 9, 12, 17, 20, 21, 22, 23, 24, 25, 32, 33, 34, 35, 38, 41, 44]):
        length = 0.35 + 0.05 * (i % 8)
        tone = 40 + 12 * (i % 6)
        r[("Explosion", n)] = ("explosion", 1.0, lambda s, q, a=(length, tone): synth(a[0], s, a[1], -0.5, 0.75, 0.08, curve=4, rate=q))
    etc_long = {10: ("oneshot", 3.0, 2.5, 50, 0.9), 19: ("oneshot", 3.0, 1.4, 220, 0.0), 20: ("oneshot", 3.0, 1.1, 330, 0.0),
                23: ("oneshot", 3.0, 2.0, 35, 0.95)}
    for n in [2, 3, 4, 5, 6, 7, 8, 10, 11, 12, 13, 14, 16, 17, 18, 19, 20, 21, 22, 23, 24]:
        if n in etc_long:
            group, most, length, tone, mix = etc_long[n]
            r[("Etc", n)] = (group, most, lambda s, q, a=(length, tone, mix): synth(a[0], s, a[1], 0.1, a[2], 0.05, curve=2.5, wobble=0.01, rate=q))
        else:
            length = 0.2 + 0.07 * (n % 7)
            r[("Etc", n)] = ("oneshot", 1.0, lambda s, q, a=(length, 200 + 90 * (n % 9), 0.3 * ((n % 3) - 1), 0.3 * (n % 4) / 3):
                             synth(a[0], s, a[1], a[2], a[3], 0.2, rate=q))
    for n in range(1, 5):
        r[("Blood", n)] = ("oneshot", 1.0, lambda s, q, k=n: synth(0.18 + 0.03 * k, s, 120 + 20 * k, -0.6, 0.6, 0.12, rate=q))
    for n, (tone, length) in {1: (880, 0.08), 2: (660, 0.3), 3: (520, 0.4)}.items():
        r[("UI", n)] = ("oneshot", 1.0, lambda s, q, a=(tone, length): synth(a[1], s, a[0], 0.5, 0.0, rate=q))
    return r


def build():
    book = Book("sounds", "Every clip of a run by category and number; group and the longest it may be.")
    for (cat, n), (group, most, make) in recipes().items():
        seed = sum(map(ord, cat)) * 100 + n
        # Booms and long clips keep little above 5 kHz: half the rate halves their size.
        rate = R if cat in ("BulletFire", "BulletHit", "UI") else R // 2
        path = book.clip(PREFIX + "%s%d" % (cat, n), level(make(seed, rate), LEVEL[group]), group, most, rate=rate)
        book.entry("%s%d" % (cat, n), clip=path, category=cat, number=n, group=group)
    for land in (1, 2):
        samples, rate = music(land)
        path = book.clip(PREFIX + "BGM%d" % land, samples, "music", 8.5, rate=rate, loop=True)
        book.entry("BGM%d" % land, clip=path, category="BGM", number=land, group="music", land=land)
    return book
