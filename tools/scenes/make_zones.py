#!/usr/bin/env python3
"""Writes the expedition zones ExpeditionsZone1..15 (islands of primitives about 120 m across, each with its start point,
rocks and crates on layer 17 with their energy bubbles, a fog area lifted by two lock crates, a chest, a shell to
pick up, a crate that reacts, a cage of islanders, an enemy camp with its charge, a cut scene and warp gates paired by id with the
neighbouring zones, its quests, the quest, side-quest and locations windows with their HUD buttons, and the route markers'
drawer), the zone HUD scene every zone loads with (the coin flight's holder, the zone bag, floating numbers, the reward
window, the window system and the cut scenes' skip button), the avatar's and the things' animators, and the coin flight.
Run: python3 tools/scenes/make_zones.py [content folder]
"""
import json, math, os, random, sys

OUT = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content")
ZONES = 15
OBSTACLE_LAYER = 17


def write(rel, data):
    path = os.path.join(OUT, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", newline="\n") as f:
        json.dump(data, f, indent=1)
        f.write("\n")


def mesh(name, pos, scale, shape, color, rot=None):
    o = {"name": name, "position": pos, "scale": scale, "components": [{"type": "MeshRenderer", "mesh": shape, "color": color}]}
    if rot:
        o["rotation"] = rot
    return o


def full_rect():
    return {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5], "anchoredPosition": [0, 0], "sizeDelta": [0, 0]}


def gate_id(a, b):
    return f"Gate{min(a, b)}-{max(a, b)}"


def gate(n, target, x, zone_n=1):
    """A gate at the island's east (x > 0, to the next zone) or west edge; arrivals stand 4 m inland of it. Its used flag
    is keyed by its position, so each zone's gates stand a little further north than the zone before's."""
    inward = -1 if x > 0 else 1
    gid = gate_id(n, target)
    return {"name": f"Gate to {target}", "position": [x, 0, round(0.1 * (zone_n - 1), 2)], "components": [
        {"type": "WarpGate", "gateId": gid, "location": f"ExpeditionsZone{target}", "deactivateAfterInteraction": False,
         "warpPoint": {"ref": f"warp{gid}"}, "interactionZone": {"ref": f"zone{gid}"},
         "windowName": "expeditions_gate_name", "windowInfo": "expeditions_gate_info", "windowConfirmation": "expeditions_gate_go"}],
        "children": [
            mesh("PostL", [0, 1.5, -1.6], [0.4, 3, 0.4], "Box", "#6b4e9c"),
            mesh("PostR", [0, 1.5, 1.6], [0.4, 3, 0.4], "Box", "#6b4e9c"),
            mesh("Lintel", [0, 3.1, 0], [0.5, 0.4, 3.6], "Box", "#8d6fc4"),
            mesh("Portal", [0, 1.45, 0], [0.1, 2.8, 2.8], "Box", "#7fe3ff"),
            {"id": f"warp{gid}", "name": "WarpPoint", "position": [4 * inward, 0, 0]},
            {"id": f"zone{gid}", "name": "InteractionZone", "components": [
                {"type": "BoxCollider", "isTrigger": True, "size": [1.6, 2, 3], "center": [0, 1, 0]},
                {"type": "InteractionZoneTrigger"}]}]}


def world_canvas(name, y, size, children, ids=None, active=True):
    """A small world-space canvas above its object (labels over zone things)."""
    o = {"name": name, "position": [0, y, 0], "active": active, "components": [
        {"type": "Canvas", "renderMode": "WorldSpace", "sortingOrder": 4},
        {"type": "RectTransform", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "pivot": [0.5, 0.5],
         "anchoredPosition": [0, 0], "sizeDelta": list(size)},
        {"type": "WorldCanvasProvider"}], "children": children}
    if ids:
        o["id"] = ids
    return o


def label(name, value, size, color, id=None, rect=None):
    t = {"type": "Text", "text": value, "fontSize": size, "color": color, "alignment": "MiddleCenter", "bold": True, "raycastTarget": False}
    if id:
        t["id"] = id
    return {"name": name, "components": [rect or full_rect(), t, {"type": "Outline", "effectColor": "#0b111acc", "effectDistance": [2, -2]}]}


def bubble(key, y):
    """The energy still needed: an energy icon and the number on a round backing, hidden until the avatar comes near."""
    return {"id": f"bubble{key}", "name": "Energy Bubble", "position": [0, y, 0], "components": [
        {"type": "EnergyRequireBubble", "rootObject": {"ref": f"bubbleRoot{key}"}, "energyCostText": {"ref": f"bubbleText{key}"}}],
        "children": [world_canvas("Bubble", 0, (150, 64), [
            {"name": "Back", "components": [full_rect(), {"type": "Image", "sprite": "ui_panel", "color": "#1b2438d9", "raycastTarget": False}]},
            {"name": "Icon", "components": [{"type": "RectTransform", "anchorMin": [0, 0.5], "anchorMax": [0, 0.5], "pivot": [0, 0.5],
                                              "anchoredPosition": [8, 0], "sizeDelta": [48, 48]},
                                             {"type": "Image", "sprite": "res_energy", "raycastTarget": False}]},
            label("Needed", "", 40, "#ffffff", id=f"bubbleText{key}",
                  rect={"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5], "anchoredPosition": [26, 0], "sizeDelta": [-56, 0]})],
            ids=f"bubbleRoot{key}", active=False)]}


def obstacle(key, name, x, z, size, shape, color, energy, rot=0):
    """A rock or a crate on layer 17 that strikes wear down: it grows and glows while selected, shakes when struck."""
    s = size
    return {"name": name, "tag": "Obstacle", "layer": OBSTACLE_LAYER, "position": [x, 0, z], "components": [
        {"type": "BoxCollider", "size": [s, s, s], "center": [0, s / 2, 0]},
        {"type": "KorvelGames.Expeditions.Obstacle", "id": f"obstacle{key}", "meshRenderer": {"ref": f"mesh{key}"},
         "energyRequireBubble": {"ref": f"bubble{key}"}, "energyToDestroy": energy},
        {"type": "NavMeshObstacle", "size": [s, 2, s], "carving": True}],
        "children": [
            {"name": "Stone", "position": [0, s / 2, 0], "scale": [s, s, s], "rotation": [0, rot, 0], "components": [
                {"type": "MeshRenderer", "id": f"mesh{key}", "mesh": shape, "color": color}, {"type": "MaterialProperties"}]},
            bubble(key, s + 1.2)]}


def rock(i, x, z, rng):
    s = round(rng.uniform(1.2, 2.0), 2)
    return obstacle(f"R{i}", f"Rock{i}", x, z, s, "Sphere", "#8f949c", 25, rng.randint(0, 90))


def crate(key, x, z, energy):
    return obstacle(key, f"Crate {key}", x, z, 1.3, "Box", "#9b6b3a", energy, 15)


def fog(n, cx, cz, locks, size=2):
    """A fog area of size x size pieces of 6 m (drifting grey particles over blocked ground), lifted by its lock crates."""
    pieces = []
    for a in range(size):
        for b in range(size):
            px, pz = (a - (size - 1) / 2) * 6, (b - (size - 1) / 2) * 6
            key = f"{a}{b}"
            pieces.append({"name": f"Fog Piece {key}", "tag": "Cloud", "layer": OBSTACLE_LAYER, "position": [px, 0, pz], "components": [
                {"type": "BoxCollider", "id": f"fogCol{key}", "isTrigger": True, "size": [6, 3, 6], "center": [0, 1.5, 0]},
                {"type": "NavMeshObstacle", "id": f"fogNav{key}", "size": [6, 2, 6], "carving": True},
                {"type": "ParticleSystem", "id": f"fogFx{key}", "looping": True, "duration": 4, "startLifetime": {"min": 3, "max": 5},
                 "startSpeed": {"min": 0.1, "max": 0.4}, "startSize": {"min": 3.0, "max": 4.4}, "startColor": "#d3d6dcee", "startColor2": "#a9aeb8d8",
                 "rateOverTime": 18, "maxParticles": 100, "shape": "Box", "boxSize": [6, 1.2, 6], "simulationSpace": "World"},
                {"type": "CloudElement", "navMeshObstacle": {"ref": f"fogNav{key}"}, "collider": {"ref": f"fogCol{key}"}, "visualEffect": {"ref": f"fogFx{key}"}}]})
    return {"name": "Fog", "position": [cx, 0, cz], "components": [
        {"type": "KorvelGames.Expeditions.Cloud", "lockObstacles": [{"ref": f"obstacle{k}"} for k in locks]}], "children": pieces}


def interaction_zone(key, size=(3, 2, 3)):
    return {"id": f"zone{key}", "name": "InteractionZone", "components": [
        {"type": "BoxCollider", "isTrigger": True, "size": list(size), "center": [0, 1, 0]}, {"type": "InteractionZoneTrigger"}]}


def question_mark(key, y):
    return world_canvas("Question Mark", y, (80, 100), [label("Mark", "?", 80, "#ffd23f")], ids=f"mark{key}")


def effect(id, color, count=24, speed=(1.5, 3.5), life=(0.5, 0.9), size=(0.15, 0.35), texture=None, gravity=0.0, y=0.8):
    """A one-shot burst of the platform's particles."""
    fx = {"type": "ParticleSystem", "id": id, "looping": False, "playOnAwake": False, "duration": 0.2, "startLifetime": {"min": life[0], "max": life[1]},
          "startSpeed": {"min": speed[0], "max": speed[1]}, "startSize": {"min": size[0], "max": size[1]}, "startColor": color,
          "rateOverTime": 0, "bursts": [{"time": 0, "count": count}], "shape": "Sphere", "radius": 0.3, "gravityModifier": gravity}
    if texture:
        fx["texture"] = texture
    return {"name": id, "position": [0, y, 0], "components": [fx]}


def chest(n, x, z, zone_n):
    key = f"C{n}"
    loot = [{"type": "ResourcesLoot", "resourceType": "ExpeditionsCoinSilver", "amount": 40 + 10 * zone_n},
            {"type": "ResourcesLoot", "resourceType": "ExpeditionsEnergy", "amount": 20},
            {"type": "ResourcesLoot", "resourceType": "Gold", "amount": 250 * zone_n}]
    return {"name": f"Chest {n}", "position": [x, 0, z], "components": [
        {"type": "KorvelGames.Expeditions.Chest", "animator": {"ref": f"anim{key}"}, "animationApplyEvent": {"ref": f"apply{key}"},
         "glowFx": {"ref": f"glow{key}"}, "lootList": loot,
         "windowName": "expeditions_chest_name", "windowInfo": "expeditions_chest_info", "windowConfirmation": "expeditions_chest_go"},
        {"type": "Animator", "id": f"anim{key}", "controller": "ZoneChestController"},
        {"type": "AnimationApplyEvent", "id": f"apply{key}"}],
        "children": [
            mesh("Base", [0, 0.4, 0], [1.4, 0.8, 0.9], "Box", "#8a5a2b"),
            mesh("Band", [0, 0.4, 0], [1.45, 0.18, 0.95], "Box", "#d9a63a"),
            {"name": "Lid", "position": [0, 0.8, -0.45], "children": [mesh("LidMesh", [0, 0.15, 0.45], [1.42, 0.3, 0.92], "Box", "#a06a33")]},
            dict(effect(f"glow{key}", "#ffe27acc", count=40, speed=(0.5, 2.0), life=(0.6, 1.2), size=(0.2, 0.45), texture="star", gravity=-0.2, y=1.0)),
            interaction_zone(key)]}


def collectable(n, x, z):
    key = f"S{n}"
    return {"name": f"Shell {n}", "position": [x, 0, z], "components": [
        {"type": "CollectableThing", "loot": {"type": "ResourcesLoot", "resourceType": "ExpeditionsCoinSilver", "amount": 15},
         "windowName": "expeditions_collect_name", "windowInfo": "expeditions_collect_info", "windowConfirmation": "expeditions_collect_go"}],
        "children": [mesh("Shell", [0, 0.45, 0], [1.1, 0.7, 1.1], "Sphere", "#f3d0e0"),
                     mesh("Ridge", [0, 0.75, 0], [0.3, 0.25, 0.95], "Box", "#e7a9c4", [0, 30, 0]),
                     interaction_zone(key, (2, 2, 2))]}


def reacting_crate(n, x, z):
    key = f"I{n}"
    return {"name": f"Old Crate {n}", "position": [x, 0, z], "components": [
        {"type": "InteractiveObstacle", "questionMark": {"ref": f"mark{key}"}, "interactionEffect": {"ref": f"puff{key}"},
         "windowName": "expeditions_search_name", "windowInfo": "expeditions_search_info", "windowConfirmation": "expeditions_search_go"}],
        "children": [mesh("Crate", [0, 0.6, 0], [1.2, 1.2, 1.2], "Box", "#7b5a3a", [0, 20, 0]),
                     mesh("Plank", [0, 0.6, 0], [1.25, 0.15, 1.25], "Box", "#5c3f24", [0, 20, 0]),
                     question_mark(key, 2.2),
                     effect(f"puff{key}", "#d8c9a8", count=18, speed=(1, 2.5), y=0.6),
                     interaction_zone(key)]}


def islander(key, i, x, z, rng, last):
    puff = effect(f"islPuff{key}{i}", "#ffffffdd", count=26, speed=(1.5, 3), life=(0.4, 0.8), size=(0.25, 0.5), y=0.9)
    if last:
        # The last islander's puff ending is the cage's "islanders gone".
        puff["components"].append({"type": "ParticleSystemEvent", "id": f"islFxEvent{key}", "particleSystem": {"ref": f"islPuff{key}{i}"}})
    body, shirt = ["#f2c9a0", "#c68a5e", "#8d5a3b"][i % 3], ["#e2574c", "#3aa17e", "#5876d6"][i % 3]
    return {"id": f"islander{key}{i}", "name": f"Islander {i}", "position": [x, 0, z], "rotation": [0, rng.randint(150, 210), 0], "components": [
        {"type": "Animator", "id": f"islAnim{key}{i}", "controller": "ZoneIslanderController"},
        {"type": "AnimationApplyEvent", "id": f"islApply{key}{i}"},
        {"type": "PrisonedIslander", "animator": {"ref": f"islAnim{key}{i}"}, "animationApply": {"ref": f"islApply{key}{i}"},
         "renderers": [{"ref": f"isl{key}{i}{p}"} for p in ("T", "H", "L", "R")],
         "disappearingFx": {"ref": f"islPuff{key}{i}"}, "sadEmojiFx": {"ref": f"islSad{key}{i}"}, "happyEmojiFx": {"ref": f"islHappy{key}{i}"}}],
        "children": [
            {"name": "Body", "children": [
                {"name": "Torso", "position": [0, 0.75, 0], "scale": [0.45, 0.6, 0.3], "components": [{"type": "MeshRenderer", "id": f"isl{key}{i}T", "mesh": "Box", "color": shirt}]},
                {"name": "Head", "position": [0, 1.25, 0], "scale": [0.36, 0.36, 0.36], "components": [{"type": "MeshRenderer", "id": f"isl{key}{i}H", "mesh": "Sphere", "color": body}]},
                {"name": "ArmL", "position": [-0.3, 0.95, 0], "children": [
                    {"name": "Arm", "position": [0, -0.22, 0], "scale": [0.12, 0.45, 0.12], "components": [{"type": "MeshRenderer", "id": f"isl{key}{i}L", "mesh": "Box", "color": body}]}]},
                {"name": "ArmR", "position": [0.3, 0.95, 0], "children": [
                    {"name": "Arm", "position": [0, -0.22, 0], "scale": [0.12, 0.45, 0.12], "components": [{"type": "MeshRenderer", "id": f"isl{key}{i}R", "mesh": "Box", "color": body}]}]}]},
            # Sad: blue tears; happy: golden stars; gone: a white puff.
            effect(f"islSad{key}{i}", "#5aa0ffee", count=5, speed=(0.3, 0.8), life=(0.8, 1.2), size=(0.12, 0.2), gravity=0.6, y=1.6),
            effect(f"islHappy{key}{i}", "#ffd23fff", count=12, speed=(1, 2), life=(0.6, 1.0), size=(0.2, 0.35), texture="star", y=1.7),
            puff]}


def cage(n, x, z, rng):
    key = f"K{n}"
    bars = []
    for a in range(4):
        for b in range(3):
            if a in (0, 3) or b in (0, 2):
                px, pz = -1.2 + a * 0.8, -0.8 + b * 0.8
                if not (pz < -0.7 and 0 < a < 3):
                    bars.append(mesh(f"Bar{a}{b}", [px, 1.1, pz], [0.12, 2.2, 0.12], "Box", "#4a4f5a"))
    return {"name": f"Cage {n}", "position": [x, 0, z], "components": [
        {"type": "IslanderRelease", "questionMark": {"ref": f"mark{key}"}, "cageAnimator": {"ref": f"cageAnim{key}"},
         "cageApplyEvent": {"ref": f"cageApply{key}"}, "islanders": [{"ref": f"islander{key}{i}"} for i in range(3)],
         "islanderFxEvent": {"ref": f"islFxEvent{key}"},
         "windowName": "expeditions_cage_name", "windowInfo": "expeditions_cage_info", "windowConfirmation": "expeditions_cage_go"}],
        "children": [
            mesh("Floor", [0, 0.05, 0], [2.8, 0.1, 2.0], "Box", "#6d5a44"),
            # An open frame on top, so the islanders show from above.
            mesh("BeamN", [0, 2.25, 0.95], [2.8, 0.12, 0.12], "Box", "#3b3f48"),
            mesh("BeamS", [0, 2.25, -0.95], [2.8, 0.12, 0.12], "Box", "#3b3f48"),
            mesh("BeamW", [-1.35, 2.25, 0], [0.12, 0.12, 2.0], "Box", "#3b3f48"),
            mesh("BeamE", [1.35, 2.25, 0], [0.12, 0.12, 2.0], "Box", "#3b3f48"),
            {"name": "Door", "position": [0, 2.2, -0.9], "components": [
                {"type": "Animator", "id": f"cageAnim{key}", "controller": "ZoneCageController"}, {"type": "AnimationApplyEvent", "id": f"cageApply{key}"}],
             "children": [{"name": "Lid", "children": [
                 mesh(f"DoorBar{b}", [-0.4 + b * 0.4, -1.1, 0], [0.1, 2.2, 0.1], "Box", "#5a606c") for b in range(3)]}]},
            *bars,
            *[islander(key, i, -0.7 + i * 0.7, 0.2, rng, i == 2) for i in range(3)],
            question_mark(key, 3.2),
            interaction_zone(key, (3.6, 2, 3.4))]}


def destructor(n, x, z, rng):
    key = f"D{n}"
    enemies = []
    for i in range(4):
        ex, ez = round(rng.uniform(-2.2, 2.2), 2), round(rng.uniform(1.2, 3.2), 2)
        enemies.append({"name": f"Enemy {i}", "position": [ex, 0, ez], "rotation": [0, 180 + rng.randint(-30, 30), 0], "components": [
            {"type": "Animator", "id": f"enAnim{key}{i}", "controller": "ZoneEnemyFigureController"}],
            "children": [{"name": "Body", "children": [
                mesh("Torso", [0, 0.7, 0], [0.5, 0.6, 0.35], "Box", "#5d3a6e"),
                {"name": "Head", "position": [0, 1.2, 0], "children": [mesh("Skull", [0, 0, 0], [0.38, 0.38, 0.38], "Sphere", "#9fd17a")]},
                {"name": "ArmL", "position": [-0.32, 0.95, 0], "children": [mesh("Arm", [0, -0.22, 0], [0.12, 0.45, 0.12], "Box", "#9fd17a")]},
                {"name": "ArmR", "position": [0.32, 0.95, 0], "children": [mesh("Arm", [0, -0.22, 0], [0.12, 0.45, 0.12], "Box", "#9fd17a"),
                                                                        mesh("Club", [0, -0.5, 0.2], [0.12, 0.12, 0.5], "Box", "#5b3a1e")]},
                {"name": "LegL", "position": [-0.12, 0.42, 0], "children": [mesh("Leg", [0, -0.2, 0], [0.16, 0.42, 0.16], "Box", "#2b2f45")]},
                {"name": "LegR", "position": [0.12, 0.42, 0], "children": [mesh("Leg", [0, -0.2, 0], [0.16, 0.42, 0.16], "Box", "#2b2f45")]}]}]})
    return {"name": f"Enemy Camp {n}", "position": [x, 0, z], "components": [
        {"type": "EnemiesDestructor", "questionMark": {"ref": f"mark{key}"}, "enemiesAnimators": [{"ref": f"enAnim{key}{i}"} for i in range(4)],
         "destructionFx": {"ref": f"blast{key}"}, "destructionFxEvent": {"ref": f"blastEvent{key}"}, "objectsToHide": [{"ref": f"campfire{key}"}],
         "windowName": "expeditions_blast_name", "windowInfo": "expeditions_blast_info", "windowConfirmation": "expeditions_blast_go"}],
        "children": [
            mesh("Barrel", [0, 0.5, 0], [0.8, 1.0, 0.8], "Cylinder", "#b23a2e"),
            mesh("Fuse", [0, 1.15, 0], [0.08, 0.3, 0.08], "Cylinder", "#222222"),
            {"id": f"campfire{key}", "name": "Camp Fire", "position": [0, 0, 2.2], "children": [
                mesh("Logs", [0, 0.15, 0], [0.9, 0.3, 0.9], "Cylinder", "#5b3a1e"),
                mesh("Flame", [0, 0.55, 0], [0.45, 0.6, 0.45], "Sphere", "#ff9a2e")]},
            *enemies,
            question_mark(key, 2.4),
            {"name": "Blast", "position": [0, 0.8, 2.2], "components": [
                {"type": "ParticleSystem", "id": f"blast{key}", "looping": False, "playOnAwake": False, "duration": 0.3,
                 "startLifetime": {"min": 0.6, "max": 1.1}, "startSpeed": {"min": 3, "max": 7}, "startSize": {"min": 0.4, "max": 0.9},
                 "startColor": "#ffb13dff", "startColor2": "#e2482bff", "rateOverTime": 0, "bursts": [{"time": 0, "count": 60}],
                 "shape": "Sphere", "radius": 1.2, "gravityModifier": 0.4},
                {"type": "ParticleSystemEvent", "id": f"blastEvent{key}", "particleSystem": {"ref": f"blast{key}"}}]},
            interaction_zone(key)]}


def avatar():
    limb = "#3f6fd1"
    return {"id": "avatar", "name": "Avatar", "tag": "Player", "position": [0, 0, 0], "components": [
        {"type": "PlayerCharacter", "navMeshAgent": {"ref": "avatarAgent"},
         "animator": {"ref": "avatarAnimator"}, "animatorCallbackHandler": {"ref": "avatarEvents"}},
        {"type": "NavMeshAgent", "id": "avatarAgent", "speed": 5, "acceleration": 60, "angularSpeed": 720, "radius": 0.35},
        {"type": "CapsuleCollider", "radius": 0.35, "height": 1.6, "center": [0, 0.8, 0]},
        {"type": "Rigidbody", "isKinematic": True, "useGravity": False},
        {"type": "Animator", "id": "avatarAnimator", "controller": "ZoneAvatarController"},
        {"type": "AnimatorCallbackHandler", "id": "avatarEvents"}],
        "children": [
            {"name": "Body", "position": [0, 0, 0], "children": [
                mesh("Torso", [0, 1.05, 0], [0.6, 0.72, 0.38], "Box", "#f0a830"),
                {"name": "Head", "position": [0, 1.66, 0], "children": [
                    mesh("Face", [0, 0, 0], [0.44, 0.44, 0.44], "Sphere", "#f2c9a0"),
                    mesh("Hat", [0, 0.2, 0], [0.5, 0.16, 0.5], "Cylinder", "#2e7d4f")]},
                {"name": "ArmL", "position": [-0.4, 1.35, 0], "children": [mesh("Arm", [0, -0.3, 0], [0.16, 0.6, 0.16], "Box", limb)]},
                {"name": "ArmR", "position": [0.4, 1.35, 0], "children": [
                    mesh("Arm", [0, -0.3, 0], [0.16, 0.6, 0.16], "Box", limb),
                    mesh("Pick", [0, -0.62, 0.25], [0.08, 0.08, 0.6], "Box", "#5b3a1e")]},
                {"name": "LegL", "position": [-0.15, 0.7, 0], "children": [mesh("Leg", [0, -0.35, 0], [0.2, 0.7, 0.2], "Box", "#2b2f45")]},
                {"name": "LegR", "position": [0.15, 0.7, 0], "children": [mesh("Leg", [0, -0.35, 0], [0.2, 0.7, 0.2], "Box", "#2b2f45")]}]}]}


def camera_rig():
    """The follow camera and the focusing camera, chosen by the state-driven camera on "IsFocusingState"."""
    return {"name": "Camera Rig", "components": [
        {"type": "Animator", "id": "rigStates", "controller": "CameraStates"},
        {"type": "StateDrivenCamera", "id": "rigStateCamera", "priority": 20, "animatedTarget": {"ref": "rigStates"},
         "instructions": [{"state": "Follow", "camera": {"ref": "followCam"}}, {"state": "Focus", "camera": {"ref": "focusCam"}}]},
        {"type": "CameraTargetHandler", "camerasStates": {"ref": "rigStates"}, "stateDrivenCamera": {"ref": "rigStateCamera"},
         "focusingVirtualCamera": {"ref": "focusCam"}, "pathLookTrack": {"ref": "rigTrack"}, "pathLookCart": {"ref": "rigCart"}},
        {"type": "CameraCullingHandler"}],
        "children": [
            {"name": "Follow Camera", "position": [0, 22, -17], "rotation": [48, 0, 0], "components": [
                {"type": "VirtualCamera", "id": "followCam", "follow": {"ref": "avatar"}, "followOffset": [0, 22, -17], "fieldOfView": 45}]},
            {"name": "Focus Camera", "position": [0, 16, -12.4], "rotation": [48, 0, 0], "components": [
                {"type": "VirtualCamera", "id": "focusCam", "followOffset": [0, 12, -9.3], "fieldOfView": 45, "orthographicSize": 5}]},
            {"name": "Look Track", "components": [{"type": "SmoothPath", "id": "rigTrack"}]},
            {"name": "Look Cart", "components": [{"type": "DollyCart", "id": "rigCart", "path": {"ref": "rigTrack"}, "speed": 8}]}]}


# ---- The zone's quests -------------------------------------------------------------------------------------------------
# A chain per zone: break the fog's crates, lift the fog, break what it hid, open the chest and free the islanders, blow
# up the camp and use the gate. Only the fog and the crates it hid are held locked until their quest starts; the chest,
# cage, camp and gate stay usable in any order, and their quests count them whenever they are used.

def res(kind, amount):
    return {"type": "ResourcesLoot", "resourceType": kind, "amount": amount}


def aim(description, targets, locks=False, start=(), finish=()):
    return {"type": "TargetsInteractQuestAim", "description": description, "isLockTargets": locks,
            "targets": [{"ref": t} for t in targets], "startEvents": list(start), "finishEvents": list(finish)}


def light(color, duration=1.5):
    return {"type": "ChangeLightColorQuestEvent", "targetColor": color, "changeDuration": duration}


def quest_table(n, gate_ref):
    k = lambda i: f"z{n}_q{i}"
    after = lambda i: {"type": "OnQuestEndingQuestTrigger", "quest": {"key": k(i)}}
    quests = [
        (k(1), {"name": "expeditions_quest_crates", "triggersList": [{"type": "OnStartQuestTrigger"}],
                "aimsList": [aim("expeditions_aim_crates", ["obstacleL1", "obstacleL2"])],
                "rewardsList": [res("ExpeditionsEnergy", 20)]}),
        # The fog waits for its quest: when it starts the camera looks at the fog, the light cools and the fog lifts.
        (k(2), {"name": "expeditions_quest_fog", "triggersList": [after(1)],
                "aimsList": [aim("expeditions_aim_fog", ["questFog"], locks=True,
                                 start=[{"type": "StartCutScene", "cutScenePlayer": {"ref": "fogCutScene"}}, light("#d8e4ffff")],
                                 finish=[{"type": "ForceClearCloudQuestEvent", "targetCloud": {"ref": "questFog"}}])],
                "rewardsList": [res("ExpeditionsCoinSilver", 30)]}),
        (k(3), {"name": "expeditions_quest_hidden", "triggersList": [after(2)],
                "aimsList": [aim("expeditions_aim_hidden", ["obstacleH1", "obstacleH2"], locks=True, finish=[light("#fff4e0ff")])],
                "rewardsList": [res("Gold", 300 * n), res("ExpeditionsEnergy", 15)]}),
        (k(4), {"name": "expeditions_quest_rescue", "triggersList": [after(3)],
                "aimsList": [aim("expeditions_aim_chest", ["questChest"]), aim("expeditions_aim_cage", ["questCage"])],
                "rewardsList": [{"type": "RandomItemLoot"}]}),
        (k(5), {"name": "expeditions_quest_gate", "triggersList": [after(4)],
                "aimsList": [aim("expeditions_aim_camp", ["questCamp"]), aim("expeditions_aim_gate", [gate_ref])],
                "rewardsList": [res("ExpeditionsCoinSilver", 60), res("ExpeditionsEnergy", 25)]}),
    ]
    return {"name": "Zone Quests", "components": [
        {"type": "QuestsHandler", "questsConfiguration": {"keyData": [q[0] for q in quests], "valueData": [q[1] for q in quests]}}]}


def fog_cut_scene(n, fog_at):
    return [{"id": "fogCutTarget", "name": "Fog Cut Scene Target", "position": [fog_at[0], 0, fog_at[1]]},
            {"name": f"Zone{n}FogReveal", "components": [
                {"type": "PlayableDirector", "duration": 3},
                {"type": "CutScenePlayer", "id": "fogCutScene", "cameraTarget": {"ref": "fogCutTarget"}, "cameraZoom": 1.3}]}]


def mark_quest_targets(children, gates):
    """Names the things the quests count, so their aims can refer to them."""
    children["Clouds"][0]["components"][0]["id"] = "questFog"
    children["Chests"][0]["components"][0]["id"] = "questChest"
    children["Islanders"][0]["components"][0]["id"] = "questCage"
    children["Destructors"][0]["components"][0]["id"] = "questCamp"
    gates[0]["components"][0]["id"] = "questGate"
    return "questGate"


def quest_objects(n, children, gates, fog_at):
    gate_ref = mark_quest_targets(children, gates)
    # The zone's sun: the quests recolour the scene's one sun through it, and it gives the colour back when the zone goes.
    return [quest_table(n, gate_ref), {"name": "Zone Sun", "components": [{"type": "MainLight"}]}] + fog_cut_scene(n, fog_at) + zone_hud_objects()


# ---- The zone's HUD windows and buttons --------------------------------------------------------------------------------
# The quests, side-quests and locations windows and the HUD buttons that open them stand in the zone's own scene: the
# bars' counters find the zone's quests and things when they are created, so they come after the quest table and the
# registry. The canvas sits under the shared HUD's (the confirm and reward windows stay on top) and hides during cut
# scenes. The route markers' drawer is here too, for the avatar finds it on its first frame.

def zone_hud_objects():
    windows = {"name": "Zone Windows Canvas", "components": [{"type": "Canvas", "sortingOrder": 19}, {"type": "GraphicRaycaster"}, full_rect(),
                                                             {"type": "InterfaceShowReceiver"}, {"type": "ZoneWindowsDebugActions"}],
               "children": [{"template": "ZoneHudButtons"}, {"template": "ExpeditionsQuestsWindow"},
                            {"template": "ExpeditionsSideQuestsWindow"}, {"template": "ExpeditionsLocationsWindow"}]}
    # The markers float just over the ground: the zone's camera looks down at a slant, and high markers would seem to
    # stand north of the way they mark.
    drawer = {"name": "Path Guide", "components": [{"type": "NavigationPathDrawer", "pathPin": {"template": "ZonePathPin"},
                                                     "pathElement": {"template": "ZonePathMarker"}, "elementsAltitude": 1.2}]}
    return [drawer, windows]


def zone(n):
    rng = random.Random(4000 + n)
    radius = 60
    ground = [mesh("Water", [0, -0.6, 0], [260, 0.2, 260], "Box", "#3d8fd1"),
              mesh("Sand", [0, -0.3, 0], [2 * radius + 6, 0.6, 2 * radius + 6], "Cylinder", "#e8d49a"),
              mesh("Grass", [0, -0.25, 0], [2 * radius - 4, 0.6, 2 * radius - 4], "Cylinder", "#7cc36a")]
    # Where the zone's things stand, near the start point (0, -20), and the fog area north with its lock crates.
    # Saved states are keyed by position, so no two zones may place a thing at the same spot: each zone's layout of
    # things stands half a metre further east than the one before (zone 1 keeps the first layout).
    dx = 0.5 * (n - 1)
    spots = {k: (x + dx, z) for k, (x, z) in
             {"chest": (7, -15), "shell": (-6, -14), "crate": (-11, -22), "cage": (13, -25), "camp": (-15, -31)}.items()}
    fog_at, fog_half = (dx, 34), 6

    def clear(x, z):
        if any(math.hypot(x - sx, z - sz) < 5 for sx, sz in spots.values()):
            return False
        if abs(x - fog_at[0]) < fog_half + 3 and abs(z - fog_at[1]) < fog_half + 3 + 8:
            return False
        return math.hypot(x, z + 20) > 4

    rocks = []
    for i in range(8):
        while True:
            a = 2 * math.pi * i / 8 + rng.uniform(-0.2, 0.2)
            r = rng.uniform(8, 40)
            x, z = round(r * math.cos(a), 2), round(r * math.sin(a), 2)
            if clear(x, z):
                break
        rocks.append(rock(i, x, z, rng))
    locks = [crate("L1", fog_at[0] - 4, fog_at[1] - fog_half - 4, 20), crate("L2", fog_at[0] + 4, fog_at[1] - fog_half - 4, 20)]
    hidden = [crate("H1", fog_at[0] - 2.5, fog_at[1] + 1.5, 30), crate("H2", fog_at[0] + 2.5, fog_at[1] - 1.5, 30)]
    obstacles = rocks + locks + hidden
    trees = []
    for i in range(14):
        a = rng.uniform(0, 2 * math.pi)
        r = rng.uniform(44, 54)
        x, z = round(r * math.cos(a), 2), round(r * math.sin(a), 2)
        trees.append({"name": f"Tree{i}", "position": [x, 0, z], "children": [
            mesh("Trunk", [0, 1, 0], [0.5, 2, 0.5], "Cylinder", "#7a5432"),
            mesh("Crown", [0, 2.8, 0], [2.4, 2.4, 2.4], "Sphere", "#3f9a4c")]})
    gates = []
    if n < ZONES:
        gates.append(gate(n, n + 1, 52, n))
    if n > 1:
        gates.append(gate(n, n - 1, -52, n))
    roots = ["Clouds", "Obstacles", "Chests", "Collectables", "Interactive Obstacles", "Gates", "Islanders", "Destructors"]
    children = {"Obstacles": obstacles, "Gates": gates, "Clouds": [fog(n, fog_at[0], fog_at[1], ["L1", "L2"])],
                "Chests": [chest(1, *spots["chest"], n)], "Collectables": [collectable(1, *spots["shell"])],
                "Interactive Obstacles": [reacting_crate(1, *spots["crate"])], "Islanders": [cage(1, *spots["cage"], rng)],
                "Destructors": [destructor(1, *spots["camp"], rng)]}
    root_objects = [{"id": f"root{r.replace(' ', '')}", "name": r, "children": children.get(r, [])} for r in roots]
    fields = ["cloudsRoot", "obstaclesRoot", "chestsRoot", "collectableThingsRoot", "interactiveObstaclesRoot", "gatesRoot",
              "islandersReleasesRoot", "enemiesDestructorsRoot"]
    observer = {"type": "LevelObserver", "locationId": f"ExpeditionsZone{n}", "playerStartPoint": {"ref": "startPoint"}}
    for f, r in zip(fields, roots):
        observer[f] = {"ref": f"root{r.replace(' ', '')}"}
    cut_target = rocks[0]["position"]
    objects = [
        {"name": "Zone", "components": [observer, {"type": "PlayerStartPositionApplier"}]},
        {"id": "startPoint", "name": "Start Point", "position": [0, 0, -20]},
        {"name": "Walkable Area", "components": [{"type": "NavMeshSurface", "cellSize": 0.5, "agentRadius": 0.35,
                                                   "areas": [{"center": [0, 0, 0], "radius": radius - 3}]}]},
        {"name": "Ground", "children": ground + trees},
        {"name": "Zone Sign", "position": [0, 0, -26], "children": [
            mesh("Post", [0, 0.8, 0], [0.2, 1.6, 0.2], "Box", "#7a5432"),
            mesh("Board", [0, 1.6, 0], [1.6, 0.8, 0.12], "Box", "#c89a5a")]},
        avatar(),
        camera_rig(),
        {"id": "cutTarget", "name": "Cut Scene Target", "position": cut_target},
        {"name": f"Zone{n}Intro", "components": [
            {"type": "PlayableDirector", "duration": 3},
            {"type": "CutScenePlayer", "cameraTarget": {"ref": "cutTarget"}, "cameraZoom": 1.5}]},
    ] + root_objects + quest_objects(n, children, gates, fog_at)
    return {"objects": objects}


# The period's countdown under the quit button; at the period's end it presses that button, which takes the player home.
ZONE_COUNTDOWN = {"name": "Countdown", "components": [
    {"type": "RectTransform", "anchorMin": [1, 1], "anchorMax": [1, 1], "pivot": [1, 1], "anchoredPosition": [-24, -112], "sizeDelta": [200, 52]},
    {"type": "Image", "sprite": "ui_panel", "color": "#0f1724cc", "raycastTarget": False},
    {"type": "ExpeditionsAvailabilityTimerWidget", "timerText": {"ref": "zoneCountdownText"}, "quitButton": {"ref": "zoneQuit"}}],
    "children": [{"name": "Text", "components": [full_rect(), {"type": "Text", "id": "zoneCountdownText", "text": "", "fontSize": 30,
                                                             "color": "#e6ecf5", "alignment": "MiddleCenter", "raycastTarget": False}]}]}


# The zone's store (tools/scenes/make_expedition_store.py): the purchase service, so that packs bought here are granted
# here; the store and low-energy offer windows under the reward presentation; the sliding ad button.
STORE_SERVICES = [{"type": "SampleIAPManager"}, {"type": "ExpeditionsStoreDebugActions"}]
STORE_HUD = [{"template": "ExpeditionsStoreWindow"}, {"template": "ExpeditionsAdvertisingOfferWindow"}, {"template": "ExpeditionsRewardedAdButton"}]


def hud():
    return {"objects": [
        {"name": "Zone Services", "components": [{"type": "InterfaceShowHandler"}, {"type": "CutScenesHandler"},
                                                 {"type": "EnergyRestorer", "config": "EnergyRestorerConfig"},
                                                 {"type": "ExpeditionsPlaytimeSender"},
                                                 {"type": "ParticlesHandler", "resourceParticlesPrefab": {"template": "ZoneCoinFlight"}},
                                                 {"type": "PlayerBag"}, {"type": "ZoneThingsDebugActions"}] + STORE_SERVICES + [
                                                 {"type": "EcsInstaller", "systems": [
                                                     {"type": "RotateTowardsCameraSystem"},
                                                     {"type": "FloatingNumbersSystem", "floatingTextTemplate": {"template": "FloatingNumber"}, "warmed": 8}]}]},
        {"name": "Joystick Canvas", "components": [{"type": "Canvas", "sortingOrder": 5}, {"type": "GraphicRaycaster"}, full_rect(),
                                                   {"type": "InterfaceShowReceiver"}],
         "children": [{"name": "Joystick", "components": [full_rect(), {"type": "FloatingJoystick", "background": {"ref": "zoneJoyBase"},
                                                                         "handle": {"ref": "zoneJoyKnob"}, "radius": 110}],
                       "children": [{"id": "zoneJoyBase", "name": "Base", "components": [
                           {"type": "RectTransform", "sizeDelta": [240, 240]}, {"type": "Image", "sprite": "ui_circle", "color": "#ffffffcc", "raycastTarget": False}],
                           "children": [{"id": "zoneJoyKnob", "name": "Knob", "components": [
                               {"type": "RectTransform", "sizeDelta": [110, 110]}, {"type": "Image", "sprite": "ui_knob", "color": "#ffffffee", "raycastTarget": False}]}]}]}]},
        {"name": "Zone HUD", "components": [{"type": "Canvas", "sortingOrder": 20}, {"type": "GraphicRaycaster"}, full_rect(),
                                            {"type": "InterfaceShowReceiver"}, {"type": "ZoneHud", "quitButton": {"ref": "zoneQuit"}, "quitLabel": {"ref": "zoneQuitLabel"}}],
         "children": [
             {"name": "Quit", "components": [
                 {"type": "RectTransform", "anchorMin": [1, 1], "anchorMax": [1, 1], "pivot": [1, 1], "anchoredPosition": [-24, -24], "sizeDelta": [200, 80]},
                 {"type": "Image", "sprite": "ui_panel", "color": "#d9473b"}, {"type": "Button", "id": "zoneQuit"}],
              "children": [{"name": "Label", "components": [full_rect(), {"type": "Text", "id": "zoneQuitLabel", "text": "expeditions_home", "fontSize": 36, "bold": True,
                                                                        "color": "#ffffff", "alignment": "MiddleCenter", "raycastTarget": False}]}]},
             ZONE_COUNTDOWN, {"template": "ExpeditionEnergyBar"}] + STORE_HUD + [{"template": "InteractionConfirmWindow"}, {"template": "RewardPresentationWindow"}]},
        # The zones' windows open by requests (their HUD buttons, the quest steps) and close by Escape.
        {"name": "Window Systems", "components": [{"type": "EcsInstaller", "systems": [{"type": "WindowSystem"}]}, {"type": "WindowEscape"}]},
        # Seen only while a cut scene runs: its skip button.
        {"name": "Cut Scene Canvas", "components": [{"type": "Canvas", "sortingOrder": 22}, {"type": "GraphicRaycaster"}, full_rect(),
                                                    {"type": "InterfaceShowReceiver", "isReversed": True}],
         "children": [{"template": "ZoneSkipCutScene"}]}]}


AVATAR_CONTROLLER = {
    "type": "AnimatorController",
    "parameters": [{"name": "State", "type": "Int"}, {"name": "AttackTrigger", "type": "Trigger"}, {"name": "MoveSpeed", "type": "Float"}],
    "clips": [
        {"name": "Idle", "length": 1.6, "loop": True, "pose": "Idle"},
        {"name": "Walk", "length": 0.55, "loop": True, "pose": "Walk", "amplitude": 1.2},
        {"name": "Strike", "length": 0.9, "pose": "Attack", "events": [{"time": 0.45, "function": "OnAttack"}]}],
    "states": [{"name": "Idle", "clip": "Idle"}, {"name": "Walk", "clip": "Walk"}, {"name": "Strike", "clip": "Strike"}],
    "defaultState": "Idle",
    "transitions": [
        {"from": "Any", "to": "Strike", "conditions": [{"parameter": "AttackTrigger", "mode": "If"}], "duration": 0.06, "canTransitionToSelf": True},
        {"from": "Idle", "to": "Walk", "conditions": [{"parameter": "State", "mode": "Equals", "threshold": 1}], "duration": 0.1},
        {"from": "Walk", "to": "Idle", "conditions": [{"parameter": "State", "mode": "Equals", "threshold": 0}], "duration": 0.12},
        {"from": "Strike", "to": "Walk", "conditions": [{"parameter": "State", "mode": "Equals", "threshold": 1}], "duration": 0.1},
        {"from": "Strike", "to": "Idle", "conditions": [{"parameter": "State", "mode": "Equals", "threshold": 0}], "hasExitTime": True, "exitTime": 1, "duration": 0.15}]}


def controller(parameters, clips, states, transitions, default):
    return {"type": "AnimatorController", "parameters": parameters, "clips": clips, "states": states, "defaultState": default,
            "transitions": transitions}


# The chest's lid opens on "IsOpened"; "Apply" is the moment the loot comes out.
CHEST_CONTROLLER = controller(
    [{"name": "IsOpened", "type": "Bool"}],
    [{"name": "Closed", "length": 1, "loop": True}, {"name": "Open", "length": 0.9, "pose": "ChestOpen", "events": [{"time": 0.6, "function": "Apply"}]}],
    [{"name": "Closed", "clip": "Closed"}, {"name": "Open", "clip": "Open"}],
    [{"from": "Closed", "to": "Open", "conditions": [{"parameter": "IsOpened", "mode": "If"}], "duration": 0}], "Closed")

# The cage door swings up on "OpenTrigger" ("Apply" as it clears the islanders); "OpenedState" is the door standing open.
CAGE_CONTROLLER = controller(
    [{"name": "OpenTrigger", "type": "Trigger"}],
    [{"name": "Shut", "length": 1, "loop": True}, {"name": "Swing", "length": 1.0, "pose": "ChestOpen", "events": [{"time": 0.7, "function": "Apply"}]},
     {"name": "Open", "length": 0.01, "pose": "ChestOpen"}],
    [{"name": "Shut", "clip": "Shut"}, {"name": "Swinging", "clip": "Swing"}, {"name": "OpenedState", "clip": "Open"}],
    [{"from": "Shut", "to": "Swinging", "conditions": [{"parameter": "OpenTrigger", "mode": "If"}], "duration": 0},
     {"from": "Swinging", "to": "OpenedState", "hasExitTime": True, "exitTime": 1, "duration": 0}], "Shut")

# A freed islander spins for joy on "CheerTrigger" and is gone at "Apply".
ISLANDER_CONTROLLER = controller(
    [{"name": "CheerTrigger", "type": "Trigger"}],
    [{"name": "Idle", "length": 1.8, "loop": True, "pose": "Idle"}, {"name": "Cheer", "length": 1.2, "pose": "Spin", "events": [{"time": 1.0, "function": "Apply"}]}],
    [{"name": "Idle", "clip": "Idle"}, {"name": "Cheer", "clip": "Cheer"}],
    [{"from": "Idle", "to": "Cheer", "conditions": [{"parameter": "CheerTrigger", "mode": "If"}], "duration": 0.05}], "Idle")

# The enemy figures fall on "DeathTrigger"; "DeathState" is lying where they fell.
ENEMY_FIGURE_CONTROLLER = controller(
    [{"name": "DeathTrigger", "type": "Trigger"}],
    [{"name": "Idle", "length": 1.4, "loop": True, "pose": "Idle"}, {"name": "Fall", "length": 0.6, "pose": "Death"},
     {"name": "Down", "length": 0.01, "pose": "Death"}],
    [{"name": "Idle", "clip": "Idle"}, {"name": "Falling", "clip": "Fall"}, {"name": "DeathState", "clip": "Down"}],
    [{"from": "Idle", "to": "Falling", "conditions": [{"parameter": "DeathTrigger", "mode": "If"}], "duration": 0},
     {"from": "Falling", "to": "DeathState", "hasExitTime": True, "exitTime": 1, "duration": 0}], "Idle")


def coin_flight():
    """Silver coins thrown up from a broken obstacle; the flight ends when the last one has fallen."""
    return {"name": "ZoneCoinFlight", "components": [
        {"type": "ParticleSystem", "id": "coins", "looping": False, "playOnAwake": False, "duration": 0.25,
         "startLifetime": {"min": 0.7, "max": 1.0}, "startSpeed": {"min": 3, "max": 5.5}, "startSize": {"min": 0.35, "max": 0.5},
         "startColor": "#ffffffff", "rateOverTime": 0, "bursts": [{"time": 0, "count": 14, "cycles": 1}], "shape": "Sphere", "radius": 0.4,
         "gravityModifier": 1.2, "simulationSpace": "World", "texture": "res_silver_coin"},
        {"type": "ResourceParticles", "mainParticleSystem": {"ref": "coins"}}]}


def main():
    for n in range(1, ZONES + 1):
        write(f"scenes/ExpeditionsZone{n}.scene.json", zone(n))
    write("scenes/ExpeditionsZoneHud.scene.json", hud())
    write("assets/ZoneAvatarController.asset.json", AVATAR_CONTROLLER)
    write("assets/ZoneChestController.asset.json", CHEST_CONTROLLER)
    write("assets/ZoneCageController.asset.json", CAGE_CONTROLLER)
    write("assets/ZoneIslanderController.asset.json", ISLANDER_CONTROLLER)
    write("assets/ZoneEnemyFigureController.asset.json", ENEMY_FIGURE_CONTROLLER)
    write("templates/ZoneCoinFlight.template.json", coin_flight())


if __name__ == "__main__":
    main()
