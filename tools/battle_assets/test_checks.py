"""Each rule of the battle assets catches a deliberately bad asset and passes a good one.
    python3 -m unittest discover -s tools/battle_assets -t tools"""
import math
import unittest

from battle_assets import checks, creatures
from battle_assets import palette as P


def picture(w, h, colour, alpha=255):
    return [[colour + (alpha,) for _ in range(w)] for _ in range(h)]


def walk(kind):
    return creatures.walk_frame(kind, 0).rgba()


def tone(seconds, amp, rate=22050, freq=440):
    return [amp * math.sin(2 * math.pi * freq * i / rate) for i in range(int(seconds * rate))]


class PictureRules(unittest.TestCase):
    def test_a_colour_off_the_palette_is_named(self):
        good = picture(4, 4, P.BROWN)
        bad = picture(4, 4, P.BROWN)
        bad[2][1] = (1, 2, 3, 255)
        self.assertEqual([], checks.off_palette([("good", good, {})]))
        self.assertEqual(1, len(checks.off_palette([("bad", bad, {})])), "an off-palette pixel went unnoticed")

    def test_a_transparent_pixel_of_any_colour_is_not_counted(self):
        rows = picture(2, 2, (1, 2, 3), alpha=0)
        self.assertEqual([], checks.off_palette([("clear", rows, {})]))

    def test_the_warning_colour_only_in_hazards(self):
        rows = picture(3, 3, P.WARNING)
        self.assertEqual([], checks.warning_outside_hazards([("void", rows, {"role": "hazard"})]))
        self.assertEqual([], checks.warning_outside_hazards([("bomber", rows, {"role": "creature", "hazardCore": True})]))
        self.assertEqual(1, len(checks.warning_outside_hazards([("bolt", rows, {"role": "magic"})])),
                         "the warning magenta in a magic shot went unnoticed")

    def test_magic_must_be_translucent_and_bright_enough(self):
        ok = picture(3, 3, P.CYAN, 180)
        self.assertEqual([], checks.magic_translucent([("Blast_01", ok, {"role": "magic"})]))
        opaque = picture(3, 3, P.CYAN, 255)
        self.assertTrue(checks.magic_translucent([("Blast_01", opaque, {"role": "magic"})]), "opaque magic passed")
        faint = picture(3, 3, P.CYAN, 60)
        self.assertTrue(checks.magic_translucent([("Faint_01", faint, {"role": "magic"})]), "a faint animation passed")
        # A fading last frame is fine when the animation's brightest frame is bright enough.
        self.assertEqual([], checks.magic_translucent([("Blast_01", ok, {"role": "magic"}),
                                                       ("Blast_02", faint, {"role": "magic"})]))

    def test_walking_creatures_are_opaque(self):
        rows = picture(3, 3, P.BROWN, 128)
        self.assertTrue(checks.creatures_opaque([("Enemy11_Walk_01", rows, {"role": "creature"})]))

    def test_hit_radius_within_ten_percent(self):
        def disc(r, size=40):
            return [[P.CYAN + (200 if math.hypot(x + 0.5 - size / 2, y + 0.5 - size / 2) < r else 0,)
                     for x in range(size)] for y in range(size)]
        self.assertEqual([], checks.hit_radius("fits", [disc(10)], 10))
        self.assertTrue(checks.hit_radius("too big", [disc(14)], 10), "a blast drawn 40 % too wide passed")
        self.assertTrue(checks.hit_radius("too small", [disc(6)], 10), "a blast drawn 40 % too small passed")

    def test_two_kinds_alike_in_shape_or_colour_are_caught(self):
        self.assertEqual([], checks.kinds_apart({11: walk(11), 15: walk(15)}))
        same_shape = checks.kinds_apart({11: walk(11), 99: walk(11)})
        self.assertTrue(any("overlap" in p for p in same_shape), "two kinds of one silhouette passed")
        recoloured = [[(P.UMBER + (p[3],)) if p[3] and p[:3] == P.RUST else p for p in row] for row in walk(15)]
        near = checks.kinds_apart({15: recoloured, 17: walk(17)})
        self.assertTrue(any("main colours" in p for p in near), "two kinds of one main colour passed")


class ControllerRules(unittest.TestCase):
    GOOD = {"defaultState": "Idle", "parameters": [{"name": "Death", "type": "trigger"}],
            "states": [{"name": "Idle", "frames": ["a"]}, {"name": "Die", "frames": ["b"], "events": [{"time": 1, "function": "AnimEnd"}]}],
            "transitions": [{"to": "Die", "conditions": [{"parameter": "Death", "mode": "if"}]}]}

    def problems(self, body, pictures=("a", "b")):
        return checks.controller_form("c", body, lambda f: f in pictures)

    def test_a_readable_controller_passes(self):
        self.assertEqual([], self.problems(self.GOOD))

    def test_faults_the_loader_or_the_player_would_meet(self):
        import copy
        cases = {
            "unknown state": lambda b: b["transitions"][0].update(to="Dead"),
            "unknown parameter": lambda b: b["transitions"][0]["conditions"][0].update(parameter="Dead"),
            "unknown mode": lambda b: b["transitions"][0]["conditions"][0].update(mode="when"),
            "default not a state": lambda b: b.update(defaultState="Walk"),
            "missing picture": lambda b: b["states"][0]["frames"].append("c"),
            "event past the end": lambda b: b["states"][1]["events"][0].update(time=2),
        }
        for what, spoil in cases.items():
            body = copy.deepcopy(self.GOOD)
            spoil(body)
            self.assertTrue(self.problems(body), "a controller with " + what + " passed")


class SoundRules(unittest.TestCase):
    def rec(self, group="oneshot", most=1.0):
        return {"group": group, "maxSeconds": most}

    def test_silent_and_overlong_clips(self):
        self.assertEqual([], checks.clip_lengths([("ok", 22050, tone(0.2, 0.1), self.rec())]))
        self.assertTrue(checks.clip_lengths([("silent", 22050, [0.0] * 2000, self.rec())]), "a silent clip passed")
        self.assertTrue(checks.clip_lengths([("long", 22050, tone(1.2, 0.1), self.rec())]), "a 1.2 s one-shot passed")

    def test_the_basic_attack_twelve_db_under_the_explosions(self):
        boom = ("boom", 22050, tone(0.3, 0.2), self.rec("explosion"))
        quiet = ("pew", 22050, tone(0.1, 0.04), self.rec("basic", 0.15))
        loud = ("PEW", 22050, tone(0.1, 0.1), self.rec("basic", 0.15))
        self.assertEqual([], checks.loudness([boom, quiet]))
        self.assertTrue(checks.loudness([boom, loud]), "a basic attack 6 dB under the explosions passed")

    def test_music_six_db_under_the_one_shots(self):
        shot = ("shot", 22050, tone(0.3, 0.2), self.rec())
        soft = ("bgm", 11025, tone(1, 0.05, 11025), self.rec("music", 9))
        loud = ("BGM", 11025, tone(1, 0.15, 11025), self.rec("music", 9))
        self.assertEqual([], checks.loudness([shot, soft]))
        self.assertTrue(checks.loudness([shot, loud]), "music as loud as the one-shots passed")

    def test_a_loop_that_clicks(self):
        smooth = ("bgm", 11025, tone(1, 0.05, 11025, 100), self.rec("music", 9))
        self.assertEqual([], checks.music_loops([smooth]))
        jump = ("bgm", 11025, [0.05] + [0.0] * 1000 + [-0.05], self.rec("music", 9))
        self.assertTrue(checks.music_loops([jump]), "a loop jumping at its seam passed")

    def test_the_loudest_mix_stays_under_full_scale(self):
        soft = [("s%d" % i, 22050, tone(0.3, 0.03, freq=300 + 37 * i), self.rec()) for i in range(25)]
        loud = [("l%d" % i, 22050, tone(0.3, 0.2, freq=300 + 37 * i), self.rec()) for i in range(25)]
        self.assertEqual([], checks.loudest_mix(soft))
        self.assertTrue(checks.loudest_mix(loud), "25 clips at -14 dBFS peak mixed over full scale and passed")


if __name__ == "__main__":
    unittest.main()
