#!/usr/bin/env python3
"""Writes one unit template per troop of the troop table (data/Avatars/<Prefab>.json) and names each
troop's Prefab after it. A template describes the body family, its size and side colours, and the
weapon and its swing, and the outfit it wears; the game builds the unit from it in code. Run from the repository root; the
output is deterministic."""
import json
import math
import os

ROOT = "data"
FRIEND, ENEMY = "#3A6FE0", "#D8423A"

# Troops that carry a shield in the left hand: the shield wall, the shield maiden, the hoplite and the
# swordsman with his small one.
SHIELD = {"shield": True}

# id: (body, size, weapon, extra fields). Bodies: Soldier, Rider, Mount. Summoners: Merlin raises a
# spike under his foe, Hades calls the dead (militia) up beside it.
ROSTER = {
    10: ("Mount", "Normal", "None", {}),
    100: ("Soldier", "Normal", "Club", {}),
    101: ("Soldier", "Normal", "Sword", SHIELD),
    102: ("Soldier", "Normal", "Spear", {}),
    103: ("Soldier", "Normal", "Sword", SHIELD),
    106: ("Rider", "Normal", "Sword", {}),
    110: ("Soldier", "Small", "Spear", {}),
    111: ("Soldier", "Normal", "None", {}),
    112: ("Soldier", "Normal", "None", {}),
    113: ("Soldier", "Normal", "Axe", {}),
    114: ("Soldier", "Normal", "None", {}),
    115: ("Soldier", "Normal", "None", {}),
    116: ("Soldier", "Normal", "Axe", {}),
    117: ("Soldier", "Normal", "Axe", {"attackInterval": 0.9}),
    119: ("Soldier", "Normal", "Axe", SHIELD),
    120: ("Soldier", "Giant", "Axe", {"swingType": "Stab"}),
    121: ("Soldier", "Giant", "Club", {"swingType": "Stab"}),
    122: ("Soldier", "Giant", "Club", {"swingType": "Stab"}),
    123: ("Soldier", "Giant", "Club", {"swingType": "Stab"}),
    124: ("Soldier", "Giant", "Hammer", {"swingType": "Stab"}),
    125: ("Soldier", "Giant", "Club", {"swingType": "Stab"}),
    126: ("Soldier", "Normal", "Spear", SHIELD),
    129: ("Rider", "Normal", "Sword", {}),
    200: ("Soldier", "Normal", "Sword", {}),
    201: ("Rider", "Normal", "Sword", {}),
    202: ("Rider", "Normal", "Sword", {}),
    203: ("Soldier", "Normal", "Club", {"summonSpike": True}),
    307: ("Soldier", "Normal", "Spear", {}),
    308: ("Rider", "Normal", "Sword", {}),
    309: ("Soldier", "Normal", "Axe", {}),
    312: ("Soldier", "Normal", "None", {}),
    313: ("Soldier", "Giant", "Spear", {}),
    314: ("Soldier", "Normal", "Spear", {}),
    502: ("Rider", "Normal", "Sword", {}),
    503: ("Rider", "Normal", "Sword", {}),
    601: ("Soldier", "Normal", "Sword", {}),
    602: ("Soldier", "Normal", "Club", {}),
    1000: ("Soldier", "Normal", "Hammer", {}),
    1001: ("Soldier", "Normal", "Spear", {}),
    1002: ("Soldier", "Normal", "Sword", {"summonTroops": [100], "summonCount": 2}),
    1003: ("Soldier", "Normal", "Spear", {}),
    1004: ("Soldier", "Normal", "Sword", {}),
    1007: ("Soldier", "Normal", "Hammer", {}),
    1008: ("Soldier", "Normal", "Sword", {}),
}

BOW = {"fireSound": "Audio/Battle/Bow_Shot_01"}
GUN = {"shotArc": False, "shotSpeed": 40, "fireSound": "Audio/Battle/Gun_Shot_01"}
BLAST = {"blastRadius": 2.5, "blastForce": 6, "blastSound": "Audio/Battle/Explosion_01"}

# Shooters: their reach is the troop's own attack radius.
SHOOTERS = {
    104: ("Soldier", "Normal", "Bow", {**BOW, "shotSpeed": 28, "fireSound": "Audio/Battle/Bow_Shot_02"}),
    105: ("Soldier", "Normal", "Bow", BOW),
    109: ("Soldier", "Normal", "Bow", {**BOW, "shotSpeed": 24}),
    127: ("Soldier", "Normal", "Bow", BOW),
    130: ("Rider", "Normal", "Bow", BOW),
    311: ("Soldier", "Normal", "Bow", {**BOW, "fireSound": "Audio/Battle/Bow_Shot_02"}),
    501: ("Rider", "Normal", "Bow", BOW),
    1005: ("Soldier", "Normal", "Bow", {**BOW, "shotSpeed": 26}),
    1006: ("Soldier", "Normal", "Bow", {**BOW, "shotSpeed": 26, "shotsPerVolley": 2}),
    118: ("Soldier", "Normal", "Thrown", {"shotSpeed": 16, "fireSound": "Audio/Battle/Swing_02"}),
    128: ("Soldier", "Normal", "Thrown", {"shotSpeed": 18, "fireSound": "Audio/Battle/Swing_01"}),
    301: ("Soldier", "Normal", "Thrown", {"shotSpeed": 14, "fireSound": "Audio/Battle/Swing_03", **BLAST}),
    300: ("Soldier", "Normal", "Gun", GUN),
    302: ("Soldier", "Normal", "Gun", {**GUN, "fireSound": "Audio/Battle/Gun_Shot_02"}),
    303: ("Soldier", "Normal", "Gun", {**GUN, "shotSpeed": 60}),
    304: ("Soldier", "Normal", "Gun", {**GUN, "shotsPerVolley": 5}),
    305: ("Soldier", "Normal", "Gun", {**GUN, "shotSpeed": 25, "fireSound": "Audio/Battle/Cannon_Shot_01", **BLAST}),
}

CANNON = {"shotSpeed": 26, "fireSound": "Audio/Battle/Cannon_Shot_01", **BLAST, "blastRadius": 3}

# War machines: a base, a turret and a barrel (or arm), worked by a crew soldier, moving with the
# crew's walk, drawn from the parts of their shape. Tracked ones ride road wheels driven through
# their tracks. Their reach is the troop's own attack radius.
MACHINES = {
    107: {"machineBase": [1.4, 0.6, 2.0], "machineShape": "Catapult", "barrelLength": 1.6, "shotSpeed": 22, "fireSound": "Audio/Battle/Swing_01", **BLAST},
    108: {"machineBase": [1.4, 0.6, 1.6], "machineShape": "Ballista", "barrelLength": 1.8, "shotArc": False, "shotSpeed": 35, "fireSound": "Audio/Battle/Bow_Shot_02"},
    204: {"machineBase": [1.2, 0.8, 2.0], "machineShape": "Siphon", "barrelLength": 1.4, "shotArc": False, "shotSpeed": 30, "fireSound": "Audio/Battle/Explosion_02",
          **BLAST, "blastRadius": 2},
    306: {"machineBase": [1.2, 0.6, 1.6], "machineShape": "Cannon", "barrelLength": 1.8, **CANNON},
    310: {"machineBase": [2.0, 3.0, 2.0], "machineShape": "Tower", "barrelLength": 1.2, "shotArc": False, "shotSpeed": 35, "fireSound": "Audio/Battle/Bow_Shot_02",
          "machineColor": "#8A6A48"},
    400: {"machineBase": [1.6, 0.9, 2.8], "machineShape": "Jeep", "barrelLength": 1.0, "shotArc": False, "shotSpeed": 45, "shotsPerVolley": 4,
          "fireSound": "Audio/Battle/Gun_Shot_02", "machineColor": "#5E6B3A"},
    401: {"machineBase": [2.2, 1.0, 3.4], "machineShape": "Tank", "barrelLength": 2.2, **CANNON, "shotArc": False, "shotSpeed": 45, "machineColor": "#4E5A32",
          "tracked": True},
    402: {"machineBase": [1.6, 0.8, 2.4], "machineShape": "SelfPropelledGun", "barrelLength": 2.4, **CANNON, "machineColor": "#5E6B3A", "tracked": True},
    620: {"machineBase": [1.4, 1.2, 3.0], "machineShape": "Helicopter", "barrelLength": 0.8, "shotArc": False, "shotSpeed": 40, "shotsPerVolley": 3,
          "fireSound": "Audio/Battle/Gun_Shot_01", **BLAST, "blastRadius": 1.5, "machineColor": "#3F4A3A"},
    621: {"machineBase": [1.6, 2.2, 1.6], "machineShape": "Walker", "barrelLength": 1.2, "shotArc": False, "shotSpeed": 45, "shotsPerVolley": 3,
          "fireSound": "Audio/Battle/Gun_Shot_02", **BLAST, "blastRadius": 1.5, "machineColor": "#6A6E74"},
}

# Colours of the mounts that are not horses.
MOUNT_COLOURS = {502: "#C8A46A", 503: "#8C8C8C"}

# ---- outfits: the equipment each soldier wears, drawn on its body parts ----
# Pieces are (part, shape, centre, size, rotation, colour); "team" as the colour takes the side's colour.
# Lengths are metres on a normal soldier from the part's centre: the head is a ball of 0.11 m radius,
# the chest a 0.34 x 0.44 x 0.20 box, the hips a 0.30 x 0.22 x 0.18 box; +Z is the soldier's front.
# Every troop wears a different outfit, so that no two portraits are alike.
TEAM = "team"
STEEL, IRON, BRONZE, GOLD, LEATHER, FUR, CLOTH = "#B8BEC6", "#6E737A", "#C08A3E", "#E8C547", "#7A5230", "#8E7358", "#E9E2CF"
OLIVE, KHAKI, BLACK, WHITE, RED, GREEN, PURPLE = "#55683A", "#B59F6A", "#2A2A2E", "#F2F2F2", "#B8312F", "#3E8E41", "#6A3F9E"


def P(part, shape, center, size, color, rotation=(0, 0, 0)):
    piece = {"part": part, "shape": shape, "center": list(center), "size": list(size), "rotation": list(rotation)}
    if color == TEAM:
        piece["team"] = True
    else:
        piece["color"] = color
    return piece


def helmet(color, high=0.13):
    return [P("Head", "Dome", (0, 0.045, 0), (0.25, high, 0.25), color)]


def nasal(color):
    return [P("Head", "Box", (0, 0.0, 0.115), (0.025, 0.09, 0.02), color)]


def crest(color, tall=0.1):
    return [P("Head", "Box", (0, 0.11 + tall / 2, -0.01), (0.03, tall, 0.24), color)]


def plume(color, lean=0.0):
    return [P("Head", "Sphere", (0, 0.18, -0.05), (0.07, 0.12, 0.17), color, (lean, 0, 0))]


def horns(color, spread=55, length=0.16):
    return [P("Head", "Cone", (s * 0.13, 0.09, 0), (0.045, length, 0.045), color, (0, 0, -s * spread)) for s in (1, -1)]


def ears(color, spread=20, length=0.09):
    return [P("Head", "Wedge", (s * 0.075, 0.12, 0), (0.05, length, 0.03), color, (0, 0, -s * spread)) for s in (1, -1)]


def brim(color, width=0.36):
    return [P("Head", "Cylinder", (0, 0.03, 0), (width, 0.02, width), color)]


def cone_hat(color, tall=0.32):
    return [P("Head", "Cone", (0, 0.1 + tall / 2, 0), (0.24, tall, 0.24), color)]


def crown(color, spikes=5):
    band = [P("Head", "Cylinder", (0, 0.09, 0), (0.235, 0.05, 0.235), color)]
    for i in range(spikes):
        a = math.pi * (0.15 + 0.7 * i / max(1, spikes - 1))
        band.append(P("Head", "Cone", (round(0.11 * math.cos(a), 3), 0.135, round(0.11 * math.sin(a), 3)), (0.035, 0.06, 0.035), color))
    return band


def beard(color, long=0.1):
    return [P("Head", "Wedge", (0, -0.06 - long / 2, 0.07), (0.15, long, 0.06), color, (180, 0, 0))]


def hair(color):
    return [P("Head", "Dome", (0, 0.035, -0.02), (0.245, 0.16, 0.245), color)]


def skin(color, scale=1.0):
    return [P("Head", "Sphere", (0, 0, 0), (0.232 * scale, 0.232 * scale, 0.232 * scale), color)]


def eyes(color, pupil=BLACK, one=False):
    xs = (0,) if one else (0.045, -0.045)
    big = 0.07 if one else 0.04
    out = []
    for x in xs:
        out.append(P("Head", "Sphere", (x, 0.02, 0.1), (big, big, 0.03), color))
        out.append(P("Head", "Sphere", (x, 0.02, 0.115), (big * 0.45, big * 0.45, 0.012), pupil))
    return out


def visor(color):
    return [P("Head", "Box", (0, 0.015, 0.1), (0.19, 0.035, 0.03), color)]


def snout(color, long=0.12):
    return [P("Head", "Box", (0, -0.02, 0.1 + long / 2), (0.11, 0.08, long), color)]


def beak(color):
    return [P("Head", "Cone", (0, 0.0, 0.14), (0.05, 0.09, 0.05), color, (90, 0, 0))]


def halo(color):
    return [P("Head", "Cylinder", (0, 0.06, -0.12), (0.34, 0.012, 0.34), color, (90, 0, 0))]


def wreath(color):
    return [P("Head", "Cylinder", (0, 0.06, 0), (0.245, 0.03, 0.245), color)]


def hood(color):
    return [P("Head", "Dome", (0, 0.03, -0.01), (0.27, 0.15, 0.27), color), P("Head", "Box", (0, -0.05, -0.085), (0.24, 0.14, 0.06), color)]


def cap(color, peak=None):
    out = [P("Head", "Dome", (0, 0.055, 0), (0.235, 0.085, 0.235), color)]
    out.append(P("Head", "Box", (0, 0.06, 0.13), (0.16, 0.015, 0.07), peak or color))
    return out


def beret(color):
    return [P("Head", "Sphere", (0.02, 0.1, 0), (0.25, 0.06, 0.24), color, (0, 0, -12))]


def goggles(color, lens=BLACK):
    return [P("Head", "Box", (0, 0.03, 0.075), (0.23, 0.025, 0.06), color)] + [P("Head", "Cylinder", (x, 0.03, 0.105), (0.05, 0.02, 0.05), lens, (90, 0, 0)) for x in (0.045, -0.045)]


def breastplate(color):
    return [P("Chest", "Box", (0, 0.03, 0.105), (0.3, 0.34, 0.03), color)]


def pauldrons(color, big=1.0):
    return [P("Chest", "Dome", (s * 0.19, 0.19, 0), (0.14 * big, 0.08 * big, 0.17 * big), color, (0, 0, -s * 20)) for s in (1, -1)]


def cape(color, long=0.5):
    return [P("Chest", "Box", (0, 0.2 - long / 2, -0.115), (0.36, long, 0.02), color)]


def tabard(color):
    return [P("Chest", "Box", (0, -0.02, 0.104), (0.22, 0.4, 0.015), color)]


def emblem(color, shape="Box"):
    return [P("Chest", shape, (0, 0.06, 0.115), (0.1, 0.1, 0.012), color, (90, 0, 0) if shape == "Cylinder" else (0, 0, 45))]


def sash(color, lean=35):
    return [P("Chest", "Box", (0, 0, 0.106), (0.06, 0.5, 0.015), color, (0, 0, lean))]


def collar(color):
    return [P("Chest", "Cylinder", (0, 0.21, 0), (0.3, 0.06, 0.24), color)]


def quiver(color, arrows=WHITE):
    return [P("Chest", "Cylinder", (0.09, 0.06, -0.13), (0.08, 0.4, 0.08), color, (0, 0, -25)),
            P("Chest", "Cone", (0.19, 0.27, -0.13), (0.07, 0.08, 0.07), arrows, (0, 0, -25))]


def pack(color):
    return [P("Chest", "Box", (0, 0.0, -0.14), (0.26, 0.3, 0.08), color)]


def bandolier(color, lean=-35):
    return [P("Chest", "Box", (0, 0, 0.107), (0.04, 0.5, 0.02), color, (0, 0, lean)), P("Chest", "Box", (0, 0, -0.107), (0.04, 0.5, 0.02), color, (0, 0, -lean))]


def robe(color):
    return [P("Chest", "Box", (0, -0.02, 0), (0.37, 0.46, 0.23), color)]


def belt(color, buckle=None):
    out = [P("Hips", "Box", (0, 0.07, 0), (0.32, 0.05, 0.2), color)]
    if buckle:
        out.append(P("Hips", "Box", (0, 0.07, 0.102), (0.05, 0.04, 0.01), buckle))
    return out


def skirt(color, long=0.14):
    return [P("Hips", "Box", (0, -0.09, 0), (0.34, long, 0.22), color)]


def mane(color):
    return [P("Chest", "Dome", (0, 0.2, -0.02), (0.36, 0.14, 0.26), color), P("Head", "Dome", (0, -0.01, -0.04), (0.27, 0.16, 0.22), color)]


def leaves(color, size=0.32):
    return [P("Head", "Sphere", (0, 0.12, 0), (size, size * 0.8, size), color), P("Chest", "Sphere", (0.18, 0.22, 0), (0.16, 0.14, 0.16), color)]


def wings(color):
    return [P("Chest", "Wedge", (s * 0.2, 0.05, -0.13), (0.3, 0.38, 0.02), color, (0, 0, -s * 30)) for s in (1, -1)]


def snakes(color):
    out = []
    for i, (x, z) in enumerate(((0.09, 0.0), (-0.09, 0.0), (0.05, -0.08), (-0.05, -0.08), (0.0, -0.1))):
        out.append(P("Head", "Cone", (x, 0.1, z), (0.04, 0.14, 0.04), color, (-20 if z else 0, 0, -x * 250)))
    return out


def heads(color, n):
    # More heads on the shoulders (the many-headed beasts).
    return [P("Chest", "Sphere", (s * 0.17, 0.3, 0.02), (0.17, 0.17, 0.2), color) for s in ((1, -1) if n == 2 else (1,))]


OUTFITS = {
    10: [],
    100: cap(LEATHER) + belt(LEATHER),
    101: helmet(STEEL) + nasal(STEEL) + tabard(TEAM),
    102: helmet(IRON, 0.11) + brim(IRON, 0.3) + belt(LEATHER),
    103: helmet(STEEL) + visor(BLACK) + breastplate(STEEL) + emblem(TEAM),
    104: cap(RED, LEATHER) + quiver(LEATHER) + belt(LEATHER, GOLD),
    105: hood(GREEN) + quiver(LEATHER),
    106: helmet(STEEL, 0.15) + visor(BLACK) + plume(TEAM) + breastplate(STEEL),
    109: hood("#4F6B2F") + quiver(LEATHER, RED) + sash(LEATHER),
    110: skin("#6FA83E") + ears("#6FA83E", 70, 0.12) + eyes("#F4E04D"),
    111: skin("#6B5B4D") + ears("#6B5B4D", 10) + snout("#6B5B4D") + mane("#5A4A3E"),
    112: skin("#C0392B") + snout("#C0392B", 0.14) + horns(IRON, 25, 0.12) + wings("#922B21"),
    113: skin("#6B4226") + snout("#4A2E1A", 0.09) + horns(WHITE, 75, 0.2),
    114: hair("#8E44AD") + beak("#E67E22") + wings("#7D5A3C"),
    115: skin("#7A5A3A") + leaves("#4E8B3A") + eyes("#E8D44D"),
    116: helmet(IRON) + horns(WHITE) + beard("#C0803A") + collar(FUR),
    117: hair("#D35400") + beard("#D35400", 0.14) + collar(FUR) + belt(LEATHER),
    118: helmet(IRON, 0.1) + nasal(IRON) + beard("#8E5B2A", 0.06) + bandolier(LEATHER),
    119: helmet(STEEL) + horns(STEEL, 35, 0.1) + hair("#E5C07B") + tabard(TEAM),
    120: skin("#A9CCE3") + beard(WHITE, 0.16) + helmet("#5D8AA8", 0.1) + collar(WHITE),
    121: skin("#8D8D8D") + eyes("#F0B27A") + pauldrons("#6E6E6E", 1.4),
    122: skin("#C9A27E") + eyes(WHITE, BLACK, one=True) + belt(FUR),
    123: skin("#7D8F5A") + snout("#6B7A4C", 0.07) + hair("#3E4A2A") + belt(LEATHER),
    124: skin("#B0A06B") + ears("#B0A06B", 60, 0.07) + belt(LEATHER, IRON) + collar(FUR),
    125: skin("#8B6C4E") + crown("#7B6A55", 4) + pauldrons("#5E4B3A", 1.5),
    126: helmet(BRONZE) + crest(RED, 0.12) + breastplate(BRONZE) + skirt(LEATHER),
    127: wreath("#6B8E23") + hair(BLACK) + quiver(BRONZE) + skirt(CLOTH),
    128: cap(BRONZE) + sash(RED, -35) + skirt(CLOTH, 0.12),
    129: helmet(BRONZE, 0.12) + crest(TEAM, 0.08) + cape(TEAM, 0.35),
    130: hair("#5C3A21") + wreath(GOLD) + quiver(LEATHER) + sash(BRONZE),
    200: crown(GOLD) + beard("#B9770E") + cape(RED) + breastplate(STEEL),
    201: helmet(STEEL, 0.15) + visor(BLACK) + plume(WHITE) + tabard(TEAM) + cape(TEAM, 0.4),
    202: helmet(STEEL) + visor(BLACK) + crest(GOLD, 0.05) + tabard(TEAM) + emblem(RED, "Cylinder"),
    203: cone_hat(PURPLE) + brim(PURPLE, 0.4) + beard(WHITE, 0.18) + robe(PURPLE),
    300: helmet(OLIVE, 0.1) + brim(OLIVE, 0.28) + bandolier(LEATHER) + pack(OLIVE),
    301: helmet(OLIVE, 0.12) + goggles(LEATHER) + belt(OLIVE, IRON) + pack(KHAKI),
    302: brim(BLACK, 0.42) + plume(WHITE, 20) + sash(TEAM) + collar(WHITE),
    303: hood(OLIVE) + goggles(BLACK, "#4A90D9") + pack("#4B5A30"),
    304: helmet(OLIVE, 0.12) + bandolier(GOLD, -30) + pack(OLIVE) + belt(BLACK),
    305: helmet(KHAKI, 0.12) + goggles(KHAKI) + pack(KHAKI) + sash(OLIVE),
    307: helmet(STEEL, 0.12) + brim(STEEL, 0.34) + breastplate(STEEL) + tabard(TEAM),
    308: helmet(STEEL, 0.15) + plume(GOLD, -20) + tabard(TEAM) + cape(GOLD, 0.45),
    309: helmet(GOLD) + horns(GOLD, 45, 0.13) + beard("#EDBB99", 0.12) + cape(FUR) + collar(FUR),
    311: hair("#1E8449") + snakes("#27AE60") + eyes("#F1C40F") + skirt("#1E8449"),
    312: skin("#2C2C2C") + ears("#2C2C2C", 15, 0.08) + snout("#2C2C2C") + heads("#2C2C2C", 2) + eyes(RED),
    313: skin("#2E7D5B") + snout("#2E7D5B", 0.1) + heads("#2E7D5B", 2) + horns("#D5D8DC", 20, 0.08),
    314: helmet(GOLD) + crest(TEAM, 0.14) + breastplate(GOLD) + cape(TEAM, 0.45),
    501: cap(FUR) + brim(FUR, 0.3) + quiver(LEATHER) + sash(RED),
    502: hood("#F0E2C0") + sash("#2E86C1") + belt(RED),
    503: beret(RED) + emblem(GOLD, "Cylinder") + sash(GOLD) + belt(GOLD),
    601: beret(BLACK) + goggles(OLIVE) + bandolier(BLACK, -40) + pack(BLACK),
    602: helmet(IRON, 0.11) + goggles(IRON, "#F39C12") + pack(RED) + belt(BLACK),
    1000: beard(WHITE, 0.16) + hair(WHITE) + crown(GOLD, 3) + robe(WHITE) + sash(GOLD),
    1001: beard("#5DADE2", 0.16) + hair("#5DADE2") + crown("#1ABC9C", 3) + robe("#2874A6"),
    1002: hood(BLACK) + eyes("#58D68D", BLACK) + robe("#1C1C1C") + collar("#4A235A"),
    1003: helmet(GOLD) + crest(WHITE, 0.12) + breastplate(WHITE) + cape("#5DADE2"),
    1004: helmet(RED) + crest(BLACK, 0.14) + breastplate(RED) + cape(BLACK) + pauldrons(RED),
    1005: hair(GOLD) + wreath("#F4D03F") + halo(GOLD) + sash(GOLD) + skirt(WHITE),
    1006: hair("#5D4037") + halo("#D6EAF8") + quiver(WHITE, "#D6EAF8") + skirt("#A9DFBF"),
    1007: beard(BLACK, 0.12) + cap(LEATHER) + breastplate(LEATHER) + belt(IRON, GOLD),
    1008: helmet("#F5CBA7", 0.1) + ears(WHITE, 80, 0.1) + sash("#D4AC0D") + skirt("#F5CBA7"),
}


def prefab_of(troop):
    return "".join(w[:1].upper() + w[1:] for w in troop["Name"].split())


def template(troop):
    tid = troop["Id"]
    if tid in MACHINES:
        body, size, weapon, extra = "Machine", "Normal", "Gun" if MACHINES[tid].get("shotArc") is False else "Bow", MACHINES[tid]
    else:
        body, size, weapon, extra = ROSTER[tid] if tid in ROSTER else SHOOTERS[tid]
    if tid in SHOOTERS or tid in MACHINES:
        extra = {"attackRadius": troop["AttackRadius"], **extra}
    fields = {"type": "TroopBody", "body": body, "size": size, "teamColors": [FRIEND, ENEMY], "weapon": weapon}
    if body in ("Rider", "Mount"):
        fields["mountColor"] = MOUNT_COLOURS.get(tid, "#78543A")
    fields.update(extra)
    if OUTFITS.get(tid):
        fields["outfit"] = OUTFITS[tid]
    return {"name": prefab_of(troop), "components": [fields]}


def main():
    worn = [json.dumps(pieces, sort_keys=True) for tid, pieces in OUTFITS.items() if pieces]
    assert len(worn) == len(set(worn)), "two troops wear the same outfit"
    assert all(tid in OUTFITS for tid in list(ROSTER) + list(SHOOTERS)), "a troop has no outfit"
    table_path = os.path.join(ROOT, "Datas", "Troops.json")
    with open(table_path, encoding="utf-8") as f:
        troops = json.load(f)
    for troop in troops:
        if troop["Id"] not in ROSTER and troop["Id"] not in SHOOTERS and troop["Id"] not in MACHINES:
            continue
        troop["Prefab"] = prefab_of(troop)
        out = os.path.join(ROOT, "Avatars", troop["Prefab"] + ".json")
        with open(out, "w", encoding="utf-8") as f:
            json.dump(template(troop), f, indent=1, ensure_ascii=False)
            f.write("\n")
    with open(table_path, "w", encoding="utf-8") as f:
        json.dump(troops, f, indent=1, ensure_ascii=False)
        f.write("\n")


if __name__ == "__main__":
    main()
