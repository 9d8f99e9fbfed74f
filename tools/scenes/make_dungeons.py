#!/usr/bin/env python3
"""Writes the island's dungeons and the ladder (content/templates/Dungeons.template.json, placed once in the Home
scene), the ladder's windows (LadderDungeonWindow, RewardDungeonWindow, ScoreBoardWindow and its ScoreBoardEntry row)
and the ladder's level table (content/assets/DungeonData.asset.json).

The doors stand on the islets of zones 4, 8 and 12 and work once the zone's bridge is built; each dungeon's inside is
a closed area far below the island (under the open water between the village and the islets, so the walkable
grid keeps its bounds), with its
arrival point, enemy groups that never come back once killed, stones, the boss at the far end and the exit behind it.
The ladder's entrance stands in zone 2; its arena lies down there too.

The level table follows the ladder's generator (the game's DungeonData.Balance) with a fixed seed, so the file is the
same on every run. Saved spawner state is keyed by position and name: once released, do not move them.
Run: python3 tools/scenes/make_dungeons.py [CONTENT_DIR]
"""
import math, os, random, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *
import make_islets

SEED = 20261229
DEPTH = -40.0                # the floor of every inside
INSIDE_RADIUS = 14.0         # walkable radius of a dungeon's hall
# (dungeon id = zone, the bridge it waits for, cooldown in minutes, where its hall lies, its enemy kinds and boss)
DUNGEONS = [
    (4, "Bridge4", 30, (0.0, 41.0), ["Skeleton", "SkeletonArcher", "Wolf"], ("Skeleton", "BossSkeleton")),
    (8, "Bridge8", 45, (-35.5, 20.5), ["Minion", "MinionShaman", "Spider"], ("Minion", "BossMinions")),
    (12, "Bridge12", 60, (-35.5, -20.5), ["MinionGunner", "SpiderSpitter", "Skeleton"], ("Spider", "BossSpider")),
]
LADDER_ZONE = 2
ARENA_AT = (0.0, -41.0)
ARENA_RADIUS = 12.0
LADDER_TEMPLATES = ["Wolf", "Skeleton", "Spider", "Minion"]
LADDER_LEVELS = 30
DOOR = "#5b4a73"
DOOR_DARK = "#2c2236"
STONE = "#6f6a64"
FLOOR = "#4b4652"


def r2(v):
    return round(v, 2)


def r4(v):
    return round(v, 4)


def mesh(name, pos, scale, shape, color):
    return {"name": name, "position": [r2(v) for v in pos], "scale": [r2(v) for v in scale],
            "components": [{"type": "MeshRenderer", "mesh": shape, "color": color, "isStatic": True}]}


def fill_rect():
    return {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5],
            "anchoredPosition": [0, 0], "sizeDelta": [0, 0]}


def on_islet(zone, angle_from_entry, radius):
    """A point of zone's islet: an angle from its way in, a distance from its centre."""
    cs = make_islets.centres()
    c = cs[zone - 1]
    prev = cs[zone - 2] if zone > 1 else (0.0, 0.0)
    entry = math.atan2(prev[1] - c[1], prev[0] - c[0])
    a = entry + angle_from_entry
    return (c[0] + radius * math.cos(a), c[1] + radius * math.sin(a)), c


def marker(uid, y):
    return make_islets.world_label("Marker", uid + "Marker", y, (110, 110), [{"name": "Icon", "components": [
        fill_rect(), {"type": "Image", "id": uid + "MarkerIcon", "sprite": "keys", "preserveAspect": True},
        {"type": "Button", "id": uid + "MarkerButton"}]}],
        ids=[{"type": "GraphicRaycaster", "id": uid + "MarkerRaycaster"},
             {"type": "WorldMarker", "sceneObject": {"ref": uid + "Marker"}, "button": {"ref": uid + "MarkerButton"},
              "icon": {"ref": uid + "MarkerIcon"}, "graphicRaycaster": {"ref": uid + "MarkerRaycaster"}}])


def arch(size=1.0):
    return [mesh("PostL", (-1.3 * size, 1.4, 0), (0.5, 2.8, 0.5), "Box", STONE),
            mesh("PostR", (1.3 * size, 1.4, 0), (0.5, 2.8, 0.5), "Box", STONE),
            mesh("Lintel", (0, 2.95, 0), (3.2 * size, 0.5, 0.7), "Box", STONE),
            mesh("Dark", (0, 1.3, 0.05), (2.1 * size, 2.6, 0.1), "Box", DOOR_DARK)]


def door(id, zone, bridge, cooldown):
    at, c = on_islet(zone, math.pi / 2, 4.0)
    uid = "dungeon%d" % id
    yaw = math.degrees(math.atan2(c[0] - at[0], c[1] - at[1]))
    sign = make_islets.world_label("Sign", uid + "Sign", 3.9, (300, 70), [{"name": "Text", "components": [
        fill_rect(),
        {"type": "Text", "text": "", "fontSize": 40, "bold": True, "color": "#ffffff", "alignment": "MiddleCenter", "raycastTarget": False},
        {"type": "Outline", "effectColor": "#0b111acc", "effectDistance": [2, -2]},
        {"type": "Styled", "styles": [{"style": "Ready", "text": "dungeon_ready", "textStyle": "Localize"},
                                      {"style": "Timer", "text": "<time>"}]}]}],
        ids=[{"type": "StyleContext", "id": uid + "Style", "initialStyle": "",
              "variables": [{"name": "state", "value": ""}, {"name": "time", "value": ""}]}])
    return {"name": "Dungeon Door %d" % id, "position": [r2(at[0]), 0, r2(at[1])], "rotation": [0, r2(yaw), 0], "components": [
        {"type": "DungeonEnterIn", "ID": id, "cooldown": cooldown, "bridgeName": bridge,
         "worldMarker": {"ref": uid + "Marker"}, "style": {"ref": uid + "Style"}, "styleContext": {"ref": uid + "Style"}},
        {"type": "ProcessableProvider"},
        {"type": "BoxCollider", "isTrigger": True, "size": [2.6, 2, 1.6], "center": [0, 1, 0]}],
        "children": arch() + [sign, marker(uid, 5.3)]}, at, c


def landing(id, at, c):
    """Where the hero comes out: a little toward the islet's centre from the door, out of its trigger."""
    dx, dz = c[0] - at[0], c[1] - at[1]
    d = math.hypot(dx, dz)
    p = (at[0] + dx / d * 2.6, at[1] + dz / d * 2.6)
    return {"name": "Dungeon Landing %d" % id, "position": [r2(p[0]), 0, r2(p[1])],
            "components": [{"type": "DungeonExitOut", "ID": id}]}


def pillars(cx, cz, radius, n=12):
    """The walls of a hall: pillars around its edge, beyond the walkable ground."""
    return [mesh("Pillar%d" % (i + 1), (cx + radius * math.cos(2 * math.pi * i / n), 1.5, cz + radius * math.sin(2 * math.pi * i / n)),
                 (1.2, 3, 1.2), "Box", "#2a2730") for i in range(n)]


def group(id, index, kind, unit, at, level, boss):
    b = 50.0 * 1.2 ** level
    amount, scale, c, d = (1, 2.0, 6.0, 1.6) if boss else (3, 1.0, 1.2, 1.0)
    health = make_islets.cute(b * c)
    damage = b * 0.08 * d
    stats = {"maxHealth": health, "currentHealth": health, "damage": round(damage, 3), "speed": 3,
             "attackRadius": make_islets.SHOOTERS.get(kind, 1.5), "aggressionRadius": max(6, make_islets.SHOOTERS.get(kind, 0)),
             "aggressionAttackRadius": 8, "chasingDistance": 12, "attackSpeed": 1,
             "expReward": make_islets.half_even((health * damage * 0.05) ** 0.85)}
    gold = make_islets.half_even(health * math.sqrt(damage) * 0.05)
    spawner = {"type": "EnemySpawner", "spawnerLevel": level, "unitType": unit, "isBoss": boss, "zoneId": -1, "mobScale": scale,
               "spawnerSize": [2.0 * amount + 2.0, 0, 4], "enemyPrefab": {"template": kind}, "amount": amount,
               "respawnTime": 9223372036854775807, "enemyStats": stats, "lootResources": {"keyData": ["Gold"], "valueData": [gold]}}
    if boss: spawner["id"] = "boss%d" % id
    return {"name": "Dungeon%d %s%s %d" % (id, "Boss " if boss else "", kind, index), "position": [r2(at[0]), 0, r2(at[1])], "components": [
        spawner, {"type": "EnemySpawnerProvider"}]}


def inside(id, zone, hall, kinds, boss):
    """The hall below: entered at its south end, three groups on the way, the boss at the north end, the exit behind."""
    hx, hz = hall
    level = 3 * zone + 2
    south, north = hz - INSIDE_RADIUS + 3, hz + INSIDE_RADIUS - 3
    groups = [group(id, i + 1, k, "Default", (hx + x, hz + z), level, False)
              for i, (k, (x, z)) in enumerate(zip(kinds, [(-5, -4), (5, -1), (-4, 3)]))]
    boss_group = group(id, 4, boss[0], boss[1], (hx, north - 3), level + 1, True)
    stones = [{"template": "Stone", "name": "Dungeon%d Stone%d" % (id, i + 1), "position": [r2(hx + x), 0, r2(hz + z)],
               "set": {"Resource": make_islets.node_values(-1, random.Random(SEED))[0]}}
              for i, (x, z) in enumerate([(7, -7), (-8, 0)])]
    return {"name": "Dungeon %d Inside" % id, "position": [0, DEPTH, 0], "children": [
        mesh("Floor", (hx, -0.3, hz), (2 * INSIDE_RADIUS + 2, 0.5, 2 * INSIDE_RADIUS + 2), "Cylinder", FLOOR),
    ] + pillars(hx, hz, INSIDE_RADIUS + 0.8) + [
        {"name": "Arrival", "position": [r2(hx), 0, r2(south)], "components": [
            {"type": "DungeonEnterOut", "ID": id, "spawnersObj": {"ref": "spawners%d" % id}, "resObj": {"ref": "nodes%d" % id}},
            {"type": "BoxCollider", "isTrigger": True, "size": [2.4, 2, 2.4], "center": [0, 1, 0]}],
         "children": [mesh("Pad", (0, 0.05, 0), (2.2, 0.05, 2.2), "Cylinder", "#8fd3ff")]},
        {"name": "Spawners", "id": "spawners%d" % id, "children": groups + [boss_group]},
        {"name": "Nodes", "id": "nodes%d" % id, "children": stones},
        {"name": "Exit", "position": [r2(hx), 0, r2(north + 1)], "components": [
            {"type": "DungeonExitIn", "ID": id, "bossSpawner": {"ref": "boss%d" % id}},
            {"type": "BoxCollider", "isTrigger": True, "size": [2.4, 2, 2.0], "center": [0, 1, 0]}],
         "children": [mesh("Chest", (0, 0.45, 0.6), (1.2, 0.9, 0.8), "Box", "#c8912e"),
                      mesh("Lid", (0, 0.95, 0.6), (1.25, 0.2, 0.85), "Box", "#e8b923")]},
    ]}, (hx, hz)


def ladder():
    at, c = on_islet(LADDER_ZONE, math.pi / 2, 4.0)
    yaw = math.degrees(math.atan2(c[0] - at[0], c[1] - at[1]))
    dx, dz = c[0] - at[0], c[1] - at[1]
    d = math.hypot(dx, dz)
    out = (at[0] + dx / d * 3.0, at[1] + dz / d * 3.0)
    ax, az = ARENA_AT
    label = make_islets.world_label("Sign", "ladderSign", 3.9, (300, 70), [{"name": "Text", "components": [
        fill_rect(),
        {"type": "Text", "text": "", "fontSize": 40, "bold": True, "color": "#ffffff", "alignment": "MiddleCenter", "raycastTarget": False},
        {"type": "Outline", "effectColor": "#0b111acc", "effectDistance": [2, -2]},
        {"type": "Styled", "styles": [{"style": "Default", "text": "ladder_title", "textStyle": "Localize"}]}]}],
        ids=[{"type": "StyleContext", "initialStyle": "Default"}])
    entrance = {"name": "Ladder Entrance", "position": [r2(at[0]), 0, r2(at[1])], "rotation": [0, r2(yaw), 0], "components": [
        {"type": "LadderDungeonEnter"},
        {"type": "BoxCollider", "isTrigger": True, "size": [2.6, 2, 1.6], "center": [0, 1, 0]}],
        "children": arch() + [mesh("Step1", (0, 0.1, -0.2), (2.0, 0.2, 0.5), "Box", "#c9c1b3"), label]}
    arena = {"name": "Ladder Arena", "position": [0, DEPTH, 0], "children": [
        mesh("Floor", (ax, -0.3, az), (2 * ARENA_RADIUS + 2, 0.5, 2 * ARENA_RADIUS + 2), "Cylinder", "#5a4f3f"),
    ] + pillars(ax, az, ARENA_RADIUS + 0.8) + [
        {"name": "Runner", "position": [r2(ax), 0, r2(az)], "components": [
            {"type": "DungeonController", "username": "Player", "playerSpawn": {"ref": "ladderStart"},
             "enemySpawn": {"ref": "ladderEnemies"}, "dungeonData": "DungeonData", "exitPoint": {"ref": "ladderOut"}}]},
        # Walking onto the pad behind the hero's start leaves the arena (as the level-complete window's exit does).
        {"name": "Arena Exit", "position": [r2(ax), 0, r2(az - 10.5)], "components": [
            {"type": "LadderArenaExit"}, {"type": "BoxCollider", "isTrigger": True, "size": [2.4, 2, 1.6], "center": [0, 1, 0]}],
         "children": [mesh("Pad", (0, 0.05, 0), (2.2, 0.05, 1.4), "Box", "#8fd3ff")]},
        {"name": "Hero Start", "id": "ladderStart", "position": [r2(ax), 0, r2(az - 7)]},
        {"name": "Enemy Line", "position": [r2(ax), 0, r2(az + 5)], "components": [
            {"type": "EnemySpawner", "id": "ladderEnemies", "zoneId": -1, "spawnerSize": [10, 0, 2], "amount": 0,
             "respawnTime": 9223372036854775807}]},
    ]}
    return [entrance, {"name": "Ladder Way Out", "id": "ladderOut", "position": [r2(out[0]), 0, r2(out[1])]}, arena]


def level_table():
    """The generator's table (DungeonData.Balance) with a fixed draw."""
    rng = random.Random(SEED)
    levels = []
    for i in range(LADDER_LEVELS):
        k = rng.randint(0, 3) + i
        base = 50.0 * 1.2 ** (k + 1)
        n, d, e = {0: (5, 0.5, 0.7), 1: (2, 1.0, 2.0), 2: (1, 1.5, 5.0)}.get(k, (3, 1.0, 1.0))
        damage, health = base * 0.08 * d, base * e
        gold = damage * health * 0.01
        stats = {"maxHealth": r4(health), "currentHealth": r4(health), "healthRegen": 0, "damage": r4(damage), "speed": 3,
                 "attackRadius": 1.5, "aggressionRadius": 20, "aggressionAttackRadius": 0, "chasingDistance": 20,
                 "fleeDistance": 0, "attackSpeed": 1, "isPatrol": False, "expReward": float(round(gold))}
        levels.append({"enemyData": [{"enemyStats": dict(stats), "enemy": {"template": rng.choice(LADDER_TEMPLATES)}} for _ in range(n)],
                       "loot": {"keyData": ["Gold"], "valueData": [r4(gold)]}})
    return {"type": "DungeonData", "templates": [{"template": t} for t in LADDER_TEMPLATES], "levels": LADDER_LEVELS, "enemies": levels}


def world():
    doors, halls, areas = [], [], []
    for id, bridge, cooldown, hall, kinds, boss in DUNGEONS:
        d, at, c = door(id, id, bridge, cooldown)
        doors += [d, landing(id, at, c)]
        h, centre = inside(id, id, hall, kinds, boss)
        halls.append(h)
        areas.append({"center": [r2(centre[0]), 0, r2(centre[1])], "radius": INSIDE_RADIUS})
    areas.append({"center": [r2(ARENA_AT[0]), 0, r2(ARENA_AT[1])], "radius": ARENA_RADIUS})
    return {"name": "Dungeons", "components": [{"type": "DungeonsDebugActions"}], "children": [
        {"name": "Dungeons Walkable Area", "position": [0, DEPTH, 0], "components": [
            {"type": "NavMeshSurface", "cellSize": 0.4, "agentRadius": 0.35, "areas": areas}]},
        {"name": "Doors", "children": doors}] + halls + ladder()}


# --- The ladder's windows ---------------------------------------------------------------------------------------------
def styled_text(name, styles, size, color=TEXT, r=None, id=None, bold=False):
    t = text(name, "", size, color, r=r, bold=bold, styled=False, id=id)
    t["components"].append({"type": "Styled", "styles": styles})
    return t


def loc(style, key, **extra):
    return dict({"style": style, "text": key, "textStyle": "Localize"}, **extra)


ladder_window = window("LadderDungeonWindow", "Dungeon", {"type": "LadderDungeonWindow", "scoreBoardButton": {"ref": "scores"},
    "enterDungeonButton": {"ref": "enter"}, "rewards": {"ref": "rewards"}, "dungeonData": "DungeonData", "closeButton": {"ref": "close"}},
    (380, 240), "ladder_title", [
    styled_text("Level", [loc("Default", "ladder_level"), loc("Complete", "ladder_complete")], 22, TITLE,
                r=rt((0, 1), (1, 1), (0.5, 1), (0, -62), (-40, 30)), bold=True),
    styled_text("Reward Caption", [loc("Default", "ladder_reward", active=True), dict(style="Complete", active=False)], 16,
                r=rt((0, 1), (1, 1), (0.5, 1), (0, -98), (-40, 22))),
    text("Rewards", "", 20, TITLE, r=rt((0, 1), (1, 1), (0.5, 1), (0, -124), (-40, 28)), styled=False, id="rewards"),
    button("Scores", "ladder_scores", rt((0.5, 0), (0.5, 0), (0.5, 0), (-84, 14), (150, 36)), "scores", color="#3d7fc1", label_color="#ffffff"),
    button("Enter", "ladder_enter", rt((0.5, 0), (0.5, 0), (0.5, 0), (84, 14), (150, 36)), "enter"),
    close_button("close"),
], variables=[("level", "0")])
write("LadderDungeonWindow", ladder_window)

done_window = window("RewardDungeonWindow", "EndDungeon", {"type": "RewardDungeonWindow", "level": {"ref": "levelText"},
    "reward": {"ref": "reward"}, "nextLevel": {"ref": "next"}, "exit": {"ref": "exit"}, "dungeonData": "DungeonData"},
    (380, 240), "ladder_done_title", [
    styled_text("Level", [loc("Default", "ladder_level_complete"), loc("Complete", "ladder_level_complete")], 22, TITLE,
                r=rt((0, 1), (1, 1), (0.5, 1), (0, -62), (-40, 30)), id="levelText", bold=True),
    styled_text("Reward Caption", [loc("Default", "ladder_next_reward"), loc("Complete", "ladder_complete")], 16,
                r=rt((0, 1), (1, 1), (0.5, 1), (0, -98), (-40, 22))),
    text("Reward", "", 20, TITLE, r=rt((0, 1), (1, 1), (0.5, 1), (0, -124), (-40, 28)), styled=False, id="reward"),
    button("Exit", "ladder_exit", rt((0.5, 0), (0.5, 0), (0.5, 0), (-84, 14), (150, 36)), "exit", color="#3d7fc1", label_color="#ffffff"),
    button("Next", "ladder_next", rt((0.5, 0), (0.5, 0), (0.5, 0), (84, 14), (150, 36)), "next"),
], variables=[("level", "0")])
write("RewardDungeonWindow", done_window)

row = {"name": "ScoreBoardEntry", "components": [
    rt(size=(320, 28)), {"type": "LayoutElement", "preferredHeight": 28, "minHeight": 28},
    {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28],
     "pixelsPerUnitMultiplier": 6, "color": PANEL_EDGE, "raycastTarget": False},
    {"type": "ScoreBoardEntry", "place": {"ref": "place"}, "name": {"ref": "name"}, "score": {"ref": "score"}}],
    "children": [
        text("Place", "", 15, ACCENT, "MiddleLeft", r=rt((0, 0), (0, 1), (0, 0.5), (10, 0), (40, 0)), bold=True, styled=False, id="place"),
        text("Name", "", 15, TEXT, "MiddleLeft", r=rt((0, 0), (1, 1), (0, 0.5), (54, 0), (-150, 0)), styled=False, id="name"),
        text("Score", "", 15, TITLE, "MiddleRight", r=rt((1, 0), (1, 1), (1, 0.5), (-10, 0), (90, 0)), bold=True, styled=False, id="score"),
    ]}
write("ScoreBoardEntry", row)

board = window("ScoreBoardWindow", "ScoreBoard", {"type": "ScoreBoardWindow", "entryTemplate": {"template": "ScoreBoardEntry"},
    "root": {"ref": "rows"}, "closeButton": {"ref": "close"}}, (380, 320), "ladder_scores_title", [
    {"name": "List", "components": [rt((0, 0), (1, 1), pos=(0, -14), size=(-40, -90)),
        {"type": "Image", "color": "#00000033"}, {"type": "RectMask"},
        {"type": "ScrollRect", "content": {"ref": "rows"}, "horizontal": False}], "children": [
        {"name": "Rows", "components": [dict(rt((0, 1), (1, 1), (0.5, 1), (0, 0), (0, 0)), id="rows"),
            {"type": "VerticalLayoutGroup", "spacing": 3, "padding": {"left": 4, "right": 4, "top": 4, "bottom": 4},
             "childControlWidth": True, "childControlHeight": True, "childForceExpandWidth": True},
            {"type": "ContentSizeFitter", "verticalFit": "PreferredSize"}]}]},
    styled_text("Nothing", [dict(style="Default", active=False), loc("Empty", "ladder_scores_empty", active=True),
                            loc("NotArrived", "ladder_scores_not_arrived", active=True)], 18, MUTED,
                r=rt((0, 0), (1, 1), pos=(0, -14), size=(-60, -110))),
    close_button("close"),
])
write("ScoreBoardWindow", board)

write("Dungeons", world())
write_json(os.path.join("assets", "DungeonData.asset.json"), level_table())
