#!/usr/bin/env python3
"""Writes the pilot story's and the reaper smith's windows (content/templates/) from the shared window pieces of
uikit.py: the endangered pilot's plea, the saved pilot's task window with its two treasure maps and the reward panel
a finished task shows, the reaper smith's window (the six-sector wheel with its pointer, the spin button and price,
the skip-animation switch, the time to the next free spin, the upgrade tab) with the upgrade panel of one item,
and the locked smith window.
Run: python3 tools/scenes/make_pilots.py [CONTENT_DIR]
"""
import math, os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *

BONE = "#d9d2c3"
INK = "#0b1422"


def plate(color=PANEL_EDGE, id=None):
    p = {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28],
         "pixelsPerUnitMultiplier": 6, "color": color, "raycastTarget": False}
    if id: p["id"] = id
    return p


def closable(win, close_id="close"):
    win["components"][3].update({"closeButton": {"ref": close_id}})
    return win


# --- The endangered pilot: what he asks, the kills left, and the button that rescues him ---------------------------
endangered = window("EndangeredPilotWindow", "EndangeredPilot",
    {"type": "EndangeredPilotWindow", "descriptionText": {"ref": "epDescription"}, "remainingText": {"ref": "epRemaining"},
     "confirmButton": {"ref": "epConfirm"}}, (400, 250), "pilot_endangered_title", [
    text("Description", "", 16, TEXT, r=rt((0, 1), (1, 1), (0.5, 1), (0, -58), (-40, 110)), styled=False, id="epDescription"),
    text("Remaining", "", 20, TITLE, r=rt((0, 0), (1, 0), (0.5, 0), (0, 62), (-40, 28)), bold=True, styled=False, id="epRemaining"),
    button("Confirm", "pilot_endangered_confirm", rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 14), (150, 38)), "epConfirm"),
    close_button("close"),
])
write("EndangeredPilotWindow", closable(endangered))


# --- The saved pilot: the task, its price or the timer, and two maps that fill piece by piece ----------------------
def treasure_map(uid, key, start, pieces, x):
    """A map drawn as pieces side by side; the widget reveals them in order."""
    w = 150
    pw = w / pieces
    parts = [{"name": "Piece%d" % (i + 1), "components": [
        rt((0, 0.5), (0, 0.5), (0, 0.5), (i * pw, 0), (pw - 2, 76)),
        {"type": "Image", "id": "%sPiece%d" % (uid, i + 1), "sprite": "ui_button", "imageType": "Sliced",
         "border": [28, 28, 28, 28], "pixelsPerUnitMultiplier": 6, "color": ["#d9b36a", "#c99c4f", "#e0c27d"][i % 3],
         "raycastTarget": False}]} for i in range(pieces)]
    return {"name": "Map " + key, "components": [rt((0.5, 0), (0.5, 0), (0.5, 0), (x, 120), (w, 100)),
        {"type": "PilotTasksProgressWidget", "id": uid, "countText": {"ref": uid + "Count"},
         "partsImages": [{"ref": "%sPiece%d" % (uid, i + 1)} for i in range(pieces)], "key": key, "startProgress": start}],
        "children": [
        {"name": "Back", "components": [rt((0, 0.5), (0, 0.5), (0, 0.5), (0, 0), (w, 80)), plate("#3b3224")]},
        {"name": "Pieces", "components": [rt((0, 0.5), (0, 0.5), (0, 0.5), (0, 0), (w, 80))], "children": parts},
        text("Count", "", 14, TITLE, r=rt((0, 1), (1, 1), (0.5, 1), (0, 16), (0, 18)), bold=True, styled=False, id=uid + "Count"),
    ]}


saved = window("SavedPilotWindow", "SavedPilot",
    {"type": "SavedPilotWindow",
     "widgetLinks": [{"tasksIndexes": [0, 1], "progressWidget": {"ref": "mapOne"}},
                     {"tasksIndexes": [2, 3], "progressWidget": {"ref": "mapTwo"}}],
     "descriptionText": {"ref": "spDescription"}, "remainingText": {"ref": "spRemaining"}, "remainingBar": {"ref": "spBar"},
     "costText": {"ref": "spCost"}, "confirmText": {"ref": "spConfirmText"}, "confirmButton": {"ref": "spConfirm"},
     "rewardWindow": {"ref": "spReward"}, "elementPreviewPoint": {"ref": "spPreviewPoint"},
     "closeRewardWindowButton": {"ref": "spRewardClose"}}, (420, 360), "pilot_saved_title", [
    text("Description", "", 15, TEXT, r=rt((0, 1), (1, 1), (0.5, 1), (0, -56), (-40, 60)), styled=False, id="spDescription"),
    treasure_map("mapOne", "map_one", 1, 3, -90),
    treasure_map("mapTwo", "map_two", 0, 2, 90),
    text("Remaining", "", 16, TITLE, r=rt((0, 0), (1, 0), (0.5, 0), (0, 100), (-40, 20)), bold=True, styled=False, id="spRemaining"),
    {"name": "Bar", "components": [rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 84), (240, 12)), plate(INK),
        {"type": "Scrollbar", "id": "spBar", "handleRect": {"ref": "spBarFill"}, "size": 0, "value": 0, "interactable": False}],
        "children": [{"name": "Fill", "id": "spBarFill", "components": [rt((0, 0), (1, 1)), plate("#5fbf5a")]}]},
    text("Cost", "", 16, TITLE, r=rt((0, 0), (1, 0), (0.5, 0), (0, 56), (-40, 24)), bold=True, styled=False, id="spCost"),
    {"name": "Confirm", "components": [rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 12), (150, 38)),
        {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28], "pixelsPerUnitMultiplier": 3, "color": ACCENT},
        {"type": "Button", "id": "spConfirm"}, {"type": "ButtonScaleAnimator"}], "children": [
        # Named apart from fixed captions: the window writes "Give" or "Skip" in the player's language.
        text("Caption", "", 22, ACCENT_TEXT, r=rt((0, 0), (1, 1), size=(-12, -4)), bold=True, styled=False, id="spConfirmText")]},
    {"name": "Preview Point", "components": [rt((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (0, 0), (10, 10), id="spPreviewPoint")]},
    {"name": "Reward", "id": "spReward", "active": False, "components": [rt((0, 0), (1, 1)), plate(PANEL + "f2")], "children": [
        text("Reward Text", "pilot_reward_text", 18, TITLE, r=rt((0, 1), (1, 1), (0.5, 1), (0, -40), (-40, 60)), bold=True, styled=False, loc=True),
        button("Reward Close", "pilot_reward_ok", rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 12), (150, 38)), "spRewardClose"),
    ]},
    close_button("close"),
])
write("SavedPilotWindow", closable(saved))


# --- The reaper smith: the wheel, its switch and timer, and the upgrade tab ----------------------------------------
WHEEL = 190
SECTOR_RADIUS = 62


def sector(i):
    """Sector i covers the wheel's angles [60 i, 60 i + 60): under the top pointer when the wheel stands there, so it
    is drawn 60 i + 30 degrees clockwise from the top."""
    a = math.radians(60 * i + 30)
    uid = "sector%d" % i
    return {"name": "Sector%d" % (i + 1), "components": [
        rt(pos=(round(SECTOR_RADIUS * math.sin(a), 2), round(SECTOR_RADIUS * math.cos(a), 2)), size=(54, 54)),
        {"type": "ReaperPickerWheelSector", "id": uid, "iconImage": {"ref": uid + "Icon"}, "backImage": {"ref": uid + "Back"}}],
        "children": [
        {"name": "Back", "components": [rt((0, 0), (1, 1)), {"type": "Image", "id": uid + "Back", "sprite": "ui_circle", "color": BONE, "raycastTarget": False}]},
        {"name": "Icon", "components": [rt(size=(40, 40)), {"type": "Image", "id": uid + "Icon", "preserveAspect": True, "raycastTarget": False}]},
    ]}


wheel = {"name": "Wheel", "components": [rt((0, 0.5), (0, 0.5), (0, 0.5), (24, -14), (WHEEL, WHEEL)),
    {"type": "ReaperPickerWheel", "id": "wheel", "sectorsList": [{"ref": "sector%d" % i} for i in range(6)],
     "spinningAxisTransform": {"ref": "wheelAxis"}, "spinDuration": 3}], "children": [
    {"name": "Rim", "components": [rt((0, 0), (1, 1)), {"type": "Image", "sprite": "ui_circle", "color": "#3a2f45", "raycastTarget": False}]},
    {"name": "Axis", "components": [rt((0, 0), (1, 1), id="wheelAxis")], "children": [
        {"name": "Disc", "components": [rt(size=(WHEEL - 12, WHEEL - 12)), {"type": "Image", "sprite": "ui_circle", "color": "#241c2e", "raycastTarget": False}]}]
        + [sector(i) for i in range(6)]},
    {"name": "Hub", "components": [rt(size=(30, 30)), {"type": "Image", "sprite": "ui_circle", "color": BONE, "raycastTarget": False}]},
    {"name": "Pointer", "components": [rt((0.5, 1), (0.5, 1), (0.5, 0.5), (0, 0), (18, 26)), plate("#e84a3d")]},
]}

skip_switch = {"name": "Skip Animation", "components": [rt((1, 0.5), (1, 0.5), (1, 0.5), (-20, -40), (170, 30)),
    {"type": "Image", "color": "#00000001"},
    {"type": "Toggle", "id": "rsSkip", "isOn": False, "graphic": {"ref": "rsSkipCheck"}, "targetGraphic": {"ref": "rsSkipBox"}}], "children": [
    {"name": "Box", "components": [rt((0, 0.5), (0, 0.5), (0, 0.5), (0, 0), (26, 26)), dict(plate("#e8eef8"), id="rsSkipBox")],
     "children": [{"name": "Check", "components": [rt(size=(20, 20)), {"type": "Image", "id": "rsSkipCheck", "sprite": "ui_check", "color": "#2a9d4b", "raycastTarget": False}]}]},
    text("Label", "reaper_skip_animation", 13, TEXT, "MiddleLeft", r=rt((0, 0), (1, 1), (0, 0.5), (32, 0), (-32, 0)), styled=False, loc=True),
]}

upgrade_tab = {"name": "Upgrade Tab", "active": False, "components": [rt((0, 0), (1, 1)), plate(PANEL),
    {"type": "ReaperSmithUpgradeTab", "id": "rsTab", "panelsContainer": {"ref": "rsPanels"},
     "panelPrefab": {"template": "ReaperSmithUpgradePanel"}, "closeButton": {"ref": "rsTabClose"}, "returnButton": {"ref": "rsTabBack"}}],
    "children": [
    text("Tab Title", "reaper_upgrade_title", 22, TITLE, r=rt((0, 1), (1, 1), (0.5, 1), (0, -12), (-80, 32)), bold=True, styled=False, loc=True),
    {"name": "Panels", "components": [rt((0, 0), (1, 1), (0.5, 1), (0, -18), (-30, -96), id="rsPanels"),
        {"type": "GridLayoutGroup", "cellSize": [190, 52], "spacing": [8, 6], "constraint": "FixedColumnCount", "constraintCount": 2}]},
    button("Back", "reaper_back", rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 10), (130, 34)), "rsTabBack"),
    close_button("rsTabClose", inside=True),
]}

smith = window("ReaperSmithWindow", "ReaperSmith",
    {"type": "ReaperSmithWindow", "pickerWheel": {"ref": "wheel"}, "upgradeTab": {"ref": "rsTab"}, "spinButton": {"ref": "rsSpin"},
     "upgradeButton": {"ref": "rsUpgrade"}, "skipAnimSlider": {"ref": "rsSkip"}, "timerText": {"ref": "rsTimer"},
     "costText": {"ref": "rsCost"}}, (440, 300), "building_ReaperSmith", [
    wheel,
    text("Free Spin Caption", "reaper_free_spin_in", 14, TEXT, r=rt((1, 1), (1, 1), (1, 1), (-20, -58), (170, 20)), styled=False, loc=True),
    text("Timer", "", 20, TITLE, r=rt((1, 1), (1, 1), (1, 1), (-20, -80), (170, 26)), bold=True, styled=False, id="rsTimer"),
    button("Spin", "reaper_spin", rt((1, 0.5), (1, 0.5), (1, 0.5), (-30, 28), (150, 40)), "rsSpin"),
    text("Cost", "", 16, TITLE, r=rt((1, 0.5), (1, 0.5), (1, 0.5), (-30, -8), (150, 22)), bold=True, styled=False, id="rsCost"),
    skip_switch,
    button("Upgrade", "reaper_upgrade", rt((1, 0), (1, 0), (1, 0), (-30, 16), (150, 38)), "rsUpgrade", color="#7b5bd6", label_color=WHITE),
    upgrade_tab,
    close_button("close"),
])
write("ReaperSmithWindow", closable(smith))


def item_back(uid, x):
    return {"name": uid.capitalize(), "components": [rt((0, 0.5), (0, 0.5), (0, 0.5), (x, 0), (40, 40)),
        {"type": "Image", "id": uid + "Back", "sprite": "ui_circle", "color": BONE, "raycastTarget": False}], "children": [
        {"name": "Icon", "components": [rt(size=(30, 30)), {"type": "Image", "id": uid + "Icon", "preserveAspect": True, "raycastTarget": False}]}]}


panel_template = {"name": "ReaperSmithUpgradePanel", "components": [rt(size=(190, 52)), plate(INK),
    {"type": "ReaperSmithUpgradePanel", "leftIconImage": {"ref": "leftIcon"}, "rightIconImage": {"ref": "rightIcon"},
     "leftBackImage": {"ref": "leftBack"}, "rightBackImage": {"ref": "rightBack"}, "costText": {"ref": "panelCost"},
     "upgradeButton": {"ref": "panelUpgrade"}}], "children": [
    item_back("left", 6),
    text("Arrow", "", 16, TITLE, r=rt((0, 0.5), (0, 0.5), (0, 0.5), (46, 0), (14, 20)), bold=True, styled=False),
    item_back("right", 60),
    {"name": "Upgrade", "components": [rt((1, 0.5), (1, 0.5), (1, 0.5), (-6, 0), (80, 40)),
        {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28], "pixelsPerUnitMultiplier": 3, "color": ACCENT},
        {"type": "Button", "id": "panelUpgrade"}, {"type": "ButtonScaleAnimator"}], "children": [
        text("Price", "", 15, ACCENT_TEXT, r=rt((0, 0), (1, 1), size=(-8, -4)), bold=True, styled=False, id="panelCost")]},
]}
panel_template["children"][1]["components"][1]["text"] = ">"
write("ReaperSmithUpgradePanel", panel_template)

locked = window("LockedReaperSmithWindow", "LockedReaperSmith",
    {"type": "LockedReaperSmithWindow", "timerText": {"ref": "lockedTimer"}}, (380, 200), "building_ReaperSmith", [
    text("Info", "reaper_locked_info", 16, TEXT, r=rt((0, 1), (1, 1), (0.5, 1), (0, -58), (-40, 70)), styled=False, loc=True),
    text("Timer", "", 20, TITLE, r=rt((0, 0), (1, 0), (0.5, 0), (0, 24), (-40, 28)), bold=True, styled=False, id="lockedTimer"),
    close_button("close"),
])
write("LockedReaperSmithWindow", closable(locked))
