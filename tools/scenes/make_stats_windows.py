#!/usr/bin/env python3
"""Writes the hero's stats windows (content/templates/StatsWindow, StatInfoWindow and their StatRow)
from the shared window pieces of uikit.py. Run: python3 tools/scenes/make_stats_windows.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *

# One tappable row: the stat's colour plate, its icon, its name and its value.
row = {"name": "StatRow", "components": [
    rt(size=(176, 24)),
    {"type": "Image", "id": "bg", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28],
     "pixelsPerUnitMultiplier": 6, "color": PANEL_EDGE},
    {"type": "Button", "id": "button"}, {"type": "ButtonScaleAnimator"},
    {"type": "StatView", "background": {"ref": "plate"}, "icon": {"ref": "icon"}, "statName": {"ref": "name"}, "value": {"ref": "value"}},
    {"type": "InteractableStatView", "button": {"ref": "button"}}],
    "children": [
        {"name": "Plate", "components": [rt((0, 0), (0, 1), (0, 0.5), (2, 0), (24, -4)),
            {"type": "Image", "id": "plate", "sprite": "ui_circle", "color": "#ffffff", "raycastTarget": False}]},
        {"name": "Icon", "components": [rt((0, 0.5), (0, 0.5), (0, 0.5), (4, 0), (20, 20)),
            {"type": "Image", "id": "icon", "preserveAspect": True, "raycastTarget": False}]},
        text("Name", "", 12, TEXT, "MiddleLeft", r=rt((0, 0), (1, 1), (0, 0.5), (30, 0), (-80, 0)), styled=False, id="name"),
        text("Value", "", 13, TITLE, "MiddleRight", r=rt((1, 0), (1, 1), (1, 0.5), (-6, 0), (60, 0)), bold=True, styled=False, id="value"),
    ]}
write("StatRow", row)

stats = window("StatsWindow", "Stats", {"type": "StatsWindow", "statViewPrefab": {"template": "StatRow"}, "statsRoot": {"ref": "rows"}},
    (580, 360), "window_stats", [
    {"name": "Rows", "components": [dict(rt((0, 0), (1, 1), pos=(0, -12), size=(-32, -84)), id="rows"),
        {"type": "GridLayoutGroup", "cellSize": [176, 24], "spacing": [8, 3], "constraint": "FixedColumnCount", "constraintCount": 3}]},
    text("Hint", "stats_hint", 12, MUTED, r=rt((0, 0), (1, 0), (0.5, 0), (0, 6), (-40, 18)), styled=False, loc=True),
    close_button("close", inside=True),
])
stats["components"][3].update({"closeButton": {"ref": "close"}})
write("StatsWindow", stats)

info = window("StatInfoWindow", "StatInfo", {"type": "StatInfoWindow", "iconBg": {"ref": "iconBg"}, "icon": {"ref": "icon"},
    "statName": {"ref": "statName"}, "info": {"ref": "info"}, "textLeft": {"ref": "left"}, "textRight": {"ref": "right"}},
    (340, 330), "window_stat_info", [
    {"name": "Icon Plate", "components": [rt((0, 1), (0, 1), (0, 1), (20, -56), (40, 40)),
        {"type": "Image", "id": "iconBg", "sprite": "ui_circle", "color": "#ffffff", "raycastTarget": False}],
     "children": [{"name": "Icon", "components": [stretch(6), {"type": "Image", "id": "icon", "preserveAspect": True, "raycastTarget": False}]}]},
    text("Stat Name", "", 18, TITLE, "MiddleLeft", r=rt((0, 1), (1, 1), (0, 1), (70, -54), (-90, 22)), bold=True, styled=False, id="statName"),
    text("Value", "", 14, TEXT, "MiddleLeft", r=rt((0, 1), (1, 1), (0, 1), (70, -76), (-90, 20)), styled=False, id="info"),
    panel("Breakdown", rt((0, 0), (1, 1), (0.5, 0), (0, 16), (-32, -122)), color=PANEL_EDGE, children=[
        text("Left", "", 12, TEXT, "UpperLeft", r=rt((0, 0), (1, 1), pos=(0, -6), size=(-24, -12)), styled=False, id="left"),
        text("Right", "", 12, TEXT, "UpperRight", r=rt((0, 0), (1, 1), pos=(0, -6), size=(-24, -12)), styled=False, id="right"),
    ]),
    close_button("close"),
])
info["components"][3].update({"closeButton": {"ref": "close"}})
write("StatInfoWindow", info)
