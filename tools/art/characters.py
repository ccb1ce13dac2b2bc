"""Characters: grinning troublemakers (the targets), their captives and the lose figure.

Each character exists as separate parts for the skeletal runtime (content/sprites/parts/NAME/*.svg)
and as an assembled preview (content/sprites/characters/NAME.svg, plus a struck pose NAME_hit.svg).

Character frame: 160 x 220 SVG px (1.6 x 2.2 units), origin of the rig at the feet (80, 216).
Every part file is drawn around its joint: its viewBox is centred on the joint, so the sprite's
default centre pivot is the joint. parts/NAME/rig.json lists each part's joint in the character
frame (x right, y down, SVG px), its parent and its draw order.
"""
import json
import math
import os
from kit import *

# Joints in the character frame (SVG px, y down).
JOINTS = {
    "leg_l": (66, 160), "leg_r": (94, 160),
    "body": (80, 160),
    "arm_l": (50, 112), "arm_r": (110, 112),
    "head": (80, 100),
    "face": (80, 62),
}
PARENT = {"body": None, "leg_l": "body", "leg_r": "body", "arm_l": "body", "arm_r": "body", "head": "body", "face": "head"}
ORDER = ["arm_r", "leg_l", "leg_r", "body", "head", "face", "arm_l"]  # back to front; arm_l is the near arm


class Part:
    def __init__(self, name, joint, half_w, half_h, els):
        self.name, self.joint, self.hw, self.hh, self.els = name, joint, half_w, half_h, els


def part_svg(p):
    s = Svg(p.hw * 2, p.hh * 2, (-p.hw, -p.hh, p.hw * 2, p.hh * 2))
    s.add(p.els)
    return s


class Char:
    """A character described by its colours and features; builds its parts in joint-local coordinates."""

    def __init__(self, name, skin, shirt, shirt_dark, pants, hair=None, kind="bandit", scale=1.0):
        self.name, self.skin, self.shirt, self.shirt_dark, self.pants, self.hair, self.kind = name, skin, shirt, shirt_dark, pants, hair, kind
        self.skin_dark = darken(skin, 0.15)

    # Parts in local coordinates (joint at 0,0).
    def leg(self, side):
        out = [path("M0 0 L0 40").draw("none", INK, 22), path("M0 0 L0 40").draw("none", self.pants, 11)]
        shoe = path(f"M-10 40 Q-10 32 0 32 Q{14 * side + 2} 32 {16 * side} 44 L{16 * side} 50 L-10 50 Z" if side > 0 else
                    f"M10 40 Q10 32 0 32 Q{14 * side - 2} 32 {16 * side} 44 L{16 * side} 50 L10 50 Z")
        out.append(shoe.draw(INK if self.kind != "captive" else BROWN_DARK, INK, 5))
        out.append(path(f"M{-4 * side} 36 l{10 * side} 0").draw("none", WHITE, 3, opacity=0.5))
        return Part(f"leg_{'r' if side > 0 else 'l'}", JOINTS["leg_r" if side > 0 else "leg_l"], 26, 56, out)

    def arm(self, side, near):
        # Hangs down and slightly out; the hand is a mitten ball.
        d = f"M0 0 Q{8 * side} 20 {6 * side} 38"
        col = self.shirt if self.kind != "oops" else self.skin
        out = [path(d).draw("none", INK, 24), path(d).draw("none", col, 13)]
        out.append(circle(6 * side, 44, 11).draw(self.skin, INK, 5))
        if self.kind == "bandit":
            out.append(path(f"M{-2 * side} 10 L{14 * side} 14").draw("none", WHITE, 6, opacity=0.8))
        return Part(f"arm_{'r' if side > 0 else 'l'}", JOINTS["arm_r" if side > 0 else "arm_l"], 30, 62, out)

    def body(self):
        out = []
        if self.kind == "captive":
            torso = path("M-26 -54 Q0 -64 26 -54 L38 6 Q0 14 -38 6 Z")  # a dress
        elif self.kind == "brute":
            torso = smooth([(-36, -50), (0, -62), (36, -50), (40, -14), (30, 6), (0, 10), (-30, 6), (-40, -14)])
        else:
            torso = rpoly([(-28, -56), (28, -56), (32, 4), (-32, 4)], 14)
        out.append(torso.draw(self.shirt, INK, OUTLINE))
        if self.kind == "bandit":
            for y in (-42, -26, -10):
                out.append(rect(-30, y, 60, 8).draw(WHITE, None, 0, opacity=0.9))
            out.append(torso.draw("none", INK, OUTLINE))
            out.append(rect(-32, -6, 64, 12, 4).draw(BROWN_DARK, INK, 4))
            out.append(rect(-7, -6, 14, 12, 3).draw(YELLOW, INK, 3))
        elif self.kind == "brute":
            out.append(path("M-16 -56 L0 -36 L16 -56").draw("none", INK, 4))
            out.append(ellipse(0, -18, 20, 16).draw(self.shirt_dark, None, 0, opacity=0.5))
            out.append(path("M-14 -30 q4 4 8 0 M6 -22 q4 4 8 0").draw("none", INK, 3))
        elif self.kind == "imp":
            out.append(rect(-30, -6, 60, 10, 4).draw(YELLOW, INK, 4))
            out.append(star(0, -28, 5, 12, 5, round_=2).draw(YELLOW, INK, 3))
        elif self.kind == "captive":
            out.append(path("M-30 -22 Q0 -14 30 -22").draw("none", WHITE, 5, opacity=0.8))
            for x, y in ((-16, -36), (12, -40), (-4, -6), (20, -8), (-24, -4)):
                out.append(circle(x, y, 3.5).draw(WHITE, None, 0, opacity=0.8))
            # Rope tied around the captive
            out.append(path("M-36 -30 Q0 -20 36 -30 M-36 -14 Q0 -4 36 -14").draw("none", INK, 10))
            out.append(path("M-36 -30 Q0 -20 36 -30 M-36 -14 Q0 -4 36 -14").draw("none", "#D9B382", 5))
        elif self.kind == "oops":
            pass
        out.append(path("M-20 -48 Q-24 -30 -20 -12").draw("none", WHITE, 5, opacity=0.35))
        return Part("body", JOINTS["body"], 44, 70, out)

    def head(self):
        out = []
        skin = self.skin
        head = ellipse(0, -38, 38, 36) if self.kind != "brute" else rpoly([(-34, -74), (34, -74), (40, -18), (26, 0), (-26, 0), (-40, -18)], 24)
        if self.kind == "imp":
            for side in (-1, 1):
                out.append(rpoly([(side * 30, -48), (side * 56, -66), (side * 36, -26)], 4).draw(skin, INK, 5))
            for side in (-1, 1):
                out.append(rpoly([(side * 14, -70), (side * 22, -96), (side * 30, -64)], 3).draw(YELLOW_LIGHT, INK, 5))
        else:
            for side in (-1, 1):
                out.append(circle(side * 38, -36, 9).draw(skin, INK, 5))
        out.append(head.draw(skin, INK, OUTLINE))
        out.append(ellipse(-14, -58, 10, 6).draw(WHITE, None, 0, opacity=0.35))
        if self.kind == "bandit":
            out.append(path("M-36 -50 Q-38 -84 0 -84 Q38 -84 36 -50 Z").draw(self.hair, INK, 5))
            out.append(rect(-40, -58, 80, 14, 7).draw(darken(self.hair, 0.2), INK, 5))
            out.append(circle(0, -86, 8).draw(WHITE, INK, 4))
            out.append(path("M-38 -42 Q0 -50 38 -42 L37 -28 Q0 -34 -37 -28 Z").draw(INK, INK, 3))
            out.append(path("M36 -36 L50 -30 L46 -22 Z").draw(INK, INK, 3))
        elif self.kind == "brute":
            out.append(path("M-26 -22 Q0 -8 26 -22 L22 -4 Q0 4 -22 -4 Z").draw(self.hair, None, 0, opacity=0.35))
            out.append(path("M-12 -68 q4 -6 8 0 M4 -70 q4 -6 8 0").draw("none", self.skin_dark, 3))
        elif self.kind == "imp":
            out.append(path("M-20 -72 Q-8 -84 0 -70 Q8 -84 20 -72").draw("none", INK, 5))
        elif self.kind == "captive":
            out.append(path("M-38 -40 Q-40 -80 0 -78 Q40 -80 38 -40 Q30 -64 0 -62 Q-24 -64 -38 -40 Z").draw(self.hair, INK, 5))
            for side in (-1, 1):
                out.append(circle(side * 44, -50, 12).draw(self.hair, INK, 5))
            out.append(path("M30 -70 l10 -8 l2 12 Z").draw(RED, INK, 3))
        elif self.kind == "oops":
            out.append(path("M-6 -74 Q0 -92 10 -84").draw("none", INK, 5))
        return Part("head", JOINTS["head"], 60, 100, out)

    def eyes(self, mood):
        out = []
        y = -8 if self.kind != "brute" else -4
        for side in (-1, 1):
            x = side * 14
            if mood == "open":
                out.append(ellipse(x, y, 9, 11).draw(WHITE, INK, 4))
                out.append(circle(x + 2, y + 2, 5).draw(INK, None, 0))
                out.append(circle(x + 3.5, y, 1.8).draw(WHITE, None, 0))
                if self.kind in ("bandit", "brute", "imp"):
                    out.append(path(f"M{x - 10 * side} {y - 16} L{x + 10 * side} {y - 10}").draw("none", INK, 5))  # sly brows
                else:
                    out.append(path(f"M{x - 8} {y - 16} Q{x} {y - 20} {x + 8} {y - 16}").draw("none", INK, 4))
            elif mood == "closed":
                out.append(path(f"M{x - 8} {y} Q{x} {y + 6} {x + 8} {y}").draw("none", INK, 4))
            elif mood == "dizzy":
                out.append(path(f"M{x - 7} {y - 7} L{x + 7} {y + 7} M{x + 7} {y - 7} L{x - 7} {y + 7}").draw("none", INK, 5))
            elif mood == "sad":
                out.append(ellipse(x, y, 8, 10).draw(WHITE, INK, 4))
                out.append(circle(x, y + 3, 4.5).draw(INK, None, 0))
                out.append(path(f"M{x - 8 * side} {y - 12} L{x + 8 * side} {y - 18}").draw("none", INK, 4))
                out.append(path(f"M{x} {y + 12} q-4 10 0 14 q4 -4 0 -14 Z").draw(BLUE_LIGHT, INK, 2.5))
        return Part(f"eyes_{mood}", JOINTS["face"], 34, 34, out)

    def mouth(self, mood):
        out = []
        y = 12 if self.kind != "brute" else 18
        if mood == "grin":
            out.append(path(f"M-18 {y - 2} Q0 {y + 20} 18 {y - 2} Z").draw(RED_DARK, INK, 4))
            out.append(path(f"M-14 {y} L14 {y} L12 {y + 5} L-12 {y + 5} Z").draw(WHITE, None, 0))
            if self.kind == "imp":
                out.append(poly([(-10, y), (-6, y + 7), (-2, y)]).draw(WHITE, INK, 2))
        elif mood == "shock":
            out.append(ellipse(0, y + 4, 8, 10).draw(RED_DARK, INK, 4))
        elif mood == "cry":
            out.append(path(f"M-14 {y + 8} Q0 {y - 6} 14 {y + 8}").draw("none", INK, 5))
        elif mood == "smile":
            out.append(path(f"M-12 {y} Q0 {y + 12} 12 {y}").draw("none", INK, 5))
            out += [circle(-24, y - 6, 6).draw(CORAL, None, 0, opacity=0.5), circle(24, y - 6, 6).draw(CORAL, None, 0, opacity=0.5)]
        elif mood == "worry":
            out.append(path(f"M-10 {y + 6} Q-5 {y} 0 {y + 6} Q5 {y + 12} 10 {y + 6}").draw("none", INK, 4))
        if self.kind == "brute" and mood in ("grin", "shock"):
            out.append(path(f"M-22 {y - 10} Q-12 {y - 16} 0 {y - 10} Q12 {y - 16} 22 {y - 10}").draw("none", self.hair, 8))
        return Part(f"mouth_{mood}", JOINTS["face"], 30, 30, out)

    def parts(self, eyes, mouths):
        ps = {"body": self.body(), "head": self.head(), "leg_l": self.leg(-1), "leg_r": self.leg(1),
              "arm_l": self.arm(-1, True), "arm_r": self.arm(1, False)}
        for m in eyes:
            ps[f"eyes_{m}"] = self.eyes(m)
        for m in mouths:
            ps[f"mouth_{m}"] = self.mouth(m)
        return ps


def place(p, rot=0):
    jx, jy = p.joint
    return g(p.els, transform=f"translate({jx} {jy})" + (f" rotate({rot})" if rot else ""))


def assemble(c, ps, eyes, mouth, rots=None, extra=None):
    rots = rots or {}
    s = Svg(160, 220)
    s.add(ellipse(80, 212, 52, 8).draw(INK, None, 0, opacity=0.18))
    for key in ORDER:
        if key == "face":
            s.add(place(ps[f"eyes_{eyes}"]), place(ps[f"mouth_{mouth}"]))
        else:
            s.add(place(ps[key], rots.get(key, 0)))
    if extra:
        s.add(extra)
    return s


def dizzy_stars():
    out = [ellipse(80, 18, 34, 9).draw("none", YELLOW, 3, opacity=0.7)]
    for x, y in ((50, 18), (80, 10), (110, 20)):
        out.append(star(x, y, 5, 9, 4, round_=1).draw(YELLOW, INK, 2.5))
    return out


def build_char(c, eyes, mouths, idle_eyes, idle_mouth, hit_eyes, hit_mouth, note_text):
    ps = c.parts(eyes, mouths)
    rig = {"frame": [160, 220], "origin": [80, 216], "parts": {}}
    for key, p in ps.items():
        s = part_svg(p)
        s.save(f"parts/{c.name}/{key}.svg", f"joint at the file centre; joint in the character frame {p.joint}")
        slot = key if key in PARENT else "face"
        rig["parts"][key] = {"joint": list(p.joint), "parent": PARENT[slot] if slot != "face" else "head",
                             "order": ORDER.index(slot), "size": [p.hw * 2, p.hh * 2]}
    with open(os.path.join(OUT, "parts", c.name, "rig.json"), "w") as fh:
        json.dump(rig, fh, indent=1)
    assemble(c, ps, idle_eyes, idle_mouth).save(f"characters/{c.name}.svg", note_text)
    assemble(c, ps, hit_eyes, hit_mouth, {"arm_l": 40, "arm_r": -40, "head": -8},
             dizzy_stars() if hit_eyes == "dizzy" else None).save(f"characters/{c.name}_hit.svg", "struck pose preview of " + c.name)


def oops():
    """Lose-popup figure: a round little mascot shrugging, with parts like the others."""
    c = Char("oops", "#FFD166", YELLOW, YELLOW_DARK, YELLOW_DARK, kind="oops")
    build_char(c, ["sad", "closed", "open"], ["cry", "shock"], "sad", "cry", "closed", "shock",
               "lose-popup figure (rig it for the entry animation); origin at the feet (80, 216)")


def build():
    build_char(Char("bandit", SKIN, "#3A3D5C", INK, "#4A4E69", hair=RED, kind="bandit"),
               ["open", "closed", "dizzy"], ["grin", "shock"], "open", "grin", "dizzy", "shock",
               "troublemaker target: striped-shirt bandit with a beanie and eye mask; origin at the feet (80, 216)")
    build_char(Char("brute", "#E8B48F", GREEN, GREEN_DARK, "#5A5F7A", hair="#5C4033", kind="brute"),
               ["open", "closed", "dizzy"], ["grin", "shock"], "open", "grin", "dizzy", "shock",
               "troublemaker target: big bald brute with stubble; origin at the feet (80, 216)")
    build_char(Char("imp", "#B084F0", CORAL, CORAL_DARK, PURPLE_DARK, kind="imp"),
               ["open", "closed", "dizzy"], ["grin", "shock"], "open", "grin", "dizzy", "shock",
               "troublemaker target: purple horned imp; origin at the feet (80, 216)")
    build_char(Char("captive", SKIN, MINT, MINT_DARK, MINT_DARK, hair=BROWN, kind="captive"),
               ["open", "closed", "sad"], ["worry", "smile", "cry"], "sad", "worry", "open", "smile",
               "captive (tied up with rope); _hit preview is the freed, happy pose; origin at the feet (80, 216)")
    oops()
