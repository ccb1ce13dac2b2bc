"""Interface art in reference pixels of a 1080 x 1920 screen: buttons, panels, bars, cards, logo."""
import math
from kit import *

BUTTONS = {
    "coral": (CORAL, CORAL_DARK, CORAL_LIGHT),
    "mint": (MINT, MINT_DARK, MINT_LIGHT),
    "blue": (BLUE, BLUE_DARK, BLUE_LIGHT),
    "yellow": (YELLOW, YELLOW_DARK, YELLOW_LIGHT),
    "red": (RED, RED_DARK, RED_LIGHT),
    "purple": (PURPLE, PURPLE_DARK, "#C39BF2"),
    "grey": (GREY, GREY_DARK, "#E4E7EC"),
}


def button(name, col, pressed=False, w=360, h=140):
    """Chunky pill button: ink outline, darker depth band, gradient face, gloss stripe."""
    base, dark, light = BUTTONS[col]
    s = Svg(w, h)
    depth = 0 if pressed else 12
    top = 4 + (10 if pressed else 0)
    bh = h - 20 - (10 if pressed else 0)
    r = 46
    s.add(rect(6, top + 6 + (4 if pressed else 10), w - 12, bh, r).draw(INK, None, 0, opacity=0.2))
    s.add(rect(6, top, w - 12, bh, r).draw(dark, INK, OUTLINE))
    s.add(rect(12, top + 6, w - 24, bh - 12 - depth, r - 6).draw(s.lin([light, base]), None, 0))
    s.add(shine(36, top + 14, w - 72, 24, 12, 0.45))
    s.add(circle(30, top + 26, 5).draw(WHITE, None, 0, opacity=0.7))
    return s.save(f"ui/{name}.svg", f"button face; 9-slice border 48; label centre ({w // 2}, {69 if pressed else 58}) on the face" + (" (shown while held)" if pressed else ""))


def round_button(name, col, size=150, pressed=False):
    base, dark, light = BUTTONS[col]
    s = Svg(size, size)
    c = size / 2
    r = c - 10
    dy = 6 if pressed else 0
    s.add(circle(c, c + 8, r).draw(INK, None, 0, opacity=0.2))
    s.add(circle(c, c - 3 + dy, r - 2).draw(dark, INK, OUTLINE))
    s.add(ellipse(c, c - 9 + dy, r - 8, r - 12 + (2 if pressed else 0)).draw(s.rad([light, base], cy=0.35, r=0.7), None, 0))
    s.add(ellipse(c - r * 0.28, c - r * 0.55 + dy, r * 0.34, r * 0.16).draw(WHITE, None, 0, opacity=0.5, transform=f"rotate(-25 {c - r * 0.28} {c - r * 0.55 + dy})"))
    return s.save(f"ui/{name}.svg", "round icon-button base; put an icon (icons/, 100 px) at its centre, 6 px higher")


def panel(name, w, h, fill_top, fill_bottom, border, note_extra=""):
    s = Svg(w, h)
    r = border - 20
    s.add(rect(8, 22, w - 16, h - 30, r).draw(INK, None, 0, opacity=0.22))
    s.add(rect(8, 8, w - 16, h - 30, r).draw(s.lin([fill_top, fill_bottom]), INK, 8))
    s.add(rect(26, 26, w - 52, h - 66, r - 16).draw("none", WHITE, 6, opacity=0.7))
    return s.save(f"ui/{name}.svg", f"9-slice border {border}{note_extra}")


def popup_panel():
    """Big popup body with a coral header band: the win, lose, skin and gift popups sit on it."""
    w, h, b = 900, 1100, 120
    s = Svg(w, h)
    s.add(rect(10, 30, w - 20, h - 40, 90).draw(INK, None, 0, opacity=0.25))
    s.add(rect(10, 10, w - 20, h - 40, 90).draw(s.lin([CREAM, "#FFEBDD"]), INK, 10))
    s.add(rect(34, 34, w - 68, h - 88, 68).draw("none", "#FFD6BA", 8))
    # Dotted confetti pattern in the corners only, so the 9-slice middle stays plain.
    for (x, y, c) in [(70, 1000, CORAL), (110, 1030, YELLOW), (830, 1000, MINT), (790, 1030, BLUE), (64, 964, BLUE), (836, 964, YELLOW)]:
        s.add(circle(x, y, 7).draw(c, None, 0, opacity=0.8))
    return s.save("ui/panel_popup.svg", "popup body, 9-slice border 120 on every side")


def ribbon(name, base, dark, w=820, h=200):
    """Title ribbon with folded tails; the popup title text is drawn over the centre band."""
    s = Svg(w, h)
    cy = 96
    tail = [(0, cy - 30), (130, cy - 30), (130, cy + 70), (0, cy + 70), (40, cy + 20)]
    tr = [(w - x, y) for (x, y) in tail]
    for t in (tail, tr):
        s.add(rpoly([(x + 0, y + 10) for x, y in t], 8).draw(INK, None, 0, opacity=0.2))
        s.add(rpoly(t, 8).draw(dark, INK, OUTLINE))
    s.add(poly([(110, cy + 50), (150, cy + 80), (150, cy + 50)]).draw(darken(dark, 0.3), INK, OUTLINE))
    s.add(poly([(w - 110, cy + 50), (w - 150, cy + 80), (w - 150, cy + 50)]).draw(darken(dark, 0.3), INK, OUTLINE))
    band = path(f"M110 {cy - 62} Q{w / 2} {cy - 92} {w - 110} {cy - 62} L{w - 110} {cy + 50} Q{w / 2} {cy + 20} 110 {cy + 50} Z")
    s.add(shadow_of(band, 0, 10))
    s.add(band.draw(s.lin([lighten(base, 0.2), base]), INK, OUTLINE))
    s.add(path(f"M140 {cy - 46} Q{w / 2} {cy - 74} {w - 140} {cy - 46}").draw("none", WHITE, 8, opacity=0.45))
    return s.save(f"ui/{name}.svg", "popup title ribbon; title text centre at (410, 92), max text width 560; not 9-slice")


def bar(name, w, h, fill, dark, light):
    s = Svg(w, h)
    r = h / 2 - 4
    s.add(rect(4, 4, w - 8, h - 8, r).draw(s.lin([light, fill]), None, 0))
    s.add(rect(4, h - 8 - (h - 8) * 0.35 + 4, w - 8, (h - 8) * 0.35, r * 0.5).draw(dark, None, 0, opacity=0.35))
    s.add(shine(18, 10, w - 36, (h - 8) * 0.25, (h - 8) * 0.12, 0.55))
    return s.save(f"ui/{name}.svg", f"progress fill; 9-slice border {int(h / 2)} left/right; scale or clip horizontally")


def bar_back(name, w, h):
    s = Svg(w, h)
    r = h / 2 - 3
    s.add(rect(3, 9, w - 6, h - 12, r).draw(INK, None, 0, opacity=0.2))
    s.add(rect(3, 3, w - 6, h - 12, r).draw("#6B5A7A", INK, OUTLINE))
    s.add(rect(10, 10, w - 20, (h - 12) * 0.35, r * 0.4).draw("#4A3D58", None, 0, opacity=0.7))
    return s.save(f"ui/{name}.svg", f"progress track; 9-slice border {int(h / 2)} left/right; fill inset 6 px")


def level_items():
    size = 200
    # passed: mint tile (its stars are separate images showing the level's best); current: coral glowing tile;
    # locked: grey with padlock.
    for kind, (base, dark, light) in {"passed": (MINT, MINT_DARK, MINT_LIGHT), "current": (CORAL, CORAL_DARK, CORAL_LIGHT),
                                      "locked": (SLATE_LIGHT, SLATE_DARK, "#D8DEE7")}.items():
        s = Svg(size, size)
        if kind == "current":
            s.add(circle(100, 96, 96).draw(s.rad([(0, YELLOW, 0.9), (0.75, YELLOW, 0.35), (1, YELLOW, 0)]), None, 0))
        s.add(rect(18, 26, 164, 160, 40).draw(INK, None, 0, opacity=0.22))
        s.add(rect(18, 14, 164, 160, 40).draw(dark, INK, OUTLINE))
        s.add(rect(24, 20, 152, 138, 34).draw(s.lin([light, base]), None, 0))
        s.add(shine(38, 28, 124, 20, 10, 0.45))
        if kind == "locked":
            s.add(g(lock_glyph(100, 96, 0.75)))
        s.save(f"ui/level_item_{kind}.svg", "level-select cell 200x200; number label centre (100, 88)" +
               (", star slots at (62, 152), (100, 144), (138, 152)" if kind == "passed" else "") +
               (", padlock drawn in, no number" if kind == "locked" else ""))
    s = Svg(size, size)
    s.add(rect(22, 18, 156, 156, 40).draw("none", SLATE_DARK, 6, opacity=0.35, stroke_dasharray="18 14"))
    s.save("ui/level_item_filler.svg", "empty filler cell of the level grid")


def lock_glyph(cx, cy, k=1.0):
    out = []
    sh = path(f"M{cx - 26 * k} {cy} L{cx - 26 * k} {cy - 20 * k} A{26 * k} {26 * k} 0 0 1 {cx + 26 * k} {cy - 20 * k} L{cx + 26 * k} {cy}")
    out.append(sh.draw("none", INK, 26 * k))
    out.append(sh.draw("none", GREY_DARK, 12 * k))
    body = rect(cx - 44 * k, cy - 8 * k, 88 * k, 70 * k, 16 * k)
    out.append(body.draw(YELLOW, INK, max(4, 6 * k)))
    out.append(rect(cx - 36 * k, cy - 2 * k, 72 * k, 14 * k, 7 * k).draw(WHITE, None, 0, opacity=0.45))
    out.append(circle(cx, cy + 20 * k, 9 * k).draw(INK, None, 0))
    out.append(rect(cx - 4 * k, cy + 22 * k, 8 * k, 20 * k, 4 * k).draw(INK, None, 0))
    return out


def pill(name, w, h, fill, note_text):
    s = Svg(w, h)
    r = h / 2 - 6
    s.add(rect(6, 14, w - 12, h - 20, r).draw(INK, None, 0, opacity=0.2))
    s.add(rect(6, 6, w - 12, h - 20, r).draw(fill, INK, OUTLINE))
    s.add(shine(6 + r * 0.6, 14, w - 12 - r * 1.2, (h - 20) * 0.22, (h - 20) * 0.11, 0.3))
    return s.save(f"ui/{name}.svg", note_text)


def skin_cards():
    w, h = 440, 540
    for kind in ("normal", "selected", "locked"):
        s = Svg(w, h)
        if kind == "selected":
            s.add(rect(0, 0, w, h, 70).draw(s.rad([(0.6, YELLOW, 0.6), (1, YELLOW, 0)]), None, 0))
        s.add(rect(20, 34, w - 40, h - 50, 56).draw(INK, None, 0, opacity=0.22))
        edge = {"normal": BLUE, "selected": YELLOW_DARK, "locked": SLATE_DARK}[kind]
        s.add(rect(20, 20, w - 40, h - 50, 56).draw(WHITE, INK, OUTLINE))
        s.add(rect(34, 34, w - 68, h - 160, 44).draw(s.lin({"normal": [BLUE_LIGHT, "#D4F1FB"], "selected": [YELLOW_LIGHT, "#FFF4D6"],
                                                           "locked": ["#D8DEE7", "#EEF1F5"]}[kind]), edge, 5))
        # Rays behind the skin picture
        cx, cy = w / 2, 34 + (h - 160) / 2
        for i in range(12):
            a0, a1 = math.radians(i * 30), math.radians(i * 30 + 12)
            s.add(poly([(cx, cy), (cx + 200 * math.cos(a0), cy + 200 * math.sin(a0)), (cx + 200 * math.cos(a1), cy + 200 * math.sin(a1))]).draw(WHITE, None, 0, opacity=0.25, clip_path=None))
        s.add(rect(34, 34, w - 68, h - 160, 44).draw("none", edge, 5))
        s.save(f"ui/card_skin_{kind}.svg", "skin carousel card 440x540; picture window (34,34)-(406,414), put skins/skinN_avatar.svg at (220, 224); price/label band centre (220, 462)")


def price_tag():
    s = Svg(260, 110)
    t = path("M40 14 L236 14 Q250 14 250 28 L250 82 Q250 96 236 96 L40 96 L8 55 Z")
    s.add(shadow_of(t, 0, 8))
    s.add(t.draw(s.lin([YELLOW_LIGHT, YELLOW]), INK, OUTLINE))
    s.add(circle(42, 55, 10).draw(CREAM, INK, 5))
    s.add(shine(64, 22, 170, 16, 8, 0.5))
    s.save("ui/price_tag.svg", "price tag; coin icon at (92, 55) 56 px, price text left-aligned from x 126")


def video_progress():
    s = Svg(240, 90)
    s.add(rect(6, 14, 228, 70, 35).draw(INK, None, 0, opacity=0.2))
    s.add(rect(6, 6, 228, 70, 35).draw(PURPLE, INK, OUTLINE))
    s.add(rect(14, 12, 212, 24, 12).draw(WHITE, None, 0, opacity=0.25))
    # Little film badge at the left
    s.add(rect(20, 18, 66, 46, 12).draw(WHITE, INK, 4))
    s.add(poly([(44, 30), (44, 52), (64, 41)]).draw(RED, INK, 3))
    s.save("ui/video_progress.svg", "video unlock progress pill; the count text \"n/3\" centred at (160, 41)")


def cross_promo_frame():
    w, h = 460, 380
    s = Svg(w, h)
    s.add(rect(10, 24, w - 20, h - 30, 40).draw(INK, None, 0, opacity=0.22))
    s.add(rect(10, 10, w - 20, h - 30, 40).draw(s.lin([BLUE_LIGHT, BLUE]), INK, OUTLINE))
    s.add(rect(30, 30, w - 60, 240, 22).draw(INK, INK, 4))
    s.add(rect(30, 30, w - 60, 240, 22).draw("none", WHITE, 4, opacity=0.35))
    s.add(shine(40, 286, w - 80, 18, 9, 0.3))
    # "AD" corner badge drawn as shapes (letters as paths)
    s.add(rect(w - 92, 2, 84, 52, 20).draw(YELLOW, INK, 5))
    s.add(path(f"M{w - 78} 40 L{w - 68} 14 L{w - 58} 40 M{w - 74} 31 L{w - 62} 31").draw("none", INK, 6))
    s.add(path(f"M{w - 48} 14 L{w - 48} 40 L{w - 40} 40 Q{w - 28} 40 {w - 28} 27 Q{w - 28} 14 {w - 40} 14 Z").draw("none", INK, 6))
    s.save("ui/cross_promo_frame.svg", "cross-promotion panel; video window (30,30)-(430,270) 400x240, game name text centre (230, 318)")


def picture_frame():
    """Frame around the shrunken level picture in the win and lose popups (9:16 window)."""
    w, h = 520, 860
    s = Svg(w, h)
    win = (40, 40, 440, 780)
    s.add(rect(10, 26, w - 20, h - 30, 44).draw(INK, None, 0, opacity=0.22))
    frame = path(f"M54 10 L{w - 54} 10 Q{w - 10} 10 {w - 10} 54 L{w - 10} {h - 64} Q{w - 10} {h - 20} {w - 54} {h - 20} L54 {h - 20} Q10 {h - 20} 10 {h - 64} L10 54 Q10 10 54 10 Z "
                 f"M{win[0] + 16} {win[1]} L{win[0] + win[2] - 16} {win[1]} Q{win[0] + win[2]} {win[1]} {win[0] + win[2]} {win[1] + 16} L{win[0] + win[2]} {win[1] + win[3] - 16} "
                 f"Q{win[0] + win[2]} {win[1] + win[3]} {win[0] + win[2] - 16} {win[1] + win[3]} L{win[0] + 16} {win[1] + win[3]} Q{win[0]} {win[1] + win[3]} {win[0]} {win[1] + win[3] - 16} "
                 f"L{win[0]} {win[1] + 16} Q{win[0]} {win[1]} {win[0] + 16} {win[1]} Z")
    s.add(frame.draw(s.lin([YELLOW_LIGHT, YELLOW, YELLOW_DARK]), INK, OUTLINE, fill_rule="evenodd"))
    s.add(rect(22, 22, w - 44, h - 64, 36).draw("none", WHITE, 4, opacity=0.5))
    for (x, y) in [(25, 25), (w - 25, 25), (25, h - 35), (w - 25, h - 35)]:
        s.add(circle(x, y, 9).draw(CORAL, INK, 4))
    s.save("ui/frame_level_picture.svg", "frame with a transparent 440x780 (9:16) window at (40,40); 9-slice border 56")


def gift_bar():
    bar_back("bar_track", 600, 70)
    bar("bar_fill_mint", 600, 70, MINT, MINT_DARK, MINT_LIGHT)
    bar("bar_fill_yellow", 600, 70, YELLOW, YELLOW_DARK, YELLOW_LIGHT)


def settings_tray():
    s = Svg(190, 560)
    s.add(rect(10, 24, 170, 526, 85).draw(INK, None, 0, opacity=0.2))
    s.add(rect(10, 10, 170, 526, 85).draw("#FFF4EA", INK, OUTLINE, opacity=0.96))
    s.add(rect(24, 24, 142, 498, 72).draw("none", "#FFD6BA", 5))
    s.save("ui/settings_tray.svg", "backing behind the unfolded settings sub-buttons; 9-slice border 90 top/bottom")


def dim_and_toast():
    s = Svg(64, 64)
    s.add(rect(0, 0, 64, 64).draw(INK, None, 0, opacity=0.6))
    s.save("ui/dim.svg", "translucent ink square behind popups; stretch to the screen")
    s = Svg(64, 64)
    s.add(rect(0, 0, 64, 64).draw("#000000", None, 0))
    s.save("ui/fade_black.svg", "full-screen fade; stretch to the screen, animate alpha")


def rating_panel_stars():
    """Rating popup: a card with five star slots (filled stars come from icons/star_full)."""
    w, h = 820, 260
    s = Svg(w, h)
    s.add(rect(10, 24, w - 20, h - 30, 60).draw(INK, None, 0, opacity=0.18))
    s.add(rect(10, 10, w - 20, h - 30, 60).draw("#FFF1D0", INK, OUTLINE))
    for i in range(5):
        cx = 110 + i * 150
        s.add(star(cx, 118, 5, 62, 28, round_=8).draw("#EBD9B0", None, 0))
    s.save("ui/rating_star_strip.svg", "rating card: five empty star slots centred at x 110+150i, y 118 (put icons/star_full.svg 140 px on them)")


def frame_base():
    """Win and lose popups: the base the picture frame stands on; it holds the gift bar."""
    w, h = 800, 112
    s = Svg(w, h)
    s.add(rect(6, 16, w - 12, h - 22, 40).draw(INK, None, 0, opacity=0.18))
    s.add(rect(6, 6, w - 12, h - 22, 40).draw("#FFF1D0", INK, OUTLINE))
    s.add(shine(40, 14, w - 80, 14, 7, 0.35))
    s.save("ui/frame_base.svg", "base under the outcome popups' picture frame, holding the gift bar; drawn at its size (800x112)")


def coin_counter():
    pill("counter_back", 320, 110, "#3D3F5C", "coin/level counter backing; 9-slice border 45 left/right; icon centre (52, 48), text from x 100")
    pill("label_back", 440, 120, CREAM, "HUD level-title backing; 9-slice border 50 left/right; text centre (220, 50)")


LETTERS = {
    # Centre-line strokes of the logo letters in a 100-high box (width, path).
    "G": (80, "M70 24 A34 45 0 1 0 72 72 L72 54 L48 54"),
    "L": (60, "M14 6 L14 94 L54 94"),
    "I": (26, "M13 6 L13 94"),
    "M": (92, "M10 94 L14 6 L46 58 L78 6 L82 94"),
    "F": (62, "M14 94 L14 6 L56 6 M14 48 L48 48"),
    "O": (82, "M41 6 A33 44 0 1 0 41.01 6 Z"),
    "D": (78, "M14 6 L14 94 L34 94 Q70 94 70 50 Q70 6 34 6 Z"),
}


def logo():
    word = "GLIMFOLD"
    cols = [CORAL, YELLOW, MINT, BLUE, CORAL, YELLOW, MINT, BLUE]
    darks = [CORAL_DARK, YELLOW_DARK, MINT_DARK, BLUE_DARK] * 2
    gap = 12
    total = sum(LETTERS[c][0] for c in word) + gap * (len(word) - 1)
    W, H = 1000, 380
    k = 900 / total
    s = Svg(W, H)
    x = (W - total * k) / 2
    layers_shadow, layers = [], []
    for i, ch in enumerate(word):
        lw, d = LETTERS[ch]
        bob = -10 if i % 2 else 8
        rot = (-5, 4, -3, 5, -4, 3, -5, 4)[i]
        tr = f"translate({f(x)} {f(110 + bob)}) scale({f(k)}) rotate({rot} {lw / 2} 50)"
        p = path(d)
        layers_shadow.append(p.draw("none", INK, 44, opacity=0.25, transform=f"translate({f(x + 4)} {f(124 + bob)}) scale({f(k)}) rotate({rot} {lw / 2} 50)"))
        grad = s.lin([lighten(cols[i], 0.35), cols[i], darks[i]])
        layers.append(g([p.draw("none", INK, 40), p.draw("none", darks[i], 28), p.draw("none", grad, 22),
                         p.draw("none", WHITE, 5, opacity=0.55, transform="translate(-3 -5)")], transform=tr))
        x += (lw + gap) * k
    s.add(layers_shadow, layers)
    # Sparkles around the word
    for (cx, cy, r) in [(60, 70, 26), (950, 300, 22), (905, 60, 16), (95, 320, 14)]:
        s.add(star(cx, cy, 4, r, r * 0.32, round_=2).draw(YELLOW, INK, 5))
    # Stretchy-hand swoosh under the word: an arm curve ending in a little pointing glove.
    arm = path("M120 330 C320 372 660 372 840 322")
    s.add(arm.draw("none", INK, 30, opacity=0.2, transform="translate(0 8)"))
    s.add(arm.draw("none", INK, 28), arm.draw("none", SKIN, 16), arm.draw("none", WHITE, 4, opacity=0.5, transform="translate(0 -4)"))
    import skins
    hand = skins.Hand(WHITE, "#CFD5E0", WHITE, fingers=3, fw=15, lengths=(27, 31, 26))
    s.add(g(hand.elements(s), transform="translate(832 322) rotate(-14) scale(0.9) translate(-6 -50)"))
    s.add(circle(120, 330, 20).draw(CORAL, INK, OUTLINE))
    return s.save("ui/title_logo.svg", "home title lettering (letters are paths, no font needed); centre pivot")


def focus_ring():
    """The keyboard's focus: a thick yellow ring with an ink edge, drawn sliced around the focused button."""
    w = h = 160
    s = Svg(w, h)
    s.add(rect(10, 10, w - 20, h - 20, 50).draw("none", INK, 22))
    s.add(rect(10, 10, w - 20, h - 20, 50).draw("none", YELLOW, 12))
    s.save("ui/focus_ring.svg", "keyboard focus ring; 9-slice border 70 (focus_ring.svg.json); stretch round the focused button")
    import json, os
    with open(os.path.join(OUT, "ui/focus_ring.svg.json"), "w") as f:
        f.write(json.dumps({"border": [70, 70, 70, 70]}) + "\n")


def build():
    focus_ring()
    for col in BUTTONS:
        button(f"button_{col}", col)
    for col in ("coral", "mint", "blue", "yellow"):
        button(f"button_{col}_pressed", col, pressed=True)
    for col in ("coral", "mint", "blue", "yellow", "purple", "grey", "red"):
        round_button(f"round_{col}", col)
    round_button("round_coral_pressed", "coral", pressed=True)
    popup_panel()
    panel("panel_small", 760, 620, CREAM, "#FFEBDD", 96)
    panel("panel_blue", 760, 620, "#E3F6FD", "#C6ECFA", 96, "; cool variant for settings and info")
    ribbon("ribbon_coral", CORAL, CORAL_DARK)
    ribbon("ribbon_mint", MINT, MINT_DARK)
    ribbon("ribbon_blue", BLUE, BLUE_DARK)
    gift_bar()
    level_items()
    coin_counter()
    skin_cards()
    price_tag()
    video_progress()
    cross_promo_frame()
    picture_frame()
    settings_tray()
    dim_and_toast()
    rating_panel_stars()
    frame_base()
    logo()
