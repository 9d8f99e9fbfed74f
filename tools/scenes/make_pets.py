#!/usr/bin/env python3
"""Writes the pet templates (content/templates/PetSoldier, PetDoctor, PetTrener, PetScout .template.json):
small figures of primitives, one look per pet class, with the pet state map (the scout shoots with a small
gun, the others hit in melee), the navigation agent and the animator whose poses move Body and Head.
Run: python3 tools/scenes/make_pets.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import write

def mesh(name, pos, scale, shape, color, rot=None):
    o = {"name": name, "position": list(pos), "scale": list(scale),
         "components": [{"type": "MeshRenderer", "mesh": shape, "color": color}]}
    if rot: o["rotation"] = list(rot)
    return o

def joint(name, pos, children, id=None):
    o = {"name": name, "position": list(pos), "children": list(children)}
    if id: o["id"] = id
    return o

def states(attack):
    keys = ["Idle", "Walk", "MoveToPlayer", "MoveToEnemy", "Attack"]
    kinds = ["PetIdleState", "PetWalkState", "PetMoveToPlayer", "ChaseEnemy", attack]
    return {"keyData": keys, "valueData": [{"type": k} for k in kinds]}

def pet(name, stats, figure, gun=False):
    components = [
        {"type": "Pet", "stats": stats, "navMeshAgent": {"ref": "agent"}, "animator": {"ref": "animator"},
         "petStateController": {"ref": "machine"}, "attackSound": "Attack_Knife"},
        {"type": "PetStateController", "id": "machine", "petStates": states("PetWeaponShotState" if gun else "PetMeleeAttackState")},
        {"type": "NavMeshAgent", "id": "agent", "speed": 4, "acceleration": 30, "angularSpeed": 720,
         "radius": 0.25, "stoppingDistance": 0.8},
        {"type": "Animator", "id": "animator", "controller": "EnemyController"},
        {"type": "PetProvider"},
    ]
    children = [figure]
    if gun:
        components[0]["weapon"] = {"ref": "gun"}
        components[0]["attackSound"] = "Shooting_Pistol"
        children.append({"name": "Gun", "id": "gunObject", "position": [0.22, 0.45, 0.1],
                         "components": [{"type": "Weapon", "id": "gun", "bulletPrefab": {"template": "Bullet"},
                                         "bulletLocators": [{"spawnLocator": {"ref": "petMuzzle"}}],
                                         "sound": "Shooting_Pistol", "bulletSpeed": 24}],
                         "children": [mesh("Barrel", (0, 0, 0.12), (0.07, 0.07, 0.3), "Box", "#2e3440"),
                                      {"name": "Muzzle", "id": "petMuzzle", "position": [0, 0, 0.3]}]})
    return {"name": name, "components": components, "children": children}

def stats(**values):
    base = {"speedFactor": 1.15, "patrolSpeed": 1.6, "attackSpeed": 1.0, "attackDistance": 1.1,
            "chillRadius": 2.0, "warpDistance": 14.0, "isPatrol": False}
    base.update(values)
    return base

# A little soldier: a boxy green body under a helmet.
soldier = joint("Body", (0, 0, 0), [
    mesh("Torso", (0, 0.35, 0), (0.34, 0.36, 0.3), "Box", "#5d7a3a"),
    mesh("LegL", (-0.09, 0.09, 0), (0.1, 0.18, 0.1), "Box", "#3d4f27"),
    mesh("LegR", (0.09, 0.09, 0), (0.1, 0.18, 0.1), "Box", "#3d4f27"),
    joint("Head", (0, 0.65, 0), [
        mesh("Face", (0, 0, 0), (0.26, 0.24, 0.24), "Box", "#e8c39e"),
        mesh("Helmet", (0, 0.12, 0), (0.32, 0.1, 0.32), "Cylinder", "#4a6130"),
        mesh("Eyes", (0, 0.02, 0.12), (0.16, 0.04, 0.02), "Box", "#1b1b1b"),
    ]),
])
# A round white medic with a red cross.
doctor = joint("Body", (0, 0, 0), [
    mesh("Torso", (0, 0.32, 0), (0.4, 0.42, 0.38), "Sphere", "#f4f4f0"),
    mesh("CrossV", (0, 0.36, 0.19), (0.06, 0.18, 0.02), "Box", "#d8343a"),
    mesh("CrossH", (0, 0.36, 0.19), (0.18, 0.06, 0.02), "Box", "#d8343a"),
    joint("Head", (0, 0.62, 0), [
        mesh("Face", (0, 0, 0), (0.26, 0.26, 0.26), "Sphere", "#f0d2b4"),
        mesh("Cap", (0, 0.12, 0), (0.22, 0.08, 0.22), "Cylinder", "#f4f4f0"),
    ]),
])
# A stocky orange trainer with big fists.
trener = joint("Body", (0, 0, 0), [
    mesh("Torso", (0, 0.34, 0), (0.42, 0.34, 0.3), "Box", "#e07a1f"),
    mesh("ArmL", (-0.28, 0.34, 0.08), (0.16, 0.16, 0.16), "Sphere", "#c23b22"),
    mesh("ArmR", (0.28, 0.34, 0.08), (0.16, 0.16, 0.16), "Sphere", "#c23b22"),
    mesh("LegL", (-0.1, 0.09, 0), (0.12, 0.18, 0.12), "Box", "#2e3440"),
    mesh("LegR", (0.1, 0.09, 0), (0.12, 0.18, 0.12), "Box", "#2e3440"),
    joint("Head", (0, 0.62, 0), [
        mesh("Face", (0, 0, 0), (0.24, 0.22, 0.22), "Box", "#d9a47a"),
        mesh("Band", (0, 0.07, 0), (0.26, 0.05, 0.24), "Box", "#ffffff"),
    ]),
])
# A small blue scout bird that shoots.
scout = joint("Body", (0, 0, 0), [
    mesh("Torso", (0, 0.36, 0), (0.3, 0.3, 0.4), "Sphere", "#3b7dd8"),
    mesh("WingL", (-0.18, 0.38, 0), (0.06, 0.16, 0.26), "Box", "#2a5ca8", rot=(0, 0, 20)),
    mesh("WingR", (0.18, 0.38, 0), (0.06, 0.16, 0.26), "Box", "#2a5ca8", rot=(0, 0, -20)),
    mesh("LegL", (-0.06, 0.1, 0), (0.04, 0.2, 0.04), "Box", "#e8a33d"),
    mesh("LegR", (0.06, 0.1, 0), (0.04, 0.2, 0.04), "Box", "#e8a33d"),
    joint("Head", (0, 0.6, 0.1), [
        mesh("Skull", (0, 0, 0), (0.22, 0.22, 0.22), "Sphere", "#3b7dd8"),
        mesh("Beak", (0, -0.02, 0.13), (0.08, 0.06, 0.1), "Box", "#e8a33d"),
    ]),
])

write("PetSoldier", pet("PetSoldier", stats(attackSpeed=1.0), soldier))
write("PetDoctor", pet("PetDoctor", stats(attackSpeed=0.8, isPatrol=True), doctor))
write("PetTrener", pet("PetTrener", stats(attackSpeed=1.4, attackDistance=1.0), trener))
write("PetScout", pet("PetScout", stats(attackSpeed=0.9, attackDistance=5.0, chillRadius=2.5), scout, gun=True))
