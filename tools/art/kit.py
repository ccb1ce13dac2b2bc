"""Small SVG toolkit for Glimfold's art: palette, outlined shapes, soft shadows, gradients.

Everything the generators write goes through Svg.save(), which checks the root attributes the
sprite loader needs (width, height, viewBox) and keeps <text> and filters out of the files.
Coordinates are SVG pixels: 100 px = 1 world unit for level art, reference pixels of a
1080 x 1920 screen for interface art.
"""
import math
import os
import re

# Palette shared by every file (the colours in the art brief plus a few shades derived from them).
INK = "#2B2D42"
CORAL, CORAL_DARK, CORAL_LIGHT = "#FF7F50", "#E8643A", "#FFA07F"
MINT, MINT_DARK, MINT_LIGHT = "#06D6A0", "#04A57B", "#5FEBC4"
YELLOW, YELLOW_DARK, YELLOW_LIGHT = "#FFD166", "#F0A92E", "#FFE7A8"
RED, RED_DARK, RED_LIGHT = "#EF476F", "#B8264B", "#F7839F"
BLUE, BLUE_DARK, BLUE_LIGHT = "#118AB2", "#0B6585", "#5CC1E0"
SKIN, SKIN_DARK, SKIN_LIGHT = "#F4C7A1", "#DDA47C", "#FCE1CA"
SLATE, SLATE_DARK, SLATE_LIGHT = "#8D99AE", "#5C677D", "#B7C0CF"
ROOM_TOP, ROOM_BOTTOM = "#FFE8D6", "#FFD6BA"
SKY_TOP, SKY_BOTTOM = "#BDE0FE", "#A2D2FF"
CREAM, WHITE = "#FFF8EF", "#FFFFFF"
PURPLE, PURPLE_DARK = "#9B5DE5", "#7338B8"
GREEN, GREEN_DARK = "#7BC950", "#4E9A2A"
BROWN, BROWN_DARK = "#B5754C", "#8A5233"
GREY, GREY_DARK = "#C9CED6", "#9AA1AD"

OUTLINE = 6


def f(v):
    """Compact number formatting for path data."""
    if isinstance(v, float):
        s = f"{v:.2f}".rstrip("0").rstrip(".")
        return "0" if s in ("-0", "") else s
    return str(v)


def attrs(**kw):
    out = []
    for k, v in kw.items():
        if v is None:
            continue
        k = k.rstrip("_").replace("_", "-")
        out.append(f'{k}="{f(v) if isinstance(v, (int, float)) else v}"')
    return " ".join(out)


def paint(fill=None, stroke=INK, sw=OUTLINE, opacity=None):
    """Fill and ink outline with round joins (the house style)."""
    d = {"fill": fill or "none"}
    if stroke and sw:
        d.update(stroke=stroke, stroke_width=sw, stroke_linejoin="round", stroke_linecap="round")
    if opacity is not None:
        d["opacity"] = opacity
    return d


class Shape:
    """A geometry that can be drawn with several paints (face, outline, shadow)."""

    def __init__(self, tag, **geo):
        self.tag, self.geo = tag, geo

    def draw(self, fill=None, stroke=INK, sw=OUTLINE, opacity=None, **extra):
        a = dict(self.geo)
        a.update(paint(fill, stroke, sw, opacity))
        a.update(extra)
        return f"<{self.tag} {attrs(**a)}/>"


def rect(x, y, w, h, r=0):
    r = min(r, w / 2, h / 2)
    return Shape("rect", x=x, y=y, width=w, height=h, rx=r if r else None, ry=r if r else None)


def circle(cx, cy, r):
    return Shape("circle", cx=cx, cy=cy, r=r)


def ellipse(cx, cy, rx, ry):
    return Shape("ellipse", cx=cx, cy=cy, rx=rx, ry=ry)


def path(d):
    return Shape("path", d=d)


def poly(points, closed=True):
    d = "M" + " L".join(f"{f(x)} {f(y)}" for x, y in points)
    return path(d + (" Z" if closed else ""))


def rpoly(points, r=8):
    """Closed polygon with every corner rounded by radius r (quadratic corner curves)."""
    n = len(points)
    segs = []
    for i in range(n):
        p0, p1, p2 = points[i - 1], points[i], points[(i + 1) % n]
        rr = r[i] if isinstance(r, (list, tuple)) else r
        a = _toward(p1, p0, rr)
        b = _toward(p1, p2, rr)
        segs.append((a, p1, b))
    d = f"M{f(segs[0][0][0])} {f(segs[0][0][1])}"
    for i, (a, c, b) in enumerate(segs):
        if i:
            d += f" L{f(a[0])} {f(a[1])}"
        d += f" Q{f(c[0])} {f(c[1])} {f(b[0])} {f(b[1])}"
    return path(d + " Z")


def _toward(p, q, dist):
    dx, dy = q[0] - p[0], q[1] - p[1]
    L = math.hypot(dx, dy) or 1
    t = min(dist, L / 2) / L
    return (p[0] + dx * t, p[1] + dy * t)


def smooth(points, closed=True, tension=1.0):
    """Catmull-Rom spline through the points as cubic Beziers: organic cartoon outlines."""
    n = len(points)
    pts = points if closed else [points[0]] + list(points) + [points[-1]]
    d = f"M{f(float(points[0][0]))} {f(float(points[0][1]))}"
    rng = range(n) if closed else range(1, len(pts) - 2)
    for i in rng:
        if closed:
            p0, p1, p2, p3 = pts[i - 1], pts[i], pts[(i + 1) % n], pts[(i + 2) % n]
        else:
            p0, p1, p2, p3 = pts[i - 1], pts[i], pts[i + 1], pts[i + 2]
        c1 = (p1[0] + (p2[0] - p0[0]) / 6 * tension, p1[1] + (p2[1] - p0[1]) / 6 * tension)
        c2 = (p2[0] - (p3[0] - p1[0]) / 6 * tension, p2[1] - (p3[1] - p1[1]) / 6 * tension)
        d += f" C{f(float(c1[0]))} {f(float(c1[1]))} {f(float(c2[0]))} {f(float(c2[1]))} {f(float(p2[0]))} {f(float(p2[1]))}"
    return path(d + (" Z" if closed else ""))


def star(cx, cy, n, r1, r2, rot=-90, round_=None):
    pts = []
    for i in range(n * 2):
        a = math.radians(rot + i * 180 / n)
        r = r1 if i % 2 == 0 else r2
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return rpoly(pts, round_) if round_ else poly(pts)


def arc_pts(cx, cy, rx, ry, a0, a1, n=24):
    return [(cx + rx * math.cos(math.radians(a0 + (a1 - a0) * i / n)),
             cy + ry * math.sin(math.radians(a0 + (a1 - a0) * i / n))) for i in range(n + 1)]


def g(children, **kw):
    return f"<g {attrs(**kw)}>" + "".join(children) + "</g>"


class Svg:
    def __init__(self, w, h, vb=None):
        self.w, self.h = w, h
        self.vb = vb or (0, 0, w, h)
        self.defs, self.body, self._n = [], [], 0

    def _id(self, p):
        self._n += 1
        return f"{p}{self._n}"

    def lin(self, stops, x1=0, y1=0, x2=0, y2=1):
        """Linear gradient in the shape's bounding box (top to bottom by default)."""
        i = self._id("l")
        st = "".join(_stop(s) for s in _spread(stops))
        self.defs.append(f'<linearGradient id="{i}" {attrs(x1=x1, y1=y1, x2=x2, y2=y2)}>{st}</linearGradient>')
        return f"url(#{i})"

    def rad(self, stops, cx=0.5, cy=0.5, r=0.5, fx=None, fy=None):
        i = self._id("r")
        st = "".join(_stop(s) for s in _spread(stops))
        self.defs.append(f'<radialGradient id="{i}" {attrs(cx=cx, cy=cy, r=r, fx=fx, fy=fy)}>{st}</radialGradient>')
        return f"url(#{i})"

    def add(self, *els):
        for e in els:
            if isinstance(e, (list, tuple)):
                self.add(*e)
            elif e:
                self.body.append(e)
        return self

    def outlined(self, shape, fill, sw=OUTLINE, shadow=None, **extra):
        """Face with ink outline; shadow=(dx, dy[, opacity]) adds a soft offset shadow under it."""
        if shadow:
            self.add(shadow_of(shape, *shadow, sw=sw))
        self.add(shape.draw(fill, INK, sw, **extra))

    def text(self):
        vb = " ".join(f(v) for v in self.vb)
        defs = f"<defs>{''.join(self.defs)}</defs>" if self.defs else ""
        return (f'<svg xmlns="http://www.w3.org/2000/svg" width="{f(self.w)}" height="{f(self.h)}" '
                f'viewBox="{vb}">{defs}{"".join(self.body)}</svg>\n')

    def save(self, rel, note=""):
        s = self.text()
        assert "<text" not in s and "filter" not in s and "href" not in s, rel
        full = os.path.join(OUT, rel)
        os.makedirs(os.path.dirname(full), exist_ok=True)
        with open(full, "w") as fh:
            fh.write(s)
        CATALOGUE.setdefault(os.path.dirname(rel), []).append((os.path.basename(rel), self.w, self.h, note))
        return rel


def shadow_of(shape, dx=0, dy=8, op=0.18, sw=OUTLINE):
    """Soft drop shadow: the same shape, ink coloured, offset and translucent."""
    return shape.draw(INK, INK, sw, opacity=op, transform=f"translate({f(dx)} {f(dy)})")


def _spread(stops):
    if stops and isinstance(stops[0], tuple):
        return stops
    n = len(stops)
    return [(i / (n - 1) if n > 1 else 0, c) for i, c in enumerate(stops)]


def _stop(s):
    off, col = s[0], s[1]
    op = s[2] if len(s) > 2 else None
    return f'<stop {attrs(offset=off, stop_color=col, stop_opacity=op)}/>'


def shine(x, y, w, h, r, op=0.35):
    """A white highlight band (the glossy top of buttons and blobs)."""
    return rect(x, y, w, h, r).draw(WHITE, None, 0, opacity=op)


def lighten(hexc, t):
    """Mix a colour towards white by t in 0..1."""
    r, gg, b = int(hexc[1:3], 16), int(hexc[3:5], 16), int(hexc[5:7], 16)
    mix = lambda c: int(c + (255 - c) * t)
    return f"#{mix(r):02X}{mix(gg):02X}{mix(b):02X}"


def darken(hexc, t):
    r, gg, b = int(hexc[1:3], 16), int(hexc[3:5], 16), int(hexc[5:7], 16)
    mix = lambda c: int(c * (1 - t))
    return f"#{mix(r):02X}{mix(gg):02X}{mix(b):02X}"


OUT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", "..", "content", "sprites"))
# Folder -> [(file, width, height, note)], filled by Svg.save() and written out as the catalogue.
CATALOGUE = {}
