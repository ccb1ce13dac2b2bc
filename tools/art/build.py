"""Regenerates every sprite under content/sprites from the generator modules, then the catalogue.

Run: python3 tools/art/build.py   (Python 3.9+, no packages needed). Deterministic output.
"""
import sys

import catalogue
import kit
import ui
import icons
import skins
import level
import characters
import effects

MODULES = [ui, icons, skins, level, characters, effects]

if __name__ == "__main__":
    only = set(sys.argv[1:])
    for m in MODULES:
        if not only or m.__name__ in only:
            m.build()
    if not only:
        catalogue.write()
    total = sum(len(v) for v in kit.CATALOGUE.values())
    print(f"wrote {total} files")
