"""The strike rig: the hand that strikes when the player lets go on a target, one strike and one shop idle per skin.

At rest only the hand shows, exactly where the hand sprite sits (picture centre at the origin, facing +x), so the
game can fade its sprite out while the strike starts in place. The hand hangs from a wrist bone 0.44 units behind
its centre (the wrist of skinN_hand is at (6, 50) of its 100 x 100 file), so swings turn about the wrist. Effects
burst at the impact point "fx", 0.55 units ahead. The game plays a strike looping for 0.35 s, so every strike is
0.35 s and ends back at rest. Rig skins "skin0".."skin8" swap the hand picture; "default" wears skin 0's.
"""
import math

from motion import Anim, check_loop

WRIST = 0.44
FX_X = 0.55
D = 0.35
SPARKS = [(-0.05, 0.42), (-0.5, 0.28), (0.3, -0.38)]  # around the hand, for the shop idles; strikes fling them from fx

# skin index -> (strike name, shop idle name). Skin 0's names are the game's defaults.
SKINS = [("dao", "idle_dao"), ("slap", "idle_slap"), ("punch", "idle_punch"), ("chop", "idle_chop"), ("smash", "idle_smash"),
         ("tongue", "idle_tongue"), ("claw", "idle_claw"), ("bop", "idle_bop"), ("hero_punch", "idle_hero_punch")]
FX_SLOTS = ["whoosh", "tongue", "puff", "impact", "slash", "bolt", "star1", "star2", "star3", "spark1", "spark2", "spark3"]


def rig():
    bones = [
        {"name": "root"},
        {"name": "whoosh", "parent": "root", "x": -0.15},
        {"name": "hand", "parent": "root", "x": -WRIST},
        {"name": "tongue", "parent": "hand", "x": WRIST},
        {"name": "fx", "parent": "root", "x": FX_X},
        {"name": "orbit", "parent": "fx"},
        {"name": "star1", "parent": "orbit", "x": 0.5},
        {"name": "star2", "parent": "orbit", "x": -0.25, "y": 0.43},
        {"name": "star3", "parent": "orbit", "x": -0.25, "y": -0.43},
    ] + [{"name": f"spark{i + 1}", "parent": "root", "x": x, "y": y} for i, (x, y) in enumerate(SPARKS)]
    slots = [{"name": "whoosh", "bone": "whoosh"}, {"name": "tongue", "bone": "tongue"},
             {"name": "hand", "bone": "hand", "attachment": "hand"}]
    slots += [{"name": s, "bone": "fx"} for s in ("puff", "impact", "slash", "bolt")]
    slots += [{"name": s, "bone": s} for s in ("star1", "star2", "star3", "spark1", "spark2", "spark3")]
    S = "rigs/strike/"
    default = {
        "hand": {"hand": {"sprite": "skins/skin0_hand", "x": WRIST}},
        "whoosh": {"whoosh": {"sprite": S + "whoosh", "pivot": [1, 0.5]}},
        "tongue": {"tongue": {"sprite": S + "tongue", "pivot": [0, 0.5], "scaleX": 0.85}},
        "puff": {"puff": {"sprite": S + "puff", "x": -0.12, "y": 0.34, "scaleX": 0.8, "scaleY": 0.8}},
        # The burst picture is 2 units across; at half size it frames the fingertips without hiding the hand.
        "impact": {"impact": {"sprite": S + "impact", "scaleX": 0.5, "scaleY": 0.5}},
        "slash": {"slash": {"sprite": S + "slash", "rotation": -35}},
        "bolt": {"bolt": {"sprite": S + "bolt", "rotation": -20, "y": 0.1}},
    }
    for s in ("star1", "star2", "star3"):
        default[s] = {"star": {"sprite": S + "star", "scaleX": 0.7, "scaleY": 0.7}}
    for s in ("spark1", "spark2", "spark3"):
        default[s] = {"sparkle": {"sprite": S + "sparkle"}}
    skins = {"default": default}
    for i in range(len(SKINS)):
        skins[f"skin{i}"] = {"hand": {"hand": {"sprite": f"skins/skin{i}_hand", "x": WRIST}}}
    return {"bones": bones, "slots": slots, "skins": skins}


# Effects: each shows its picture at t and is gone (alpha 0 or hidden) by the end.

def _show(a, slot, t, name, until=None):
    keys = [(0, None), (t, name)]
    if until is not None:
        keys.append((until, None))
    a.show(slot, keys)


def impact(a, t, size=1.0, twice=None):
    _show(a, "impact", t, "impact")
    keys = [(0, 0, "s"), (t, 0.3 * size, "o"), (t + 0.07, 1.15 * size, "e"), (D, size)]
    if twice is not None:  # a second hit re-pops the burst
        keys = [(0, 0, "s"), (t, 0.3 * size, "o"), (t + 0.06, 1.1 * size, "e"), (twice, 0.7 * size, "o"),
                (twice + 0.06, 1.2 * size, "e"), (D, size)]
    a.scale("fx", keys)
    a.rot("fx", [(t, 0, "l"), (D, 25, "l")])
    a.alpha("impact", [(0, 1), (max(t + 0.12, (twice or 0) + 0.06), 1), (D, 0)])


def stars(a, t):
    for s in ("star1", "star2", "star3"):
        _show(a, s, t, "star")
        a.rot(s, [(t, 0, "l"), (D, -220, "l")])
    a.rot("orbit", [(t, 0, "o"), (D, 150)])
    a.scale("orbit", [(0, 0.3, "s"), (t, 0.3, "b"), (t + 0.1, 1.1, "e"), (D, 1.25)])
    for s in ("star1", "star2", "star3"):
        a.alpha(s, [(0, 1), (D - 0.08, 1), (D, 0)])


def puff(a, t, size=1.0):
    _show(a, "puff", t, "puff")
    a.alpha("puff", [(0, 1), (t + 0.08, 0.9, "i"), (D, 0)])


def whoosh(a, t0, t1, x=-0.15, y=0.0, angle=0.0, length=1.0):
    _show(a, "whoosh", t0, "whoosh", t1)
    a.move("whoosh", [(0, x + 0.15, y)])
    a.rot("whoosh", [(0, angle)])
    a.scale("whoosh", [(0, 0.2 * length, 1, "s"), (t0, 0.2 * length, 1, "o"), (t0 + 0.04, length, 1, "e"), (t1, 0.6 * length, 0.8)])
    a.alpha("whoosh", [(0, 1), (t0 + 0.04, 1), (t1, 0)])


def hand(a, moves=None, turns=None, sizes=None):
    if moves:
        a.move("hand", moves)
    if turns:
        a.rot("hand", turns)
    if sizes:
        a.scale("hand", sizes)


def dao():
    """Skin 0: a quick smack; wrist cocks back, snaps forward, the fingers squash on the target."""
    a = Anim(D, False)
    hand(a, [(0, 0, 0, "o"), (0.08, -0.22, 0.04, "i"), (0.12, 0.1, 0, "o"), (0.2, 0.06, 0), (D, 0, 0)],
         [(0, 0, "o"), (0.08, 28, "i"), (0.12, -12, "o"), (0.22, -4), (D, 0)],
         [(0, 1, 1, "o"), (0.08, 0.9, 1.08, "i"), (0.12, 0.82, 1.18, "o"), (0.2, 1.05, 0.97), (D, 1, 1)])
    impact(a, 0.12)
    stars(a, 0.12)
    a.event(0.12, "bonk")
    return a


def slap():
    """Skin 1 (glove): a big backhand slap swung from the wrist, with speed arcs."""
    a = Anim(D, False)
    hand(a, [(0, 0, 0), (0.09, -0.05, 0.05, "i"), (0.13, 0.06, -0.02, "o"), (0.22, 0.03, 0), (D, 0, 0)],
         [(0, 0, "o"), (0.09, 65, "i"), (0.13, -35, "o"), (0.22, -18), (D, 0)],
         [(0, 1, 1), (0.09, 0.95, 1.05, "i"), (0.11, 1.15, 0.9, "o"), (0.15, 0.88, 1.12), (0.24, 1, 1)])
    whoosh(a, 0.1, 0.22, x=0.0, y=0.3, angle=-60, length=0.8)
    impact(a, 0.13, 0.85)
    puff(a, 0.13)
    a.event(0.13, "bonk")
    return a


def punch():
    """Skin 2 (robot): a rocket jab; pulls back, fires forward stretched, rattles, returns."""
    a = Anim(D, False)
    hand(a, [(0, 0, 0, "o"), (0.09, -0.3, 0, "i"), (0.12, 0.32, 0, "o"), (0.16, 0.28, 0.02), (0.2, 0.3, -0.02), (0.24, 0.28, 0),
             (D, 0, 0)],
         [(0, 0), (0.09, 6, "i"), (0.12, 0, "l"), (0.16, 4, "l"), (0.2, -4, "l"), (0.24, 0), (D, 0)],
         [(0, 1, 1, "o"), (0.09, 0.85, 1.1, "i"), (0.12, 1.3, 0.8, "o"), (0.18, 0.95, 1.05), (D, 1, 1)])
    whoosh(a, 0.1, 0.24, x=-0.1, length=1.2)
    impact(a, 0.12, 1.2)
    stars(a, 0.12)
    puff(a, 0.14)
    a.event(0.12, "bonk")
    return a


def chop():
    """Skin 3 (ninja): the hand rises edge-on and chops straight down."""
    a = Anim(D, False)
    hand(a, [(0, 0, 0, "o"), (0.09, -0.1, 0.12, "i"), (0.13, 0.06, -0.06, "x"), (0.22, 0.03, -0.02), (D, 0, 0)],
         [(0, 0, "o"), (0.09, 80, "i"), (0.13, -22, "x"), (0.2, -10), (D, 0)],
         [(0, 1, 1), (0.09, 0.92, 1.06, "i"), (0.12, 1.12, 0.9, "o"), (0.2, 1, 1)])
    whoosh(a, 0.1, 0.2, x=0.3, y=0.45, angle=-80, length=0.9)
    impact(a, 0.13, 0.9)
    puff(a, 0.13)
    a.event(0.13, "bonk")
    return a


def smash():
    """Skin 4 (gold): a heavy overhead smash; big wind-up, slam with squash, gold sparkles flung out."""
    a = Anim(D, False)
    hand(a, [(0, 0, 0, "o"), (0.1, -0.15, 0.3, "i"), (0.14, 0.05, -0.08, "x"), (0.24, 0.02, 0), (D, 0, 0)],
         [(0, 0, "o"), (0.1, 45, "i"), (0.14, -25, "o"), (0.24, -8), (D, 0)],
         [(0, 1, 1, "o"), (0.1, 1.15, 1.15, "i"), (0.14, 1.2, 0.78, "o"), (0.24, 1, 1)])
    impact(a, 0.14, 1.3)
    puff(a, 0.14)
    for i, (sx, sy) in enumerate(SPARKS):
        ang = math.radians(60 + 120 * i)
        tx, ty = FX_X + 0.7 * math.cos(ang), 0.7 * math.sin(ang)
        s = f"spark{i + 1}"
        _show(a, s, 0.14, "sparkle")
        a.move(s, [(0, FX_X - sx, -sy, "s"), (0.14, FX_X - sx, -sy, "o"), (D, tx - sx, ty - sy)])
        a.scale(s, [(0, 0.2, "s"), (0.14, 0.2, "b"), (0.22, 1.1), (D, 0.5)])
        a.rot(s, [(0.14, 0, "l"), (D, 180, "l")])
        a.alpha(s, [(0, 1), (0.25, 1), (D, 0)])
    a.event(0.14, "bonk")
    return a


def tongue():
    """Skin 5 (frog): the hand gulps back, a sticky tongue whips out to the target and snaps back."""
    a = Anim(D, False)
    hand(a, [(0, 0, 0, "o"), (0.06, -0.08, 0, "o"), (0.16, -0.04, 0), (D, 0, 0)], None,
         [(0, 1, 1, "o"), (0.06, 0.85, 1.14, "b"), (0.14, 1.08, 0.94), (0.24, 1, 1)])
    _show(a, "tongue", 0.06, "tongue", 0.3)
    a.scale("tongue", [(0, 0, 1, "s"), (0.06, 0, 1, "x"), (0.11, 1.08, 0.9, "e"), (0.2, 1, 1, "i"), (0.3, 0, 1)])
    a.rot("tongue", [(0.06, 0, "o"), (0.11, 6), (0.16, -3), (0.3, 0)])
    impact(a, 0.11, 0.55)
    stars(a, 0.11)
    a.event(0.11, "bonk")
    return a


def claw():
    """Skin 6 (dragon): a diagonal swipe from high behind to low ahead, leaving three claw streaks."""
    a = Anim(D, False)
    hand(a, [(0, 0, 0, "o"), (0.08, -0.15, 0.3, "i"), (0.13, 0.15, -0.25, "o"), (0.22, 0.1, -0.15), (D, 0, 0)],
         [(0, 0, "o"), (0.08, 40, "i"), (0.13, -35, "o"), (0.24, -12), (D, 0)],
         [(0, 1, 1), (0.08, 0.95, 1.05, "i"), (0.11, 1.18, 0.88, "o"), (0.18, 1, 1)])
    _show(a, "slash", 0.11, "slash")
    a.alpha("slash", [(0, 1), (0.22, 1), (D, 0)])
    impact(a, 0.12, 0.7)
    a.event(0.12, "bonk")
    return a


def bop():
    """Skin 7 (cat paw): two quick bops on the head, squashing the paw each time."""
    a = Anim(D, False)
    hand(a, [(0, 0, 0, "o"), (0.06, 0, 0.2, "i"), (0.1, 0, -0.04, "o"), (0.16, 0, 0.12, "i"), (0.2, 0, -0.04, "o"), (D, 0, 0)],
         [(0, 0, "o"), (0.06, 15, "i"), (0.1, -5, "o"), (0.16, 10, "i"), (0.2, -5, "o"), (D, 0)],
         [(0, 1, 1, "o"), (0.06, 0.92, 1.08, "i"), (0.1, 1.16, 0.82, "o"), (0.16, 0.95, 1.05, "i"), (0.2, 1.16, 0.82, "o"),
          (0.28, 1, 1)])
    impact(a, 0.1, 0.6, twice=0.2)
    stars(a, 0.2)
    a.event(0.1, "bonk")
    a.event(0.2, "bonk")
    return a


def hero_punch():
    """Skin 8 (superhero): a deep wind-up and a lunging punch with a lightning flash."""
    a = Anim(D, False)
    hand(a, [(0, 0, 0, "o"), (0.1, -0.35, 0.05, "i"), (0.13, 0.35, 0, "x"), (0.25, 0.3, 0), (D, 0, 0)],
         [(0, 0, "o"), (0.1, 12, "i"), (0.13, -4, "o"), (0.25, 0), (D, 0)],
         [(0, 1, 1, "o"), (0.1, 0.85, 1.12, "i"), (0.13, 1.35, 0.78, "o"), (0.2, 1, 1)])
    whoosh(a, 0.11, 0.26, x=-0.15, length=1.4)
    _show(a, "bolt", 0.13, "bolt")
    a.alpha("bolt", [(0, 1), (0.17, 0.35, "s"), (0.2, 1, "s"), (0.24, 0.4, "s"), (0.27, 1), (D, 0)])
    impact(a, 0.13, 1.3)
    stars(a, 0.13)
    a.event(0.13, "bonk")
    return a


# Shop idles: loops that show off the skin's character on its carousel card and the big preview.

def idle_dao():
    a = Anim(1.2, True)
    hand(a, [(0, 0, 0), (0.6, 0, 0.06), (1.2, 0, 0)], [(0, -5), (0.6, 5), (1.2, -5)],
         [(0, 1, 1), (0.3, 0.92, 1.06, "b"), (0.42, 1, 1), (0.54, 0.92, 1.06, "b"), (0.7, 1, 1), (1.2, 1, 1)])
    return a


def idle_slap():
    a = Anim(1.4, True)
    hand(a, [(0, 0, 0), (0.7, 0, 0.05), (1.4, 0, 0)], [(0, -12), (0.35, 18), (0.7, -12), (1.05, 18), (1.4, -12)])
    return a


def idle_punch():
    a = Anim(1.2, True)
    jab = []
    size = []
    for t in (0.0, 0.4):
        jab += [(t, 0, 0), (t + 0.15, -0.08, 0, "i"), (t + 0.22, 0.12, 0, "o")]
        size += [(t, 1, 1), (t + 0.15, 0.92, 1.05, "i"), (t + 0.22, 1.15, 0.9, "o"), (t + 0.34, 1, 1)]
    hand(a, jab + [(0.8, 0, 0), (1.2, 0, 0)], [(0, 0), (0.6, 4), (1.2, 0)], size + [(1.2, 1, 1)])
    return a


def idle_chop():
    a = Anim(1.4, True)
    hand(a, [(0, 0, 0), (0.7, 0, 0.04), (1.4, 0, 0)],
         [(0, 30), (0.3, 70, "b"), (0.45, 10, "x"), (0.7, 30), (1.0, 70, "b"), (1.15, 10, "x"), (1.4, 30)])
    return a


def idle_smash():
    a = Anim(1.6, True)
    hand(a, [(0, 0, 0), (0.8, 0, 0.07), (1.6, 0, 0)], [(0, -4), (0.8, 4), (1.6, -4)],
         [(0, 1, 1), (0.8, 1.04, 1.04), (1.6, 1, 1)])
    for i in range(3):
        s, t = f"spark{i + 1}", 0.5 * i
        a.show(s, [(0, "sparkle")])
        a.scale(s, [(0, 0.2), (t, 0.2, "b"), (t + 0.25, 0.9), (t + 0.6, 0.2), (1.6, 0.2)] if t else
                [(0, 0.2, "b"), (0.25, 0.9), (0.6, 0.2), (1.6, 0.2)])
        a.rot(s, [(0, -20), (0.8, 20), (1.6, -20)])
    return a


def idle_tongue():
    a = Anim(1.4, True)
    hand(a, [(0, 0, 0, "o"), (0.2, 0, 0.14, "i"), (0.4, 0, 0), (1.4, 0, 0)], [(0, 0), (0.2, 8), (0.4, 0), (1.4, 0)],
         [(0, 1, 1, "o"), (0.06, 0.9, 1.1, "o"), (0.2, 1, 1, "i"), (0.4, 1.12, 0.88, "o"), (0.55, 1, 1), (1.4, 1, 1)])
    a.show("tongue", [(0, None), (0.85, "tongue"), (1.15, None)])
    a.scale("tongue", [(0, 0, 1), (0.85, 0, 1, "x"), (0.95, 0.6, 1, "i"), (1.1, 0, 1), (1.4, 0, 1)])
    return a


def idle_claw():
    a = Anim(1.4, True)
    hand(a, [(0, 0, 0), (0.7, 0, 0.04), (1.4, 0, 0)], [(0, 0), (0.3, -12, "b"), (0.7, 0), (1.0, -12, "b"), (1.4, 0)],
         [(0, 1, 1), (0.3, 1.08, 1.08, "b"), (0.7, 1, 1), (1.0, 1.08, 1.08, "b"), (1.4, 1, 1)])
    return a


def idle_bop():
    a = Anim(1.2, True)
    hand(a, [(0, 0, 0, "o"), (0.15, 0, 0.07, "i"), (0.3, 0, 0, "o"), (0.45, 0, 0.07, "i"), (0.6, 0, 0), (1.2, 0, 0)],
         [(0, 0), (0.6, 0), (0.9, 6), (1.2, 0)],
         [(0, 1, 1, "o"), (0.15, 0.95, 1.05, "i"), (0.3, 1.12, 0.88, "o"), (0.45, 0.95, 1.05, "i"), (0.6, 1.12, 0.88, "o"),
          (0.75, 1, 1), (1.2, 1, 1)])
    return a


def idle_hero_punch():
    """Fist raised to the sky and hovering, wind lines streaming below."""
    a = Anim(1.6, True)
    hand(a, [(0, 0.44, -0.2), (0.8, 0.44, -0.12), (1.6, 0.44, -0.2)], [(0, 80), (0.8, 86), (1.6, 80)])
    a.show("whoosh", [(0, "whoosh")])
    a.move("whoosh", [(0, 0.2, -0.28), (1.6, 0.2, -0.28)])
    a.rot("whoosh", [(0, 90), (1.6, 90)])
    a.scale("whoosh", [(0, 0.7, 0.8), (0.4, 0.9, 0.8), (0.8, 0.7, 0.8), (1.2, 0.9, 0.8), (1.6, 0.7, 0.8)])
    a.alpha("whoosh", [(0, 0.9), (0.4, 0.5), (0.8, 0.9), (1.2, 0.5), (1.6, 0.9)])
    return a


def build():
    strikes = [dao, slap, punch, chop, smash, tongue, claw, bop, hero_punch]
    idles = [idle_dao, idle_slap, idle_punch, idle_chop, idle_smash, idle_tongue, idle_claw, idle_bop, idle_hero_punch]
    anims = {}
    for (strike_name, idle_name), make_strike, make_idle in zip(SKINS, strikes, idles):
        assert make_strike.__name__ == strike_name and make_idle.__name__ == idle_name
        anims[strike_name] = make_strike()
        a = make_idle()
        check_loop("strike", idle_name, a)
        anims[idle_name] = a
    return rig(), anims
