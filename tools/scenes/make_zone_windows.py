#!/usr/bin/env python3
"""Writes the zone HUD's windows and pieces (content/templates/) from the shared window pieces of uikit.py: the quests
window (a panel per running quest with a row per aim and its show button, over the bar of finished quests), the
side-quests window (the bars of chests opened, islanders freed and camps destroyed), the locations window (a row per
reached zone: chests, the share cleared, the teleport and the clear reward), the zone HUD's column of buttons (quests,
side quests, locations, nearest chest, store) and the route markers of the path guide.
Run: python3 tools/scenes/make_zone_windows.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *

GLOW = "#ffe27a99"
DONE = "#3aa17eff"
FILL = "#ffd23fff"
TRACK = "#2b3448ff"
DOT = "#ff5a3cff"
ZONES = 15


def reward_button(p, compact=False, popup_area=None, active=False):
    """One threshold: the reward's icon in its frame, the threshold under it, a glow while it waits, a check once claimed.
    Compact (a location's reward): the icon, its frame and the glow. Asleep unless active: a bar copies it per threshold."""
    refs = {"button": {"ref": p + "Button"}, "iconImage": {"ref": p + "Icon"}, "glowObject": {"ref": p + "Glow"},
            "rewardPopupPrefab": {"ref": p + "Popup"}, "popupContainer": {"ref": popup_area or p + "PopupArea"}, "frameImage": {"ref": p + "Frame"},
            "resourcesFrame": "ui_panel", "epicFrame": "ui_panel"}
    children = [
        node("Glow", rt(size=(52, 52)), [image(GLOW, "ui_circle", raycastTarget=False)], id=p + "Glow"),
        node("Frame", stretch_rt(), [image("#3a4a66ff", "ui_panel", id=p + "Frame")]),
        node("Icon", rt(pos=(0, 3), size=(28, 28)), [image(WHITE, id=p + "Icon", preserveAspect=True, raycastTarget=False)]),
    ]
    if not compact:
        refs.update({"indexText": {"ref": p + "Index"}, "amountText": {"ref": p + "Amount"}, "arrowImage": {"ref": p + "Arrow"},
                     "checkObject": {"ref": p + "Check"}, "arrowDefaultColor": MUTED, "arrowCheckedColor": FILL})
        children += [
            label("Amount", "", 11, WHITE, "MiddleCenter", r=rt((0, 0), (1, 0), pos=(0, 6), size=(0, 13)), id=p + "Amount", bold=True),
            node("Arrow", rt((0.5, 1), (0.5, 1), pos=(0, 7), size=(9, 9)), [image(WHITE, "ui_knob", id=p + "Arrow", raycastTarget=False)]),
            label("Index", "", 12, TEXT, "MiddleCenter", r=rt((0.5, 0), (0.5, 0), pos=(0, -10), size=(40, 15)), id=p + "Index"),
            node("Check", rt((1, 1), (1, 1), pos=(-4, -4), size=(15, 15)), [image(DONE, "ui_circle", raycastTarget=False)], id=p + "Check"),
        ]
    return node("Reward Button", rt((0, 0.5), (0, 0.5), size=(42, 42)) if not active else rt(size=(42, 42)),
                [{"type": "Button", "id": p + "Button"}, dict({"type": "ProgressRewardButton", "id": p + "ButtonT"}, **refs)],
                children, active=active)


def reward_popup(p):
    """A threshold's reward: its icon and amount or name, the claim button while it waits, a mark once claimed."""
    return node("Reward Popup", rt(pos=(0, 60), size=(160, 118)), [
        image("#1b2438f2", "ui_panel"),
        {"type": "RewardPopup", "id": p + "Popup", "iconImage": {"ref": p + "pIcon"}, "backgroundImage": {"ref": p + "pBack"},
         "completedObject": {"ref": p + "pDone"}, "nameText": {"ref": p + "pName"}, "closeButton": {"ref": p + "pClose"},
         "claimButton": {"ref": p + "pClaim"}, "epicFrame": "ui_panel"}], [
        node("Back", rt((0.5, 1), (0.5, 1), pos=(0, -30), size=(46, 46)), [image(WHITE, "ui_panel", id=p + "pBack", raycastTarget=False)]),
        node("Icon", rt((0.5, 1), (0.5, 1), pos=(0, -30), size=(36, 36)), [image(WHITE, id=p + "pIcon", raycastTarget=False)]),
        label("Name", "", 13, TITLE, "MiddleCenter", r=rt((0, 0.5), (1, 0.5), pos=(0, -8), size=(-10, 17)), id=p + "pName", bold=True),
        button("Claim", "claim", rt((0.5, 0), (0.5, 0), pos=(0, 20), size=(90, 26)), p + "pClaim", size=13),
        node("Completed", rt((0.5, 0), (0.5, 0), pos=(0, 20), size=(120, 26)), [], [
            text("Label", "expeditions_reward_claimed", 12, "#9fd17a", styled=False, loc=True)], id=p + "pDone"),
        node("Close", rt((1, 1), (1, 1), pos=(-4, -4), size=(20, 20)), [image(TITLE, "button_close"), {"type": "Button", "id": p + "pClose"}]),
    ], active=False)


def reward_bar(p, counter, rewards, max_progress, r, caption=None):
    """A bar: the caption, the fill with the count beside it, and a claim button per threshold along it. The fill and the
    buttons are siblings, so a press on a button is never the scroll bar's drag."""
    bar = {"type": "RewardsProgressBar", "id": p + "Bar", "scrollbar": {"ref": p + "Scroll"}, "counterText": {"ref": p + "Count"},
           "progressButtonPrefab": {"ref": p + "ButtonT"}, "progressButtonContainer": {"ref": p + "Buttons"},
           "rewards": {"keyData": [t for t, _ in rewards], "valueData": [{"lootable": l} for _, l in rewards]},
           "progressCounter": counter, "maxProgress": max_progress}
    children = []
    if caption:
        children.append(text("Caption", caption, 14, TITLE, "MiddleLeft", r=rt((0, 1), (1, 1), (0.5, 0), (0, 22), (0, 18)), bold=True, styled=False, loc=True))
    children += [
        node("Bar", stretch_rt(), [image(TRACK, "ui_panel", raycastTarget=False),
                                   {"type": "Scrollbar", "id": p + "Scroll", "handleRect": {"ref": p + "Handle"}, "interactable": False}],
             [node("Handle", stretch_rt(), [image(FILL, "ui_panel", id=p + "Handle", raycastTarget=False)])]),
        node("Buttons", stretch_rt(), [], id=p + "Buttons"),
        label("Count", "", 13, WHITE, "MiddleLeft", r=rt((1, 0.5), (1, 0.5), (0, 0.5), (28, 0), (50, 16)), id=p + "Count", bold=True),
        reward_button(p),
    ]
    return node(p + " Progress", r, [bar], children)


def res(kind, amount):
    return {"type": "ResourcesLoot", "resourceType": kind, "amount": amount}


QUEST_REWARDS = [(1, res("ExpeditionsEnergy", 30)), (3, res("ExpeditionsCoinSilver", 100)), (5, res("Gold", 2000)), (10, {"type": "RandomItemLoot"})]
CHEST_REWARDS = [(1, res("ExpeditionsEnergy", 20)), (3, res("ExpeditionsCoinSilver", 60)), (5, res("Gold", 1500)), (10, {"type": "RandomItemLoot"})]
ISLANDER_REWARDS = [(1, res("ExpeditionsCoinSilver", 40)), (3, res("ExpeditionsEnergy", 40)), (5, {"type": "RandomItemLoot"})]
CAMP_REWARDS = [(1, res("ExpeditionsEnergy", 25)), (3, res("Gold", 1200)), (5, res("ExpeditionsCoinSilver", 150))]


def aim_row():
    """One aim: its icon, what to do, "done/all", the show button while it runs and a check once it is done."""
    return node("Aim Row", rt(size=(0, 24)), [
        {"type": "QuestAimWidget", "id": "aimRow", "iconImage": {"ref": "aimIcon"}, "descriptionText": {"ref": "aimText"},
         "counterText": {"ref": "aimCount"}, "showButton": {"ref": "aimShow"}, "inProgressObjects": [{"ref": "aimShowObject"}],
         "completedObjects": [{"ref": "aimDone"}]},
        {"type": "LayoutElement", "preferredHeight": 24}], [
        node("Icon", rt((0, 0.5), (0, 0.5), (0, 0.5), (6, 0), (18, 18)), [image(WHITE, "res_energy", id="aimIcon", preserveAspect=True, raycastTarget=False)]),
        label("Description", "", 13, TEXT, r=rt((0, 0), (1, 1), (0, 0.5), (28, 0), (-150, 0)), id="aimText"),
        label("Counter", "", 13, TITLE, "MiddleRight", r=rt((1, 0.5), (1, 0.5), (1, 0.5), (-70, 0), (50, 20)), id="aimCount", bold=True),
        node("Show", rt((1, 0.5), (1, 0.5), (1, 0.5), (-4, 0), (60, 20)), [image(ACCENT, "ui_panel"), {"type": "Button", "id": "aimShow"}],
             [text("Label", "expeditions_aim_show", 12, ACCENT_TEXT, r=stretch_rt(2, 1, 2, 1), bold=True, styled=False, loc=True)], id="aimShowObject"),
        node("Done", rt((1, 0.5), (1, 0.5), (1, 0.5), (-24, 0), (18, 18)), [image(DONE, "ui_circle", raycastTarget=False)], id="aimDone", active=False),
    ], active=False)


def quest_panel():
    """A running quest: its name and a row per aim, in a plate that fades in and out."""
    return node("Quest Panel", rt(size=(0, 60)), [
        image("#263650ff", "ui_panel"), {"type": "CanvasGroup", "id": "panelGroup"},
        {"type": "QuestPanelWidget", "id": "panel", "nameText": {"ref": "panelName"}, "containerRect": {"ref": "panelRows"},
         "aimWidgetPrefab": {"ref": "aimRow"}, "canvasGroup": {"ref": "panelGroup"}},
        {"type": "VerticalLayoutGroup", "spacing": 2, "padding": padding(6, 6, 4, 6), "childControlWidth": True,
         "childForceExpandWidth": True, "childControlHeight": True},
        {"type": "ContentSizeFitter", "verticalFit": "PreferredSize"}], [
        label("Name", "", 15, TITLE, id="panelName", bold=True, comps=[{"type": "LayoutElement", "preferredHeight": 20}]),
        node("Rows", rt(size=(0, 0)), [{"type": "VerticalLayoutGroup", "spacing": 2, "childControlWidth": True, "childForceExpandWidth": True,
                                         "childControlHeight": True}, {"type": "ContentSizeFitter", "verticalFit": "PreferredSize"}], id="panelRows"),
        aim_row(),
    ], active=False)


def closable(win, window_ref, close_id="close"):
    """The close cross goes through the window system, as Escape does."""
    for c in win["components"]:
        if c.get("id") == window_ref:
            c["closeButton"] = {"ref": close_id}
    return win


quests = window("ExpeditionsQuestsWindow", "ExpeditionsQuests",
    {"type": "QuestsWindow", "id": "questsWindow", "rewardsProgressBar": {"ref": "qrBar"}, "containerRect": {"ref": "questPanels"},
     "panelWidgetPrefab": {"ref": "panel"}}, (460, 320), "expeditions_quests_title", [
    scroll_list("Quests", 6, "questPanels", r=place_rt(16, 52, 16, 170)),
    quest_panel(),
    text("Rewards", "expeditions_quest_rewards", 14, TITLE, "MiddleLeft", r=rt((0, 0), (1, 0), (0.5, 0), (0, 82), (-32, 18)), bold=True, styled=False, loc=True),
    node("Popups", stretch_rt(), [], id="qrPopupArea"),
    reward_bar("qr", {"type": "QuestsProgressCounter"}, QUEST_REWARDS, 10, rt((0.5, 0), (0.5, 0), (0.5, 0.5), (-20, 44), (340, 11))),
    reward_popup("qr"),
    close_button("close"),
])
write("ExpeditionsQuestsWindow", closable(quests, "questsWindow"))

side_bars = [
    ("ch", {"type": "ChestsProgressCounter", "key": "all", "locationsToCount": [f"ExpeditionsZone{n}" for n in range(1, ZONES + 1)]},
     CHEST_REWARDS, 10, "expeditions_side_chests"),
    ("is", {"type": "IslandersReleasesProgressCounter"}, ISLANDER_REWARDS, 5, "expeditions_side_islanders"),
    ("ca", {"type": "EnemiesDestructorsProgressCounter"}, CAMP_REWARDS, 5, "expeditions_side_camps"),
]
side_rows = []
for i, (p, counter, rewards, top, caption) in enumerate(side_bars):
    side_rows.append(node(caption, rt(size=(0, 78)), [{"type": "LayoutElement", "preferredHeight": 78}], [
        node("PopupArea", stretch_rt(), [], id=p + "PopupArea"),
        reward_bar(p, counter, rewards, top, rt((0, 0.5), (0, 0.5), (0, 0.5), (20, -8), (320, 11)), caption=caption),
        reward_popup(p)]))
bars = scroll_list("Bars", 8, "sideBars", r=place_rt(16, 52, 16, 252), scroll_id="sideScroll")
bars["children"][0]["children"] = side_rows
side = window("ExpeditionsSideQuestsWindow", "ExpeditionsSideQuests",
    {"type": "SideQuestsWindow", "id": "sideWindow", "progressBars": [{"ref": p + "Bar"} for p, *_ in side_bars],
     "rewardPopupContainer": {"ref": "sidePopups"}, "backCloseButton": {"ref": "close"}, "scrollRect": {"ref": "sideScroll"}},
    (460, 320), "expeditions_side_quests_title", [
    bars,
    node("Popups", stretch_rt(), [], id="sidePopups"),
    close_button("close"),
])
write("ExpeditionsSideQuestsWindow", closable(side, "sideWindow"))


def location_row():
    """A reached zone: its icon and name, chests opened of all, the share cleared with its bar, the clear reward and the teleport."""
    return node("Location Row", rt(size=(0, 58)), [
        image("#263650ff", "ui_panel"), {"type": "LayoutElement", "preferredHeight": 58},
        {"type": "LocationWidget", "id": "locationRow", "locationIcon": {"ref": "locIcon"}, "locationNameText": {"ref": "locName"},
         "chestsLeftText": {"ref": "locChests"}, "obstaclesClearedPercentText": {"ref": "locPercent"},
         "obstaclesClearedBar": {"ref": "locScroll"}, "rewardButton": {"ref": "lrButtonT"}, "teleportButton": {"ref": "locGo"}}], [
        node("Icon", rt((0, 0.5), (0, 0.5), (0, 0.5), (6, 0), (44, 44)), [image(WHITE, "res_radar", id="locIcon", preserveAspect=True, raycastTarget=False)]),
        label("Name", "", 15, TITLE, r=rt((0, 1), (0, 1), (0, 1), (58, -4), (150, 20)), id="locName", bold=True),
        node("Chest Icon", rt((0, 0), (0, 0), (0, 0), (58, 6), (16, 16)), [image(WHITE, "item_chest", preserveAspect=True, raycastTarget=False)]),
        label("Chests", "", 13, TEXT, r=rt((0, 0), (0, 0), (0, 0), (78, 5), (50, 18)), id="locChests"),
        node("Cleared", rt((0, 0), (0, 0), (0, 0), (134, 10), (120, 9)), [image(TRACK, "ui_panel", raycastTarget=False),
            {"type": "Scrollbar", "id": "locScroll", "handleRect": {"ref": "locHandle"}, "interactable": False}],
             [node("Handle", stretch_rt(), [image(FILL, "ui_panel", id="locHandle", raycastTarget=False)])]),
        label("Percent", "", 13, TITLE, r=rt((0, 0), (0, 0), (0, 0), (260, 5), (50, 18)), id="locPercent", bold=True),
        node("Reward", rt((1, 0.5), (1, 0.5), (1, 0.5), (-84, 0), (42, 42)), [], [reward_button("lr", compact=True, popup_area="locationPopups", active=True)]),
        node("Go", rt((1, 0.5), (1, 0.5), (1, 0.5), (-8, 0), (64, 28)), [image(ACCENT, "ui_panel"), {"type": "Button", "id": "locGo"}],
             [text("Label", "expeditions_locations_go", 13, ACCENT_TEXT, r=stretch_rt(2, 1, 2, 1), bold=True, styled=False, loc=True)]),
    ], active=False)


locations = window("ExpeditionsLocationsWindow", "ExpeditionsLocations",
    {"type": "LocationsWindow", "id": "locationsWindow", "config": "ExpeditionsLocationsConfig", "containerRect": {"ref": "locationRows"},
     "locationWidgetPrefab": {"ref": "locationRow"}, "popupContainer": {"ref": "locationPopups"}},
    (460, 320), "expeditions_locations_title", [
    scroll_list("Locations", 6, "locationRows", r=place_rt(16, 52, 16, 252)),
    location_row(),
    node("Popups", stretch_rt(), [], id="locationPopups"),
    reward_popup("lr"),
    close_button("close"),
])
write("ExpeditionsLocationsWindow", closable(locations, "locationsWindow"))


# --- The zone HUD's column of buttons, under the energy bar --------------------------------------------------------
def hud_button(name, caption, y, color, comps, icon):
    """A HUD button that pulses until first pressed, with its notice dot on the corner."""
    p = name.replace(" ", "")
    return node(name, rt((0, 1), (0, 1), (0, 1), (24, y), (250, 68)), [
        image(color, "ui_button", imageType="Sliced", border=[28] * 4, pixelsPerUnitMultiplier=3), {"type": "Button", "id": p + "Button"},
        {"type": "CanvasGroup", "id": p + "Group"},
        {"type": "WaitInteractionButton", "id": p + "Wait", "canvasGroup": {"ref": p + "Group"}, "notifyObject": {"ref": p + "Dot"},
         "button": {"ref": p + "Button"}}] + comps, [
        node("Icon", rt((0, 0.5), (0, 0.5), (0, 0.5), (10, 0), (46, 46)), [image(WHITE, icon, preserveAspect=True, raycastTarget=False)]),
        text("Label", caption, 26, TITLE, "MiddleLeft", r=rt((0, 0), (1, 1), (0, 0.5), (64, 0), (-70, 0)), bold=True, styled=False, loc=True),
        node("Dot", rt((1, 1), (1, 1), (0.5, 0.5), (-8, -8), (26, 26)), [image(DOT, "ui_circle", raycastTarget=False)], id=p + "Dot", active=False),
    ])


def opens(window_type):
    return {"type": "WindowButtonProvider", "value": {"buttonType": "Both", "windowMode": "Single", "windowType": window_type}}


column = node("ZoneHudButtons", rt((0, 1), (0, 1), (0, 1), (0, -310), (300, 420)), [{"type": "StyleContext", "initialStyle": "Default"}], [
    hud_button("Quests Button", "expeditions_quests_title", 0, PANEL, [{"type": "QuestWindowOpeningButton", "button": {"ref": "QuestsButtonWait"}}, opens("ExpeditionsQuests")], "star"),
    hud_button("Side Quests Button", "expeditions_side_quests_title", -80, PANEL,
               [{"type": "SideQuestWindowOpeningButton", "button": {"ref": "SideQuestsButtonWait"}}, opens("ExpeditionsSideQuests")], "trophy"),
    hud_button("Locations Button", "expeditions_locations_title", -160, PANEL,
               [{"type": "LocationsWindowOpeningButton", "button": {"ref": "LocationsButtonWait"}}, opens("ExpeditionsLocations")], "marker_arrow"),
    hud_button("Chest Button", "expeditions_hud_chest", -240, PANEL, [{"type": "ShowClosestChestButton", "button": {"ref": "ChestButtonButton"}}], "item_chest"),
    hud_button("Store Button", "expeditions_hud_store", -320, "#6b4e9cff",
               [{"type": "WindowButtonProvider", "value": {"buttonType": "Open", "windowMode": "Single", "windowType": "ExpeditionsStore"}}], "money_bag"),
])
write("ZoneHudButtons", column)

# The skip button, on the canvas that shows only while a cut scene runs.
skip = node("ZoneSkipCutScene", rt((1, 0), (1, 0), (1, 0), (-24, 24), (200, 72)), [{"type": "StyleContext", "initialStyle": "Default"},
    image(PANEL, "ui_button", imageType="Sliced", border=[28] * 4, pixelsPerUnitMultiplier=3), {"type": "Button", "id": "skipButton"},
    {"type": "SkipCutSceneButton", "button": {"ref": "skipButton"}}], [
    text("Label", "expeditions_skip", 30, TITLE, r=stretch_rt(6, 2, 6, 2), bold=True, styled=False, loc=True)])
write("ZoneSkipCutScene", skip)


# --- The path guide's markers: a pin at the target, a dot every spacing along the walk ------------------------------
def marker(name, pin):
    parts = [{"name": "Head", "position": [0, 0.9 if pin else 0, 0], "scale": [0.9, 0.9, 0.9] if pin else [0.55, 0.55, 0.55],
              "components": [{"type": "MeshRenderer", "mesh": "Sphere", "color": "#ffd23f" if pin else "#7fe3ff"}]}]
    if pin:
        parts.append({"name": "Stem", "position": [0, 0.2, 0], "rotation": [180, 0, 0], "scale": [0.35, 0.9, 0.35],
                      "components": [{"type": "MeshRenderer", "mesh": "Cone", "color": "#e8a33d"}]})
    return {"name": name, "components": [{"type": "NavigationPathElement"}], "children": parts}


write("ZonePathPin", marker("ZonePathPin", True))
write("ZonePathMarker", marker("ZonePathMarker", False))


# --- What the locations window shows of each zone: its icon, its name ("Zone {0}" with the zone's number) and the
# reward for clearing every obstacle there.
write_json(os.path.join("assets", "ExpeditionsLocationsConfig.asset.json"), {
    "type": "ExpeditionsLocationsConfig",
    "locationsData": {
        "keyData": [f"ExpeditionsZone{n}" for n in range(1, ZONES + 1)],
        "valueData": [{"icon": "res_radar", "name": "expeditions_gate_name", "clearReward": res("ExpeditionsCoinSilver", 100 + 20 * n)}
                      for n in range(1, ZONES + 1)]}})
