"""Effects (slapstick strikes, confetti, sparkles, hint dots) and the backgrounds."""
import math
import random
from kit import *


def effects():
    s = Svg(180, 180)
    burst = star(90, 90, 10, 84, 46, rot=-72, round_=4)
    s.add(burst.draw(YELLOW, INK, OUTLINE))
    s.add(star(90, 90, 10, 56, 30, rot=-72, round_=3).draw(WHITE, None, 0, opacity=0.9))
    s.save("effects/impact_star.svg", "strike impact burst (the UIController impact object); pivot centre; show 0.233 s")
    s = Svg(200, 120)
    # Comic "BONK" balloon drawn as shapes; no lettering, the burst speaks for itself.
    b = star(100, 60, 12, 58, 40, rot=-90, round_=4)
    s.add(b.draw(WHITE, INK, OUTLINE, transform="scale(1.6 1) translate(-37.5 0)"))
    for x in (70, 100, 130):
        s.add(star(x, 60, 5, 16, 7, round_=2).draw(YELLOW, INK, 4))
    s.save("effects/bonk_burst.svg", "comic bonk balloon over a struck target; pivot centre")
    s = Svg(140, 100)
    for (x, y, r) in ((40, 64, 26), (70, 48, 30), (102, 62, 24), (56, 76, 20), (88, 78, 20)):
        s.add(circle(x, y, r).draw("#E9E2D6", INK, 5))
    for (x, y, r) in ((40, 64, 26), (70, 48, 30), (102, 62, 24), (56, 76, 20), (88, 78, 20)):
        s.add(circle(x, y, r - 5).draw("#F7F2EA", None, 0))
    s.save("effects/dust_puff.svg", "dust puff when something lands or vanishes; scale up and fade")
    s = Svg(160, 60)
    s.add(ellipse(80, 34, 60, 14).draw("none", YELLOW, 4, opacity=0.7))
    for x, y in ((30, 34), (80, 20), (130, 36), (58, 46)):
        s.add(star(x, y, 5, 13, 6, round_=2).draw(YELLOW, INK, 3.5))
    s.save("effects/dizzy_stars.svg", "ring of stars over a struck head; spin it about its centre")
    # Strike effect (the hand's animDam child): a swoosh arc and three speed lines.
    s = Svg(160, 160)
    arc = path("M30 120 A70 70 0 0 1 120 30")
    s.add(arc.draw("none", INK, 30), arc.draw("none", WHITE, 18), arc.draw("none", YELLOW, 8))
    for (x1, y1, x2, y2) in ((118, 70, 146, 62), (110, 98, 140, 104), (90, 120, 104, 146)):
        s.add(path(f"M{x1} {y1} L{x2} {y2}").draw("none", INK, 12), path(f"M{x1} {y1} L{x2} {y2}").draw("none", WHITE, 5))
    s.save("effects/strike_swoosh.svg", "strike (damage) effect frame: swoosh around the hand; pivot centre at the hand")
    s = Svg(120, 120)
    for i in range(8):
        a = math.radians(i * 45)
        p = path(f"M{60 + 22 * math.cos(a)} {60 + 22 * math.sin(a)} L{60 + 52 * math.cos(a)} {60 + 52 * math.sin(a)}")
        s.add(p.draw("none", INK, 14), p.draw("none", YELLOW if i % 2 else WHITE, 7))
    s.save("effects/hit_lines.svg", "radial hit lines (damage flash); pivot centre")
    s = Svg(220, 220)
    blast = star(110, 110, 12, 104, 66, round_=6)
    s.add(blast.draw(CORAL, INK, OUTLINE))
    s.add(star(110, 110, 12, 76, 48, round_=5, rot=-75).draw(YELLOW, None, 0))
    s.add(circle(110, 110, 34).draw(WHITE, None, 0))
    for (x, y, r) in ((40, 40, 14), (186, 60, 10), (176, 184, 14), (30, 170, 10)):
        s.add(circle(x, y, r).draw("#5A5F7A", INK, 4))
    s.save("effects/explosion.svg", "bomb explosion 2.2 units; scale 0.3 -> 1 and fade")
    cols = [CORAL, YELLOW, MINT, BLUE, RED, PURPLE]
    for i, c in enumerate(cols):
        s = Svg(40, 40)
        shape = [rect(8, 14, 24, 12, 3), circle(20, 20, 11), star(20, 20, 5, 16, 7, round_=2), rpoly([(20, 4), (36, 34), (4, 34)], 4),
                 path("M6 24 Q13 10 20 24 T34 24"), rect(12, 6, 16, 28, 4)][i]
        if i == 4:
            s.add(shape.draw("none", INK, 10), shape.draw("none", c, 5))
        else:
            s.add(shape.draw(c, INK, 3.5))
        s.save(f"effects/confetti_{i + 1}.svg", "confetti piece (win popup particles); tint-free, spin freely")
    s = Svg(60, 60)
    s.add(star(30, 30, 4, 28, 8, round_=2).draw(WHITE, None, 0))
    s.add(star(30, 30, 4, 16, 5, round_=1).draw(YELLOW_LIGHT, None, 0))
    s.save("effects/sparkle.svg", "twinkle on coins, diamonds, unlocked skins; additive-looking, no outline")
    s = Svg(200, 200)
    for i in range(16):
        a0, a1 = math.radians(i * 22.5), math.radians(i * 22.5 + 11)
        s.add(poly([(100, 100), (100 + 100 * math.cos(a0), 100 + 100 * math.sin(a0)), (100 + 100 * math.cos(a1), 100 + 100 * math.sin(a1))]).draw(YELLOW_LIGHT, None, 0, opacity=0.55))
    s.add(circle(100, 100, 100).draw(s.rad([(0, WHITE, 0.9), (0.5, YELLOW, 0.3), (1, YELLOW, 0)]), None, 0))
    s.save("effects/glow_rays.svg", "rotating rays behind rewards, unlocked skins and the level picture; pivot centre")
    s = Svg(28, 28)
    s.add(circle(14, 14, 10).draw(WHITE, INK, 4))
    s.save("effects/hint_dot.svg", "dot of the hint line, 0.28 unit; place every ~0.35 unit along the path")
    s = Svg(28, 28)
    s.add(circle(14, 14, 10).draw(YELLOW, INK, 4))
    s.save("effects/hint_dot_end.svg", "last dot of the hint line (over the target)")
    # Tutorial pointer: a pointing finger, fingertip at the top-left.
    s = Svg(110, 130)
    fin = path("M22 14 Q30 4 38 14 L40 58 L70 52 Q92 52 94 74 L92 104 Q88 124 64 124 L42 124 Q24 122 20 100 L10 76 Q6 64 18 64 L22 70 Z")
    s.add(shadow_of(fin, 4, 8, 0.25))
    s.add(fin.draw(WHITE, INK, OUTLINE))
    s.add(path("M40 80 L42 100 M56 76 L58 100 M72 78 L74 100").draw("none", "#CFD5E0", 4))
    s.add(rect(36, 118, 54, 12, 4).draw(CORAL, INK, 4))
    s.save("effects/tutorial_finger.svg", "tutorial pointer glove; fingertip (30, 8) is the touch point; pivot at the tip")
    s = Svg(80, 80)
    s.add(circle(40, 40, 34).draw("none", WHITE, 8, opacity=0.9))
    s.add(circle(40, 40, 34).draw("none", INK, 3, opacity=0.4))
    s.save("effects/touch_ring.svg", "ring that pulses under the tutorial finger; scale 0.5 -> 1.2 and fade")


def cloud(cx, cy, k):
    pts = [(-60, 10), (-50, -14), (-24, -24), (0, -40), (28, -30), (50, -12), (62, 10)]
    return path("M" + " ".join(f"{'L' if i else ''}{cx + x * k} {cy + y * k}" for i, (x, y) in enumerate([(-62, 14)])) +
                "".join(f" Q{cx + (x - 4) * k} {cy + (y - 20) * k} {cx + x * k} {cy + y * k}" for x, y in pts[1:]) + f" L{cx + 62 * k} {cy + 14 * k} Z")


def backgrounds():
    random.seed(7)
    # Level backgrounds in world px: the view is 5.625 x 10 units; 600 x 1080 covers it with margin.
    W, H = 600, 1080
    s = Svg(W, H)
    s.add(rect(0, 0, W, H).draw(s.lin([ROOM_TOP, ROOM_BOTTOM]), None, 0))
    for x in range(0, W, 60):
        s.add(rect(x, 0, 30, 820).draw(WHITE, None, 0, opacity=0.18))
    s.add(rect(0, 820, W, 260).draw(s.lin(["#E9B48F", "#D99A72"]), None, 0))
    for y in (860, 920, 990):
        s.add(path(f"M0 {y} L{W} {y}").draw("none", "#C98A63", 4, opacity=0.6))
    s.add(rect(0, 800, W, 28).draw(WHITE, INK, 5))
    win = rect(370, 170, 170, 220, 20)
    s.add(win.draw(s.lin([SKY_TOP, SKY_BOTTOM]), "#C98A63", 10, opacity=0.9))
    s.add(path("M455 170 L455 390 M370 280 L540 280").draw("none", "#C98A63", 8, opacity=0.9))
    s.add(cloud(430, 230, 0.35).draw(WHITE, None, 0, opacity=0.9))
    s.add(rect(70, 240, 140, 110, 12).draw(CREAM, "#C98A63", 8, opacity=0.85))
    s.add(path("M90 330 L130 280 L160 310 L175 295 L195 330 Z").draw(MINT, None, 0, opacity=0.6))
    s.add(circle(172, 270, 10).draw(YELLOW, None, 0, opacity=0.8))
    s.add(rect(60, 560, 160, 14, 6).draw("#C98A63", None, 0, opacity=0.6))
    for x, h, c in ((78, 44, CORAL), (110, 56, BLUE), (140, 40, MINT), (170, 50, YELLOW)):
        s.add(rect(x, 560 - h, 22, h, 4).draw(c, None, 0, opacity=0.55))
    s.save("backgrounds/room_peach.svg", "indoor level background 6 x 10.8 units; centre pivot at the view centre; no outlines (sits behind)")
    s = Svg(W, H)
    s.add(rect(0, 0, W, H).draw(s.lin([ROOM_TOP, ROOM_BOTTOM]), None, 0))
    for y in range(40, 800, 80):
        for x in range(40 if (y // 80) % 2 else 0, W, 80):
            s.add(circle(x, y, 6).draw(WHITE, None, 0, opacity=0.3))
    s.add(rect(0, 820, W, 260).draw(s.lin(["#D9A57E", "#C48761"]), None, 0))
    s.add(rect(0, 800, W, 28).draw(CREAM, INK, 5))
    s.add(rect(230, 150, 140, 140, 70).draw(CREAM, "#C98A63", 8, opacity=0.85))
    s.add(path("M300 180 L300 220 L326 236").draw("none", INK, 6, opacity=0.6))
    s.save("backgrounds/room_peach_2.svg", "indoor variant (polka-dot wallpaper, clock); same size and rules")
    for name, night in (("outdoor_sky", False), ("outdoor_night", True)):
        s = Svg(W, H)
        top, bot = ("#3A3D7C", "#6C63B5") if night else (SKY_TOP, SKY_BOTTOM)
        s.add(rect(0, 0, W, H).draw(s.lin([top, bot]), None, 0))
        if night:
            for _ in range(40):
                s.add(circle(random.uniform(0, W), random.uniform(0, 600), random.uniform(1.5, 3.5)).draw(WHITE, None, 0, opacity=0.8))
        else:
            for cx, cy, k in ((120, 160, 1.0), (460, 260, 0.8), (300, 90, 0.6)):
                s.add(cloud(cx, cy, k).draw(WHITE, None, 0, opacity=0.85))
        hill_far = "#8FB8DE" if not night else "#4B4F8C"
        s.add(path(f"M0 760 Q150 660 300 740 T600 700 L600 {H} L0 {H} Z").draw(hill_far, None, 0))
        # Town silhouette
        x = 0
        houses = []
        while x < W:
            w_ = random.choice((60, 70, 90))
            h_ = random.choice((90, 120, 150))
            houses.append((x, w_, h_))
            x += w_ + 6
        for (x, w_, h_) in houses:
            s.add(rect(x, 860 - h_, w_, h_ + 20, 6).draw("#7EA4C9" if not night else "#3D4077", None, 0))
            s.add(poly([(x - 4, 862 - h_), (x + w_ / 2, 830 - h_), (x + w_ + 4, 862 - h_)]).draw("#6E93B8" if not night else "#33366A", None, 0))
            for wy in range(int(880 - h_), 840, 34):
                s.add(rect(x + w_ / 2 - 9, wy, 18, 16, 3).draw(YELLOW_LIGHT if night else WHITE, None, 0, opacity=0.8 if night else 0.45))
        s.add(path(f"M0 880 Q300 840 600 880 L600 {H} L0 {H} Z").draw(GREEN if not night else "#3F7A4A", None, 0))
        s.add(path(f"M0 900 Q300 862 600 900").draw("none", WHITE, 6, opacity=0.25))
        s.save(f"backgrounds/{name}.svg", ("night " if night else "") + "outdoor level background 6 x 10.8 units (sky, hills, town); no outlines")
    # Menu backgrounds in reference pixels.
    W, H = 1080, 1920
    for name, c1, c2, ray in (("menu", CORAL_LIGHT, "#FFB38A", "#FFD0B5"), ("menu_blue", "#8FD3F0", BLUE_LIGHT, "#BDE8F8")):
        s = Svg(W, H)
        s.add(rect(0, 0, W, H).draw(s.rad([c1, c2], cy=0.35, r=0.8), None, 0))
        cx, cy = 540, 640
        for i in range(18):
            a0, a1 = math.radians(i * 20), math.radians(i * 20 + 10)
            s.add(poly([(cx, cy), (cx + 2200 * math.cos(a0), cy + 2200 * math.sin(a0)), (cx + 2200 * math.cos(a1), cy + 2200 * math.sin(a1))]).draw(ray, None, 0, opacity=0.45))
        for _ in range(30):
            x, y, r = random.uniform(0, W), random.uniform(0, H), random.uniform(8, 22)
            s.add(circle(x, y, r).draw(WHITE, None, 0, opacity=0.25))
        s.add(path(f"M0 1560 Q270 1480 540 1540 T1080 1500 L1080 {H} L0 {H} Z").draw(WHITE, None, 0, opacity=0.3))
        s.add(path(f"M0 1660 Q300 1600 600 1650 T1080 1640 L1080 {H} L0 {H} Z").draw(WHITE, None, 0, opacity=0.35))
        s.save(f"backgrounds/{name}.svg", "menu background 1080x1920 reference px (home, level select, popups); rays centre (540, 640)")


def build():
    effects()
    backgrounds()


def gift_box_rig():
    """Large gift box for the home screen and the gift popup, as parts for its idle/full_idle/open animations.
    Parts are centred on their joints: the base on its bottom centre, the lid on its hinge centre."""
    import os, json
    k = 3.0
    bw, bh = 76 * k, 54 * k
    base = [rect(-bw / 2, -bh, bw, bh, 8 * k).draw(CORAL, INK, OUTLINE),
            rect(-bw / 2 + 5 * k, -bh + 4 * k, bw - 10 * k, 10 * k, 4 * k).draw(CORAL_DARK, None, 0, opacity=0.6),
            rect(-8 * k, -bh, 16 * k, bh).draw(YELLOW, INK, 5),
            rect(-bw / 2 + 8 * k, -bh + 16 * k, 6 * k, bh - 26 * k, 3 * k).draw(WHITE, None, 0, opacity=0.3)]
    lid = [rect(-bw / 2 - 6 * k, -20 * k, bw + 12 * k, 20 * k, 7 * k).draw(CORAL_LIGHT, INK, OUTLINE),
           rect(-9 * k, -20 * k, 18 * k, 20 * k).draw(YELLOW, INK, 5),
           path(f"M0 {-20 * k} C{-30 * k} {-48 * k} {-34 * k} {-22 * k} 0 {-20 * k} C{30 * k} {-48 * k} {34 * k} {-22 * k} 0 {-20 * k} Z").draw(YELLOW, INK, 5),
           circle(0, -20 * k, 6 * k).draw(YELLOW, INK, 5)]
    parts = {"base": (base, bw / 2 + 6, bh + 6, (150, 290)), "lid": (lid, bw / 2 + 6 * k + 6, 50 * k, (150, 290 - bh))}
    rig = {"frame": [300, 300], "origin": [150, 290], "parts": {}}
    for i, (name, (els, hw, hh, joint)) in enumerate(parts.items()):
        s = Svg(hw * 2, hh * 2, (-hw, -hh, hw * 2, hh * 2))
        s.add(els)
        s.save(f"parts/gift_box/{name}.svg", f"joint at the file centre; joint in the box frame {joint}")
        rig["parts"][name] = {"joint": list(joint), "parent": None if name == "base" else "base", "order": i, "size": [hw * 2, hh * 2]}
    with open(os.path.join(OUT, "parts", "gift_box", "rig.json"), "w") as fh:
        json.dump(rig, fh, indent=1)
    for name, lid_tr, glow in (("gift_box", "", False), ("gift_box_full", "", True), ("gift_box_open", "translate(12 -24) rotate(-12)", True)):
        s = Svg(300, 300)
        if glow:
            s.add(circle(150, 170, 140).draw(s.rad([(0, YELLOW_LIGHT, 0.95), (0.6, YELLOW, 0.4), (1, YELLOW, 0)]), None, 0))
        s.add(ellipse(150, 290, 120, 10).draw(INK, None, 0, opacity=0.18))
        s.add(g(base, transform="translate(150 290)"))
        s.add(g(lid, transform=f"translate(150 {290 - bh}) {lid_tr}"))
        if name == "gift_box_open":
            for x, y, c in ((110, 110, MINT), (190, 96, BLUE), (150, 70, CORAL)):
                s.add(star(x, y, 5, 14, 6, round_=2).draw(c, INK, 4))
        s.save(f"ui/{name}.svg", {"gift_box": "gift box, not full (idle)", "gift_box_full": "gift box, full and glowing (full_idle)",
                                 "gift_box_open": "gift box opened (end of open)"}[name] + "; 300x300, box bottom centre (150, 290)")


_build = build


def build():
    _build()
    gift_box_rig()
