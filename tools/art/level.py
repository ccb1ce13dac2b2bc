"""Level objects at 100 SVG px per world unit: walls, blocks, traps, props and signs."""
import math
from kit import *


def wall(name, w, h, base=SLATE, edge=SLATE_DARK, light=SLATE_LIGHT, border=24, bolts=True):
    s = Svg(w, h)
    s.add(rect(3, 3, w - 6, h - 6, 14).draw(edge, INK, OUTLINE))
    s.add(rect(9, 8, w - 18, h - 22, 9).draw(s.lin([light, base]), None, 0))
    s.add(rect(14, 12, w - 28, 6, 3).draw(WHITE, None, 0, opacity=0.35))
    if bolts:
        for x, y in ((17, h - 22), (w - 17, h - 22)):
            if w >= 60 and h >= 60:
                s.add(circle(x, y, 4).draw(edge, None, 0, opacity=0.8))
    return s.save(f"level/{name}.svg", f"solid scenery; 9-slice border {border}; pivot centre")


def crate():
    s = Svg(100, 100)
    s.add(rect(3, 3, 94, 94, 10).draw(BROWN_DARK, INK, OUTLINE))
    s.add(rect(12, 12, 76, 76, 4).draw(BROWN, INK, 4))
    s.add(path("M14 20 L80 86 M20 14 L86 80").draw("none", BROWN_DARK, 4))
    s.add(path("M14 14 L86 86").draw("none", INK, 12), path("M14 14 L86 86").draw("none", "#D08F5E", 7))
    for x, y in ((8, 8), (92, 8), (8, 92), (92, 92)):
        s.add(circle(x, y, 3).draw(INK, None, 0))
    s.save("level/block_crate.svg", "wooden crate 1x1 unit; solid or pushable scenery")


def stone():
    s = Svg(100, 100)
    s.add(rect(3, 3, 94, 94, 18).draw("#A7A29A", INK, OUTLINE))
    s.add(path("M10 40 L48 36 L54 10 M54 36 L90 44 M30 40 L26 90 M60 40 L66 90 M10 68 L90 66").draw("none", "#7E786F", 4))
    s.add(rect(12, 10, 30, 8, 4).draw(WHITE, None, 0, opacity=0.35))
    s.save("level/block_stone.svg", "stone block 1x1 unit")


def peg():
    s = Svg(60, 60)
    s.add(circle(30, 34, 24).draw(INK, None, 0, opacity=0.2))
    s.add(circle(30, 30, 24).draw(SLATE_DARK, INK, 5))
    s.add(circle(30, 28, 16).draw(SLATE_LIGHT, None, 0))
    s.add(circle(25, 23, 5).draw(WHITE, None, 0, opacity=0.7))
    s.save("level/peg.svg", "round post the arm wraps around (0.6 unit); pivot centre")
    s = Svg(72, 72)
    s.add(circle(36, 36, 33).draw(YELLOW, None, 0, opacity=0.9))
    s.add(circle(36, 40, 24).draw(INK, None, 0, opacity=0.2))
    s.add(circle(36, 36, 24).draw(SLATE_DARK, INK, 5))
    s.add(circle(36, 34, 16).draw(SLATE_LIGHT, None, 0))
    s.save("level/peg_wrapped.svg", "post while the arm is wrapped around it (outlined look); 0.72 unit")


def hazard_stripes(x, y, w, h, col=RED, dark=INK, step=24, op=1.0):
    out = []
    for i in range(-int(h / step) - 2, int(w / step) + 2):
        x0 = x + i * step
        out.append(poly([(x0, y + h), (x0 + step / 2, y + h), (x0 + step / 2 + h, y), (x0 + h, y)]).draw(dark, None, 0, opacity=op))
    return out


def bomb(lit=False):
    s = Svg(100, 110)
    s.add(circle(48, 68, 38).draw(INK, None, 0, opacity=0.2, transform="translate(0 6)"))
    s.add(circle(48, 68, 38).draw("#3A3D5C", INK, OUTLINE))
    s.add(path("M12 64 Q48 80 84 64 L84 76 Q48 92 12 76 Z").draw(RED, None, 0))
    for x in (20, 34, 48, 62, 76):
        s.add(path(f"M{x} {68 + (0 if x in (20, 76) else 6)} l8 -12").draw("none", INK, 5))
    s.add(path("M12 64 Q48 80 84 64 M12 76 Q48 92 84 76").draw("none", INK, 3))
    s.add(ellipse(34, 50, 10, 7).draw(WHITE, None, 0, opacity=0.45, transform="rotate(-30 34 50)"))
    s.add(rect(36, 24, 24, 14, 4).draw(SLATE, INK, 5, transform="rotate(20 48 31)"))
    fuse = path("M54 26 Q62 6 80 12")
    s.add(fuse.draw("none", INK, 9), fuse.draw("none", "#D9B382", 4))
    spark = star(82, 12, 8, 12 if lit else 9, 4, rot=0, round_=1)
    s.add(spark.draw(YELLOW, INK, 3))
    s.add(circle(82, 12, 4).draw(WHITE, None, 0))
    s.save(f"level/bomb{'_lit' if lit else ''}.svg", "bomb trap 1 unit; body centre (48, 68) is the pivot for explosions" if not lit else "bomb, spark frame 2 (alternate with bomb.svg)")


def chain():
    s = Svg(48, 24)
    s.add(rect(2, 5, 30, 14, 7).draw("none", INK, 9), rect(2, 5, 30, 14, 7).draw("none", SLATE_LIGHT, 4))
    s.add(path("M26 12 L46 12").draw("none", INK, 9), path("M26 12 L46 12").draw("none", SLATE, 4))
    s.save("level/chain_tile.svg", "chain between linked bombs: 48x24 tile repeating along x")
    s = Svg(40, 40)
    s.add(circle(20, 20, 13).draw("none", INK, 10), circle(20, 20, 13).draw("none", SLATE_LIGHT, 4))
    s.save("level/chain_ring.svg", "single chain link/ring (anchor ends of a chain)")


def spikes():
    s = Svg(100, 56)
    s.add(rect(0, 40, 100, 16).draw(INK, None, 0))
    s.add(rect(0, 43, 100, 10).draw(RED, None, 0))
    s.add(hazard_stripes(0, 43, 100, 10, step=16))
    for x in (0, 33.3, 66.6):
        tri = rpoly([(x + 2, 44), (x + 16.6, 4), (x + 31.3, 44)], [2, 3, 2])
        s.add(tri.draw(GREY, INK, 5))
        s.add(poly([(x + 16.6, 10), (x + 24, 40), (x + 16.6, 40)]).draw(GREY_DARK, None, 0, opacity=0.8))
        s.add(path(f"M{x + 13} 22 L{x + 9} 36").draw("none", WHITE, 3, opacity=0.8))
    s.save("level/spikes.svg", "row of three spikes, 1 x 0.56 unit; tiles along x; points up, base at the bottom")
    s = Svg(110, 110)
    st = star(55, 55, 10, 52, 34, round_=2)
    s.add(shadow_of(st, 0, 5))
    s.add(st.draw(GREY, INK, 5))
    s.add(circle(55, 55, 32).draw("#3A3D5C", INK, 5))
    s.add(circle(46, 46, 8).draw(WHITE, None, 0, opacity=0.4))
    s.add(path("M36 60 Q55 72 74 60").draw("none", RED, 6))
    s.save("level/spike_ball.svg", "spiked ball trap 1.1 units; pivot centre (spins)")


def saw():
    s = Svg(130, 130)
    c = 65
    teeth = []
    n = 16
    for i in range(n):
        a0 = 2 * math.pi * i / n
        teeth += [(c + 46 * math.cos(a0), c + 46 * math.sin(a0)), (c + 62 * math.cos(a0 + 0.12), c + 62 * math.sin(a0 + 0.12)),
                  (c + 50 * math.cos(a0 + 2 * math.pi / n - 0.02), c + 50 * math.sin(a0 + 2 * math.pi / n - 0.02))]
    blade = rpoly(teeth, 1.5)
    s.add(shadow_of(blade, 0, 5))
    s.add(blade.draw(s.rad([WHITE, GREY, GREY_DARK]), INK, 5))
    s.add(circle(c, c, 36).draw("none", GREY_DARK, 4))
    s.add(circle(c, c, 22).draw(RED, INK, 5))
    for i in range(4):
        a = math.radians(i * 90 + 45)
        s.add(path(f"M{c + 8 * math.cos(a)} {c + 8 * math.sin(a)} L{c + 20 * math.cos(a)} {c + 20 * math.sin(a)}").draw("none", INK, 5))
    s.add(circle(c, c, 7).draw(SLATE_LIGHT, INK, 4))
    s.add(path(f"M{c - 40} {c - 20} A44 44 0 0 1 {c - 14} {c - 42}").draw("none", WHITE, 6, opacity=0.7))
    s.save("level/saw.svg", "circular saw blade 1.3 units; pivot centre (spins)")
    s = Svg(128, 32)
    s.add(rect(2, 8, 124, 16, 8).draw(SLATE_DARK, INK, 4))
    s.add(rect(10, 13, 108, 6, 3).draw(INK, None, 0, opacity=0.6))
    s.save("level/rail.svg", "track for moving traps; 9-slice border 16 left/right")


def laser():
    s = Svg(90, 90)
    box = rect(6, 10, 78, 70, 14)
    s.add(shadow_of(box, 0, 6))
    s.add(box.draw("#3A3D5C", INK, OUTLINE))
    s.add(rect(12, 16, 66, 14, 6).draw(RED, None, 0))
    s.add(hazard_stripes(12, 16, 66, 14, step=14))
    s.add(rect(12, 16, 66, 14, 6).draw("none", INK, 3))
    s.add(rect(62, 36, 26, 34, 8).draw(SLATE, INK, 5))
    s.add(circle(80, 53, 9).draw(s.rad([WHITE, RED_LIGHT, RED]), INK, 4))
    s.add(circle(24, 52, 5).draw(MINT, INK, 3), circle(40, 52, 5).draw(YELLOW, INK, 3))
    s.save("level/laser_emitter.svg", "laser emitter, fires along +x from its lens at (80, 53); rotate to aim")
    s = Svg(64, 32)
    s.add(rect(0, 2, 64, 28, 14).draw(RED, None, 0, opacity=0.25))
    s.add(rect(0, 8, 64, 16, 8).draw(RED, None, 0, opacity=0.7))
    s.add(rect(0, 12, 64, 8, 4).draw(WHITE, None, 0))
    s.save("level/laser_beam.svg", "laser beam tile 64x32, repeats along x; stretch x for length")
    s = Svg(64, 32)
    s.add(rect(0, 14, 64, 4, 2).draw(RED, None, 0, opacity=0.35, stroke_dasharray="8 8"))
    s.add(path("M0 16 L64 16").draw("none", RED, 3, opacity=0.5, stroke_dasharray="8 8"))
    s.save("level/laser_beam_off.svg", "beam while switched off: faint dashed guide line, same tile rules")


def door():
    # Drawn at the size of its collider (0.4 x 1.6): the player sees exactly what blocks the way.
    s = Svg(40, 160)
    s.add(rect(3, 3, 34, 154, 8).draw(YELLOW, INK, OUTLINE))
    s.add(g(hazard_stripes(7, 7, 26, 146, step=20, op=0.9)))
    s.add(rect(3, 3, 34, 154, 8).draw("none", INK, OUTLINE))
    s.add(rect(9, 66, 22, 28, 6).draw(SLATE, INK, 4))
    s.add(circle(20, 80, 4).draw(RED, INK, 2))
    s.save("level/door_sliding.svg", "sliding door 0.4 x 1.6 units (its collider's size); hazard stripes; pivot centre")
    s = Svg(300, 60)
    s.add(rect(4, 12, 292, 44, 14).draw(INK, None, 0, opacity=0.2))
    s.add(rect(4, 4, 292, 44, 14).draw(SLATE_DARK, INK, OUTLINE))
    s.add(rect(10, 9, 280, 20, 8).draw(s.lin([SLATE_LIGHT, SLATE]), None, 0))
    for x in (24, 276):
        s.add(circle(x, 30, 5).draw(YELLOW, INK, 3))
    s.save("level/platform_moving.svg", "moving platform 3 x 0.6 units; 9-slice border 30 left/right")


def turn_bar():
    """The turning bar, its hub bolt at the pivot, and the marks on the wall behind it that say how it turns."""
    s = Svg(300, 40)
    body = rect(3, 3, 294, 34, 14)
    s.add(body.draw(SLATE_DARK, INK, OUTLINE))
    s.add(rect(9, 8, 282, 16, 7).draw(s.lin([SLATE_LIGHT, SLATE]), None, 0))
    s.add(rect(14, 10, 120, 5, 2.5).draw(WHITE, None, 0, opacity=0.35))
    for x in (22, 278):
        s.add(circle(x, 20, 5).draw(YELLOW, INK, 3))
    s.save("level/turn_bar.svg", "turning bar 3 x 0.4 units; 9-slice border 30 left/right (sidecar); the hub is turn_hub on top")
    s = Svg(40, 40)
    s.add(circle(20, 20, 17).draw(YELLOW, INK, 5))
    s.add(poly([(20 + 8 * math.cos(math.radians(a)), 20 + 8 * math.sin(math.radians(a))) for a in range(0, 360, 60)]).draw(SLATE_LIGHT, INK, 3))
    s.add(path("M16 16 L24 24").draw("none", INK, 3))
    s.add(circle(14, 12, 3).draw(WHITE, None, 0, opacity=0.6))
    s.save("level/turn_hub.svg", "hub bolt of a turning bar, 0.4 unit; pivot centre = the bar's pivot")

    def arrow_arc(s, a0, a1, r=56, c=70, op=0.45, heads=(1,)):
        pts = arc_pts(c, c, r, r, a0, a1)
        s.add(poly(pts, closed=False).draw("none", INK, 7, opacity=op))
        for end in heads:
            (x0, y0), (x1, y1) = (pts[-2], pts[-1]) if end == 1 else (pts[1], pts[0])
            d = math.atan2(y1 - y0, x1 - x0)
            tip = (x1 + 8 * math.cos(d), y1 + 8 * math.sin(d))
            wing = [(x1 + 11 * math.cos(d + sgn * 2.1), y1 + 11 * math.sin(d + sgn * 2.1)) for sgn in (1, -1)]
            s.add(poly([tip, wing[0], wing[1]]).draw(INK, INK, 3, opacity=op))

    s = Svg(140, 140)
    s.add(circle(70, 70, 12).draw(INK, None, 0, opacity=0.25))
    # SVG y points down: decreasing angles run counter-clockwise on screen.
    arrow_arc(s, 200, 110)
    arrow_arc(s, 20, -70)
    s.save("level/turn_marks.svg", "marks on the wall behind a spinning bar: two arrows counter-clockwise round the pivot, radius 0.56; mirror x for clockwise")
    s = Svg(140, 140)
    s.add(circle(70, 70, 12).draw(INK, None, 0, opacity=0.25))
    arrow_arc(s, 145, 215, heads=(1, -1))
    arrow_arc(s, -35, 35, heads=(1, -1))
    s.save("level/swing_marks.svg", "marks behind a swinging bar: double-headed arcs left and right of the pivot, radius 0.56, for a swing about 0 degrees; turn them with the swing's middle")


def track():
    """The path of a sliding wall: a rail tile drawn along the path and a stop ring at each of its points."""
    s = Svg(64, 32)
    s.add(rect(-4, 9, 72, 14, 0).draw(SLATE_DARK, None, 0))
    s.add(rect(-4, 9, 72, 14, 0).draw("none", INK, 4))
    s.add(rect(-4, 14, 72, 4, 0).draw(INK, None, 0, opacity=0.6))
    for x in (16, 48):
        s.add(rect(x - 3, 6, 6, 20, 2).draw(SLATE, INK, 3))
    s.save("level/track_tile.svg", "rail of a sliding wall's path: tile 64x32 repeating along x (LinearWrap); draw 0.2-0.3 unit wide")
    s = Svg(40, 40)
    s.add(circle(20, 20, 15).draw(SLATE_LIGHT, INK, 5))
    s.add(circle(20, 20, 6).draw(INK, None, 0))
    s.save("level/track_stop.svg", "stop at a point of a sliding wall's path, 0.4 unit; pivot centre")


def door_signal():
    """What a timed door shows: a lamp box (red while it rests shut, green while it rests open) and a dial
    whose hand sweeps once round during every rest, so the player sees how long is left."""
    s = Svg(60, 110)
    box = rect(4, 4, 52, 100, 14)
    s.add(shadow_of(box, 0, 5))
    s.add(box.draw("#3A3D5C", INK, OUTLINE))
    for y in (30, 78):
        s.add(circle(30, y, 15).draw("#565A78", INK, 4))
    s.save("level/door_signal.svg", "lamp box of a timed door 0.6 x 1.1; lamps (light_red, light_green, 0.6) at (30, 30) and (30, 78)")
    s = Svg(70, 70)
    s.add(shadow_of(circle(35, 35, 30), 0, 4))
    s.add(circle(35, 35, 30).draw(CREAM, INK, OUTLINE))
    for i in range(12):
        a = math.radians(i * 30)
        r0 = 20 if i % 3 == 0 else 23
        s.add(path(f"M{35 + r0 * math.sin(a)} {35 - r0 * math.cos(a)} L{35 + 26 * math.sin(a)} {35 - 26 * math.cos(a)}").draw("none", INK, 3 if i % 3 == 0 else 2))
    s.save("level/rest_dial.svg", "dial face 0.7 unit behind rest_dial_hand; pivot centre")
    s = Svg(70, 70)
    s.add(path("M35 39 L35 13").draw("none", CORAL, 6))
    s.add(circle(35, 35, 5).draw(INK, None, 0))
    s.save("level/rest_dial_hand.svg", "dial hand pointing up at rotation 0; pivot centre = the dial's centre")


def lamp(on):
    s = Svg(110, 160)
    s.add(path("M55 0 L55 40").draw("none", INK, 5))
    shade = path("M20 96 Q20 48 55 44 Q90 48 90 96 Z")
    if on:
        s.add(circle(55, 104, 40).draw(s.rad([(0, YELLOW_LIGHT, 1), (0.6, YELLOW, 0.6), (1, YELLOW, 0)]), None, 0))
    s.add(rect(46, 36, 18, 14, 5).draw(SLATE, INK, 4))
    s.add(ellipse(55, 100, 22, 18).draw(YELLOW_LIGHT if on else "#D9D4C7", INK, 5))
    if on:
        s.add(ellipse(55, 100, 12, 9).draw(WHITE, None, 0))
    s.add(shade.draw(BLUE if on else BLUE_DARK, INK, OUTLINE))
    s.add(path("M30 86 Q32 60 50 54").draw("none", WHITE, 5, opacity=0.45))
    s.save(f"level/lamp_{'on' if on else 'off'}.svg", "hanging lamp 1.1 x 1.6 units; hang point (55, 0); bulb centre (55, 100)")


def light_cone():
    s = Svg(320, 420)
    s.add(path("M130 0 L190 0 L320 420 L0 420 Z").draw(s.lin([(0, YELLOW_LIGHT, 0.9), (1, YELLOW, 0)]), None, 0))
    s.save("level/light_cone.svg", "the lamp's light, tint with alpha (DenBao sprites); top centre (160, 0) at the bulb")


def sun_moon():
    s = Svg(130, 130)
    for i in range(12):
        a = math.radians(i * 30)
        ray = rpoly([(65 + 40 * math.cos(a - 0.2), 65 + 40 * math.sin(a - 0.2)), (65 + 62 * math.cos(a), 65 + 62 * math.sin(a)),
                     (65 + 40 * math.cos(a + 0.2), 65 + 40 * math.sin(a + 0.2))], 3)
        s.add(ray.draw(YELLOW_DARK if i % 2 else YELLOW, INK, 4))
    s.add(circle(65, 65, 40).draw(s.rad([YELLOW_LIGHT, YELLOW], cy=0.35), INK, OUTLINE))
    s.add(circle(52, 60, 5).draw(INK, None, 0), circle(78, 60, 5).draw(INK, None, 0))
    s.add(path("M52 76 Q65 88 78 76").draw("none", INK, 5))
    s.add(circle(44, 72, 6).draw(CORAL, None, 0, opacity=0.5), circle(86, 72, 6).draw(CORAL, None, 0, opacity=0.5))
    s.save("level/sun.svg", "day face of the day-night switch, 1.3 units; pivot centre")
    s = Svg(130, 130)
    moon = path("M78 14 A52 52 0 1 0 116 90 A42 42 0 1 1 78 14 Z")
    s.add(shadow_of(moon, 0, 5))
    s.add(moon.draw(s.lin(["#FFF6D6", "#E9DDB0"]), INK, OUTLINE))
    s.add(circle(48, 92, 6).draw("#D5C792", None, 0), circle(38, 62, 4).draw("#D5C792", None, 0))
    s.add(path("M46 44 q6 4 12 0").draw("none", INK, 4))
    s.add(star(104, 30, 4, 10, 3, round_=1).draw(YELLOW, INK, 3))
    s.save("level/moon.svg", "night face of the day-night switch, 1.3 units; pivot centre")


def fish(frame):
    s = Svg(110, 90)
    body = smooth([(14, 45), (40, 18), (76, 20), (98, 42), (80, 70), (40, 72)])
    s.add(shadow_of(body, 0, 5))
    tail = rpoly([(18, 45), (0, 22), (4, 45), (0, 68)], 4)
    s.add(tail.draw(PURPLE, INK, 5))
    s.add(rpoly([(46, 22), (58, 4), (70, 22)], 3).draw(PURPLE, INK, 5))
    s.add(body.draw(s.lin(["#B084F0", PURPLE]), INK, OUTLINE))
    s.add(path("M28 56 Q60 74 92 50 L80 68 Q52 76 30 62 Z").draw("#FFB3C1", None, 0, opacity=0.9))
    # Jaw: open on frame 1, shut on frame 2.
    if frame == 1:
        s.add(path("M98 42 L70 50 L94 64 Z").draw(RED_DARK, INK, 4))
        s.add(poly([(74, 48), (80, 54), (84, 45)]).draw(WHITE, INK, 2.5), poly([(84, 45), (88, 53), (93, 43)]).draw(WHITE, INK, 2.5))
        s.add(poly([(78, 58), (84, 52), (88, 60)]).draw(WHITE, INK, 2.5))
    else:
        s.add(path("M98 44 L72 52").draw("none", INK, 4))
        s.add(poly([(78, 50), (82, 56), (86, 48)]).draw(WHITE, INK, 2.5), poly([(86, 48), (89, 54), (93, 46)]).draw(WHITE, INK, 2.5))
    s.add(circle(76, 34, 9).draw(WHITE, INK, 4), circle(78, 35, 4).draw(INK, None, 0))
    s.add(path("M66 24 L86 28").draw("none", INK, 5))
    s.save(f"level/fish_{frame}.svg", "leaping piranha, frame %d of 2 (swap every 0.5 s); faces +x, pivot centre" % frame)


def water():
    s = Svg(200, 120)
    s.add(path("M0 20 Q25 6 50 20 T100 20 T150 20 T200 20 L200 120 L0 120 Z").draw(s.lin([BLUE_LIGHT, BLUE]), None, 0, opacity=0.9))
    s.add(path("M0 20 Q25 6 50 20 T100 20 T150 20 T200 20").draw("none", INK, 5))
    s.add(path("M0 30 Q25 18 50 30 T100 30 T150 30 T200 30").draw("none", WHITE, 4, opacity=0.5))
    for x, y in ((30, 70), (120, 90), (160, 60)):
        s.add(circle(x, y, 5).draw("none", WHITE, 3, opacity=0.5))
    s.save("level/water.svg", "water surface 2 x 1.2 units; tiles along x (wave period 100 px)")


def spring_fist():
    s = Svg(100, 100)
    glove = smooth([(24, 86), (14, 52), (22, 20), (50, 8), (80, 18), (88, 50), (78, 86)])
    s.add(shadow_of(glove, 0, 5))
    s.add(glove.draw(s.lin([RED_LIGHT, RED]), INK, OUTLINE))
    s.add(path("M22 52 Q50 62 84 50").draw("none", INK, 4))
    s.add(smooth([(12, 40), (4, 56), (14, 70), (26, 62), (24, 44)]).draw(RED, INK, 5))
    s.add(rect(28, 80, 44, 18, 6).draw(WHITE, INK, 5))
    s.add(path("M34 22 Q46 12 62 16").draw("none", WHITE, 6, opacity=0.6))
    s.save("level/spring_fist.svg", "boxing glove on a spring; punches towards -y of the file (up), cuff at the bottom")
    s = Svg(48, 64)
    for y in (8, 24, 40, 56):
        s.add(path(f"M6 {y} Q24 {y - 10} 42 {y}").draw("none", INK, 9), path(f"M6 {y} Q24 {y - 10} 42 {y}").draw("none", SLATE_LIGHT, 4))
    s.save("level/spring_coil.svg", "spring coil tile 48x64, repeats along y; stretch y for the punch")
    s = Svg(120, 50)
    s.add(rect(4, 10, 112, 36, 10).draw(SLATE_DARK, INK, OUTLINE))
    s.add(rect(4, 10, 112, 12, 6).draw(RED, None, 0, opacity=0.9))
    s.add(hazard_stripes(10, 10, 100, 12, step=14))
    s.add(rect(4, 10, 112, 36, 10).draw("none", INK, OUTLINE))
    s.save("level/spring_base.svg", "mount of the spring fist, 1.2 x 0.5 units")


def countdown_sign():
    s = Svg(240, 170)
    s.add(path("M70 120 L60 166 M170 120 L180 166").draw("none", INK, 12), path("M70 120 L60 166 M170 120 L180 166").draw("none", BROWN, 6))
    board = rect(8, 8, 224, 120, 26)
    s.add(shadow_of(board, 0, 6))
    s.add(board.draw(CREAM, INK, OUTLINE))
    s.add(rect(20, 20, 200, 96, 18).draw(INK, None, 0, opacity=0.9))
    s.add(circle(58, 68, 26).draw(WHITE, INK, 5))
    s.add(path("M58 54 L58 70 L68 76").draw("none", RED, 5))
    s.add(rect(48, 30, 20, 8, 3).draw(CORAL, INK, 3))
    s.save("level/countdown_sign.svg", "countdown board 2.4 x 1.7 units; seconds label centre (150, 68), light text on the dark screen")


def signs():
    # Status signs over targets: a bouncing arrow (child 1) and its lit look when the arm lies on it (child 2).
    for kind, col, ring in (("target_arrow", CORAL, None), ("target_arrow_lit", YELLOW, True)):
        s = Svg(80, 90)
        if ring:
            s.add(circle(40, 40, 38).draw(s.rad([(0, WHITE, 0.9), (1, YELLOW, 0)]), None, 0))
        a = rpoly([(24, 8), (56, 8), (56, 40), (72, 40), (40, 80), (8, 40), (24, 40)], 6)
        s.add(shadow_of(a, 0, 5))
        s.add(a.draw(col, INK, OUTLINE))
        s.add(path("M32 16 L32 42").draw("none", WHITE, 5, opacity=0.6))
        s.save(f"level/{kind}.svg", "status sign over a target (points down at it); bottom tip at (40, 80)")
    s = Svg(90, 90)
    b = smooth([(45, 6), (80, 20), (84, 52), (60, 72), (50, 86), (40, 72), (10, 56), (8, 22)])
    s.add(shadow_of(b, 0, 5))
    s.add(b.draw(WHITE, INK, OUTLINE))
    s.add(path("M45 22 L45 48").draw("none", RED, 12), circle(45, 62, 6).draw(RED, None, 0))
    s.save("level/sign_alert.svg", "\"!\" speech bubble: a character has noticed something; tail tip (50, 86)")
    s = Svg(90, 90)
    s.add(b.draw(WHITE, INK, OUTLINE))
    s.add(path("M30 34 Q30 20 45 20 Q60 20 60 33 Q60 42 46 48 L46 54").draw("none", BLUE, 9), circle(46, 66, 5).draw(BLUE, None, 0))
    s.save("level/sign_question.svg", "\"?\" speech bubble; tail tip (50, 86)")
    s = Svg(90, 90)
    s.add(b.draw(WHITE, INK, OUTLINE))
    s.add(path("M45 66 C28 54 22 44 26 36 C30 28 40 28 45 36 C50 28 60 28 64 36 C68 44 62 54 45 66 Z").draw(RED, INK, 4))
    s.save("level/sign_help.svg", "heart bubble over a captive (\"help me\"); tail tip (50, 86)")


def red_blue_lights():
    for name, col, light in (("light_red", RED, RED_LIGHT), ("light_blue", BLUE, BLUE_LIGHT), ("light_green", MINT, MINT_LIGHT)):
        s = Svg(60, 60)
        s.add(circle(30, 30, 28).draw(s.rad([(0, light, 0.8), (1, col, 0)]), None, 0))
        s.add(circle(30, 30, 14).draw(col, INK, 4))
        s.add(circle(26, 26, 4).draw(WHITE, None, 0))
        s.save(f"level/{name}.svg", "pause light of a moving trap (shown at each end); pivot centre")


def ice():
    s = Svg(120, 80)
    gun = rpoly([(10, 30), (78, 22), (110, 26), (110, 44), (78, 48), (50, 48), (44, 76), (22, 76), (26, 48), (10, 46)], 6)
    s.add(shadow_of(gun, 0, 5))
    s.add(gun.draw(BLUE_LIGHT, INK, OUTLINE))
    s.add(rect(76, 24, 10, 22, 3).draw(WHITE, INK, 3))
    s.add(circle(40, 36, 7).draw(WHITE, INK, 3))
    s.add(rpoly([(108, 28), (118, 35), (108, 42)], 2).draw(WHITE, INK, 3))
    s.save("level/ice_gun.svg", "freeze ray (ICEGUN target/trap), muzzle at (116, 35), faces +x")
    s = Svg(120, 170)
    blk = rpoly([(10, 20), (60, 6), (110, 18), (114, 150), (60, 164), (6, 152)], 10)
    s.add(blk.draw(s.lin([(0, "#E0F7FF", 0.9), (1, BLUE_LIGHT, 0.85)]), INK, OUTLINE))
    s.add(path("M24 30 L40 26 M22 44 L22 90 M96 110 L100 140").draw("none", WHITE, 6, opacity=0.8))
    s.save("level/ice_block.svg", "translucent ice that freezes a character (1.2 x 1.7 units); draw over them")


def cage():
    s = Svg(150, 190)
    s.add(rect(8, 170, 134, 16, 6).draw(SLATE_DARK, INK, 5))
    s.add(path("M10 60 Q75 -10 140 60").draw("none", INK, 12), path("M10 60 Q75 -10 140 60").draw("none", SLATE_LIGHT, 6))
    for x in (14, 40, 62, 88, 110, 136):
        s.add(path(f"M{x} 60 L{x} 172").draw("none", INK, 10), path(f"M{x} 60 L{x} 172").draw("none", SLATE_LIGHT, 4))
    s.add(rect(8, 54, 134, 14, 6).draw(SLATE, INK, 5))
    s.add(circle(75, 14, 10).draw("none", INK, 9), circle(75, 14, 10).draw("none", YELLOW, 4))
    s.add(rect(64, 100, 24, 26, 6).draw(YELLOW, INK, 4), circle(76, 110, 3.5).draw(INK, None, 0))
    s.save("level/cage.svg", "cage over a captive (1.5 x 1.9 units); draw in front; floor at y 186")


def rope_tile():
    s = Svg(48, 24)
    s.add(rect(0, 4, 48, 16, 8).draw("#D9B382", INK, 4))
    for x in (0, 12, 24, 36, 48):
        s.add(path(f"M{x} 6 L{x + 8} 18").draw("none", "#A57E4E", 3.5))
    s.save("level/rope_tile.svg", "rope of the joint-chain prop, tile 48x24 along x")


def day_night_parts():
    """The day-night kit's own pictures: the bridge that only the moon brings, the faint outline that says where
    a part of the other phase will be (never drawn solid), and a window whose sky goes with the phase."""
    s = Svg(300, 60)
    s.add(rect(4, 12, 292, 44, 14).draw(INK, None, 0, opacity=0.2))
    s.add(rect(4, 4, 292, 44, 14).draw(PURPLE_DARK, INK, OUTLINE))
    s.add(rect(10, 9, 280, 20, 8).draw(s.lin(["#C9B6F2", PURPLE]), None, 0))
    for x in (24, 276):
        s.add(circle(x, 30, 5).draw(YELLOW_LIGHT, INK, 3))
    for x, y, r in ((90, 20, 5), (150, 30, 4), (212, 18, 5)):
        s.add(star(x, y, 4, r + 2, r / 2.5, round_=1).draw(YELLOW_LIGHT, None, 0, opacity=0.9))
    s.save("level/platform_moon.svg", "bridge there by night only, 3 x 0.6 units; moonlit lilac with stars; pivot centre")
    s = Svg(300, 60)
    s.add(rect(6, 6, 288, 40, 14).draw(WHITE, None, 0, opacity=0.18))
    s.add(rect(6, 6, 288, 40, 14).draw("none", INK, 5, opacity=0.5, stroke_dasharray="16 12"))
    s.save("level/ghost_platform.svg", "dashed outline where a bridge of the other phase will be, 3 x 0.6 units; never solid")
    for night in (False, True):
        s = Svg(180, 220)
        s.add(rect(10, 16, 164, 200, 12).draw(INK, None, 0, opacity=0.18))
        s.add(rect(6, 6, 168, 200, 12).draw(BROWN, INK, OUTLINE))
        sky = ["#2E3A6E", "#1B2247"] if night else [SKY_TOP, SKY_BOTTOM]
        s.add(rect(22, 22, 136, 168, 6).draw(s.lin(sky), INK, 4))
        if night:
            s.add(path("M118 44 A22 22 0 1 0 134 80 A17 17 0 1 1 118 44 Z").draw("#FFF6D6", None, 0))
            for x, y in ((46, 52), (72, 120), (128, 150), (50, 164), (100, 86)):
                s.add(star(x, y, 4, 6, 2.4, round_=1).draw(YELLOW_LIGHT, None, 0))
        else:
            s.add(circle(116, 62, 20).draw(YELLOW, YELLOW_DARK, 3))
            s.add(path("M40 140 q0 -14 16 -14 q6 -12 22 -8 q14 -4 18 10 q12 0 12 12 Z").draw(WHITE, None, 0, opacity=0.9))
        s.add(rect(86, 22, 8, 168).draw(BROWN, INK, 4), rect(22, 102, 136, 8).draw(BROWN, INK, 4))
        s.add(rect(0, 196, 180, 20, 6).draw(BROWN_DARK, INK, 4))
        s.save(f"level/window_{'night' if night else 'day'}.svg",
               f"room window at {'night' if night else 'day'}, 1.8 x 2.2 units; backdrop decoration; pivot centre")


def build():
    wall("wall_block", 100, 100)
    wall("wall_long", 400, 100, border=24)
    wall("wall_thin", 300, 40, border=18, bolts=False)
    wall("wall_pillar", 40, 300, border=18, bolts=False)
    wall("wall_brick", 100, 100, base="#E07A5F", edge="#B65A43", light="#F2A48E")
    crate()
    stone()
    peg()
    bomb()
    bomb(lit=True)
    chain()
    spikes()
    saw()
    laser()
    door()
    turn_bar()
    track()
    door_signal()
    lamp(True)
    lamp(False)
    light_cone()
    sun_moon()
    fish(1)
    fish(2)
    water()
    spring_fist()
    countdown_sign()
    signs()
    red_blue_lights()
    ice()
    cage()
    rope_tile()
    day_night_parts()
