#!/usr/bin/env python3
"""Writes the resource node templates: Tree and Stone (content/templates/), and the chips their hits throw.

A node shows one of three state objects by what is left of it: whole, damaged (smaller) and spent (a stump
or rubble); its bar shows the loot, and a countdown shows while a node limited per day has none left.
What blocks the way is the obstacle placed with each node (its Block), which a stump or rubble still is, so a
node has no collider of its own. The default values are the village balance (zone 0: 10 wood or stone for 60 points of mining, back after
150 seconds); make_islets.py sets each islet's nodes from their zone and size class.
Run: python3 tools/scenes/make_nodes.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import write

VILLAGE_AMOUNT = 10
VILLAGE_WORK = 60
VILLAGE_RESPAWN = 150


def part(name, pos, scale, shape, color, rot=None):
    o = {"name": name, "position": list(pos), "scale": list(scale),
         "components": [{"type": "MeshRenderer", "mesh": shape, "color": color}]}
    if rot is not None:
        o["rotation"] = list(rot)
    return o


def state(name, parts, active):
    return {"name": name, "id": "state" + name, "active": active, "children": parts}


def countdown(height):
    """The daily countdown over a node that has no respawn left today, hidden until then."""
    return {"name": "Refresh", "id": "refresh", "active": False, "position": [0, height, 0], "children": [{
        "name": "Canvas",
        "components": [
            {"type": "Canvas", "renderMode": "WorldSpace", "sortingOrder": 3},
            {"type": "RectTransform", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "pivot": [0.5, 0.5],
             "anchoredPosition": [0, 0], "sizeDelta": [200, 40]},
            {"type": "WorldCanvasProvider"},
        ],
        "children": [{"name": "Time", "components": [
            {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5],
             "anchoredPosition": [0, 0], "sizeDelta": [0, 0]},
            {"type": "Text", "id": "refreshText", "text": "", "fontSize": 26, "color": "#f4e9d0",
             "alignment": "MiddleCenter", "bold": True, "raycastTarget": False},
            {"type": "Outline", "effectColor": "#0b111acc", "effectDistance": [2, -2]},
        ]}],
    }]}


def finish(template, kind, sound, chips):
    """The node's own component with its defaults and references."""
    comp = {"type": "Resource", "baseAmount": VILLAGE_AMOUNT, "miningCoef": round(VILLAGE_AMOUNT / VILLAGE_WORK, 6),
            "respawnTime": VILLAGE_RESPAWN, "gatherSound": sound, "onAttackParticles": {"template": chips},
            "states": [{"ref": "stateWhole"}, {"ref": "stateDamaged"}, {"ref": "stateSpent"}],
            "hpBar": {"ref": "bar"},
            "refreshObject": {"ref": "refresh"}, "refreshText": {"ref": "refreshText"}}
    # In content files "type" names the component, so the node's resource kind goes under "resourceType".
    comp["resourceType"] = kind
    template["components"][0] = comp
    return template


def chips(name, color):
    return {"name": name, "components": [{
        "type": "ParticleSystem", "duration": 0.2, "looping": False, "playOnAwake": True,
        "startLifetime": {"min": 0.25, "max": 0.4}, "startSpeed": {"min": 2, "max": 3.5},
        "startSize": {"min": 0.1, "max": 0.18}, "startColor": color, "maxParticles": 12, "rateOverTime": 0,
        "bursts": [{"time": 0, "count": 8, "cycles": 1}], "stopAction": "Destroy"}]}


def tree():
    whole = [part("Trunk", (0, 0.8, 0), (0.32, 1.6, 0.32), "Cylinder", "#7a4f2c"),
             part("Crown", (0, 2.35, 0), (2.0, 1.7, 2.0), "Sphere", "#2f8a3c", (0, 20, 0)),
             part("CrownTop", (0.35, 3.2, -0.15), (1.2, 1.1, 1.2), "Sphere", "#3a9a43", (0, 45, 0))]
    damaged = [part("Trunk", (0, 0.7, 0), (0.3, 1.4, 0.3), "Cylinder", "#7a4f2c"),
               part("Crown", (0, 2.0, 0), (1.4, 1.2, 1.4), "Sphere", "#3c8a3a", (0, 20, 0))]
    spent = [part("Stump", (0, 0.2, 0), (0.4, 0.4, 0.4), "Cylinder", "#6b4526"),
             part("Cut", (0, 0.41, 0), (0.36, 0.02, 0.36), "Cylinder", "#c9a46b")]
    shadow = part("Shadow", (-0.35, 0.02, 0.3), (2.2, 0.02, 2.2), "Cone", "#0000002e")
    t = {"name": "Tree", "tag": "Tree", "components": [None, {"type": "ResourceProvider"}, {"type": "AttackTargetProvider"}],
         "children": [shadow, state("Whole", whole, True), state("Damaged", damaged, False), state("Spent", spent, False),
                      {"template": "HPBar", "name": "Node Bar", "id": "bar", "position": [0, 4.3 - 2.2, 0]},
                      countdown(2.2)]}
    return finish(t, "Wood", "Gathering_Wood", "WoodChips")


def stone():
    whole = [part("Rock", (0, 0.45, 0), (1.6, 1.2, 1.35), "Sphere", "#7f838a", (8, 30, 12)),
             part("Pebble", (0.85, 0.2, -0.45), (0.7, 0.5, 0.6), "Sphere", "#7b7e84", (20, 70, -10))]
    damaged = [part("Rock", (0, 0.35, 0), (1.15, 0.85, 1.0), "Sphere", "#868a91", (8, 30, 12)),
               part("Chip", (0.7, 0.12, -0.4), (0.4, 0.25, 0.35), "Sphere", "#7b7e84", (20, 70, -10))]
    spent = [part("Rubble1", (-0.3, 0.08, 0.1), (0.45, 0.16, 0.4), "Sphere", "#75797f"),
             part("Rubble2", (0.35, 0.07, -0.2), (0.35, 0.14, 0.3), "Sphere", "#7f838a"),
             part("Rubble3", (0.05, 0.06, 0.4), (0.3, 0.12, 0.25), "Sphere", "#6f7379")]
    shadow = part("Shadow", (-0.2, 0.02, 0.2), (2.3, 0.02, 1.9), "Cone", "#00000029")
    t = {"name": "Stone", "tag": "Stone", "components": [None, {"type": "ResourceProvider"}, {"type": "AttackTargetProvider"}],
         "children": [shadow, state("Whole", whole, True), state("Damaged", damaged, False), state("Spent", spent, False),
                      {"template": "HPBar", "name": "Node Bar", "id": "bar", "position": [0, 2.0 - 2.2, 0]},
                      countdown(1.2)]}
    return finish(t, "Stone", "Gathering_Ore", "StoneChips")


def main():
    write("Tree", tree())
    write("Stone", stone())
    write("WoodChips", chips("WoodChips", "#b5834a"))
    write("StoneChips", chips("StoneChips", "#a7abb2"))


if __name__ == "__main__":
    main()
