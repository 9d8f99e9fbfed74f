#!/usr/bin/env python3
"""Writes the start island of the tutorial (content/templates/StartIsland.template.json) and its end window
(content/templates/StartIslandWindow.template.json). make_home.py places the island at x = -600, off the home
island and out of reach on foot.

A due player's run: the landing ship sails in from the south with its gate shut, the gate drops at the jetty, the
hero walks north past the weapon lying ready and the island's spawners (zone -1, so the daily estimate leaves
them out) into the tutorial machine and drives on until the enemy tank's first shell lands on him; the end window fades in and out and takes him to the village.
Saved spawner state is keyed by position and name: do not move or rename a spawner once released.
Run: python3 tools/scenes/make_start_island.py [CONTENT_DIR]
"""
import os, random, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import write, rt, text, TITLE
from make_islets import spawner

SEED = 20261229
SHIP_START = [0, 0, -62]
SHIP_END = [0, 0, -27]
SHIP_SPEED = 7.0
JETTY = (-1.5, 1.5, -26.5, -15.0)   # x from, x to, z from, z to: the walkable strip from the ship's bow to the shore


def mesh(name, position, scale, kind, color, rotation=None):
    o = {"name": name, "position": list(position), "scale": list(scale),
         "components": [{"type": "MeshRenderer", "mesh": kind, "color": color}]}
    if rotation is not None: o["rotation"] = rotation
    return o


GROUND = [
    mesh("Water", (0, -0.45, 0), (160, 1, 160), "Plane", "#2a78b8"),
    mesh("Shallows", (0, -0.42, 0), (52, 0.1, 52), "Cylinder", "#3fa2bf"),
    mesh("Sand", (0, -0.3, 0), (44, 0.5, 44), "Cylinder", "#cdb77f"),
    mesh("Grass", (0, -0.1, 0), (37, 0.2, 37), "Cylinder", "#5fa844"),
    mesh("Jetty", (0, 0.03, -20.5), (3.2, 0.12, 11), "Box", "#a47c4c"),
    mesh("Palm1", (-11, 1.6, -6), (0.4, 3.2, 0.4), "Cylinder", "#7a5530"),
    mesh("Palm1 Crown", (-11, 3.4, -6), (2.4, 1.0, 2.4), "Sphere", "#3f8a3a"),
    mesh("Palm2", (12, 1.6, 5), (0.4, 3.2, 0.4), "Cylinder", "#7a5530"),
    mesh("Palm2 Crown", (12, 3.4, 5), (2.4, 1.0, 2.4), "Sphere", "#3f8a3a"),
    mesh("Rock1", (9, 0.4, -9), (1.6, 0.9, 1.3), "Box", "#8d8f93", [0, 30, 0]),
]

WALKABLE = {"name": "Start Island Walkable Area", "components": [
    {"type": "NavMeshSurface", "cellSize": 0.4, "agentRadius": 0.35, "areas": [
        {"center": [0, 0, 0], "radius": 16.5},
        {"points": [[JETTY[0], 0, JETTY[2]], [JETTY[1], 0, JETTY[2]], [JETTY[1], 0, JETTY[3]], [JETTY[0], 0, JETTY[3]]]}]}]}

OBSTACLES = [
    {"name": "Palm1 Block", "position": [-11, 0, -6], "components": [{"type": "NavMeshObstacle", "shape": "Capsule", "radius": 0.35}]},
    {"name": "Palm2 Block", "position": [12, 0, 5], "components": [{"type": "NavMeshObstacle", "shape": "Capsule", "radius": 0.35}]},
    {"name": "Rock1 Block", "position": [9, 0, -9], "rotation": [0, 30, 0],
     "components": [{"type": "NavMeshObstacle", "shape": "Box", "size": [1.6, 1, 1.3]}]},
]

# The ship: the hero stands on its deck (startPos) and rides it in; the gate at the bow is shut while it sails.
SHIP = {"name": "Landing Ship", "position": SHIP_START, "components": [
    {"type": "LandingShip", "speed": SHIP_SPEED, "startPosition": {"ref": "shipStart"}, "endPoint": {"ref": "shipEnd"},
     "gate": {"ref": "shipGate"}}],
    "children": [
        mesh("Hull", (0, 0.1, 0), (4.2, 1.0, 8), "Box", "#8a5a32"),
        mesh("Deck", (0, 0.62, 0), (3.8, 0.06, 7.6), "Box", "#c79a5b"),
        mesh("Stern", (0, 1.0, -3.6), (4.2, 1.0, 0.8), "Box", "#6d4526"),
        mesh("Mast", (0, 2.6, -1.2), (0.2, 4.2, 0.2), "Cylinder", "#5a4632"),
        mesh("Sail", (0, 3.0, -1.1), (2.8, 2.2, 0.06), "Box", "#f4efe4"),
        {"name": "Hero Start", "id": "heroStart", "position": [0, 0, 1.8]},
        {"name": "Gate", "id": "shipGate", "position": [0, 0.65, 4.0], "components": [
            {"type": "TweenAnimation", "kind": "LocalRotate", "endValue": [85, 0, 0], "relative": True, "duration": 0.6,
             "ease": "OutQuad", "autoPlay": False},
            {"type": "NavMeshObstacle", "shape": "Box", "size": [3.6, 2, 0.6]}],
         "children": [mesh("Ramp", (0, 0.5, 0), (3.4, 1.0, 0.15), "Box", "#a47c4c")]},
    ]}

POINTS = [
    {"name": "Ship Start", "id": "shipStart", "position": SHIP_START},
    {"name": "Ship End", "id": "shipEnd", "position": SHIP_END},
]

# The weapon lying ready where the hero steps ashore.
WEAPON = {"template": "Loot", "name": "Ready Weapon", "id": "readyWeapon", "position": [0, 0, -11], "set": {"Loot": {"isMagnet": False}}}
WEAPON_SETUP = {"name": "Ready Weapon Setup", "components": [
    {"type": "prepareloot", "loot": {"ref": "readyWeapon"}, "classType": "Fire", "tutorialLoot": True, "name": "item_Weapon"}]}

# Past the tutorial machine's pad wait the island's enemy tank and its turret. The tank's first shell that lands
# where the hero (riding the machine) stands ends the run; the turret only shells the beach for show.
def particles(color, count=16, size=(0.3, 0.6)):
    return {"type": "ParticleSystem", "duration": 0.4, "looping": False, "playOnAwake": False,
            "startLifetime": {"min": 0.3, "max": 0.6}, "startSpeed": {"min": 2, "max": 5}, "startSize": {"min": size[0], "max": size[1]},
            "startColor": color, "maxParticles": 24, "rateOverTime": 0, "bursts": [{"time": 0, "count": count, "cycles": 1}],
            "shape": "Sphere", "radius": 0.4, "gravityModifier": 0.4}


ENEMY_TANK = {"name": "Enemy Tank", "position": [0, 0, 13], "rotation": [0, 180, 0], "components": [
    {"type": "NavMeshAgent", "speed": 1.2, "acceleration": 6, "radius": 1.2, "stoppingDistance": 0.5},
    {"type": "EnemyTank", "head": {"ref": "tankHead"}, "shootFX": {"ref": "tankMuzzle"}, "hitFX": {"ref": "tankHit"},
     "bullet": {"ref": "tankShell"}, "detectionDistance": 17, "headSpinSpeed": 3, "shotsCount": 3, "bulletFlyTime": 1.2,
     "attackStartRadius": 9, "attackDelayTime": 1.0}],
    "children": [
        mesh("Track L", (-1.0, 0.35, 0), (0.5, 0.7, 3.0), "Box", "#2b2b2b"),
        mesh("Track R", (1.0, 0.35, 0), (0.5, 0.7, 3.0), "Box", "#2b2b2b"),
        mesh("Hull", (0, 0.8, 0), (1.9, 0.6, 2.6), "Box", "#7a2e22"),
        {"name": "Head", "id": "tankHead", "position": [0, 1.35, 0], "children": [
            mesh("Turret", (0, 0, 0), (1.2, 0.5, 1.2), "Cylinder", "#5e2219"),
            mesh("Barrel", (0, 0.05, 1.2), (0.18, 0.18, 1.6), "Box", "#3b1510"),
            {"name": "Muzzle", "id": "tankMuzzle", "position": [0, 0.05, 2.05], "components": [particles("#ffd27a", 10, (0.2, 0.4))]}]},
        {"name": "Tank Shell", "id": "tankShell", "active": False, "children": [mesh("Ball", (0, 0, 0), (0.45, 0.45, 0.45), "Sphere", "#1c1c1c")]},
        {"name": "Tank Hit", "id": "tankHit", "active": False, "components": [particles("#ff7b2e", 22)]}]}
ENEMY_TURRET = {"name": "Enemy Turret", "position": [9, 0, 10], "components": [
    {"type": "EnemyTurret", "head": {"ref": "turretHead"}, "target": {"ref": "turretTarget"}, "shootFX": {"ref": "turretMuzzle"},
     "smokeFX": {"ref": "turretSmoke"}, "bullet": {"ref": "turretShell"}, "bulletSpread": 1.5, "bulletFlySpeed": 12, "attackDelayTime": 1.6}],
    "children": [
        mesh("Base", (0, 0.4, 0), (1.6, 0.8, 1.6), "Cylinder", "#6b6f75"),
        {"name": "Head", "id": "turretHead", "position": [0, 1.0, 0], "children": [
            mesh("Dome", (0, 0, 0), (1.0, 0.6, 1.0), "Sphere", "#7a2e22"),
            mesh("Barrel", (0, 0.05, 0.8), (0.14, 0.14, 1.2), "Box", "#3b1510"),
            {"name": "Muzzle", "id": "turretMuzzle", "position": [0, 0.05, 1.45], "components": [particles("#ffd27a", 8, (0.15, 0.3))]}]},
        {"name": "Smoke", "id": "turretSmoke", "position": [0, 1.2, 0], "components": [particles("#4a4a4a", 20, (0.5, 0.9))]},
        {"name": "Turret Shell", "id": "turretShell", "active": False, "components": [{"type": "SelfDestroy"}],
         "children": [mesh("Ball", (0, 0, 0), (0.3, 0.3, 0.3), "Sphere", "#1c1c1c")]}]}
TURRET_TARGET = {"name": "Turret Target", "id": "turretTarget", "position": [11, 0, 0]}
ENEMIES = [ENEMY_TANK, ENEMY_TURRET, TURRET_TARGET]


def spawners():
    rng = random.Random(SEED)
    out = []
    for i, (kind, at) in enumerate([("Wolf", (-6.5, -3)), ("Spider", (6.5, 1)), ("Wolf", (-4, 7.5))]):
        # Zone 1's numbers, but none of its quests: a tutorial wolf drops no quest item.
        s = spawner(1, i + 1, kind, "Default", at, rng, False, quested=False)
        s["name"] = "Start Island %s %d" % (kind, i + 1)
        s["components"][0]["zoneId"] = -1
        out.append(s)
    return out


# The tutorial's machine: the hero walking onto its pad gets in (MachineTrigger), the squad bots standing by it go,
# and it drives on to the end of the run. Its body rolls on a ground of its own (layer 10); its health bar shows only
# while the hero drives it. The controller is not the home machine's service, and its body stays when the hero gets out.
MACHINE_AT = [0, 0, -3.5]
MACHINE_GROUND = {"name": "Machine Ground", "layer": 10, "position": [0, -0.5, 0], "components": [{"type": "BoxCollider", "size": [36, 1, 36]}],
                  # Unseen walls at its edges: a body driven off the ground would fall for ever.
                  "children": [{"name": "Wall %d" % i, "layer": 10, "position": p, "components": [{"type": "BoxCollider", "size": size}]}
                               for i, (p, size) in enumerate([([0, 1.5, 18.5], [38, 3, 1]), ([0, 1.5, -18.5], [38, 3, 1]),
                                                              ([18.5, 1.5, 0], [1, 3, 38]), ([-18.5, 1.5, 0], [1, 3, 38])], 1)]}
TUTORIAL_MACHINE = {"name": "Tutorial Machine", "id": "tutorialMachine", "position": MACHINE_AT, "components": [
    {"type": "TankController", "vehicleView": {"ref": "tutorialBody"}, "drawer": {"ref": "tutorialRing"},
     "healthImage": {"ref": "tutorialHp"}, "healthText": {"ref": "tutorialHpText"}, "rangeSplashParticle": {"template": "MachineSplash"},
     "ignoreService": True, "ignoreDestroying": True, "cooldown": 120, "damageMultiplier": 1}],
    "children": [
        {"name": "Range Ring", "position": [0, 0.05, 0], "scale": [0, 0, 0], "components": [
            {"type": "MeshRenderer", "mesh": "Plane", "color": "#ffffffee"},
            {"type": "RadiusDrawer", "id": "tutorialRing", "dashLength": 1.2, "circleWidth": 0.3, "color": [1.0, 0.85, 0.4, 0.9]}]},
        {"name": "Health Bar", "id": "tutorialBar", "active": False, "position": [0, 3.2, 0], "components": [
            {"type": "Canvas", "renderMode": "WorldSpace", "sortingOrder": 3}, rt(size=(200, 30)), {"type": "WorldCanvasProvider"}],
         "children": [
             {"name": "Back", "components": [rt((0, 0), (1, 1)), {"type": "Image", "sprite": "ui_button", "color": "#0f1724e6",
                                             "imageType": "Sliced", "border": [8, 8, 8, 8], "pixelsPerUnitMultiplier": 3, "raycastTarget": False}]},
             {"name": "Fill", "components": [rt((0, 0), (1, 1), size=(-6, -6)), {"type": "Image", "id": "tutorialHp", "sprite": "ui_button",
                                             "color": "#33e633", "imageType": "Filled", "fillMethod": "Horizontal", "raycastTarget": False}]},
             text("Hp", "", 22, r=rt((0, 0), (1, 1)), id="tutorialHpText", styled=False)]}]}
TUTORIAL_BODY = {"template": "MachineAPC", "id": "tutorialBody", "name": "Tutorial Machine Body",
                 "position": [MACHINE_AT[0], 0.6, MACHINE_AT[2]]}
SQUAD_BOT = lambda n, x, z: {"name": "Squad Bot %d" % n, "id": "squadBot%d" % n, "position": [x, 0, z], "children": [
    mesh("Legs", (0, 0.45, 0), (0.45, 0.9, 0.35), "Box", "#4a5568"),
    mesh("Torso", (0, 1.2, 0), (0.6, 0.6, 0.4), "Box", "#718096"),
    mesh("Head", (0, 1.7, 0), (0.35, 0.35, 0.35), "Box", "#a0aec0")]}
MACHINE_PAD = {"name": "Machine Pad", "position": [0, 0, -6], "components": [
    {"type": "SphereCollider", "isTrigger": True, "radius": 1.4, "center": [0, 1, 0]},
    {"type": "MachineTrigger", "area": {"ref": "machineArea"}, "bots": [{"ref": "squadBot1"}, {"ref": "squadBot2"}]}],
    "children": [{"name": "Area", "id": "machineArea", "children": [mesh("Pad", (0, 0.03, 0), (2.6, 0.04, 2.6), "Cylinder", "#7fc8f8")]}]}
MACHINE = [MACHINE_GROUND, TUTORIAL_MACHINE, TUTORIAL_BODY, SQUAD_BOT(1, 2.2, -3), SQUAD_BOT(2, -2.2, -3.4), MACHINE_PAD]


END_WINDOW_CANVAS = {"name": "End Window Canvas", "components": [
    {"type": "Canvas", "sortingOrder": 40}, {"type": "GraphicRaycaster"}, rt((0, 0), (1, 1))],
    "children": [{"template": "StartIslandWindow", "id": "endWindow", "active": False}]}

# The island's world is off until a run is due, so a player who never plays it pays nothing for it.
island = {"name": "StartIsland", "components": [
    {"type": "StartIsland", "startIslandWindow": {"ref": "endWindow"}, "startPos": {"ref": "heroStart"}, "world": {"ref": "world"}},
    {"type": "TutorialPlayerReplacer", "machine": {"ref": "tutorialMachine"}, "machineRoot": {"ref": "tutorialBar"}},
    {"type": "StartIslandDebugActions"}],
    "children": [{"name": "World", "id": "world", "active": False,
                  "children": GROUND + [WALKABLE] + OBSTACLES + POINTS + [SHIP, WEAPON, WEAPON_SETUP] + ENEMIES + spawners() + MACHINE},
                 END_WINDOW_CANVAS]}

# The end window: the screen fades to the night sea and back, with the line that sends the hero home.
end_window = {"name": "StartIslandWindow", "components": [
    rt((0, 0), (1, 1)),
    {"type": "CanvasGroup", "alpha": 0, "interactable": False, "blocksRaycasts": True},
    {"type": "StyleContext", "id": "style", "initialStyle": "Default"},
    {"type": "StartIslandWindow", "style": {"ref": "style"}, "canvasGroup": {"ref": "group"}}],
    "children": [
        {"name": "Shade", "components": [rt((0, 0), (1, 1)), {"type": "Image", "color": "#0b111a", "raycastTarget": True}]},
        text("Message", "start_island_end", 44, TITLE, r=rt((0, 0.5), (1, 0.5), (0.5, 0.5), (0, 0), (-80, 120)), bold=True, loc=True),
    ]}
end_window["components"][1]["id"] = "group"


def main():
    print("wrote", write("StartIslandWindow", end_window))
    print("wrote", write("StartIsland", island))


if __name__ == "__main__":
    main()
