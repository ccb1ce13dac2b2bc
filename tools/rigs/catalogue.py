"""Writes content/skeletons/README.md: every rig, its animations with their lengths (read from the JSON files, so
they are always the shipped values), whether each loops, and what it is for."""
import json
import os

import strike

COMMON_USE = {
    "idle": "standing: breathing, a sway of the arms, a blink",
    "idle2": "fidget: looks left and right, taps a foot, scratches behind the head",
    "hit": "struck: squashed flat, knocked back, wobbling; dizzy eyes and circling stars; ends dazed (event \"bonk\")",
    "die": "comic faint: topples over stiff, bounces, kicks a leg; ends lying still (event \"thud\" on landing)",
    "cheer": "jumps with both arms up, squash on take-off and landing",
    "cry": "sobbing: hiccups, a hand rubbing an eye, tears rolling",
    "scared": "cowering and shivering, hands up, knees knocking, a sweat drop",
    "laugh": "taunting: leaning back, belly shaking, pointing at the player",
    "run": "running in place towards +x, two bounces a stride",
    "happy": "freed and delighted: little hops, waving",
    "tied": "bound (the rope slot shows) and struggling against the ropes, kicking",
}

RIGS = [
    ("bandit", "Troublemaker: the striped burglar with a mask and beanie. Parts: sprites/parts/bandit.", COMMON_USE),
    ("brute", "Troublemaker: the big bald bully; the same motions a little slower and heavier (hops 0.7x).", COMMON_USE),
    ("imp", "Troublemaker: the horned imp; quicker and bouncier (hops 1.3x).", COMMON_USE),
    ("captive", "The captive to be freed; its usual pair is \"tied\" while waiting and \"happy\" once freed. It starts "
                "tied up (slot \"rope\" over a rope-less body); cheer, laugh, run and happy drop the rope (it fades out "
                "over the blend), and in the other motions its arms only strain against it.", COMMON_USE),
    ("oops", "The lose popup's figure: the sad little person with the \"OOPS!\" bubble beside its head (bubble, letters "
             "and drop from tools/rigs/pieces/oops_bubble.json). \"in\", \"out\" and \"idle\" move both; the common set "
             "plays the figure alone (the bubble hidden).",
     dict(COMMON_USE, **{
         "idle": "waiting in the popup: sad breathing and sway, a sniff and a blink; the letters bob",
         "in": "pops up from nothing, lands with a squash, shakes its head; the bubble's letters pop in one by one",
         "out": "crouches and shrinks away with the bubble",
     })),
    ("lamp", "A hanging lamp, origin at the hang point, bulb 1.0 unit below; sways slowly in both states.",
     {"on": "lit: breathing glow, twinkling rays", "off": "dark grey bulb, no glow"}),
    ("strike", "The hand's strike effect: at rest just the hand, centred on the origin facing +x exactly like the "
               "skin's hand sprite; effects burst 0.55 units ahead (the fingertips). Rig skins \"skin0\"..\"skin8\" "
               "wear skins/skinN_hand (\"default\" wears skin 0's). Strikes are 0.35 s (the time the game shows them) "
               "and end back at rest; event \"bonk\" at the contact.", None),
    ("troublemaker", "Hand-made generic target (not generated): 15 bones. Parts in sprites/rigs/troublemaker.",
     {"idle": "standing", "hit": "struck (event \"bonk\")", "die": "falls (event \"thud\")", "cheer": "jumping", "cry": "crying"}),
    ("pointer", "Hand-made: the tutorial's pointing hand, fingertip at the origin; skin \"glove\".",
     {"idle": "hovering", "click": "presses", "release": "lets go"}),
    ("giftbox", "The gift box on the win popup, from sprites/parts/gift_box; origin at the box's bottom centre, the same "
                "frame as ui/gift_box.svg (3 x 3 units, 300 canvas units at the default scale).",
     {"idle": "not full: a gentle breath, the lid rocking", "full_idle": "full: shivers, the lid hops, glow and sparkles",
      "open": "squash, the lid pops off and tumbles away in a burst of light and sparkles; ends open and glowing (event \"pop\")"}),
]

STRIKE_USE = {
    "dao": "quick smack: the wrist cocks back and snaps forward, burst and stars",
    "slap": "big backhand slap from the wrist, speed arcs, dust puff",
    "punch": "rocket jab: pulls back, fires forward stretched, rattles; big burst, stars, puff",
    "chop": "edge-on karate chop straight down",
    "smash": "heavy overhead smash with gold sparkles flung out",
    "tongue": "the frog hand gulps back and a sticky tongue whips out and snaps back",
    "claw": "diagonal swipe leaving three claw streaks",
    "bop": "two quick paw bops, the burst popping twice (two \"bonk\" events)",
    "hero_punch": "deep wind-up, lunging punch with a lightning flash",
    "idle_dao": "bobbing, two knuckle squeezes",
    "idle_slap": "waving hello",
    "idle_punch": "shadow-boxing: two jabs",
    "idle_chop": "karate ready stance, practice chops",
    "idle_smash": "slow golden float with twinkling sparkles",
    "idle_tongue": "frog hop and a tongue flick",
    "idle_claw": "menacing flex of the talons",
    "idle_bop": "kneading bops",
    "idle_hero_punch": "fist raised to the sky, wind lines streaming below",
}
SKIN_NAMES = ["classic bare hand", "cartoon glove", "robot", "ninja", "golden", "frog", "dragon claw", "cat paw", "superhero"]


def write(root_dir):
    lines = [
        "# Skeletons",
        "",
        "Rigs for the skeletal runtime (format: src/Glimfold.Engine/Animation/README.md). Every rig here except",
        "troublemaker and pointer is written by `python3 tools/rigs/build.py` (edit the generator, not the",
        "JSON); this catalogue is written with them. Look at them with `tools/rigs/preview.sh` (contact sheets).",
        "",
        "Conventions: world units (100 SVG px), the origin is the ground point under the feet for people, the hang",
        "point for the lamp, the hand's centre for the strike. Loops end exactly where they start; one-shots end",
        "in a held pose. People also carry a contact shadow (slot \"shadow\") that stays on the ground.",
        "",
    ]
    for name, about, uses in RIGS:
        data = json.load(open(os.path.join(root_dir, "content/skeletons", name + ".json")))
        anims = data["animations"]
        lines += [f"## {name}", "", about, ""]
        if name == "strike":
            lines += ["| skin | hand | `animWeapon` | `nameAnimShop` / `nameAnimShopShow` | rig skin |", "|---|---|---|---|---|"]
            for i, (s, idle) in enumerate(strike.SKINS):
                lines.append(f"| {i} | {SKIN_NAMES[i]} | `{s}` | `{idle}` | `skin{i}` |")
            lines.append("")
            uses = STRIKE_USE
        lines += ["| rig | animation | length (s) | kind | use |", "|---|---|---|---|---|"]
        for anim in (uses or anims):
            if anim not in anims:
                raise SystemExit(f"catalogue names {name}.{anim}, which the rig lacks")
            kind = "loop" if _loops(name, anim) else "once"
            lines.append(f"| `{name}` | `{anim}` | {anims[anim]['duration']} | {kind} | {uses[anim]} |")
        missing = set(anims) - set(uses)
        if missing:
            raise SystemExit(f"{name}: animations without a catalogue line: {sorted(missing)}")
        lines.append("")
    with open(os.path.join(root_dir, "content/skeletons/README.md"), "w") as fh:
        fh.write("\n".join(lines))


ONCE = {"hit", "die", "in", "out", "open", "click", "release"} | {s for s, _ in strike.SKINS}


def _loops(rig, anim):
    return anim not in ONCE
