#!/usr/bin/env python3
"""Writes the game's icon (glimfold.svg): the stretchy arm bending round a peg, the open hand at its end, on a
warm rounded square. The hand is the default skin's picture (content/sprites/skins/skin0_hand.svg), nested as it
is. Run from the repository root; then render the PNG sizes with render-icons.sh."""
import re, pathlib

root = pathlib.Path(__file__).resolve().parents[2]
hand = (root / "content/sprites/skins/skin0_hand.svg").read_text()
inner = re.sub(r"^<svg[^>]*>", "", hand.strip())
inner = re.sub(r"</svg>\s*$", "", inner)

INK = "#2B2D42"
svg = f"""<svg xmlns="http://www.w3.org/2000/svg" width="512" height="512" viewBox="0 0 512 512">
<defs>
  <linearGradient id="bg" x1="0" y1="0" x2="0" y2="1">
    <stop offset="0" stop-color="#FFD6BA"/><stop offset="1" stop-color="#FF9F7A"/>
  </linearGradient>
</defs>
<rect x="16" y="16" width="480" height="480" rx="108" ry="108" fill="url(#bg)" stroke="{INK}" stroke-width="14"/>
<path d="M130 400 L175 255 L352 180" fill="none" stroke="{INK}" stroke-width="58" stroke-linejoin="round" stroke-linecap="round"/>
<path d="M130 400 L175 255 L352 180" fill="none" stroke="#F4C7A1" stroke-width="36" stroke-linejoin="round" stroke-linecap="round"/>
<circle cx="205" cy="238" r="34" fill="#8D99AE" stroke="{INK}" stroke-width="12"/>
<circle cx="130" cy="400" r="40" fill="#FF7F50" stroke="{INK}" stroke-width="12"/>
<circle cx="130" cy="400" r="16" fill="#FFE8D6" stroke="{INK}" stroke-width="8"/>
<g transform="translate(318 112) rotate(-22 50 50) scale(1.55)">{inner}</g>
</svg>
"""
(pathlib.Path(__file__).parent / "glimfold.svg").write_text(svg)
