"""The stretchy hand in every skin, its shop pictures and arm texture tiles.

A hand file is 100 x 100 SVG px (1 x 1 world unit) and points along +x: the wrist is at the left
edge centre (6, 50), the fingertips reach x ~ 94. The arm tile runs along +x and repeats.
"""
import math
from kit import *

WRIST = (6, 50)


class Hand:
    """Parametric cartoon hand: palm blob, capsule fingers drawn as thick round strokes, a cuff."""

    def __init__(self, skin, shade, light, fingers=4, fw=12, lengths=(28, 33, 31, 24), cuff=None, cuff_dark=None,
                 thumb=True, sw=5):
        self.skin, self.shade, self.light = skin, shade, light
        self.fw, self.sw = fw, sw
        ys = {4: (34, 45.5, 56.5, 67), 3: (36, 50, 64)}[fingers]
        angs = {4: (-14, -5, 4, 13), 3: (-10, 0, 10)}[fingers]
        self.fingers = []
        for y, a, L in zip(ys, angs, lengths):
            x0 = 52
            t = math.radians(a)
            self.fingers.append(((x0, y), (x0 + L * math.cos(t) + 2, y + L * math.sin(t))))
        self.thumb = ((36, 36), (50, 14)) if thumb else None
        self.palm = smooth([(20, 30), (44, 25), (60, 31), (64, 50), (60, 68), (44, 75), (20, 70)])
        self.cuff = cuff
        self.cuff_dark = cuff_dark or (darken(cuff, 0.2) if cuff else None)

    def line(self, a, b):
        return path(f"M{f(float(a[0]))} {f(float(a[1]))} L{f(float(b[0]))} {f(float(b[1]))}")

    def elements(self, s, after_fingers=None, after_palm=None, tip=None, finger_detail=None):
        out = []
        sw, fw = self.sw, self.fw
        th = self.thumb
        # 1: one ink silhouette behind everything gives a single clean outer outline.
        sil = [self.palm.draw(INK, INK, 2 * sw)]
        for a, b in self.fingers:
            sil.append(self.line(a, b).draw("none", INK, fw + 2 * sw))
        if th:
            sil.append(self.line(*th).draw("none", INK, fw + 2 + 2 * sw))
        out.append(g(sil, transform="translate(0 4)", opacity=0.2))
        out.extend(sil)
        # 2: fingers, each with a thin ink edge so they read separately; 3: palm covers their roots.
        for i, (a, b) in enumerate(self.fingers):
            out.append(self.line(a, b).draw("none", INK, fw + 3))
            out.append(self.line(a, b).draw("none", self.skin, fw - 3))
            out.append(self.line((a[0] + 6, a[1] - fw * 0.18), (b[0] - 2, b[1] - fw * 0.18)).draw("none", self.light, fw * 0.22, opacity=0.8))
            if tip:
                out.append(tip(b, a, i))
            if finger_detail:
                out.append(finger_detail(a, b, i))
        if th:
            out.append(self.line(*th).draw("none", INK, fw + 5))
            out.append(self.line(*th).draw("none", self.skin, fw - 1))
            if tip:
                out.append(tip(th[1], th[0], -1))
        if after_fingers:
            out.append(after_fingers)
        out.append(self.palm.draw(self.skin, None, 0))
        out.append(ellipse(36, 62, 20, 9).draw(self.shade, None, 0, opacity=0.45))
        out.append(ellipse(38, 38, 13, 6).draw(self.light, None, 0, opacity=0.7))
        # Knuckle creases
        for (a, _b) in self.fingers[:3]:
            out.append(path(f"M{a[0] - 2} {a[1] + 3} q4 -2 8 0").draw("none", self.shade, 2.5))
        if after_palm:
            out.append(after_palm)
        if self.cuff:
            c = rect(2, 27, 20, 46, 7)
            out.append(c.draw(self.cuff, INK, sw))
            out.append(rect(6, 31, 5, 38, 2.5).draw(WHITE, None, 0, opacity=0.35))
            out.append(path("M16 30 L16 70").draw("none", self.cuff_dark, 3))
        return out


def save_hand(name, els, note_text):
    s = Svg(100, 100)
    s.add(els(s) if callable(els) else els)
    s.save(f"skins/{name}_hand.svg", note_text)


def avatar(name, els, arm_col, arm_dark, bg):
    """Shop-card picture: the hand reaching up and to the right out of a short arm, 300 x 300."""
    s = Svg(300, 300)
    s.add(circle(150, 150, 132).draw(bg, INK, 6))
    s.add(circle(150, 150, 112).draw(WHITE, None, 0, opacity=0.22))
    arm = path("M30 290 C60 240 80 220 110 196")
    s.add(arm.draw("none", INK, 40), arm.draw("none", arm_col, 28), arm.draw("none", arm_dark, 6, opacity=0.35, transform="translate(4 6)"))
    s.add(g(els(s) if callable(els) else els, transform="translate(96 206) rotate(-42) scale(2.0) translate(-6 -50)"))
    s.save(f"skins/{name}_avatar.svg", "skin shop card picture, 300x300, centre pivot")


def arm_tile(name, base, dark, light, pattern=None, note_extra=""):
    """Arm texture: 64 x 32 tile, the arm runs along +x and the tile repeats; edges are the outline."""
    s = Svg(64, 32)
    s.add(rect(0, 0, 64, 32).draw(INK, None, 0))
    s.add(rect(0, 4, 64, 24).draw(base, None, 0))
    s.add(rect(0, 20, 64, 8).draw(dark, None, 0, opacity=0.45))
    s.add(rect(0, 8, 64, 4).draw(light, None, 0, opacity=0.7))
    if pattern:
        s.add(pattern(s))
    return s.save(f"skins/{name}_arm.svg" if name.startswith("skin") else f"level/{name}.svg",
                  "arm texture tile 64x32, wraps along x (LinearWrap); ink edges top and bottom" + note_extra)


SKINS = []


def skin(fn):
    SKINS.append(fn)
    return fn


@skin
def skin0():
    h = Hand(SKIN, SKIN_DARK, SKIN_LIGHT, cuff=CORAL)
    els = lambda s: h.elements(s)
    save_hand("skin0", els, "classic bare hand with a coral sweatband; pivot centre, wrist at (6, 50), faces +x")
    avatar("skin0", els, SKIN, SKIN_DARK, CORAL_LIGHT)


@skin
def skin1():
    h = Hand(WHITE, "#CFD5E0", WHITE, fingers=3, fw=15, lengths=(27, 31, 26))
    h.palm = smooth([(18, 28), (44, 23), (62, 31), (66, 50), (62, 69), (44, 77), (18, 72)])

    def after_palm():
        return g([path(f"M28 {y} L50 {y + dy}").draw("none", INK, 3) for y, dy in ((42, -3), (50, 0), (58, 3))])

    def els(s):
        out = h.elements(s, after_palm=after_palm())
        cuff = rpoly([(0, 20), (22, 26), (22, 74), (0, 80)], 8)
        out += [cuff.draw(WHITE, INK, 5), path("M8 28 L8 72").draw("none", "#CFD5E0", 4)]
        return out
    save_hand("skin1", els, "cartoon white glove, three fingers; pivot centre, wrist (6, 50), faces +x")
    avatar("skin1", els, INK, INK, BLUE_LIGHT)


@skin
def skin2():
    metal, dark, light = "#B8C4D6", "#6F7E96", "#E6ECF5"
    h = Hand(metal, dark, light, fw=12, cuff="#4A5468", cuff_dark="#2F3747")

    def det(a, b, i):
        mx, my = (a[0] + b[0]) / 2 + 4, (a[1] + b[1]) / 2
        ang = math.degrees(math.atan2(b[1] - a[1], b[0] - a[0]))
        return path(f"M{mx} {my - 7} L{mx} {my + 7}").draw("none", INK, 3, transform=f"rotate({ang} {mx} {my})")

    def after_palm():
        return g([circle(x, y, 3.5).draw(light, INK, 2.5) for x, y in ((28, 36), (28, 64), (52, 36), (52, 64))] +
                 [circle(40, 50, 8).draw(BLUE_LIGHT, INK, 3), circle(38, 48, 3).draw(WHITE, None, 0)])

    def tip(b, a, i):
        return circle(b[0], b[1], 3).draw(BLUE_LIGHT, None, 0, opacity=0.9)

    els = lambda s: h.elements(s, after_palm=after_palm(), finger_detail=det, tip=tip)
    save_hand("skin2", els, "robot hand, riveted plates and a blue core; pivot centre, faces +x")
    avatar("skin2", els, metal, dark, "#9FD8F2")

    def pat(s):
        return [path(f"M{x} 4 L{x} 28").draw("none", INK, 3) for x in (2, 34)] + \
               [circle(x, 16, 2.5).draw(light, INK, 1.5) for x in (18, 50)]
    arm_tile("skin2", metal, dark, light, pat, "; riveted segments every 32 px")


@skin
def skin3():
    wrap, wrap_dark = "#5E4B8B", "#3E2F63"
    h = Hand(SKIN, SKIN_DARK, SKIN_LIGHT, cuff=wrap, cuff_dark=wrap_dark)

    def after_palm():
        bands = []
        for x in (26, 38, 50):
            bands.append(path(f"M{x} 26 L{x + 10} 76").draw("none", INK, 12))
            bands.append(path(f"M{x} 26 L{x + 10} 76").draw("none", "#EDE6F7", 7))
        return g(bands)

    def det(a, b, i):
        mx, my = a[0] + 10, a[1]
        return path(f"M{mx} {my - 6} L{mx + 4} {my + 6}").draw("none", "#EDE6F7", 5)

    def els(s):
        out = h.elements(s, after_palm=after_palm(), finger_detail=det)
        # Knot tails flying off the cuff
        out += [path("M8 74 Q4 84 6 92").draw("none", INK, 9), path("M8 74 Q4 84 6 92").draw("none", RED, 4),
                path("M14 74 Q16 84 22 90").draw("none", INK, 9), path("M14 74 Q16 84 22 90").draw("none", RED, 4)]
        return out
    save_hand("skin3", els, "ninja: bandage-wrapped hand with a red knot; pivot centre, faces +x")
    avatar("skin3", els, wrap, wrap_dark, "#CDB8F0")

    def pat(s):
        return [path(f"M{x} 2 L{x + 16} 30").draw("none", "#EDE6F7", 5, opacity=0.8) for x in (-8, 24, 56)]
    arm_tile("skin3", wrap, wrap_dark, "#8A76B8", pat, "; diagonal bandage wraps")


@skin
def skin4():
    gold, gold_dark, gold_light = "#FFC93C", "#D68A00", "#FFF0B3"
    h = Hand(gold, gold_dark, gold_light, cuff=RED, cuff_dark=RED_DARK)

    def els(s):
        out = h.elements(s)
        out.append(rpoly([(12, 42), (17, 50), (12, 58), (7, 50)], 2).draw("#7FE7FF", INK, 2.5))
        for (x, y, r) in ((70, 14, 7), (88, 80, 6), (30, 88, 5)):
            out.append(star(x, y, 4, r, r * 0.3, round_=1).draw(WHITE, INK, 2))
        return out
    save_hand("skin4", els, "golden hand with sparkles and a jewelled cuff; pivot centre, faces +x")
    avatar("skin4", els, "#FFC93C", "#D68A00", "#FFE7A8")
    arm_tile("skin4", "#FFC93C", "#D68A00", "#FFF0B3", lambda s: [star(x, 14, 4, 5, 1.6).draw(WHITE, None, 0) for x in (16, 48)], "; gold with glints")


@skin
def skin5():
    frog, frog_dark, frog_light = "#7BC950", "#4E9A2A", "#B8E986"
    h = Hand(frog, frog_dark, frog_light, fw=9, lengths=(28, 33, 31, 24), cuff=None)

    def tip(b, a, i):
        return circle(b[0], b[1], 7.5).draw(frog_light, INK, 4)

    def after_palm():
        return g([circle(x, y, r).draw(frog_dark, None, 0, opacity=0.55) for x, y, r in ((30, 40, 5), (44, 56, 4), (26, 60, 3.5), (50, 38, 3))])

    els = lambda s: h.elements(s, after_palm=after_palm(), tip=tip)
    save_hand("skin5", els, "frog hand with sticky toe pads; pivot centre, faces +x")
    avatar("skin5", els, frog, frog_dark, "#C8F0A8")
    arm_tile("skin5", frog, frog_dark, frog_light, lambda s: [circle(x, y, r).draw(frog_dark, None, 0, opacity=0.6) for x, y, r in ((12, 14, 4), (40, 20, 3), (54, 11, 2.5))], "; spotted")


@skin
def skin6():
    red, red_dark, red_light = "#E4572E", "#A8361A", "#FF9A76"
    h = Hand(red, red_dark, red_light, fw=13, lengths=(24, 28, 27, 21), cuff=None)

    def tip(b, a, i):
        ang = math.atan2(b[1] - a[1], b[0] - a[0])
        ux, uy = math.cos(ang), math.sin(ang)
        px, py = -uy, ux
        base1 = (b[0] - px * 5, b[1] - py * 5)
        base2 = (b[0] + px * 5, b[1] + py * 5)
        pt = (b[0] + ux * 15 + px * 4, b[1] + uy * 15 + py * 4)
        return rpoly([base1, pt, base2], 1.5).draw("#FFF4DC", INK, 3.5)

    def after_palm():
        sc = []
        for (x, y) in ((26, 40), (38, 40), (50, 40), (32, 52), (44, 52), (26, 62), (38, 62), (50, 62)):
            sc.append(path(f"M{x - 6} {y} Q{x} {y + 7} {x + 6} {y}").draw("none", red_dark, 2.5))
        spikes = [rpoly([(8, 26), (14, 18), (20, 28)], 1.5).draw(YELLOW, INK, 3.5), rpoly([(4, 44), (-2, 38), (6, 34)], 1.5).draw(YELLOW, INK, 3.5)]
        return g(sc + spikes)

    els = lambda s: h.elements(s, after_palm=after_palm(), tip=tip)
    save_hand("skin6", els, "dragon claw with scales and talons; pivot centre, faces +x (talons reach x 98)")
    avatar("skin6", els, red, red_dark, "#FFC2A8")

    def pat(s):
        return [path(f"M{x - 8} {y} Q{x} {y + 9} {x + 8} {y}").draw("none", red_dark, 2.5) for x in (8, 24, 40, 56) for y in (8, 18)] + \
               [path(f"M{x - 8} 13 Q{x} 22 {x + 8} 13").draw("none", red_dark, 2.5) for x in (0, 16, 32, 48, 64)]
    arm_tile("skin6", red, red_dark, red_light, pat, "; scales")


@skin
def skin7():
    fur, fur_dark, fur_light = "#F4A259", "#C8742F", "#FFD3A1"

    def els(s):
        return [g(paw_els(s), transform="translate(-4 0)")]

    def paw_els(s):
        out = []
        paw = smooth([(18, 26), (48, 20), (76, 26), (92, 42), (92, 60), (76, 76), (48, 82), (18, 76)])
        toes = [circle(84, y, 12) for y in (30, 46, 60)] + [circle(74, 74, 11)]
        sil = [paw.draw(INK, INK, 10)] + [t.draw(INK, INK, 10) for t in toes]
        out.append(g(sil, transform="translate(0 4)", opacity=0.2))
        out += sil
        for t in toes:
            out.append(t.draw(fur, INK, 3))
        out.append(paw.draw(fur, None, 0))
        out += [path(f"M{x} 28 Q{x + 4} 36 {x} 44").draw("none", fur_dark, 5) for x in (34, 46, 58)]
        out.append(ellipse(44, 60, 14, 11).draw("#FF9EB0", INK, 3))
        for y in (32, 46, 60):
            out.append(ellipse(88, y, 5, 4.5).draw("#FF9EB0", INK, 2.5))
        out.append(ellipse(78, 76, 4.5, 4).draw("#FF9EB0", INK, 2.5))
        fluff = smooth([(0, 22), (14, 20), (24, 30), (20, 42), (26, 54), (20, 66), (24, 76), (12, 82), (0, 80)])
        out.append(fluff.draw(WHITE, INK, 5))
        return out
    save_hand("skin7", els, "cat paw with toe beans and a fluffy cuff; pivot centre, faces +x")
    avatar("skin7", els, fur, fur_dark, "#FFE0C2")
    arm_tile("skin7", fur, fur_dark, fur_light, lambda s: [path(f"M{x} 4 Q{x + 6} 16 {x} 28").draw("none", fur_dark, 5) for x in (10, 42)], "; tabby stripes")


@skin
def skin8():
    glove, glove_dark, glove_light = RED, RED_DARK, RED_LIGHT
    h = Hand(glove, glove_dark, glove_light, fw=13, cuff=None)

    def els(s):
        out = h.elements(s)
        gaunt = rpoly([(-2, 16), (28, 26), (28, 74), (-2, 84)], 6)
        out += [gaunt.draw(YELLOW, INK, 5),
                rpoly([(16, 34), (8, 52), (14, 52), (8, 68), (22, 46), (15, 46), (20, 34)], 1.5).draw(RED, INK, 2.5),
                path("M3 24 L3 76").draw("none", WHITE, 3, opacity=0.5)]
        return out
    save_hand("skin8", els, "superhero glove with a lightning gauntlet; pivot centre, faces +x")
    avatar("skin8", els, BLUE, BLUE_DARK, "#A8DAF0")
    arm_tile("skin8", BLUE, BLUE_DARK, BLUE_LIGHT, lambda s: [path("M0 16 L64 16").draw("none", YELLOW, 3, opacity=0.9)], "; blue sleeve with a gold stripe")


def build():
    for fn in SKINS:
        fn()
    # Level arm textures: the basic skin-tone arm and its lit look while a target is lit.
    arm_tile("arm_basic", SKIN, SKIN_DARK, SKIN_LIGHT, None, "; the default arm (skins 0, 1)")

    def glow(s):
        return [rect(0, 10, 64, 6).draw(WHITE, None, 0, opacity=0.9)] + [circle(x, 14, 3).draw(WHITE, None, 0) for x in (12, 44)]
    arm_tile("arm_light", YELLOW, "#F7B32B", YELLOW_LIGHT, glow, "; lit look while a target lies on the arm")
    # Shoulder: the fixed anchor of the arm.
    s = Svg(100, 100)
    s.add(circle(50, 56, 38).draw(INK, None, 0, opacity=0.2))
    s.add(circle(50, 50, 38).draw(CORAL, INK, 6))
    s.add(circle(50, 50, 26).draw(CORAL_DARK, INK, 4))
    s.add(circle(50, 50, 14).draw(SKIN, INK, 4))
    s.add(path("M26 32 A30 30 0 0 1 46 20").draw("none", WHITE, 6, opacity=0.6))
    s.save("level/shoulder.svg", "the arm's fixed anchor (sleeve end); pivot centre = rope start")
