#!/usr/bin/env python3
"""Writes the battle levels: one scene per map of the map table (its ground, light and sky, the
walking surface, the placement zones and their patches, and the map's scenery), the scenery's prop
templates under Props/ (each solid one also drawn-only under Props/Backdrop/, for use beyond the
battlefield), one enemy anchor set per map (anchors named 0, 1, ...), the camera rig and the generic
soldier. The ground pictures the scenes name come from tools/GroundGen. Run from the repository
root; the output is deterministic."""
import json
import math
import os
import random

GROUND, DEFAULT, CHARACTER, ZONE = 1, 0, 2, 17
SCENERY = DEFAULT  # the scene's own layer: what stands on it blocks the way and the walking surface
ROOT = "data"

# The battlefield: the ground's footprint, which every collider stays on, and the two side zones,
# which nothing of the scenery touches.
FIELD_X, FIELD_Z = 40.0, 25.0
ZONE_X0, ZONE_X1, ZONE_Z = 12.0, 30.0, 20.0
# Clear of the zones by this much, and of the battlefield's edge.
ZONE_MARGIN, EDGE_MARGIN = 1.0, 0.3
# Behind each zone, near the middle, whole armies stand in the benchmarks: no solid scenery there.
END_CLEAR_Z = 15.0
TERRAIN = 640.0  # the drawn land round the battlefield, out to the far clip
TEXTURE_METRES = 8.0


def write(path, obj):
    full = os.path.join(ROOT, path)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w", encoding="utf-8") as f:
        json.dump(obj, f, indent=1, ensure_ascii=False)
        f.write("\n")


def r2(v):
    return round(v, 2)


def box(name, pos, size, layer, colour, collider=True, trigger=False):
    comps = [{"type": "MeshRenderer", "Shape": "Box", "Size": size, "Color": colour}]
    if collider:
        c = {"type": "BoxCollider", "Size": size}
        if trigger:
            c["IsTrigger"] = True
        comps.append(c)
    return {"name": name, "layer": layer, "position": pos, "components": comps}


# ---- the props: drawn parts (shape, place, colour, measures) and the box that stands in the way ----

def part(shape, pos, colour, size=None, radius=None, height=None, rot=None, scale=None):
    r = {"type": "MeshRenderer", "Shape": shape, "Color": colour}
    if size is not None:
        r["Size"] = [r2(v) for v in size]
    if radius is not None:
        r["Radius"] = r2(radius)
    if height is not None:
        r["Height"] = r2(height)
    node = {"position": [r2(v) for v in pos], "components": [r]}
    if rot is not None:
        node["rotation"] = [r2(v) for v in rot]
    if scale is not None:
        node["scale"] = [r2(v) for v in scale]
    return node


def blocker(size, centre):
    return {"type": "BoxCollider", "Size": [r2(v) for v in size], "Center": [r2(v) for v in centre]}


WOOD, DARK_WOOD, BARK = "#7A5A3A", "#5A4028", "#5E4630"
LEAF, LEAF2, LEAF3 = "#3F7A2E", "#4E8C38", "#356B28"
NEEDLE, NEEDLE2 = "#2A5A32", "#22492A"
STONE, STONE2 = "#8A8580", "#9E9890"
MARBLE, MARBLE2 = "#DCD6C8", "#C8C0AE"
STRAW = "#D4B458"


def tree_oak():
    return [part("Cylinder", [0, 1.2, 0], BARK, radius=0.25, height=2.4),
            part("Sphere", [0, 3.2, 0], LEAF, radius=1.6),
            part("Sphere", [0.8, 2.8, 0.4], LEAF2, radius=1.1),
            part("Sphere", [-0.7, 3.0, -0.5], LEAF3, radius=1.0)], [0.7, 3.0, 0.7]


def tree_pine(top=NEEDLE, low=NEEDLE2, snow=None):
    parts = [part("Cylinder", [0, 0.6, 0], BARK, radius=0.2, height=1.2),
             part("Cone", [0, 2.0, 0], low, radius=1.4, height=2.2),
             part("Cone", [0, 3.0, 0], top, radius=1.1, height=1.8),
             part("Cone", [0, 3.9, 0], low, radius=0.75, height=1.4)]
    if snow:
        parts.append(part("Cone", [0, 4.25, 0], snow, radius=0.45, height=0.8))
        parts.append(part("Cone", [0, 2.35, 0], snow, radius=1.0, height=0.6))
    return parts, [0.6, 3.0, 0.6]


def tree_dead():
    return [part("Cylinder", [0, 1.5, 0], "#3A2E26", radius=0.22, height=3.0),
            part("Box", [0.45, 2.3, 0], "#3A2E26", size=[1.1, 0.12, 0.12], rot=[0, 0, 35]),
            part("Box", [-0.35, 1.8, 0.1], "#3A2E26", size=[0.9, 0.1, 0.1], rot=[0, 30, -40]),
            part("Box", [0.1, 2.9, -0.3], "#3A2E26", size=[0.7, 0.08, 0.08], rot=[0, 80, 30])], [0.6, 3.0, 0.6]


def tree_olive():
    return [part("Cylinder", [0, 0.8, 0], "#6E5E4A", radius=0.2, height=1.6, rot=[0, 0, 8]),
            part("Sphere", [0, 2.1, 0], "#7E8E58", radius=1.2, scale=[1.3, 0.8, 1.2]),
            part("Sphere", [0.6, 1.9, 0.3], "#6A7A48", radius=0.8)], [0.6, 2.2, 0.6]


def tree_cypress():
    return [part("Cylinder", [0, 0.4, 0], BARK, radius=0.15, height=0.8),
            part("Sphere", [0, 3.0, 0], "#2E5230", radius=0.5, scale=[1.6, 6.0, 1.6])], [0.6, 3.5, 0.6]


def tree_palm():
    parts = [part("Cylinder", [0.25, 2.0, 0], "#8A6E4A", radius=0.18, height=4.0, rot=[0, 0, -7])]
    for i in range(6):
        a = i * 60
        parts.append(part("Box", [0.5 + 0.9 * math.cos(math.radians(a)), 3.95, 0.9 * math.sin(math.radians(a))], "#4E8A3A",
                          size=[2.0, 0.06, 0.45], rot=[0, -a, -18]))
    return parts, [0.6, 4.0, 0.6]


def cactus():
    return [part("Cylinder", [0, 1.1, 0], "#5A7A3A", radius=0.25, height=2.2),
            part("Cylinder", [0.45, 1.3, 0], "#5A7A3A", radius=0.15, height=0.9),
            part("Cylinder", [-0.4, 1.6, 0], "#4E6E34", radius=0.14, height=0.8)], [0.9, 2.2, 0.5]


def rock(colour=STONE, colour2=STONE2):
    return [part("Sphere", [0, 0.45, 0], colour, radius=0.5, scale=[1.6, 1.0, 1.3], rot=[0, 20, 6]),
            part("Sphere", [0.6, 0.25, 0.45], colour2, radius=0.5, scale=[0.8, 0.55, 0.7])], [1.6, 0.9, 1.4]


def boulder(colour=STONE, colour2=STONE2):
    return [part("Sphere", [0, 0.9, 0], colour, radius=0.5, scale=[3.0, 2.0, 2.4], rot=[0, 35, 8]),
            part("Sphere", [1.2, 0.5, 0.8], colour2, radius=0.5, scale=[1.4, 1.1, 1.2])], [3.0, 1.8, 2.4]


def bush():
    return [part("Sphere", [0, 0.45, 0], LEAF2, radius=0.5, scale=[1.5, 0.9, 1.3]),
            part("Sphere", [0.5, 0.35, 0.3], LEAF, radius=0.5, scale=[0.9, 0.7, 0.9])], None


def reeds():
    parts = []
    for i in range(7):
        a = i * 2.4
        parts.append(part("Cylinder", [0.35 * math.cos(a) * (i % 3 + 1) / 2, 0.6, 0.35 * math.sin(a) * (i % 3 + 1) / 2], "#8A9A4A",
                          radius=0.04, height=1.2 + 0.1 * (i % 3)))
    return parts, None


def stump():
    return [part("Cylinder", [0, 0.3, 0], BARK, radius=0.38, height=0.6),
            part("Cylinder", [0, 0.61, 0], "#B89A70", radius=0.33, height=0.02)], [0.8, 0.6, 0.8]


def fence():
    parts = [part("Box", [x, 0.6, 0], WOOD, size=[0.14, 1.2, 0.14]) for x in (-1.4, 0, 1.4)]
    parts += [part("Box", [0, y, 0], "#8A6A44", size=[3.0, 0.1, 0.06]) for y in (0.45, 0.95)]
    return parts, [3.0, 1.2, 0.3]


def haystack():
    return [part("Cylinder", [0, 0.6, 0], STRAW, radius=1.0, height=1.2),
            part("Cone", [0, 1.6, 0], "#C8A84E", radius=1.05, height=0.8)], [2.0, 2.0, 2.0]


def barn():
    return [part("Box", [0, 2.0, 0], "#8E3A2A", size=[8, 4, 6]),
            part("Box", [0, 4.6, -1.6], "#4A3A30", size=[8.4, 0.2, 3.6], rot=[-35, 0, 0]),
            part("Box", [0, 4.6, 1.6], "#4A3A30", size=[8.4, 0.2, 3.6], rot=[35, 0, 0]),
            part("Box", [0, 1.4, 3.02], "#E8E0D0", size=[2.4, 2.8, 0.05])], None


def house():
    return [part("Box", [0, 1.4, 0], "#D8CCB0", size=[5, 2.8, 4]),
            part("Box", [0, 3.3, -1.1], "#7A4A32", size=[5.4, 0.2, 2.6], rot=[-40, 0, 0]),
            part("Box", [0, 3.3, 1.1], "#7A4A32", size=[5.4, 0.2, 2.6], rot=[40, 0, 0]),
            part("Box", [1.2, 1.0, 2.02], "#5A4028", size=[0.9, 2.0, 0.05])], None


def longhouse():
    return [part("Box", [0, 1.2, 0], "#6A5238", size=[10, 2.4, 4.5]),
            part("Box", [0, 3.0, -1.2], "#5E6A3A", size=[10.6, 0.3, 3.2], rot=[-45, 0, 0]),
            part("Box", [0, 3.0, 1.2], "#5E6A3A", size=[10.6, 0.3, 3.2], rot=[45, 0, 0])], None


def longship():
    return [part("Sphere", [0, 0.4, 0], "#5A4028", radius=0.5, scale=[2.6, 1.4, 14]),
            part("Cylinder", [0, 3.2, 0], "#6E5238", radius=0.12, height=5.6),
            part("Box", [0, 4.0, 0], "#B8342A", size=[4.2, 3.0, 0.06]),
            part("Box", [0, 4.0, 0.04], "#E8E0D0", size=[1.2, 3.0, 0.02])], None


def post():
    return [part("Cylinder", [0, 0.8, 0], DARK_WOOD, radius=0.16, height=1.6),
            part("Sphere", [0, 1.65, 0], DARK_WOOD, radius=0.18)], [0.4, 1.6, 0.4]


def dune():
    return [part("Sphere", [0, -1.0, 0], "#D8B46E", radius=0.5, scale=[36, 10, 22]),
            part("Sphere", [9, -1.5, 5], "#CFA862", radius=0.5, scale=[22, 7, 16])], None


def hill(colour="#5E8F45", colour2="#6E9A50"):
    return [part("Sphere", [0, -3.0, 0], colour, radius=0.5, scale=[60, 16, 40]),
            part("Sphere", [18, -3.0, 10], colour2, radius=0.5, scale=[40, 12, 30])], None


def mountain(rock_colour="#6E6A70", snow="#F0F4F8"):
    parts = [part("Cone", [0, 30, 0], rock_colour, radius=55, height=60),
             part("Cone", [22, 20, 12], rock_colour, radius=35, height=40)]
    if snow:
        parts.append(part("Cone", [0, 52, 0], snow, radius=15, height=16.5))
        parts.append(part("Cone", [22, 35, 12], snow, radius=11, height=10.5))
    return parts, None


def volcano():
    return [part("Cone", [0, 35, 0], "#2A2220", radius=70, height=70),
            part("Cylinder", [0, 62, 0], "#FF7A1E", radius=10, height=16),
            part("Sphere", [0, 74, 0], "#4A3E3A", radius=0.5, scale=[30, 12, 30])], None


def lava_pool():
    return [{"position": [0, 0.03, 0], "components": [
        {"type": "MeshRenderer", "Shape": "Disc", "Radius": 4.0, "Color": "#FFFFFF", "TexturePath": "Textures/Ground/Lava", "TextureSize": 8}]},
        part("Sphere", [2.5, 0.1, 1.5], "#1E1A19", radius=0.5, scale=[1.8, 0.6, 1.4])], None


def column():
    return [part("Box", [0, 0.15, 0], MARBLE2, size=[1.1, 0.3, 1.1]),
            part("Cylinder", [0, 2.2, 0], MARBLE, radius=0.42, height=3.8),
            part("Box", [0, 4.2, 0], MARBLE2, size=[1.1, 0.3, 1.1])], [1.1, 4.4, 1.1]


def broken_column():
    return [part("Box", [0, 0.15, 0], MARBLE2, size=[1.1, 0.3, 1.1]),
            part("Cylinder", [0, 1.0, 0], MARBLE, radius=0.42, height=1.4),
            part("Cylinder", [1.4, 0.42, 0.3], MARBLE, radius=0.42, height=1.4, rot=[0, 20, 90])], [2.6, 1.7, 1.2]


def marble_block():
    return [part("Box", [0, 0.4, 0], MARBLE2, size=[1.6, 0.8, 1.0], rot=[0, 0, 4]),
            part("Box", [0.5, 0.95, 0.1], MARBLE, size=[0.8, 0.3, 0.6], rot=[0, 15, 0])], [1.7, 1.1, 1.1]


def temple():
    parts = [part("Box", [0, 0.6, 0], MARBLE2, size=[18, 1.2, 10]),
             part("Box", [0, 7.6, 0], MARBLE, size=[18, 1.0, 10]),
             part("Box", [0, 8.6, 0], MARBLE2, size=[17, 1.0, 9], rot=[0, 0, 0])]
    for i in range(6):
        for z in (-4, 4):
            parts.append(part("Cylinder", [-7.5 + i * 3, 4.1, z], MARBLE, radius=0.5, height=6.0))
    return parts, None


def statue():
    return [part("Box", [0, 0.6, 0], MARBLE2, size=[1.4, 1.2, 1.4]),
            part("Capsule", [0, 2.1, 0], "#D4AE48", radius=0.35, height=1.9),
            part("Sphere", [0, 3.25, 0], "#D4AE48", radius=0.28),
            part("Box", [0.45, 2.5, 0], "#C49E3A", size=[0.15, 1.4, 0.15], rot=[0, 0, -25])], [1.4, 3.5, 1.4]


def brazier():
    return [part("Cylinder", [0, 0.5, 0], "#6A5A40", radius=0.12, height=1.0),
            part("Cylinder", [0, 1.05, 0], "#8A7040", radius=0.4, height=0.2),
            part("Sphere", [0, 1.3, 0], "#FF9A2A", radius=0.3),
            part("Sphere", [0, 1.5, 0], "#FFD860", radius=0.18)], [0.8, 1.4, 0.8]


def cloud():
    return [part("Sphere", [0, 0, 0], "#F4F6FA", radius=0.5, scale=[12, 5, 9]),
            part("Sphere", [5, 0.8, 2], "#FFFFFF", radius=0.5, scale=[8, 4, 7]),
            part("Sphere", [-4, 0.5, -2], "#E8ECF2", radius=0.5, scale=[9, 4, 6])], None


def wall_ruin():
    return [part("Box", [0, 1.1, 0], "#8C8478", size=[4.5, 2.2, 1.0]),
            part("Box", [-1.6, 2.45, 0], "#8C8478", size=[0.9, 0.5, 1.0]),
            part("Box", [0.2, 2.45, 0], "#8C8478", size=[0.9, 0.5, 1.0]),
            part("Box", [2.6, 0.3, 0.4], "#7A7268", size=[1.0, 0.6, 0.8], rot=[0, 25, 0])], [4.6, 2.7, 1.1]


def castle_wall():
    parts = [part("Box", [0, 4.0, 0], "#8C8478", size=[14, 8, 2.4])]
    for i in range(7):
        parts.append(part("Box", [-6 + i * 2, 8.5, 0.9], "#8C8478", size=[1.0, 1.0, 0.6]))
    return parts, None


def castle_tower():
    return [part("Cylinder", [0, 6.0, 0], "#847C70", radius=3.0, height=12.0),
            part("Cone", [0, 14.0, 0], "#4A4E6A", radius=3.6, height=4.0),
            part("Box", [0.2, 16.5, 0], "#B8342A", size=[0.05, 0.8, 1.2])], None


def barricade():
    parts = []
    for i in range(5):
        parts.append(part("Box", [-1.2 + i * 0.6, 0.6, 0], DARK_WOOD, size=[0.14, 1.6, 0.14], rot=[-30, 0, 0]))
    parts.append(part("Box", [0, 0.4, 0.15], WOOD, size=[3.0, 0.14, 0.14]))
    return parts, [3.0, 1.3, 0.9]


def tent():
    return [part("Cone", [0, 1.4, 0], "#C8B890", radius=2.2, height=2.8),
            part("Cylinder", [0, 3.0, 0], DARK_WOOD, radius=0.05, height=0.6)], None


def banner():
    return [part("Cylinder", [0, 2.5, 0], DARK_WOOD, radius=0.08, height=5.0),
            part("Box", [0, 4.2, 0.6], "#B8342A", size=[0.05, 1.6, 1.2])], None


def wreck():
    return [part("Box", [0, 0.5, 0], "#4A3E32", size=[1.6, 0.5, 2.6], rot=[0, 0, 12]),
            part("Cylinder", [0.9, 0.45, 0.8], "#2E2A26", radius=0.45, height=0.15, rot=[0, 0, 80]),
            part("Cylinder", [-1.0, 0.2, -0.7], "#2E2A26", radius=0.45, height=0.15, rot=[70, 0, 10]),
            part("Box", [0.2, 0.9, -0.6], "#3A322A", size=[1.2, 0.1, 0.8], rot=[20, 10, 0])], [2.0, 1.1, 2.8]


def sandbags():
    parts = []
    for row in range(2):
        for i in range(4 - row):
            parts.append(part("Sphere", [-1.05 + i * 0.7 + row * 0.35, 0.2 + row * 0.32, 0], "#9A8A62", radius=0.5, scale=[0.72, 0.36, 0.5]))
    return parts, [2.8, 0.8, 0.6]


PROPS = {
    "Oak": tree_oak(), "Pine": tree_pine(), "SnowPine": tree_pine("#3A6048", "#2E5040", "#E6EEF4"),
    "DeadTree": tree_dead(), "OliveTree": tree_olive(), "Cypress": tree_cypress(), "Palm": tree_palm(),
    "Cactus": cactus(), "Rock": rock(), "Boulder": boulder(), "SandRock": rock("#C49A62", "#B08A56"),
    "IceRock": rock("#B8D0E2", "#D6E6F2"), "BasaltRock": boulder("#2E2826", "#3E3430"),
    "Bush": bush(), "Reeds": reeds(), "Stump": stump(), "Fence": fence(), "Haystack": haystack(),
    "Barn": barn(), "House": house(), "Longhouse": longhouse(), "Longship": longship(), "Post": post(),
    "Dune": dune(), "Hill": hill(), "DarkHill": hill("#3E4A34", "#4A5238"), "Mountain": mountain(),
    "DarkMountain": mountain("#3A302C", None), "SandMountain": mountain("#B88E58", None), "Volcano": volcano(),
    "LavaPool": lava_pool(), "Column": column(), "BrokenColumn": broken_column(), "MarbleBlock": marble_block(),
    "Temple": temple(), "Statue": statue(), "Brazier": brazier(), "Cloud": cloud(), "WallRuin": wall_ruin(),
    "CastleWall": castle_wall(), "CastleTower": castle_tower(), "Barricade": barricade(), "Tent": tent(),
    "Banner": banner(), "Wreck": wreck(), "Sandbags": sandbags(),
}


def prop_template(name, parts, block, solid):
    children = []
    for i, p in enumerate(parts):
        node = {"name": f"Part{i}", "layer": SCENERY}
        node.update(p)
        children.append(node)
    t = {"name": name, "layer": SCENERY, "children": children}
    if solid and block is not None:
        t["components"] = [blocker(block, [0, block[1] / 2, 0])]
    return t


def footprint(kind):
    """Radius (metres) of a prop's ground footprint at scale 1: round its blocking box and every drawn part."""
    parts, block = PROPS[kind]
    reach = math.hypot(block[0], block[2]) / 2 if block is not None else 0.5
    for p in parts:
        r = p["components"][0]
        x, _, z = p["position"]
        sc = p.get("scale", [1, 1, 1])
        if "Size" in r:
            ext = math.hypot(r["Size"][0] * sc[0], r["Size"][2] * sc[2]) / 2
        else:
            ext = r.get("Radius", 0.5) * max(sc[0], sc[2])
        reach = max(reach, math.hypot(x, z) + ext)
    return reach


# ---- where scenery may go ----

def clear_of_zones(x, z, r):
    """True when a round footprint keeps its margin from both side zones."""
    for sx in (1, -1):
        dx = max(ZONE_X0 - sx * x, 0, sx * x - ZONE_X1)
        dz = max(abs(z) - ZONE_Z, 0)
        if math.hypot(dx, dz) < r + ZONE_MARGIN:
            return False
    return True


def on_field(x, z, r):
    return abs(x) + r <= FIELD_X - EDGE_MARGIN and abs(z) + r <= FIELD_Z - EDGE_MARGIN


def off_field(x, z, r):
    return abs(x) - r >= FIELD_X + 0.5 or abs(z) - r >= FIELD_Z + 0.5


def solid_spot_ok(x, z, r):
    if not on_field(x, z, r) or not clear_of_zones(x, z, r):
        return False
    # Behind the zones' middle stand the benchmarks' armies.
    return not (abs(x) > ZONE_X1 - 1 and abs(z) - r < END_CLEAR_Z)


class Placer:
    """Scatters props without overlaps, from one seeded random source per map."""

    def __init__(self, rnd):
        self.rnd = rnd
        self.placed = []
        self.nodes = []
        self.backdrop = []

    def free(self, x, z, r):
        return all(math.hypot(x - px, z - pz) >= r + pr + 0.4 for px, pz, pr in self.placed)

    def add(self, kind, x, z, scale, solid, yaw=None):
        yaw = self.rnd.uniform(0, 360) if yaw is None else yaw
        r = footprint(kind) * scale
        self.placed.append((x, z, r))
        n = sum(1 for node in self.nodes + self.backdrop if node["template"].endswith("/" + kind)) + 1
        node = {"name": f"{kind} {n}", "template": ("Props/" if solid else "Props/Backdrop/") + kind,
                "position": [r2(x), 0, r2(z)], "rotation": [0, r2(yaw), 0]}
        if abs(scale - 1) > 1e-3:
            node["scale"] = [r2(scale)] * 3
        (self.nodes if solid else self.backdrop).append(node)

    def scatter(self, kind, count, region, scale=(0.85, 1.2), solid=None, tries=400, yaw=None):
        """Places up to count props in a region: "middle" (between the zones), "sides" (along the
        battlefield's long edges), "near" (just off the battlefield), "far" (the land round it),
        "horizon" (far off), or a function (x, z, r) -> bool with its own box."""
        boxes = {
            "middle": ((-ZONE_X0 + 1.5, ZONE_X0 - 1.5), (-FIELD_Z, FIELD_Z)),
            "sides": ((-FIELD_X, FIELD_X), (ZONE_Z + 1.2, FIELD_Z)),
            "near": ((-95, 70), (-80, 80)),
            "far": ((-190, 110), (-170, 170)),
            "horizon": ((-250, 120), (-250, 250)),
        }
        placed = 0
        for _ in range(tries):
            if placed >= count:
                break
            s = self.rnd.uniform(*scale)
            r = footprint(kind) * s
            if callable(region):
                (x0, x1), (z0, z1) = region.box
                x, z = self.rnd.uniform(x0, x1), self.rnd.uniform(z0, z1)
                if not region(x, z, r):
                    continue
            else:
                (x0, x1), (z0, z1) = boxes[region]
                x, z = self.rnd.uniform(x0, x1), self.rnd.uniform(z0, z1)
                if region == "sides":
                    z = z if self.rnd.random() < 0.5 else -z
            on = region in ("middle", "sides") if not callable(region) else on_field(x, z, r)
            want_solid = (on if solid is None else solid) and PROPS[kind][1] is not None
            if want_solid and not solid_spot_ok(x, z, r):
                continue
            if not want_solid:
                if on_field(x, z, 0) and not clear_of_zones(x, z, r):
                    continue
                if not on_field(x, z, 0) and not off_field(x, z, r) and PROPS[kind][1] is not None:
                    continue
                if region in ("near", "far", "horizon") and not off_field(x, z, r):
                    continue
            if region == "horizon" and not 170 <= math.hypot(x, z) <= 250:
                continue
            if region == "far" and math.hypot(x + 20, z) < 80:
                continue
            # Nothing drawn between the camera, behind the player's side, and the battlefield.
            if not want_solid and x > FIELD_X - 2 and abs(z) < FIELD_Z + 20:
                continue
            if not self.free(x, z, r):
                continue
            self.add(kind, x, z, s, want_solid, yaw)
            placed += 1


def region(box, test):
    test.box = box
    return test


# ---- the twelve maps ----

def shade(hex_colour, k):
    v = int(hex_colour[1:7], 16)
    r, g, b = (v >> 16) & 255, (v >> 8) & 255, v & 255
    return "#%02X%02X%02X" % tuple(min(255, round(c * k)) for c in (r, g, b))


def light(sun, sun_colour, sky, ground, sky_top, horizon, fog=(100, 330)):
    """The map's light: the sun's and the ambient colours are given at full strength and scaled so that
    a face turned up to a high sun is lit about as brightly as its own colour."""
    return {"type": "SceneLight", "SunDirection": sun, "SunColor": shade(sun_colour, 0.7), "SkyAmbient": shade(sky, 0.48),
            "GroundAmbient": shade(ground, 0.45), "FogColor": horizon, "FogStart": fog[0], "FogEnd": fog[1],
            "SkyTop": sky_top, "SkyHorizon": horizon}


def water(name, centre, size, colour="#FFFFFFD8"):
    return {"name": name, "layer": GROUND, "position": centre, "components": [
        {"type": "MeshRenderer", "Shape": "Plane", "Size": size, "Color": colour, "TexturePath": "Textures/Ground/Water",
         "TextureSize": TEXTURE_METRES}]}


def green_plains(p):
    p.scatter("Oak", 2, "middle"); p.scatter("Rock", 3, "middle"); p.scatter("Bush", 3, "middle", solid=False)
    p.scatter("Oak", 6, "sides"); p.scatter("Bush", 6, "sides", solid=False); p.scatter("Rock", 3, "sides")
    p.scatter("Oak", 34, "near"); p.scatter("Bush", 24, "near"); p.scatter("Oak", 30, "far", scale=(1.2, 1.8))
    p.scatter("Hill", 10, "horizon", scale=(1.0, 2.0))
    return "Meadow", light([-0.35, 1, -0.55], "#FFF4DC", "#8CA0B8", "#5A5A48", "#3C7CD8", "#BCD8EE"), []


def old_farm(p):
    p.scatter("Haystack", 3, "middle"); p.scatter("Fence", 4, "middle", yaw=90); p.scatter("Oak", 1, "middle")
    for i in range(23):
        for sz in (1, -1):
            x = -35.2 + i * 3.2
            if solid_spot_ok(x, sz * 23.0, footprint("Fence")):
                p.add("Fence", x, sz * 23.0, 1.0, True, yaw=0)
    p.scatter("Haystack", 2, "sides")
    p.scatter("Barn", 2, "near", scale=(1, 1.1)); p.scatter("House", 3, "near", scale=(1, 1.1))
    p.scatter("Haystack", 10, "near"); p.scatter("Oak", 16, "near"); p.scatter("Fence", 14, "near")
    p.scatter("Oak", 20, "far", scale=(1.2, 1.7)); p.scatter("Hill", 8, "horizon", scale=(1.0, 1.8))
    return "Farmland", light([-0.6, 0.75, -0.4], "#FFE2B0", "#90989C", "#5E5440", "#4A86C8", "#F0D8B0"), []


def river_ford(p):
    bank = region(((-9, 9), (-FIELD_Z, FIELD_Z)), lambda x, z, r: 4.6 + r <= abs(x))
    p.scatter("Rock", 6, bank); p.scatter("Boulder", 2, bank)
    reeds = region(((-7, 7), (-150, 150)), lambda x, z, r: 3.4 <= abs(x) <= 5.5 and (abs(z) > 27 or True))
    p.scatter("Reeds", 16, reeds, solid=False)
    p.scatter("Oak", 4, "sides"); p.scatter("Rock", 4, "sides")
    p.scatter("Oak", 26, "near"); p.scatter("Pine", 12, "near"); p.scatter("Bush", 14, "near")
    p.scatter("Oak", 24, "far", scale=(1.2, 1.8)); p.scatter("Hill", 10, "horizon", scale=(1.0, 2.0))
    river = [water("River", [0, 0.03, 0], [7, 1, TERRAIN])]
    return "Riverbank", light([-0.2, 1, -0.7], "#FFF8E8", "#88A4BC", "#506048", "#4888D8", "#C8E0F0"), river


def dark_forest(p):
    p.scatter("Pine", 5, "middle"); p.scatter("DeadTree", 2, "middle"); p.scatter("Rock", 2, "middle"); p.scatter("Stump", 3, "middle")
    p.scatter("Pine", 14, "sides", scale=(0.9, 1.4))
    p.scatter("Pine", 110, "near", scale=(1.0, 1.7), tries=3000); p.scatter("DeadTree", 12, "near")
    p.scatter("Pine", 60, "far", scale=(1.5, 2.2), tries=3000)
    return "ForestFloor", light([-0.5, 0.8, -0.3], "#B8C8A0", "#4A5A58", "#2A3026", "#2E4A52", "#5E7468", fog=(80, 250)), []


def viking_coast(p):
    p.scatter("Rock", 4, "middle"); p.scatter("Post", 4, "middle"); p.scatter("Boulder", 1, "middle")
    p.scatter("Rock", 6, "sides"); p.scatter("Post", 4, "sides")
    land = region(((-120, 70), (30, 150)), lambda x, z, r: off_field(x, z, r))
    p.scatter("Pine", 30, land, scale=(1.0, 1.6)); p.scatter("Longhouse", 3, land); p.scatter("Boulder", 8, land)
    shore = region(((-120, 70), (-60, -27)), lambda x, z, r: off_field(x, z, r) and z > -40)
    p.scatter("Boulder", 10, shore)
    sea = region(((-260, 80), (-260, -60)), lambda x, z, r: True)
    p.scatter("Longship", 4, sea, scale=(1, 1.2))
    p.scatter("Mountain", 6, region(((-330, 100), (150, 330)), lambda x, z, r: math.hypot(x, z) > 200), scale=(0.8, 1.2))
    sea_plane = [water("Sea", [-60, 0.05, -40 - TERRAIN / 4], [TERRAIN, 1, TERRAIN / 2], "#FFFFFFE8")]
    return "Shingle", light([-0.3, 0.9, -0.6], "#E8ECF0", "#8498A8", "#4C5256", "#5A7894", "#B4C4D0", fog=(95, 320)), sea_plane


def desert_dunes(p):
    p.scatter("Cactus", 3, "middle"); p.scatter("SandRock", 3, "middle"); p.scatter("Boulder", 1, "middle")
    p.scatter("Cactus", 4, "sides"); p.scatter("Palm", 3, "sides")
    p.scatter("Dune", 16, "far", scale=(0.8, 1.4)); p.scatter("Palm", 12, "near"); p.scatter("Cactus", 16, "near")
    p.scatter("SandRock", 10, "near", scale=(1.2, 2.5)); p.scatter("SandMountain", 6, "horizon", scale=(0.8, 1.3))
    return "Sand", light([-0.5, 1, -0.2], "#FFEAC0", "#B8A890", "#7A6448", "#5A9AD8", "#F4DEB0", fog=(110, 340)), []


def frozen_pass(p):
    p.scatter("IceRock", 4, "middle"); p.scatter("SnowPine", 2, "middle")
    p.scatter("SnowPine", 10, "sides")
    p.scatter("SnowPine", 60, "near", scale=(1.0, 1.6), tries=2000); p.scatter("IceRock", 12, "near", scale=(1.0, 2.0))
    pass_sides = region(((-320, 200), (-330, 330)), lambda x, z, r: abs(z) > 90 and math.hypot(x, z) > 120)
    p.scatter("Mountain", 12, pass_sides, scale=(0.9, 1.5))
    return "Snow", light([-0.3, 0.7, -0.7], "#E8F0FF", "#9CB0CC", "#6A7C92", "#5E86C0", "#DCE8F4", fog=(95, 310)), []


def greek_ruins(p):
    p.scatter("Column", 3, "middle"); p.scatter("BrokenColumn", 3, "middle"); p.scatter("MarbleBlock", 3, "middle")
    p.scatter("Column", 4, "sides"); p.scatter("OliveTree", 4, "sides")
    p.add("Temple", -62, 0, 1.0, False, yaw=90)
    p.scatter("Column", 14, "near"); p.scatter("OliveTree", 18, "near"); p.scatter("Cypress", 14, "near")
    p.scatter("Cypress", 20, "far", scale=(1.2, 1.6)); p.scatter("Hill", 8, "horizon", scale=(1.0, 1.8))
    return "Paving", light([-0.4, 1, -0.4], "#FFF2D8", "#A0A8B4", "#6A604C", "#2E7AD8", "#D4E4F0"), []


def castle_walls(p):
    p.scatter("WallRuin", 3, "middle"); p.scatter("Barricade", 3, "middle")
    p.scatter("Barricade", 4, "sides"); p.scatter("Post", 3, "sides")
    for i in range(-4, 5):
        p.add("CastleWall", -58, i * 14, 1.0, False, yaw=90)
    for i in range(-4, 6, 2):
        p.add("CastleTower", -58, i * 14 - 7, 1.0, False)
    p.scatter("Tent", 8, region(((45, 75), (-45, 45)), lambda x, z, r: off_field(x, z, r)))
    p.scatter("Banner", 8, "near"); p.scatter("Oak", 14, "near"); p.scatter("Hill", 8, "horizon", scale=(1.0, 1.8))
    return "Cobbles", light([-0.4, 0.8, -0.6], "#E8E4DC", "#8C94A4", "#4E4C48", "#5A7AA8", "#B8C4D0", fog=(100, 320)), []


def volcano_rim(p):
    p.scatter("BasaltRock", 5, "middle", scale=(0.7, 1.0))
    p.scatter("BasaltRock", 6, "sides", scale=(0.6, 0.9)); p.scatter("DeadTree", 3, "sides")
    p.scatter("LavaPool", 10, "near", scale=(0.8, 1.6)); p.scatter("BasaltRock", 20, "near", scale=(1.0, 2.0))
    p.scatter("DeadTree", 12, "near")
    p.add("Volcano", -260, 40, 1.0, False)
    p.scatter("DarkMountain", 6, "horizon", scale=(0.8, 1.3))
    return "Basalt", light([-0.6, 0.7, 0.4], "#FFB078", "#7A4A40", "#3A2220", "#3A1A1A", "#B0502E", fog=(85, 290)), []


def mount_olympus(p):
    p.scatter("Statue", 2, "middle"); p.scatter("Column", 3, "middle"); p.scatter("Brazier", 2, "middle")
    p.scatter("Column", 6, "sides"); p.scatter("Brazier", 2, "sides")
    p.add("Temple", -66, 0, 1.3, False, yaw=90)
    p.scatter("Column", 12, "near"); p.scatter("Statue", 6, "near")
    edge = region(((-160, 110), (-150, 150)), lambda x, z, r: off_field(x, z, r + 6))
    p.scatter("Cloud", 60, edge, scale=(0.8, 1.6), tries=3000)
    return "Marble", light([-0.4, 1, -0.3], "#FFF0C8", "#C0C4D8", "#8A8070", "#7AAAE8", "#FFF2DA", fog=(110, 340)), []


def endless_war(p):
    p.scatter("Wreck", 2, "middle"); p.scatter("Sandbags", 3, "middle"); p.scatter("DeadTree", 2, "middle"); p.scatter("Barricade", 2, "middle")
    p.scatter("Sandbags", 4, "sides"); p.scatter("DeadTree", 4, "sides")
    p.scatter("DeadTree", 24, "near"); p.scatter("Tent", 6, "near"); p.scatter("Wreck", 5, "near"); p.scatter("Banner", 4, "near")
    p.scatter("DarkHill", 8, "horizon", scale=(1.0, 1.8))
    return "Scorched", light([-0.5, 0.8, -0.5], "#C8C0B0", "#6E6C68", "#3A3632", "#50545A", "#8C8680", fog=(80, 270)), []


THEMES = {1: green_plains, 2: old_farm, 3: river_ford, 4: dark_forest, 5: viking_coast, 6: desert_dunes,
          7: frozen_pass, 8: greek_ruins, 9: castle_walls, 10: volcano_rim, 11: mount_olympus, 12: endless_war}


def scene(map_id, anchors_count):
    rnd = random.Random(1000 + map_id)
    placer = Placer(rnd)
    texture, sky, waters = THEMES[map_id](placer)
    # The ground: the battlefield's box that is walked on, under the land drawn out to the horizon.
    ground = {"name": "Ground", "layer": GROUND, "position": [0, -0.5, 0], "components": [
        {"type": "BoxCollider", "Size": [FIELD_X * 2, 1, FIELD_Z * 2]}, {"type": "WalkableSurface"}],
        "children": [{"name": "Land", "layer": GROUND, "position": [0, 0.5, 0], "components": [
            {"type": "MeshRenderer", "Shape": "Plane", "Size": [TERRAIN, 1, TERRAIN], "Color": "#FFFFFF",
             "TexturePath": f"Textures/Ground/{texture}", "TextureSize": TEXTURE_METRES}]}]}
    for w in waters:
        w["position"] = [w["position"][0], w["position"][1] + 0.5, w["position"][2]]
        ground["children"].append(w)
    objects = [ground, {"name": "Light", "components": [sky]}]

    def zone(name, x, group, colour):
        return {"name": name, "layer": ZONE, "position": [x, 0, 0],
                "components": [{"type": "BoxCollider", "Size": [ZONE_X1 - ZONE_X0, 4, ZONE_Z * 2], "IsTrigger": True},
                               {"type": "ZonePatch", "group": group, "color": colour}]}
    objects.append({
        "name": "BattleZone",
        "components": [{"type": "BattleZone", "teamColliders": ["PlayerZone", "EnemyZone"]}],
        "children": [zone("PlayerZone", (ZONE_X0 + ZONE_X1) / 2, 0, "#3A74E650"),
                     zone("EnemyZone", -(ZONE_X0 + ZONE_X1) / 2, 1, "#E0443A50")],
    })
    objects.append({"name": "CentreOfBattle", "components": [{"type": "CentreOfBattle"}]})
    objects.append({"name": "Scenery", "children": placer.nodes})
    objects.append({"name": "Backdrop", "children": placer.backdrop})
    return {"objects": objects}


def anchors(map_id, count):
    rnd = random.Random(2000 + map_id)
    kids = []
    cols = 6
    for i in range(count):
        row, col = divmod(i, cols)
        x = -14 - row * 2.5 + rnd.uniform(-0.3, 0.3)
        z = (col - (cols - 1) / 2) * 3.0 + rnd.uniform(-0.3, 0.3)
        kids.append({"name": str(i), "position": [round(x, 2), 0, round(z, 2)]})
    return {"name": f"Anchors{map_id:02d}", "components": [{"type": "ScenePointHandler"}], "children": kids}


def camera():
    # The rig stands where the map table puts it; the camera looks from behind the player's zone across the
    # field, so that a portrait screen shows both armies, ours at the bottom. Before the battle the
    # placement view moves it until both zones show between the HUD's panels.
    return {
        "name": "SceneCamera",
        "children": [{
            "name": "Camera", "tag": "MainCamera", "position": [32, 0, 30], "rotation": [32, -90, 0],
            "components": [{"type": "Camera", "FieldOfView": 55, "FarClip": 500},
                           {"type": "CameraMultiTarget", "PaddingLeft": 2, "PaddingRight": 2, "PaddingUp": 2, "PaddingDown": 2},
                           {"type": "TouchCamera"}, {"type": "PanAndZoom"}, {"type": "PlacementView"},
                           {"type": "CameraShakeManager"}, {"type": "AudioListener"}],
        }],
    }


def soldier():
    return {
        "name": "GenericSoldier",
        "layer": CHARACTER,
        "components": [
            {"type": "Rigidbody", "IsKinematic": True},
            {"type": "CapsuleCollider", "Radius": 0.4, "Height": 1.8, "Center": [0, 0.9, 0]},
            {"type": "MeshRenderer", "Shape": "Capsule", "Radius": 0.4, "Height": 1.8, "Color": "#C8C8C8"},
            {"type": "Actor", "BodyRadius": 0.4, "teamColors": ["#3A6FE0", "#D8423A"]},
            {"type": "ActorHandler", "Hips": "Hips", "Head": "Head", "Forward": "Forward", "Feets": ["FootL", "FootR"]},
        ],
        "children": [
            {"name": "Hips", "position": [0, 1.0, 0]},
            {"name": "Head", "position": [0, 1.7, 0]},
            {"name": "Forward", "position": [0, 1.0, 0]},
            {"name": "FootL", "position": [-0.12, 0.05, 0]},
            {"name": "FootR", "position": [0.12, 0.05, 0]},
        ],
    }


def main():
    maps = json.load(open(os.path.join(ROOT, "Datas/BigMapData.json"), encoding="utf-8"))
    spawns = json.load(open(os.path.join(ROOT, "Datas/SpawnInfos.json"), encoding="utf-8"))
    count = 1 + max(int(a) for army in spawns.values() for a in army)
    for kind, (parts, block) in PROPS.items():
        if block is not None:
            write(f"Props/{kind}.json", prop_template(kind, parts, block, solid=True))
        write(f"Props/Backdrop/{kind}.json", prop_template(kind, parts, block, solid=False))
    for m in maps:
        write(f"Scenes/{m['SceneName']}.json", scene(m["Id"], count))
        write(f"{m['SceneAnchorPath']}.json", anchors(m["Id"], count))
    write("ScenePrefabs/SceneCamera.json", camera())
    write("Avatars/GenericSoldier.json", soldier())


if __name__ == "__main__":
    main()
