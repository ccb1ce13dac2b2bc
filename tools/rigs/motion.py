"""Building blocks for rig JSON: bones, slots, skins and animations with few keys and ease curves.

Values follow the runtime's rig format: world units (100 SVG px), degrees counter-clockwise, seconds. Bone keys are
relative to the setup pose (rotate adds, translate adds, scale multiplies). A key's curve shapes the span to the
next key.
"""

# Ease curves (cubic bezier x1, y1, x2, y2). Named for what they do to the span after the key.
EASE = [0.42, 0, 0.58, 1]        # slow in, slow out: holds and swings
OUT = [0.215, 0.61, 0.355, 1]    # fast start, soft landing: a pose reached after a push
IN = [0.55, 0.055, 0.675, 0.19]  # gravity: falling, the wind-up before a snap
BACK = [0.34, 1.56, 0.64, 1]     # overshoots the next value, then settles: pops and snaps
SNAP = [0.1, 0.9, 0.2, 1]        # nearly instant, then eases: impacts
CURVES = {"e": EASE, "o": OUT, "i": IN, "b": BACK, "x": SNAP, "l": "linear", "s": "stepped"}


def _curve(c):
    if c is None:
        c = "e"
    if isinstance(c, str):
        return CURVES[c]
    return list(c)


def _r(v):
    """Rounds for a stable, readable file (1/10000 unit is far below a pixel)."""
    v = round(float(v), 4)
    return int(v) if v == int(v) else v


class Anim:
    """One animation under construction. Times are multiplied by `tempo` so a character's whole set can be
    played slower or quicker without retyping keys; `loop` marks it for the seamless-loop check."""

    def __init__(self, duration, loop, tempo=1.0):
        self.tempo = tempo
        self.duration = duration * tempo
        self.loop = loop
        self.bones = {}
        self.slots = {}
        self.events = []

    def _t(self, t):
        return _r(t * self.tempo)

    def _keys(self, keys, make):
        out = []
        for k in keys:
            key = make(k)
            out.append(key)
        out.sort(key=lambda k: k["time"])
        return out

    def rot(self, bone, keys):
        """keys: (time, degrees[, curve])."""
        self.bones.setdefault(bone, {})["rotate"] = self._keys(keys, lambda k: self._key(k[0], k[2:], value=_r(k[1])))
        return self

    def move(self, bone, keys):
        """keys: (time, x, y[, curve])."""
        self.bones.setdefault(bone, {})["translate"] = self._keys(keys, lambda k: self._key(k[0], k[3:], x=_r(k[1]), y=_r(k[2])))
        return self

    def scale(self, bone, keys):
        """keys: (time, sx, sy[, curve]); a single number after the time scales both axes."""
        def make(k):
            if len(k) == 2 or isinstance(k[2], (str, list)):
                return self._key(k[0], k[2:], x=_r(k[1]), y=_r(k[1]))
            return self._key(k[0], k[3:], x=_r(k[1]), y=_r(k[2]))
        self.bones.setdefault(bone, {})["scale"] = self._keys(keys, make)
        return self

    def alpha(self, slot, keys):
        """keys: (time, alpha[, curve])."""
        self.slots.setdefault(slot, {})["alpha"] = self._keys(keys, lambda k: self._key(k[0], k[2:], value=_r(k[1])))
        return self

    def color(self, slot, keys):
        """keys: (time, "#RRGGBB[AA]"[, curve])."""
        self.slots.setdefault(slot, {})["color"] = self._keys(keys, lambda k: self._key(k[0], k[2:], color=k[1]))
        return self

    def show(self, slot, keys):
        """keys: (time, attachment name or None)."""
        self.slots.setdefault(slot, {})["attachment"] = [{"time": self._t(t), "name": n} for t, n in sorted(keys, key=lambda k: k[0])]
        return self

    def event(self, t, name):
        self.events.append({"time": self._t(t), "name": name})
        return self

    def _key(self, t, rest, **values):
        key = {"time": self._t(t)}
        key.update(values)
        curve = _curve(rest[0] if rest else None)
        if curve != "linear":
            key["curve"] = curve
        return key

    def to_json(self):
        out = {"duration": _r(self.duration)}
        if self.bones:
            out["bones"] = self.bones
        if self.slots:
            out["slots"] = self.slots
        if self.events:
            out["events"] = sorted(self.events, key=lambda e: e["time"])
        return out


def check_loop(rig_name, name, anim):
    """A looping animation must end where it starts: every timeline's first and last values match and its keys
    span the whole cycle, or the loop pops."""
    problems = []
    end = round(anim.duration, 4)
    for owner, timelines in list(anim.bones.items()) + list(anim.slots.items()):
        for kind, keys in timelines.items():
            first, last = keys[0], keys[-1]
            if kind == "attachment":
                continue  # a picture switch at the loop point is a cut like any other key
            values = lambda k: {x: k[x] for x in ("value", "x", "y", "color") if x in k}
            if values(first) != values(last):
                problems.append(f"{owner}.{kind}: starts {values(first)}, ends {values(last)}")
            if len(keys) > 1 and (first["time"] > 0 or abs(last["time"] - end) > 1e-3):
                problems.append(f"{owner}.{kind}: keys span {first['time']}..{last['time']}, cycle is 0..{end}")
    if problems:
        raise SystemExit(f"{rig_name}.{name} does not loop seamlessly:\n  " + "\n  ".join(problems))


def wave(t0, t1, a, b, n, curve="e"):
    """Keys alternating a, b, a, ... n spans from t0 to t1 (shakes, shivers, sobs); starts on a."""
    return [(t0 + (t1 - t0) * i / n, a if i % 2 == 0 else b, curve) for i in range(n + 1)]
