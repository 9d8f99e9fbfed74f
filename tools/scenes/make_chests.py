#!/usr/bin/env python3
"""Writes the chests window (content/templates/ChestsWindow): the timed slots, the list of chests and
the chest page with its rewards; the chest cells are built by the window itself.
Run: python3 tools/scenes/make_chests.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *

SLOTS = 3
GLOW = "#ffd76a"
GREEN = "#4caf62"


def slot(i):
    """One slot: the chest's cell on top, the time left under it, then skip (with its crystal price) or collect."""
    p = f"slot{i}"
    return {"name": f"Slot {i + 1}", "components": [
        rt(size=(118, 140)), {"type": "LayoutElement", "preferredWidth": 118, "preferredHeight": 140},
        {"type": "ChestSlot", "id": p, "cellRoot": {"ref": p + "Root"}, "collect": {"ref": p + "Collect"}, "fx": {"ref": p + "Fx"},
         "remainingTime": {"ref": p + "Time"}, "skipButton": {"ref": p + "Skip"}, "skipButtonText": {"ref": p + "Price"},
         "emptyHint": {"ref": p + "Empty"}}], "children": [
        panel("Back", stretch(), PANEL_EDGE),
        {"name": "Open Glow", "id": p + "Fx", "active": False, "components": [rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -4), (64, 64)),
            {"type": "Image", "sprite": "ui_circle", "color": GLOW, "raycastTarget": False}]},
        {"name": "Cell Root", "components": [rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -14), (44, 44), id=p + "Root")]},
        dict(text("Empty", "chest_slot_empty", 13, MUTED, r=rt((0, 1), (1, 1), (0.5, 1), (0, -30), (-10, 40)), styled=False, loc=True),
             id=p + "Empty"),
        dict(text("Time Left", "00:00", 18, TITLE, r=rt((0, 1), (1, 1), (0.5, 1), (0, -64), (0, 24)), bold=True, styled=False),
             id=p + "Time", active=False),
        {"name": "Skip", "components": [
            rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 10), (108, 34)),
            {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28],
             "pixelsPerUnitMultiplier": 3, "color": ACCENT},
            {"type": "Button", "id": p + "Skip"}, {"type": "ButtonScaleAnimator"}], "children": [
            text("Caption", "chest_skip", 11, ACCENT_TEXT, r=rt((0, 1), (1, 1), (0.5, 1), (0, -1), (0, 14)), styled=False, loc=True),
            dict(text("Price", "", 15, ACCENT_TEXT, r=rt((0, 0), (1, 0), (0.5, 0), (0, 2), (0, 18)), bold=True, styled=False), id=p + "Price"),
        ]},
        button("Collect", "collect", rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 10), (108, 34)), p + "Collect", color=GREEN, size=18),
    ]}


slots = [slot(i) for i in range(SLOTS)]
# Buttons start hidden: a slot shows skip or collect only once it holds a chest.
for s in slots:
    for child in s["children"]:
        if child["name"] in ("Skip", "Collect"): child["active"] = False

page = {"name": "Chest Page", "id": "page", "active": False, "components": [
    rt((1, 1), (1, 1), (1, 1), (-14, -50), (176, 280)),
    {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28],
     "pixelsPerUnitMultiplier": 3, "color": PANEL_EDGE},
    {"type": "ChestItemPage", "id": "chestPage", "title": {"ref": "pageTitle"}, "timer": {"ref": "pageTimer"},
     "rewardsRoot": {"ref": "pageRewards"}, "open": {"ref": "pageOpen"}, "close": {"ref": "pageClose"},
     "lootableView": {"template": "LootableView"}}], "children": [
    dict(text("Title", "item_Chest", 18, TITLE, r=rt((0, 1), (1, 1), (0.5, 1), (0, -8), (-12, 24)), bold=True, styled=False), id="pageTitle"),
    text("Opening Caption", "chest_opening_time", 13, MUTED, r=rt((0, 1), (1, 1), (0.5, 1), (0, -34), (-12, 18)), styled=False, loc=True),
    dict(text("Timer", "00:00", 18, TEXT, r=rt((0, 1), (1, 1), (0.5, 1), (0, -52), (-12, 22)), bold=True, styled=False), id="pageTimer"),
    text("Rewards Caption", "chest_rewards", 13, MUTED, r=rt((0, 1), (1, 1), (0.5, 1), (0, -80), (-12, 18)), styled=False, loc=True),
    # Reward cells are authored at full size: the row shows them at half.
    {"name": "Rewards", "scale": [0.5, 0.5, 1], "components": [rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -100), (320, 100), id="pageRewards"),
        {"type": "HorizontalLayoutGroup", "spacing": 8, "childAlignment": "MiddleCenter"}]},
    button("Open", "chest_open", rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 46), (130, 32)), "pageOpen", color=GREEN, size=18),
    button("Close Page", "close", rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 8), (100, 28)), "pageClose", color=MUTED, size=15),
]}

chests = window("ChestsWindow", "Chests", {"type": "ChestBuildingWindow", "slots": [{"ref": f"slot{i}"} for i in range(SLOTS)],
    "itemsContainer": {"ref": "cells"}, "message": {"ref": "message"}, "noChests": {"ref": "none"}, "chestPage": {"ref": "chestPage"},
    "closeButton": {"ref": "close"}}, (600, 340), "window_chests", [
    {"name": "Slots", "components": [rt((0, 1), (0, 1), (0, 1), (16, -50), (374, 140)),
        {"type": "HorizontalLayoutGroup", "spacing": 10, "childAlignment": "UpperLeft"}], "children": slots},
    text("Chests Caption", "inventory_chests", 14, MUTED, "MiddleLeft", r=rt((0, 1), (0, 1), (0, 1), (16, -194), (396, 20)), styled=False, loc=True),
    {"name": "Chests", "components": [rt((0, 1), (0, 1), (0, 1), (16, -216), (396, 94), id="cells"),
        {"type": "GridLayoutGroup", "cellSize": [44, 44], "spacing": [6, 6], "constraint": "FixedColumnCount", "constraintCount": 8}]},
    dict(text("No Chests", "chests_none", 14, MUTED, r=rt((0, 1), (0, 1), (0, 1), (16, -216), (396, 44)), styled=False, loc=True),
         id="none", active=False),
    dict(text("Message", "", 15, "#ff8a7a", r=rt((0, 0), (1, 0), (0.5, 0), (0, 6), (-40, 20)), styled=False), id="message"),
    page,
    # Low enough, and inside the corner, to keep clear of the experience bar above the frame.
    close_button("close", inside=True),
])
# The window advances the opening chests every frame, open or not.
chests["components"].append({"type": "ProcessableProvider"})
write("ChestsWindow", chests)
