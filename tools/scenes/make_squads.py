#!/usr/bin/env python3
"""Writes the squad scene (content/scenes/Squads.scene.json, `--scene Squads`): a field where the hero frees wounded
soldiers (they then follow him and shoot), an empty gun post a freed soldier mans, a car driven on its fuel, a tank
that destroys the field's boss with the space key, and a mover the scene steers by the stick. Only this scene installs
the squad bots' system.
Run: python3 tools/scenes/make_squads.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import write_json, rt, text
from make_vehicles import joystick, spawner


def mesh(name, pos, scale, shape, color, rot=None, id=None, active=True):
    o = {"name": name, "position": list(pos), "scale": list(scale), "components": [{"type": "MeshRenderer", "mesh": shape, "color": color}]}
    if rot is not None: o["rotation"] = list(rot)
    if id: o["id"] = id
    if not active: o["active"] = False
    return o


def gauge(uid, y):
    """The world gauge of a wait: its frame and the fill that runs down."""
    return {"name": "Gauge", "id": uid + "Time", "active": False, "position": [0, y, 0], "components": [
        {"type": "Canvas", "renderMode": "WorldSpace", "sortingOrder": 4}, rt(size=(160, 26)),
        {"type": "WorldCanvasProvider"}, {"type": "RotateTowardsCameraProvider"}], "children": [
        {"name": "Back", "components": [rt((0, 0), (1, 1)), {"type": "Image", "sprite": "ui_button", "color": "#0f1724e6", "raycastTarget": False}]},
        {"name": "Fill", "components": [rt((0, 0), (1, 1), size=(-6, -6)), {"type": "Image", "id": uid + "Fill", "sprite": "ui_button",
                                         "color": "#ffb347", "imageType": "Filled", "fillMethod": "Horizontal", "raycastTarget": False}]}]}


def soldier_figure(coat):
    return [mesh("Legs", (0, 0.45, 0), (0.45, 0.9, 0.35), "Box", "#4a5568"),
            mesh("Torso", (0, 1.2, 0), (0.6, 0.6, 0.4), "Box", coat),
            mesh("Head", (0, 1.7, 0), (0.35, 0.35, 0.35), "Box", "#e0b48a")]


def soldier(n, at):
    uid = "soldier%d" % n
    return {"name": "Soldier %d" % n, "id": uid, "position": [at[0], 0, at[1]], "components": [
        {"type": "SphereCollider", "isTrigger": True, "radius": 1.6, "center": [0, 1, 0]},
        {"type": "Rigidbody", "isKinematic": True, "useGravity": False},
        {"type": "NavMeshAgent", "id": uid + "Agent", "speed": 3.6, "acceleration": 20, "radius": 0.35, "stoppingDistance": 0.2},
        {"type": "Bot", "weapon": {"ref": uid + "Gun"}, "navMeshAgent": {"ref": uid + "Agent"},
         "damage": 25, "cooldown": 0.6, "followDistance": 3, "attackDistance": 9, "toPlayerRange": [1.5 * (1 if n % 2 else -1), 0, -1.5]},
        # Off until the soldier is freed: then he is a squad bot.
        {"type": "BotProvider", "id": uid + "Provider", "enabled": False},
        {"type": "SquadBot", "healTime": 2, "provider": {"ref": uid + "Provider"}, "help": {"ref": uid + "Help"}, "ps": {"ref": uid + "Ps"},
         "timeFiller": {"ref": uid + "Fill"}, "timeObj": {"ref": uid + "Time"}}],
        "children": soldier_figure("#3f7a3a") + [
            {"name": "Gun", "position": [0.35, 1.2, 0.3], "components": [
                {"type": "Weapon", "id": uid + "Gun", "bulletPrefab": {"template": "MachineBullet"}, "bulletLocators": [{"spawnLocator": {"ref": uid + "Muzzle"}}],
                 "sound": "Shooting_Pistol", "bulletSpeed": 25, "aimAlongHolder": True}],
             "children": [mesh("Barrel", (0, 0, 0.3), (0.1, 0.1, 0.6), "Box", "#222222"), {"name": "Muzzle", "id": uid + "Muzzle", "position": [0, 0, 0.65]}]},
            {"name": "Help", "id": uid + "Help", "position": [0, 2.5, 0], "children": [
                mesh("Sign", (0, 0, 0), (0.7, 0.7, 0.08), "Box", "#e8412c"),
                mesh("Cross V", (0, 0, -0.05), (0.15, 0.5, 0.04), "Box", "#ffffff"),
                mesh("Cross H", (0, 0, -0.05), (0.5, 0.15, 0.04), "Box", "#ffffff")]},
            {"name": "Healing", "id": uid + "Ps", "active": False, "position": [0, 1, 0], "components": [
                {"type": "ParticleSystem", "duration": 1, "looping": True, "playOnAwake": True, "startLifetime": {"min": 0.6, "max": 1},
                 "startSpeed": {"min": 0.5, "max": 1}, "startSize": {"min": 0.15, "max": 0.3}, "startColor": "#7dff8a",
                 "maxParticles": 20, "rateOverTime": 12, "shape": "Sphere", "radius": 0.5, "gravityModifier": -0.2}]},
            gauge(uid, 2.1)]}


def gun_post(at):
    return {"name": "Gun Post", "position": [at[0], 0, at[1]], "components": [
        {"type": "SphereCollider", "isTrigger": True, "radius": 1.2, "center": [0, 1, 0]},
        {"type": "SquadTurret", "empty": {"ref": "postEmpty"}, "full": {"ref": "postFull"}}],
        "children": [mesh("Base", (0, 0.3, 0), (1.8, 0.6, 1.8), "Cylinder", "#8d8f93"),
                     mesh("Barrel", (0, 1.0, 0.8), (0.2, 0.2, 1.6), "Box", "#2d2d2d"),
                     {"name": "Empty", "id": "postEmpty", "children": [mesh("Seat", (0, 0.7, -0.5), (0.6, 0.1, 0.6), "Box", "#5a4632")]},
                     {"name": "Full", "id": "postFull", "active": False, "position": [0, 0.6, -0.5], "children": soldier_figure("#3f7a3a")}]}


def car_body(uid, body, dark, tower=False):
    parts = [mesh("Body", (0, 0.75, 0), (1.7, 0.6, 3.0), "Box", body),
             mesh("Cab", (0, 1.3, -0.3), (1.5, 0.5, 1.3), "Box", dark)]
    wheels = [{"name": "Wheel %d" % i, "id": "%sWheel%d" % (uid, i), "position": [x, 0.4, z], "children": [
        mesh("Tyre", (0, 0, 0), (0.35, 0.8, 0.8), "Cylinder", "#262626", rot=(0, 0, 90))]}
        for i, (x, z) in enumerate([(-0.95, 1.0), (0.95, 1.0), (-0.95, -1.0), (0.95, -1.0)], 1)]
    return parts, wheels


def vehicle(kind, uid, at, body, dark, fuel, extra=None):
    parts, wheels = car_body(uid, body, dark)
    comp = {"type": kind, "wheels": [{"ref": w["id"]} for w in wheels], "model": {"ref": uid + "Model"},
            "navMeshAgent": {"ref": uid + "Agent"}, "stateChangeEffect": {"ref": uid + "Puff"},
            "notActiveModel": {"ref": uid + "Idle"}, "activeModel": {"ref": uid + "Active"}, "gear": {"ref": uid + "Gear"},
            "activeArea": {"ref": uid + "Area"}, "timeCanvas": {"ref": uid + "Time"}, "timeFiller": {"ref": uid + "Fill"},
            "getInTime": 1.5, "gearPerTime": 0.2, "gearFlyTime": 0.35, "maxFuel": fuel}
    if extra: comp.update(extra)
    model_children = parts + wheels + [
        {"name": "Idle", "id": uid + "Idle", "children": [mesh("Tarp", (0, 1.6, -0.3), (1.55, 0.08, 1.35), "Box", "#9c8455")]},
        {"name": "Active", "id": uid + "Active", "active": False, "children": [mesh("Lamp", (0, 1.62, -0.3), (0.3, 0.2, 0.3), "Sphere", "#ffe066")]}]
    if kind == "SquadTank":
        model_children.append({"name": "Tower", "id": uid + "Tower", "position": [0, 1.7, -0.3], "children": [
            mesh("Dome", (0, 0, 0), (1.0, 0.45, 1.0), "Sphere", dark),
            mesh("Cannon", (0, 0, 1.0), (0.2, 0.2, 1.6), "Box", "#222222"),
            {"name": "Muzzle", "id": uid + "Muzzle", "position": [0, 0, 1.85], "components": [
                {"type": "ParticleSystem", "duration": 0.3, "looping": False, "playOnAwake": False, "startLifetime": {"min": 0.2, "max": 0.4},
                 "startSpeed": {"min": 2, "max": 4}, "startSize": {"min": 0.2, "max": 0.4}, "startColor": "#ffd27a",
                 "maxParticles": 12, "rateOverTime": 0, "bursts": [{"time": 0, "count": 10, "cycles": 1}], "shape": "Sphere", "radius": 0.2}]}]})
    return {"name": uid, "id": uid, "position": [at[0], 0, at[1]], "components": [
        {"type": "SphereCollider", "isTrigger": True, "radius": 2.4, "center": [0, 1, 0]},
        {"type": "Rigidbody", "isKinematic": True, "useGravity": False},
        {"type": "NavMeshAgent", "id": uid + "Agent", "speed": 6, "acceleration": 30, "radius": 1.0},
        comp],
        "children": [
            {"name": "Model", "id": uid + "Model", "children": model_children},
            {"name": "Area", "id": uid + "Area", "children": [mesh("Pad", (0, 0.03, 0), (4.8, 0.04, 4.8), "Cylinder", "#7fc8f855")]},
            {"name": "Puff", "id": uid + "Puff", "position": [0, 1, 0], "components": [
                {"type": "ParticleSystem", "duration": 0.4, "looping": False, "playOnAwake": False, "startLifetime": {"min": 0.3, "max": 0.6},
                 "startSpeed": {"min": 1, "max": 3}, "startSize": {"min": 0.3, "max": 0.6}, "startColor": "#d9d9d9",
                 "maxParticles": 16, "rateOverTime": 0, "bursts": [{"time": 0, "count": 12, "cycles": 1}], "shape": "Sphere", "radius": 0.8}]},
            {"name": "Gear", "id": uid + "Gear", "active": False, "children": [mesh("Cog", (0, 0, 0), (0.35, 0.08, 0.35), "Cylinder", "#c0c4c8")]},
            gauge(uid, 3.0)]}


def scene():
    objs = [
        {"name": "Main Camera", "id": "camera", "tag": "MainCamera", "position": [0, 18, -18], "rotation": [48, 0, 0],
         "components": [{"type": "Camera", "fieldOfView": 45, "backgroundColor": "#7fb3d9ff"}]},
        {"name": "Game Camera", "position": [0, 16, -12.4], "rotation": [48, 0, 0],
         "components": [{"type": "VirtualCamera", "priority": 10, "fieldOfView": 45}, {"type": "CameraProvider"}]},
        {"name": "Sun", "rotation": [50, -30, 0], "components": [
            {"type": "Light", "color": "#fff4e0", "intensity": 1.0, "ambient": [0.45, 0.48, 0.55]}]},
        mesh("Ground", (0, -0.5, 0), (90, 1, 90), "Box", "#6fae4f"),
        {"name": "Walkable Area", "components": [{"type": "NavMeshSurface", "cellSize": 0.5, "agentRadius": 0.35,
                                                  "areas": [{"points": [[-40, 0, -40], [40, 0, -40], [40, 0, 40], [-40, 0, 40]]}]}]},
        {"name": "Wallet", "components": [{"type": "ResourcesInitializer", "resourcesData": "Wallet"}]},
        # The hero's start sets the island's music going: the manager needs its music source.
        {"name": "Sound Manager", "components": [
            {"type": "AudioSource", "id": "squadMusic", "sound": "music_island", "loop": True, "playOnAwake": True, "output": "Music", "volume": 0.8},
            {"type": "SoundManager", "groupTemplate": "SoundsGroup", "soundsSet": "SoundsSet", "musicSource": {"ref": "squadMusic"}}]},
        {"template": "Hero", "name": "Hero", "id": "hero", "position": [0, 0, -6]},
        {"name": "Respawn", "position": [0, 0, -6], "components": [{"type": "RespawnProvider"}]},
        {"name": "Squad Systems", "components": [{"type": "EcsInstaller", "systems": [
            {"type": "EnemySpawnSystem"}, {"type": "PlayerSystem"}, {"type": "EnemyBehaviourSystem"}, {"type": "EnemyDestroySystem"},
            {"type": "BotSystem"}, {"type": "ProcessSystem"}, {"type": "RotateTowardsCameraSystem"},
            {"type": "FloatingNumbersSystem", "floatingTextTemplate": {"template": "FloatingNumber"}}]}]},
        {"name": "Camera Systems", "components": [{"type": "EcsInstaller", "systems": [
            {"type": "CameraFollowSystem", "offset": [0, 16, -14.4], "wmOffset": [0, 24, -21.6]}]}]},
    ]
    objs += [soldier(1, (-4, -2)), soldier(2, (4, -2))]
    objs.append(gun_post((-8, 4)))
    objs.append(vehicle("Car", "car", (10, -6), "#d8c27a", "#6f7d4a", 6))
    objs.append(vehicle("SquadTank", "tank", (-10, -8), "#6b7a3a", "#4d5a2a", 40,
                        {"tower": {"ref": "tankTower"}, "muzzleEffect": {"ref": "tankMuzzle"}, "bulletEffect": {"ref": "tankShell"},
                         "killEffect": {"ref": "tankKill"}, "bossDetectionRange": 30, "bulletTimeToTarget": 0.6, "towerRotationSpeed": 3}))
    objs += [
        {"name": "Tank Shell", "id": "tankShell", "active": False, "children": [mesh("Ball", (0, 0, 0), (0.4, 0.4, 0.4), "Sphere", "#1c1c1c")]},
        {"name": "Tank Kill", "id": "tankKill", "active": False, "components": [
            {"type": "ParticleSystem", "duration": 0.5, "looping": False, "playOnAwake": False, "startLifetime": {"min": 0.4, "max": 0.8},
             "startSpeed": {"min": 3, "max": 6}, "startSize": {"min": 0.4, "max": 0.9}, "startColor": "#ff7b2e",
             "maxParticles": 30, "rateOverTime": 0, "bursts": [{"time": 0, "count": 26, "cycles": 1}], "shape": "Sphere", "radius": 0.8}]},
    ]
    enemies = spawner("Enemies", (0, 14), "Minion", 3)
    boss = spawner("Boss", (-10, 6), "Skeleton", 1)
    boss["components"][0]["isBoss"] = True
    boss["components"][0]["enemyStats"] = dict(boss["components"][0]["enemyStats"], maxHealth=2000, currentHealth=2000, aggressionRadius=6)
    for sp in (enemies, boss): sp["components"].append({"type": "EnemySpawnerProvider"})
    objs += [enemies, boss]
    objs.append({"name": "Mover", "position": [12, 0, 8], "components": [
        {"type": "TransformAgent", "id": "moverAgent", "speed": 3, "angularSpeed": 180, "acceleration": 5, "angularAcceleration": 100},
        {"type": "MoverStick", "agent": {"ref": "moverAgent"}}], "id": "mover",
        "children": [mesh("Body", (0, 0.4, 0), (0.9, 0.8, 1.4), "Box", "#4a7bd1"), mesh("Nose", (0, 0.6, 0.8), (0.4, 0.3, 0.4), "Box", "#ffd23f")]})
    objs.append(joystick())
    objs.append({"name": "Squad Hint", "components": [rt((0, 0), (1, 1)), {"type": "Canvas", "sortingOrder": 50}], "children": [
        text("Keys", "stand by a soldier to free him    stand by a car to get in    Space in the tank: fire at the boss", 24, "#1f2a14",
             r=rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 18), (1200, 40)), bold=True, styled=False)]})
    return {"objects": objs}


if __name__ == "__main__":
    print("wrote", write_json(os.path.join("scenes", "Squads.scene.json"), scene()))
