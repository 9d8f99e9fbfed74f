#!/usr/bin/env python3
"""Writes the wave arena of zone 1 and its screens:
- content/templates/Arena.template.json: a fenced ring on its own small islet north of zone 1, joined to it by a
  walkway, with the pre-zone trigger on the walkway, the entrance barrier (standing until hero level 2), the arena's
  one spawner, the ring's trigger, the "Next Wave" countdown over the ring and the world marker; placed once in the
  Home scene (make_home.py) at ARENA_AT.
- content/templates/ArenaInfoWindow.template.json and its row LeaderBoardRow: the board tab, the tournament tab
  (the reward table, the name editor, the countdown or the claim) and the talent button.
- content/templates/ArenaInfoButton.template.json: the HUD button that slides in at the right edge.
- content/assets/ArenaWaveBalance.asset.json: the hero strength over play time that each wave is balanced against.
The spawner's saved state is keyed by its position and name: once released, do not move or rename it.
Run: python3 tools/scenes/make_arena.py [CONTENT_DIR]
"""
import math, os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *

ARENA_AT = (76.0, 0.0, 33.0)   # world position: north of zone 1, whose centre is (76, 0) and walkable radius 15.5
RING = 9.5                     # walkable radius inside the fence
GROUND = 12.0
GATE_Z = -RING                 # the entrance faces zone 1 (south)
WALK_FROM = -18.5              # the walkway starts inside zone 1's walkable disc
WALK_W = 3.2
FENCE = "#6b4f33"
SAND = "#d8c28a"
FLOOR = "#c9a66b"


def r2(v):
    return round(v, 2)


def mesh(name, pos, scale, shape, color, static=True, rot=None, id=None):
    o = {"name": name, "position": [r2(v) for v in pos], "scale": [r2(v) for v in scale],
         "components": [{"type": "MeshRenderer", "mesh": shape, "color": color}]}
    if static: o["components"][0]["isStatic"] = True
    if rot is not None: o["rotation"] = [0, r2(rot), 0]
    if id: o["id"] = id
    return o


def fence():
    """Posts and rails around the ring, open at the gate."""
    parts = []
    n = 28
    for i in range(n):
        a = 2 * math.pi * i / n
        x, z = (RING + 0.6) * math.cos(a), (RING + 0.6) * math.sin(a)
        if abs(x) < 2.2 and z < 0: continue
        parts.append(mesh("Post%d" % (i + 1), (x, 0.7, z), (0.28, 1.4, 0.28), "Box", FENCE))
        b = 2 * math.pi * (i + 0.5) / n
        mx, mz = (RING + 0.6) * math.cos(b), (RING + 0.6) * math.sin(b)
        if abs(mx) < 2.4 and mz < 0: continue
        length = 2 * (RING + 0.6) * math.sin(math.pi / n) + 0.1
        parts.append(mesh("Rail%d" % (i + 1), (mx, 0.95, mz), (0.12, 0.16, length), "Box", "#8a6a44",
                          rot=-math.degrees(b)))
    return {"name": "Fence", "children": parts}


def world_label(name, id, y, size, children, ids=(), active=True, canvas_enabled=True):
    canvas = {"type": "Canvas", "renderMode": "WorldSpace", "sortingOrder": 4}
    if not canvas_enabled: canvas.update(enabled=False, id=id + "Canvas")
    o = {"name": name, "id": id, "position": [0, y, 0], "components": [
        canvas,
        {"type": "RectTransform", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "pivot": [0.5, 0.5],
         "anchoredPosition": [0, 0], "sizeDelta": list(size)},
        {"type": "WorldCanvasProvider"}, {"type": "RotateTowardsCameraProvider"}] + list(ids),
        "children": children}
    if not active: o["active"] = False
    return o


def fill_rect():
    return {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5],
            "anchoredPosition": [0, 0], "sizeDelta": [0, 0]}


def arena():
    # Zone 1's own spawners are level 3 to 5; the arena's authored stats are a level-3 wolf's, and every wave's
    # health and damage are balanced in play from ArenaWaveBalance.
    stats = {"maxHealth": 86.0, "currentHealth": 86.0, "damage": 6.9, "speed": 3, "attackRadius": 1.5,
             "aggressionRadius": 5, "aggressionAttackRadius": 8, "chasingDistance": 10, "attackSpeed": 1, "expReward": 20.0}
    spawner = {"name": "Arena Spawner", "id": "arenaSpawnerObject", "position": [0, 0, 2.5], "components": [
        {"type": "EnemySpawner", "id": "arenaSpawner", "spawnerLevel": 3, "unitType": "Default", "zoneId": -1,
         "inHandSettings": False, "spawnerSize": [6, 0, 4], "enemyPrefab": {"template": "Wolf"}, "amount": 1,
         # The waves decide when a group stands, never the spawner's own clock.
         "respawnTime": 9223372036854775807, "optimumTime": 0, "averageTime": 12, "difficult": 0.8,
         "dropItems": False, "enemyStats": stats, "lootResources": {"keyData": ["Gold"], "valueData": [10.0]}},
        {"type": "EnemySpawnerProvider"}]}
    uid = "arena"
    timer = world_label("Wave Timer", "arenaTimer", 4.2, (560, 90), [{"name": "Text", "components": [
        fill_rect(),
        {"type": "Text", "id": "arenaTimerText", "text": "", "fontSize": 54, "bold": True, "color": "#ffe08a",
         "alignment": "MiddleCenter", "raycastTarget": False},
        {"type": "Outline", "effectColor": "#0b111acc", "effectDistance": [2, -2]}]}],
        ids=[{"type": "TxtArenaTimer", "txt": {"ref": "arenaTimerText"}, "canvas": {"ref": "arenaTimerCanvas"}}], canvas_enabled=False)
    marker = world_label("Marker", uid + "Marker", 5.6, (110, 110), [{"name": "Icon", "components": [
        fill_rect(),
        {"type": "Image", "id": uid + "MarkerIcon", "sprite": "item_sword", "preserveAspect": True},
        {"type": "Button", "id": uid + "MarkerButton"}]}],
        ids=[{"type": "GraphicRaycaster", "id": uid + "MarkerRaycaster"},
             {"type": "WorldMarker", "id": uid + "MarkerWm", "sceneObject": {"ref": uid + "Marker"}, "button": {"ref": uid + "MarkerButton"},
              "icon": {"ref": uid + "MarkerIcon"}, "graphicRaycaster": {"ref": uid + "MarkerRaycaster"}}], active=False)
    walk_len = -RING - WALK_FROM
    barrier = {"name": "Entrance Barrier", "id": "arenaObstacle", "position": [0, 0, GATE_Z - 0.4], "components": [
        {"type": "NavMeshObstacle", "shape": "Box", "size": [WALK_W + 2, 2, 1.6]}], "children": [
        mesh("Bar", (0, 0.85, 0), (WALK_W + 0.4, 0.2, 0.2), "Box", "#c0392b", static=False),
        mesh("Bar2", (0, 0.45, 0), (WALK_W + 0.4, 0.2, 0.2), "Box", "#f4f1ea", static=False),
        mesh("Lock", (0, 0.65, -0.15), (0.4, 0.4, 0.12), "Box", "#e8b923", static=False)]}
    # Shown while the arena is switched off for this player: planks nailed across the gate.
    closed = {"name": "Closed Gate", "id": "arenaClosed", "active": False, "position": [0, 0, GATE_Z - 0.2], "components": [
        {"type": "NavMeshObstacle", "shape": "Box", "size": [WALK_W + 2, 2, 1.2]}], "children": [
        mesh("Plank1", (0, 0.5, 0), (WALK_W + 0.6, 0.3, 0.12), "Box", "#7a5530", static=False, rot=8),
        mesh("Plank2", (0, 1.0, 0), (WALK_W + 0.6, 0.3, 0.12), "Box", "#7a5530", static=False, rot=-8)]}
    # Shown while the arena is on: the two banners at the gate.
    banners = {"name": "Banners", "id": "arenaBanners", "children": [
        mesh("PoleL", (-2.4, 1.6, GATE_Z), (0.14, 3.2, 0.14), "Cylinder", "#5a4632", static=False),
        mesh("FlagL", (-2.0, 2.7, GATE_Z), (0.7, 0.5, 0.05), "Box", "#c0392b", static=False),
        mesh("PoleR", (2.4, 1.6, GATE_Z), (0.14, 3.2, 0.14), "Cylinder", "#5a4632", static=False),
        mesh("FlagR", (2.8, 2.7, GATE_Z), (0.7, 0.5, 0.05), "Box", "#c0392b", static=False)]}
    ring_zone = {"name": "Ring", "position": [0, 0, 0.5], "components": [
        {"type": "SphereCollider", "isTrigger": True, "radius": RING - 0.8, "center": [0, 0, 0]},
        {"type": "ArenaZone", "arena": {"ref": "arenaManager"}}]}
    pre_zone = {"name": "Pre-Zone", "position": [0, 0, GATE_Z - 3.5], "components": [
        {"type": "BoxCollider", "isTrigger": True, "size": [WALK_W + 1, 2, 3], "center": [0, 1, 0]},
        {"type": "PreZoneArena"}]}
    strip = {"points": [[-WALK_W / 2, 0, WALK_FROM], [WALK_W / 2, 0, WALK_FROM], [WALK_W / 2, 0, GATE_Z + 1.5], [-WALK_W / 2, 0, GATE_Z + 1.5]]}
    return {"name": "Arena", "components": [
        {"type": "ArenaManager", "id": "arenaManager", "spawner": {"ref": "arenaSpawner"}, "obstacleIsActive": {"ref": "arenaObstacle"},
         "worldMarker": {"ref": "arenaMarkerWm"}, "lockObject": [{"ref": "arenaClosed"}], "unlockObject": [{"ref": "arenaBanners"}],
         "secBetweenWave": 10, "countIncrease": 1, "freqWeekReward": 172800, "waveBalance": "ArenaWaveBalance"}], "children": [
        {"name": "Arena Walkable Area", "components": [
            {"type": "NavMeshSurface", "cellSize": 0.4, "agentRadius": 0.35,
             "areas": [{"center": [0, 0, 0], "radius": RING}, strip]}]},
        mesh("Sand", (0, -0.3, 0), (2 * GROUND, 0.5, 2 * GROUND), "Cylinder", SAND),
        mesh("Floor", (0, -0.08, 0), (2 * RING + 1, 0.2, 2 * RING + 1), "Cylinder", FLOOR),
        mesh("Walkway", (0, -0.05, (WALK_FROM + GATE_Z) / 2), (WALK_W, 0.12, walk_len), "Box", "#a47c4c"),
        fence(), barrier, closed, banners, ring_zone, pre_zone, spawner, timer, marker,
    ]}


def balance_asset():
    """Snapshots of a hero's strength over seconds of play, growing a little slower than linearly, up to beyond the
    tuning time of wave 1500. Wave 1 (400 s) meets a zone-1 wolf; wave 20 (21000 s) about six times that."""
    snaps = []
    t = 250.0
    while t < 7.0e6:
        g = (1 + t / 4000.0) ** 0.9
        snaps.append({"time": r2(t), "stats": {"DPS": r2(7.2 * g), "EHP": r2(88 * g), "Block": 0, "Splash": 0,
                                               "Regen": r2(0.4 * g), "LifeSteal": 0}})
        t = t * 1.12 + 150
    return {"type": "BotTimingData", "snaps": snaps}


# --- The window -------------------------------------------------------------------------------------------------
ROW_H = 24
ROW_BG = "#33425a"


def row_template():
    return {"name": "LeaderBoardRow", "components": [
        rt(size=(420, ROW_H)), {"type": "LayoutElement", "preferredHeight": ROW_H, "minHeight": ROW_H},
        {"type": "Image", "id": "bg", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28],
         "pixelsPerUnitMultiplier": 8, "color": ROW_BG, "raycastTarget": False},
        {"type": "LeaderBoardUIItem", "bgImage": {"ref": "bg"}, "txtNumberPlace": {"ref": "place"}, "txtName": {"ref": "name"},
         "txtWaveNumber": {"ref": "wave"}, "colorDark": "#1f2a3a", "coloNormal": ROW_BG, "colorNamePlayer": "#ffd23f"}],
        "children": row_texts()}


def row_texts(prefix=""):
    name = text("Name", "", 14, "#ffffff", "MiddleLeft", r=rt((0, 0), (1, 1), (0, 0.5), (58, 0), (-178, 0)), styled=False, id=prefix + "name")
    name["components"][1]["richText"] = False
    return [
        text("Place", "", 14, TITLE, "MiddleRight", r=rt((0, 0), (0, 1), (0, 0.5), (4, 0), (46, 0)), bold=True, styled=False, id=prefix + "place"),
        name,
        text("Wave", "", 14, TEXT, "MiddleRight", r=rt((1, 0), (1, 1), (1, 0.5), (-8, 0), (112, 0)), styled=False, id=prefix + "wave"),
    ]


def fixed_row(name, prefix, r):
    """A row of the window itself (the player's row, the reward table's rows): the row's look with ids of its own."""
    return {"name": name, "id": prefix + "Row", "components": [
        r, {"type": "Image", "id": prefix + "bg", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28],
            "pixelsPerUnitMultiplier": 8, "color": ROW_BG, "raycastTarget": False},
        {"type": "LeaderBoardUIItem", "id": prefix + "Item", "bgImage": {"ref": prefix + "bg"}, "txtNumberPlace": {"ref": prefix + "place"},
         "txtName": {"ref": prefix + "name"}, "txtWaveNumber": {"ref": prefix + "wave"}, "colorDark": "#1f2a3a", "coloNormal": ROW_BG,
         "colorNamePlayer": "#ffd23f"}],
        "children": row_texts(prefix)}


def badge(id, x=-6, y=-6):
    return {"name": "Badge", "id": id, "active": False, "components": [
        rt((1, 1), (1, 1), (0.5, 0.5), (x, y), (14, 14)), {"type": "Image", "sprite": "ui_circle", "color": "#ff5a4f", "raycastTarget": False}]}


def tab(name, key, id, x, width=120):
    return button(name, key, rt((0, 1), (0, 1), (0, 1), (x, -50), (width, 28)), id, color="#8a94a6", size=15)


def window_template():
    talents = tab("Talents Tab", "arena_talents", "talentsButton", 0, 120)
    talents["components"][0] = rt((1, 1), (1, 1), (1, 1), (-24, -50), (120, 28))
    talents["children"].append(badge("mentionGraph"))
    tournament = tab("Tournament Tab", "arena_tournament", "rewardButton", 154, 130)
    tournament["children"].append(badge("mentionWeekReward"))
    board = {"name": "Board", "components": [rt((0, 0), (1, 1), size=(0, 0)), {"type": "CanvasGroup", "id": "boardView"}], "children": [
        {"name": "List", "components": [rt((0, 0), (1, 1), pos=(0, -30), size=(-40, -200)),
            {"type": "Image", "color": "#00000033"}, {"type": "RectMask"},
            {"type": "ScrollRect", "content": {"ref": "rows"}, "horizontal": False}], "children": [
            {"name": "Rows", "components": [dict(rt((0, 1), (1, 1), (0.5, 1), (0, 0), (0, 0)), id="rows"),
                {"type": "VerticalLayoutGroup", "spacing": 2, "padding": {"left": 4, "right": 4, "top": 4, "bottom": 4},
                 "childControlWidth": True, "childControlHeight": True, "childForceExpandWidth": True},
                {"type": "ContentSizeFitter", "verticalFit": "PreferredSize"}]}]},
        fixed_row("Player Row", "player", rt((0, 0), (1, 0), (0.5, 0), (0, 18), (-40, 28))),
    ]}
    table_rows = [fixed_row("Reward Row %d" % (i + 1), "reward%d" % i, rt((0, 1), (0, 1), (0, 1), (20, -136 - i * 24), (270, 22)))
                  for i in range(11)]
    field = {"name": "Name Field", "components": [rt((1, 1), (1, 1), (1, 1), (-24, -136), (150, 30)),
        {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28], "pixelsPerUnitMultiplier": 3, "color": "#f4f6fa"},
        {"type": "InputField", "id": "nameField", "textComponent": {"ref": "nameText"}, "characterLimit": 10}],
        "children": [{"name": "Text", "components": [stretch(6), {"type": "Text", "id": "nameText", "text": "", "fontSize": 16,
                                                                   "color": PANEL, "alignment": "MiddleLeft", "raycastTarget": False, "richText": False}]}]}
    rename = button("Rename", "", rt((1, 1), (1, 1), (1, 1), (-24, -172), (150, 28)), "renameButton", size=15)
    rename["children"] = [dict(text("Label", "arena_edit", 15, ACCENT_TEXT, r=rt((0, 0), (1, 1), size=(-12, -4)), bold=True, styled=False, id="renameLabel", loc=True))]
    timer = {"name": "Countdown", "components": [rt((1, 1), (1, 1), (1, 1), (-24, -220), (150, 56))], "children": [
        text("Caption", "arena_ends_in", 14, MUTED, r=rt((0, 1), (1, 1), (0.5, 1), (0, 0), (0, 22)), styled=False, loc=True),
        text("Time", "", 20, TITLE, r=rt((0, 0), (1, 0), (0.5, 0), (0, 0), (0, 30)), bold=True, styled=False, id="timerText")]}
    claim_text = {"name": "Claimable", "components": [rt((1, 1), (1, 1), (1, 1), (-24, -220), (150, 56))], "children": [
        text("Caption", "arena_your_reward", 14, MUTED, r=rt((0, 1), (1, 1), (0.5, 1), (0, 0), (0, 22)), styled=False, loc=True),
        text("Reward", "", 20, TITLE, r=rt((0, 0), (1, 0), (0.5, 0), (0, 0), (0, 30)), bold=True, styled=False, id="weekRewardText")]}
    claim = button("Claim", "collect", rt((1, 1), (1, 1), (1, 1), (-24, -286), (150, 34)), "claimButton", size=17)
    tournament_view = {"name": "Tournament", "components": [rt((0, 0), (1, 1), size=(0, 0)),
        {"type": "CanvasGroup", "id": "tournamentView", "alpha": 0, "interactable": False, "blocksRaycasts": False}], "children": [
        text("Table Caption", "arena_rewards", 15, MUTED, "MiddleLeft", r=rt((0, 1), (0, 1), (0, 1), (24, -110), (270, 22)), styled=False, loc=True),
        text("Name Caption", "arena_your_name", 14, MUTED, "MiddleLeft", r=rt((1, 1), (1, 1), (1, 1), (-24, -110), (150, 22)), styled=False, loc=True),
    ] + table_rows + [field, rename, timer, claim_text, claim]}
    block = {"name": "Locked", "id": "arenaBlock", "active": False, "components": [rt((0, 0), (1, 1), pos=(0, -14), size=(-24, -110)),
        {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28], "pixelsPerUnitMultiplier": 3, "color": PANEL + "f0"}],
        "children": [text("Text", "arena_locked", 20, TITLE, r=stretch(20), bold=True, styled=False, loc=True)]}
    component = {"type": "ArenaInfoWindow", "mentionGraph": {"ref": "mentionGraph"}, "mentionWeekReward": {"ref": "mentionWeekReward"},
        "inputField": {"ref": "nameField"}, "txtlvl": {"ref": "waveText"}, "txtReward": {"ref": "waveRewardText"},
        "parentLeaderBoard": {"ref": "rows"}, "rowTemplate": "LeaderBoardRow", "playerPosUI_item": {"ref": "playerItem"},
        "tournamentItems": [{"ref": "reward%dItem" % i} for i in range(11)], "rewardView": {"ref": "tournamentView"},
        "leaderBoardView": {"ref": "boardView"}, "btnTalentWindow": {"ref": "talentsButton"}, "btnReward": {"ref": "rewardButton"},
        "btnLeaderBoard": {"ref": "boardButton"}, "btnRename": {"ref": "renameButton"}, "claimWeekRewardBtn": {"ref": "claimButton"},
        "txtOnBtnRename": {"ref": "renameLabel"}, "txtTimer": {"ref": "timerText"}, "weekRewardTxt": {"ref": "weekRewardText"},
        "onBtn": ACCENT, "offBtn": "#8a94a6", "arenaBlockObj": {"ref": "arenaBlock"}}
    w = window("ArenaInfoWindow", "ArenaInfoWindow", component, (480, 420), "arena_title", [
        tab("Board Tab", "arena_board", "boardButton", 24, 120),
        tournament,
        talents,
        text("Wave", "", 18, TITLE, "MiddleLeft", r=rt((0, 1), (0, 1), (0, 1), (24, -84), (180, 24)), bold=True, styled=False, id="waveText"),
        text("Wave Caption", "arena_wave_reward", 14, MUTED, "MiddleRight", r=rt((1, 1), (1, 1), (1, 1), (-112, -84), (180, 24)), styled=False, loc=True),
        text("Wave Reward", "", 16, TITLE, "MiddleRight", r=rt((1, 1), (1, 1), (1, 1), (-24, -84), (86, 24)), bold=True, styled=False, id="waveRewardText"),
        board, tournament_view, block,
        close_button("close", inside=True),
    ])
    w["components"][3].update({"closeButton": {"ref": "close"}})
    return w


def info_button():
    """The HUD button at the right edge: "Wave N lvl" under the arena's sign, with its badge; it starts off screen."""
    return {"name": "ArenaInfoButton", "components": [
        rt((1, 0.5), (1, 0.5), (0.5, 0.5), (250, -26), (180, 64)),
        {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28], "pixelsPerUnitMultiplier": 3, "color": PANEL},
        {"type": "Button", "id": "arenaButton"}, {"type": "ButtonScaleAnimator"},
        {"type": "BtnInfoArena", "mention": {"ref": "arenaMention"}, "btn": {"ref": "arenaButton"}, "txtNumberWave": {"ref": "arenaWave"}}],
        "children": [
            {"name": "Icon", "components": [rt((0, 0.5), (0, 0.5), (0, 0.5), (10, 0), (44, 44)),
                {"type": "Image", "sprite": "item_sword", "preserveAspect": True, "raycastTarget": False}]},
            text("Caption", "arena_hud", 16, MUTED, "MiddleLeft", r=rt((0, 1), (1, 1), (0, 1), (60, -6), (-66, 24)), styled=False, loc=True),
            text("Wave", "", 20, TITLE, "MiddleLeft", r=rt((0, 0), (1, 0), (0, 0), (60, 6), (-66, 28)), bold=True, styled=False, id="arenaWave"),
            {"name": "Badge", "components": [rt((1, 1), (1, 1), (0.5, 0.5), (-8, -8), (22, 22)),
                {"type": "Image", "id": "arenaMention", "sprite": "ui_circle", "color": "#ff5a4f", "raycastTarget": False}]},
        ]}


if __name__ == "__main__":
    write("Arena", arena())
    write("LeaderBoardRow", row_template())
    write("ArenaInfoWindow", window_template())
    write("ArenaInfoButton", info_button())
    write_json(os.path.join("assets", "ArenaWaveBalance.asset.json"), balance_asset())
