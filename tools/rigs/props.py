"""The lose figure (the sad little person with the popping "OOPS!" bubble) and the hanging lamp."""
import json
import os

import characters
from motion import Anim, check_loop  # noqa: F401

BUBBLE_SLOTS = ("bubble", "l1", "l2", "l3", "l4", "l5", "drop")


def oops(root_dir):
    """The lose figure from parts/oops with the speech bubble rig (tools/rigs/pieces/oops_bubble.json: bubble,
    letters and drop, with its own "in", "out" and "idle" keys) hung beside its head. "in", "out" and "idle" move
    both; the rest of the common set hides the bubble."""
    cast = characters.CASTS["oops"]
    rig, _ = characters.build_rig(root_dir, cast)
    bubble = json.load(open(os.path.join(os.path.dirname(__file__), "pieces", "oops_bubble.json")))
    for bone in bubble["bones"]:
        if bone["name"] == "root":
            continue
        bone = dict(bone)
        if bone.get("parent") == "root":
            # Tail just off the top right of the head; smaller than on its own so the pair stays compact.
            bone.update({"x": 0.3, "y": 2.0, "scaleX": 0.8, "scaleY": 0.8})
        rig["bones"].append(bone)
    rig["slots"] += bubble["slots"]
    rig["skins"]["default"].update(bubble["skins"]["default"])

    f = cast.faces
    anims = {}
    for name in characters.COMMON:
        a = characters.common(cast, name)
        for s in BUBBLE_SLOTS:
            a.alpha(s, [(0, 0)])
        anims[name] = a

    # Enter: the figure pops up from nothing, lands with a squash, gasps, then shakes its head sadly.
    a = Anim(0.9, False)
    a.scale("move", [(0, 0, 0, "o"), (0.14, 0.88, 1.16, "e"), (0.26, 1.12, 0.88, "o"), (0.4, 0.97, 1.03, "e"), (0.52, 1, 1)])
    a.scale("shadow", [(0, 0, "o"), (0.26, 1.12), (0.52, 1)])
    a.rot("arm_l", [(0, -50, "o"), (0.26, -12, "e"), (0.52, 0)])
    a.rot("arm_r", [(0, 50, "o"), (0.26, 12, "e"), (0.52, 0)])
    a.rot("head", [(0, 0), (0.5, 0), (0.6, -10), (0.7, 10), (0.8, -6), (0.9, 0)])
    a.show("eyes", [(0, f["scared"]), (0.45, f["sad"])])
    a.show("mouth", [(0, f["shock"]), (0.45, f["wail"])])
    anims["in"] = _with(a, bubble["animations"]["in"])

    # Leave: a little crouch, then shrinks away with the bubble.
    a = Anim(0.3, False)
    a.scale("move", [(0, 1, 1, "o"), (0.08, 1.08, 0.9, "i"), (0.3, 0, 0)])
    a.scale("shadow", [(0, 1, "i"), (0.3, 0)])
    a.show("eyes", [(0, f["blink"])])
    a.show("mouth", [(0, f["wail"])])
    anims["out"] = _with(a, bubble["animations"]["out"])

    # Wait: sad breathing and a slow sway, a sniff and a blink; the bubble bobs on its own.
    a = Anim(1.6, True)
    a.scale("body", [(0, 1, 1), (0.8, 0.985, 1.025), (1.6, 1, 1)])
    a.rot("head", [(0, -4), (0.8, 4), (1.6, -4)])
    a.move("head", [(0, 0, 0), (0.3, 0, 0.02, "b"), (0.45, 0, 0), (1.6, 0, 0)])
    a.rot("arm_l", [(0, 2), (0.8, -3), (1.6, 2)])
    a.rot("arm_r", [(0, -2), (0.8, 3), (1.6, -2)])
    a.show("eyes", [(0, f["sad"]), (1.1, f["blink"]), (1.24, f["sad"])])
    a.show("mouth", [(0, f["wail"])])
    check_loop("oops", "idle", a)
    anims["idle"] = _with(a, bubble["animations"]["idle"])
    return rig, anims


def _with(figure, bubble_anim):
    """The figure's keys plus the bubble's (bone and slot names do not overlap)."""
    out = figure.to_json()
    for part in ("bones", "slots"):
        if part in bubble_anim:
            out.setdefault(part, {}).update(bubble_anim[part])
    if "events" in bubble_anim:
        out["events"] = sorted(out.get("events", []) + bubble_anim["events"], key=lambda e: e["time"])
    out["duration"] = max(out["duration"], bubble_anim.get("duration", 0))
    return out


def lamp():
    """A hanging lamp, origin at the hang point: "on" (lit bulb, breathing glow, twinkling rays) and "off" (grey
    bulb), both looping with the same slow sway so switching never jerks the lamp."""
    L = "rigs/lamp/"
    rig = {
        "bones": [
            {"name": "root"},
            {"name": "swing", "parent": "root"},
            {"name": "shade", "parent": "swing", "y": -0.4},
            {"name": "bulb", "parent": "swing", "y": -1.0},
            {"name": "glow", "parent": "bulb"},
            {"name": "rays", "parent": "bulb"},
        ],
        "slots": [
            {"name": "glow", "bone": "glow", "attachment": "glow"},
            {"name": "cord", "bone": "swing", "attachment": "cord"},
            {"name": "rays", "bone": "rays", "attachment": "rays"},
            {"name": "bulb", "bone": "bulb", "attachment": "bulb_on"},
            {"name": "shade", "bone": "shade", "attachment": "shade"},
        ],
        "skins": {"default": {
            "glow": {"glow": {"sprite": L + "glow"}},
            "cord": {"cord": {"sprite": L + "cord", "pivot": [0.5, 1]}},
            "rays": {"rays": {"sprite": L + "rays"}},
            "bulb": {"bulb_on": {"sprite": L + "bulb_on"}, "bulb_off": {"sprite": L + "bulb_off"}},
            "shade": {"shade": {"sprite": L + "shade", "pivot": [0.5, 1]}},
        }},
    }
    D = 2.4
    sway = [(0, -2.5), (D / 2, 2.5), (D, -2.5)]
    on = Anim(D, True)
    on.rot("swing", sway)
    on.show("bulb", [(0, "bulb_on")])
    on.scale("glow", [(0, 1), (0.6, 1.08), (1.2, 0.96), (1.8, 1.06), (D, 1)])
    on.alpha("glow", [(0, 0.9), (D / 2, 1), (D, 0.9)])
    on.scale("rays", [(0, 1), (0.3, 1.12, "b"), (0.8, 1), (1.5, 1.1, "b"), (2.0, 1), (D, 1)])
    on.alpha("rays", [(0, 0.9), (0.3, 1), (0.8, 0.55), (1.5, 1), (2.0, 0.55), (D, 0.9)])
    on.scale("bulb", [(0, 1), (D / 2, 1.04), (D, 1)])
    off = Anim(D, True)
    off.rot("swing", sway)
    off.show("bulb", [(0, "bulb_off")])
    off.alpha("glow", [(0, 0), (D, 0)])
    off.alpha("rays", [(0, 0), (D, 0)])
    for name, a in (("on", on), ("off", off)):
        check_loop("lamp", name, a)
    return rig, {"on": on, "off": off}


def giftbox():
    """The win popup's gift box from the artist's parts/gift_box (origin: the box's bottom centre, like
    ui/gift_box.svg), with a glow and sparkles of its own: "idle" (not full), "full_idle" (eager shaking, lid
    hopping, glowing) and "open" (squash, the lid flies off spinning, a burst of light; event "pop")."""
    P = "parts/gift_box/"
    rig = {
        "bones": [
            {"name": "root"},
            {"name": "glow", "parent": "root", "y": 1.0},
            {"name": "box", "parent": "root"},
            {"name": "lid", "parent": "box", "y": 1.62},
            {"name": "spark1", "parent": "root", "x": -1.05, "y": 1.9},
            {"name": "spark2", "parent": "root", "x": 1.1, "y": 1.45},
            {"name": "spark3", "parent": "root", "x": 0.2, "y": 2.55},
        ],
        "slots": [
            {"name": "glow", "bone": "glow", "attachment": "glow", "color": "#FFFFFF00"},
            {"name": "base", "bone": "box", "attachment": "base"},
            {"name": "lid", "bone": "lid", "attachment": "lid"},
            {"name": "spark1", "bone": "spark1"}, {"name": "spark2", "bone": "spark2"}, {"name": "spark3", "bone": "spark3"},
        ],
        "skins": {"default": dict(
            glow={"glow": {"sprite": "rigs/giftbox/glow", "scaleX": 1.6, "scaleY": 1.6}},
            base={"base": {"sprite": P + "base"}},
            lid={"lid": {"sprite": P + "lid"}},
            **{f"spark{i}": {"sparkle": {"sprite": "rigs/strike/sparkle"}} for i in (1, 2, 3)},
        )},
    }
    anims = {}

    a = Anim(2.0, True)
    a.scale("box", [(0, 1, 1), (1.0, 0.98, 1.025), (2.0, 1, 1)])
    a.rot("lid", [(0, -1.5), (1.0, 1.5), (2.0, -1.5)])
    check_loop("giftbox", "idle", a)
    anims["idle"] = a

    # Full: a shiver of excitement, the lid hops and lands with a squash, the glow breathes, sparkles twinkle.
    a = Anim(1.0, True)
    a.rot("box", [(0, 0), (0.08, -5), (0.16, 5), (0.24, -3), (0.32, 0), (1.0, 0)])
    a.scale("box", [(0, 1, 1, "o"), (0.1, 1.06, 0.94, "b"), (0.32, 1, 1), (0.5, 1, 1, "x"), (0.56, 1.05, 0.95, "o"), (0.7, 1, 1), (1.0, 1, 1)])
    a.move("lid", [(0, 0, 0), (0.3, 0, 0, "o"), (0.4, 0, 0.16, "i"), (0.5, 0, 0), (1.0, 0, 0)])
    a.rot("lid", [(0, 0), (0.3, 0, "o"), (0.4, 6, "i"), (0.5, 0), (1.0, 0)])
    a.alpha("glow", [(0, 0.7), (0.5, 1), (1.0, 0.7)])
    a.scale("glow", [(0, 0.9), (0.5, 1.05), (1.0, 0.9)])
    a.rot("glow", [(0, -12), (0.5, 12), (1.0, -12)])
    for i, t in enumerate((0.0, 0.33, 0.66)):
        s = f"spark{i + 1}"
        a.show(s, [(0, "sparkle")])
        a.scale(s, [(0, 0.1), (t, 0.1, "b"), (t + 0.18, 0.9), (t + 0.34, 0.1), (1.0, 0.1)] if t else
                [(0, 0.1, "b"), (0.18, 0.9), (0.34, 0.1), (1.0, 0.1)])
    check_loop("giftbox", "full_idle", a)
    anims["full_idle"] = a

    # Open: squashes down (anticipation), springs up as the lid pops off and tumbles away; light bursts out.
    a = Anim(0.9, False)
    pop = 0.22
    a.scale("box", [(0, 1, 1, "i"), (0.15, 1.16, 0.8, "x"), (pop, 0.9, 1.12, "e"), (0.36, 1.05, 0.95, "e"), (0.5, 1, 1)])
    a.move("lid", [(0, 0, 0, "i"), (0.15, 0, -0.05, "x"), (pop, 0, 0.3, "o"), (0.55, 0.8, 1.9, "i"), (0.9, 1.7, 0.6)])
    a.rot("lid", [(0, 0), (pop, 0, "o"), (0.9, -240)])
    a.alpha("lid", [(0, 1), (0.72, 1), (0.9, 0)])
    a.alpha("glow", [(0, 0, "s"), (pop, 1), (0.6, 1), (0.9, 0.75)])
    a.scale("glow", [(0, 0.3, "s"), (pop, 0.3, "b"), (0.45, 1.35), (0.9, 1.15)])
    a.rot("glow", [(pop, 0, "o"), (0.9, 40)])
    for i in range(3):
        s = f"spark{i + 1}"
        a.show(s, [(0, None), (pop, "sparkle")])
        a.scale(s, [(0, 0, "s"), (pop + 0.04 * i, 0, "b"), (pop + 0.2 + 0.04 * i, 1.1), (0.9, 0.6)])
        a.rot(s, [(pop, 0, "l"), (0.9, 120, "l")])
    a.event(pop, "pop")
    anims["open"] = a
    return rig, anims
