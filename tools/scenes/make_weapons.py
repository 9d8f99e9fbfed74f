#!/usr/bin/env python3
"""Writes the hero's weapon models and what they need (content/templates/SwordModel, PistolModel, Bullet,
BulletImpact, TargetPointer, TrainingDummy). A model carries the instrument it gives the hero.
Run: python3 tools/scenes/make_weapons.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import write

def mesh(name, pos, scale, shape, color, rot=None, children=(), id=None):
    o = {"name": name, "position": list(pos), "scale": list(scale),
         "components": [{"type": "MeshRenderer", "mesh": shape, "color": color}]}
    if rot: o["rotation"] = list(rot)
    if children: o["children"] = list(children)
    if id: o["components"][0]["id"] = id
    return o

# A broad steel sword: the melee instrument with its swing sound, slowing time briefly on a critical hit.
sword = {"name": "SwordModel", "components": [
    {"type": "MeleeInstrument", "shouldSlowOnCrit": True, "sound": "KatanaAttack", "soundOnCrit": "KatanaCritAttack"}],
    "children": [
        mesh("Blade", (0, 0, 0.55), (0.09, 0.05, 1.0), "Box", "#e8edf5"),
        mesh("Edge", (0, 0.03, 0.55), (0.03, 0.02, 1.0), "Box", "#ffffff"),
        mesh("Guard", (0, 0, 0.04), (0.34, 0.07, 0.08), "Box", "#c99a2e"),
        mesh("Grip", (0, 0, -0.1), (0.07, 0.07, 0.22), "Box", "#4a2f1c"),
        mesh("Pommel", (0, 0, -0.23), (0.1, 0.1, 0.1), "Sphere", "#c99a2e"),
    ]}
write("SwordModel", sword)

# A dark pistol with a glowing muzzle: the ranged instrument firing bullets from its one muzzle.
pistol = {"name": "PistolModel", "components": [
    {"type": "Weapon", "bulletPrefab": {"template": "Bullet"}, "bulletLocators": [{"spawnLocator": {"ref": "muzzle"}}],
     "sound": "Shooting_Pistol", "bulletSpeed": 30, "aimAlongHolder": True},
    {"type": "ShootingInstrument", "weapon": {"ref": "gun"}}],
    "children": [
        mesh("Barrel", (0, 0.06, 0.22), (0.1, 0.11, 0.5), "Box", "#2e3440"),
        mesh("Body", (0, 0.04, 0.02), (0.12, 0.16, 0.2), "Box", "#3b4252"),
        mesh("Grip", (0, -0.1, -0.04), (0.1, 0.24, 0.12), "Box", "#6b4a2f", rot=(15, 0, 0)),
        mesh("Sight", (0, 0.14, 0.4), (0.03, 0.05, 0.04), "Box", "#e8a33d"),
        {"name": "Muzzle", "id": "muzzle", "position": [0, 0.06, 0.5], "components": []},
    ]}
pistol["components"][0]["id"] = "gun"
write("PistolModel", pistol)

# A pair of pistols: the model is shown in both hands, the second gun fires along for the show.
import copy
dual = copy.deepcopy(pistol)
dual["name"] = "DualPistolModel"
dual["components"].append({"type": "DoubledModel"})
write("DualPistolModel", dual)

write("Bullet", {"name": "Bullet", "components": [{"type": "Dornak.Features.Attack.Scripts.Bullet", "impactPrefab": {"template": "BulletImpact"}}],
    "children": [mesh("Slug", (0, 0, 0), (0.12, 0.12, 0.36), "Capsule", "#ffd76a", rot=(90, 0, 0))]})

write("BulletImpact", {"name": "BulletImpact", "components": [
    {"type": "ParticleSystem", "duration": 0.2, "looping": False, "playOnAwake": True, "startLifetime": {"min": 0.2, "max": 0.3},
     "startSpeed": {"min": 2, "max": 4}, "startSize": {"min": 0.12, "max": 0.18}, "startColor": "#ffd76a", "maxParticles": 12,
     "rateOverTime": 0, "bursts": [{"time": 0, "count": 10, "cycles": 1}], "stopAction": "Destroy"}]})

# The ring under the locked target: the pointer scales itself to 0.15, so its disc is authored large.
write("TargetPointer", {"name": "Target Pointer", "components": [{"type": "TargetPointer", "meshRenderer": {"ref": "disc"}}],
    "children": [mesh("Disc", (0, 0, 0), (9, 0.2, 9), "Cylinder", "#e0524dcc", id="disc")]})

# A training post of straw on a pole: it takes every hit and shows the numbers.
dummy = {"name": "Training Dummy", "components": [
    {"type": "Animator", "controller": "DummyController"},
    {"type": "TrainingDummy"}, {"type": "AttackTargetProvider"},
    {"type": "CapsuleCollider", "radius": 0.35, "height": 1.8, "center": [0, 0.9, 0]},
    {"type": "NavMeshObstacle", "shape": "Capsule", "radius": 0.35, "center": [0, 0.9, 0]}],
    "children": [
        mesh("Base", (0, 0.05, 0), (0.8, 0.1, 0.8), "Cylinder", "#6b4a2f"),
        mesh("Pole", (0, 0.6, 0), (0.12, 1.2, 0.12), "Cylinder", "#8a5a34"),
        {"name": "Body", "position": [0, 0, 0], "children": [
            mesh("Straw", (0, 1.15, 0), (0.55, 0.7, 0.45), "Capsule", "#e2c068"),
            mesh("Band", (0, 1.05, 0), (0.58, 0.08, 0.48), "Cylinder", "#a83329"),
            mesh("Head", (0, 1.7, 0), (0.38, 0.38, 0.38), "Sphere", "#e9cf86"),
            mesh("Arms", (0, 1.3, 0), (1.2, 0.09, 0.09), "Box", "#8a5a34"),
        ]},
    ]}
write("TrainingDummy", dummy)
