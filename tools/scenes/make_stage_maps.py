#!/usr/bin/env python3
"""Writes the war-machine stage maps (content/templates/StageMaps.template.json), their bonus pickups
(BonusCoin, BonusHeal, BonusGun, BonusRicochet, BonusSpeed and the BonusGather burst), the soldiers the maps'
spawners make (Soldier, SoldierGunner) and the survival stages' bases (Bunker). make_home.py places the maps at x = +600, off the home island and out of
reach on foot; one map lies every 200 m eastward, in the order of WMLevelsConfig (the campaign maps, then the
bonus maps), each named "Stage Map KEY" after its key there.

A map is a plate of sand with grass on it, rocks and fences the machines bump into, crates they break, the
machine's start point, the spawner points and the points of the regular and start bonuses. Its spawner templates
(one per spawner level, copied onto the points by a stage) and its map-wide spawner carry zone -1, so the daily
estimate leaves them out. A map's world is off until it is played, so the maps cost nothing meanwhile.
Run: python3 tools/scenes/make_stage_maps.py [CONTENT_DIR]
"""
import os, random, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import write
from make_enemies import enemy, biped, mesh as figure_mesh

MAP_SPACING = 200
HALF = 26              # half the plate's width; the walls stand just outside it
MACHINE_GROUND_LAYER = 10
NEVER = 9223372036854775807   # a respawn time that never comes due: the stage fills its spawners itself

# (key, bonus map, seed, mode); the order is that of WMLevelsConfig: campaign maps, then bonus maps. The mode is the
# map's "modeName" there and picks its stage controller.
MAPS = [("Meadow", False, 11, "Collecting"), ("Quarry", False, 12, "GoldFever"), ("Dunes", False, 13, "Collecting"),
        ("Ruins", False, 14, "Survival"), ("Canyon", False, 15, "Survival"), ("Harbour", False, 16, "GoldFever"),
        ("Treasury", True, 17, "GoldFever")]
MODE_CONTROLLERS = {"Collecting": "CollectingLevelController", "GoldFever": "GoldFeverLevelController",
                    "Survival": "SurvivalLevelController"}
GOLD_FEVER_SECONDS = 20
SURVIVAL_SPAWNER_AMOUNT = 10
SURVIVAL_CROWD = 20
SURVIVAL_PROTECTORS = 6


def r2(v):
    return round(v, 2)


def mesh(name, position, scale, kind, color, rotation=None):
    o = {"name": name, "position": list(position), "scale": list(scale),
         "components": [{"type": "MeshRenderer", "mesh": kind, "color": color}]}
    if rotation is not None: o["rotation"] = list(rotation)
    return o


# --- The pickups: slowly turning tokens in their colour, each with its icon on both faces ----------------------------
def token(color, icon):
    faces = []
    for side, z in (("Front", -0.08), ("Back", 0.08)):
        faces.append({"name": side, "position": [0, 0, z], "children": [dict(p) for p in icon]})
    return {"name": "Token", "position": [0, 1.3, 0], "scale": [1.5, 1.5, 1.5],
            "components": [{"type": "Rotator", "direction": [0, 1, 0], "speed": 60}],
            "children": [mesh("Disc", (0, 0, 0), (1.1, 0.12, 1.1), "Cylinder", color, (90, 0, 0)),
                         mesh("Rim", (0, 0, 0), (1.2, 0.1, 1.2), "Cylinder", "#ffffff", (90, 0, 0))] + faces}


ICONS = {
    "coin": [mesh("Coin", (0, 0, 0), (0.62, 0.04, 0.62), "Cylinder", "#e0a800", (90, 0, 0)),
             mesh("Mark", (0, 0, -0.03), (0.12, 0.4, 0.04), "Box", "#fff3b0")],
    "cross": [mesh("Upright", (0, 0, 0), (0.2, 0.62, 0.05), "Box", "#e53935"),
              mesh("Bar", (0, 0, 0), (0.62, 0.2, 0.05), "Box", "#e53935")],
    "barrel": [mesh("Barrel", (0, 0, 0), (0.16, 0.34, 0.16), "Cylinder", "#2f343b", (0, 0, 90)),
               mesh("Breech", (-0.28, 0, 0), (0.2, 0.26, 0.06), "Box", "#2f343b")],
    "ricochet": [mesh("Leg1", (-0.16, 0.1, 0), (0.1, 0.36, 0.05), "Box", "#ffffff", (0, 0, 35)),
                 mesh("Leg2", (0.0, -0.04, 0), (0.1, 0.36, 0.05), "Box", "#ffffff", (0, 0, -35)),
                 mesh("Leg3", (0.16, 0.1, 0), (0.1, 0.36, 0.05), "Box", "#ffffff", (0, 0, 35))],
    "arrows": [mesh("Chevron%d%s" % (i, s), (x + (0.07 if s == "a" else -0.07) * 0, 0.1 if s == "a" else -0.1, 0),
                    (0.08, 0.26, 0.05), "Box", "#ffffff", (0, 0, 45 if s == "a" else -45))
               for i, x in enumerate((-0.14, 0.14)) for s in ("a", "b")],
}

# name, template, colour, icon on the token, the HUD's sprite, the effect
PICKUPS = [
    ("Gold", "BonusCoin", "#ffd23f", "coin", "res_gold_ingot",
     {"type": "CurrenciesBonus", "cost": {"resources": {"keyData": ["Gold"], "valueData": [20]}}}),
    # A heal keeps the default duration: it stays for the stage and is taken back only when the stage stops.
    ("Repair", "BonusHeal", "#ffffff", "cross", "res_mine_health", {"type": "HealBonus", "percent": 0.2}),
    ("Extra gun", "BonusGun", "#ff9f1c", "barrel", "item_bullets", {"type": "ShootSourceBonus", "damageMultiplier": 0.4}),
    ("Rebound", "BonusRicochet", "#b56cff", "ricochet", "item_ring", {"type": "BulletReboundBonus", "times": 1, "damageMultiplier": 0.5}),
    ("Speed", "BonusSpeed", "#3da5ff", "arrows", "item_boots",
     {"type": "ModifierBonus", "modifier": {"name": "Speed", "statType": "Speed", "type": "PercentAdd", "value": 30}}),
]
# Every effect but the currency and the heal lasts this long.
EFFECT_SECONDS = 15


def pickup(name, template, color, icon, sprite, applier):
    b = {"type": "WMBonus", "name": name, "icon": sprite, "color": color, "gatherParticles": {"template": "BonusGather"},
         "applier": applier}
    if applier["type"] not in ("CurrenciesBonus", "HealBonus"): b["effectDuration"] = EFFECT_SECONDS
    return {"name": template, "components": [
        b, {"type": "SphereCollider", "isTrigger": True, "radius": 1.2, "center": [0, 1, 0]}],
        "children": [token(color, ICONS[icon]),
                     mesh("Glow", (0, 0.03, 0), (1.6, 0.02, 1.6), "Cylinder", color + "66")]}


GATHER = {"name": "BonusGather", "components": [{
    "type": "ParticleSystem", "duration": 0.6, "looping": False, "playOnAwake": True,
    "startLifetime": {"min": 0.4, "max": 0.8}, "startSpeed": {"min": 2.0, "max": 4.0}, "startSize": {"min": 0.18, "max": 0.32},
    "startColor": "#fff3b0", "maxParticles": 30, "rateOverTime": 0, "bursts": [{"time": 0, "count": 24, "cycles": 1}],
    "stopAction": "Destroy"}]}


# --- The soldiers: bipeds in olive, one with a rifle ---------------------------------------------------------------
def rifle():
    return {"name": "Gun", "position": [0.3, 1.0, 0.35], "components": [
        {"type": "Weapon", "id": "gun", "bulletPrefab": {"template": "Bullet"}, "bulletLocators": [{"spawnLocator": {"ref": "muzzle"}}],
         "sound": "Shooting_Pistol", "bulletSpeed": 18, "aimAlongHolder": False}],
        "children": [figure_mesh("Barrel", (0, 0, 0.2), (0.09, 0.09, 0.6), "Box", "#2f343b"),
                     {"name": "Muzzle", "id": "muzzle", "position": [0, 0, 0.52]}]}


def helmet(figure):
    body, height = figure
    head = next(c for c in body["children"] if c["name"] == "Head")
    head["children"].append(figure_mesh("Helmet", (0, 0.16, 0), (0.46, 0.2, 0.46), "Sphere", "#4b5a2e"))
    return body, height


SOLDIER = enemy("Soldier", helmet(biped("#e0b48a", "#5b6b3a", "#3b4526", "#1a1a1a", 0.9)), 2.2, 3.5, 0.3)
# A survival stage's base: a bunker of primitives with a flag; it stands where it is put and never fights itself.
def bunker():
    body = {"name": "Body", "children": [
        figure_mesh("Walls", (0, 0.8, 0), (3.2, 1.6, 3.2), "Box", "#7a7f68"),
        figure_mesh("Roof", (0, 1.75, 0), (3.6, 0.3, 3.6), "Box", "#5a5e4c"),
        figure_mesh("Slit", (0, 1.15, 1.62), (2.0, 0.25, 0.05), "Box", "#1a1a1a"),
        figure_mesh("Sandbags", (0, 0.3, 2.0), (3.4, 0.6, 0.6), "Box", "#c2a86b"),
        figure_mesh("Pole", (1.2, 2.9, -1.2), (0.08, 2.0, 0.08), "Cylinder", "#3b3b3b"),
        figure_mesh("Flag", (1.6, 3.55, -1.2), (0.8, 0.5, 0.04), "Box", "#c0392b"),
    ]}
    return body, 2.8


BUNKER = enemy("Bunker", bunker(), 4.2, 0.0, 1.6)
SOLDIER_GUNNER = enemy("SoldierGunner", helmet(biped("#d2a077", "#6b7a45", "#3b4526", "#1a1a1a", 0.9)), 2.2, 3.5, 0.3,
                       attack={"type": "WeaponShotState"}, extra={"weapon": {"ref": "gun"}}, children=[rifle()])


# --- The maps --------------------------------------------------------------------------------------------------------
def stats(level, gunner):
    k = 1 + 0.6 * level
    s = {"maxHealth": round(80 * k), "currentHealth": round(80 * k), "damage": round(6 * k, 1), "speed": 3.2,
         "attackRadius": 7 if gunner else 1.6, "aggressionRadius": 14, "aggressionAttackRadius": 18,
         "chasingDistance": 40, "attackSpeed": 1, "expReward": 4 + 2 * level}
    return s


def spawner(name, kind, amount, level, gold, active=False, at=(0, 0), enemy_stats=None):
    o = {"name": name, "position": [at[0], 0, at[1]], "components": [
        {"type": "EnemySpawner", "spawnerLevel": level + 1, "unitType": "Default", "zoneId": -1, "inHandSettings": True,
         "spawnerSize": [6, 0, 5], "enemyPrefab": {"template": kind}, "amount": amount, "respawnTime": NEVER,
         "enemyStats": enemy_stats or stats(level, kind == "SoldierGunner"), "dropItems": False,
         "lootResources": {"keyData": ["Gold"], "valueData": [gold]}}]}
    if not active: o["active"] = False
    return o


def free_spot(rng, taken, margin=4, spacing=5.0):
    for _ in range(200):
        x, z = rng.uniform(-HALF + margin, HALF - margin), rng.uniform(-HALF + margin, HALF - margin)
        if all((x - a) ** 2 + (z - b) ** 2 >= spacing ** 2 for a, b in taken):
            taken.append((x, z))
            return r2(x), r2(z)
    raise SystemExit("no free spot left on a stage map")


def crate(uid, at):
    x, z = at
    intact = {"name": "Intact", "id": "crate" + uid, "children": [
        mesh("Box", (0, 0.55, 0), (1.1, 1.1, 1.1), "Box", "#b07a3e"),
        mesh("Band", (0, 0.55, 0), (1.14, 0.16, 1.14), "Box", "#7a4f24"),
        mesh("Band2", (0, 0.55, 0), (0.16, 1.14, 1.14), "Box", "#7a4f24")]}
    broken = {"name": "Broken", "id": "broken" + uid, "active": False, "children": [
        mesh("Plank1", (-0.4, 0.06, 0.1), (1.1, 0.1, 0.25), "Box", "#b07a3e", (0, 25, 0)),
        mesh("Plank2", (0.3, 0.06, -0.3), (1.0, 0.1, 0.25), "Box", "#9a6a34", (0, -40, 0)),
        mesh("Splinters", (0, 0.05, 0), (0.7, 0.08, 0.7), "Box", "#7a4f24", (0, 10, 0))]}
    return {"name": "Crate " + uid, "position": [x, 0, z], "components": [
        {"type": "BoxCollider", "isTrigger": True, "size": [1.2, 1.2, 1.2], "center": [0, 0.6, 0]},
        {"type": "DestroyOnTouch", "original": {"ref": "crate" + uid}, "destroyed": {"ref": "broken" + uid}}],
        "children": [intact, broken]}


def solid(name, at, size, yaw, looks):
    """Something the machines bump into (their ground's layer) and the enemies walk round."""
    return {"name": name, "position": [at[0], 0, at[1]], "rotation": [0, yaw, 0], "layer": MACHINE_GROUND_LAYER,
            "components": [{"type": "BoxCollider", "size": list(size), "center": [0, size[1] / 2, 0]},
                           {"type": "NavMeshObstacle", "shape": "Box", "size": list(size)}],
            "children": looks}


def rock(uid, at, yaw, s):
    return solid("Rock " + uid, at, (1.8 * s, 1.2 * s, 1.5 * s), yaw, [
        mesh("Stone", (0, 0.55 * s, 0), (1.8 * s, 1.1 * s, 1.5 * s), "Box", "#8d8f93"),
        mesh("Top", (0.2 * s, 1.1 * s, 0.1 * s), (1.0 * s, 0.4 * s, 0.9 * s), "Box", "#a3a6ab", (0, 25, 0))])


def fence(uid, at, yaw, length):
    posts = [mesh("Post%d" % i, (-length / 2 + i * length / 3, 0.5, 0), (0.16, 1.0, 0.16), "Box", "#7a4f24") for i in range(4)]
    return solid("Fence " + uid, at, (length, 1.0, 0.3), yaw, posts + [
        mesh("Rail1", (0, 0.75, 0), (length, 0.1, 0.08), "Box", "#9a6a34"),
        mesh("Rail2", (0, 0.4, 0), (length, 0.1, 0.08), "Box", "#9a6a34")])


def marker(name, uid, at, color, size=0.8):
    """A point of the map, with a flat mark on the ground where it lies."""
    return {"name": name, "id": uid, "position": [at[0], 0, at[1]],
            "children": [mesh("Mark", (0, 0.04, 0), (size, 0.02, size), "Cylinder", color)]}


def stage_map(index, key, is_bonus, seed, mode):
    rng = random.Random(seed)
    u = key.lower()
    taken = [(0, -HALF + 5)]
    start = marker("Start Point", u + "Start", (0, -HALF + 5), "#ffffff", 2.4)
    # Grass patches on the sand; the plate and the grass lie flat, the hills are seen, not driven on.
    grass = [mesh("Grass %d" % i, (r2(rng.uniform(-16, 16)), 0.02, r2(rng.uniform(-16, 16))),
                  (r2(rng.uniform(8, 16)), 0.04, r2(rng.uniform(8, 16))), "Box", "#6fbf4a" if i % 2 else "#7fcf57",
                  (0, rng.randint(0, 89), 0)) for i in range(5)]
    ground = [mesh("Sand", (0, -0.05, 0), (2 * HALF + 6, 0.1, 2 * HALF + 6), "Box", "#e3cf8f")] + grass
    spawn_points = [marker("Spawner Point %d" % i, "%sSpawn%d" % (u, i), free_spot(rng, taken, spacing=9.0), "#c0392b", 1.6)
                    for i in range(6)]
    regular = [marker("Bonus Point %d" % i, "%sBonus%d" % (u, i), free_spot(rng, taken), "#3da5ff") for i in range(8 if not is_bonus else 10)]
    starts = [marker("Start Bonus Point %d" % i, "%sStartBonus%d" % (u, i), free_spot(rng, taken), "#ffd23f") for i in range(3)]
    rocks = [rock("%s%d" % (u, i), free_spot(rng, taken), rng.randint(0, 89), r2(rng.uniform(0.8, 1.5))) for i in range(6)]
    crates = [crate("%s%d" % (u, i), free_spot(rng, taken, spacing=3.0)) for i in range(8)]
    fences = [fence("%s%d" % (u, i), free_spot(rng, taken), rng.choice([0, 90, 45]), 5) for i in range(3)]
    walls = [{"name": "Wall %d" % i, "layer": MACHINE_GROUND_LAYER, "position": p, "components": [{"type": "BoxCollider", "size": size}]}
             for i, (p, size) in enumerate([([0, 1.5, HALF + 0.5], [2 * HALF + 2, 3, 1]), ([0, 1.5, -HALF - 0.5], [2 * HALF + 2, 3, 1]),
                                            ([HALF + 0.5, 1.5, 0], [1, 3, 2 * HALF + 2]), ([-HALF - 0.5, 1.5, 0], [1, 3, 2 * HALF + 2])], 1)]
    machine_ground = {"name": "Machine Ground", "layer": MACHINE_GROUND_LAYER, "position": [0, -0.5, 0],
                      "components": [{"type": "BoxCollider", "size": [2 * HALF, 1, 2 * HALF]}], "children": walls}
    walkable = {"name": "Walkable Area", "components": [{"type": "NavMeshSurface", "cellSize": 0.5, "agentRadius": 0.35, "areas": [
        {"points": [[-HALF, 0, -HALF], [HALF, 0, -HALF], [HALF, 0, HALF], [-HALF, 0, HALF]]}]}]}
    # Spawner levels: soldiers, then more of them with rifles among them, then more and stronger.
    gold = 6 if is_bonus else 3
    templates = [spawner("Spawner Level 1", "Soldier", 3, 0, gold),
                 spawner("Spawner Level 2", "SoldierGunner", 4, 1, gold + 1),
                 spawner("Spawner Level 3", "SoldierGunner", 5, 2, gold + 2)]
    # A survival stage puts one base on a spawner of its own, up to six; each fallen base raises the rest a level.
    # Its spawners come full (ten, the stage's limit) and its map-wide spawner brings a crowd.
    if mode == "Survival":
        templates += [spawner("Spawner Level %d" % (l + 1), "SoldierGunner", 5, l, gold + l) for l in range(3, 6)]
        for t in templates: t["components"][0]["amount"] = SURVIVAL_SPAWNER_AMOUNT
    for i, t in enumerate(templates): t["id"] = "%sLevel%d" % (u, i)
    global_spawner = spawner("Map-wide Spawner", "Soldier", SURVIVAL_CROWD if mode == "Survival" else 3, 1, gold, active=True, at=free_spot(rng, taken))
    global_spawner["id"] = u + "Global"
    kinds = [{"template": p[1]} for p in PICKUPS]
    regular_kinds = [{"template": "BonusCoin"}] if is_bonus else kinds
    # A collecting stage is won when every pickup on the map is taken: none may keep coming back.
    if mode == "Collecting": regular_kinds = []
    points_of = lambda uid, objs: {"name": uid, "components": [
        {"type": "PositionsList", "id": uid, "transforms": [{"ref": o["id"]} for o in objs]}]}
    bonuses = {"name": "Bonuses", "components": [
        {"type": "WMBonusesController", "id": u + "Bonuses", "timer": 20, "bonusesAtMoment": -1 if is_bonus else 5,
         "spawnPoints": {"ref": u + "BonusPoints"}, "bonusPrefabs": regular_kinds,
         "startBonusSpawnPoints": {"ref": u + "StartBonusPoints"},
         "startBonusPrefabs": [{"template": "BonusCoin"}, {"template": "BonusGun"}, {"template": "BonusSpeed"}]}],
        "children": [points_of(u + "BonusPoints", regular), points_of(u + "StartBonusPoints", starts)]}
    entity = {"type": "LevelEntity", "id": u + "Entity", "mapKey": key, "isBonusMap": is_bonus, "startPoint": {"ref": u + "Start"},
              "globalSpawner": {"ref": u + "Global"}, "spawners": [{"ref": t["id"]} for t in templates],
              "positions": {"ref": u + "SpawnPoints"}, "controller": {"ref": u + "Bonuses"}}
    for t in templates: t["components"][0]["id"] = t.pop("id")
    global_spawner["components"][0]["id"] = global_spawner.pop("id")
    return {"name": "Stage Map " + key, "id": u + "Map", "active": False, "position": [index * MAP_SPACING, 0, 0],
            "components": [entity, {"type": "PositionsList", "id": u + "SpawnPoints", "transforms": [{"ref": p["id"]} for p in spawn_points]}],
            "children": ground + [machine_ground, walkable, start] + spawn_points + regular + starts + rocks + crates + fences
                        + templates + [global_spawner, bonuses]}


def stage_controller(key, mode):
    """A map's stage controller in its mode, on an object that is always on (a map's own world is off until played,
    and a controller ends a stage left running on its first frame). The objects' names key the controllers' saved
    flags ("WM_LEVEL_CONTROLLER_ISPREPARED_" + name): once shipped, a name stays. A survival stage's base and
    protector templates lie under its controller, off: the stage copies them."""
    u = key.lower()
    c = {"type": MODE_CONTROLLERS[mode], "id": u + "Controller", "levelEntity": {"ref": u + "Entity"}, "detailsIcon": "gold"}
    o = {"name": "Stage Controller " + key, "components": [c]}
    if mode == "GoldFever": c["collectingTimer"] = GOLD_FEVER_SECONDS
    if mode == "Survival":
        base = spawner("Base", "Bunker", 1, 0, 12, enemy_stats={"maxHealth": 600, "currentHealth": 600, "damage": 0, "speed": 0,
            "attackRadius": 0, "aggressionRadius": 0, "aggressionAttackRadius": 0, "chasingDistance": 0, "attackSpeed": 1, "expReward": 20})
        protectors = spawner("Base Protectors", "Soldier", SURVIVAL_PROTECTORS, 0, 2)
        base["components"][0]["id"], protectors["components"][0]["id"] = u + "BaseTemplate", u + "ProtectorsTemplate"
        c["basePrefab"], c["baseProtectorsPrefab"] = {"ref": u + "BaseTemplate"}, {"ref": u + "ProtectorsTemplate"}
        o["children"] = [base, protectors]
    return o


def main():
    for p in PICKUPS: write(p[1], pickup(*p))
    write("BonusGather", GATHER)
    write("Soldier", SOLDIER)
    write("SoldierGunner", SOLDIER_GUNNER)
    write("Bunker", BUNKER)
    maps = [stage_map(i, key, bonus, seed, mode) for i, (key, bonus, seed, mode) in enumerate(MAPS)]
    controllers = [stage_controller(key, mode) for key, _, _, mode in MAPS]
    root = {"name": "StageMaps", "components": [
        {"type": "StageMapDebugActions", "maps": [{"ref": m["components"][0]["id"]} for m in maps]},
        {"type": "LevelsMap", "id": "levelsMap", "spawnerMaxEnemiesCount": 10, "modeConfig": "WarMachinesModeConfig", "map": {
            "keyData": [m[0] for m in MAPS], "valueData": [{"ref": c["components"][0]["id"]} for c in controllers]}},
        {"type": "StageDebugActions", "modeConfig": "WarMachinesModeConfig"}],
        "children": maps + [{"name": "Stage Controllers", "children": controllers}]}
    print("wrote", write("StageMaps", root))


if __name__ == "__main__":
    main()
