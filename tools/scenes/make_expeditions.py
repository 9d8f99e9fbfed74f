#!/usr/bin/env python3
"""Writes the expeditions' windows and widgets (content/templates/) from the shared window pieces of uikit.py:
the interaction confirm window (the thing's name as the title, what it does, the question, the price and the confirm
button), the reward presentation window (one reward at a time: its icon in its rarity's frame, the amount or the name,
"Next"), the expedition energy bar (the amount, and while it restores the increment and the time to it), and the
mode's entry on the home island: the entry button, the preview window that unlocks the mode and the enter window.
Run: python3 tools/scenes/make_expeditions.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *

ENERGY = "#8f6bff"


def enter_key(window_ref, button_ref):
    """Enter presses the window's main button; the window switches it on while it is open."""
    return {"type": "WindowEnterKey", "enabled": False, "window": {"ref": window_ref}, "button": {"ref": button_ref}}


def titled(win, id):
    """The frame's title shows a text the window sets (the thing's name) instead of a fixed key."""
    title = win["children"][1]["children"][2]
    # Named apart from the fixed titles: its text comes from the thing at run time, already in the player's language.
    title["name"] = "Thing Name"
    title["components"][1]["id"] = id
    title["components"][1]["text"] = ""
    title["components"] = title["components"][:2]
    return win


confirm = window("InteractionConfirmWindow", "ExpeditionsInteractionConfirm",
    {"type": "InteractionConfirmWindow", "id": "confirmWindow", "nameText": {"ref": "name"}, "infoText": {"ref": "info"},
     "confirmationText": {"ref": "question"}, "costText": {"ref": "cost"}, "button": {"ref": "confirm"},
     "enterKey": {"ref": "confirmEnter"}}, (380, 250), "", [
    text("Info", "", 17, TEXT, r=rt((0, 1), (1, 1), (0.5, 1), (0, -60), (-40, 64)), styled=False, id="info"),
    text("Question", "", 17, TITLE, r=rt((0, 0), (1, 0), (0.5, 0), (0, 92), (-40, 26)), bold=True, styled=False, id="question"),
    text("Cost", "", 18, TITLE, r=rt((0, 0), (1, 0), (0.5, 0), (0, 64), (-40, 24)), bold=True, styled=False, id="cost"),
    button("Confirm", "expeditions_confirm", rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 14), (150, 38)), "confirm"),
    close_button("close"),
])
confirm["components"].append(dict(enter_key("confirmWindow", "confirm"), id="confirmEnter"))
confirm["components"][3].update({"closeButton": {"ref": "close"}})
write("InteractionConfirmWindow", titled(confirm, "name"))

presentation = window("RewardPresentationWindow", "ExpeditionsRewardPresentation",
    {"type": "RewardPresentationWindow", "id": "presentationWindow", "iconImage": {"ref": "icon"}, "frameImage": {"ref": "frame"},
     "amountText": {"ref": "amount"}, "nameText": {"ref": "rewardName"}, "nextButton": {"ref": "next"},
     "iconScaleFactor": 1.2, "enterKey": {"ref": "presentationEnter"}}, (320, 280), "expeditions_reward", [
    {"name": "Frame", "components": [rt(pos=(0, 24), size=(104, 104)),
        {"type": "Image", "id": "frame", "sprite": "rarity_common", "raycastTarget": False}]},
    {"name": "Icon", "components": [rt(pos=(0, 24), size=(76, 76)),
        {"type": "Image", "id": "icon", "preserveAspect": True, "raycastTarget": False}]},
    text("Amount", "", 24, TITLE, r=rt((0, 0), (1, 0), (0.5, 0), (0, 62), (-30, 30)), bold=True, styled=False, id="amount"),
    text("Name", "", 18, TITLE, r=rt((0, 0), (1, 0), (0.5, 0), (0, 62), (-30, 30)), bold=True, styled=False, id="rewardName"),
    button("Next", "expeditions_next", rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 14), (140, 38)), "next"),
    close_button("close"),
])
presentation["components"].append(dict(enter_key("presentationWindow", "next"), id="presentationEnter"))
presentation["components"][3].update({"closeButton": {"ref": "close"}})
write("RewardPresentationWindow", presentation)

# The energy bar: the icon, a bar filled by the share held, the amount over it and, while restoring, "+1 02m 59s" under it.
bar = {"name": "ExpeditionEnergyBar", "components": [
    rt((0, 1), (0, 1), (0, 1), (24, -180), (420, 116)),
    {"type": "EnergyWidget", "progressHandler": {"ref": "fill"}, "valueText": {"ref": "value"}, "timerPanel": {"ref": "timer"},
     "incrementValueText": {"ref": "increment"}, "timerText": {"ref": "time"}, "defaultTextColor": TEXT, "fullTextColor": TITLE}],
    "children": [
    panel("Bar", rt((0, 1), (1, 1), (0, 1), (44, -10), (-44, 60)), color=PANEL_EDGE + "e6", children=[
        {"name": "Fill", "components": [dict(rt((0, 0), (0, 1), (0, 0.5), (5, 0), (366, -10)), id="fill"),
            {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28],
             "pixelsPerUnitMultiplier": 6, "color": ENERGY, "raycastTarget": False}]},
        text("Value", "", 34, TITLE, r=rt((0, 0), (1, 1), pos=(14, 0), size=(-28, 0)), bold=True, styled=False, id="value"),
    ]),
    {"name": "Icon", "components": [rt((0, 1), (0, 1), (0, 1), (0, 0), (80, 80)),
        {"type": "Image", "sprite": "res_energy", "preserveAspect": True, "raycastTarget": False}]},
    {"name": "Timer", "id": "timer", "active": False, "components": [rt((0, 0), (0, 0), (0, 0), (56, -4), (210, 40)),
        {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28], "pixelsPerUnitMultiplier": 6,
         "color": PANEL_EDGE + "cc", "raycastTarget": False}], "children": [
        text("Increment", "", 30, "#b9a3ff", "MiddleLeft", r=rt((0, 0), (0, 1), (0, 0.5), (12, 0), (60, 0)), bold=True, styled=False, id="increment"),
        text("Time", "", 30, TEXT, "MiddleLeft", r=rt((0, 0), (1, 1), (0, 0.5), (76, 0), (-76, 0)), styled=False, id="time"),
    ]},
]}
write("ExpeditionEnergyBar", bar)

# --- The mode's entry on the home island ---------------------------------------------------------------------------
# The entry button (top right of the HUD, under the level bar): the title, the energy bar with "held/maximum" over it,
# the days and hours left of the period, and the notice badge on its corner. It takes no press animation: a kill's
# energy swells it.
ENTRY_BAR_WIDTH = 294
entry_button = {"name": "ExpeditionsEntryButton", "components": [
    rt((1, 1), (1, 1), (1, 1), (-24, -190), (330, 150)),
    {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28], "pixelsPerUnitMultiplier": 3, "color": PANEL},
    {"type": "Button"},
    {"type": "LoadExpeditionsButton", "notifyObject": {"ref": "entryBadge"}, "progressHandler": {"ref": "entryFill"},
     "energyCounterText": {"ref": "entryCounter"}, "timerText": {"ref": "entryTimer"}}],
    "children": [
    text("Title", "expeditions_entry_title", 30, TITLE, r=rt((0, 1), (1, 1), (0.5, 1), (0, -8), (-24, 40)), bold=True, styled=False, loc=True),
    panel("Bar", rt((0, 1), (1, 1), (0.5, 1), (0, -54), (-28, 44)), color=PANEL_EDGE + "e6", children=[
        {"name": "Fill", "components": [dict(rt((0, 0), (0, 1), (0, 0.5), (4, 0), (ENTRY_BAR_WIDTH, -8)), id="entryFill"),
            {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28],
             "pixelsPerUnitMultiplier": 6, "color": ENERGY, "raycastTarget": False}]},
        {"name": "Icon", "components": [rt((0, 0.5), (0, 0.5), (0, 0.5), (6, 0), (36, 36)),
            {"type": "Image", "sprite": "res_energy", "preserveAspect": True, "raycastTarget": False}]},
        text("Counter", "", 26, TITLE, r=rt((0, 0), (1, 1), pos=(14, 0), size=(-28, 0)), bold=True, styled=False, id="entryCounter"),
    ]),
    text("Timer", "", 26, TEXT, r=rt((0, 0), (1, 0), (0.5, 0), (0, 8), (-24, 38)), styled=False, id="entryTimer"),
    {"name": "Badge", "id": "entryBadge", "components": [rt((1, 1), (1, 1), (0.5, 0.5), (-12, -12), (30, 30)),
        {"type": "Image", "sprite": "ui_circle", "color": "#ff5a3c", "raycastTarget": False}]},
]}
write("ExpeditionsEntryButton", entry_button)

# The preview that unlocks the mode (the pilot story's end opens it) and the window that asks whether to set out.
preview = window("ExpeditionsPreviewWindow", "ExpeditionsPreview",
    {"type": "ExpeditionsPreviewWindow", "okButton": {"ref": "previewOk"}}, (400, 240), "expeditions_preview_title", [
    text("Info", "expeditions_preview_info", 17, TEXT, r=rt((0, 1), (1, 1), (0.5, 1), (0, -60), (-40, 100)), styled=False, loc=True),
    button("Ok", "expeditions_preview_ok", rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 14), (150, 38)), "previewOk"),
    close_button("close"),
])
preview["components"][3].update({"closeButton": {"ref": "close"}})
write("ExpeditionsPreviewWindow", preview)

enter = window("EnterExpeditionsWindow", "EnterExpeditions",
    {"type": "EnterExpeditionsWindow", "agreeButton": {"ref": "enterAgree"}}, (380, 200), "expeditions_enter_title", [
    text("Info", "expeditions_enter_info", 17, TEXT, r=rt((0, 1), (1, 1), (0.5, 1), (0, -60), (-40, 64)), styled=False, loc=True),
    button("Agree", "expeditions_enter_go", rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 14), (150, 38)), "enterAgree"),
    close_button("close"),
])
enter["components"][3].update({"closeButton": {"ref": "close"}})
write("EnterExpeditionsWindow", enter)
