"""Rig-only pictures: effect bits shared by the characters (rigs/fx), the lamp's parts (rigs/lamp) and the strike
effects (rigs/strike). House style: ink outlines #2B2D42 with round joins, no text, no filters; every root has
width, height and viewBox. Each file is drawn around its pivot (the centre unless the rig sets one).
"""
import math
import os

INK = "#2B2D42"
YELLOW, YELLOW_LIGHT, YELLOW_DARK = "#FFD166", "#FFE7A8", "#F0A92E"
BLUE, BLUE_LIGHT, SKY = "#118AB2", "#5CC1E0", "#A2D2FF"
CORAL, RED, MINT = "#FF7F50", "#EF476F", "#06D6A0"
PINK, PINK_DARK = "#FF8FAB", "#E0607E"
WHITE, CREAM, SLATE, GREY = "#FFFFFF", "#FFF8EF", "#8D99AE", "#D9DEE6"


def svg(w, h, body, defs=""):
    assert "<text" not in body and "filter" not in body
    d = f"<defs>{defs}</defs>" if defs else ""
    return f'<svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" viewBox="0 0 {w} {h}">{d}{body}</svg>\n'


def stroke(w):
    return f'stroke="{INK}" stroke-width="{w}" stroke-linejoin="round" stroke-linecap="round"'


def radial(id_, stops):
    s = "".join(f'<stop offset="{o}" stop-color="{c}" stop-opacity="{a}"/>' for o, c, a in stops)
    return f'<radialGradient id="{id_}" cx="0.5" cy="0.5" r="0.5">{s}</radialGradient>'


def star_points(cx, cy, n, r1, r2, rot=-90):
    pts = []
    for i in range(2 * n):
        a = math.radians(rot + i * 180 / n)
        r = r1 if i % 2 == 0 else r2
        pts.append(f"{cx + r * math.cos(a):.1f},{cy + r * math.sin(a):.1f}")
    return " ".join(pts)


def drop(w, h, fill, edge, shine=True):
    cx = w / 2
    body = (f'<path d="M{cx} 3 Q{w - 3} {h * 0.55} {w - 4} {h * 0.68} A{w / 2 - 4} {w / 2 - 4} 0 0 1 4 {h * 0.68} '
            f'Q3 {h * 0.55} {cx} 3 Z" fill="{fill}" stroke="{edge}" stroke-width="3" stroke-linejoin="round"/>')
    if shine:
        body += f'<ellipse cx="{cx - w * 0.14:.1f}" cy="{h * 0.66:.1f}" rx="{w * 0.1:.1f}" ry="{h * 0.1:.1f}" fill="{WHITE}" opacity="0.7"/>'
    return svg(w, h, body)


def fx():
    return {
        # Soft contact shadow under a character's feet; 1.0 x 0.24 units.
        "fx/shadow": svg(100, 24, f'<ellipse cx="50" cy="12" rx="46" ry="9" fill="{INK}" opacity="0.2"/>'),
        "fx/tear": drop(22, 30, SKY, BLUE),
        "fx/sweat": drop(20, 28, "#DFF3FF", BLUE_LIGHT),
        "fx/star": svg(44, 44, f'<polygon points="{star_points(22, 23, 5, 19, 8.5)}" fill="{YELLOW}" {stroke(4)}/>'
                               f'<circle cx="17" cy="18" r="2.5" fill="{WHITE}" opacity="0.8"/>'),
    }


def lamp():
    """Parts of the hanging lamp; origin of the rig is the hang point, the bulb 1.0 unit below it."""
    glow = radial("g", [(0, YELLOW_LIGHT, 0.95), (0.45, YELLOW, 0.45), (1, YELLOW, 0)])
    return {
        # 12 x 44: the cord, hanging from its top edge (the rig sets the pivot there).
        "lamp/cord": svg(12, 44, f'<path d="M6 2 L6 42" fill="none" {stroke(5)}/>'),
        # 80 x 64: cap and dome; the cap's top edge hangs from the cord's end.
        "lamp/shade": svg(80, 64,
                          f'<rect x="31" y="3" width="18" height="14" rx="5" fill="{SLATE}" {stroke(4)}/>'
                          f'<path d="M6 58 Q6 12 40 10 Q74 12 74 58 Z" fill="{BLUE}" {stroke(6)}/>'
                          f'<path d="M16 48 Q18 26 34 20" fill="none" stroke="{WHITE}" stroke-width="5" stroke-linecap="round" opacity="0.45"/>'),
        "lamp/bulb_on": svg(54, 46, f'<ellipse cx="27" cy="23" rx="22" ry="18" fill="{YELLOW_LIGHT}" {stroke(5)}/>'
                                    f'<ellipse cx="27" cy="25" rx="12" ry="9" fill="{WHITE}"/>'),
        "lamp/bulb_off": svg(54, 46, f'<ellipse cx="27" cy="23" rx="22" ry="18" fill="{GREY}" {stroke(5)}/>'
                                     f'<path d="M20 26 Q27 18 34 26" fill="none" stroke="{SLATE}" stroke-width="3" stroke-linecap="round"/>'),
        # 240 x 240 soft light around the bulb.
        "lamp/glow": svg(240, 240, f'<circle cx="120" cy="120" r="118" fill="url(#g)"/>', glow),
        # 120 x 120 ring of short rays that twinkle around the lit bulb.
        "lamp/rays": svg(120, 120, "".join(
            f'<path d="M{60 + 40 * math.cos(a):.1f} {60 + 40 * math.sin(a):.1f} L{60 + 56 * math.cos(a):.1f} {60 + 56 * math.sin(a):.1f}" '
            f'stroke="{YELLOW}" stroke-width="6" stroke-linecap="round" fill="none"/>'
            for a in (math.radians(30 + 45 * i) for i in range(8)) if not 225 < math.degrees(a) % 360 < 315)),
    }


def strike():
    """Strike effect bits; the impact point is the rig's fx bone, pictures face +x like the hand."""
    sparkle = (f'<path d="M24 2 Q27 21 46 24 Q27 27 24 46 Q21 27 2 24 Q21 21 24 2 Z" fill="{YELLOW_LIGHT}" '
               f'stroke="{YELLOW_DARK}" stroke-width="3" stroke-linejoin="round"/>')
    claw = "".join(f'<path d="M{8 + 8 * i} {14 + 22 * i} Q60 {10 + 22 * i} {112 - 6 * i} {24 + 22 * i}" fill="none" {stroke(11)}/>'
                   f'<path d="M{8 + 8 * i} {14 + 22 * i} Q60 {10 + 22 * i} {112 - 6 * i} {24 + 22 * i}" fill="none" '
                   f'stroke="{WHITE}" stroke-width="5" stroke-linecap="round"/>' for i in range(3))
    return {
        # 120 x 80: three ink speed arcs (half transparent, so they read on light and dark rooms) trailing behind a moving hand (pivot at its right end, where the hand is).
        "strike/whoosh": svg(120, 80, "".join(
            f'<path d="M{8 + 10 * i} {16 + 24 * i} Q70 {6 + 24 * i} 114 {22 + 24 * i}" fill="none" stroke="{INK}" '
            f'stroke-width="{7 - i}" stroke-linecap="round" opacity="{0.55 - 0.12 * i:.2f}"/>' for i in range(3))),
        # 100 x 70 dust cloud.
        "strike/puff": svg(100, 70, f'<path d="M18 56 Q2 54 8 40 Q4 24 22 24 Q26 8 44 12 Q56 2 68 14 Q88 10 88 28 '
                                    f'Q100 38 90 50 Q92 62 76 60 Q62 68 48 60 Q32 68 18 56 Z" fill="{CREAM}" {stroke(5)}/>'
                                    f'<path d="M30 34 Q36 26 46 28" fill="none" stroke="{GREY}" stroke-width="4" stroke-linecap="round"/>'),
        "strike/sparkle": svg(48, 48, sparkle),
        # 120 x 28 frog tongue; its root is the left edge (the rig pivots it there), the sticky tip on the right.
        "strike/tongue": svg(120, 28, f'<path d="M4 10 L100 8 A10 10 0 0 1 100 22 L4 18 Z" fill="{PINK}" {stroke(4)}/>'
                                      f'<circle cx="104" cy="15" r="10" fill="{PINK}" {stroke(4)}/>'
                                      f'<path d="M20 14 L90 13" stroke="{PINK_DARK}" stroke-width="3" stroke-linecap="round" fill="none"/>'),
        # 124 x 80: three claw streaks, drawn left to right.
        "strike/slash": svg(124, 80, claw),
        # 60 x 110 lightning bolt.
        "strike/bolt": svg(60, 110, f'<path d="M36 4 L8 60 L28 60 L18 106 L54 44 L32 44 L46 4 Z" fill="{YELLOW}" {stroke(5)}/>'
                                    f'<path d="M34 16 L22 44" stroke="{WHITE}" stroke-width="4" stroke-linecap="round" opacity="0.7"/>'),
    }


def rope_split(root_dir):
    """The captive's body is drawn with its ropes on. Split them: "captive/body_free" (the body alone, for when
    the captive is freed) and "fx/rope" (the ropes with a knot, same 88 x 140 frame around the hip joint, so any
    person can be tied up)."""
    import re
    src = open(os.path.join(root_dir, "content/sprites/parts/captive/body.svg")).read()
    rope = re.findall(r'<path d="M-36 -30 Q0 -20 36 -30 M-36 -14 Q0 -4 36 -14"[^>]*/>', src)
    if len(rope) != 2:
        raise SystemExit("parts/captive/body.svg: rope strokes not found; update rope_split")
    body = src
    for r in rope:
        body = body.replace(r, "")
    head = src[:src.index(">") + 1]
    knot = (f'<path d="M22 -22 l10 10 M24 -18 l4 14" fill="none" stroke="{INK}" stroke-width="9" stroke-linecap="round"/>'
            f'<path d="M22 -22 l10 10 M24 -18 l4 14" fill="none" stroke="#D9B382" stroke-width="4" stroke-linecap="round"/>'
            f'<circle cx="24" cy="-21" r="6" fill="#D9B382" {stroke(4)}/>')
    return {"captive/body_free": body + "\n", "fx/rope": head + "".join(rope) + knot + "</svg>\n"}


def write_all(root_dir):
    out = rope_split(root_dir)
    out.update(fx())
    out.update(lamp())
    out.update(strike())
    for name, text in out.items():
        path = os.path.join(root_dir, "content/sprites/rigs", name + ".svg")
        os.makedirs(os.path.dirname(path), exist_ok=True)
        with open(path, "w") as fh:
            fh.write(text)
    return sorted(out)
