#!/usr/bin/env python3
"""Writes content/templates/Islets.template.json, placed once in the Home scene: the farm zones 1 to 15 of the home island, islets in a chain that
winds clockwise around the village, each joined to the one before by its bridge: BridgeN opens zone N. Until a
bridge is built only its stakes stand, and its barrier (an obstacle cut from the navigation mesh) closes the way;
the hero walks into the pad at its near end to buy it. The first bridge opens once the smith stands. Every islet has its enemy spawners, balanced for its zone, a respawn point, and trees and stones
as scenery; every third zone also holds a boss.

The spawner values are the zone balance worked out here, with a fixed seed, so the file is the same on
every run: level = 0..2 + 3 x zone, b = 50 x 1.2^level, the group variant sets size, scale, respawn time and
the health and damage factors, and the rewards follow the stats.

The trees and stones are resource nodes balanced for their zone: each gets a size class (55 % small, 30 %
middle, 15 % large, drawn from a second fixed seed) and the amount, mining work and respawn time of the node
balance; islet stones may come back at most STONE_DAILY_RESPAWNS times a day.

Saved spawner state is keyed by position and name, node state by position: once released, do not move a
spawner or a node, or rename a spawner.
Run: python3 tools/scenes/make_islets.py [CONTENT_DIR]
"""
import math, os, random, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import write_json

SEED = 20261227
NODE_SEED = 20261228
STONE_DAILY_RESPAWNS = 3
ZONES = 15
FIRST_RADIUS = 76.0      # distance of zone 1 from the village centre
RADIUS_GROWTH = 4.2      # each zone a little further out, so the chain spirals and never closes on itself
STEP = 47.0              # centre to centre along the chain
ISLET = 18.0             # sand radius
WALKABLE = 15.5          # walkable radius on the islet
WALKWAY_WIDTH = 3.2
VILLAGE_EDGE = 17.0      # where the first walkway leaves the village's walkable disc
BOSS_ZONES = {3: ("Wolf", "BossWolf"), 6: ("Skeleton", "BossSkeleton"), 9: ("Spider", "BossSpider"),
              12: ("Minion", "BossMinions"), 15: ("Skeleton", "BossWorld")}
# Kinds met along the chain: beasts near the village, the undead and the minions further out.
KINDS = {
    1: ["Wolf", "Spider", "Wolf", "Spider"],
    2: ["Wolf", "Spider", "Skeleton", "Wolf"],
    3: ["Spider", "SpiderSpitter", "Wolf", "Spider"],
    4: ["Skeleton", "SkeletonArcher", "Wolf", "Skeleton"],
    5: ["Skeleton", "SkeletonArcher", "Spider", "SpiderSpitter"],
    6: ["Skeleton", "SkeletonArcher", "Skeleton", "Wolf"],
    7: ["Minion", "MinionShaman", "Skeleton", "Minion"],
    8: ["Minion", "MinionShaman", "SpiderSpitter", "Spider"],
    9: ["Spider", "SpiderSpitter", "Minion", "SkeletonArcher"],
    10: ["Minion", "MinionGunner", "Skeleton", "MinionShaman"],
    11: ["Skeleton", "SkeletonArcher", "MinionGunner", "Wolf"],
    12: ["Minion", "MinionShaman", "MinionGunner", "Spider"],
    13: ["Wolf", "SpiderSpitter", "SkeletonArcher", "Minion"],
    14: ["Skeleton", "MinionGunner", "MinionShaman", "Spider"],
    15: ["Minion", "SkeletonArcher", "SpiderSpitter", "MinionGunner"],
}
# Shooters keep their distance: how far they shoot (they notice the hero from there too).
SHOOTERS = {"SkeletonArcher": 7.0, "SpiderSpitter": 7.0, "MinionShaman": 6.0, "MinionGunner": 7.0}

# Island quests. Quested spawners, by (zone, index): their enemies carry the quest item of that type (only while its
# quest runs when the flag is set), and a chance in percent when one is given. Every type here is an item goal of the
# quest of the same key (the content check refuses any other).
QUESTED = {(1, 1): ("Quest_1", True, None), (1, 3): ("Quest_1", True, 60)}
# Quest objects, by zone: (name, type, angle from the way in, distance from the centre, seconds to stand); a
# "Tree" entry is instead a tree of the zone that gives its item when it is mined out. Saved by position and name:
# once released, do not move or rename them.
QUEST_OBJECTS = {
    1: [("Relic Shrine", "Quest_2", math.pi, 4.0, 3.0)],
    2: [("Relic Shrine", "Quest_2", math.pi, 4.0, 3.0), ("Tree", "Quest_3", None, None, None)],
    3: [("Gate Key Shrine", "Quest_Main", math.pi, 4.0, 4.0)],
}

BOSS = (1, 2.0, 300, 5.0, 1.5)
VARIANTS = [(3, 1.0, 60, 1.0, 1.0), (5, 0.7, 60, 0.7, 0.5), (2, 1.4, 60, 2.0, 1.0)]


def r2(v):
    return round(v, 2)


def half_even(v):
    return float(round(v))


def cute(v):
    return half_even(v - math.fmod(v, 10.0))


def balance(zone, extra, variant, boss):
    """The zone balance: (level, amount, scale, respawn, stats, gold)."""
    level = extra + 3 * zone
    b = 50.0 * 1.2 ** level
    amount, scale, respawn, c, d = BOSS if boss else VARIANTS[variant]
    health = cute(b * c)
    damage = b * 0.08 * d
    stats = {"maxHealth": health, "currentHealth": health, "damage": round(damage, 3), "speed": 3,
             "attackRadius": 1.5, "aggressionRadius": 5, "aggressionAttackRadius": 8, "chasingDistance": 10,
             "attackSpeed": 1}
    stats["expReward"] = half_even((health * damage * 0.05) ** 0.85)
    gold = half_even(health * math.sqrt(damage * 1.0) * 0.05)
    return level, amount, scale, respawn, stats, gold


def node_balance(zone, size_class, k=1.0, respawn=0.0):
    """The node balance (amount, work, respawn seconds) of a zone and size class; the game's NodeBalance.Of."""
    a = 12.0 * 1.65 ** zone
    amount = a * k
    work = (1.0 + 0.05 * zone) * 4.0 * a
    if size_class == 1:
        amount *= 1.5
        work *= 2.0
    elif size_class == 2:
        amount *= 4.0
        work *= 6.0
    if zone == 0:
        amount, work = 10.0, 60.0
    elif zone == -1:
        amount, work = 5.0, 40.0
    return amount, work, respawn if respawn > 0 else 50.0 * zone + 150.0


def size_class(zone, roll):
    """A drawn size class: a roll in [0, 100) below 55 is small, below 85 middle, else large; zone 0 and below small."""
    if zone <= 0:
        return 0
    return 0 if roll < 55 else 1 if roll < 85 else 2


def node_values(zone, node_rng, daily=0):
    cls = size_class(zone, node_rng.randrange(0, 100))
    amount, work, respawn = node_balance(zone, cls)
    values = {"zoneId": zone, "hardLevel": cls, "baseAmount": round(amount, 3), "miningCoef": round(amount / work, 6),
              "respawnTime": respawn, "expReward": 0}
    if daily:
        values["maxCount"] = daily
    return values, cls


# Bigger nodes of a class look bigger.
CLASS_SCALE = {0: 1.0, 1: 1.2, 2: 1.45}


def mesh(name, pos, scale, shape, color, rot=None):
    o = {"name": name, "position": [r2(v) for v in pos], "scale": [r2(v) for v in scale],
         "components": [{"type": "MeshRenderer", "mesh": shape, "color": color, "isStatic": True}]}
    if rot is not None:
        o["rotation"] = [0, r2(rot), 0]
    return o


def centres():
    """Zone centres: a clockwise spiral starting east of the village."""
    out = []
    angle = 0.0
    radius = FIRST_RADIUS
    for _ in range(ZONES):
        out.append((radius * math.cos(angle), radius * math.sin(angle)))
        nxt = radius + RADIUS_GROWTH
        # The angle step that puts the next centre STEP away on the wider ring.
        cos_step = (radius * radius + nxt * nxt - STEP * STEP) / (2 * radius * nxt)
        angle -= math.acos(max(-1.0, min(1.0, cos_step)))
        radius = nxt
    return out


def yaw_of(dx, dz):
    return math.degrees(math.atan2(dx, dz))


SITE = "#9c8455"
PAD = "#e8d9a8"


def bridge_price(zone):
    """Each bridge dearer than the one before; wood from the first, stone from the third."""
    k = 1.6 ** (zone - 1)
    price = {"Gold": float(round(150 * k, -1)), "Wood": float(round(40 * k))}
    if zone >= 3:
        price["Stone"] = float(round(25 * k))
    return price


def world_label(name, id, y, size, children, ids=()):
    """A label on a world canvas, turned to the camera."""
    o = {"name": name, "id": id, "position": [0, y, 0], "components": [
        {"type": "Canvas", "renderMode": "WorldSpace", "sortingOrder": 4},
        {"type": "RectTransform", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "pivot": [0.5, 0.5],
         "anchoredPosition": [0, 0], "sizeDelta": list(size)},
        {"type": "WorldCanvasProvider"}, {"type": "RotateTowardsCameraProvider"}] + list(ids),
        "children": children}
    return o


def fill_rect():
    return {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5],
            "anchoredPosition": [0, 0], "sizeDelta": [0, 0]}


def part(name, pos, scale, shape, color):
    """A piece of a building's look: not static, since the look is switched as the building is built."""
    o = mesh(name, pos, scale, shape, color)
    del o["components"][0]["isStatic"]
    return o


def bridge(zone, a, b):
    """Bridge<zone> from a to b (ground points): planks and rails once built, stakes and a barrier before; its pad,
    price and marker at the near end. Returns the building and its walkable strip (always walkable: the barrier's
    obstacle cuts it until the bridge stands)."""
    name = "Bridge%d" % zone
    uid = name.lower()
    dx, dz = b[0] - a[0], b[1] - a[1]
    length = math.hypot(dx, dz)
    ux, uz = dx / length, dz / length
    px, pz = -uz * WALKWAY_WIDTH / 2, ux * WALKWAY_WIDTH / 2
    strip = {"points": [[r2(a[0] + px), 0, r2(a[1] + pz)], [r2(b[0] + px), 0, r2(b[1] + pz)],
                        [r2(b[0] - px), 0, r2(b[1] - pz)], [r2(a[0] - px), 0, r2(a[1] - pz)]]}
    # The building stands at the near end; its local z runs along the bridge.
    half = length / 2
    price = bridge_price(zone)
    stakes = [part("Stake%d" % (i + 1), (sx * WALKWAY_WIDTH / 2, 0.5, sz), (0.22, 1.0, 0.22), "Box", "#7a5530")
              for i, (sx, sz) in enumerate([(-1, 0), (1, 0), (-1, length), (1, length)])]
    fields = {"type": "Bridge", "zoneId": zone, "buildingData": {"name": name, "icon": "building_house"},
              "costView": {"ref": uid + "Cost"}, "costObject": {"ref": uid + "Price"},
              "lockedState": {"ref": uid + "Locked"}, "unlockedState": {"ref": uid + "Built"},
              "interactableZone": {"ref": uid + "Zone"}, "unlockBuildingName": "Bridge%d" % (zone - 1) if zone > 1 else "Smith",
              "worldMarker": {"ref": uid + "Marker"}, "obstacle": {"ref": uid + "Obstacle"},
              "handCost": {"keyData": list(price), "valueData": list(price.values())}}
    return {"name": name, "position": [r2(a[0]), 0, r2(a[1])], "rotation": [0, r2(yaw_of(dx, dz)), 0], "components": [
        fields, {"type": "BuildingProvider"}],
        "children": [
            {"name": "Locked", "id": uid + "Locked", "children": stakes},
            {"name": "Built", "id": uid + "Built", "children": [
                part("Planks", (0, 0.03, half), (WALKWAY_WIDTH, 0.12, length), "Box", "#a47c4c"),
                part("RailL", (-WALKWAY_WIDTH / 2, 0.25, half), (0.15, 0.35, length), "Box", "#7a5530"),
                part("RailR", (WALKWAY_WIDTH / 2, 0.25, half), (0.15, 0.35, length), "Box", "#7a5530")]},
            {"name": "Barrier", "id": uid + "Obstacle", "position": [0, 0, 4.5], "components": [
                {"type": "NavMeshObstacle", "shape": "Box", "size": [WALKWAY_WIDTH + 2, 2, 2.4]}],
             "children": [part("Bar", (0, 0.8, 0), (WALKWAY_WIDTH + 0.6, 0.18, 0.18), "Box", "#c0392b"),
                          part("Bar2", (0, 0.4, 0), (WALKWAY_WIDTH + 0.6, 0.18, 0.18), "Box", "#f4f1ea"),
                          part("PostL", (-WALKWAY_WIDTH / 2 - 0.3, 0.5, 0), (0.2, 1.0, 0.2), "Box", "#5a4632"),
                          part("PostR", (WALKWAY_WIDTH / 2 + 0.3, 0.5, 0), (0.2, 1.0, 0.2), "Box", "#5a4632")]},
            {"name": "Zone", "id": uid + "Zone", "position": [0, 0, 1.6], "components": [
                {"type": "BoxCollider", "isTrigger": True, "size": [WALKWAY_WIDTH, 2, 2], "center": [0, 1, 0]},
                {"type": "BuildingZone"}],
             "children": [{"name": "Pad", "position": [0, 0.1, 0], "scale": [2.2, 0.03, 2.2],
                           "components": [{"type": "MeshRenderer", "mesh": "Cylinder", "color": PAD}]}]},
            world_label("Price", uid + "Price", 2.3, (420, 150), [{"name": "Text", "components": [
                fill_rect(),
                {"type": "Text", "id": uid + "Cost", "text": "", "fontSize": 46, "bold": True, "color": "#ffffff",
                 "alignment": "MiddleCenter", "raycastTarget": False},
                {"type": "Outline", "effectColor": "#0b111acc", "effectDistance": [2, -2]}]}]),
            world_label("Marker", uid + "Marker", 4.2, (110, 110), [{"name": "Icon", "components": [
                fill_rect(),
                {"type": "Image", "id": uid + "MarkerIcon", "sprite": "building_house", "preserveAspect": True},
                {"type": "Button", "id": uid + "MarkerButton"}]}],
                ids=[{"type": "GraphicRaycaster", "id": uid + "MarkerRaycaster"},
                     {"type": "WorldMarker", "sceneObject": {"ref": uid + "Marker"}, "button": {"ref": uid + "MarkerButton"},
                      "icon": {"ref": uid + "MarkerIcon"}, "graphicRaycaster": {"ref": uid + "MarkerRaycaster"}}]),
        ]}, strip


def timer_label(uid):
    """The respawn countdown over a spawner, hidden (scale 0) until its group is dead."""
    return {"name": "Respawn Timer", "id": "timer" + uid, "position": [0, 2.6, 0], "scale": [0, 0, 0], "children": [{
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
            {"type": "Text", "id": "timerText" + uid, "text": "", "fontSize": 26, "color": "#f4e9d0",
             "alignment": "MiddleCenter", "bold": True, "raycastTarget": False},
            {"type": "Outline", "effectColor": "#0b111acc", "effectDistance": [2, -2]},
        ]}],
    }]}


def spawner(zone, index, kind, unit, at, rng, boss, quested=True):
    extra = rng.randint(0, 2)
    variant = rng.randint(0, 2)
    level, amount, scale, respawn, stats, gold = balance(zone, extra, variant, boss)
    if kind in SHOOTERS:
        stats["attackRadius"] = SHOOTERS[kind]
        stats["aggressionRadius"] = max(stats["aggressionRadius"], SHOOTERS[kind])
    uid = "%d_%d" % (zone, index)
    width = 2.0 * amount + 2.0
    name = "Zone%d %s%s %d" % (zone, "Boss " if boss else "", kind, index)
    obj = {"name": name, "position": [r2(at[0]), 0, r2(at[1])], "components": [
        {"type": "EnemySpawner", "spawnerLevel": level, "unitType": unit, "isBoss": boss, "zoneId": zone,
         "mobScale": scale, "spawnerSize": [width, 0, 5 if not boss else 6], "enemyPrefab": {"template": kind},
         "amount": amount, "respawnTime": respawn, "enemyStats": stats,
         "lootResources": {"keyData": ["Gold"], "valueData": [gold]},
         "refreshObject": {"ref": "timer" + uid}, "refreshText": {"ref": "timerText" + uid}},
        {"type": "EnemySpawnerProvider"},
    ], "children": [timer_label(uid)]}
    if quested and (zone, index) in QUESTED and not boss:
        qtype, only_on_quest, chance = QUESTED[(zone, index)]
        fields = obj["components"][0]
        fields.update({"isQuested": True, "questSet": {"type": qtype, "availableOnlyOnQuest": only_on_quest}})
        if chance is not None:
            fields.update({"isProbability": True, "probability": chance})
    return obj


def quest_notice(uid, y):
    """A yellow "!" over a quest object, shown until its item was taken."""
    return {"name": "Quest Notice", "position": [0, y, 0], "children": [
        {"name": "Bar", "position": [0, 0.35, 0], "scale": [0.28, 0.7, 0.28],
         "components": [{"type": "MeshRenderer", "id": uid + "NoticeBar", "mesh": "Box", "color": "#ffd23f"}]},
        {"name": "Dot", "position": [0, -0.25, 0], "scale": [0.29, 0.29, 0.29],
         "components": [{"type": "MeshRenderer", "id": uid + "NoticeDot", "mesh": "Box", "color": "#ffd23f"}]}]}


def quest_timer(uid):
    """The stand timer over a quest object: a bar that fills while the hero stands there, hidden otherwise."""
    return {"name": "Quest Timer", "id": uid + "Timer", "active": False, "position": [0, 3.4, 0], "children": [{
        "name": "Canvas",
        "components": [
            {"type": "Canvas", "renderMode": "WorldSpace", "sortingOrder": 3},
            {"type": "RectTransform", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "pivot": [0.5, 0.5],
             "anchoredPosition": [0, 0], "sizeDelta": [160, 26]},
            {"type": "WorldCanvasProvider"}, {"type": "RotateTowardsCameraProvider"},
            {"type": "Image", "color": "#0b111acc", "raycastTarget": False},
        ],
        "children": [{"name": "Fill", "components": [
            {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5],
             "anchoredPosition": [0, 0], "sizeDelta": [-6, -6]},
            {"type": "Image", "id": uid + "Fill", "color": "#ffd23f", "imageType": "Filled", "fillMethod": "Horizontal",
             "fillAmount": 0, "raycastTarget": False},
        ]}],
    }]}


def quest_shrine(zone, name, qtype, at, seconds):
    """A stone shrine holding a quest item: stand by it while its timer fills."""
    uid = "quest%d%s" % (zone, name.replace(" ", ""))
    return {"name": "Zone%d %s" % (zone, name), "position": [r2(at[0]), 0, r2(at[1])], "components": [
        {"type": "SphereCollider", "isTrigger": True, "radius": 1.7, "center": [0, 1, 0]},
        {"type": "QuestObject", "questSet": {"type": qtype}, "timeToGet": seconds, "playerAnimation": True,
         "timeObj": {"ref": uid + "Timer"}, "timeFiller": {"ref": uid + "Fill"},
         "questNotifs": [{"ref": uid + "NoticeBar"}, {"ref": uid + "NoticeDot"}]},
    ], "children": [
        mesh("Plinth", (0, 0.3, 0), (1.3, 0.6, 1.3), "Cylinder", "#8f8a80"),
        mesh("Relic", (0, 0.95, 0), (0.5, 0.7, 0.5), "Sphere", "#62c6e8" if qtype != "Quest_Main" else "#e8b923"),
        quest_notice(uid, 2.5),
        quest_timer(uid),
    ]}


def quest_tree(zone, name, qtype, tree_id, at):
    """The quest object of a tree: it gives its item when the tree is mined out."""
    uid = "quest%d%s" % (zone, name.replace(" ", ""))
    return {"name": "Zone%d Quest %s" % (zone, name), "position": [r2(at[0]), 0, r2(at[1])], "components": [
        {"type": "QuestObject", "questSet": {"type": qtype}, "isResource": True, "resource": {"ref": tree_id},
         "questNotifs": [{"ref": uid + "NoticeBar"}, {"ref": uid + "NoticeDot"}]},
    ], "children": [quest_notice(uid, 3.6)]}


def block(name, at, radius):
    return {"name": name, "position": [r2(at[0]), 0, r2(at[1])], "components": [
        {"type": "CapsuleCollider", "radius": radius, "height": 4, "center": [0, 2, 0]},
        {"type": "NavMeshObstacle", "shape": "Capsule", "radius": radius + 0.05}]}


# --- The endangered pilot -----------------------------------------------------------------------------------------
# In zone 3, between the way in and the islet's centre: a pilot of primitives by his wrecked plane, his remaining
# kills over him. Only the kills of this zone's four spawners count for him. Saved by the building's name.
PILOT_ZONE = 3


def pilot_part(name, pos, scale, shape, color, rot=None):
    o = {"name": name, "position": [r2(v) for v in pos], "scale": [r2(v) for v in scale],
         "components": [{"type": "MeshRenderer", "mesh": shape, "color": color}]}
    if rot is not None:
        o["rotation"] = [r2(v) for v in rot]
    return o


def endangered_pilot(zone, at, facing):
    spawners = [{"ref": "spawner%d_%d" % (zone, i + 1)} for i in range(4)]
    return {"name": "Endangered Pilot", "position": [r2(at[0]), 0, r2(at[1])], "components": [
        {"type": "EndangeredPilot", "buildingData": {"name": "EndangeredPilot", "icon": "building_house"},
         "unlockedState": {"ref": "pilotFigure"}, "interactableZone": {"ref": "pilotZone"}, "isShowBuildMaker": False,
         "killsDestination": 50, "spawnersList": spawners, "remainingText": {"ref": "pilotRemaining"},
         "disappearFx": {"ref": "pilotFx"}},
        {"type": "BuildingProvider"}], "children": [
        {"name": "Wreck", "rotation": [0, r2(facing + 35), 0], "children": [
            pilot_part("Fuselage", (1.8, 0.55, 0.6), (1.0, 0.9, 3.6), "Box", "#9aa3ad", (0, 0, 12)),
            pilot_part("Wing", (1.9, 0.45, 0.9), (4.2, 0.12, 1.0), "Box", "#7f8994", (0, 0, -8)),
            pilot_part("Broken Wing", (3.9, 0.1, -0.6), (1.6, 0.12, 0.9), "Box", "#7f8994", (0, 40, 20)),
            pilot_part("Tail", (1.7, 1.0, -1.2), (0.12, 0.9, 0.7), "Box", "#c0483a"),
            pilot_part("Propeller", (1.8, 0.6, 2.45), (1.4, 0.12, 0.12), "Box", "#4a3b2b", (0, 0, 65)),
            pilot_part("Smoke", (1.8, 1.6, 1.2), (0.9, 0.9, 0.9), "Sphere", "#5b5f66")]},
        {"name": "Figure", "id": "pilotFigure", "children": [
            pilot_part("Legs", (0, 0.4, 0), (0.4, 0.8, 0.3), "Box", "#3b4a5c"),
            pilot_part("Body", (0, 1.1, 0), (0.55, 0.7, 0.35), "Box", "#6b5a3a"),
            pilot_part("Scarf", (0, 1.42, 0), (0.6, 0.12, 0.4), "Box", "#e8e3d5"),
            pilot_part("Head", (0, 1.7, 0), (0.4, 0.4, 0.4), "Sphere", "#e0b48c"),
            pilot_part("Cap", (0, 1.86, 0), (0.44, 0.16, 0.44), "Sphere", "#5a3b22"),
            pilot_part("Goggles", (0, 1.76, -0.18), (0.36, 0.1, 0.06), "Box", "#3da5e8"),
            pilot_part("Arm", (0.42, 1.45, 0), (0.14, 0.6, 0.14), "Box", "#6b5a3a", (0, 0, -30)),
            {"name": "Remaining", "position": [0, 2.7, 0], "components": [
                {"type": "Canvas", "renderMode": "WorldSpace", "sortingOrder": 4},
                {"type": "RectTransform", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "pivot": [0.5, 0.5],
                 "anchoredPosition": [0, 0], "sizeDelta": [460, 80]},
                {"type": "WorldCanvasProvider"}, {"type": "RotateTowardsCameraProvider"}], "children": [
                {"name": "Text", "components": [
                    {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5],
                     "anchoredPosition": [0, 0], "sizeDelta": [0, 0]},
                    {"type": "Text", "id": "pilotRemaining", "text": "", "fontSize": 40, "bold": True, "color": "#ffffff",
                     "alignment": "MiddleCenter", "raycastTarget": False, "richText": True},
                    {"type": "Outline", "effectColor": "#0b111acc", "effectDistance": [2, -2]}]}]}]},
        {"name": "Rescue Flash", "id": "pilotFx", "active": False, "children": [
            pilot_part("Flash", (0, 1.2, 0), (1.6, 1.6, 1.6), "Sphere", "#fff3b0")]},
        {"name": "Zone", "id": "pilotZone", "position": [0, 0, 0], "components": [
            {"type": "BoxCollider", "isTrigger": True, "size": [2.6, 2, 2.6], "center": [0, 1, 0]},
            {"type": "BuildingZone"}]},
    ]}
# --- end of the endangered pilot -----------------------------------------------------------------------------------


def islet(zone, c, prev, nxt, rng, node_rng):
    """One zone: ground, spawners, a respawn point by its way in, trees and stones kept off the paths."""
    objs = [mesh("Sand", (c[0], -0.3, c[1]), (2 * ISLET, 0.5, 2 * ISLET), "Cylinder", "#cdb77f"),
            mesh("Grass", (c[0], -0.1, c[1]), (2 * ISLET - 5, 0.2, 2 * ISLET - 5), "Cylinder",
                 "#5fa844" if zone % 2 else "#58a040")]
    ways = [math.atan2(p[1] - c[1], p[0] - c[0]) for p in (prev, nxt) if p is not None]

    def clear_of_paths(a, margin):
        return all(abs((a - w + math.pi) % (2 * math.pi) - math.pi) > margin for w in ways)

    def point(a, r):
        return (c[0] + r * math.cos(a), c[1] + r * math.sin(a))

    entry = ways[0]
    objs.append({"name": "Zone%d Respawn" % zone, "position": [r2(v) for v in (point(entry, 11)[0], 0, point(entry, 11)[1])],
                 "components": [{"type": "RespawnProvider"}]})
    spawners = []
    kinds = KINDS[zone]
    for i in range(4):
        a = entry + math.pi / 4 + i * math.pi / 2
        spawners.append(spawner(zone, i + 1, kinds[i], "Default", point(a, 8.5), rng, False))
        if zone == PILOT_ZONE:
            spawners[-1]["id"] = "spawner%d_%d" % (zone, i + 1)
    if zone in BOSS_ZONES:
        kind, unit = BOSS_ZONES[zone]
        spawners.append(spawner(zone, 5, kind, unit, c, rng, True))
    scenery, blocks = [], []
    trees = stones = 0
    for k in range(14):
        a = entry + 0.2 + k * (2 * math.pi / 14) + rng.uniform(-0.08, 0.08)
        if not clear_of_paths(a, 0.42):
            continue
        at = point(a, rng.uniform(12.8, 14.2))
        if k % 3 == 2:
            stones += 1
            name = "Zone%d Stone%d" % (zone, stones)
            values, cls = node_values(zone, node_rng, STONE_DAILY_RESPAWNS)
            k = CLASS_SCALE[cls]
            scenery.append({"template": "Stone", "name": name, "position": [r2(at[0]), 0, r2(at[1])],
                            "rotation": [0, rng.randint(0, 359), 0], "scale": [k, k, k], "set": {"Resource": values}})
            blocks.append(block(name + " Block", at, 0.6))
        else:
            trees += 1
            name = "Zone%d Tree%d" % (zone, trees)
            s = r2(rng.uniform(0.95, 1.25))
            values, cls = node_values(zone, node_rng)
            s = r2(s * CLASS_SCALE[cls])
            scenery.append({"template": "Tree", "name": name, "position": [r2(at[0]), 0, r2(at[1])],
                            "rotation": [0, rng.randint(0, 359), 0], "scale": [s, s, s], "set": {"Resource": values}})
            blocks.append(block(name + " Block", at, 0.3))
    quests = []
    for qname, qtype, angle, dist, seconds in QUEST_OBJECTS.get(zone, []):
        if qname == "Tree":
            tree = next(o for o in scenery if o.get("template") == "Tree")
            tree["id"] = "questTree%d" % zone
            quests.append(quest_tree(zone, tree["name"].split(" ", 1)[1], qtype, tree["id"], (tree["position"][0], tree["position"][2])))
        else:
            quests.append(quest_shrine(zone, qname, qtype, point(entry + angle, dist), seconds))
    if zone == PILOT_ZONE:
        quests.append(endangered_pilot(zone, point(entry, 5.5), math.degrees(entry)))
    return {"name": "Zone%d" % zone, "children": objs + scenery + spawners + quests}, blocks


def main():
    rng = random.Random(SEED)
    node_rng = random.Random(NODE_SEED)
    cs = centres()
    zones, blocks, areas, walkways = [], [], [], []
    for i, c in enumerate(cs):
        zone = i + 1
        prev = cs[i - 1] if i > 0 else (0.0, 0.0)
        nxt = cs[i + 1] if i + 1 < len(cs) else None
        z, b = islet(zone, c, prev, nxt, rng, node_rng)
        zones.append(z)
        blocks += b
        areas.append({"center": [r2(c[0]), 0, r2(c[1])], "radius": WALKABLE})
        # The way in, its bridge: from the edge of the previous ground (the village's walkable disc for zone 1) to this islet.
        d = math.hypot(c[0] - prev[0], c[1] - prev[1])
        ux, uz = (c[0] - prev[0]) / d, (c[1] - prev[1]) / d
        start_in = VILLAGE_EDGE if i == 0 else WALKABLE - 2.0
        a = (prev[0] + ux * start_in, prev[1] + uz * start_in)
        e = (c[0] - ux * (WALKABLE - 2.0), c[1] - uz * (WALKABLE - 2.0))
        view, strip = bridge(zone, a, e)
        walkways.append(view)
        areas.append(strip)
    islets = {"name": "Islets", "children": [
        {"name": "Spawn Systems", "components": [{"type": "EcsInstaller", "systems": [{"type": "EnemySpawnSystem"}]},
                                                 {"type": "IsletsDebugActions"}]},
        {"name": "Islets Walkable Area", "position": [0, 0, 0], "components": [
            {"type": "NavMeshSurface", "cellSize": 0.4, "agentRadius": 0.35, "areas": areas}]},
        {"name": "Bridges", "children": walkways},
        {"name": "Islets Obstacles", "children": blocks},
    ] + zones}
    write_json(os.path.join("templates", "Islets.template.json"), islets)


if __name__ == "__main__":
    main()
