#!/usr/bin/env python3
"""Writes the figures of heroes and enemies (src/Game/Content/figures/*.json) from a shared rig.

Every figure is a humanoid-ish rig of flat shapes on bones: legs, body, head, two arms and a held item,
each shape with a dark outline behind it. Proportions, colours and the pieces on top (hats, weapons,
ears...) make each one its own silhouette. Run it again after changing a figure; the JSON is what ships.
"""
import json, math, os, sys

OUT = os.path.join(os.path.dirname(__file__), '..', '..', 'src', 'Game', 'Content', 'figures')
LINE = '#1b1b26'
OUTLINE = 0.05

def darker(hex_, f=0.7):
    h = hex_.lstrip('#')
    r, g, b = int(h[0:2], 16), int(h[2:4], 16), int(h[4:6], 16)
    return '#%02x%02x%02x' % (int(r * f), int(g * f), int(b * f))

class Fig:
    def __init__(self, p):
        self.p = p
        self.bones, self.slots, self.skin = [], [], {}
        self.events = {"hit": {}, "throw": {}, "spell": {}, "step": {}}
        self.events.update({k: {} for k in p.get("events", [])})

    def bone(self, name, parent=None, x=0.0, y=0.0, rotation=0.0):
        b = {"name": name}
        if parent: b["parent"] = parent
        if x: b["x"] = round(x, 4)
        if y: b["y"] = round(y, 4)
        if rotation: b["rotation"] = rotation
        self.bones.append(b)

    def shape(self, slot, bone, att, outline=True, color_slot=None):
        """Adds a slot showing one shape; with outline, a slightly larger dark copy goes behind it."""
        if outline:
            o = dict(att)
            o["color"] = LINE
            if o["type"] in ("rect", "ellipse"):
                o["width"] = round(o["width"] + 2 * OUTLINE, 4); o["height"] = round(o["height"] + 2 * OUTLINE, 4)
            elif o["type"] == "capsule":
                o["width"] = round(o["width"] + 2 * OUTLINE, 4)
            elif o["type"] == "polygon":
                o["points"] = grow(o["points"], OUTLINE)
            self.slots.append({"name": slot + "_line", "bone": bone, "attachment": slot + "_line"})
            self.skin[slot + "_line"] = {slot + "_line": o}
        self.slots.append({"name": slot, "bone": bone, "attachment": slot})
        self.skin[slot] = {slot: att}

    def json(self, anims):
        d = {"height": self.p["height"], "bones": self.bones, "slots": self.slots,
             "skins": {"default": self.skin}, "events": self.events, "animations": anims}
        if self.p.get("aims"): d["aims"] = self.p["aims"]
        return d

def grow(points, d):
    xs, ys = points[0::2], points[1::2]
    cx, cy = sum(xs) / len(xs), sum(ys) / len(ys)
    out = []
    for x, y in zip(xs, ys):
        dx, dy = x - cx, y - cy
        l = math.hypot(dx, dy) or 1.0
        out += [round(x + dx / l * d, 4), round(y + dy / l * d, 4)]
    return out

def rect(w, h, color, x=0.0, y=0.0, rot=0.0):
    a = {"type": "rect", "x": round(x, 4), "y": round(y, 4), "width": round(w, 4), "height": round(h, 4), "color": color}
    if rot: a["rotation"] = rot
    return a

def ellipse(w, h, color, x=0.0, y=0.0, rot=0.0):
    a = rect(w, h, color, x, y, rot); a["type"] = "ellipse"; return a

def capsule(x, y, x2, y2, w, color):
    return {"type": "capsule", "x": round(x, 4), "y": round(y, 4), "x2": round(x2, 4), "y2": round(y2, 4), "width": round(w, 4), "color": color}

def poly(points, color):
    return {"type": "polygon", "points": [round(v, 4) for v in points], "color": color}

def glyph(text, size, color, x=0.0, y=0.0):
    return {"type": "glyph", "text": text, "size": size, "x": x, "y": y, "color": color}

# ---- the rig -------------------------------------------------------------------------------------------

def build(p):
    f = Fig(p)
    leg, hipw = p["leg"], p["hipw"]
    body_w, body_h = p["body"]
    arm = p["arm"]
    head = p["head"]
    f.bone("root")
    f.bone("hip", "root", y=leg)
    f.bone("legB", "hip", x=-hipw)
    f.bone("legF", "hip", x=hipw)
    f.bone("torso", "hip", y=0.02)
    f.bone("head", "torso", y=body_h * 0.92)
    f.bone("armB", "torso", x=-body_w * 0.42, y=body_h * 0.78)
    f.bone("armF", "torso", x=body_w * 0.42, y=body_h * 0.78)
    f.bone("handF", "armF", y=-arm)
    f.bone("handB", "armB", y=-arm)
    f.bone("muzzle", "handF", x=p.get("reach", 0.45), y=0.05)
    f.bone("aim", "root", x=2.0, y=leg + 0.02 + body_h * 0.92 + head * 0.45)
    f.bone("fx", "root", y=p["height"] + 0.2)

    skin, cloth, limb = p["skin"], p["cloth"], p.get("limb", p["cloth"])
    lw = p.get("limbw", 0.16)
    # Ground shadow.
    f.slots.append({"name": "shadow", "bone": "root", "attachment": "shadow"})
    f.skin["shadow"] = {"shadow": ellipse(body_w * 1.4, 0.16, "#00000055")}
    for extra in p.get("back", []): extra(f)
    f.shape("armB", "armB", capsule(0, 0, 0, -arm, lw, darker(limb, 0.8)))
    f.shape("handB", "handB", ellipse(lw * 1.3, lw * 1.3, darker(skin, 0.85)))
    f.shape("legB", "legB", capsule(0, 0, 0, -leg + lw * 0.5, lw * 1.1, darker(p.get("legc", limb), 0.8)))
    f.shape("footB", "legB", ellipse(lw * 1.9, lw * 0.9, p.get("boot", LINE), x=lw * 0.35, y=-leg + lw * 0.4))
    f.shape("legF", "legF", capsule(0, 0, 0, -leg + lw * 0.5, lw * 1.1, p.get("legc", limb)))
    f.shape("footF", "legF", ellipse(lw * 1.9, lw * 0.9, p.get("boot", LINE), x=lw * 0.35, y=-leg + lw * 0.4))
    body = p.get("bodyshape", "ellipse")
    if body == "rect":
        f.shape("body", "torso", rect(body_w, body_h, cloth, y=body_h * 0.5))
    elif body == "robe":
        f.shape("body", "torso", poly([-body_w * 0.3, body_h, body_w * 0.3, body_h, body_w * 0.62, -leg * 0.85, -body_w * 0.62, -leg * 0.85], cloth))
    else:
        f.shape("body", "torso", ellipse(body_w, body_h, cloth, y=body_h * 0.5))
    for extra in p.get("torso", []): extra(f)
    if p.get("headshape", "ellipse") == "rect":
        f.shape("head", "head", rect(head, head * 0.9, skin, y=head * 0.45))
    else:
        f.shape("head", "head", ellipse(head, head, skin, y=head * 0.45))
    # Eyes look to the right (the way the figure faces).
    eye = p.get("eye", LINE)
    if p.get("eyes", True):
        f.shape("eyeF", "head", ellipse(head * 0.14, head * 0.2, eye, x=head * 0.22, y=head * 0.52), outline=False)
        f.shape("eyeB", "head", ellipse(head * 0.12, head * 0.18, eye, x=head * 0.0, y=head * 0.52), outline=False)
    for extra in p.get("head_extra", []): extra(f)
    for extra in p.get("item", []): extra(f)
    f.shape("armF", "armF", capsule(0, 0, 0, -arm, lw, limb))
    f.shape("handF", "handF", ellipse(lw * 1.35, lw * 1.35, skin))
    for extra in p.get("front", []): extra(f)
    return f

# ---- animations ----------------------------------------------------------------------------------------

def keys(*pairs):
    return [list(k) for k in pairs]

def anims(p, kind):
    s = p.get("swing", 1.0)
    pace = p.get("pace", 0.8)
    bob = p.get("bob", 0.04)
    a = {}
    a["idle"] = {"duration": 1.2, "bones": {
        "torso": {"scale": keys([0, 1, 1], [0.6, 1.02, 0.97], [1.2, 1, 1])},
        "head": {"rotate": keys([0, 0], [0.6, 3], [1.2, 0])},
        "armF": {"rotate": keys([0, 4], [0.6, 8], [1.2, 4])},
        "armB": {"rotate": keys([0, -4], [0.6, -8], [1.2, -4])},
        "hip": {"translate": keys([0, 0, 0], [0.6, 0, -0.015], [1.2, 0, 0])}}}
    w = pace
    a["walk"] = {"duration": w, "bones": {
        "legF": {"rotate": keys([0, 28 * s], [w / 2, -28 * s], [w, 28 * s])},
        "legB": {"rotate": keys([0, -28 * s], [w / 2, 28 * s], [w, -28 * s])},
        "armF": {"rotate": keys([0, -24 * s], [w / 2, 24 * s], [w, -24 * s])},
        "armB": {"rotate": keys([0, 24 * s], [w / 2, -24 * s], [w, 24 * s])},
        "torso": {"rotate": keys([0, -4], [w / 4, -6], [w / 2, -4], [3 * w / 4, -6], [w, -4])},
        "hip": {"translate": keys([0, 0, 0], [w / 4, 0, bob], [w / 2, 0, 0], [3 * w / 4, 0, bob], [w, 0, 0])}},
        "events": [[0, "step"], [round(w / 2, 4), "step"]]}
    r = round(pace * 0.6, 4)
    a["run"] = {"duration": r, "bones": {
        "legF": {"rotate": keys([0, 40 * s], [r / 2, -40 * s], [r, 40 * s])},
        "legB": {"rotate": keys([0, -40 * s], [r / 2, 40 * s], [r, -40 * s])},
        "armF": {"rotate": keys([0, -40 * s], [r / 2, 40 * s], [r, -40 * s])},
        "armB": {"rotate": keys([0, 40 * s], [r / 2, -40 * s], [r, 40 * s])},
        "torso": {"rotate": keys([0, -12], [r, -12])},
        "hip": {"translate": keys([0, 0, 0], [r / 4, 0, bob * 1.5], [r / 2, 0, 0], [3 * r / 4, 0, bob * 1.5], [r, 0, 0])}},
        "events": [[0, "step"], [round(r / 2, 4), "step"]]}
    style = p.get("attack", "swing")
    if style == "swing":   # melee: wind up, strike down, recover
        a["attack"] = {"duration": 0.6, "bones": {
            "armF": {"rotate": keys([0, 0], [0.2, 150], [0.3, -40], [0.6, 0])},
            "torso": {"rotate": keys([0, 0], [0.2, 8], [0.3, -12], [0.6, 0])},
            "legF": {"rotate": keys([0, 0], [0.3, 15], [0.6, 0])}},
            "events": [[0.3, "hit"]]}
    elif style == "shoot":  # ranged: raise and aim, recoil
        a["attack"] = {"duration": 0.5, "bones": {
            "armF": {"rotate": keys([0, 0], [0.15, 90], [0.25, 100], [0.3, 84], [0.5, 0])},
            "torso": {"rotate": keys([0, 0], [0.25, -5], [0.5, 0])}},
            "events": [[0.25, "hit"]]}
    else:  # "cast": both arms forward with a glow
        a["attack"] = {"duration": 0.6, "bones": {
            "armF": {"rotate": keys([0, 0], [0.2, 120], [0.3, 80], [0.6, 0])},
            "armB": {"rotate": keys([0, 0], [0.2, 60], [0.3, 40], [0.6, 0])},
            "torso": {"rotate": keys([0, 0], [0.2, 6], [0.3, -6], [0.6, 0])}},
            "slots": {"glow": {"color": keys([0, "#ffffff00"], [0.25, "#ffffffff"], [0.45, "#ffffff00"])}},
            "events": [[0.3, "hit"]]}
    a["throw"] = {"duration": 0.55, "bones": {
        "armF": {"rotate": keys([0, 0], [0.2, -150], [0.3, 110], [0.55, 0])},
        "torso": {"rotate": keys([0, 0], [0.2, 10], [0.3, -14], [0.55, 0])}},
        "events": [[0.28, "throw"]]}
    a["spell"] = {"duration": 1.0, "bones": {
        "armF": {"rotate": keys([0, 0], [0.3, 170], [0.7, 170], [1, 0])},
        "armB": {"rotate": keys([0, 0], [0.3, -170], [0.7, -170], [1, 0])},
        "hip": {"translate": keys([0, 0, 0], [0.3, 0, 0.15], [0.7, 0, 0.15], [1, 0, 0])},
        "fx": {"scale": keys([0, 0.2, 0.2], [0.4, 1.4, 1.4], [1, 0.2, 0.2])}},
        "slots": {"glow": {"color": keys([0, "#ffffff00"], [0.35, "#ffffffff"], [0.8, "#ffffff00"])},
                  "aura": {"color": keys([0, "#ffffff00"], [0.4, "#ffffffcc"], [1, "#ffffff00"])}},
        "events": [[0.4, "spell"]]}
    a["hurt"] = {"duration": 0.3, "bones": {
        "torso": {"rotate": keys([0, 0], [0.08, 14], [0.3, 0])},
        "head": {"rotate": keys([0, 0], [0.08, 12], [0.3, 0])},
        "hip": {"translate": keys([0, 0, 0], [0.08, -0.08, 0], [0.3, 0, 0])}},
        "slots": {"body": {"color": keys([0, "#ffffff"], [0.06, "#ff7070"], [0.3, "#ffffff"])},
                  "head": {"color": keys([0, "#ffffff"], [0.06, "#ff7070"], [0.3, "#ffffff"])}}}
    fall = 0.55
    a["death"] = {"duration": 1.0, "bones": {
        "hip": {"rotate": keys([0, 0], [fall, -90], [1, -90]), "translate": keys([0, 0, 0], [fall, 0.25, -p["leg"] * 0.7], [1, 0.25, -p["leg"] * 0.7])},
        "legF": {"rotate": keys([0, 0], [fall, 20], [1, 20])},
        "armF": {"rotate": keys([0, 0], [fall, 120], [1, 120])},
        "head": {"rotate": keys([0, 0], [fall, -20], [1, -20])}},
        "slots": {"shadow": {"color": keys([0, "#ffffff"], [1, "#ffffff00"])}}}
    a["win"] = {"duration": 0.8, "bones": {
        "hip": {"translate": keys([0, 0, 0], [0.2, 0, 0.3], [0.4, 0, 0], [0.8, 0, 0])},
        "armF": {"rotate": keys([0, 160], [0.4, 175], [0.8, 160])},
        "armB": {"rotate": keys([0, -160], [0.4, -175], [0.8, -160])},
        "legF": {"rotate": keys([0, 0], [0.2, 20], [0.4, 0])},
        "legB": {"rotate": keys([0, 0], [0.2, -20], [0.4, 0])}}}
    a["lose"] = {"duration": 1.5, "bones": {
        "torso": {"rotate": keys([0, 0], [0.5, -25], [1.5, -25])},
        "head": {"rotate": keys([0, 0], [0.5, -25], [1.5, -20])},
        "armF": {"rotate": keys([0, 0], [0.5, -8], [1.5, -8])},
        "hip": {"translate": keys([0, 0, 0], [0.5, 0, -0.12], [1.5, 0, -0.12])}}}
    a["spawn"] = {"duration": 0.5, "bones": {
        "root": {"scale": keys([0, 0.05, 0.05], [0.35, 1.15, 1.15], [0.5, 1, 1])}}}
    a["despawn"] = {"duration": 0.4, "bones": {
        "root": {"scale": keys([0, 1, 1], [0.1, 1.1, 1.1], [0.4, 0.02, 0.02])}}}
    for name, anim in p.get("anim_extra", {}).items():
        a[name] = anim
    return a

def glow_slots(color):
    """A glow over the held item and an aura above the head, both clear until a cast lights them."""
    def add(f):
        f.slots.append({"name": "glow", "bone": "muzzle", "attachment": "glow", "color": "#ffffff00"})
        f.skin["glow"] = {"glow": ellipse(0.42, 0.42, color + "cc")}
        f.slots.append({"name": "aura", "bone": "fx", "attachment": "aura", "color": "#ffffff00"})
        f.skin["aura"] = {"aura": ellipse(0.8, 0.8, color + "88")}
    return add

# ---- the cast --------------------------------------------------------------------------------------------

def hat(points, color, y=0.0):
    return lambda f: f.shape("hat", "head", poly(points, color))

def item(slot, att, bone="handF", outline=True):
    return lambda f: f.shape(slot, bone, att, outline)

def on(slot, bone, att, outline=True):
    return lambda f: f.shape(slot, bone, att, outline)

H = 0.44  # head size of a hero
heroes = {
  "figure.hero.knight": dict(height=1.75, leg=0.62, hipw=0.1, body=(0.6, 0.62), arm=0.48, head=H, skin="#f1c9a5",
      cloth="#aab4c4", limb="#8e99ab", legc="#6d7789", boot="#4a4f5c", attack="swing", eye="#1b1b26",
      head_extra=[on("helm", "head", rect(H * 1.1, H * 0.75, "#c9d1dd", y=H * 0.62)),
                  on("visor", "head", rect(H * 0.6, H * 0.1, "#1b1b26", x=H * 0.2, y=H * 0.55), outline=False),
                  on("plume", "head", poly([-0.05, H * 1.0, 0.1, H * 1.0, -0.05, H * 1.55, -0.25, H * 1.3], "#d8343a"))],
      back=[on("shield", "armB", poly([-0.22, 0.0, 0.22, 0.0, 0.22, -0.35, 0.0, -0.55, -0.22, -0.35], "#3350b8"))],
      torso=[on("crest", "torso", glyph("+", 0.35, "#f5d142", y=0.34), outline=False)],
      item=[item("sword", poly([-0.04, 0.04, 0.04, -0.04, 0.62, 0.5, 0.7, 0.7, 0.5, 0.62], "#f4f8ff")),
            item("hilt", rect(0.26, 0.07, "#c9962e", rot=-45))],
      front=[glow_slots("#ffe680")], reach=0.8),
  "figure.hero.mage": dict(height=1.9, leg=0.5, hipw=0.08, body=(0.6, 0.7), arm=0.48, head=H * 0.95, skin="#f3d2b0",
      cloth="#3a5bd9", limb="#3a5bd9", legc="#29357a", boot="#29357a", bodyshape="robe", attack="cast",
      # Her long hair falls from under the hat to her shoulders: over the robe, behind the face.
      torso=[on("hair", "head", poly([-0.34, H * 0.82, 0.24, H * 0.82, 0.28, H * 0.1, 0.2, -0.24, -0.36, -0.28, -0.4, H * 0.1], "#b5562e"))],
      head_extra=[on("hat", "head", poly([-0.32, H * 0.7, 0.34, H * 0.7, 0.06, H * 2.1], "#2a3fa8")),
                  on("hatstar", "head", glyph("*", 0.28, "#ffe14d", x=0.03, y=H * 1.2), outline=False)],
      item=[item("staff", capsule(0, -0.45, 0, 0.55, 0.07, "#7a5230")),
            on("orb", "muzzle", ellipse(0.2, 0.2, "#7fe8ff"))],
      front=[glow_slots("#7fe8ff")], reach=0.0),
  "figure.hero.pirate": dict(height=1.8, leg=0.58, hipw=0.11, body=(0.66, 0.62), arm=0.48, head=H, skin="#e8b48c",
      cloth="#b8322a", limb="#b8322a", legc="#2f2f3a", boot="#201a14", attack="swing", bob=0.06,
      head_extra=[on("beard", "head", ellipse(H * 0.7, H * 0.45, "#3a2414", x=H * 0.12, y=H * 0.12)),
                  on("patch", "head", rect(H * 0.2, H * 0.2, "#111111", x=H * 0.22, y=H * 0.52), outline=False),
                  on("hat", "head", poly([-0.36, H * 0.78, 0.36, H * 0.78, 0.2, H * 1.25, -0.2, H * 1.25], "#1e1e28")),
                  on("skull", "head", glyph("x", 0.2, "#f0f0f0", y=H * 1.0), outline=False)],
      torso=[on("belt", "torso", rect(0.66, 0.08, "#2a1c10", y=0.12), outline=False),
             on("buckle", "torso", rect(0.1, 0.1, "#f2c744", y=0.12), outline=False)],
      item=[item("cutlass", poly([-0.04, 0.03, 0.03, -0.04, 0.5, 0.25, 0.66, 0.5, 0.42, 0.4], "#e6edf5")),
            item("guard", ellipse(0.18, 0.1, "#c9a12e"))],
      front=[glow_slots("#ff9a3c")], reach=0.65),
  "figure.hero.dandy": dict(height=1.95, leg=0.7, hipw=0.08, body=(0.5, 0.62), arm=0.5, head=H * 0.9, skin="#f4d3b8",
      cloth="#6c2d8f", limb="#6c2d8f", legc="#2b2030", boot="#111111", attack="shoot", swing=0.8,
      head_extra=[on("hat", "head", rect(H * 0.62, H * 0.95, "#151515", y=H * 1.25)),
                  on("brim", "head", rect(H * 1.05, H * 0.1, "#151515", y=H * 0.82)),
                  on("band", "head", rect(H * 0.62, H * 0.12, "#c43a6b", y=H * 0.93), outline=False),
                  on("monocle", "head", ellipse(H * 0.26, H * 0.26, "#ffe9a0", x=H * 0.22, y=H * 0.52), outline=False),
                  on("moustache", "head", poly([-0.02, 0.12, 0.22, 0.1, 0.2, 0.05, 0.0, 0.08], "#3a2414"), outline=False)],
      torso=[on("bow", "torso", glyph("*", 0.22, "#f2c744", y=0.55), outline=False)],
      item=[item("card", rect(0.16, 0.22, "#fafafa", y=0.12, rot=-12)),
            item("pip", glyph("A", 0.14, "#c62828", y=0.12), outline=False)],
      back=[on("cane", "handB", capsule(0, 0.05, 0.02, -0.6, 0.05, "#1a1a1a"))],
      front=[glow_slots("#ff7ac8")], reach=0.2),
  "figure.hero.madscientist": dict(height=1.75, leg=0.58, hipw=0.1, body=(0.62, 0.66), arm=0.5, head=H * 1.05, skin="#f0cfae",
      cloth="#f4f6f8", limb="#f4f6f8", legc="#44505c", boot="#2a2a2a", attack="shoot", swing=1.2,
      back=[on("hair", "head", ellipse(H * 1.5, H * 0.9, "#e9e9f2", x=-H * 0.1, y=H * 0.75))],
      head_extra=[on("goggles", "head", rect(H * 0.75, H * 0.2, "#2fd06a", x=H * 0.08, y=H * 0.56)),
                  on("lens", "head", ellipse(H * 0.2, H * 0.2, "#bff7d5", x=H * 0.24, y=H * 0.56), outline=False)],
      torso=[on("coatline", "torso", rect(0.04, 0.6, "#b9c2cc", y=0.32), outline=False),
             on("tie", "torso", poly([-0.05, 0.62, 0.05, 0.62, 0.0, 0.35], "#2fd06a"), outline=False)],
      item=[item("flask", poly([-0.05, 0.0, 0.05, 0.0, 0.05, 0.12, 0.14, 0.3, -0.14, 0.3, -0.05, 0.12], "#66ff8e")),
            item("cork", rect(0.08, 0.05, "#8a6a3a", y=0.33))],
      front=[glow_slots("#66ff8e")], reach=0.2),
  "figure.hero.necromancer": dict(height=1.9, leg=0.52, hipw=0.08, body=(0.62, 0.72), arm=0.5, head=H, skin="#e6e6da",
      cloth="#2a1f3a", limb="#2a1f3a", legc="#1a1424", boot="#1a1424", bodyshape="robe", attack="cast", eye="#6dff7a",
      back=[on("hood", "head", poly([-0.32, -0.05, 0.3, -0.05, 0.34, H * 0.9, 0.0, H * 1.45, -0.36, H * 0.9], "#3b2c52"))],
      head_extra=[on("jaw", "head", rect(H * 0.5, H * 0.12, "#c9c9bc", x=H * 0.08, y=H * 0.12), outline=False)],
      torso=[on("sash", "torso", poly([-0.25, 0.65, -0.12, 0.65, 0.28, -0.05, 0.15, -0.05], "#6dff7a"), outline=False)],
      item=[item("scythe", capsule(0, -0.5, 0, 0.7, 0.06, "#4a3a2a")),
            on("blade", "muzzle", poly([0.0, 0.0, 0.05, 0.1, -0.55, 0.05, -0.35, -0.02], "#cfd6dc"))],
      front=[glow_slots("#6dff7a")], reach=0.0),
  "figure.hero.cyberpunk": dict(height=1.8, leg=0.62, hipw=0.1, body=(0.56, 0.6), arm=0.48, head=H * 0.95, skin="#d9a37e",
      cloth="#1d1d2e", limb="#2b2b44", legc="#1d1d2e", boot="#ff2d95", attack="shoot",
      head_extra=[on("mohawk", "head", poly([-0.12, H * 0.9, 0.06, H * 0.9, 0.0, H * 1.55, -0.2, H * 1.35], "#ff2d95")),
                  on("visor", "head", rect(H * 0.75, H * 0.18, "#22f0ff", x=H * 0.12, y=H * 0.55))],
      torso=[on("stripe", "torso", rect(0.56, 0.06, "#22f0ff", y=0.4), outline=False),
             on("stripe2", "torso", rect(0.56, 0.04, "#ff2d95", y=0.28), outline=False)],
      item=[item("blaster", rect(0.5, 0.14, "#3c3c55", x=0.2, y=0.02)),
            item("barrel", rect(0.12, 0.08, "#22f0ff", x=0.46, y=0.02), outline=False)],
      front=[glow_slots("#22f0ff")], reach=0.55),
}

E = 0.42
enemies = {
  # The small fast one: a hunched critter with long ears.
  "figure.enemy.runner": dict(height=1.0, leg=0.32, hipw=0.07, body=(0.42, 0.36), arm=0.26, head=E * 0.85, skin="#d9b23a",
      cloth="#8a5a2b", limb="#d9b23a", legc="#d9b23a", boot="#5a3a1a", attack="swing", pace=0.4, swing=1.2, bob=0.05, limbw=0.1,
      back=[on("earB", "head", poly([-0.05, E * 0.6, 0.05, E * 0.7, -0.3, E * 1.3], "#c49a2a"))],
      head_extra=[on("earF", "head", poly([0.05, E * 0.6, 0.15, E * 0.62, 0.35, E * 1.25], "#d9b23a")),
                  on("teeth", "head", poly([0.1, 0.08, 0.3, 0.1, 0.2, 0.0], "#ffffff"), outline=False)],
      item=[item("dagger", poly([-0.02, 0.0, 0.02, 0.0, 0.0, 0.26], "#cfd6dc"))],
      front=[glow_slots("#ffd54d")], reach=0.25),
  # The basic soldier: a green grunt with a club.
  "figure.enemy.grunt": dict(height=1.45, leg=0.48, hipw=0.1, body=(0.6, 0.52), arm=0.42, head=E, skin="#6fae3c",
      cloth="#6b4a2a", limb="#6fae3c", legc="#4a3420", boot="#2a1d12", attack="swing", pace=0.8,
      head_extra=[on("tusk", "head", poly([0.14, 0.06, 0.2, 0.06, 0.2, 0.2], "#fff6d8"), outline=False),
                  on("brow", "head", rect(E * 0.6, E * 0.1, "#3d6a1e", x=E * 0.1, y=E * 0.68), outline=False)],
      item=[item("club", poly([-0.04, 0.03, 0.04, -0.03, 0.5, 0.36, 0.52, 0.5, 0.38, 0.52], "#c8904e"))],
      front=[glow_slots("#9dff5c")], reach=0.5),
  # The ranged one: a bloated purple spitter that lobs goo from its mouth.
  "figure.enemy.spitter": dict(height=1.3, leg=0.34, hipw=0.12, body=(0.74, 0.6), arm=0.3, head=E * 0.95, skin="#9b59d0",
      cloth="#7c3fb0", limb="#9b59d0", legc="#6a2f99", boot="#4a1f70", attack="shoot", pace=1.0, swing=0.6, limbw=0.14,
      torso=[on("sac", "torso", ellipse(0.34, 0.3, "#c6f25a", x=0.18, y=0.3)),
             on("spots", "torso", glyph("o", 0.16, "#5a2a85", x=-0.15, y=0.42), outline=False)],
      head_extra=[on("mouth", "head", ellipse(E * 0.5, E * 0.22, "#2a0f3a", x=E * 0.22, y=E * 0.22), outline=False)],
      front=[glow_slots("#c6f25a")], reach=0.1, eye="#f2ff7a",
      # It turns its head (and the mouth it spits from) towards what it aims at.
      aims=[{"name": "aim", "bone": "head", "target": "aim", "mix": 0.7, "axis": 0}]),
  # The big one: a wide red-grey brute with huge fists.
  "figure.enemy.brute": dict(height=2.3, leg=0.6, hipw=0.18, body=(1.05, 0.9), arm=0.72, head=E * 1.05, skin="#b56b5a",
      cloth="#5b5f6b", limb="#b56b5a", legc="#3f424b", boot="#2a2c33", attack="swing", pace=1.1, swing=0.7, bob=0.07, limbw=0.26,
      head_extra=[on("horns", "head", poly([-0.1, E * 0.9, 0.0, E * 0.85, -0.2, E * 1.4], "#f0e6cc")),
                  on("horn2", "head", poly([0.15, E * 0.9, 0.25, E * 0.85, 0.35, E * 1.4], "#f0e6cc"))],
      torso=[on("strap", "torso", poly([-0.5, 0.75, -0.35, 0.85, 0.5, 0.1, 0.35, 0.0], "#2a1d12"), outline=False)],
      item=[item("fist", ellipse(0.34, 0.34, "#a05848"))],
      front=[glow_slots("#ff6a4d")], reach=0.3),
  # The armoured digger: a brown mole in a plated shell with big claws.
  "figure.enemy.burrower": dict(height=1.25, leg=0.3, hipw=0.12, body=(0.8, 0.58), arm=0.3, head=E * 0.9, skin="#8a6a55",
      cloth="#6e7380", limb="#8a6a55", legc="#5a4536", boot="#3a2c22", attack="swing", pace=0.9, swing=0.8, limbw=0.15,
      bodyshape="rect",
      torso=[on("plate", "torso", rect(0.8, 0.12, "#a3a9b5", y=0.42), outline=False),
             on("plate2", "torso", rect(0.8, 0.12, "#a3a9b5", y=0.18), outline=False)],
      head_extra=[on("snout", "head", ellipse(E * 0.45, E * 0.3, "#f08aa0", x=E * 0.45, y=E * 0.35))],
      item=[item("claw", poly([-0.08, 0.0, 0.08, 0.0, 0.14, 0.22, 0.0, 0.12, -0.14, 0.22], "#f0e6cc"))],
      front=[glow_slots("#ffcf7a")], reach=0.25,
      anim_extra={}),
}

# Burrowers come up out of the ground and go back down.
enemies["figure.enemy.burrower"]["anim_extra"] = {
    "spawn": {"duration": 0.7, "bones": {"hip": {"translate": [[0, 0, -0.9], [0.5, 0, 0.1], [0.7, 0, 0]]},
                                          "root": {"scale": [[0, 1.3, 0.2], [0.5, 0.9, 1.1], [0.7, 1, 1]]}}},
    "despawn": {"duration": 0.6, "bones": {"hip": {"translate": [[0, 0, 0], [0.6, 0, -0.9]]},
                                            "root": {"scale": [[0, 1, 1], [0.6, 1.3, 0.2]]}}},
}


# ---- skins: other looks of one figure (slot -> attachment fields to change) -------------------------------

def skins_of(f, p):
    """Other skins repeat the default attachments with some fields changed (colours, sizes)."""
    out = {"default": f.skin}
    for name, changes in p.get("skins", {}).items():
        skin = {}
        for slot, fields in changes.items():
            if slot not in f.skin: raise SystemExit(f"skin {name}: no slot {slot}")
            att = dict(f.skin[slot][slot]); att.update(fields)
            skin[slot] = {slot: att}
        out[name] = skin
    return out

# Heroes' own moves.
heroes["figure.hero.knight"]["anim_extra"] = {
    "bump_start": {"duration": 0.25, "bones": {
        "armB": {"rotate": [[0, 0], [0.25, 85]]}, "torso": {"rotate": [[0, 0], [0.25, -12]]},
        "hip": {"translate": [[0, 0, 0], [0.25, 0.15, 0]]}, "legF": {"rotate": [[0, 0], [0.25, 30]]}, "legB": {"rotate": [[0, 0], [0.25, -25]]}}},
    "bump_stay": {"duration": 0.5, "bones": {
        "armB": {"rotate": [[0, 85], [0.25, 90], [0.5, 85]]}, "torso": {"rotate": [[0, -12], [0.5, -12]]},
        "hip": {"translate": [[0, 0.15, 0], [0.5, 0.15, 0]]}, "legF": {"rotate": [[0, 30], [0.5, 30]]}, "legB": {"rotate": [[0, -25], [0.5, -25]]}}},
}
heroes["figure.hero.madscientist"]["anim_extra"] = {
    "beast_walk": {"duration": 0.9, "bones": {
        "legF": {"rotate": [[0, 20], [0.45, -20], [0.9, 20]]}, "legB": {"rotate": [[0, -20], [0.45, 20], [0.9, -20]]},
        "armF": {"rotate": [[0, 30], [0.45, -10], [0.9, 30]]}, "armB": {"rotate": [[0, -10], [0.45, 30], [0.9, -10]]},
        "torso": {"rotate": [[0, -18], [0.45, -22], [0.9, -18]], "scale": [[0, 1.25, 1.15], [0.9, 1.25, 1.15]]},
        "head": {"scale": [[0, 1.1, 1.1], [0.9, 1.1, 1.1]]},
        "hip": {"translate": [[0, 0, 0], [0.22, 0, 0.06], [0.45, 0, 0], [0.67, 0, 0.06], [0.9, 0, 0]]}},
        "events": [[0, "step"], [0.45, "step"]]},
}
# The beast look: green skin bursting out of a torn coat.
heroes["figure.hero.madscientist"]["skins"] = {"beast": {
    "head": {"color": "#5fbf4a"}, "handF": {"color": "#5fbf4a", "width": 0.3, "height": 0.3},
    "handB": {"color": "#4e9e3c", "width": 0.28, "height": 0.28}, "body": {"color": "#7ad163"},
    "armF": {"color": "#5fbf4a", "width": 0.24}, "armB": {"color": "#4e9e3c", "width": 0.24}}}

P = 0.36
pets = {
  # The Necromancer's risen skeleton: bone white, a rusty sword; its helmet shows its merge level.
  "figure.pet.skeleton": dict(height=1.3, leg=0.44, hipw=0.08, body=(0.36, 0.42), arm=0.36, head=P, skin="#eeeadc",
      cloth="#d9d4c0", limb="#eeeadc", legc="#e6e1d0", boot="#b8b29c", attack="swing", pace=0.6, limbw=0.09, eye="#1b1b26",
      torso=[on("ribs", "torso", glyph("=", 0.22, "#8c8672", y=0.24), outline=False)],
      head_extra=[on("helmet", "head", rect(P * 1.05, P * 0.45, "#8c8c96", y=P * 0.85))],
      item=[item("blade", poly([-0.03, 0.03, 0.03, -0.03, 0.45, 0.38, 0.5, 0.5, 0.38, 0.45], "#b07a52"))],
      front=[glow_slots("#6dff7a")], reach=0.5,
      skins={"level1": {"helmet": {"color": "#8c8c96"}}, "level2": {"helmet": {"color": "#4f7bd9"}, "blade": {"color": "#dfe6ee"}},
             "level3": {"helmet": {"color": "#e0b030"}, "blade": {"color": "#6dff7a"}}}),
  # The spectre: a floating hooded wisp that frightens what it touches.
  "figure.pet.spectre": dict(height=1.4, leg=0.35, hipw=0.06, body=(0.6, 0.7), arm=0.34, head=P * 1.1, skin="#c8f7d2",
      cloth="#9be8b0", limb="#9be8b0", legc="#9be8b0", boot="#9be8b000", bodyshape="robe", attack="cast", pace=1.2, swing=0.3,
      limbw=0.1, eye="#1b1b26",
      back=[on("hoodS", "head", poly([-0.28, -0.02, 0.28, -0.02, 0.3, P * 1.0, 0.0, P * 1.6, -0.32, P * 1.0], "#7fd69a"))],
      front=[glow_slots("#c8f7d2")], reach=0.1,
      skins={"stronger": {"body": {"color": "#ff9ad5"}, "hoodS": {"color": "#e070b4"}, "head": {"color": "#ffd6ee"}}}),
  # The Mad Scientist's clone: the scientist in a green-tinted coat with a bubbling flask.
  "figure.pet.madclone": dict(heroes["figure.hero.madscientist"], cloth="#cfeedd", limb="#cfeedd", skins={}, anim_extra={}),
}
# The spectre floats: its legs hang loose and it bobs.
pets["figure.pet.spectre"]["anim_extra"] = {
    "idle": {"duration": 1.4, "bones": {"hip": {"translate": [[0, 0, 0.1], [0.7, 0, 0.22], [1.4, 0, 0.1]]},
                                         "armF": {"rotate": [[0, 20], [0.7, 35], [1.4, 20]]}, "armB": {"rotate": [[0, -20], [0.7, -35], [1.4, -20]]}}},
    "walk": {"duration": 0.8, "bones": {"hip": {"translate": [[0, 0, 0.15], [0.4, 0, 0.25], [0.8, 0, 0.15]]},
                                         "torso": {"rotate": [[0, -15], [0.8, -15]]}, "armF": {"rotate": [[0, -40], [0.8, -40]]}, "armB": {"rotate": [[0, -50], [0.8, -50]]}}},
}

G = 0.5
# The rock golem of the golem dungeon: a hulking boulder whose idle flexes one arm, then the other.
enemies["figure.enemy.golem"] = dict(height=3.0, leg=0.6, hipw=0.28, body=(1.5, 1.2), arm=0.95, head=G, skin="#9a9488",
      cloth="#7d776c", limb="#8d877b", legc="#6d685e", boot="#55504a", attack="swing", pace=1.4, swing=0.5, bob=0.06, limbw=0.38,
      headshape="rect", eye="#ffb347", events=["idle_left", "idle_right"],
      torso=[on("crack", "torso", poly([-0.3, 0.9, -0.2, 0.9, 0.05, 0.5, -0.05, 0.5], "#4a463f"), outline=False),
             on("moss", "torso", ellipse(0.5, 0.18, "#6f9e4a", x=0.3, y=1.1), outline=False),
             on("core", "torso", ellipse(0.22, 0.22, "#ffb347", y=0.55), outline=False)],
      item=[item("rockfist", ellipse(0.5, 0.45, "#8d877b"))],
      back=[on("rockfistB", "handB", ellipse(0.46, 0.42, "#7a7468"))],
      front=[glow_slots("#ffb347")], reach=0.3)
enemies["figure.enemy.golem"]["anim_extra"] = {
    "idle": {"duration": 2.0, "bones": {
        "armF": {"rotate": [[0, 0], [0.4, 35], [0.7, 0], [2.0, 0]]}, "armB": {"rotate": [[0, 0], [1.0, 0], [1.4, -35], [1.7, 0], [2.0, 0]]},
        "torso": {"scale": [[0, 1, 1], [1.0, 1.02, 0.98], [2.0, 1, 1]]}},
        "slots": {"core": {"color": [[0, "#ffffff"], [0.4, "#fff2b0"], [1.0, "#ffffff"], [1.4, "#fff2b0"], [2.0, "#ffffff"]]}},
        "events": [[0.4, "idle_left"], [1.4, "idle_right"]]},
    "hit": {"duration": 0.35, "bones": {"torso": {"rotate": [[0, 0], [0.08, 8], [0.35, 0]]}, "head": {"rotate": [[0, 0], [0.08, 10], [0.35, 0]]}},
            "slots": {"body": {"color": [[0, "#ffffff"], [0.06, "#ffb0a0"], [0.35, "#ffffff"]]}}},
}

def tentacle():
    """The pirate's octopus tentacle: a chain of five bones that curls, rises and slams."""
    f = Fig({"height": 2.4})
    f.events = {"hit": {}}
    f.bone("root")
    prev = "root"
    for i in range(5):
        f.bone(f"seg{i}", prev, y=0.0 if i == 0 else 0.45)
        prev = f"seg{i}"
    f.bone("muzzle", prev, y=0.4)
    f.bone("aim", "root", x=2.0)
    f.slots.append({"name": "shadow", "bone": "root", "attachment": "shadow"})
    f.skin["shadow"] = {"shadow": ellipse(0.9, 0.2, "#00000055")}
    for i in range(5):
        w = 0.42 - i * 0.06
        f.shape(f"seg{i}", f"seg{i}", capsule(0, 0, 0, 0.5, w, "#c0508a"))
        f.shape(f"sucker{i}", f"seg{i}", ellipse(w * 0.4, w * 0.4, "#f2a6cc", x=w * 0.28, y=0.25), outline=False)
    curl = lambda a: {f"seg{i}": {"rotate": [[0, a * (i + 1) * 0.4]]} for i in range(5)}
    def keys_for(times_angles):
        return {f"seg{i}": {"rotate": [[t, a * (0.5 + i * 0.25)] for t, a in times_angles]} for i in range(5)}
    anims = {
        "spawn": {"duration": 0.5, "bones": dict(keys_for([(0, 40), (0.5, 8)]), root={"scale": [[0, 0.1, 0.1], [0.35, 1.1, 1.1], [0.5, 1, 1]]})},
        "idle": {"duration": 1.6, "bones": keys_for([(0, 8), (0.8, -8), (1.6, 8)])},
        "attack": {"duration": 0.7, "bones": keys_for([(0, 8), (0.3, -25), (0.45, 30), (0.7, 8)]), "events": [[0.45, "hit"]]},
        "despawn": {"duration": 0.4, "bones": dict(keys_for([(0, 8), (0.4, 40)]), root={"scale": [[0, 1, 1], [0.4, 0.05, 0.05]]})},
    }
    return f.json(anims)

def octopus_head():
    """The pirate's octopus head rising out of the water for a moment."""
    f = Fig({"height": 1.6})
    f.events = {}
    f.bone("root"); f.bone("head", "root", y=0.5); f.bone("aim", "root", x=2.0)
    f.slots.append({"name": "water", "bone": "root", "attachment": "water"})
    f.skin["water"] = {"water": ellipse(1.8, 0.35, "#3d8fd6cc")}
    f.shape("dome", "head", ellipse(1.3, 1.2, "#c0508a", y=0.3))
    f.shape("eyeL", "head", ellipse(0.3, 0.36, "#ffffff", x=-0.25, y=0.25))
    f.shape("eyeR", "head", ellipse(0.3, 0.36, "#ffffff", x=0.25, y=0.25))
    f.shape("pupilL", "head", ellipse(0.12, 0.16, "#1b1b26", x=-0.22, y=0.22), outline=False)
    f.shape("pupilR", "head", ellipse(0.12, 0.16, "#1b1b26", x=0.28, y=0.22), outline=False)
    anims = {
        "spawn": {"duration": 0.6, "bones": {"head": {"translate": [[0, 0, -1.0], [0.45, 0, 0.1], [0.6, 0, 0]]}}},
        "idle": {"duration": 1.2, "bones": {"head": {"translate": [[0, 0, 0], [0.6, 0, 0.08], [1.2, 0, 0]], "rotate": [[0, -4], [0.6, 4], [1.2, -4]]}}},
        "despawn": {"duration": 0.5, "bones": {"head": {"translate": [[0, 0, 0], [0.5, 0, -1.1]]}}},
    }
    return f.json(anims)

def main():
    os.makedirs(OUT, exist_ok=True)
    def write(key, data):
        with open(os.path.join(OUT, key + '.json'), 'w') as fh:
            json.dump(data, fh, indent=1, separators=(',', ': '))
            fh.write('\n')
        print(key, len(data["bones"]), 'bones', len(data["slots"]), 'slots')
    for key, p in list(heroes.items()) + list(enemies.items()) + list(pets.items()):
        f = build(p)
        data = f.json(anims(p, "hero" if key in heroes else "enemy"))
        data["skins"] = skins_of(f, p)
        write(key, data)
    write("figure.pirate.tentacle", tentacle())
    write("figure.pirate.octopus_head", octopus_head())

if __name__ == '__main__':
    main()
