#!/usr/bin/env python3
"""Writes the war machines' bodies (content/templates/MachineAPC, MachineJeep, MachineTank .template.json), the
splash flash of their hits (MachineSplash), and the machine yard (content/scenes/Vehicles.scene.json): flat ground,
breakable crates, two enemy spawners and the three machines, keys 1, 2 and 3 picking the one the stick drives.

A body is its car body at the root (turned by torque, on the machines' layer) riding on a rolling sphere authored as
its child (the driver lifts it out when the body wakes), with the turret's gun, the wheels or tracks, and a trigger
tagged "Machine" that breaks props and throws enemies aside.
Run: python3 tools/scenes/make_vehicles.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import write, write_json, rt, text

MACHINE_LAYER = 9   # the bodies: they roll on the ground and pass through enemies and props
GROUND_LAYER = 10   # what the bodies roll on
SPHERE = 0.6        # the rolling sphere's radius; the body's origin sits at its centre


def mesh(name, pos, scale, shape, color, rot=None, children=(), id=None, active=True):
    o = {"name": name, "position": list(pos), "scale": list(scale),
         "components": [{"type": "MeshRenderer", "mesh": shape, "color": color}]}
    if rot: o["rotation"] = list(rot)
    if children: o["children"] = list(children)
    if id: o["id"] = id
    if not active: o["active"] = False
    return o


def pivot(name, pos, children, id=None, rot=None):
    o = {"name": name, "position": list(pos), "children": list(children)}
    if id: o["id"] = id
    if rot: o["rotation"] = list(rot)
    return o


def wheel(name, x, z, r, width, color, id=None, steered=False):
    """A wheel: a pivot (steered about y for the front pair) holding the rolling part as its first child."""
    tyre = mesh("Tyre", (0, 0, 0), (2 * r, width, 2 * r), "Cylinder", color, rot=(0, 0, 90))
    hub = mesh("Hub", (0, 0, 0), (r, width * 1.05, r), "Cylinder", "#b8b8b0", rot=(0, 0, 90))
    rolling = pivot("Rolling", (0, 0, 0), [tyre, hub])
    return pivot(name + (" Steer" if steered else ""), (x, r - SPHERE, z), [rolling], id=id)


def curve(*points):
    return {"keys": [{"time": t, "value": v} for t, v in points]}


def body(name, parts, wheels, front, rear, gun, engine, skid, turn, tilt, pitch):
    """A machine body template; front and rear are the ids of the wheels the driver turns."""
    driver = {"type": "ArcadeVehicleController", "id": "drive", "movementMode": "Velocity",
              "accelaration": 40, "turn": turn, "rb": {"ref": "sphere"}, "carBody": {"ref": "root"},
              "frictionCurve": curve((0, 1.0), (0.1, 0.6)), "turnCurve": curve((0, 0.6), (0.3, 1.0), (1, 0.8)),
              "BodyMesh": {"ref": "bodyMesh"},
              "FrontWheels": [{"ref": i} for i in front], "RearWheels": [{"ref": i} for i in rear],
              "BodyTilt": tilt, "engineSound": engine, "SkidSound": skid, "minPitch": pitch[0], "MaxPitch": pitch[1]}
    return {"name": name, "id": "root", "layer": MACHINE_LAYER, "components": [
        # The car body: turned about the vertical only, carried by the sphere through the joint.
        {"type": "Rigidbody", "mass": 1, "useGravity": False, "angularDrag": 4,
         "constraints": 80},
        {"type": "BoxCollider", "size": [0.8, 0.8, 0.8]},
        {"type": "Joint", "connectedBody": {"ref": "sphere"}, "kind": "Ball"},
        {"type": "WarMachineView", "weapon": {"ref": "gun"}, "mover": {"ref": "drive"}},
        driver,
    ], "children": [
        {"name": "Sphere", "id": "sphere", "layer": MACHINE_LAYER, "components": [
            # Drag lets a released machine coast to a stop instead of rolling on for ever.
            {"type": "Rigidbody", "mass": 2, "drag": 0.8, "angularDrag": 0.5},
            {"type": "SphereCollider", "radius": SPHERE}]},
        pivot("Body", (0, 0, 0), parts, id="bodyMesh"),
    ] + wheels + [
        gun,
        {"name": "Machine Trigger", "tag": "Machine", "components": [
            {"type": "SphereCollider", "isTrigger": True, "radius": 1.9, "center": [0, 0.2, 0.4]}]},
    ]}


def turret_gun(pos, barrel_len, barrel_w, color, base=None, base_scale=(1, 0.4, 1), speed=30):
    """The gun the controller turns toward its target: a base, a barrel and the muzzle at its end."""
    parts = []
    if base: parts.append(mesh("Turret", (0, 0, 0), base_scale, base[0], base[1]))
    parts += [mesh("Barrel", (0, 0.05, barrel_len / 2 + 0.2), (barrel_w, barrel_w, barrel_len), "Box", color),
              {"name": "Muzzle", "id": "muzzle", "position": [0, 0.05, barrel_len + 0.25]}]
    return {"name": "Gun", "id": "gun", "position": list(pos), "components": [
        {"type": "Weapon", "bulletPrefab": {"template": "MachineBullet"}, "bulletLocators": [{"spawnLocator": {"ref": "muzzle"}}],
         "sound": "Shooting_Pistol", "bulletSpeed": speed, "aimAlongHolder": False}], "children": parts}


OLIVE, OLIVE_DARK = "#6b7a3a", "#4d5a2a"
SAND, SAND_DARK = "#d8c48e", "#a8935e"
HULL, HULL_DARK = "#3c4238", "#262a24"
TYRE = "#22252a"


def apc():
    """An olive box on six wheels: the front pair steers, the rear pair rolls, the middle pair is fixed."""
    y = 0.25
    parts = [mesh("Hull", (0, y, 0), (2.0, 1.0, 3.4), "Box", OLIVE),
             mesh("Nose", (0, y - 0.05, 1.85), (1.9, 0.7, 0.5), "Box", OLIVE_DARK, rot=(25, 0, 0)),
             mesh("Roof", (0, y + 0.55, -0.2), (1.7, 0.12, 2.4), "Box", OLIVE_DARK),
             mesh("Hatch", (0, y + 0.63, -0.9), (0.6, 0.08, 0.6), "Cylinder", "#3b4522"),
             mesh("Window", (0, y + 0.25, 1.62), (1.4, 0.22, 0.05), "Box", "#9fc2d8")]
    wheels = []
    for side, x in (("L", -1.05), ("R", 1.05)):
        wheels.append(wheel("Wheel F" + side, x, 1.15, 0.45, 0.35, TYRE, id="wf" + side, steered=True))
        wheels.append(wheel("Wheel M" + side, x, 0.0, 0.45, 0.35, TYRE))
        wheels.append(wheel("Wheel R" + side, x, -1.15, 0.45, 0.35, TYRE, id="wr" + side))
    gun = turret_gun((0, y + 0.85, -0.1), 1.1, 0.16, "#2f3520", base=("Cylinder", OLIVE_DARK), base_scale=(0.9, 0.35, 0.9))
    return body("MachineAPC", parts, wheels, ["wfL", "wfR"], ["wrL", "wrR"], gun,
                "Machine_APC_Engine", "Machine_APC_Skid", turn=0.03, tilt=6, pitch=(0.8, 1.5))


def jeep():
    """A light sand body on four wheels with a gun on a post."""
    y = 0.05
    parts = [mesh("Chassis", (0, y, 0), (1.6, 0.55, 2.8), "Box", SAND),
             mesh("Bonnet", (0, y + 0.3, 0.85), (1.5, 0.15, 1.0), "Box", SAND_DARK),
             mesh("Windscreen", (0, y + 0.65, 0.3), (1.4, 0.55, 0.06), "Box", "#9fc2d8", rot=(-15, 0, 0)),
             mesh("Seat", (0, y + 0.4, -0.45), (1.2, 0.25, 0.6), "Box", "#6b4a2f"),
             mesh("Rollbar", (0, y + 0.85, -0.9), (1.5, 0.08, 0.08), "Box", "#3a3a3a"),
             mesh("Post", (0, y + 0.75, -0.55), (0.12, 0.8, 0.12), "Cylinder", "#3a3a3a")]
    wheels = []
    for side, x in (("L", -0.9), ("R", 0.9)):
        wheels.append(wheel("Wheel F" + side, x, 0.95, 0.4, 0.3, TYRE, id="wf" + side, steered=True))
        wheels.append(wheel("Wheel R" + side, x, -0.95, 0.4, 0.3, TYRE, id="wr" + side))
    gun = turret_gun((0, y + 1.3, -0.55), 0.9, 0.12, "#2b2b2b", base=("Box", "#4a4a4a"), base_scale=(0.3, 0.25, 0.5))
    return body("MachineJeep", parts, wheels, ["wfL", "wfR"], ["wrL", "wrR"], gun,
                "Machine_Jeep_Engine", "Machine_Jeep_Skid", turn=0.04, tilt=9, pitch=(0.9, 1.8))


def tank():
    """A dark hull on tracks with a long barrel."""
    y = 0.2
    parts = [mesh("Hull", (0, y, 0), (2.0, 0.8, 3.8), "Box", HULL),
             mesh("Glacis", (0, y + 0.05, 2.0), (1.9, 0.5, 0.5), "Box", HULL_DARK, rot=(30, 0, 0)),
             mesh("Deck", (0, y + 0.45, -0.3), (1.8, 0.1, 2.6), "Box", HULL_DARK)]
    wheels = []
    for side, x in (("L", -1.2), ("R", 1.2)):
        parts.append(mesh("Track " + side, (x, -0.15, 0), (0.55, 0.8, 4.0), "Box", "#1c1e1b"))
        parts.append(mesh("Fender " + side, (x, 0.3, 0), (0.6, 0.08, 4.1), "Box", HULL))
        # The road wheels show through the track's side: the front pair turns with the steering, the rear pair rolls.
        wheels.append(wheel("Road Wheel F" + side, x * 1.24, 1.3, 0.3, 0.1, "#4a4d45", id="wf" + side))
        wheels.append(wheel("Road Wheel R" + side, x * 1.24, -1.3, 0.3, 0.1, "#4a4d45", id="wr" + side))
    gun = turret_gun((0, y + 0.8, -0.2), 2.4, 0.18, HULL_DARK, base=("Sphere", HULL), base_scale=(1.4, 0.55, 1.6), speed=26)
    return body("MachineTank", parts, wheels, ["wfL", "wfR"], ["wrL", "wrR"], gun,
                "Machine_Tank_Engine", "Machine_Tank_Skid", turn=0.025, tilt=3, pitch=(0.7, 1.3))


def shell():
    """The turret's round: a pooled bullet without an impact of its own (the machine's splash flash marks its hits,
    and a per-hit effect object would be made and thrown away at every hit of a turret that never stops firing)."""
    return {"name": "MachineBullet", "components": [{"type": "Dornak.Features.Attack.Scripts.Bullet"}],
            "children": [mesh("Shell", (0, 0, 0), (0.16, 0.16, 0.42), "Capsule", "#ffcf4a", rot=(90, 0, 0))]}


def splash():
    """The flash where a hit splashes: kept and played again by the machine, never destroyed."""
    return {"name": "MachineSplash", "components": [
        {"type": "ParticleSystem", "duration": 0.35, "looping": False, "playOnAwake": False,
         "startLifetime": {"min": 0.3, "max": 0.5}, "startSpeed": {"min": 3, "max": 6}, "startSize": {"min": 0.3, "max": 0.6},
         "startColor": "#ffb347", "maxParticles": 24, "rateOverTime": 0, "bursts": [{"time": 0, "count": 18, "cycles": 1}],
         "shape": "Sphere", "radius": 0.6, "gravityModifier": 0.6}]}


def machine(n, kind, at, yaw):
    """One machine of the yard: its controller (health bar, range ring, arrow) and its body beside it."""
    bar = {"name": "Health Bar", "position": [0, 3.2, 0], "components": [
        {"type": "Canvas", "renderMode": "WorldSpace", "sortingOrder": 3},
        rt(size=(200, 30)), {"type": "WorldCanvasProvider"}], "children": [
        {"name": "Back", "components": [rt((0, 0), (1, 1)), {"type": "Image", "sprite": "ui_button", "color": "#0f1724e6",
                                        "imageType": "Sliced", "border": [8, 8, 8, 8], "pixelsPerUnitMultiplier": 3, "raycastTarget": False}]},
        {"name": "Fill", "components": [rt((0, 0), (1, 1), size=(-6, -6)), {"type": "Image", "id": "hp%d" % n, "sprite": "ui_button",
                                        "color": "#33e633", "imageType": "Filled", "fillMethod": "Horizontal", "raycastTarget": False}]},
        text("Hp", "", 22, r=rt((0, 0), (1, 1)), id="hpText%d" % n, styled=False)]}
    ring = {"name": "Range Ring", "position": [0, 0.05, 0], "scale": [0, 0, 0], "components": [
        {"type": "MeshRenderer", "id": "ringMesh%d" % n, "mesh": "Plane", "color": "#ffffffee"},
        {"type": "RadiusDrawer", "id": "ring%d" % n, "dashLength": 1.2, "circleWidth": 0.3, "color": [1.0, 0.85, 0.4, 0.9]}]}
    arrow = {"name": "Nav Arrow", "id": "arrow%d" % n, "active": False, "position": [0, 0.15, 0], "children": [
        mesh("Shaft", (0, 0, 3.2), (0.25, 0.05, 1.0), "Box", "#ffd23f"),
        mesh("Head", (0, 0, 3.9), (0.6, 0.05, 0.6), "Box", "#ffd23f", rot=(0, 45, 0))]}
    controller = {"name": "Machine %d %s" % (n, kind), "id": "machine%d" % n, "position": list(at), "components": [
        {"type": "TankController", "vehicleView": {"ref": "view%d" % n}, "drawer": {"ref": "ring%d" % n},
         "healthImage": {"ref": "hp%d" % n}, "healthText": {"ref": "hpText%d" % n},
         "rangeSplashParticle": {"template": "MachineSplash"}, "navArrow": {"ref": "arrow%d" % n},
         "ignoreDestroying": True, "ignoreService": True, "cooldown": 120, "damageMultiplier": 1}],
        "children": [bar, ring, arrow]}
    view = {"template": "Machine" + kind, "id": "view%d" % n, "name": "%s Body" % kind,
            "position": [at[0], SPHERE, at[2]], "rotation": [0, yaw, 0]}
    return [controller, view]


def crate(i, at):
    """A wooden crate on a trigger: a machine driving into it breaks it into planks."""
    x, z = at
    intact = pivot("Intact", (0, 0, 0), [
        mesh("Box", (0, 0.55, 0), (1.1, 1.1, 1.1), "Box", "#b07a3e"),
        mesh("Band", (0, 0.55, 0), (1.14, 0.16, 1.14), "Box", "#7a4f24"),
        mesh("Band2", (0, 0.55, 0), (0.16, 1.14, 1.14), "Box", "#7a4f24")], id="crate%d" % i)
    broken = {"name": "Broken", "id": "broken%d" % i, "active": False, "children": [
        mesh("Plank1", (-0.4, 0.06, 0.1), (1.1, 0.1, 0.25), "Box", "#b07a3e", rot=(0, 25, 0)),
        mesh("Plank2", (0.3, 0.06, -0.3), (1.0, 0.1, 0.25), "Box", "#9a6a34", rot=(0, -40, 0)),
        mesh("Plank3", (0.1, 0.06, 0.5), (0.9, 0.1, 0.25), "Box", "#b07a3e", rot=(0, 80, 0)),
        mesh("Splinters", (0, 0.05, 0), (0.7, 0.08, 0.7), "Box", "#7a4f24", rot=(0, 10, 0))]}
    return {"name": "Crate %d" % i, "position": [x, 0, z], "components": [
        {"type": "BoxCollider", "isTrigger": True, "size": [1.2, 1.2, 1.2], "center": [0, 0.6, 0]},
        {"type": "DestroyOnTouch", "original": {"ref": "crate%d" % i}, "destroyed": {"ref": "broken%d" % i}}],
        "children": [intact, broken]}


def spawner(name, at, kind, amount):
    stats = {"maxHealth": 60, "currentHealth": 60, "damage": 4, "speed": 3, "attackRadius": 1.5, "aggressionRadius": 12,
             "aggressionAttackRadius": 16, "chasingDistance": 30, "attackSpeed": 1, "expReward": 5}
    return {"name": name, "position": [at[0], 0, at[1]], "components": [
        {"type": "EnemySpawner", "spawnerLevel": 1, "unitType": "Default", "zoneId": -1, "spawnerSize": [8, 0, 6],
         "enemyPrefab": {"template": kind}, "amount": amount, "respawnTime": 4, "enemyStats": stats, "dropItems": False,
         "lootResources": {"keyData": ["Gold"], "valueData": [5]}}]}


def joystick():
    return {"name": "Joystick Canvas", "components": [
        {"type": "RectTransform"}, {"type": "Canvas", "sortingOrder": 100}, {"type": "GraphicRaycaster"}], "children": [
        {"name": "Joystick", "components": [
            {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]},
            {"type": "FloatingJoystick", "background": {"ref": "joyBase"}, "handle": {"ref": "joyKnob"}, "radius": 110}],
         "children": [
            {"id": "joyBase", "name": "Base", "components": [
                {"type": "RectTransform", "sizeDelta": [240, 240]},
                {"type": "Image", "sprite": "ui_circle", "color": "#ffffffcc", "raycastTarget": False}], "children": [
                {"id": "joyKnob", "name": "Knob", "components": [
                    {"type": "RectTransform", "sizeDelta": [110, 110]},
                    {"type": "Image", "sprite": "ui_knob", "color": "#ffffffee", "raycastTarget": False}]}]}]}]}


def hint():
    return {"name": "Yard Hint", "components": [{"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]},
                                               {"type": "Canvas", "sortingOrder": 50}], "children": [
        text("Keys", "1, 2, 3: APC, Jeep, Tank    drag or WASD: drive", 26, "#3a2e1a",
             r=rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -18), (1100, 40)), bold=True, styled=False)]}


CRATES = [(-6, 6), (-4, 9), (5, 8), (8, 4), (-9, -2), (10, -4), (0, 12), (-2, -9), (6, -10), (-12, 8)]
MACHINES = [("APC", (-5, 0, -4), 0), ("Jeep", (0, 0, -4), 0), ("Tank", (5, 0, -4), 0)]


def walls():
    """A low wall round the yard, so that no machine drives off its edge."""
    out = []
    for name, pos, size in (("North", (0, 38.5), (78, 1.2)), ("South", (0, -38.5), (78, 1.2)),
                            ("East", (38.5, 0), (1.2, 78)), ("West", (-38.5, 0), (1.2, 78))):
        out.append({"name": "Wall " + name, "layer": GROUND_LAYER, "position": [pos[0], 0.5, pos[1]],
                    "scale": [size[0], 1, size[1]], "components": [
            {"type": "BoxCollider", "size": [1, 1, 1]},
            {"type": "MeshRenderer", "mesh": "Box", "color": "#8c7a55", "isStatic": True}]})
    return out


def yard():
    objs = [
        {"name": "Main Camera", "id": "camera", "tag": "MainCamera", "position": [0, 20, -21], "rotation": [48, 0, 0],
         "components": [{"type": "Camera", "fieldOfView": 45, "backgroundColor": "#7fb3d9ff"}]},
        {"name": "Sun", "rotation": [50, -30, 0], "components": [
            {"type": "Light", "color": "#fff4e0", "intensity": 1.0, "ambient": [0.45, 0.48, 0.55]}]},
        {"name": "Ground", "layer": GROUND_LAYER, "position": [0, -0.5, 0], "scale": [80, 1, 80], "components": [
            {"type": "BoxCollider", "size": [1, 1, 1]},
            {"type": "MeshRenderer", "mesh": "Box", "color": "#b9a878", "isStatic": True}]},
        mesh("Pad", (0, 0.01, -4), (18, 0.02, 6), "Box", "#a8976a"),
    ] + walls() + [
        {"name": "Walkable Area", "components": [{"type": "NavMeshSurface", "cellSize": 0.5, "agentRadius": 0.35,
                                                  "areas": [{"points": [[-38, 0, -38], [38, 0, -38], [38, 0, 38], [-38, 0, 38]]}]}]},
        {"name": "Wallet", "components": [{"type": "ResourcesInitializer", "resourcesData": "Wallet"}]},
        {"name": "Sound Manager", "components": [{"type": "SoundManager", "groupTemplate": "SoundsGroup", "soundsSet": "SoundsSet"}]},
        {"name": "Yard Systems", "components": [{"type": "EcsInstaller", "systems": [
            {"type": "MachineEnemySystem"}, {"type": "EnemyDestroySystem"},
            {"type": "ProcessSystem"}, {"type": "RotateTowardsCameraSystem"},
            # Splash over the ring puts dozens of numbers up at once: their texts are made at start.
            {"type": "FloatingNumbersSystem", "floatingTextTemplate": {"template": "FloatingNumber"}, "warmed": 96}]}]},
    ]
    for i, at in enumerate(CRATES):
        objs.append(crate(i + 1, at))
    objs.append(spawner("Spawner North", (0, 18), "Minion", 6))
    objs.append(spawner("Spawner East", (18, 6), "Skeleton", 6))
    for n, (kind, at, yaw) in enumerate(MACHINES, 1):
        objs += machine(n, kind, at, yaw)
    objs.append({"name": "Yard", "components": [{"type": "VehicleYard",
        "machines": [{"ref": "machine%d" % n} for n in range(1, 4)],
        "spawners": [{"ref": "spawnerN"}, {"ref": "spawnerE"}],
        "machineLayer": MACHINE_LAYER, "passThroughLayers": [0], "cameraRig": {"ref": "camera"},
        "cameraOffset": [0, 20, -17], "splash": 50}]})
    objs[[o.get("name") for o in objs].index("Spawner North")]["id"] = "spawnerN"
    objs[[o.get("name") for o in objs].index("Spawner East")]["id"] = "spawnerE"
    objs += [joystick(), hint()]
    write_json(os.path.join("scenes", "Vehicles.scene.json"), {"objects": objs})


if __name__ == "__main__":
    write("MachineAPC", apc())
    write("MachineJeep", jeep())
    write("MachineTank", tank())
    write("MachineSplash", splash())
    write("MachineBullet", shell())
    yard()
