#!/usr/bin/env python3
"""Writes the training base's window (content/templates/BaseWindow) and its upgrade row (TrainingRow: the stat's
colour plate and icon, its name, level, current and next value, the wood price and the upgrade button), from the
shared window helpers of uikit.py. Run: python3 tools/scenes/make_training.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *


def styled_var(name, var, size, color, r, align="MiddleLeft", bold=False, localized=False):
    """A text showing a style variable of the row; a localized one shows the table's text of the key the variable holds."""
    style = {"style": "Default", "text": "<%s>" % var}
    if localized:
        style["textStyle"] = "Localize"
    return {"name": name, "components": [r,
        {"type": "Text", "text": "<%s>" % var, "fontSize": size, "color": color, "alignment": align, "bold": bold, "raycastTarget": False},
        {"type": "Styled", "styles": [style]}]}


row = {"name": "TrainingRow", "components": [
    rt(size=(500, 40)),
    {"type": "StyleContext", "id": "style", "initialStyle": "Default", "variables": [
        {"name": k, "value": ""} for k in ("name", "level", "button", "description", "level_modifier")]},
    {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28],
     "pixelsPerUnitMultiplier": 6, "color": PANEL_EDGE, "raycastTarget": False},
    {"type": "LayoutElement", "preferredHeight": 40},
    {"type": "UpgradableStatModifierView", "icon": {"ref": "icon"}, "iconBackground": {"ref": "plate"}, "upgradeButton": {"ref": "upgrade"},
     "costView": {"ref": "cost"}, "nextAmount": {"ref": "next"}, "style": {"ref": "style"}, "styleContext": {"ref": "style"}}],
    "children": [
        {"name": "Plate", "components": [rt((0, 0.5), (0, 0.5), (0, 0.5), (4, 0), (32, 32)),
            {"type": "Image", "id": "plate", "sprite": "ui_circle", "color": "#ffffff", "raycastTarget": False}]},
        {"name": "Icon", "components": [rt((0, 0.5), (0, 0.5), (0, 0.5), (8, 0), (24, 24)),
            {"type": "Image", "id": "icon", "preserveAspect": True, "raycastTarget": False}]},
        styled_var("Name", "name", 13, TITLE, rt((0, 1), (0, 1), (0, 1), (44, -3), (120, 18)), bold=True, localized=True),
        styled_var("Level", "level", 11, MUTED, rt((0, 0), (0, 0), (0, 0), (44, 3), (120, 16))),
        styled_var("Description", "description", 12, TEXT, rt((0, 0), (0, 1), (0, 0.5), (168, 0), (150, 0))),
        dict(text("Next", "", 10, MUTED, "MiddleLeft", r=rt((0, 0), (0, 0), (0, 0), (320, 3), (60, 14)), styled=False), active=False),
        text("Cost", "", 12, TEXT, "MiddleRight", r=rt((1, 0), (1, 1), (1, 0.5), (-108, 0), (80, 0)), styled=False, id="cost"),
        {"name": "Upgrade", "components": [
            rt((1, 0.5), (1, 0.5), (1, 0.5), (-6, 0), (96, 30)),
            {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28],
             "pixelsPerUnitMultiplier": 3, "color": ACCENT},
            {"type": "Button", "id": "upgrade"}, {"type": "ButtonScaleAnimator"}],
         "children": [styled_var("Label", "button", 14, ACCENT_TEXT, rt((0, 0), (1, 1), size=(-12, -4)), align="MiddleCenter", bold=True, localized=True)]},
    ]}
# The next-value text: a hidden holder the row writes (the description shows it to the player).
row["children"][5]["components"][1]["id"] = "next"
write("TrainingRow", row)

base = window("BaseWindow", "Base", {"type": "BaseWindow", "upgradeTemplate": {"template": "TrainingRow"}, "upgradesRoot": {"ref": "rows"}},
    (560, 380), "training_title", [
    scroll_list("Rows", 4, "rows", r=rt((0, 0), (1, 1), pos=(0, -14), size=(-32, -72))),
    close_button("close", inside=True),
])
base["components"][3].update({"closeButton": {"ref": "close"}})
write("BaseWindow", base)
