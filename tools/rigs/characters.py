"""The people: troublemakers (bandit, brute, imp), the captive and the lose figure, built from the artist's parts.

Every part file is drawn around its joint (the file centre), so a bone sits at the joint and its attachment needs
no offset. Bones: root (ground point under the feet) -> shadow; root -> move (whole-figure hops, falls and
squash about the feet) -> body (hips) -> legs, arms, head -> face (eyes, mouth, tears), plus effect bones for
stars and sweat. All characters share one set of motions; `Cast` gives each its faces and temperament.
"""
import json
import math
import os

from motion import Anim, check_loop

PPU = 100.0


class Cast:
    """Who plays: the faces a character has for each mood, and how it moves (tempo > 1 is slower, hop scales jump
    heights, swing scales big rotations)."""

    def __init__(self, name, faces, tempo=1.0, hop=1.0, swing=1.0, girth=1.0, bound=False):
        self.name = name
        self.faces = faces
        self.tempo = tempo
        self.hop = hop
        self.swing = swing
        self.girth = girth  # rope width for this body (the rope picture fits the captive's)
        self.bound = bound  # starts tied up (the captive); everyone else wears the rope only in "tied"


TROUBLEMAKER_FACES = {
    "eyes": "eyes_open", "blink": "eyes_closed", "dizzy": "eyes_dizzy", "sad": "eyes_closed", "glee": "eyes_closed",
    "scared": "eyes_open",
    "mouth": "mouth_grin", "smile": "mouth_grin", "shock": "mouth_shock", "wail": "mouth_shock", "worry": "mouth_shock",
    "laugh": "mouth_shock",
}

CASTS = {
    "bandit": Cast("bandit", TROUBLEMAKER_FACES, girth=0.9),
    "brute": Cast("brute", TROUBLEMAKER_FACES, tempo=1.15, hop=0.7, swing=0.8, girth=1.12),
    "imp": Cast("imp", TROUBLEMAKER_FACES, tempo=0.9, hop=1.3, swing=1.15, girth=0.9),
    "captive": Cast("captive", {
        "eyes": "eyes_open", "blink": "eyes_closed", "dizzy": "eyes_closed", "sad": "eyes_sad", "glee": "eyes_closed",
        "scared": "eyes_sad",
        "mouth": "mouth_worry", "smile": "mouth_smile", "shock": "mouth_worry", "wail": "mouth_cry", "worry": "mouth_worry",
        "laugh": "mouth_smile",
    }, bound=True),
    # The lose figure has no smiling mouth: its crying mouth turned over is one ("mouth_up", see below).
    "oops": Cast("oops", {
        "eyes": "eyes_sad", "blink": "eyes_closed", "dizzy": "eyes_closed", "sad": "eyes_sad", "glee": "eyes_closed",
        "scared": "eyes_open",
        "mouth": "mouth_cry", "smile": "mouth_up", "shock": "mouth_shock", "wail": "mouth_cry", "worry": "mouth_cry",
        "laugh": "mouth_up",
    }, tempo=1.05, girth=0.9),
}

FX = "rigs/fx"


def _joint(parts, name, origin):
    j = parts[name]["joint"]
    return ((j[0] - origin[0]) / PPU, (origin[1] - j[1]) / PPU)


def build_rig(root_dir, cast):
    """Bones, slots and the default skin from parts/NAME/rig.json; returns (rig dict, geometry for the motions)."""
    src = json.load(open(os.path.join(root_dir, "content/sprites/parts", cast.name, "rig.json")))
    parts, origin = src["parts"], src["origin"]
    faces = sorted((p for p in parts if p.startswith(("eyes_", "mouth_"))))
    limbs = [p for p in parts if p not in faces]
    world = {p: _joint(parts, p, origin) for p in parts}
    face_joint = world[faces[0]]

    def rel(child, parent):
        return (round(world[child][0] - world[parent][0], 4), round(world[child][1] - world[parent][1], 4))

    bones = [{"name": "root"}, {"name": "shadow", "parent": "root"}, {"name": "move", "parent": "root"}]
    # Parents before children: body first, then what hangs on it, then the head's children.
    order = sorted(limbs, key=lambda p: (parts[p]["parent"] is not None, p != "head"))
    for p in order:
        parent = parts[p]["parent"]
        x, y = world[p] if parent is None else rel(p, parent)
        bone = {"name": p, "parent": parent or "move"}
        if x:
            bone["x"] = x
        if y:
            bone["y"] = y
        bones.append(bone)
    head = world["head"]
    fx, fy = round(face_joint[0] - head[0], 4), round(face_joint[1] - head[1], 4)
    bones.append({"name": "face", "parent": "head", "x": fx, "y": fy} if fx else {"name": "face", "parent": "head", "y": fy})
    # Tears start under the eyes; stars circle above the head; sweat sits at the temple.
    bones += [
        {"name": "tear_l", "parent": "face", "x": -0.17, "y": -0.1},
        {"name": "tear_r", "parent": "face", "x": 0.17, "y": -0.1},
        {"name": "sweat", "parent": "head", "x": 0.38, "y": 0.62},
        {"name": "halo", "parent": "head", "y": fy + 0.52},
        {"name": "star1", "parent": "halo"}, {"name": "star2", "parent": "halo"}, {"name": "star3", "parent": "halo"},
    ]

    f = cast.faces
    slots = [{"name": "shadow", "bone": "shadow", "attachment": "shadow"}]
    for p in sorted(limbs, key=lambda p: parts[p]["order"]):
        if p == "arm_l":
            slots += [{"name": "eyes", "bone": "face", "attachment": f["eyes"]},
                      {"name": "mouth", "bone": "face", "attachment": f["mouth"]},
                      {"name": "tear_l", "bone": "tear_l"}, {"name": "tear_r", "bone": "tear_r"},
                      {"name": "sweat", "bone": "sweat"}]
        slots.append({"name": p, "bone": p, "attachment": p})
        if p == "arm_l":
            # Over the front arm, so a tied figure's arm is pinned under the rope.
            slots.append({"name": "rope", "bone": "body", "attachment": "rope"} if cast.bound else {"name": "rope", "bone": "body"})
    slots += [{"name": s, "bone": s} for s in ("star1", "star2", "star3")]

    base = f"parts/{cast.name}/"
    skin = {p: {p: {"sprite": base + p}} for p in limbs}
    skin["eyes"] = {n: {"sprite": base + n} for n in faces if n.startswith("eyes_")}
    skin["mouth"] = {n: {"sprite": base + n} for n in faces if n.startswith("mouth_")}
    if "mouth_up" in f.values():
        # The crying arc turned over and lowered back to the mouth's place: a smile from the same line.
        skin["mouth"]["mouth_up"] = {"sprite": base + "mouth_cry", "scaleY": -1, "y": -0.33}
    if cast.bound:
        skin["body"] = {"body": {"sprite": "rigs/captive/body_free"}}  # the ropes are their own slot
    skin["rope"] = {"rope": {"sprite": FX + "/rope", "scaleX": cast.girth}}
    skin["shadow"] = {"shadow": {"sprite": FX + "/shadow"}}
    skin["tear_l"] = {"tear": {"sprite": FX + "/tear"}}
    skin["tear_r"] = {"tear": {"sprite": FX + "/tear"}}
    skin["sweat"] = {"sweat": {"sprite": FX + "/sweat"}}
    for s in ("star1", "star2", "star3"):
        skin[s] = {"star": {"sprite": FX + "/star"}}
    rig = {"bones": bones, "slots": slots, "skins": {"default": skin}}
    geometry = {"hip": world["body"][1], "shoulder": rel("arm_l", "body")}
    return rig, geometry


# ---------------------------------------------------------------------------------------------------------------
# Motions. Signs: arm_l is the figure's left on screen (x < 0): raising it outward is a negative (clockwise)
# rotation; arm_r raises with positive angles. Legs likewise. "move" scales about the feet, so squash keeps the
# feet on the ground.

def _orbit(a, t0, t1, turns, radius=0.34, tilt=0.32):
    """Three stars circling a flattened ring above the head from t0 to t1 (keys every 1/8 turn, linear, so the
    path reads as a circle); they pop in with an overshoot and are larger on the near side of the ring."""
    steps = max(2, int(round(turns * 8)))
    for i in range(3):
        phase = i / 3.0
        moves, sizes = [], []
        for s in range(steps + 1):
            u = s / steps
            t = t0 + (t1 - t0) * u
            ang = 2 * math.pi * (phase + turns * u)
            moves.append((t, radius * math.cos(ang), tilt * radius * math.sin(ang), "l"))
            near = 0.5 - 0.5 * math.sin(ang)  # front of the ring (lower on screen) is nearer
            sizes.append((t, 0.75 + 0.35 * near, "l"))
        a.move(f"star{i + 1}", moves)
        a.scale(f"star{i + 1}", [(0, 0, "s"), (t0, 0, "b")] + sizes[1:])
        a.show(f"star{i + 1}", [(0, None), (t0, "star")])
        a.rot(f"star{i + 1}", [(t0, 0, "l"), (t1, -360 * turns, "l")])


def _arm(c, degrees):
    """Arm swings for a figure that may be tied up: a bound captive's arms only strain a little against the rope."""
    return degrees * (0.15 if c.bound else 1.0)


def idle(c):
    f, D = c.faces, 1.6
    a = Anim(D, True, c.tempo)
    a.scale("body", [(0, 1, 1), (D / 2, 0.985, 1.03), (D, 1, 1)])
    a.rot("head", [(0, -1), (D * 0.55, 2.5), (D, -1)])
    a.rot("arm_l", [(0, 0), (D / 2, -4), (D, 0)])
    a.rot("arm_r", [(0, 0), (D / 2, 4), (D, 0)])
    a.scale("shadow", [(0, 1, 1), (D / 2, 0.97, 1), (D, 1, 1)])
    a.show("eyes", [(0, f["eyes"]), (D * 0.7, f["blink"]), (D * 0.7 + 0.12, f["eyes"])])
    a.show("mouth", [(0, f["mouth"])])
    return a


def idle2(c):
    """Fidget: looks left and right, taps a foot, scratches behind the head with a happy squint."""
    f, D, s = c.faces, 2.6, c.swing
    a = Anim(D, True, c.tempo)
    a.rot("head", [(0, 0), (0.3, 8 * s, "b"), (0.75, 8 * s), (0.95, -8 * s, "b"), (1.3, -8 * s), (1.5, -10 * s),
                   (1.9, -10 * s), (2.2, 0, "o"), (D, 0)])
    a.move("face", [(0, 0, 0), (0.3, -0.04, 0.01, "b"), (0.75, -0.04, 0.01), (0.95, 0.045, 0.01, "b"), (1.3, 0.045, 0.01),
                    (1.5, 0, 0), (D, 0, 0)])
    a.rot("leg_l", [(0, 0), (0.3, 0), (0.42, -10, "i"), (0.52, 0), (0.64, -10, "i"), (0.74, 0), (D, 0)])
    # Scratch: the back arm comes up beside the head (about 160 degrees) and rubs four times.
    a.rot("arm_r", [(0, _arm(c, 0)), (1.15, _arm(c, 0), "o"), (1.4, _arm(c, 162), "e"), (1.5, _arm(c, 148)), (1.6, _arm(c, 162)), (1.7, _arm(c, 148)), (1.8, _arm(c, 162)), (1.9, _arm(c, 150), "e"),
                    (2.3, _arm(c, 0), "b"), (D, 0)])
    a.rot("body", [(0, 0), (1.2, 0), (1.45, -3), (1.9, -3), (2.3, 0), (D, 0)])
    a.scale("move", [(0, 1, 1), (1.15, 1, 1), (1.3, 1.03, 0.97, "b"), (1.5, 1, 1), (2.25, 1, 1), (2.4, 1.02, 0.98), (D, 1, 1)])
    a.show("eyes", [(0, f["eyes"]), (0.6, f["blink"]), (0.7, f["eyes"]), (1.45, f["glee"]), (1.95, f["eyes"])])
    a.show("mouth", [(0, f["mouth"]), (1.45, f["smile"]), (2.2, f["mouth"])])
    return a


def hit(c):
    """A bonk: squashed flat, knocked back, head wobbling, then a dizzy sway with stars; ends dazed and still."""
    f, D, s = c.faces, 1.2, c.swing
    a = Anim(D, False, c.tempo)
    a.scale("move", [(0, 1, 1, "x"), (0.05, 1.25, 0.72, "o"), (0.16, 0.9, 1.12, "e"), (0.3, 1.05, 0.95, "e"), (0.45, 1, 1)])
    a.move("move", [(0, 0, 0, "x"), (0.06, -0.12, 0, "e"), (0.5, -0.05, 0)])
    a.rot("body", [(0, 0, "x"), (0.06, 12 * s, "e"), (0.3, -7 * s, "e"), (0.55, 5 * s, "e"), (0.8, -3 * s, "e"), (1.05, 2 * s, "e"), (D, 0)])
    a.rot("head", [(0, 0, "x"), (0.06, -22 * s, "e"), (0.22, 15 * s, "e"), (0.38, -9 * s, "e"), (0.56, 6 * s, "e"), (0.8, -6 * s, "e"),
                   (1.05, 4 * s), (D, 3 * s)])
    a.rot("arm_l", [(0, _arm(c, 0), "x"), (0.06, _arm(c, -75 * s), "o"), (0.35, _arm(c, -30 * s), "e"), (0.7, _arm(c, -18 * s), "e"), (D, _arm(c, -14 * s))])
    a.rot("arm_r", [(0, _arm(c, 0), "x"), (0.06, _arm(c, 75 * s), "o"), (0.35, _arm(c, 30 * s), "e"), (0.7, _arm(c, 18 * s), "e"), (D, _arm(c, 14 * s))])
    a.rot("leg_l", [(0, 0, "x"), (0.06, -10, "e"), (0.4, -4)])
    a.rot("leg_r", [(0, 0, "x"), (0.06, 10, "e"), (0.4, 4)])
    a.scale("shadow", [(0, 1, 1, "x"), (0.06, 1.2, 1, "e"), (0.45, 1, 1)])
    a.show("eyes", [(0, f["dizzy"])])
    a.show("mouth", [(0, f["shock"])])
    _orbit(a, 0.1, D, 1.5)
    a.event(0, "bonk")
    return a


def die(c):
    """A comic faint: wobbles, leans forward, then falls over stiff as a plank, bounces once, kicks a leg and lies
    still with dizzy eyes."""
    f, D = c.faces, 1.6
    a = Anim(D, False, c.tempo)
    land = 0.7
    a.scale("move", [(0, 1, 1, "x"), (0.05, 1.18, 0.8, "o"), (0.18, 0.95, 1.06, "e"), (0.3, 1, 1, "e"), (land, 1, 1, "x"),
                     (land + 0.05, 0.84, 1.04, "o"), (land + 0.2, 1, 1)])
    # Rotation about the feet; lying on its side the figure rests on an arm, so it is lifted by its half width.
    a.rot("move", [(0, 0, "e"), (0.3, -8, "i"), (land, 90, "x"), (land + 0.12, 84, "i"), (land + 0.24, 90)])
    lift = 0.34 * max(1.0, c.girth)  # wider bodies lie higher
    a.move("move", [(0, 0, 0, "e"), (0.3, 0, 0, "i"), (land, 0.3, lift, "o"), (land + 0.12, 0.3, lift + 0.14, "i"),
                    (land + 0.24, 0.3, lift)])
    a.rot("head", [(0, 0, "x"), (0.06, -14, "e"), (0.3, 8, "e"), (land, 0, "x"), (land + 0.08, 14, "e"), (land + 0.24, -4, "e"),
                   (land + 0.4, 0)])
    a.rot("arm_l", [(0, _arm(c, 0), "x"), (0.06, _arm(c, -60), "e"), (0.3, _arm(c, -20), "i"), (land, _arm(c, -35), "x"), (land + 0.1, _arm(c, -10), "e"), (land + 0.3, _arm(c, -4))])
    a.rot("arm_r", [(0, _arm(c, 0), "x"), (0.06, _arm(c, 60), "e"), (0.3, _arm(c, 25), "i"), (land, _arm(c, 80), "x"), (land + 0.16, _arm(c, 40), "e"), (land + 0.36, _arm(c, 28))])
    a.rot("leg_l", [(0, 0), (land, 0), (land + 0.3, 0, "o"), (land + 0.4, 30, "i"), (land + 0.52, 0, "o")])
    a.rot("leg_r", [(0, 0), (land + 0.16, 0, "o"), (land + 0.26, 22, "i"), (land + 0.36, 2, "o"), (land + 0.5, 14, "i"),
                    (land + 0.64, 0)])
    # The shadow stretches along the lying figure and slides under its middle.
    a.move("shadow", [(0, 0, 0), (0.3, 0, 0, "i"), (land, -0.62, 0)])
    a.scale("shadow", [(0, 1, 1), (0.3, 1, 1, "i"), (land, 2.3, 1.1), (land + 0.12, 2.1, 0.9), (land + 0.24, 2.3, 1.1)])
    a.show("eyes", [(0, f["dizzy"])])
    a.show("mouth", [(0, f["shock"])])
    a.event(land, "thud")
    return a


def cheer(c):
    """Jumps with both arms up: crouch, stretch into the air, squash on landing; loops."""
    f, D, h = c.faces, 0.8, 0.42 * c.hop
    a = Anim(D, True, c.tempo)
    up, top, down = 0.14, 0.3, 0.46
    a.move("move", [(0, 0, 0), (up, 0, 0, "o"), (top, 0, h, "i"), (down, 0, 0, "l"), (D, 0, 0)])
    a.scale("move", [(0, 1, 1), (up, 1.14, 0.84, "o"), (up + 0.06, 0.9, 1.12, "e"), (top, 0.98, 1.02, "i"),
                     (down, 1.16, 0.84, "o"), (down + 0.14, 0.96, 1.04, "e"), (D, 1, 1)])
    # Arms in a V over the head: they dip with the crouch and fling up on take-off (not across the face).
    a.rot("arm_l", [(0, -140), (up, -105, "b"), (top, -160), (down, -130), (D, -140)])
    a.rot("arm_r", [(0, 140), (up, 105, "b"), (top, 160), (down, 130), (D, 140)])
    a.rot("leg_l", [(0, 0), (up, 0, "o"), (top, -14, "i"), (down, 0), (D, 0)])
    a.rot("leg_r", [(0, 0), (up, 0, "o"), (top, 14, "i"), (down, 0), (D, 0)])
    a.rot("head", [(0, 0), (up, -4), (top, 6), (down, -3), (D, 0)])
    a.scale("shadow", [(0, 1, 1), (up, 1.06, 1, "o"), (top, 0.6, 0.7, "i"), (down, 1.08, 1), (D, 1, 1)])
    a.show("eyes", [(0, f["glee"])])
    a.show("mouth", [(0, f["smile"])])
    return a


def cry(c):
    """Sobs: two hiccups a cycle, head hung, the front hand rubbing an eye, tears rolling down both cheeks."""
    f, D = c.faces, 1.2
    a = Anim(D, True, c.tempo)
    a.scale("body", [(0, 1, 1), (0.1, 1.03, 0.95, "o"), (0.22, 1, 1), (0.34, 1.03, 0.95, "o"), (0.48, 1, 1), (D, 1, 1)])
    a.move("head", [(0, 0, -0.03), (0.1, 0, 0.01, "o"), (0.22, 0, -0.03), (0.34, 0, 0.01, "o"), (0.48, 0, -0.03), (D, 0, -0.03)])
    a.rot("head", [(0, -6), (D / 2, 4), (D, -6)])
    a.rot("arm_l", [(0, _arm(c, 160)), (0.15, _arm(c, 172)), (0.3, _arm(c, 158)), (0.45, _arm(c, 172)), (0.6, _arm(c, 158)), (0.9, _arm(c, 166)), (D, _arm(c, 160))])
    a.rot("arm_r", [(0, _arm(c, 6)), (D / 2, _arm(c, 12)), (D, _arm(c, 6))])
    # Each tear swells under the eye, runs down (gravity) and vanishes, then waits hidden for its next turn;
    # the right one runs half a cycle later.
    a.show("tear_l", [(0, "tear")])
    a.move("tear_l", [(0, 0, 0, "i"), (0.6, -0.02, -0.42, "s"), (D, 0, 0)])
    a.scale("tear_l", [(0, 0.5, "o"), (0.2, 1), (0.6, 1, "s"), (D, 0.5)])
    a.alpha("tear_l", [(0, 1), (0.45, 1), (0.6, 0, "s"), (D, 1)])
    a.show("tear_r", [(0, "tear")])
    a.move("tear_r", [(0, 0, 0), (0.5, 0, 0, "i"), (1.1, 0.02, -0.42, "s"), (D, 0, 0)])
    a.scale("tear_r", [(0, 0.5), (0.5, 0.5, "o"), (0.7, 1), (1.1, 1, "s"), (D, 0.5)])
    a.alpha("tear_r", [(0, 0, "s"), (0.5, 1), (0.95, 1), (1.1, 0, "s"), (D, 0)])
    a.show("eyes", [(0, f["sad"])])
    a.show("mouth", [(0, f["wail"])])
    return a


def scared(c):
    """Cowering and shivering, hands up, knees knocking, a sweat drop running down; loops."""
    f, D = c.faces, 0.8
    a = Anim(D, True, c.tempo)
    n = 16
    jit = [(D * i / n, 0.018 if i % 2 else -0.018, 0, "l") for i in range(n)] + [(D, -0.018, 0, "l")]
    a.move("body", jit)
    a.scale("move", [(D * i / 4, 1.05 if i % 2 == 0 else 1.03, 0.93 if i % 2 == 0 else 0.95) for i in range(5)])
    a.rot("arm_l", [(D * i / 8, _arm(c, -128 if i % 2 == 0 else -138), "l") for i in range(9)])
    a.rot("arm_r", [(D * i / 8, _arm(c, 128 if i % 2 == 0 else 138), "l") for i in range(9)])
    a.rot("leg_l", [(D * i / 8, 6 if i % 2 == 0 else 2, "l") for i in range(9)])
    a.rot("leg_r", [(D * i / 8, -6 if i % 2 == 0 else -2, "l") for i in range(9)])
    a.rot("head", [(D * i / 8, 3 if i % 2 == 0 else -3, "l") for i in range(9)])
    a.move("head", [(0, 0, -0.05), (D, 0, -0.05)])
    a.show("sweat", [(0, "sweat")])
    a.move("sweat", [(0, 0, 0, "i"), (D * 0.85, 0.03, -0.2, "s"), (D, 0, 0)])
    a.alpha("sweat", [(0, 0, "o"), (0.12, 1), (D * 0.7, 1), (D * 0.85, 0, "s"), (D, 0)])
    a.scale("sweat", [(0, 0.4, "b"), (0.15, 1), (D * 0.85, 1, "s"), (D, 0.4)])
    a.show("eyes", [(0, f["scared"])])
    a.show("mouth", [(0, f["worry"])])
    return a


def laugh(c):
    """Taunting: leaning back, belly shaking with chuckles, one hand on the belly, the other pointing."""
    f, D, s = c.faces, 0.6, c.swing
    a = Anim(D, True, c.tempo)
    a.rot("body", [(0, 7 * s), (0.15, 10 * s, "o"), (0.3, 7 * s), (0.45, 10 * s, "o"), (D, 7 * s)])
    a.scale("body", [(0, 1, 1), (0.08, 1.04, 0.95, "o"), (0.3, 1, 1), (0.38, 1.04, 0.95, "o"), (D, 1, 1)])
    a.rot("head", [(0, 8 * s), (0.1, 14 * s, "o"), (0.3, 8 * s), (0.4, 14 * s, "o"), (D, 8 * s)])
    a.move("head", [(0, 0, 0), (0.1, 0, 0.04, "o"), (0.3, 0, 0), (0.4, 0, 0.04, "o"), (D, 0, 0)])
    a.rot("arm_l", [(0, 38), (0.15, 30), (0.3, 38), (0.45, 30), (D, 38)])
    a.rot("arm_r", [(0, 98), (0.1, 108, "b"), (0.3, 98), (0.4, 108, "b"), (D, 98)])
    a.rot("leg_r", [(0, 0), (0.15, 10, "o"), (0.3, 0, "i"), (D, 0)])
    a.show("eyes", [(0, f["glee"])])
    a.show("mouth", [(0, f["laugh"]), (0.15, f["smile"]), (0.3, f["laugh"]), (0.45, f["smile"])])
    return a


def run(c):
    """Running in place towards +x: legs and arms swing opposite, two bounces a stride, leaning into the run."""
    f, D = c.faces, 0.5
    a = Anim(D, True, c.tempo)
    a.rot("body", [(0, -10), (D, -10)])
    a.rot("head", [(0, 6), (0.125, 3), (0.25, 6), (0.375, 3), (D, 6)])
    a.move("move", [(0, 0, 0, "o"), (0.125, 0, 0.09 * c.hop, "i"), (0.25, 0, 0, "o"), (0.375, 0, 0.09 * c.hop, "i"), (D, 0, 0)])
    a.scale("move", [(0, 1.05, 0.95, "o"), (0.125, 0.97, 1.03, "i"), (0.25, 1.05, 0.95, "o"), (0.375, 0.97, 1.03, "i"), (D, 1.05, 0.95)])
    a.rot("leg_l", [(0, 32), (0.25, -32), (D, 32)])
    a.rot("leg_r", [(0, -32), (0.25, 32), (D, -32)])
    a.rot("arm_l", [(0, -40), (0.25, 40), (D, -40)])
    a.rot("arm_r", [(0, 40), (0.25, -40), (D, 40)])
    a.scale("shadow", [(0, 1, 1, "o"), (0.125, 0.85, 1, "i"), (0.25, 1, 1, "o"), (0.375, 0.85, 1, "i"), (D, 1, 1)])
    a.show("eyes", [(0, f["eyes"])])
    a.show("mouth", [(0, f["shock"])])
    return a


def happy(c):
    """Freed and delighted: two little hops a cycle, waving the back hand high, head rocking."""
    f, D, h = c.faces, 0.9, 0.2 * c.hop
    a = Anim(D, True, c.tempo)
    hop = []
    squash = []
    for t in (0.0, 0.45):
        hop += [(t, 0, 0, "o"), (t + 0.18, 0, h, "i"), (t + 0.36, 0, 0, "l")]
        squash += [(t, 1, 1, "o"), (t + 0.05, 0.95, 1.06, "o"), (t + 0.18, 1, 1, "i"), (t + 0.36, 1.1, 0.9, "o")]
    a.move("move", hop + [(D, 0, 0)])
    a.scale("move", squash + [(D, 1, 1)])
    a.rot("arm_r", [(0, 150), (0.22, 118), (0.45, 162), (0.67, 118), (D, 150)])
    a.rot("arm_l", [(0, -25), (0.18, -40), (0.45, -25), (0.63, -40), (D, -25)])
    a.rot("head", [(0, 6), (D / 2, -6), (D, 6)])
    a.scale("shadow", [(0, 1, 1, "o"), (0.18, 0.8, 0.85, "i"), (0.36, 1, 1), (0.45, 1, 1, "o"), (0.63, 0.8, 0.85, "i"), (0.81, 1, 1), (D, 1, 1)])
    a.show("eyes", [(0, f["glee"])])
    a.show("mouth", [(0, f["smile"])])
    return a


def tied(c):
    """Bound and struggling: jerks against the ropes left and right, kicks, shakes the head, then a sad pause."""
    f, D = c.faces, 1.4
    a = Anim(D, True, c.tempo)
    a.rot("body", [(0, 0), (0.15, 7, "b"), (0.35, -2), (0.5, -7, "b"), (0.7, 2), (0.9, 0), (D, 0)])
    a.scale("move", [(0, 1, 1), (0.15, 0.96, 1.05, "b"), (0.35, 1, 1), (0.5, 0.96, 1.05, "b"), (0.7, 1, 1), (D, 1, 1)])
    a.rot("arm_l", [(0, -4), (0.15, -14, "b"), (0.35, -4), (0.5, -14, "b"), (0.7, -4), (D, -4)])
    a.rot("arm_r", [(0, 4), (0.15, 14, "b"), (0.35, 4), (0.5, 14, "b"), (0.7, 4), (D, 4)])
    a.rot("leg_l", [(0, 0), (0.18, 0, "o"), (0.3, -20, "i"), (0.44, 0), (D, 0)])
    a.rot("leg_r", [(0, 0), (0.5, 0, "o"), (0.62, 20, "i"), (0.76, 0), (D, 0)])
    a.rot("head", [(0, 0), (0.15, -9), (0.5, 9), (0.9, 0), (D, 0)])
    a.move("head", [(0, 0, 0), (0.15, 0, 0.03, "b"), (0.35, 0, 0), (0.5, 0, 0.03, "b"), (0.7, 0, 0), (0.9, 0, -0.03), (D, 0, 0)])
    a.show("eyes", [(0, f["sad"]), (1.05, f["blink"]), (1.17, f["sad"])])
    a.show("mouth", [(0, f["worry"]), (0.15, f["shock"]), (0.8, f["worry"])])
    a.show("rope", [(0, "rope")])
    return a


FREE = ("cheer", "laugh", "run", "happy")  # a bound figure drops its ropes for these (faded out by the blend)


COMMON = {"idle": idle, "idle2": idle2, "hit": hit, "die": die, "cheer": cheer, "cry": cry, "scared": scared,
          "laugh": laugh, "run": run, "happy": happy, "tied": tied}


def build(root_dir, name):
    cast = CASTS[name]
    rig, _ = build_rig(root_dir, cast)
    anims = {}
    for anim_name, make in COMMON.items():
        anims[anim_name] = common(cast, anim_name)
    return rig, anims


def common(cast, anim_name):
    a = COMMON[anim_name](cast)
    if cast.bound and anim_name in FREE:
        a.alpha("rope", [(0, 0)])
    if a.loop:
        check_loop(cast.name, anim_name, a)
    return a
