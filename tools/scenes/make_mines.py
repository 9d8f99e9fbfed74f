#!/usr/bin/env python3
"""Writes the mine window (content/templates/MineWindow): the mine's icon, its stock against its capacity with a
fill bar, the income and capacity rows (the shared upgrade row TrainingRow of make_training.py), a collect button,
the two buttons that sell an hour and a day of income for crystals, and the x2 label of the wood-mine pack.
Run: python3 tools/scenes/make_mines.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *

REWIND_PRICE = 10


def rewind_button(name, caption, uid, x):
    """Sells a time of income: its caption, what it gives ("+<resource_will_mine>") and its crystal price."""
    return {"name": name, "id": uid, "components": [
        rt((0.5, 0), (0.5, 0), (0.5, 0), (x, 16), (150, 58)),
        {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28],
         "pixelsPerUnitMultiplier": 3, "color": "#4f8fa8"},
        {"type": "Button", "id": uid + "Button"}, {"type": "ButtonScaleAnimator"},
        {"type": "StyleContext", "id": uid + "Style", "initialStyle": "Default", "variables": [
            {"name": k, "value": ""} for k in ("current_amount", "resource_key", "resource_will_mine")]},
        {"type": "RewindButton", "resourceType": "Crystal", "cost": REWIND_PRICE, "button": {"ref": uid + "Button"},
         "costText": {"ref": uid + "Cost"}, "style": {"ref": uid + "Style"}, "styleContext": {"ref": uid + "Style"}}],
        "children": [
            text("Caption", caption, 13, TITLE, r=rt((0, 1), (1, 1), (0.5, 1), (0, -3), (-8, 18)), bold=True, styled=False, loc=True),
            {"name": "Gives", "components": [rt((0, 0.5), (1, 0.5), (0.5, 0.5), (0, 0), (-8, 18)),
                {"type": "Text", "text": "+<resource_will_mine>", "fontSize": 13, "color": TEXT, "alignment": "MiddleCenter", "raycastTarget": False},
                {"type": "Styled", "styles": [{"style": "Default", "text": "+<resource_will_mine>"}]}]},
            {"name": "Cost", "components": [rt((0, 0), (1, 0), (0.5, 0), (0, 3), (-8, 16)),
                {"type": "Text", "id": uid + "Cost", "text": "<sprite=\"Crystal\" index=0> %d" % REWIND_PRICE, "fontSize": 12,
                 "color": "#ffffff", "alignment": "MiddleCenter", "raycastTarget": False}]},
        ]}


mine = window("MineWindow", "Mine", {"type": "MineWindow", "upgradeTemplate": {"template": "TrainingRow"}, "upgradesRoot": {"ref": "rows"},
        "collect": {"ref": "collect"}, "amount": {"ref": "amount"}, "sliderImage": {"ref": "fill"}, "icon": {"ref": "icon"},
        "rewindByTimeHourButton": {"ref": "rewindHour"}, "rewindByTimeDayButton": {"ref": "rewindDay"}, "x2Label": {"ref": "x2"}},
    (560, 400), "mine_title", [
    {"name": "Icon", "components": [rt((0, 1), (0, 1), (0, 1), (20, -54), (56, 56)),
        {"type": "Image", "id": "icon", "sprite": "building_house", "preserveAspect": True, "raycastTarget": False}]},
    {"name": "Bar", "components": [rt((0, 1), (1, 1), (0, 1), (88, -62), (-110, 30)),
        {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28],
         "pixelsPerUnitMultiplier": 6, "color": PANEL_EDGE, "raycastTarget": False}], "children": [
        {"name": "Fill", "components": [rt((0, 0), (1, 1), size=(-6, -6)),
            {"type": "Image", "id": "fill", "sprite": "ui_button", "imageType": "Filled", "fillMethod": "Horizontal",
             "fillAmount": 0, "color": "#6fbf4a", "raycastTarget": False}]},
        text("Amount", "", 14, TEXT, r=stretch(), bold=True, styled=False, id="amount")]},
    {"name": "X2", "id": "x2", "active": False, "components": [rt((1, 1), (1, 1), (1, 1), (-20, -96), (60, 24)),
        {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28],
         "pixelsPerUnitMultiplier": 6, "color": "#d6336c", "raycastTarget": False}], "children": [
        text("Label", "mine_x2", 14, "#ffffff", r=stretch(), bold=True, styled=False, loc=True)]},
    scroll_list("Rows", 4, "rows", r=rt((0, 0), (1, 1), pos=(0, -20), size=(-32, -220))),
    button("Collect", "mine_collect", rt((0.5, 0), (0.5, 0), (0.5, 0), (-180, 16), (140, 58)), "collect", size=18),
    rewind_button("Rewind Hour", "mine_rewind_hour", "rewindHour", 0),
    rewind_button("Rewind Day", "mine_rewind_day", "rewindDay", 170),
    close_button("close", inside=True),
])
mine["components"][3].update({"closeButton": {"ref": "close"}})
write("MineWindow", mine)
