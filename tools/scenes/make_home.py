#!/usr/bin/env python3
"""Writes content/scenes/Home.scene.json: the home island (the Main location's scene). Edit the island here and
run this, never the JSON itself.

The island is the village disc around the origin (ground, trees, stones, the windmill, the pond), the services and
systems the home needs (wallet, analytics, hero, enemies, windows, HUD, camera, markers), the farm zones (the
"Islets" template) and the buildings of the village and the zones, written by BUILDINGS below.

A window is placed here by its template name (WINDOW_TEMPLATES); its template comes from its own generator.
Saved keys of nodes embed their positions: move trees and stones only on purpose.
Run: python3 tools/scenes/make_home.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import write_json, PANEL, TITLE


def renderer(mesh, color, static=False):
    r = {"type": "MeshRenderer", "mesh": mesh, "color": color}
    if static: r["isStatic"] = True
    return r


def shape(name, position, scale, mesh, color, rotation=None, static=False):
    """A plain object of one primitive."""
    o = {"name": name, "position": position, "scale": scale}
    if rotation is not None: o["rotation"] = rotation
    o["components"] = [renderer(mesh, color, static)]
    return o


def placed(template, name, position, rotation=None, scale=None):
    o = {"template": template, "name": name, "position": position}
    if rotation is not None: o["rotation"] = rotation
    if scale is not None: o["scale"] = scale
    return o


def component_object(name, *components):
    return {"name": name, "components": list(components)}


def systems(name, *system_list):
    return {"name": name, "components": [{"type": "EcsInstaller", "systems": list(system_list)}]}


def full_rect():
    return {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5],
            "anchoredPosition": [0, 0], "sizeDelta": [0, 0]}


# --- The ground: water, shallows, sand and grass of the village disc and its two bays ---------------------------
GROUND = [
    shape("Water", [0, -0.45, 0], [600, 1, 600], "Plane", "#2a78b8", static=True),
    shape("Shallows", [0, -0.42, 0], [82, 0.1, 82], "Cylinder", "#3fa2bf", static=True),
    shape("ShallowsE", [26, -0.42, 14], [34, 0.1, 30], "Cylinder", "#3fa2bf", [0, 15, 0], static=True),
    shape("Sand", [0, -0.3, 0], [70, 0.5, 70], "Cylinder", "#cdb77f", static=True),
    shape("SandE", [26, -0.31, 14], [27, 0.5, 23], "Cylinder", "#cdb77f", [0, 15, 0], static=True),
    shape("SandSW", [-24, -0.31, -20], [24, 0.5, 20], "Cylinder", "#cdb77f", [0, 35, 0], static=True),
    shape("Grass", [0, -0.1, 0], [62, 0.2, 62], "Cylinder", "#5fa844", static=True),
    shape("GrassE", [25, -0.11, 13], [21, 0.2, 17], "Cylinder", "#5fa844", [0, 15, 0], static=True),
    shape("GrassSW", [-23, -0.11, -19], [18, 0.2, 14], "Cylinder", "#5fa844", [0, 35, 0], static=True),
]

# --- Trees and stones of the village (name, position, yaw, scale); their saved state is keyed by position --------
NODES = [
    ("Tree", "Tree6", [-22, 0, 14], 10, 1.2), ("Tree", "Tree7", [-18, 0, 19], 250, None),
    ("Tree", "Tree8", [19, 0, 18], 160, 1.1), ("Tree", "Tree9", [-16, 0, -4], 95, 0.9),
    ("Stone", "Stone4", [15, 0, 14], 60, 1.3),
    ("Tree", "Tree1", [-8, 0, 6], 40, None), ("Tree", "Tree2", [-11, 0, 2], 200, 1.15),
    ("Tree", "Tree3", [9, 0, 9], 120, None), ("Tree", "Tree4", [12, 0, -3], 300, 0.9),
    ("Tree", "Tree5", [-4, 0, 12], 75, 1.1),
    ("Stone", "Stone1", [5, 0, 2], None, None), ("Stone", "Stone2", [-6, 0, -6], 140, None),
    ("Stone", "Stone3", [7, 0, -8], None, None),
]


def node(template, name, position, yaw, scale):
    return placed(template, name, position, None if yaw is None else [0, yaw, 0],
                  None if scale is None else [scale, scale, scale])


def blade(name, position, scale):
    return shape(name, position, scale, "Box", "#f4efe4")


WINDMILL = {"name": "Windmill", "position": [-9, 0, -5], "children": [
    shape("Tower", [0, 2, 0], [1.4, 4, 1.4], "Cylinder", "#d8c8a8"),
    shape("Cap", [0, 4.4, 0], [1.8, 1.2, 1.8], "Cone", "#a0443a"),
    {"name": "Rotor", "position": [0, 3.6, -0.9],
     "components": [{"type": "TurnProvider", "value": {"degreesPerSecond": [0, 0, 70]}}],
     "children": [
         {"name": "Hub", "scale": [0.4, 0.4, 0.4], "components": [renderer("Sphere", "#5a4632")]},
         blade("Blade1", [0, 1.3, 0], [0.45, 2.4, 0.08]), blade("Blade2", [0, -1.3, 0], [0.45, 2.4, 0.08]),
         blade("Blade3", [1.3, 0, 0], [2.4, 0.45, 0.08]), blade("Blade4", [-1.3, 0, 0], [2.4, 0.45, 0.08]),
     ]},
]}

POND = shape("Pond", [6, 0.08, -4], [5, 0.06, 5], "Cylinder", "#3b8fd1", static=True)

BUOY = {"name": "Buoy", "position": [6, 0.2, -4], "components": [
    {"type": "TweenAnimation", "kind": "LocalMove", "endValue": [0, 0.35, 0], "relative": True,
     "duration": 1.1, "ease": "InOutSine", "loops": -1, "loopType": "Yoyo"},
    {"type": "TweenAnimation", "kind": "LocalRotate", "endValue": [0, 0, 14], "relative": True,
     "duration": 1.7, "ease": "InOutSine", "loops": -1, "loopType": "Yoyo"},
], "children": [
    shape("Float", [0, 0.25, 0], [0.7, 0.5, 0.7], "Sphere", "#e8412c"),
    shape("Band", [0, 0.3, 0], [0.72, 0.14, 0.72], "Cylinder", "#ffffff"),
    shape("Mast", [0, 0.8, 0], [0.08, 0.7, 0.08], "Cylinder", "#333333"),
]}

SERVICES = [
    component_object("Wallet", {"type": "ResourcesInitializer", "resourcesData": "Wallet"}),
    component_object("Store", {"type": "SampleIAPManager"}, {"type": "StoreDebugActions"}),
    component_object("Analytics", {"type": "WalletAnalyticsReporter"},
                     {"type": "PlaytimeParametersSender", "villageRadius": 35}, {"type": "ReplayAnalytics", "snapshotCooldown": 5}),
    component_object("Attribution", {"type": "AttributionExtraEvents"}, {"type": "ReferralTrackers"}),
    component_object("Ad Milestones", {"type": "ImpressionAchivements", "achievementsModel": "AdMilestones"}),
    {"template": "Hero", "name": "Hero", "position": [0, 0, -3]},
    component_object("Inventory Camera",
                     {"type": "Camera", "fieldOfView": 34, "nearClipPlane": 0.3, "farClipPlane": 80, "backgroundColor": "#101824ff"},
                     {"type": "InventoryCamera"}),
    component_object("Hero Systems",
                     {"type": "EcsInstaller", "systems": [{"type": t} for t in (
                         "PlayerSystem", "EnemyBehaviourSystem", "EnemyDestroySystem", "DebuffSystem", "PetSpawnSystem",
                         "PetBehaviourSystem", "ResourceRefillSystem", "MateProcessSystem")]},
                     {"type": "PetDebugActions"},
                     {"type": "HeroDebugActions"},
                     {"type": "WeaponsDebugActions", "swordModel": {"template": "SwordModel"}, "pistolModel": {"template": "PistolModel"},
                      "dualPistolModel": {"template": "DualPistolModel"}},
                     {"type": "EffectsDebugActions"}),
    {"template": "TargetPointer", "name": "Target Pointer"},
    component_object("Companions", {"type": "MateSpawner", "configs": ["MateRanger", "MateBrute"]}, {"type": "MateDebugActions"}),
    {"template": "TrainingDummy", "name": "Training Dummy", "position": [-4, 0, 0]},
    component_object("Enemies", {"type": "EnemyDebugActions"}, {"type": "CrowdDebugActions"}),
    component_object("Loot", {"type": "LootDebugActions"}),
    component_object("Skills", {"type": "SkillsDebugActions", "skills": ["HealSkill", "TurretSkill", "TideSkill"]}),
    {"name": "Respawn Village", "position": [0, 0, -3], "components": [{"type": "RespawnProvider"}]},
    {"template": "Islets", "name": "Islets"},
]

# --- Navigation: the walkable disc and the blocks of the village's trees, stones and pond -------------------------
WALKABLE = {"name": "Walkable Area", "position": [0, 0, 0], "components": [
    {"type": "NavMeshSurface", "cellSize": 0.4, "agentRadius": 0.35, "areas": [{"center": [0, 0, 0], "radius": 21}]}]}


def tree_block(name, position):
    return {"name": name + " Block", "position": position, "components": [
        {"type": "CapsuleCollider", "radius": 0.3, "height": 4, "center": [0, 2, 0]},
        {"type": "NavMeshObstacle", "shape": "Capsule", "radius": 0.35}]}


def stone_block(name, position, yaw, size, carve_height):
    """The collider of the stone's size; the carved block a little taller, so the agent keeps clear of its top."""
    return {"name": name + " Block", "position": position, "rotation": [0, yaw, 0], "components": [
        {"type": "BoxCollider", "size": size, "center": [0, size[1] / 2, 0]},
        {"type": "NavMeshObstacle", "shape": "Box", "size": [size[0], carve_height, size[2]]}]}


OBSTACLES = {"name": "Obstacles", "position": [0, 0, 0], "children": [
    tree_block("Tree1", [-8, 0, 6]), tree_block("Tree2", [-11, 0, 2]), tree_block("Tree3", [9, 0, 9]),
    tree_block("Tree4", [12, 0, -3]), tree_block("Tree5", [-4, 0, 12]), tree_block("Tree9", [-16, 0, -4]),
    stone_block("Stone1", [5, 0, 2], 30, [1.3, 0.9, 1.1], 1), stone_block("Stone2", [-6, 0, -6], 30, [1.3, 0.9, 1.1], 1),
    stone_block("Stone3", [7, 0, -8], 30, [1.3, 0.9, 1.1], 1), stone_block("Stone4", [15, 0, 14], 60, [1.7, 1.2, 1.45], 1.3),
    {"name": "Pond Block", "position": [6, 0, -4], "components": [{"type": "NavMeshObstacle", "shape": "Capsule", "radius": 2.5}]},
]}

LANDING = {"name": "Landing Zone", "position": [0, 0, -18],
           "components": [{"type": "SphereCollider", "isTrigger": True, "radius": 2.5}]}

WALKER = {"name": "Walker", "tag": "Walker", "position": [-14, 0, -2], "components": [
    {"type": "CapsuleCollider", "radius": 0.35, "height": 1.6, "center": [0, 0.8, 0]},
    {"type": "Rigidbody", "isKinematic": True, "useGravity": False},
    {"type": "NavMeshAgent", "speed": 3, "radius": 0.35, "stoppingDistance": 0.1},
    {"type": "NavMeshPatrol", "pause": 1.5, "points": [[-14, 0, -2], [10, 0, 5], [0, 0, -17], [-6, 0, 15]]},
], "children": [shape("Body", [0, 0.8, 0], [0.7, 0.8, 0.7], "Capsule", "#f2b134")]}

LOCALIZATION = component_object("Localization", {"type": "LocalizationInitializer", "localizationDataTable": "LocalizationDataTable"})

JOYSTICK = {"name": "Joystick Canvas", "components": [
    {"type": "RectTransform"}, {"type": "Canvas", "sortingOrder": 100}, {"type": "GraphicRaycaster"}],
    "children": [{"name": "Joystick", "components": [
        {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]},
        {"type": "FloatingJoystick", "background": {"ref": "homeJoyBase"}, "handle": {"ref": "homeJoyKnob"}, "radius": 110}],
        "children": [{"id": "homeJoyBase", "name": "Base", "components": [
            {"type": "RectTransform", "sizeDelta": [240, 240]},
            {"type": "Image", "sprite": "ui_circle", "color": "#ffffffcc", "raycastTarget": False}],
            "children": [{"id": "homeJoyKnob", "name": "Knob", "components": [
                {"type": "RectTransform", "sizeDelta": [110, 110]},
                {"type": "Image", "sprite": "ui_knob", "color": "#ffffffee", "raycastTarget": False}]}]}]}]}

MORE_SERVICES = [
    systems("Notification Systems", {"type": "PushNotificationsInitializer", "data": "PushNotifications"},
            {"type": "PushNotificationManagerSystem"}, {"type": "PushNotificationSystem"}),
    {"name": "Window Systems", "components": [{"type": "EcsInstaller", "systems": [{"type": "WindowSystem"}]}, {"type": "WindowEscape"}]},
    component_object("Game Helper", {"type": "GameHelper", "rateUsCanvas": "RateUsWindow"}, {"type": "WindowsDebugActions"}),
    component_object("Game Data", {"type": "GameData", "uiData": "UiData", "itemConfig": "ItemConfig", "inventory": "Inventory"},
                     {"type": "ItemHelper"}, {"type": "ItemsDebugActions"}),
    component_object("Lootboxes", {"type": "LootboxBehaviour"}),
    component_object("Slot Breaking", {"type": "SlotBreakBehaviour"}),
    {"template": "HeroPreview", "name": "Hero Preview", "position": [0, 0, 1000]},
]


# --- The bottom-left HUD buttons and the windows' canvas -----------------------------------------------------------
def hud_button(name, x, width, behaviour, label=None, icon=None, tag=None):
    o = {"name": name}
    if tag: o["tag"] = tag
    o["components"] = [
        {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "anchoredPosition": [x, 24], "sizeDelta": [width, 64]},
        {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28], "pixelsPerUnitMultiplier": 3, "color": PANEL},
        {"type": "Button"}, {"type": "ButtonScaleAnimator"}, behaviour]
    if label:
        o["children"] = [{"name": "Label", "components": [
            full_rect(),
            {"type": "Text", "text": label, "fontSize": 26, "bold": True, "color": TITLE, "alignment": "MiddleCenter", "raycastTarget": False},
            {"type": "Styled", "styles": [{"style": "Default", "text": label, "textStyle": "Localize"}]}]}]
    else:
        o["children"] = [{"name": "Icon", "components": [
            {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5], "anchoredPosition": [0, 0], "sizeDelta": [-14, -14]},
            {"type": "Image", "sprite": icon, "preserveAspect": True, "raycastTarget": False}]}]
    return o


def opens(window_type, button_type="Both"):
    return {"type": "WindowButtonProvider", "value": {"buttonType": button_type, "windowMode": "Single", "windowType": window_type}}


inventory_button = hud_button("Inventory Button", 752, 200, opens("Inventory"), "inventory")
inventory_button["children"].append({"name": "Mention", "components": [
    {"type": "RectTransform", "anchorMin": [1, 1], "anchorMax": [1, 1], "pivot": [0.5, 0.5], "anchoredPosition": [-10, -10], "sizeDelta": [24, 24]},
    {"type": "Image", "sprite": "ui_circle", "color": "#ffcc33", "raycastTarget": False}, {"type": "InventoryMention"}]})

HUD_BUTTONS = {"name": "HUD", "components": [full_rect(), {"type": "StyleContext", "initialStyle": "Default"}], "children": [
    hud_button("Resources Button", 24, 200, {"type": "BtnShowMoreRes"}, "window_resources"),
    hud_button("Respawn Button", 240, 200, opens("Respawn"), "respawn"),
    hud_button("Stats Button", 456, 200, opens("Stats"), "hud_stats"),
    inventory_button,
    hud_button("More Button", 968, 200, {"type": "HudMenuButton"}, "hud_more"),
    {"template": "SkillsCanvas"},
    hud_button("Settings Button", 672, 64, opens("Settings", "Open"), icon="button_settings", tag="SettingBtn"),
]}

# The windows of the home island, by template (each template is written by its own generator), in drawing order.
WINDOW_TEMPLATES = [
    "ResourcesWindow", "RespawnWindow", "NoticeWindow", "StatsWindow", "StatInfoWindow", "EquipmentWindow",
    "EquipableItemPage", "ConsumableItemPage", "ToolItemPage", "OutfitRingItemPage", "PetRingItemPage", "ChestItemPage",
    "QuestItemPage", "InfoWindow", "ChestsWindow", "TraderWindow", "TraderBuyPage", "GachaWindow", "LootboxWindow",
    "SlotBreakWindow", "ToolsWindow", "SmithWindow", "MergeWindow", "PetJewelryWindow", "PetRingBuyPage",
    "OutfitJewelryWindow", "OutfitRingBuyPage", "HudMenuWindow", "DeckWindow", "SkillPage", "PetShopWindow", "PetPage",
    "SettingsWindow", "NicknameAndGenderWindow",
    "MedalsWindow", "NewMedalWindow", "TalentsWindow", "UpgradeTalentWindow", "BuildWindow", "BuildingTimerWindow",
    "ExpeditionEnergyBar", "InteractionConfirmWindow",
]
# The no-ads products, reached from the HUD's "More" menu.
WINDOW_TEMPLATES += ["NoAdsWindow"]
# The result of restoring purchases (asked for from the settings window).
WINDOW_TEMPLATES += ["PurchasesRestoredWindow"]
# The achievements: their window, and their button with its dot at the right edge of the HUD.
WINDOW_TEMPLATES += ["AchievementWindow"]
HUD_BUTTONS["children"].append({"template": "AchievementsHud"})
# The subscription offer with its daily reward, and the piggy bank; their buttons close the HUD's bottom row.
WINDOW_TEMPLATES += ["SubscriptionWindow", "PiggyBankWindow", "SubsDailyRewardWindow"]
HUD_BUTTONS["children"] += [{"template": "SubscriptionHudButton"}, {"template": "PiggyHudButton"}]
# The crystal shop, opened by its crystal button at the HUD's right edge (make_crystal_shop.py); its promotions.
WINDOW_TEMPLATES += ["IAPShopWindow", "ItemGemBuyPage"]
HUD_BUTTONS["children"].append({"template": "CrystalShopHud"})
SERVICES.append(component_object("Promotions", {"type": "PromotionBehaviour"}))

WINDOWS = {"name": "Windows", "components": [{"type": "Canvas", "sortingOrder": 20}, {"type": "GraphicRaycaster"}, full_rect()],
           "children": [HUD_BUTTONS,
                        {"name": "Achievement Toast", "components": [full_rect(), {"type": "AchievementNotify"}]}]
           + [{"template": t} for t in WINDOW_TEMPLATES]}

SOUND = component_object("Sound Manager",
                         {"type": "AudioSource", "id": "sl_music", "sound": "music_island", "loop": True, "playOnAwake": True, "output": "Music", "volume": 0.8},
                         {"type": "SoundManager", "groupTemplate": "SoundsGroup", "soundsSet": "SoundsSet", "musicSource": {"ref": "sl_music"}},
                         {"type": "ButtonClickSound", "sound": "UI_Click"})


def hud_text(name, y, height, key, size, color, bold):
    return {"name": name, "components": [
        {"type": "RectTransform", "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "anchoredPosition": [28, y], "sizeDelta": [560, height]},
        {"type": "Text", "text": key, "fontSize": size, "color": color, "alignment": "MiddleLeft", "raycastTarget": False, "bold": bold},
        {"type": "Styled", "styles": [{"style": "Default", "text": key, "textStyle": "Localize"}]}]}


ISLAND_HUD = {"name": "Island HUD", "components": [
    {"type": "Canvas", "referenceResolution": [1920, 1080], "matchWidthOrHeight": 0.5, "sortingOrder": 0},
    {"type": "GraphicRaycaster"},
    {"type": "RectTransform", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "pivot": [0.5, 0.5], "anchoredPosition": [0, 0], "sizeDelta": [100, 100]},
    {"type": "StyleContext", "initialStyle": "Default", "variables": [{"name": "level", "value": "1"}]},
    {"type": "LevelVariable"}],
    "children": [{"name": "Panel", "components": [
        {"type": "RectTransform", "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "anchoredPosition": [24, -24], "sizeDelta": [620, 150]},
        {"type": "Image", "sprite": "ui_panel", "imageType": "Sliced", "border": [24, 24, 24, 24], "color": PANEL + "dd"}],
        "children": [hud_text("Title", -20, 60, "island_title", 44, "#ffffff", True),
                     hud_text("Level", -84, 44, "hud_level", 30, "#ffd966", False)]}]}

PROCESSING = systems("Processing Systems",
                     {"type": "ProcessSystem"}, {"type": "DiffProcessSystem"}, {"type": "UpdateViewSystem"}, {"type": "BuildingSystem"},
                     {"type": "SynchronizeTransformPositionSystem", "distanceToHide": 1600},
                     {"type": "RotateTowardsCameraSystem"},
                     {"type": "FloatingNumbersSystem", "floatingTextTemplate": {"template": "FloatingNumber"}})

# The daily estimate reads the island itself (hero, groups, nodes, mines); its auto-play bot stays off here.
ESTIMATE = component_object("Daily Estimate", {"type": "BotGPM", "leastResourcePerDay": {
    "keyData": ["Gold", "Wood", "Stone", "MoonEssence", "Rune"], "valueData": [2000, 600, 400, 60, 40]}})

CAMERA = [
    {"name": "Game Camera", "position": [0, 16, -12.4], "rotation": [48, 0, 0],
     "components": [{"type": "VirtualCamera", "priority": 10, "fieldOfView": 45}, {"type": "CameraProvider"}]},
    systems("Camera Systems", {"type": "CameraFollowSystem", "offset": [0, 16, -14.4], "wmOffset": [0, 24, -21.6]}),
]

LIGHTHOUSE = {"name": "Lighthouse", "id": "lighthouse", "position": [19, 0, -13], "components": [{"type": "MarkedPlace", "markerType": "Common"}],
              "children": [{"name": "Tower", "position": [0, 1.5, 0], "scale": [1.2, 3, 1.2], "components": [renderer("Cylinder", "#f4f1ea")]},
                           {"name": "Band", "position": [0, 2.2, 0], "scale": [1.25, 0.5, 1.25], "components": [renderer("Cylinder", "#c0392b")]},
                           {"name": "Lamp", "position": [0, 3.3, 0], "scale": [0.9, 0.6, 0.9], "components": [renderer("Sphere", "#ffd76a")]}]}

MARKERS = component_object("Markers",
                           {"type": "Canvas", "sortingOrder": 10, "scaleWithScreen": False, "constantScale": 1}, full_rect(),
                           {"type": "MarkerManager", "markerTemplate": {"template": "MarkerArrow"},
                            "markersData": {"keyData": ["Common", "Build", "Smith", "Dungeon"], "valueData": ["star", "building_house", "item_sword", "keys"]}})

REWARDS = {"name": "Reward Windows", "components": [{"type": "Canvas", "sortingOrder": 30}, {"type": "GraphicRaycaster"}, full_rect(),
                                                    {"type": "RewardsDebugActions", "focusPoint": {"ref": "lighthouse"}}],
           "children": [{"template": "RewardLootWindow"}, {"template": "ChooseRewardWindow"}, {"template": "RewardPresentationWindow"}, {"template": "NewItemWindow"},
                        {"name": "Rewarded Ad", "components": [{"type": "RewardedAdButton", "offer": "ChooseReward"}]}]}

# The control that resumes the game while a rewarded ad holds it paused (shown by the ad, hidden at its end).
REWARDS["children"][-1]["children"] = [{"name": "Un-Pause", "active": True, "components": [
    {"type": "RectTransform", "anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "pivot": [0.5, 0], "anchoredPosition": [0, 120], "sizeDelta": [260, 64]},
    {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28], "pixelsPerUnitMultiplier": 3, "color": PANEL},
    {"type": "Button"}, {"type": "UnPauseOnClick"}], "children": [{"name": "Label", "components": [
        full_rect(),
        {"type": "Text", "text": "ads_resume", "fontSize": 26, "bold": True, "color": TITLE, "alignment": "MiddleCenter", "raycastTarget": False},
        {"type": "Styled", "styles": [{"style": "Default", "text": "ads_resume", "textStyle": "Localize"}]}]}]}]


# --- Buildings -----------------------------------------------------------------------------------------------------
# (name, class, x, z, walls colour, roof colour, price, predecessor, extra component fields). A building stands on its
# site; its trigger zone lies in front of the door (south, toward the camera), so the hero walks into it from the
# village. The predecessor's completion unlocks it; until then only its site shows.
BUILDINGS = [
    ("Smith", "Smith", -13, -9, "#8c6a4f", "#3d3b3a", {"Gold": 50, "Wood": 20}, "", {}),
    ("Merge", "Merge", 13, -9, "#6f7fc4", "#2f3a78", {"Gold": 150, "Stone": 40}, "Smith", {}),
    ("ToolShop", "OpenWindowHouse", 13, 9, "#5f9c6a", "#2e5a36", {"Gold": 300, "Wood": 80}, "Merge", {"windowType": "Tools"}),
    # The chest house waits for war-machine stage 5 rather than for a predecessor.
    ("Chest", "ChestBuilding", 2, 16, "#9a6b3a", "#5b3716", {"Gold": 500, "Wood": 100}, "", {}),
    ("Jewelry", "OutfitJewelry", -14, 10, "#b0678f", "#5c2a4a", {"Gold": 400, "Stone": 60}, "Merge", {}),
    ("PetJewelry", "PetJewelry", -8, 17, "#c49a4a", "#6b4a1c", {"Gold": 600, "Stone": 100}, "Jewelry", {}),
    ("Medals", "OpenWindowHouse", 8, 16, "#c9b458", "#6e5e1e", {"Gold": 800, "Wood": 150, "Stone": 100}, "ToolShop", {"windowType": "Medals"}),
    # The campfire heals the hero standing at it for ten minutes of wall-clock time, then burns out. It stands by the
    # hero's start, in sight: no edge arrow leads to it.
    ("Campfire", "Campfire", -3, -10, "", "", {"Wood": 10}, "", {"burnTime": 600, "isShowBuildMaker": False, "_look": "campfire", "_components": [{"type": "CampfireProvider"}]}),
]
SITE = "#9c8455"
PAD = "#e8d9a8"


def world_label(name, id, y, size, children, ids=()):
    """A label over a building on a world canvas, turned to the camera."""
    o = {"name": name, "position": [0, y, 0], "components": [
        {"type": "Canvas", "renderMode": "WorldSpace", "sortingOrder": 4},
        {"type": "RectTransform", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "pivot": [0.5, 0.5],
         "anchoredPosition": [0, 0], "sizeDelta": list(size)},
        {"type": "WorldCanvasProvider"}, {"type": "RotateTowardsCameraProvider"}] + list(ids),
        "children": children}
    if id: o["id"] = id
    return o


def campfire_looks(uid):
    """A ring of stones before it burns; logs and a flame while it burns."""
    stones = [shape("Stone%d" % (i + 1), [0.9 * c, 0.12, 0.9 * s], [0.35, 0.25, 0.35], "Sphere", "#8d8a84")
              for i, (c, s) in enumerate([(1, 0), (0.5, 0.87), (-0.5, 0.87), (-1, 0), (-0.5, -0.87), (0.5, -0.87)])]
    return [{"name": "Locked", "id": uid + "Locked", "children": stones},
            {"name": "Built", "id": uid + "Built", "children": [
                shape("LogA", [0, 0.15, 0], [1.4, 0.2, 0.22], "Box", "#6b4423", rotation=[0, 30, 0]),
                shape("LogB", [0, 0.15, 0], [1.4, 0.2, 0.22], "Box", "#5a3a1e", rotation=[0, -30, 0]),
                shape("Flame", [0, 0.7, 0], [0.7, 1.0, 0.7], "Cone", "#ff8c2a"),
                shape("Core", [0, 0.5, 0], [0.4, 0.6, 0.4], "Cone", "#ffd76a")]}]


def house_looks(uid, walls, roof):
    posts = [shape("Post%d" % (i + 1), [px, 0.6, pz], [0.25, 1.2, 0.25], "Box", walls)
             for i, (px, pz) in enumerate([(-1.4, -1.4), (1.4, -1.4), (-1.4, 1.4), (1.4, 1.4)])]
    return [{"name": "Locked", "id": uid + "Locked", "children": [
                shape("Foundation", [0, 0.15, 0], [3.2, 0.3, 3.2], "Box", "#b9ab8f")] + posts},
            {"name": "Built", "id": uid + "Built", "children": [
                shape("Walls", [0, 1.1, 0], [3, 2.2, 3], "Box", walls),
                shape("Roof", [0, 2.9, 0], [4, 1.4, 4], "Cone", roof),
                shape("Door", [0, 0.65, -1.52], [0.9, 1.3, 0.06], "Box", "#4a3322")]}]


def building(name, cls, x, z, walls, roof, price, predecessor, extra):
    uid = name.lower()
    extra = dict(extra)
    look = extra.pop("_look", "house")
    more = extra.pop("_components", [])
    fields = {"type": cls, "buildingData": {"name": name, "icon": "building_house"},
              "costView": {"ref": uid + "Cost"}, "costObject": {"ref": uid + "Price"},
              "lockedState": {"ref": uid + "Locked"}, "unlockedState": {"ref": uid + "Built"},
              "interactableZone": {"ref": uid + "Zone"}, "unlockBuildingName": predecessor,
              "worldMarker": {"ref": uid + "Marker"},
              "handCost": {"keyData": list(price), "valueData": list(price.values())}}
    fields.update(extra)
    small = look == "campfire"
    block = 2 if small else 3
    looks = campfire_looks(uid) if small else house_looks(uid, walls, roof)
    return {"name": name, "position": [x, 0, z], "components": [
        fields, {"type": "BuildingProvider"}] + more + [
        {"type": "BoxCollider", "size": [block, 2.4, block], "center": [0, 1.2, 0]},
        {"type": "NavMeshObstacle", "shape": "Box", "size": [block + 0.2, 2.4, block + 0.2]}],
        "children": [
            shape("Site", [0, 0.02, 0], [3.0 if small else 4.4, 0.04, 3.0 if small else 4.4], "Cylinder", SITE, static=True)]
            + looks + [
            {"name": "Zone", "id": uid + "Zone", "position": [0, 0, -2.6 if small else -3], "components": [
                {"type": "BoxCollider", "isTrigger": True, "size": [2.6, 2, 2], "center": [0, 1, 0]},
                {"type": "BuildingZone"}],
             "children": [shape("Pad", [0, 0.03, 0], [2.2, 0.03, 2.2], "Cylinder", PAD)]},
            world_label("Price", uid + "Price", 2.3, (420, 150), [{"name": "Text", "components": [
                {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5],
                 "anchoredPosition": [0, 0], "sizeDelta": [0, 0]},
                {"type": "Text", "id": uid + "Cost", "text": "", "fontSize": 46, "bold": True, "color": "#ffffff",
                 "alignment": "MiddleCenter", "raycastTarget": False},
                {"type": "Outline", "effectColor": "#0b111acc", "effectDistance": [2, -2]}]}]),
            world_label("Marker", uid + "Marker", 5.0, (110, 110), [{"name": "Icon", "components": [
                {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5],
                 "anchoredPosition": [0, 0], "sizeDelta": [0, 0]},
                {"type": "Image", "id": uid + "MarkerIcon", "sprite": "building_house", "preserveAspect": True},
                {"type": "Button", "id": uid + "MarkerButton"}]}],
                ids=[{"type": "GraphicRaycaster", "id": uid + "MarkerRaycaster"},
                     {"type": "WorldMarker", "sceneObject": {"ref": uid + "Marker"}, "button": {"ref": uid + "MarkerButton"},
                      "icon": {"ref": uid + "MarkerIcon"}, "graphicRaycaster": {"ref": uid + "MarkerRaycaster"}}]),
        ]}



# The village's welcome: crates block the way to the smith's corner until the hero first walks past them; then a
# banner stands there for good (a one-shot trigger, remembered across restarts: "Trigger_village-welcome").
WELCOME = [
    {"name": "Welcome Trigger", "position": [-10.5, 0, -12], "components": [
        {"type": "SphereCollider", "isTrigger": True, "radius": 1.5, "center": [0, 1, 0]},
        {"type": "TriggerDisabler", "guid": "village-welcome"}]},
    {"name": "Welcome Decor", "position": [-10.5, 0, -14.6], "components": [
        {"type": "DisabledByTriggerProvider", "value": {
            "guid": "decor", "triggerGuid": "village-welcome",
            "enableObjects": [{"ref": "welcomeBanner"}], "disableObjects": [{"ref": "welcomeCrates"}]}}],
     "children": [
         {"name": "Crates", "id": "welcomeCrates", "children": [
             shape("Crate1", [-0.5, 0.35, 0], [0.7, 0.7, 0.7], "Box", "#a47c4c"),
             shape("Crate2", [0.4, 0.3, 0.2], [0.6, 0.6, 0.6], "Box", "#8a6238")]},
         {"name": "Banner", "id": "welcomeBanner", "children": [
             shape("Pole", [0, 1.3, 0], [0.12, 2.6, 0.12], "Cylinder", "#5a4632"),
             shape("Flag", [0.45, 2.2, 0], [0.8, 0.55, 0.05], "Box", "#e8a33d")]}]},
]

STAGE_LEVEL = component_object("Stage Level", {"type": "StartLevelWindow"})

# Expedition energy fills and restores on the home island too, so a first start shows it full.
EXPEDITIONS = {"name": "Expeditions", "components": [{"type": "EnergyRestorer", "config": "EnergyRestorerConfig"}, {"type": "ExpeditionsDebugActions"}]}

# --- The expeditions' entry ---------------------------------------------------------------------------------------
# The entry button stands with the HUD's buttons (so windows draw over it and the tutorial hides it); the preview and
# enter windows join the windows; the kill-energy manager and the entry's console actions join the mode's object.
HUD_BUTTONS["children"].append({"template": "ExpeditionsEntryButton"})
WINDOWS["children"] += [{"template": "ExpeditionsPreviewWindow"}, {"template": "EnterExpeditionsWindow"}]
EXPEDITIONS["components"] += [{"type": "CoreEnergyManager"}, {"type": "ExpeditionsEntryDebugActions"}]
# --- end of the expeditions' entry ---------------------------------------------------------------------------------

# --- Island quests ----------------------------------------------------------------------------------------------
# The registry starts with the world; quest-state objects and carrier notices follow it every frame. The main
# quest's gate stands at the village's north edge: it opens for good once the main quest pays its gate key. A
# banner by it stands while the main quest runs, and the crates before it are cleared once the smith is built.
QUEST_GATE_AT = [-5, 0, 19.5]
QUESTS = [
    {"name": "Quest Systems", "components": [
        {"type": "EcsInstaller", "systems": [{"type": "QuestsInitializer", "questsData": "QuestsData"},
                                             {"type": "QuestObjectSystem", "questsData": "QuestsData"},
                                             {"type": "QuestNotifSystem", "questsData": "QuestsData"}]},
        {"type": "QuestsDebugActions", "questsData": "QuestsData"},
        {"type": "QuestMain", "keyObjects": [{"ref": "questGate"}]}]},
    {"name": "Quest Gate", "position": QUEST_GATE_AT, "components": [
        {"type": "QuestMainObject", "id": "questGate", "itemType": "Quest_Reward_1", "guid": "village-gate",
         "closedState": {"ref": "questGateClosed"}, "openedState": {"ref": "questGateOpened"}}], "children": [
        shape("PostL", [-1.9, 1.5, 0], [0.5, 3, 0.5], "Box", "#7d7468"),
        shape("PostR", [1.9, 1.5, 0], [0.5, 3, 0.5], "Box", "#7d7468"),
        shape("Lintel", [0, 3.2, 0], [4.4, 0.45, 0.6], "Box", "#6a6157"),
        {"name": "Closed", "id": "questGateClosed", "children": [
            shape("WingL", [-0.85, 1.3, 0], [1.6, 2.6, 0.18], "Box", "#8a5a34"),
            shape("WingR", [0.85, 1.3, 0], [1.6, 2.6, 0.18], "Box", "#8a5a34"),
            shape("Lock", [0, 1.3, -0.12], [0.35, 0.35, 0.1], "Box", "#e8b923")]},
        {"name": "Opened", "id": "questGateOpened", "active": False, "children": [
            shape("WingL", [-1.6, 1.3, -0.75], [0.18, 2.6, 1.6], "Box", "#8a5a34"),
            shape("WingR", [1.6, 1.3, -0.75], [0.18, 2.6, 1.6], "Box", "#8a5a34"),
            shape("Treasure", [0, 0.4, 0.9], [0.9, 0.8, 0.7], "Box", "#e8b923")]}]},
    {"name": "Quest Banner", "position": [QUEST_GATE_AT[0] + 3.2, 0, QUEST_GATE_AT[2] - 0.6], "components": [
        {"type": "QuestObjectProvider", "value": {"root": {"ref": "questBannerRoot"}, "itemType": "Quest_Main",
                                                  "disableOnStart": True, "activateOnStartQuest": True,
                                                  "deactivateOnFinishQuest": True}}], "children": [
        {"name": "Banner", "id": "questBannerRoot", "children": [
            shape("Pole", [0, 1.3, 0], [0.12, 2.6, 0.12], "Cylinder", "#5a4632"),
            shape("Flag", [0.45, 2.2, 0], [0.8, 0.55, 0.05], "Box", "#3da5e8")]}]},
    {"name": "Quest Crates", "position": [QUEST_GATE_AT[0], 0, QUEST_GATE_AT[2] - 1.6], "components": [
        {"type": "QuestObjectProvider", "value": {"root": {"ref": "questCratesRoot"}, "itemType": "Quest_Main",
                                                  "deactivateOnBuilding": "Smith"}}], "children": [
        {"name": "Crates", "id": "questCratesRoot", "children": [
            shape("Crate1", [-0.6, 0.35, 0], [0.7, 0.7, 0.7], "Box", "#a47c4c"),
            shape("Crate2", [0.5, 0.3, 0.1], [0.6, 0.6, 0.6], "Box", "#8a6238")]}]},
]
# --- end of island quests ---------------------------------------------------------------------------------------


# --- The ad-coin shop ---------------------------------------------------------------------------------------------
# In the "AdsCoins" cohort the initializer makes the cinema (its own template) at its place once the A/B tests are
# ready; outside it the sign is hidden and nothing is made. The cinema waits for the merge house: a building built
# in play, after the tests are ready, so its 50 ad coins come once.
CINEMA_AT = [22, 0, 4]
CINEMA_TEMPLATE = building("Cinema", "CinemaBuilding", 0, 0, "#7a4fa3", "#d8b13a", {"Gold": 400, "Wood": 60}, "Merge",
                           {"refreshFrequence": 86400, "capAds": 10, "data": "ValueSetterData",
                            "smallBuffColor": "#5c9edb", "bigBuffColor": "#db8538"})
del CINEMA_TEMPLATE["position"]
CINEMA_TEMPLATE["components"][0].update({"training": "trophy", "rerollSprite": "star", "vipRerollSprite": "crystals"})
# The shop's windows go with the others, under the windows' canvas.
WINDOWS["id"] = "windowsRoot"
ADS_COINS = [
    {"name": "Ads Coins", "components": [
        {"type": "AdsCoinsInitializer", "cinemaBuilding": "Cinema", "cinemaPosition": CINEMA_AT,
         "cinemaWindow": "CinemaWindow", "cinemaTrainingWindow": "CinemaTrainingWindow", "cinemaRerollItemWindow": "CinemaRerollWindow", "newBuffWindow": "NewBuffWindow",
         "windowsParent": {"ref": "windowsRoot"}},
        {"type": "AdsCoinsObjectGroup", "objs": [{"ref": "cinemaSign"}]},
        {"type": "AdsCoinsDebugActions"}]},
    {"name": "Cinema Sign", "id": "cinemaSign", "position": [CINEMA_AT[0] - 3, 0, CINEMA_AT[2] - 3.2], "children": [
        shape("Pole", [0, 1.0, 0], [0.12, 2.0, 0.12], "Cylinder", "#5a4632"),
        shape("Board", [0, 1.9, 0], [1.3, 0.7, 0.08], "Box", "#7a4fa3"),
        shape("Star", [0, 1.9, -0.06], [0.35, 0.35, 0.04], "Sphere", "#d8b13a")]},
]
# --- end of the ad-coin shop --------------------------------------------------------------------------------------

# --- The training base: its building by the smith, its window, its HUD button with the badge, the camera focuses ---
# The training base follows the merge house; its HUD button waits hidden, above the resources button, until it stands.
BUILDINGS.append(("TrainingBase", "TrainingBase", -20, -2, "#a8743f", "#4d3320", {"Gold": 100, "Wood": 30}, "Merge", {}))
WINDOW_TEMPLATES.append("BaseWindow")
WINDOWS["children"].append({"template": "BaseWindow"})
_training_button = hud_button("Training Button", 24, 200, {"type": "TrainingBaseButton", "notify": {"ref": "trainingNotify"}}, "training_button")
_training_button["active"] = False
_training_button["components"][0]["anchoredPosition"] = [24, 96]
_training_button["components"].insert(4, {"type": "WindowButtonProvider",
    "value": {"buttonType": "Both", "windowMode": "Single", "windowType": "Base"}})
_training_button["children"].append({"name": "Badge", "id": "trainingNotify", "active": False, "components": [
    {"type": "RectTransform", "anchorMin": [1, 1], "anchorMax": [1, 1], "pivot": [0.5, 0.5], "anchoredPosition": [-10, -10], "sizeDelta": [24, 24]},
    {"type": "Image", "sprite": "ui_circle", "color": "#ff5a4a", "raycastTarget": False}]})
HUD_BUTTONS["children"].append(_training_button)
CAMERA_FOCUSES = {"name": "Camera Focuses", "components": [{"type": "CameraFocuses",
    "smithTransform": {"ref": "smithFocus"}, "trainingBaseTransform": {"ref": "trainingFocus"}}], "children": [
    {"name": "Smith Focus", "id": "smithFocus", "position": [-13, 0, -9], "components": []},
    {"name": "Training Focus", "id": "trainingFocus", "position": [-20, 0, -2], "components": []}]}
# --- end of the training base --------------------------------------------------------------------------------------

# --- The trader: its building in the village's south, after the merge house, and its camera focus ---------------
# It stands south of the stone by the pond, below the first view of the village; its door faces the landing place's
# row, so the hero walks in from the west.
BUILDINGS.append(("Traider", "SmithTraider", 8, -15, "#4f8fa8", "#23475a", {"Gold": 250, "Wood": 60}, "Merge", {}))
CAMERA_FOCUSES["components"][0]["traiderTransform"] = {"ref": "traiderFocus"}
CAMERA_FOCUSES["children"].append({"name": "Trader Focus", "id": "traiderFocus", "position": [8, 0, -15], "components": []})
# --- end of the trader -------------------------------------------------------------------------------------------

# --- Dungeons ---------------------------------------------------------------------------------------------------------
# The doors in zones 4, 8 and 12 with their halls far below, and the ladder's entrance in zone 2 with its arena, are
# written by make_dungeons.py; the ladder's windows sit with the others.
WINDOWS["children"] += [{"template": t} for t in ["LadderDungeonWindow", "RewardDungeonWindow", "ScoreBoardWindow"]]
DUNGEONS = [{"template": "Dungeons", "name": "Dungeons"}]
# --- end of dungeons --------------------------------------------------------------------------------------------------

# --- The pilots and the reaper smith -----------------------------------------------------------------------------
# The saved pilot's place (east of the village) stands empty until the endangered pilot of zone 3 is rescued; his tasks
# fill two treasure maps, and when they are done a flag flies over his tent. "SkullGuy Smith" (west) is built once the
# mode is unlocked; it keeps the reaper items. Both take their windows under the windows' canvas.
def cost_of(amounts):
    return {"resources": {"keyData": list(amounts), "valueData": list(amounts.values())}}


# Each task's description is its localization key.
PILOT_TASKS = [
    ("pilot_task_wood", {"Wood": 40}, 5),
    ("pilot_task_stone", {"Stone": 30}, 15),
    ("pilot_task_gold", {"Gold": 300}, 30),
    ("pilot_task_raft", {"Wood": 120, "Stone": 80}, 60),
]
SAVED_PILOT = building("SavedPilot", "SavedPilot", 21, -12, "#7a8f5a", "#4a5a2e", {}, "",
                       {"isShowBuildMaker": False, "minuteSkipCost": cost_of({"Crystal": 1}),
                        "tasks": [{"description": d, "cost": cost_of(c), "taskTimeMinutes": m} for d, c, m in PILOT_TASKS],
                        "completedState": {"ref": "savedpilotDone"}})
SAVED_PILOT["children"].append({"name": "Done", "id": "savedpilotDone", "active": False, "children": [
    shape("Pole", [1.9, 2.0, 0], [0.12, 4.0, 0.12], "Cylinder", "#5a4632"),
    shape("Flag", [2.4, 3.6, 0], [0.9, 0.6, 0.05], "Box", "#3da5e8"),
    shape("Walls", [0, 1.1, 0], [3, 2.2, 3], "Box", "#7a8f5a"),
    shape("Roof", [0, 2.9, 0], [4, 1.4, 4], "Cone", "#4a5a2e")]})
REAPER_SMITH = building("ReaperSmith", "ReaperSmith", -23, 0, "#3f3a48", "#1e1b24", {"Gold": 1000, "Stone": 150}, "", {})
# A skull over the door: the smith's sign.
next(c for c in REAPER_SMITH["children"] if c["name"] == "Built")["children"].append(
    shape("Skull", [0, 2.0, -1.6], [0.6, 0.6, 0.3], "Sphere", "#e8e3d5"))
WINDOWS["children"] += [{"template": "EndangeredPilotWindow"}, {"template": "SavedPilotWindow"},
                        {"template": "ReaperSmithWindow"}, {"template": "LockedReaperSmithWindow"}]
EXPEDITIONS["components"] += [{"type": "PilotsDebugActions"}]
# Their markers' icons: a dark soul for the smith, the radar for the pilot.
_markers = next(c for c in MARKERS["components"] if c.get("type") == "MarkerManager")["markersData"]
_markers["keyData"] += ["Reaper", "Pilot"]
_markers["valueData"] += ["res_dark_soul", "res_radar"]
PILOTS = [SAVED_PILOT, REAPER_SMITH]
# --- end of the pilots and the reaper smith -----------------------------------------------------------------------

# --- The ship: its building at the south dock, its sail-out, the cages and cage houses by it, its window ----------
# The ship follows the merge house and works only for players of the "Ship" test's cohort 1. Its door faces the
# village (north); the cages stand by the dock, the houses take the captives while no ship is built. All of it lies
# south of the first view of the village.
SHIP_AT = (-6, -19)
BUILDINGS.append(("Ship", "Ship", SHIP_AT[0], SHIP_AT[1], "#7a5230", "#f4efe4", {"Gold": 300, "Wood": 80}, "Merge", {
    "resourcesFormula": "ShipResourcesFormula", "shipAnimation": {"ref": "shipAnimation"},
    "_components": [{"type": "ShipProvider"}, {"type": "ProcessableProvider"},
        {"type": "ShipAnimation", "id": "shipAnimation", "shipTransform": {"ref": "shipBuilt"}, "renderer": {"ref": "shipHull"},
         "firstPosition": {"ref": "shipSailOut"}, "secondPosition": {"ref": "shipSailTurn"}, "thirdPosition": {"ref": "shipSailHome"},
         "gateTransform": {"ref": "shipGate"}, "gateStartAngle": 0, "gateEndAngle": 80,
         "gateStartPosition": [0, 0, 0], "gateEndPosition": [0, 0, 0], "shipObjects": [{"ref": "shipPrice"}]}]}))
WINDOW_TEMPLATES.append("ShipWindow")
WINDOWS["children"] += [{"template": "ShipWindow"}, {"template": "ShipItemBuyPage"}]
SHIP_PLACES = [
    systems("Cage Systems", {"type": "CageSystem", "unitMotherTemplate": {"template": "CaptiveMother"},
                             "unitChildTemplate": {"template": "CaptiveChild"}}),
    {"name": "Ship Sail Out", "id": "shipSailOut", "position": [SHIP_AT[0], 0, -34], "components": []},
    {"name": "Ship Sail Turn", "id": "shipSailTurn", "position": [SHIP_AT[0] + 16, 0, -34], "components": []},
    {"name": "Ship Sail Home", "id": "shipSailHome", "position": [SHIP_AT[0], 0, SHIP_AT[1]], "components": []},
    {"name": "Dock Gate", "position": [SHIP_AT[0] + 2.4, 0, SHIP_AT[1] - 2.6], "children": [
        {"name": "Gate", "id": "shipGate", "components": [], "children": [
            shape("Leaf", [-1.2, 1.0, 0], [2.4, 2.0, 0.15], "Box", "#5a4632")]}]},
] + [{"name": "Cage House %d" % (i + 1), "position": at, "components": [{"type": "CageHouseProvider"}], "children": [
        shape("Hut", [0, 0.8, 0], [1.6, 1.6, 1.6], "Box", "#b98a5a"), shape("Thatch", [0, 2.0, 0], [2.2, 0.9, 2.2], "Cone", "#c9a44a")]}
     for i, at in enumerate([[-16, 0, -12], [3, 0, -19]])]
# --- end of the ship --------------------------------------------------------------------------------------------

# --- The skins shop: its building in the village, the skins it sells, its window; the ad wheel's window ------------
# The shop follows the merge house, north of the hero's start. The classic skin is what the hero wears with nothing
# else on; the heroine is every player's; the swordswoman comes only with a starter pack; two skins are store products.
def _mod(stat, value, kind="PercentAdd"):
    return {"name": "Skin", "sourceName": "Skin", "statType": stat, "type": kind, "value": value}


def _skin(icon, mods=(), cost=None, iap=None, effects=(), unlocked=True, unlock_text=""):
    info = {"name": "", "icon": icon, "animName": "Wave", "modifiers": list(mods), "attackModifiers": list(effects),
            "isUnlocked": unlocked, "unlockDescription": {"type": "TextUnlockDescription", "unlockText": unlock_text}}
    if iap: info.update({"isIAP": True, "iap": {"productId": iap}})
    if cost: info["cost"] = {"resources": {"keyData": list(cost), "valueData": list(cost.values())}}
    return info


KATANA = {"type": "KatanaBuff", "statModifier": {"statType": "Attack", "value": 20, "type": "PercentAdd", "sourceName": "KatanaBuff"}}
SKINS = [
    ("Classic", _skin("item_helmet")),
    ("Bounty", _skin("item_cloak", [_mod("Attack", 5)], cost={"Gold": 500})),
    ("Spartan", _skin("item_shield", [_mod("Health", 10), _mod("Defense", 5, "Flat")], cost={"Gold": 2000, "Stone": 200})),
    ("Commando", _skin("item_boots", [_mod("Attack", 10), _mod("Speed", 5)], cost={"Crystal": 100})),
    ("Cyborg", _skin("item_gloves", [_mod("Attack", 15), _mod("Health", 15), _mod("AttackSpeed", 10)], iap="zql.heroskin.2")),
    ("Snake", _skin("item_bow", [_mod("Crit", 5, "Flat"), _mod("Evasion", 3, "Flat")], cost={"Gold": 1500, "Wood": 300})),
    ("Swat", _skin("item_armor", [_mod("Defense", 10, "Flat"), _mod("Health", 15)], cost={"Crystal": 300})),
    ("Female", _skin("item_crown")),
    ("Reaper", _skin("res_dark_soul", [_mod("Attack", 20), _mod("Health", 20), _mod("Crit", 5, "Flat"), _mod("LifeSteal", 2, "Flat"),
                                       _mod("Evasion", 5, "Flat")], iap="zql.heroskin.1", effects=[KATANA])),
    ("Swordswoman", _skin("item_sword", [_mod("Attack", 15), _mod("Speed", 5)], effects=[KATANA], unlocked=False,
                          unlock_text="skins_unlock_pack")),
]
for _type, _info in SKINS:
    _info["name"] = "skin_" + _type
BUILDINGS.append(("SkinsShop", "SkinsShop", 0, 7, "#d9739c", "#6b2a4a", {"Gold": 400, "Wood": 100}, "Merge", {
    "data": {"defaultSkin": "Classic", "map": {"keyData": [t for t, _ in SKINS], "valueData": [i for _, i in SKINS]}}}))
WINDOW_TEMPLATES += ["SkinsShopWindow", "AddWheelWindow"]
WINDOWS["children"] += [{"template": "SkinsShopWindow"}, {"template": "AddWheelWindow"}]
# --- end of the skins shop ------------------------------------------------------------------------------------------

scene = {"objects": GROUND + [node(*n) for n in NODES] + [
    systems("Island Systems", {"type": "TurnSystem"}), WINDMILL, POND, BUOY] + SERVICES + [
    WALKABLE, OBSTACLES, LANDING, WALKER, LOCALIZATION, JOYSTICK] + MORE_SERVICES + [
    WINDOWS, EXPEDITIONS, SOUND, ISLAND_HUD, PROCESSING, {"template": "Hud"}, ESTIMATE] + CAMERA + [LIGHTHOUSE, MARKERS, REWARDS, STAGE_LEVEL]
    + [building(*b) for b in BUILDINGS] + WELCOME + QUESTS + ADS_COINS + [CAMERA_FOCUSES] + DUNGEONS + PILOTS}

# --- The resource mines: the wood mine south of the windmill, after the merge house, with its window and pack ---
# It stands below the first view of the village, mirrored to the trader. Its stock shows over it once built; the
# wood-mine pack's offer floats above it in the "WoodMinePack" cohorts, and a bought pack gives it its golden look.
# North of the training base, inside the walkable village and clear of the ship's dock.
MINE_AT = (-18, 5)
_mine = building("WoodMine", "Mine", MINE_AT[0], MINE_AT[1], "#7b5a3a", "#3f5d2e", {"Gold": 120}, "Merge", {
    "resourceType": "Wood", "inHour": True, "maxLevelUpgrades": 200,
    "minedAmountView": {"ref": "woodmineStock"}, "minedViewGo": {"ref": "woodmineStockLabel"},
    "minePopUp": {"ref": "woodminePack"}, "additionUnlockedState": {"ref": "woodminePacked"},
    "_components": [{"type": "DiffProcessableProvider"}]})
_mine["components"][0]["buildingData"]["icon"] = "wood"
_mine["children"] += [
    {"name": "Packed", "id": "woodminePacked", "active": False, "children": [
        shape("Walls", [0, 1.1, 0], [3, 2.2, 3], "Box", "#7b5a3a"),
        shape("Roof", [0, 2.9, 0], [4, 1.4, 4], "Cone", "#e8b923"),
        shape("Door", [0, 0.65, -1.52], [0.9, 1.3, 0.06], "Box", "#4a3322")]},
    world_label("Stock", "woodmineStockLabel", 3.9, (420, 90), [{"name": "Text", "components": [
        {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5],
         "anchoredPosition": [0, 0], "sizeDelta": [0, 0]},
        {"type": "Text", "id": "woodmineStock", "text": "", "fontSize": 40, "bold": True, "color": "#ffffff",
         "alignment": "MiddleCenter", "raycastTarget": False},
        {"type": "Outline", "effectColor": "#0b111acc", "effectDistance": [2, -2]}]}]),
    world_label("Pack Offer", "woodminePackLabel", 6.4, (300, 120), [{"name": "Offer", "components": [
        {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5],
         "anchoredPosition": [0, 0], "sizeDelta": [0, 0]},
        {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28],
         "pixelsPerUnitMultiplier": 3, "color": "#d6336c"},
        {"type": "Button", "id": "woodminePackButton"},
        {"type": "SampleIAPProductButton", "id": "woodminePack", "button": {"ref": "woodminePackButton"},
         "priceText": {"ref": "woodminePackPrice"}}], "children": [
        {"name": "Title", "components": [
            {"type": "RectTransform", "anchorMin": [0, 0.5], "anchorMax": [1, 1], "pivot": [0.5, 0.5],
             "anchoredPosition": [0, 0], "sizeDelta": [0, 0]},
            {"type": "Text", "text": "<sprite=\"Wood\" index=0> x2 <sprite=\"Infinity\" index=0>", "fontSize": 34, "bold": True,
             "color": "#ffffff", "alignment": "MiddleCenter", "raycastTarget": False}]},
        {"name": "Price", "components": [
            {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 0.5], "pivot": [0.5, 0.5],
             "anchoredPosition": [0, 0], "sizeDelta": [0, 0]},
            {"type": "Text", "id": "woodminePackPrice", "text": "", "fontSize": 30, "color": "#ffffff",
             "alignment": "MiddleCenter", "raycastTarget": False}]}]}],
        ids=[{"type": "GraphicRaycaster", "id": "woodminePackRaycaster"}]),
]
# The stock label and the offer wait hidden: the mine shows them once built (the offer only in the cohorts).
next(c for c in _mine["children"] if c.get("id") == "woodmineStockLabel")["active"] = False
next(c for c in _mine["children"] if c.get("id") == "woodminePackLabel")["active"] = True
WINDOWS["children"].append({"template": "MineWindow"})
MARKERS["components"][2]["markersData"]["keyData"].append("Mine")
MARKERS["components"][2]["markersData"]["valueData"].append("wood")
scene["objects"] += [_mine, component_object("Mine Buff", {"type": "MineBuffHelper", "woodMine": {"ref": "woodmineMine"}})]
_mine["components"][0]["id"] = "woodmineMine"
# --- end of the resource mines ---------------------------------------------------------------------------------

# --- The ship's places join the scene; its building gets its hull, its door to the north and the cages by it ----
scene["objects"] += SHIP_PLACES + [node("Cage", "Cage%d" % (i + 1), at, yaw, None) for i, (at, yaw) in enumerate(
    [([-12, 0, -15], 20), ([-1, 0, -16], 300)])]
_ship = next(o for o in scene["objects"] if o.get("name") == "Ship")
for _child in _ship["children"]:
    if _child.get("name") == "Zone": _child["position"] = [0, 0, 3]
    if _child.get("id") == "shipBuilt":
        _child["children"] = [
            dict(shape("Hull", [0, 0.6, 0], [2.4, 1.2, 4.4], "Box", "#7a5230"), components=[dict(renderer("Box", "#7a5230"), id="shipHull")]),
            shape("Deck", [0, 1.25, 0], [2.2, 0.1, 4.0], "Box", "#c9a46b"),
            shape("Mast", [0, 3.0, 0.3], [0.18, 3.6, 0.18], "Cylinder", "#5a4632"),
            shape("Sail", [0, 3.2, 0.45], [2.0, 2.2, 0.06], "Box", "#f4efe4")]
# --- end of the ship's places ------------------------------------------------------------------------------------

# --- The stat-mine site and the laboratory, on the islet of zone 11 ---------------------------------------------
# The site waits for "Bridge11"; it holds the four stat mines (attack, health, regeneration, defence) that produce
# points of a hero stat, and one window with a tab each. The laboratory stands on the same islet, on the far side: it
# opens once the war machines are past their first stage and raises hero stat bonuses paid in stars.
import math as _math
import make_islets as _islets


def _on_zone_11(angle_from_entry, radius):
    cs = _islets.centres()
    c, prev = cs[10], cs[9]
    a = _math.atan2(prev[1] - c[1], prev[0] - c[0]) + angle_from_entry
    return round(c[0] + radius * _math.cos(a), 2), round(c[1] + radius * _math.sin(a), 2)


STAT_MINES = [("MineAttack", "Attack", "res_mine_attack"), ("MineHealth", "Health", "res_mine_health"),
              ("MineRegen", "Regen", "res_mine_regen"), ("MineDefence", "Defence", "item_shield")]
_site_at = _on_zone_11(1.3, 8.0)
_site = building("StatsMine", "StatsMineBuilding", _site_at[0], _site_at[1], "#5a6f8c", "#2b3a52",
                 {"Gold": 800, "Stone": 300}, "Bridge11", {})
_site["components"][0]["id"] = "statsMineSite"
for _type, _stat, _icon in STAT_MINES:
    _site["children"].append({"name": _type, "components": [
        {"type": "StatsMine", "buildingData": {"name": _type, "icon": _icon}, "building": {"ref": "statsMineSite"},
         "statIcon": _icon, "resourceType": _type, "incomeType": _stat + "MineIncome", "capacityType": _stat + "MineCapacity",
         "maxLevelUpgrades": 50, "inHour": True, "isShowBuildMaker": False},
        {"type": "BuildingProvider"}, {"type": "DiffProcessableProvider"}]})
_lab_at = _on_zone_11(-1.3, 8.0)
_lab = building("Laboratory", "LaboratoryBuilding", _lab_at[0], _lab_at[1], "#6a8f8a", "#2e4f4a", {"Gold": 900, "Wood": 300}, "", {
    "config": {"stats": [{"name": t, "statType": t, "type": "Flat", "order": 100, "suffix": ""}
                         for t in ("Attack", "Health", "Regen", "AttackSpeed")]}})
WINDOWS["children"] += [{"template": "StatsMineWindow"}, {"template": "LaboratoryWindow"}]
scene["objects"] += [_site, _lab]
# --- end of the stat-mine site and the laboratory ----------------------------------------------------------------

# --- The start island of the tutorial (written by make_start_island.py), at x = -600, out of reach on foot ------------
# The HUD its run hides: the HUD canvas, the island panel, the building markers and the window buttons (the windows'
# canvas itself stays on, for the respawn window).
ISLAND_HUD["id"] = "islandHud"
MARKERS["id"] = "markers"
HUD_BUTTONS["id"] = "hudButtons"
next(o for o in scene["objects"] if o.get("template") == "Hud")["id"] = "hudCanvas"
scene["objects"] += [
    component_object("Tutorial HUD", {"type": "TutorialUI", "canvases": [{"ref": "hudCanvas"}, {"ref": "islandHud"}, {"ref": "markers"}],
                                      "objects": [{"ref": "hudButtons"}]}),
    {"template": "StartIsland", "name": "Start Island", "position": [-600, 0, 0]},
]

# --- The garage: a shed with a roller door in the village's east, between the tool shop and the merge house -------
# It waits for the merge house, as the trader does. Unbuilt, walking in opens the build window; built, the garage
# window (window Garage), which the "More" menu also leads to until then.
GARAGE = building("Garage", "WMGarage", 16.5, 2, "#7a8591", "#3b4450", {"Gold": 400, "Stone": 80}, "Merge", {"modeConfig": "WarMachinesModeConfig"})
next(c for c in GARAGE["children"] if c["name"] == "Built")["children"] = [
    shape("Walls", [0, 1.0, 0], [3.4, 2.0, 3.0], "Box", "#7a8591"),
    shape("Roof", [0, 2.12, 0], [3.7, 0.24, 3.3], "Box", "#3b4450"),
    shape("Door Frame", [0, 0.85, -1.52], [2.3, 1.7, 0.05], "Box", "#2c323a")] + [
    shape("Door Slat%d" % (i + 1), [0, 0.14 + 0.2 * i, -1.56], [2.1, 0.16, 0.04], "Box", "#b8c0c8") for i in range(8)]
WINDOWS["children"] += [{"template": "GarageWindow"}, {"template": "WarMachineStatsWindow"}]
# The garage window's turntable: the vehicles' models and their camera, far off the island (as the skins preview).
scene["objects"].append({"template": "GaragePreview", "name": "Garage Preview", "position": [0, 0, 1400]})
scene["objects"].append(GARAGE)
# --- end of the garage ------------------------------------------------------------------------------------------------

# --- Quest givers ---------------------------------------------------------------------------------------------------
# One villager per island quest stands along the village's north edge (out of the first picture). A marker over each
# says what its quest waits for: a yellow "!" to start it, grey dots while its goals are short, a green gem once it
# can be finished. Walking into a giver opens the quest window; each finish raises its look one level (a straw hat,
# then a green cap, then a crown). Once finished, a villager by the wolves' giver carries the pelts into the village
# and says thanks over them.
GIVER_SKIN = "#e8c39e"


def giver_marker(uid, state, shapes):
    return {"name": state, "id": uid + state, "active": state == "CanStartQuest", "position": [0, 2.6, 0],
            "components": [{"type": "TurnProvider", "value": {"degreesPerSecond": [0, 90, 0]}}], "children": shapes}


def quest_giver(uid, quest, position, coat, looks=None):
    markers = [
        giver_marker(uid, "CanStartQuest", [shape("Bar", [0, 0.25, 0], [0.16, 0.5, 0.16], "Box", "#ffd43b"),
                                            shape("Dot", [0, -0.15, 0], [0.17, 0.17, 0.17], "Sphere", "#ffd43b")]),
        giver_marker(uid, "CantFinishQuest", [shape("Dot%d" % (i + 1), [x, 0, 0], [0.14, 0.14, 0.14], "Sphere", "#b8c0cc")
                                              for i, x in enumerate([-0.25, 0, 0.25])]),
        giver_marker(uid, "CanFinishQuest", [shape("Gem", [0, 0.1, 0], [0.34, 0.34, 0.34], "Box", "#4be37a", rotation=[45, 0, 45])]),
    ]
    levels = [
        {"name": "Level1", "id": uid + "Level1", "children": [shape("Hat", [0, 1.92, 0], [0.62, 0.08, 0.62], "Cylinder", "#d9b56b"),
                                                             shape("Crown", [0, 2.0, 0], [0.32, 0.14, 0.32], "Cylinder", "#d9b56b")]},
        {"name": "Level2", "id": uid + "Level2", "active": False, "children": [shape("Cap", [0, 1.95, 0], [0.44, 0.24, 0.44], "Sphere", "#3f9b4f")]},
        {"name": "Level3", "id": uid + "Level3", "active": False, "children": [shape("Crown", [0, 1.98, 0], [0.42, 0.2, 0.42], "Cylinder", "#f2c230"),
                                                                              shape("Jewel", [0, 2.0, -0.2], [0.1, 0.1, 0.06], "Box", "#d6336c")]},
    ]
    visuals = {"keyData": [], "valueData": []}
    extra = []
    if looks:
        visuals = {"keyData": ["lantern"], "valueData": [{"root": {"ref": uid + "LanternLit"}, "inactiveRoot": {"ref": uid + "LanternDark"}}]}
        extra = [{"name": "Lantern", "position": [0.8, 0, 0.2], "children": [
            shape("Pole", [0, 0.7, 0], [0.06, 1.4, 0.06], "Cylinder", "#5a4632"),
            {"name": "Lit", "id": uid + "LanternLit", "active": False, "children": [shape("Light", [0, 1.5, 0], [0.26, 0.3, 0.26], "Sphere", "#ffe066")]},
            {"name": "Dark", "id": uid + "LanternDark", "children": [shape("Glass", [0, 1.5, 0], [0.26, 0.3, 0.26], "Sphere", "#55606e")]}]}]
    giver = {
        "dropTransform": {"ref": uid + "Drop"}, "root": {"ref": uid + "Root"}, "disabledRoots": [{"ref": uid + "Markers"}],
        "itemType": quest, "markers": [{"state": m["name"], "marker": {"ref": m["id"]}} for m in markers],
        "currentState": "CantStartQuest", "itemVisualDictionary": visuals, "effect": {"ref": uid + "Burst"},
        "visualLevels": [{"ref": l["id"]} for l in levels], "guid": uid, "powerUpEffect": {"ref": uid + "PowerUp"},
    }
    return {"name": "Quest Giver " + quest, "position": position, "rotation": [0, 180, 0], "children": [
        {"name": "Root", "id": uid + "Root", "components": [
            {"type": "QuesterProvider", "value": giver},
            {"type": "SphereCollider", "isTrigger": True, "radius": 1.3, "center": [0, 1, 0]},
            {"type": "ColliderTagProvider"}], "children": [
            shape("Body", [0, 0.75, 0], [0.7, 0.75, 0.7], "Capsule", coat),
            shape("Head", [0, 1.65, 0], [0.45, 0.45, 0.45], "Sphere", GIVER_SKIN),
            shape("Scroll", [0.38, 0.95, 0.2], [0.12, 0.4, 0.12], "Cylinder", "#f4e9d0", rotation=[0, 0, 70]),
            {"name": "Drop", "id": uid + "Drop", "position": [0, 0, 1.6]},
            {"name": "Markers", "id": uid + "Markers", "children": markers},
            {"name": "Levels", "children": levels},
            {"name": "Burst", "position": [0, 1.2, 0], "components": [{"type": "ParticleSystem", "id": uid + "Burst",
                "duration": 0.3, "looping": False, "playOnAwake": False, "rateOverTime": 0, "startLifetime": {"min": 0.6, "max": 1.0},
                "startSpeed": {"min": 2, "max": 4}, "startSize": {"min": 0.15, "max": 0.28}, "startColor": "#ffd43b",
                "startColor2": "#fff3bf", "shape": "Sphere", "radius": 0.4, "gravityModifier": 0.4, "maxParticles": 30,
                "bursts": [{"time": 0, "count": 30, "cycles": 1}]}]},
            {"name": "Power Up", "position": [0, 0.2, 0], "components": [{"type": "ParticleSystem", "id": uid + "PowerUp",
                "duration": 0.3, "looping": False, "playOnAwake": False, "rateOverTime": 0, "startLifetime": {"min": 0.5, "max": 0.8},
                "startSpeed": {"min": 1, "max": 2.5}, "startSize": {"min": 0.15, "max": 0.25}, "startColor": "#6dff7a",
                "startColor2": "#d9ffb0", "shape": "Circle", "radius": 0.6, "gravityModifier": -0.3, "maxParticles": 24,
                "bursts": [{"time": 0, "count": 24, "cycles": 1}]}]},
        ] + extra}]}


QUEST_GIVERS = [
    quest_giver("giverMain", "Quest_Main", [-11, 0, 18.3], "#7048a8"),
    quest_giver("giverWolves", "Quest_1", [-0.5, 0, 20.3], "#a8552f"),
    quest_giver("giverRelics", "Quest_2", [5, 0, 19.8], "#3a7ca5", looks=True),
    quest_giver("giverWoods", "Quest_3", [10.5, 0, 18.4], "#4f8a3a"),
]
# The pelt carrier: stands by the wolves' giver until its quest is finished, then takes the bundle to the middle of the
# village, leaves it there with a thank-you over it, and goes once it has been out of sight for a while.
QUEST_UNIT_TARGET = [2, 0, 11]
QUEST_UNITS = [
    {"name": "Pelt Carrier", "id": "peltCarrier", "position": [1.6, 0, 20.2], "rotation": [0, 180, 0], "components": [
        {"type": "QuestUnitProvider", "value": {"agent": {"ref": "peltCarrierAgent"}, "renderer": {"ref": "peltCarrierBody"},
                                                "target": {"ref": "peltCarrierTarget"}, "activeObject": {"ref": "peltCarrierBundle"},
                                                "root": {"ref": "peltCarrier"}, "itemType": "Quest_1", "message": "quest_unit_thanks",
                                                "lifetime": 6, "speed": 2.5, "startDelay": 0.5}},
        {"type": "NavMeshAgent", "id": "peltCarrierAgent", "speed": 0, "radius": 0.3, "stoppingDistance": 0.6}], "children": [
        {"name": "Body", "id": "peltCarrierBody", "position": [0, 0.65, 0], "scale": [0.6, 0.65, 0.6], "components": [renderer("Capsule", "#c28e4a")]},
        shape("Head", [0, 1.45, 0], [0.4, 0.4, 0.4], "Sphere", GIVER_SKIN),
        {"name": "Bundle", "id": "peltCarrierBundle", "active": False, "position": [0, 1.0, -0.45], "children": [
            shape("Pelts", [0, 0, 0], [0.6, 0.35, 0.4], "Box", "#8b5a2b"),
            shape("Strap", [0, 0, 0], [0.64, 0.08, 0.44], "Box", "#4a3322")]}]},
    {"name": "Pelt Carrier Target", "id": "peltCarrierTarget", "position": QUEST_UNIT_TARGET},
    {"name": "Pelt Carrier Thanks", "components": [
        {"type": "Canvas", "renderMode": "WorldSpace", "sortingOrder": 5},
        {"type": "RectTransform", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "pivot": [0.5, 0.5], "anchoredPosition": [0, 0], "sizeDelta": [420, 80]},
        {"type": "CanvasGroup", "id": "peltThanksGroup", "alpha": 0, "interactable": False, "blocksRaycasts": False},
        {"type": "WorldCanvasProvider"},
        {"type": "FloatingMessageProvider", "value": {"canvasGroup": {"ref": "peltThanksGroup"}, "tmp": {"ref": "peltThanksText"},
                                                      "speed": 1, "message": "quest_unit_thanks", "target": {"ref": "peltCarrierTarget"},
                                                      "offset": [0, 2.4, 0]}}], "children": [
        {"name": "Plate", "components": [full_rect(), {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28],
                                                        "pixelsPerUnitMultiplier": 3, "color": PANEL + "dd", "raycastTarget": False}]},
        {"name": "Text", "components": [full_rect(),
            {"type": "Text", "id": "peltThanksText", "text": "", "fontSize": 34, "bold": True, "color": TITLE, "alignment": "MiddleCenter", "raycastTarget": False}]}]},
]
GIVER_SYSTEMS = systems("Quest Giver Systems", {"type": "QuesterSystem", "questsData": "QuestsData"},
                        {"type": "FloatingMessageSystem"},
                        {"type": "QuestUnitSystem", "questsData": "QuestsData"})
GIVER_SYSTEMS["components"].append({"type": "QuestGiversDebugActions", "questsData": "QuestsData"})
scene["objects"] += [GIVER_SYSTEMS] + QUEST_GIVERS + QUEST_UNITS
# The quest window over the others; the side panel and the main quest's goals under every window, beside the HUD buttons.
WINDOWS["children"].insert(1, {"template": "QuestPanel"})
WINDOWS["children"].insert(2, {"template": "QuestUpgradePanel"})
WINDOWS["children"].append({"template": "QuestWindow"})
# --- end of quest givers --------------------------------------------------------------------------------------------

# --- The war machine: the hero gets in where it stands (console "War machines" until the garage stands) -------------
# The machine waits unseen by the village; its body (the first vehicle of WarMachinesModeConfig) is made when the hero
# gets in and goes when it gets out. Its health bar is on the war-machine HUD, shown only while the hero drives, where
# the island panel it hides stands; the wallet and its flying resources stay on screen (a gold bonus shows).
# The bodies roll on a ground of their own (layer 10) and through the enemies and the props (layer 0).
MACHINE_LAYER, MACHINE_GROUND_LAYER = 9, 10
next(o for o in scene["objects"] if o.get("template") == "Hero")["id"] = "hero"
WM_HUD = {"name": "War Machine HUD", "id": "wmHud", "active": False, "components": [
    {"type": "Canvas", "referenceResolution": [1920, 1080], "matchWidthOrHeight": 0.5, "sortingOrder": 1}, full_rect()],
    "children": [{"name": "Machine Health", "components": [
        {"type": "RectTransform", "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "anchoredPosition": [24, -24], "sizeDelta": [520, 44]},
        {"type": "Image", "sprite": "ui_button", "color": "#0f1724e6", "imageType": "Sliced", "border": [8, 8, 8, 8], "pixelsPerUnitMultiplier": 3, "raycastTarget": False}],
        "children": [
            {"name": "Fill", "components": [
                {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5], "anchoredPosition": [0, 0], "sizeDelta": [-8, -8]},
                {"type": "Image", "id": "wmHp", "sprite": "ui_button", "color": "#33e633", "imageType": "Filled", "fillMethod": "Horizontal", "raycastTarget": False}]},
            {"name": "Hp", "components": [
                {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5], "anchoredPosition": [0, 0], "sizeDelta": [0, 0]},
                {"type": "Text", "id": "wmHpText", "text": "", "fontSize": 28, "color": "#ffffff", "alignment": "MiddleCenter", "bold": True, "raycastTarget": False}]}]}]}
WAR_MACHINE = {"name": "War Machine", "id": "warMachine", "position": [0, 0, -9], "components": [
    {"type": "TankController", "drawer": {"ref": "wmRing"}, "healthImage": {"ref": "wmHp"}, "healthText": {"ref": "wmHpText"},
     "rangeSplashParticle": {"template": "MachineSplash"}, "navArrow": {"ref": "wmArrow"}, "cooldown": 120, "damageMultiplier": 1}],
    "children": [
        {"name": "Range Ring", "position": [0, 0.05, 0], "scale": [0, 0, 0], "components": [
            {"type": "MeshRenderer", "mesh": "Plane", "color": "#ffffffee"},
            {"type": "RadiusDrawer", "id": "wmRing", "dashLength": 1.2, "circleWidth": 0.3, "color": [1.0, 0.85, 0.4, 0.9]}]},
        {"name": "Nav Arrow", "id": "wmArrow", "active": False, "position": [0, 0.15, 0], "children": [
            shape("Shaft", [0, 0, 3.2], [0.25, 0.05, 1.0], "Box", "#ffd23f"),
            shape("Head", [0, 0, 3.9], [0.6, 0.05, 0.6], "Box", "#ffd23f", [0, 45, 0])]}]}
scene["objects"] += [
    WM_HUD, WAR_MACHINE,
    {"name": "Machine Ground", "layer": MACHINE_GROUND_LAYER, "position": [0, -0.5, 0], "components": [
        {"type": "BoxCollider", "size": [60, 1, 60]}],
     # Unseen walls at its edges: a body driven off the ground would fall for ever.
     "children": [{"name": "Wall %d" % i, "layer": MACHINE_GROUND_LAYER, "position": p, "components": [{"type": "BoxCollider", "size": size}]}
                  for i, (p, size) in enumerate([([0, 1.5, 30.5], [62, 3, 1]), ([0, 1.5, -30.5], [62, 3, 1]),
                                                 ([30.5, 1.5, 0], [1, 3, 62]), ([-30.5, 1.5, 0], [1, 3, 62])], 1)]},
    component_object("Machine Swap",
                     {"type": "PlayerReplacer", "player": {"ref": "hero"}, "machine": {"ref": "warMachine"}, "warMachinesHUD": {"ref": "wmHud"},
                      "mainHUD": [{"ref": "islandHud"}, {"ref": "markers"}, {"ref": "hudButtons"}]},
                     {"type": "WarMachineDebugActions", "modeConfig": "WarMachinesModeConfig",
                      "machineLayer": MACHINE_LAYER, "passThroughLayers": [0]}),
]
# --- end of the war machine --------------------------------------------------------------------------------------

# --- The wave arena (written by make_arena.py): its ring north of zone 1, its window, its HUD button, its marker ----
WINDOWS["children"].append({"template": "ArenaInfoWindow"})
HUD_BUTTONS["children"].append({"template": "ArenaInfoButton"})
# The arena's marker is of the kind "Dungeon", which the markers' own list already holds.
scene["objects"].append({"template": "Arena", "name": "Arena", "position": [76, 0, 33]})
# --- end of the wave arena ----------------------------------------------------------------------------------------

# --- The war-machine stage maps (written by make_stage_maps.py), from x = +600 eastward, out of reach on foot -------
# Each map's world is off until the console's "Go to stage map" drives onto it.
scene["objects"] += [{"template": "StageMaps", "name": "Stage Maps", "position": [600, 0, 0]}]
# --- end of the stage maps ---------------------------------------------------------------------------------------

# --- The windows of a war-machine stage (written by make_stage_windows.py): the choice of a bonus, the result, the
# level modifier; over the island's windows, since the first two hold the game still while open.
WINDOWS["children"] += [{"template": "ChooseBonusWindow"}, {"template": "FinishLevelWindow"}, {"template": "LevelModifierWindow"}]
# The stage's panel (objective, bar, chosen bonuses) on the war-machine HUD, shown while the hero drives.
WM_HUD["children"].append({"template": "StageHud"})
# The start-stage window owns the campaign counter in place of the bare counter object.
scene["objects"].remove(STAGE_LEVEL)
WINDOWS["children"].append({"template": "StartLevelWindow"})
# --- end of the stage windows -------------------------------------------------------------------------------------

# --- The broken machine in zone 1: the hero pays its stone and repairs it by standing next to it ------------------
def jeep_looks(name, body, dark, tilt):
    """A jeep of primitives; the broken one sits tilted on a lost wheel."""
    return {"name": name, "rotation": tilt, "children": [
        shape("Body", [0, 0.75, 0], [1.7, 0.6, 3.0], "Box", body),
        shape("Cab", [0, 1.3, -0.3], [1.5, 0.5, 1.3], "Box", dark),
        shape("Bonnet", [0, 1.08, 1.05], [1.6, 0.08, 0.9], "Box", dark),
        shape("Gun", [0, 1.75, -0.6], [0.15, 0.15, 1.1], "Box", "#2d2d2d"),
    ] + [shape("Wheel %d" % i, [x, 0.4, z], [0.35, 0.8, 0.8], "Cylinder", "#262626", [0, 0, 90])
         for i, (x, z) in enumerate([(-0.95, 1.0), (0.95, 1.0), (-0.95, -1.0), (0.95, -1.0)], 1)]}


BROKEN_LOOKS = jeep_looks("Broken", "#8b7a5a", "#5d5240", [6, 20, -12])
BROKEN_LOOKS["children"] += [{"name": "Smoke", "position": [0, 1.6, 0.9], "components": [
    {"type": "ParticleSystem", "duration": 1.0, "looping": True, "playOnAwake": True,
     "startLifetime": {"min": 1.2, "max": 2.0}, "startSpeed": {"min": 0.6, "max": 1.2}, "startSize": {"min": 0.4, "max": 0.8},
     "startColor": "#55555599", "maxParticles": 30, "rateOverTime": 12, "shape": "Sphere", "radius": 0.3, "gravityModifier": -0.1}]}]
REPAIRED_LOOKS = jeep_looks("Repaired", "#d8c27a", "#6f7d4a", [0, 20, 0])
REPAIRED_LOOKS["active"] = False
scene["objects"].append({"name": "Broken Machine", "position": [70, 0, -9], "components": [
    {"type": "SphereCollider", "isTrigger": True, "radius": 2.6, "center": [0, 1, 0]},
    {"type": "BrokenMachine", "timeForRepairing": 2, "cost": 5, "costTMP": {"ref": "brokenMachineCost"},
     "repairedRoot": {"ref": "brokenMachineRepaired"}, "brokenRoot": {"ref": "brokenMachineBroken"},
     "progress": {"ref": "brokenMachineGauge"}}],
    "children": [
        dict(BROKEN_LOOKS, id="brokenMachineBroken"), dict(REPAIRED_LOOKS, id="brokenMachineRepaired"),
        world_label("Price", "brokenMachinePrice", 2.9, (420, 150), [
            {"name": "Text", "components": [
                {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5],
                 "anchoredPosition": [0, 0], "sizeDelta": [0, 0]},
                {"type": "Text", "id": "brokenMachineCost", "text": "", "fontSize": 46, "bold": True, "color": "#ffffff",
                 "alignment": "MiddleCenter", "raycastTarget": False},
                {"type": "Outline", "effectColor": "#0b111acc", "effectDistance": [2, -2]}]},
            {"name": "Gauge Frame", "active": False, "components": [
                {"type": "RectTransform", "anchorMin": [0.1, 0.3], "anchorMax": [0.9, 0.7], "pivot": [0.5, 0.5],
                 "anchoredPosition": [0, 0], "sizeDelta": [0, 0]},
                {"type": "Image", "sprite": "ui_button", "color": "#0f1724e6", "imageType": "Sliced", "border": [8, 8, 8, 8],
                 "pixelsPerUnitMultiplier": 3, "raycastTarget": False}],
             "children": [{"name": "Gauge", "components": [
                 {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5],
                  "anchoredPosition": [0, 0], "sizeDelta": [-8, -8]},
                 {"type": "Image", "id": "brokenMachineGauge", "sprite": "ui_button", "color": "#ffb347", "imageType": "Filled",
                  "fillMethod": "Horizontal", "fillAmount": 0, "raycastTarget": False}]}]}])]})
# --- end of the broken machine ---------------------------------------------------------------------------------------

# --- Merge offers (written by make_merge_offers.py) ---------------------------------------------------------------
# The manager watches what the hero wears; its side panel of offer buttons stands under every window, beside the HUD
# buttons, and the offer window goes with the others.
WINDOWS["children"].insert(1, {"template": "ItemOfferPanel"})
WINDOWS["children"].append({"template": "ItemOfferWindow"})
scene["objects"].append(component_object("Merge Offers", {"type": "EquipOfferManager"}, {"type": "MergeOffersDebugActions"}))
# --- end of merge offers -----------------------------------------------------------------------------------------

# --- The testers' console group "Cheats" and the war-machine economy's log-only simulation ---------------------------
# Nothing here draws. Its items land where it stands, south of the hero's start and farther than a pickup waits,
# so that they fly to the hero.
scene["objects"].append(dict(component_object("Cheats", {"type": "Cheats"}, {"type": "TestEconomy"}), position=[0, 0, -12]))
# --- end of the cheats -----------------------------------------------------------------------------------------------

# --- Starter packs and the start buff (written by make_starter_packs.py) ------------------------------------------
# Their HUD group stands with the HUD's buttons (windows draw over it); the pack window, the buff's announcement and its
# info window join the windows.
HUD_BUTTONS["children"].append({"template": "StarterPackHud"})
WINDOWS["children"] += [{"template": t} for t in ("StarterPackWindow", "NewStartBuffWindow", "StartBuffInfoWindow")]
# --- end of starter packs and the start buff ------------------------------------------------------------------------

# --- The fishing area, on the islet of zone 11 beside the stat-mine site -----------------------------------------
# Two lakes (zones 0 and 1, each its own tries) the hero walks up to, the fish trader's house (the sushi converter,
# after "Bridge11") and a teleport pair: "BaseTeleport" in the village's south-west stands from the start, its twin by
# the islet's way in is built once. The area's own cohort switch ("FishingTestCohort") shows or hides lakes, trader and
# the stat-mine site. The fishing screen, the lake window and the trader's window join the windows.
WATER_LAKE = "#3f8fc4"


def _islet_11(dx, dz):
    cs = _islets.centres()
    return round(cs[10][0] + dx, 2), round(cs[10][1] + dz, 2)


def fishing_lake(zone, at, zone_at, stand_at):
    uid = "lake%d" % zone
    x, z = _islet_11(*at)
    rel = lambda p: [round(p[0] - at[0], 2), 0, round(p[1] - at[1], 2)]
    return {"name": "Lake%d" % zone, "position": [x, 0, z], "components": [
        {"type": "FishingLake", "id": uid, "buildingData": {"name": "Lake%d" % zone, "icon": "res_fish_common"},
         "lockedState": {"ref": uid + "Locked"}, "unlockedState": {"ref": uid + "Built"},
         "interactableZone": {"ref": uid + "Zone"}, "isShowBuildMaker": False, "zoneID": zone, "fishConfig": "FishConfig",
         "infoText": {"ref": uid + "Hint"}, "pointForPlayer": {"ref": uid + "Stand"}, "pointForLooking": {"ref": uid + "Look"}},
        {"type": "BuildingProvider"}, {"type": "ProcessableProvider"},
        {"type": "BoxCollider", "size": [3.0, 0.6, 3.0], "center": [0, 0.3, 0]},
        {"type": "NavMeshObstacle", "shape": "Box", "size": [3.2, 1.0, 3.2]}],
        "children": [
            {"name": "Locked", "id": uid + "Locked", "active": False, "children": []},
            {"name": "Built", "id": uid + "Built", "children": [
                shape("Shore", [0, 0.03, 0], [4.4, 0.06, 4.4], "Cylinder", "#c9b98a", static=True),
                shape("Water", [0, 0.07, 0], [3.6, 0.05, 3.6], "Cylinder", WATER_LAKE, static=True),
                shape("Reed1", [1.5, 0.45, 1.1], [0.12, 0.9, 0.12], "Cylinder", "#5f8a3a"),
                shape("Reed2", [1.75, 0.35, 0.7], [0.1, 0.7, 0.1], "Cylinder", "#6f9a45"),
                shape("Post", [-1.6, 0.5, -1.4], [0.14, 1.0, 0.14], "Cylinder", "#6b4423")]},
            {"name": "Zone", "id": uid + "Zone", "position": rel(zone_at), "components": [
                {"type": "BoxCollider", "isTrigger": True, "size": [1.6, 2, 1.6], "center": [0, 1, 0]},
                {"type": "BuildingZone"}],
             "children": [shape("Pad", [0, 0.03, 0], [1.4, 0.03, 1.4], "Cylinder", PAD)]},
            {"name": "Stand", "id": uid + "Stand", "position": rel(stand_at), "components": []},
            {"name": "Look", "id": uid + "Look", "position": [0, 0, 0], "components": []},
            # The bite: a yellow "!" over the water.
            {"name": "Bite", "id": uid + "Hint", "position": [0, 2.2, 0], "children": [
                shape("Bar", [0, 0.75, 0], [0.28, 0.9, 0.28], "Box", "#ffd23a"),
                shape("Dot", [0, 0.05, 0], [0.32, 0.32, 0.32], "Sphere", "#ffd23a")]},
        ]}


def teleport(name, at, exit_at, price, predecessor):
    t = building(name, "Teleport", at[0], at[1], "#7a5fc4", "#3b2a6e", price, predecessor,
                 {"posOut": {"ref": name.lower() + "Out"}, "vfx": {"ref": name.lower() + "Vfx"}, "isShowBuildMaker": bool(price)})
    # A portal ring on the ground rather than a house, walked into from any side.
    uid = name.lower()
    t["components"] = [c for c in t["components"] if c["type"] not in ("BoxCollider", "NavMeshObstacle")]
    for c in t["children"]:
        if c["name"] == "Built":
            c["children"] = [
                shape("Ring", [0, 0.05, 0], [2.4, 0.1, 2.4], "Cylinder", "#3b2a6e"),
                dict(shape("Portal", [0, 0.12, 0], [1.9, 0.06, 1.9], "Cylinder", "#b58cff"), id=uid + "Vfx"),
                shape("Arch L", [-1.1, 1.1, 0], [0.2, 2.2, 0.2], "Box", "#7a5fc4"),
                shape("Arch R", [1.1, 1.1, 0], [0.2, 2.2, 0.2], "Box", "#7a5fc4"),
                shape("Arch Top", [0, 2.25, 0], [2.4, 0.2, 0.2], "Box", "#7a5fc4")]
        if c["name"] == "Zone":
            c["position"] = [0, 0, 0]
            c["components"][0]["size"] = [1.8, 2, 1.8]
    t["children"].append({"name": "Out", "id": uid + "Out", "position": [round(exit_at[0] - at[0], 2), 0, round(exit_at[1] - at[1], 2)], "components": []})
    return t


_lake0 = fishing_lake(0, (3.0, 2.5), (0.6, 2.5), (3.0, -0.1))
_lake1 = fishing_lake(1, (3.0, -8.5), (3.0, -6.3), (0.5, -8.5))
_trader_at = _islet_11(-7.0, -3.0)
_fish_trader = building("SushiConverter", "SushiConverterBuilding", _trader_at[0], _trader_at[1], "#3d7fa8", "#e8e3d5",
                        {"Gold": 300}, "Bridge11", {})
_fish_trader["id"] = "fishTrader"
_fish_trader["components"][0]["buildingData"]["icon"] = "res_sushi"
for _child in _fish_trader["children"]:
    if _child.get("name") == "Zone": _child["position"] = [3, 0, 0]
_isle_tp = _islet_11(-9.5, 1.5)
_village_tp = (-18.0, -9.5)
_base_teleport = teleport("BaseTeleport", _village_tp, _islet_11(-7.2, 1.2), {}, "")
_fishing_teleport = teleport("FishingTeleport", _isle_tp, (-16.2, -8.0), {"Gold": 200}, "Bridge11")
_lake0["id"], _lake1["id"] = "lake0Object", "lake1Object"
_site["id"] = "statsMineSiteObject"
FISHING_AB = component_object("Fishing AB", {"type": "FishingAbSystem",
    "lakes": [{"ref": "lake0Object"}, {"ref": "lake1Object"}], "statsMine": {"ref": "statsMineSiteObject"},
    "trader": {"ref": "fishTrader"}})
WINDOWS["children"] += [{"template": "FishingWindow"}, {"template": "LakeWindow"}, {"template": "FishTraderWindow"}]
# The fishing screen hides the HUD while the hero fishes (the windows' own canvas stays).
next(c for c in WINDOWS["children"] if c.get("template") == "FishingWindow")["set"] = {"FishingWindow": {
    "canvases": [{"ref": "hudCanvas"}, {"ref": "islandHud"}, {"ref": "markers"}], "hudObjects": [{"ref": "hudButtons"}]}}
scene["objects"] += [_lake0, _lake1, _fish_trader, _base_teleport, _fishing_teleport, FISHING_AB]
# --- end of the fishing area ------------------------------------------------------------------------------------

# --- The daily board (written by make_daily_board.py) ------------------------------------------------------------
# Its button with the tracked quest's row beside it at the right edge of the HUD (hidden until the board shows it),
# and its window with the others.
HUD_BUTTONS["children"].append({"template": "DailyQuestsHud"})
WINDOWS["children"].append({"template": "DailyQuestWindow"})
# --- end of the daily board ----------------------------------------------------------------------------------------

# --- The garrison (written by make_garrison.py) --------------------------------------------------------------------
# The model assets are set up when the world starts; the garrison window, a "More" menu entry, steps its missions
# every frame, and the window where rings are sent opens over it.
scene["objects"].append(component_object("Models", {"type": "EcsInstaller", "systems": [{"type": "ModelsInitializer", "models": ["Garrison"]}]}))
WINDOWS["children"] += [{"template": "GarrisonWindow"}, {"template": "GarrisonConditionWindow"}]
# --- end of the garrison -------------------------------------------------------------------------------------------

# --- The HUD's timed ad offer ------------------------------------------------------------------------------------------
# The rewarded-ad entry is also the HUD's offer: a card at the left edge, between the energy bar and the starter packs,
# that slides 200 in from behind the edge (176 wide, so nothing of it shows while it waits), with its picture, its
# reward, a line per resource of the five-resource variant and the slider counting its seconds down. The card stands
# with the HUD's buttons (so windows draw over it, and it waits while the tutorial or the fishing screen hides them);
# the entry stays with the reward windows. The weighting of its reward types is a component of its own.
def _offer_text(name, r, size, id, active=True):
    o = {"name": name, "components": [r, {"type": "Text", "id": id, "text": "", "fontSize": size, "bold": True, "color": TITLE,
                                           "alignment": "MiddleCenter", "raycastTarget": False}]}
    if not active: o["active"] = False
    return o


def _offer_rt(amin, amax, pivot, pos, size):
    return {"type": "RectTransform", "anchorMin": list(amin), "anchorMax": list(amax), "pivot": list(pivot),
            "anchoredPosition": list(pos), "sizeDelta": list(size)}


OFFER_LINES = 7  # a line for every candidate of the reward list (seven besides the wheel ticket)
OFFER_CARD = {"name": "Ad Offer", "id": "adOfferCard", "components": [
    dict(_offer_rt((0, 0.5), (0, 0.5), (0, 0), (24 - 200, 76), (176, 200)), id="adOfferRect"),
    {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28], "pixelsPerUnitMultiplier": 3, "color": PANEL},
    {"type": "Button", "id": "adOfferButton", "interactable": False}, {"type": "ButtonScaleAnimator"}], "children": [
    {"name": "Picture", "components": [_offer_rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -6), (56, 56)),
                                       {"type": "Image", "id": "adOfferIcon", "sprite": "button_plus", "preserveAspect": True, "raycastTarget": False}]},
    _offer_text("Reward", _offer_rt((0, 1), (1, 1), (0.5, 1), (0, -62), (-8, 100)), 30, "adOfferText"),
    {"name": "Lines", "components": [_offer_rt((0, 1), (1, 1), (0.5, 1), (0, -6), (-12, 154))],
     "children": [_offer_text("Line %d" % i, _offer_rt((0, 1), (1, 1), (0.5, 1), (0, -22 * i), (0, 22)), 21, "adOfferLine%d" % i, active=False)
                  for i in range(OFFER_LINES)]},
    {"name": "Countdown", "components": [
        _offer_rt((0, 0), (1, 0), (0.5, 0), (0, 8), (-20, 28)),
        {"type": "Image", "color": "#00000001", "raycastTarget": False},
        {"type": "Slider", "id": "adOfferSlider", "minValue": 0, "maxValue": 12, "value": 12, "interactable": False, "fillRect": {"ref": "adOfferFill"}}],
     "children": [
        {"name": "Background", "components": [full_rect(), {"type": "Image", "sprite": "ui_panel", "imageType": "Sliced", "border": [24, 24, 24, 24],
                                                            "color": "#0b1422", "raycastTarget": False}]},
        {"name": "Fill Area", "components": [_offer_rt((0, 0), (1, 1), (0.5, 0.5), (0, 0), (-6, -6))], "children": [
            {"name": "Fill", "id": "adOfferFill", "components": [_offer_rt((0, 0), (1, 1), (0.5, 0.5), (0, 0), (0, 0)),
                                                                 {"type": "Image", "color": "#4caf62", "raycastTarget": False}]}]},
        _offer_text("Seconds", full_rect(), 24, "adOfferSeconds")]}]}
HUD_BUTTONS["children"].append(OFFER_CARD)
_entry = REWARDS["children"][-1]["components"][0]
assert _entry["type"] == "RewardedAdButton"
_entry.pop("offer", None)
_entry.update({"offerCard": {"ref": "adOfferRect"}, "btn": {"ref": "adOfferButton"}, "btnDescriptionText": {"ref": "adOfferText"},
               "sld": {"ref": "adOfferSlider"}, "sldTimeText": {"ref": "adOfferSeconds"}, "icon": {"ref": "adOfferIcon"},
               "listTxt": [{"ref": "adOfferLine%d" % i} for i in range(OFFER_LINES)], "testOffers": {"ref": "adOfferWeighting"}})
scene["objects"].append(component_object("Ad Offer Weighting", {"type": "TestOffers", "id": "adOfferWeighting"}))
# --- end of the HUD's timed ad offer -----------------------------------------------------------------------------------
# --- The item parachute (written by make_parachute.py) -------------------------------------------------------------
# In the "AdsItemParachute" test a parachute comes down beside the hero every 2 to 5 minutes of play, one at a time,
# and stays for 90 s; its window goes with the others.
scene["objects"].append(component_object("Item Parachute",
    {"type": "ABObjectToggle", "test": "AdsItemParachute", "exactStateForCohorB": True},
    {"type": "DropboxDropper", "itemConfig": "ItemConfig", "dropbox": "Parachute", "randomSpawnInterval": True,
     "spawnInterval": 3, "minSpawnInterval": 2, "maxSpawnInterval": 5, "hasLifetime": True, "lifetime": 1.5,
     "possibleTypes": ["Weapon", "Armor", "Helmet", "Wear", "Gloves", "Boots"],
     "raritiesChances": {"keyData": ["Common", "Uncommon", "Rare", "Epic"], "valueData": [0.5, 0.3, 0.15, 0.05]}}))
WINDOWS["children"].append({"template": "DropboxWindow"})
# --- end of the item parachute ---------------------------------------------------------------------------------------

# --- Cross-promotion (written by make_promo.py) -------------------------------------------------------------------
# The install offer's button slides in at the top of the right edge's column, the promotion button stands beside it;
# the offer's window goes with the others.
HUD_BUTTONS["children"].append({"template": "PromoHud"})
WINDOWS["children"].append({"template": "PromoAdWindow"})
# --- end of cross-promotion ------------------------------------------------------------------------------------------

out = write_json(os.path.join("scenes", "Home.scene.json"), scene, ensure_ascii=False)
print("wrote", out)
print("wrote", write_json(os.path.join("templates", "Cinema.template.json"), CINEMA_TEMPLATE, ensure_ascii=False))
