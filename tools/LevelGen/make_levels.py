#!/usr/bin/env python3
"""Writes the battle levels: one scene per map of the map table (ground, obstacles, the walking
surface and the placement zones), one enemy anchor set per map (anchors named 0, 1, ...), the
camera rig and the generic soldier. Run from the repository root; the output is deterministic."""
import json
import math
import os
import random

GROUND, DEFAULT, CHARACTER, ZONE = 1, 0, 2, 17
ROOT = "data"


def write(path, obj):
    full = os.path.join(ROOT, path)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w", encoding="utf-8") as f:
        json.dump(obj, f, indent=1, ensure_ascii=False)
        f.write("\n")


def box(name, pos, size, layer, colour, collider=True, trigger=False):
    comps = [{"type": "MeshRenderer", "Shape": "Box", "Size": size, "Color": colour}]
    if collider:
        c = {"type": "BoxCollider", "Size": size}
        if trigger:
            c["IsTrigger"] = True
        comps.append(c)
    return {"name": name, "layer": layer, "position": pos, "components": comps}


def scene(map_id, anchors_count):
    rnd = random.Random(1000 + map_id)
    ground = box("Ground", [0, -0.5, 0], [80, 1, 50], GROUND, "#6F9A4E")
    ground["components"].append({"type": "WalkableSurface"})
    objects = [ground]
    # Rocks and walls between the two armies, never inside a placement zone.
    for i in range(3 + map_id % 4):
        x = rnd.uniform(-8, 8)
        z = rnd.uniform(-20, 20)
        sx, sz = rnd.uniform(1, 3), rnd.uniform(1, 5)
        objects.append(box(f"Obstacle{i}", [round(x, 2), 1, round(z, 2)], [round(sx, 2), 2, round(sz, 2)], DEFAULT, "#8A8580"))
    zone = {
        "name": "BattleZone",
        "components": [{"type": "BattleZone", "teamColliders": ["PlayerZone", "EnemyZone"]}],
        "children": [
            {"name": "PlayerZone", "layer": ZONE, "position": [21, 0, 0],
             "components": [{"type": "BoxCollider", "Size": [18, 4, 40], "IsTrigger": True}]},
            {"name": "EnemyZone", "layer": ZONE, "position": [-21, 0, 0],
             "components": [{"type": "BoxCollider", "Size": [18, 4, 40], "IsTrigger": True}]},
        ],
    }
    objects.append(zone)
    objects.append({"name": "CentreOfBattle", "components": [{"type": "CentreOfBattle"}]})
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
    # field, so that a portrait screen shows both armies, ours at the bottom.
    return {
        "name": "SceneCamera",
        "children": [{
            "name": "Camera", "tag": "MainCamera", "position": [32, 0, 30], "rotation": [45, -90, 0],
            "components": [{"type": "Camera", "FieldOfView": 55, "FarClip": 400},
                           {"type": "CameraMultiTarget"}, {"type": "TouchCamera"}],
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
    for m in maps:
        write(f"Scenes/{m['SceneName']}.json", scene(m["Id"], count))
        write(f"{m['SceneAnchorPath']}.json", anchors(m["Id"], count))
    write("ScenePrefabs/SceneCamera.json", camera())
    write("Avatars/GenericSoldier.json", soldier())


if __name__ == "__main__":
    main()
