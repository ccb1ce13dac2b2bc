"""Icons, 100 x 100 reference pixels: white glyphs with ink outlines for the round buttons,
and full-colour pictograms (coin, diamonds, gift, stars, lock, ...)."""
import math
from kit import *

SW = 6  # outline width at 100 px


def stroke_glyph(s, d, w=16, col=WHITE, shadow=True):
    """A glyph made of thick round strokes: ink outline under a coloured core."""
    p = path(d)
    if shadow:
        s.add(p.draw("none", INK, w + 2 * SW, opacity=0.25, transform="translate(0 4)"))
    s.add(p.draw("none", INK, w + 2 * SW), p.draw("none", col, w))


def solid(s, shape, col=WHITE, sw=SW, shadow=True):
    if shadow:
        s.add(shadow_of(shape, 0, 4, 0.25, sw))
    s.add(shape.draw(col, INK, sw))


def gear_shape(cx, cy, r_out, r_in, teeth=8):
    pts = []
    for i in range(teeth):
        a = 2 * math.pi * i / teeth
        da = math.pi / teeth
        for t, r in ((-0.55, r_in), (-0.32, r_out), (0.32, r_out), (0.55, r_in)):
            pts.append((cx + r * math.cos(a + t * da * 1.6), cy + r * math.sin(a + t * da * 1.6)))
    return rpoly(pts, 3)


def speaker(s):
    solid(s, rpoly([(14, 38), (30, 38), (50, 20), (50, 80), (30, 62), (14, 62)], 5))


def glyphs():
    out = {}

    def mk(name, fn, note_text="white glyph for a round button"):
        s = Svg(100, 100)
        fn(s)
        s.save(f"icons/{name}.svg", note_text)

    mk("play", lambda s: solid(s, rpoly([(30, 18), (82, 50), (30, 82)], 10)))

    def levels(s):
        for x, y in ((16, 16), (54, 16), (16, 54), (54, 54)):
            solid(s, rect(x, y, 30, 30, 8))
    mk("levels", levels)

    def skins(s):
        # A T-shirt: wardrobe, i.e. the skin shop.
        solid(s, rpoly([(34, 14), (44, 22), (56, 22), (66, 14), (90, 30), (80, 48), (72, 44), (72, 86), (28, 86), (28, 44), (20, 48), (10, 30)], 5))
        s.add(path("M40 17 Q50 30 60 17").draw("none", INK, 5))
        s.add(star(50, 56, 5, 13, 6, round_=2).draw(YELLOW, INK, 4))
    mk("skins", skins)

    def settings(s):
        solid(s, gear_shape(50, 50, 42, 31))
        s.add(circle(50, 50, 13).draw(SLATE_LIGHT, INK, SW))
    mk("settings", settings)

    def waves(s):
        s.add(path("M60 38 Q68 50 60 62").draw("none", INK, 7 + 2 * SW), path("M60 38 Q68 50 60 62").draw("none", WHITE, 7))
        s.add(path("M70 28 Q86 50 70 72").draw("none", INK, 7 + 2 * SW), path("M70 28 Q86 50 70 72").draw("none", WHITE, 7))

    mk("sound_on", lambda s: (speaker(s), waves(s)))

    def sound_off(s):
        speaker(s)
        stroke_glyph(s, "M62 38 L84 62 M84 38 L62 62", 8, RED, shadow=False)
    mk("sound_off", sound_off)

    def phone(s, col=WHITE):
        solid(s, rect(32, 14, 36, 72, 10), col)
        s.add(rect(38, 22, 24, 48, 4).draw(BLUE_LIGHT, INK, 4))
        s.add(circle(50, 78, 3.5).draw(INK, None, 0))

    def vib_on(s):
        phone(s)
        for side in (-1, 1):
            x = 50 + side * 30
            d = f"M{x} 30 L{x + side * 6} 38 L{x} 46 L{x + side * 6} 54 L{x} 62 L{x + side * 6} 70"
            s.add(path(d).draw("none", INK, 6 + 2 * 4), path(d).draw("none", WHITE, 6))
    mk("vibrate_on", vib_on)

    def vib_off(s):
        phone(s)
        stroke_glyph(s, "M20 22 L80 78", 8, RED, shadow=False)
    mk("vibrate_off", vib_off)

    mk("back", lambda s: stroke_glyph(s, "M76 50 L26 50 M46 28 L24 50 L46 72", 14))
    mk("arrow_left", lambda s: stroke_glyph(s, "M62 20 L34 50 L62 80", 16))
    mk("arrow_right", lambda s: stroke_glyph(s, "M38 20 L66 50 L38 80", 16))
    mk("next", lambda s: (stroke_glyph(s, "M26 22 L52 50 L26 78", 14), stroke_glyph(s, "M52 22 L78 50 L52 78", 14)))

    def home(s):
        solid(s, rpoly([(50, 12), (90, 48), (78, 48), (78, 86), (22, 86), (22, 48), (10, 48)], 6))
        s.add(rect(40, 58, 20, 28, 6).draw(CORAL, INK, 5))
    mk("home", home)

    def replay(s):
        cx, cy, r = 50, 52, 30
        pt = lambda a, rr=r: (cx + rr * math.cos(math.radians(a)), cy + rr * math.sin(math.radians(a)))
        a0, a1 = -70, -340
        p0, p1 = pt(a0), pt(a1)
        stroke_glyph(s, f"M{f(p1[0])} {f(p1[1])} A{r} {r} 0 1 1 {f(p0[0])} {f(p0[1])}", 13)
        t = math.radians(a0)
        tx, ty = -math.sin(t), math.cos(t)
        nx, ny = math.cos(t), math.sin(t)
        tip = (p0[0] + tx * 22, p0[1] + ty * 22)
        solid(s, rpoly([tip, (p0[0] + nx * 18 - tx * 4, p0[1] + ny * 18 - ty * 4), (p0[0] - nx * 18 - tx * 4, p0[1] - ny * 18 - ty * 4)], 4), shadow=False)
    mk("replay", replay)

    def list_(s):
        for y in (26, 50, 74):
            stroke_glyph(s, f"M40 {y} L82 {y}", 12)
            solid(s, circle(20, y, 8), shadow=False)
    mk("list", list_)

    def workshop(s):
        # A pencil over a card: the level workshop, where one makes levels.
        solid(s, rect(48, 54, 40, 34, 6))
        s.add(path("M57 65 H79 M57 76 H72").draw("none", INK, 5))
        solid(s, rpoly([(22, 70), (64, 28), (72, 36), (30, 78)], 3), YELLOW)
        solid(s, rpoly([(64, 28), (72, 20), (80, 28), (72, 36)], 3), RED, shadow=False)
        s.add(rpoly([(22, 70), (30, 78), (14, 86)], 2).draw(INK, INK, 4))
    mk("workshop", workshop)

    def delete(s):
        # A bin: throw the selected parts away.
        solid(s, rpoly([(26, 32), (74, 32), (68, 88), (32, 88)], 6))
        s.add(path("M42 44 L44 78 M58 44 L56 78").draw("none", INK, 5))
        solid(s, rect(18, 20, 64, 12, 5), shadow=False)
        solid(s, rect(40, 10, 20, 12, 4), shadow=False)
    mk("delete", delete)

    def share(s):
        stroke_glyph(s, "M28 50 L70 26 M28 50 L70 74", 8)
        for x, y in ((28, 50), (72, 24), (72, 76)):
            solid(s, circle(x, y, 14), shadow=False)
    mk("share", share)

    def hint(s):
        bulb = smooth([(50, 10), (76, 22), (80, 46), (66, 64), (34, 64), (20, 46), (24, 22)])
        solid(s, bulb, YELLOW)
        s.add(rect(36, 62, 28, 22, 6).draw(SLATE_LIGHT, INK, SW))
        s.add(path("M38 72 L62 72").draw("none", INK, 4))
        s.add(path("M36 30 Q40 20 50 19").draw("none", WHITE, 6, opacity=0.8))
        s.add(rect(43, 84, 14, 8, 4).draw(INK, None, 0))
    mk("hint", hint, "light bulb (coloured); the hint button")

    def skip(s):
        solid(s, rpoly([(12, 22), (48, 50), (12, 78)], 7))
        solid(s, rpoly([(46, 22), (82, 50), (46, 78)], 7), shadow=False)
        s.add(rect(80, 22, 10, 56, 4).draw(WHITE, INK, SW))
    mk("skip", skip)

    def video(s):
        solid(s, rect(8, 26, 62, 48, 12))
        solid(s, rpoly([(68, 44), (92, 30), (92, 70), (68, 56)], 5), shadow=False)
        s.add(poly([(30, 38), (30, 62), (50, 50)]).draw(RED, INK, 4))
    mk("video", video, "camera: watch-a-video badge")

    mk("close", lambda s: stroke_glyph(s, "M26 26 L74 74 M74 26 L26 74", 16))
    mk("check", lambda s: stroke_glyph(s, "M20 52 L42 74 L82 28", 16))
    mk("more", lambda s: [solid(s, circle(x, 50, 11)) for x in (20, 50, 80)])

    def info(s):
        solid(s, circle(50, 50, 40), BLUE)
        s.add(circle(50, 30, 7).draw(WHITE, None, 0))
        s.add(path("M50 46 L50 72").draw("none", WHITE, 12))
    mk("info", info, "information badge (coloured)")

    def policy(s):
        solid(s, path("M50 10 L84 22 Q84 66 50 90 Q16 66 16 22 Z"), MINT)
        s.add(path("M34 50 L46 62 L68 38").draw("none", WHITE, 9))
    mk("policy", policy, "privacy/policy shield (coloured)")

    def like(s):
        solid(s, rpoly([(40, 44), (56, 12), (66, 16), (62, 40), (86, 42), (82, 82), (40, 82)], 6))
        solid(s, rect(14, 42, 22, 42, 6), BLUE, shadow=False)
    mk("like", like, "thumbs up: the studio's social page")

    def chat(s):
        solid(s, rpoly([(12, 18), (88, 18), (88, 70), (42, 70), (24, 88), (26, 70), (12, 70)], 12))
        for x in (32, 50, 68):
            s.add(circle(x, 44, 6).draw(INK, None, 0))
    mk("chat", chat, "speech bubble: the studio's community page")

    def globe(s):
        solid(s, circle(50, 50, 38), BLUE_LIGHT)
        s.add(ellipse(50, 50, 16, 38).draw("none", INK, 5), path("M12 50 L88 50 M18 30 L82 30 M18 70 L82 70").draw("none", INK, 5))
    mk("globe", globe, "web page link (coloured)")

    def camera(s):
        solid(s, rect(10, 28, 80, 56, 12))
        s.add(rect(30, 18, 24, 14, 4).draw(WHITE, INK, SW))
        s.add(circle(50, 56, 17).draw(BLUE_LIGHT, INK, SW), circle(44, 50, 5).draw(WHITE, None, 0))
    mk("camera", camera, "photo camera: the studio's picture page / screenshot")

    def heart(s, col=RED):
        hp = path("M50 86 C20 66 8 48 12 32 C16 14 40 10 50 28 C60 10 84 14 88 32 C92 48 80 66 50 86 Z")
        solid(s, hp, col)
        s.add(path("M24 30 Q28 22 36 22").draw("none", WHITE, 6, opacity=0.7))
    mk("heart", heart, "heart (coloured): rate us")

    def clock(s):
        solid(s, circle(50, 54, 36), WHITE)
        s.add(rect(40, 6, 20, 12, 4).draw(CORAL, INK, 5))
        s.add(path("M50 34 L50 56 L64 64").draw("none", INK, 7))
        for i in range(12):
            a = math.radians(i * 30)
            s.add(circle(50 + 28 * math.cos(a), 54 + 28 * math.sin(a), 2.5 if i % 3 else 4).draw(INK, None, 0))
    mk("clock", clock, "stopwatch (coloured): countdown levels")


def coin(s, cx, cy, r, sw=SW):
    s.add(circle(cx, cy + 4, r).draw(INK, None, 0, opacity=0.25))
    s.add(circle(cx, cy, r).draw(YELLOW_DARK, INK, sw))
    s.add(circle(cx, cy - r * 0.06, r * 0.82).draw(s.lin([YELLOW_LIGHT, YELLOW]), None, 0))
    s.add(circle(cx, cy - r * 0.06, r * 0.6).draw("none", YELLOW_DARK, r * 0.1))
    # Embossed star in the middle
    s.add(star(cx, cy - r * 0.06, 5, r * 0.4, r * 0.18, round_=r * 0.04).draw(YELLOW_DARK, None, 0))
    s.add(path(f"M{cx - r * 0.55} {cy - r * 0.4} A{r * 0.7} {r * 0.7} 0 0 1 {cx - r * 0.1} {cy - r * 0.72}").draw("none", WHITE, r * 0.12, opacity=0.8))


def diamond(s, cx, cy, r, col=BLUE_LIGHT, dark=BLUE, sw=SW):
    top, mid, bot = cy - r * 0.75, cy - r * 0.25, cy + r * 0.85
    outer = rpoly([(cx - r * 0.55, top), (cx + r * 0.55, top), (cx + r, mid), (cx, bot), (cx - r, mid)], r * 0.06)
    s.add(shadow_of(outer, 0, 4, 0.25, sw))
    s.add(outer.draw(col, INK, sw))
    s.add(poly([(cx - r, mid), (cx + r, mid), (cx, bot)]).draw(dark, None, 0, opacity=0.7))
    s.add(poly([(cx - r * 0.4, mid), (cx + r * 0.4, mid), (cx, bot)]).draw(col, None, 0, opacity=0.8))
    s.add(poly([(cx - r * 0.55, top), (cx - r * 0.25, mid), (cx - r, mid)]).draw(WHITE, None, 0, opacity=0.45))
    s.add(poly([(cx - r * 0.2, top), (cx + r * 0.2, top), (cx, mid)]).draw(WHITE, None, 0, opacity=0.6))
    s.add(outer.draw("none", INK, sw))
    s.add(path(f"M{cx - r} {mid} L{cx + r} {mid}").draw("none", INK, sw * 0.6))


def gift(s, cx, cy, k=1.0, open_=False, col=CORAL, ribbon=YELLOW):
    """Gift box centred at (cx, cy) in a 100 k box."""
    bw, bh = 76 * k, 48 * k
    body = rect(cx - bw / 2, cy - 6 * k, bw, bh + 6 * k, 8 * k)
    s.add(shadow_of(body, 0, 5 * k, 0.25))
    s.add(body.draw(col, INK, SW * k))
    s.add(rect(cx - bw / 2 + 5 * k, cy - 2 * k, bw - 10 * k, 10 * k, 4 * k).draw(darken(col, 0.15), None, 0, opacity=0.6))
    s.add(rect(cx - 8 * k, cy - 6 * k, 16 * k, bh + 6 * k).draw(ribbon, INK, SW * k * 0.7))
    lid_y = cy - 22 * k - (20 * k if open_ else 0)
    rot = f"rotate(-18 {cx - 40 * k} {lid_y + 16 * k})" if open_ else None
    lid = [rect(cx - bw / 2 - 6 * k, lid_y, bw + 12 * k, 20 * k, 7 * k).draw(lighten(col, 0.15), INK, SW * k),
           rect(cx - 9 * k, lid_y, 18 * k, 20 * k).draw(ribbon, INK, SW * k * 0.7),
           path(f"M{cx} {lid_y} C{cx - 30 * k} {lid_y - 28 * k} {cx - 34 * k} {lid_y - 2 * k} {cx} {lid_y} C{cx + 30 * k} {lid_y - 28 * k} {cx + 34 * k} {lid_y - 2 * k} {cx} {lid_y} Z").draw(ribbon, INK, SW * k * 0.8),
           circle(cx, lid_y, 6 * k).draw(ribbon, INK, SW * k * 0.7)]
    s.add(g(lid, transform=rot) if rot else g(lid))


def coloured():
    s = Svg(100, 100); coin(s, 50, 48, 42); s.save("icons/coin.svg", "coin; the flying reward and every coin label's icon")
    s = Svg(140, 120)
    for i, (x, y) in enumerate([(46, 86), (94, 84), (70, 66), (44, 50), (92, 48), (70, 34)]):
        coin(s, x, y, 26, 5)
    s.save("icons/coin_pile.svg", "pile of coins: the 40/100-coin video offers")
    s = Svg(64, 64); diamond(s, 32, 32, 26, sw=4.5); s.save("icons/diamond_small.svg", "small flying reward (ObjectFlyType DiamondSmall)")
    s = Svg(120, 120); diamond(s, 60, 58, 50, col="#7FE7FF", dark=BLUE, sw=6)
    s.add(star(96, 26, 4, 14, 4, round_=1.5).draw(WHITE, INK, 3))
    s.save("icons/diamond_big.svg", "big flying reward (ObjectFlyType DiamondBig)")
    s = Svg(100, 100); gift(s, 50, 54, 0.86); s.save("icons/gift.svg", "gift box icon")
    s = Svg(100, 100); gift(s, 52, 62, 0.8, open_=True); s.add(star(72, 22, 4, 12, 4, round_=1).draw(YELLOW, INK, 3)); s.save("icons/gift_open.svg", "open gift box icon")
    import ui
    s = Svg(100, 100); s.add(ui.lock_glyph(50, 50, 0.74)); s.save("icons/lock.svg", "padlock: locked skins and levels")
    for name, col in (("star_full", YELLOW), ("star_empty", "#E3D5B8")):
        s = Svg(140, 140)
        st = star(70, 74, 5, 62, 28, round_=8)
        s.add(shadow_of(st, 0, 6, 0.22 if col == YELLOW else 0.1))
        s.add(st.draw(col, INK, 7))
        if col == YELLOW:
            s.add(star(70, 78, 5, 38, 17, round_=5).draw(YELLOW_DARK, None, 0, opacity=0.35))
            s.add(path("M48 52 L58 36").draw("none", WHITE, 8, opacity=0.8))
        s.save(f"icons/{name}.svg", "rating star 140x140")
    s = Svg(120, 100)
    s.add(rect(10, 14, 100, 70, 16).draw(INK, None, 0, opacity=0.25, transform="translate(0 4)"))
    s.add(rect(10, 14, 100, 70, 16).draw(PURPLE, INK, SW))
    s.add(rect(18, 20, 84, 18, 9).draw(WHITE, None, 0, opacity=0.3))
    s.add(poly([(48, 32), (48, 66), (76, 49)]).draw(WHITE, INK, 5))
    s.save("icons/video_ad.svg", "rewarded-video badge (purple screen with a play mark); on video buttons")


def build():
    glyphs()
    coloured()
