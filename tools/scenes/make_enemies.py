#!/usr/bin/env python3
"""Writes the enemy templates (content/templates/Wolf, Skeleton, Spider, Minion .template.json): figures of
primitives whose parts the animator's poses move (Body, Head, ArmL, ArmR, LegL, LegR; four-legged kinds
carry their front legs as arms), the melee state map, the navigation agent, the health bar over the head
and the star shown while stunned. Bosses are these templates at twice the scale.
Run: python3 tools/scenes/make_enemies.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import write

def mesh(name, pos, scale, shape, color, rot=None):
    o = {"name": name, "position": list(pos), "scale": list(scale),
         "components": [{"type": "MeshRenderer", "mesh": shape, "color": color}]}
    if rot: o["rotation"] = list(rot)
    return o

def joint(name, pos, children):
    return {"name": name, "position": list(pos), "children": list(children)}

STATES = ["Idle", "Walk", "MoveToPlayer", "Attack", "MoveToSpawner", "Death", "Bashed"]
KINDS = ["IdleState", "WalkState", "ChasePlayer", "MeleeAttackState", "MoveToSpawn", "DeathState", "BashedState"]

def quadruped(body_color, dark, eye, length, height, head_size, legs_per_side=1, leg_len=0.45, tail=True):
    """A body on legs: front legs as the arms, hind legs as the legs (extra pairs ride on the same joints)."""
    y = leg_len + height / 2
    def legs(side, x, z):
        parts = []
        for i in range(legs_per_side):
            dz = z - i * (length / max(legs_per_side, 1)) * 0.45
            parts.append(mesh("Leg%s%d" % (side, i), (0, -leg_len / 2, dz - z), (0.12, leg_len, 0.12), "Box", dark,
                              rot=(0, 0, 25 if x < 0 else -25) if legs_per_side > 1 else None))
        return parts
    w = 0.5 if legs_per_side == 1 else 0.8
    body = joint("Body", (0, 0, 0), [
        mesh("Torso", (0, y, 0), (w, height, length), "Sphere" if legs_per_side > 1 else "Box", body_color),
        joint("Head", (0, y + height * 0.25, length / 2 + head_size * 0.35), [
            mesh("Skull", (0, 0, 0), (head_size, head_size * 0.85, head_size * 1.1), "Box" if tail else "Sphere", body_color),
            mesh("Snout", (0, -0.05, head_size * 0.6), (head_size * 0.5, head_size * 0.4, head_size * 0.5), "Box", dark) if tail else
            mesh("Fangs", (0, -0.12, head_size * 0.45), (head_size * 0.6, 0.08, 0.08), "Box", "#f4efe4"),
            mesh("EyeL", (-head_size * 0.22, head_size * 0.12, head_size * 0.55), (0.07, 0.07, 0.04), "Box", eye),
            mesh("EyeR", (head_size * 0.22, head_size * 0.12, head_size * 0.55), (0.07, 0.07, 0.04), "Box", eye),
        ] + ([mesh("EarL", (-head_size * 0.3, head_size * 0.5, -0.05), (0.1, 0.22, 0.08), "Box", dark),
              mesh("EarR", (head_size * 0.3, head_size * 0.5, -0.05), (0.1, 0.22, 0.08), "Box", dark)] if tail else [])),
        joint("ArmL", (-w * 0.4, leg_len, length * 0.35), legs("FL", -1, length * 0.35)),
        joint("ArmR", (w * 0.4, leg_len, length * 0.35), legs("FR", 1, length * 0.35)),
        joint("LegL", (-w * 0.4, leg_len, -length * 0.35), legs("HL", -1, -length * 0.35)),
        joint("LegR", (w * 0.4, leg_len, -length * 0.35), legs("HR", 1, -length * 0.35)),
    ] + ([mesh("Tail", (0, y + 0.1, -length / 2 - 0.2), (0.12, 0.12, 0.45), "Box", dark, rot=(-30, 0, 0))] if tail else []))
    return body, y + height + 0.9

def biped(skin, cloth, dark, eye, scale, bony=False, weapon="#9aa3ad"):
    limb = 0.1 if bony else 0.17
    arm = lambda side, x: joint("Arm" + side, (x, 1.3, 0), [
        mesh("Arm%s Upper" % side, (0, -0.22, 0), (limb, 0.44, limb), "Box", skin),
        mesh("Arm%s Hand" % side, (0, -0.5, 0), (limb * 1.2, 0.14, limb * 1.2), "Box", skin),
    ] + ([mesh("Blade", (0, -0.6, 0.35), (0.06, 0.05, 0.7), "Box", weapon)] if side == "R" else []))
    leg = lambda side, x: joint("Leg" + side, (x, 0.68, 0), [
        mesh("Leg%s Mesh" % side, (0, -0.32, 0), (limb * 1.2, 0.64, limb * 1.2), "Box", skin if bony else dark),
    ])
    torso = [mesh("Ribs", (0, 1.02, 0), (0.42, 0.5, 0.22), "Box", skin),
             mesh("Spine", (0, 0.76, 0), (0.1, 0.2, 0.1), "Box", skin)] if bony else \
            [mesh("Torso", (0, 1.0, 0), (0.56, 0.62, 0.36), "Box", cloth),
             mesh("Belt", (0, 0.72, 0), (0.58, 0.08, 0.38), "Box", dark)]
    body = joint("Body", (0, 0, 0), torso + [
        joint("Head", (0, 1.55, 0), [
            mesh("Skull", (0, 0, 0), (0.4, 0.42, 0.4), "Sphere", skin),
            mesh("EyeL", (-0.09, 0.03, 0.18), (0.08, 0.08, 0.04), "Box", eye),
            mesh("EyeR", (0.09, 0.03, 0.18), (0.08, 0.08, 0.04), "Box", eye),
        ] + ([] if bony else [mesh("EarL", (-0.24, 0.08, 0), (0.14, 0.08, 0.06), "Box", skin, rot=(0, 0, 30)),
                              mesh("EarR", (0.24, 0.08, 0), (0.14, 0.08, 0.06), "Box", skin, rot=(0, 0, -30))])),
        arm("L", -0.34), arm("R", 0.34), leg("L", -0.13), leg("R", 0.13),
    ])
    body["scale"] = [scale, scale, scale]
    return body, 1.9 * scale + 0.5

def enemy(name, figure, bar_height, agent_speed, radius, death_sound="Death_Man", attack_sound="Attack_Knife",
          attack=None, extra=None, controller="EnemyController", children=()):
    body, _ = figure
    kinds = [{"type": k} for k in KINDS]
    if attack: kinds[STATES.index("Attack")] = attack
    e = {"type": "Enemy", "navMeshAgent": {"ref": "agent"}, "animator": {"ref": "animator"},
         "hpBar": {"ref": "bar"}, "enemyStateController": {"ref": "machine"}, "bashEffect": {"ref": "stun"},
         "deathSound": death_sound, "attackSound": attack_sound,
         "questNotifs": [{"ref": "questNoticeBar"}, {"ref": "questNoticeDot"}]}
    if extra: e.update(extra)
    return {"name": name, "tag": "Enemy", "components": [
        e,
        {"type": "EnemyStateController", "id": "machine",
         "enemyStates": {"keyData": STATES, "valueData": kinds}},
        {"type": "EnemyAnimationEvents"},
        {"type": "NavMeshAgent", "id": "agent", "speed": agent_speed, "acceleration": 30, "angularSpeed": 540,
         "radius": radius, "stoppingDistance": 1.0},
        {"type": "CapsuleCollider", "radius": radius, "height": 1.4, "center": [0, 0.7, 0]},
        {"type": "Animator", "id": "animator", "controller": controller},
        {"type": "EnemyProvider"},
    ], "children": [
        body,
        {"template": "HPBar", "name": "Health Bar", "position": [0, bar_height - 2.2, 0], "id": "bar"},
        {"name": "Stun", "id": "stun", "active": False, "position": [0, bar_height - 0.35, 0], "scale": [0.35, 0.12, 0.35],
         "components": [{"type": "MeshRenderer", "mesh": "Cylinder", "color": "#ffe14d"}]},
        # The quest notice: a yellow "!" over the head, off until the quest notices switch it on.
        {"name": "Quest Notice", "position": [0, bar_height + 1.1, 0], "children": [
            {"name": "Bar", "position": [0, 0.3, 0], "scale": [0.24, 0.6, 0.24],
             "components": [{"type": "MeshRenderer", "id": "questNoticeBar", "enabled": False, "mesh": "Box", "color": "#ffd23f"}]},
            {"name": "Dot", "position": [0, -0.22, 0], "scale": [0.25, 0.25, 0.25],
             "components": [{"type": "MeshRenderer", "id": "questNoticeDot", "enabled": False, "mesh": "Box", "color": "#ffd23f"}]}]},
    ] + list(children)}

def shot(name, color, size, component, trigger=True):
    comps = [dict(component), {"type": "ProcessableProvider"}]
    if trigger:
        comps += [{"type": "SphereCollider", "radius": 0.35, "isTrigger": True},
                  {"type": "Rigidbody", "isKinematic": True, "useGravity": False}]
    return {"name": name, "components": comps, "children": [
        mesh("Mesh", (0, 0, 0), (size, size, size * (3 if name == "Arrow" else 1)), "Sphere" if name != "Arrow" else "Box", color)]}

def projectiles():
    write("Arrow", shot("Arrow", "#d9d2b8", 0.12, {"type": "Arrow", "lifeTime": 2.5}))
    write("HomingShot", shot("HomingShot", "#b56cff", 0.35, {"type": "AutoTargetProjectile"}))
    write("AreaShot", shot("AreaShot", "#7fd44a", 0.4, {"type": "Projectile", "explosions": {"template": "AreaBurst"}}, trigger=False))
    write("AreaMarker", {"name": "AreaMarker", "position": [0, 0.05, 0], "children": [
        mesh("Ring", (0, 0.03, 0), (3, 0.02, 3), "Cylinder", "#ff4d4d66")]})
    write("AreaBurst", {"name": "AreaBurst", "components": [{"type": "DestroyAfter", "seconds": 0.6}], "children": [
        mesh("Burst", (0, 0.3, 0), (2.2, 0.6, 2.2), "Sphere", "#9be46a99")]})

if __name__ == "__main__":
    projectiles()
    write("SkeletonArcher", enemy("SkeletonArcher", biped("#e8e2cf", "#e8e2cf", "#b9b29c", "#2a2a2a", 1.0, bony=True, weapon="#8a5a2b"),
                                  2.4, 3, 0.3, controller="EnemyRangedController",
                                  attack={"type": "CrossbowShot", "arrow": "Arrow", "arrowSpeed": 12},
                                  extra={"target": {"ref": "aim"}},
                                  children=[{"name": "Aim", "components": [{"type": "LineRenderer", "id": "aim", "enabled": False,
                                             "startWidth": 0.06, "endWidth": 0.03, "startColor": "#ff4d4dcc", "endColor": "#ff4d4d55"}]}]))
    write("SpiderSpitter", enemy("SpiderSpitter", quadruped("#2f5a2a", "#1b3318", "#ffe14d", 0.7, 0.5, 0.42, legs_per_side=3,
                                                            leg_len=0.35, tail=False), 1.7, 3, 0.4, controller="EnemyRangedController",
                                 attack={"type": "RangeAttackState", "targetPrefab": "AreaMarker", "projectileSpeed": 9, "explosionRadius": 1.5},
                                 extra={"projectile": "AreaShot"}))
    gun = {"name": "Gun", "position": [0.3, 1.0, 0.35], "components": [
        {"type": "Weapon", "id": "gun", "bulletPrefab": {"template": "Bullet"}, "bulletLocators": [{"spawnLocator": {"ref": "muzzle"}}],
         "sound": "Shooting_Pistol", "bulletSpeed": 18, "aimAlongHolder": False}],
        "children": [mesh("Barrel", (0, 0, 0.15), (0.1, 0.1, 0.45), "Box", "#3a3f47"),
                     {"name": "Muzzle", "id": "muzzle", "position": [0, 0, 0.42]}]}
    write("MinionGunner", enemy("MinionGunner", biped("#7cbf4a", "#5a5a2b", "#2b2b18", "#ffec3d", 0.8), 2.0, 3.5, 0.3,
                                attack={"type": "WeaponShotState"}, extra={"weapon": {"ref": "gun"}}, children=[gun]))
    write("MinionShaman", enemy("MinionShaman", biped("#7cbf4a", "#4a2b6b", "#2b183e", "#ff3dff", 0.8), 2.0, 3.5, 0.3,
                                attack={"type": "AutoTargetShotState", "projectileSpeed": 6},
                                extra={"autoProjectile": "HomingShot"}))
    write("Wolf", enemy("Wolf", quadruped("#7d7f86", "#4b4d53", "#ffd23f", 1.1, 0.42, 0.4), 1.9, 4, 0.35,
                        attack_sound="Attack_Knife"))
    write("Spider", enemy("Spider", quadruped("#3b2a3f", "#1f1622", "#ff3b3b", 0.7, 0.5, 0.42, legs_per_side=3,
                                              leg_len=0.35, tail=False), 1.7, 3.5, 0.4))
    write("Skeleton", enemy("Skeleton", biped("#e8e2cf", "#e8e2cf", "#b9b29c", "#2a2a2a", 1.0, bony=True), 2.4, 3, 0.3))
    write("Minion", enemy("Minion", biped("#7cbf4a", "#6b4a2b", "#3e2b18", "#ffec3d", 0.8), 2.0, 3.5, 0.3))
