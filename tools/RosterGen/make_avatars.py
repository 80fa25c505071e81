#!/usr/bin/env python3
"""Writes one unit template per troop of the troop table (data/Avatars/<Prefab>.json) and names each
troop's Prefab after it. A template describes the body family, its size and side colours, and the
weapon and its swing; the game builds the unit from it in code. Run from the repository root; the
output is deterministic."""
import json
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
    return {"name": prefab_of(troop), "components": [fields]}


def main():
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
