"""Collects what an area draws and plays: the files by resource path and the area's list for the templates."""
import json

from . import wav

# A sprite drawn at scale 1 shows 100 texels a unit; the default camera shows about 69 screen pixels a unit, so
# this scale makes one texel one screen pixel there. Effects drawn at half resolution use twice it.
TEXEL = 100 / 69


class Book:
    def __init__(self, area, about):
        self.area = area
        self.about = about
        self.files = {}      # resource path + extension -> bytes
        self.records = []    # one per file, in the order written
        self.entries = {}    # key -> what a template needs

    def _add(self, path, ext, data, record):
        name = path + ext
        if name in self.files:
            raise ValueError(f"{name} is written twice")
        self.files[name] = data
        record = dict(path=path, file=name, **record)
        self.records.append(record)
        return path

    def sprite(self, path, canvas, role, **meta):
        """role: creature, character, magic, hazard, field, pickup, icon, ui or effect."""
        return self._add(path, ".png", canvas.encode(), dict(type="sprite", role=role, size=[canvas.w, canvas.h], **meta))

    def frames(self, prefix, canvases, role, **meta):
        return [self.sprite("%s_%02d" % (prefix, i + 1), c, role, **meta) for i, c in enumerate(canvases)]

    def clip(self, path, samples, group, max_seconds, rate=wav.RATE, **meta):
        """group: music, basic (the basic attack's fire and hit), explosion or oneshot."""
        return self._add(path, ".wav", wav.encode(samples, rate),
                         dict(type="clip", group=group, maxSeconds=max_seconds, **meta))

    def controller(self, path, body):
        text = json.dumps(body, indent=1) + "\n"
        return self._add(path, ".controller.json", text.encode("utf-8"), dict(type="controller"))

    def entry(self, key, **fields):
        if key in self.entries:
            raise ValueError(f"entry {key} of {self.area} is made twice")
        self.entries[key] = fields

    def listing(self):
        # One line per entry and per file: small, and a change shows as the lines it touches.
        def lines(items):
            return ",\n".join("  " + json.dumps(k) + ": " + json.dumps(v, separators=(",", ":")) for k, v in items)

        text = ("{\n \"area\": %s,\n \"about\": %s,\n \"texelScale\": %s,\n \"entries\": {\n%s\n },\n \"files\": [\n%s\n ]\n}\n"
                % (json.dumps(self.area), json.dumps(self.about), round(TEXEL, 4), lines(self.entries.items()),
                   ",\n".join("  " + json.dumps(r, separators=(",", ":")) for r in self.records)))
        json.loads(text)
        return text.encode("utf-8")


def state(name, frames, fps=10, loop=True, events=None):
    s = {"name": name, "frames": frames, "fps": fps, "loop": loop}
    if events:
        s["events"] = [dict(time=t, function=f, **({"argument": a} if a is not None else {})) for t, f, a in events]
    return s


def when(parameter, mode="if", threshold=None):
    c = {"parameter": parameter, "mode": mode}
    if threshold is not None:
        c["threshold"] = threshold
    return c


def go(frm, to, *conditions, exit_time=None):
    t = {"to": to}
    if frm is not None:
        t = {"from": frm, "to": to}
    if exit_time is not None:
        t["exitTime"] = exit_time
    t["conditions"] = list(conditions)
    return t
