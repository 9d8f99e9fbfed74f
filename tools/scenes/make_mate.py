#!/usr/bin/env python3
"""Writes the companions: their templates (content/templates/MateRanger, MateBrute), their animator
(content/assets/MateController), their collection entries (content/assets/MateRanger, MateBrute) and the
collection windows (PetShopWindow with its PetView card, and PetPage).

A companion runs Idle, Run and Attack; its attack clip loops and calls OnAttackStart, OnAttack (the blow)
and OnAttackEnd on every swing. The collection entry's asset name is also the stem of its saved keys:
once released, do not rename an entry.
Run: python3 tools/scenes/make_mate.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *


def mesh(name, pos, scale, shape, color, rot=None):
    o = {"name": name, "position": list(pos), "scale": list(scale),
         "components": [{"type": "MeshRenderer", "mesh": shape, "color": color}]}
    if rot:
        o["rotation"] = list(rot)
    return o


def joint(name, pos, children):
    return {"name": name, "position": list(pos), "children": list(children)}


def controller():
    return {"type": "AnimatorController",
            "parameters": [{"name": "Idle", "type": "Trigger"}, {"name": "Run", "type": "Trigger"}, {"name": "Attack", "type": "Trigger"}],
            "clips": [{"name": "Idle", "length": 1.4, "loop": True, "pose": "Idle"},
                      {"name": "Run", "length": 0.5, "loop": True, "pose": "Walk", "amplitude": 1.2},
                      {"name": "Attack", "length": 0.9, "loop": True, "pose": "Attack",
                       "events": [{"time": 0.1, "function": "OnAttackStart"}, {"time": 0.4, "function": "OnAttack"},
                                  {"time": 0.75, "function": "OnAttackEnd"}]}],
            "states": [{"name": "Idle", "clip": "Idle"}, {"name": "Run", "clip": "Run"}, {"name": "Attack", "clip": "Attack"}],
            "defaultState": "Idle",
            "transitions": [{"from": "Any", "to": "Idle", "conditions": [{"parameter": "Idle", "mode": "If"}], "duration": 0.1},
                            {"from": "Any", "to": "Run", "conditions": [{"parameter": "Run", "mode": "If"}], "duration": 0.1},
                            {"from": "Any", "to": "Attack", "conditions": [{"parameter": "Attack", "mode": "If"}], "duration": 0.05}]}


def states():
    keys = ["Idle", "MoveToSpawner", "MoveToPlayer", "Attack"]
    kinds = ["MateIdle", "FollowPlayerState", "MateMoveToTarget", "MateAttackTargetState"]
    return {"keyData": keys, "valueData": [{"type": k} for k in kinds]}


def mate(name, stats, speed, figure):
    return {"name": name, "components": [
        {"type": "Mate", "stats": stats, "navMeshAgent": {"ref": "agent"}, "animator": {"ref": "animator"},
         "mateStateController": {"ref": "machine"}},
        {"type": "MateStateController", "id": "machine", "mateStates": states()},
        {"type": "NavMeshAgent", "id": "agent", "speed": speed, "acceleration": 30, "angularSpeed": 720,
         "radius": 0.3, "stoppingDistance": 0.6},
        {"type": "Animator", "id": "animator", "controller": "MateController"},
        {"type": "MateProvider"},
    ], "children": [figure]}


# A ranger in green with a hood and a short blade.
ranger = joint("Body", (0, 0, 0), [
    mesh("Torso", (0, 0.55, 0), (0.42, 0.55, 0.3), "Box", "#3f7d4a"),
    mesh("LegL", (-0.11, 0.15, 0), (0.13, 0.3, 0.13), "Box", "#4a3a2a"),
    mesh("LegR", (0.11, 0.15, 0), (0.13, 0.3, 0.13), "Box", "#4a3a2a"),
    mesh("ArmL", (-0.29, 0.58, 0), (0.11, 0.42, 0.11), "Box", "#3f7d4a"),
    joint("ArmR", (0.29, 0.58, 0), [mesh("Sleeve", (0, 0, 0), (0.11, 0.42, 0.11), "Box", "#3f7d4a"),
                                     mesh("Blade", (0, -0.2, 0.22), (0.05, 0.05, 0.45), "Box", "#cfd6de")]),
    joint("Head", (0, 1.0, 0), [mesh("Face", (0, 0, 0), (0.3, 0.3, 0.28), "Box", "#e8c39e"),
                                 mesh("Hood", (0, 0.08, -0.03), (0.36, 0.28, 0.34), "Sphere", "#2f5e38")]),
])
# A broad brute in red with big fists.
brute = joint("Body", (0, 0, 0), [
    mesh("Torso", (0, 0.6, 0), (0.62, 0.6, 0.42), "Box", "#a8432f"),
    mesh("LegL", (-0.15, 0.16, 0), (0.18, 0.32, 0.18), "Box", "#3a2e28"),
    mesh("LegR", (0.15, 0.16, 0), (0.18, 0.32, 0.18), "Box", "#3a2e28"),
    joint("ArmL", (-0.42, 0.62, 0), [mesh("Fist", (0, -0.2, 0.05), (0.24, 0.24, 0.24), "Sphere", "#d9a47a")]),
    joint("ArmR", (0.42, 0.62, 0), [mesh("Fist", (0, -0.2, 0.05), (0.24, 0.24, 0.24), "Sphere", "#d9a47a")]),
    joint("Head", (0, 1.1, 0), [mesh("Face", (0, 0, 0), (0.32, 0.3, 0.3), "Box", "#d9a47a"),
                                 mesh("Band", (0, 0.1, 0), (0.34, 0.06, 0.32), "Box", "#2e3440")]),
])

write("MateRanger", mate("MateRanger", {"damage": 6, "attackRadius": 1.3}, 4.5, ranger))
write("MateBrute", mate("MateBrute", {"damage": 10, "attackRadius": 1.4}, 3.8, brute))
write_json(os.path.join("assets", "MateController.asset.json"), controller())
write_json(os.path.join("assets", "MateRanger.asset.json"),
           {"type": "MateConfig", "icon": "item_bow", "nameKey": "mate_ranger", "mate": "MateRanger",
            "handCost": {"keyData": ["Gold"], "valueData": [500]}})
write_json(os.path.join("assets", "MateBrute.asset.json"),
           {"type": "MateConfig", "icon": "item_shield", "nameKey": "mate_brute", "mate": "MateBrute",
            "handCost": {"keyData": ["Gold"], "valueData": [900]}})

CONFIGS = ["MateRanger", "MateBrute"]

# A card: the picture, the name, the level, the button to the page.
card = {"name": "PetView", "components": [
    rt(size=(150, 170)),
    {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28], "pixelsPerUnitMultiplier": 3,
     "color": PANEL_EDGE, "raycastTarget": False},
    {"type": "PetView", "icon": {"ref": "icon"}, "level": {"ref": "level"}, "title": {"ref": "name"}, "open": {"ref": "open"}}],
    "children": [
        {"name": "Icon", "components": [rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -10), (70, 70)),
            {"type": "Image", "id": "icon", "preserveAspect": True, "raycastTarget": False}]},
        text("Name", "", 16, TITLE, r=rt((0, 1), (1, 1), (0.5, 1), (0, -84), (-12, 22)), bold=True, styled=False, id="name"),
        text("Level", "", 13, TEXT, r=rt((0, 1), (1, 1), (0.5, 1), (0, -106), (-12, 20)), styled=False, id="level"),
        button("Open", "companion_open", rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 8), (110, 30)), "open", size=16),
    ]}
write("PetView", card)

shop = window("PetShopWindow", "PetShop", {"type": "PetShopWindow", "petViewPrefab": {"template": "PetView"},
    "mateRoot": {"ref": "cards"}, "configs": CONFIGS}, (420, 270), "window_companions", [
    {"name": "Cards", "components": [dict(rt((0, 0), (1, 1), pos=(0, -14), size=(-40, -80)), id="cards"),
        {"type": "GridLayoutGroup", "cellSize": [150, 170], "spacing": [16, 10], "constraint": "FixedColumnCount",
         "constraintCount": 2, "childAlignment": "UpperCenter"}]},
    close_button("close"),
])
shop["components"][3].update({"closeButton": {"ref": "close"}})
write("PetShopWindow", shop)

page = window("PetPage", "PetPage", {"type": "PetPage", "icon": {"ref": "icon"}, "title": {"ref": "name"},
    "level": {"ref": "level"}, "status": {"ref": "status"}}, (320, 240), "window_companion", [
    {"name": "Icon", "components": [rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -52), (80, 80)),
        {"type": "Image", "id": "icon", "preserveAspect": True, "raycastTarget": False}]},
    text("Name", "", 20, TITLE, r=rt((0, 1), (1, 1), (0.5, 1), (0, -136), (-40, 26)), bold=True, styled=False, id="name"),
    text("Level", "", 15, TEXT, r=rt((0, 1), (1, 1), (0.5, 1), (0, -162), (-40, 22)), styled=False, id="level"),
    text("Status", "", 14, MUTED, r=rt((0, 1), (1, 1), (0.5, 1), (0, -186), (-40, 22)), styled=False, id="status"),
    close_button("close"),
])
page["components"][3].update({"closeButton": {"ref": "close"}})
write("PetPage", page)
