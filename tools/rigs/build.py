#!/usr/bin/env python3
"""Writes the game's rigs into content/skeletons (and their own pictures into content/sprites/rigs).

Usage: python3 tools/rigs/build.py [rig ...]     (no names: every generated rig)
Python 3.9+, no packages. Hand-made rigs (troublemaker, pointer) are not touched; the catalogue
content/skeletons/README.md is rewritten every time, lengths read from the files.
"""
import json
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.normpath(os.path.join(HERE, "..", ".."))
sys.path.insert(0, HERE)

import catalogue  # noqa: E402
import characters  # noqa: E402
import props  # noqa: E402
import sprites  # noqa: E402
import strike  # noqa: E402


def write(name, rig, anims):
    out = dict(rig)
    out["animations"] = {n: (a.to_json() if hasattr(a, "to_json") else a) for n, a in anims.items()}
    path = os.path.join(ROOT, "content/skeletons", name + ".json")
    with open(path, "w") as fh:
        json.dump(out, fh, indent=1)
        fh.write("\n")
    lengths = ", ".join(f"{n} {out['animations'][n]['duration']}" for n in anims)
    print(f"{name}: {len(rig['bones'])} bones, {len(rig['slots'])} slots; {lengths}")


BUILDERS = {
    "bandit": lambda: characters.build(ROOT, "bandit"),
    "brute": lambda: characters.build(ROOT, "brute"),
    "imp": lambda: characters.build(ROOT, "imp"),
    "captive": lambda: characters.build(ROOT, "captive"),
    "oops": lambda: props.oops(ROOT),
    "giftbox": props.giftbox,
    "lamp": props.lamp,
    "strike": strike.build,
}


def main(names):
    sprites.write_all(ROOT)
    for name in names or BUILDERS:
        if name not in BUILDERS:
            raise SystemExit(f"unknown rig {name}; known: {', '.join(BUILDERS)}")
        rig, anims = BUILDERS[name]()
        write(name, rig, anims)
    catalogue.write(ROOT)
    print("content/skeletons/README.md written")


if __name__ == "__main__":
    main(sys.argv[1:])
