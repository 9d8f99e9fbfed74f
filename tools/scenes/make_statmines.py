#!/usr/bin/env python3
"""Writes the stat-mine site's window (content/templates/StatsMineWindow: four stat tabs, the shown mine's icon on its
stat colour, its stock against its capacity with a fill bar, the income and capacity rows of the shared TrainingRow
and a collect button) and the laboratory's window with its row (LaboratoryWindow, LaboratoryRow: the stat's icon,
value and next value, level, star price and upgrade button).
Run: python3 tools/scenes/make_statmines.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *

TABS = [("Attack", "statmine_tab_attack", "tabAttack"), ("Health", "statmine_tab_health", "tabHealth"),
        ("Regen", "statmine_tab_regen", "tabRegen"), ("Defence", "statmine_tab_defence", "tabDefence")]

stats = window("StatsMineWindow", "StatsMineWindow", {"type": "StatsMineWindow", "upgradeTemplate": {"template": "TrainingRow"},
        "upgradesRoot": {"ref": "rows"}, "collect": {"ref": "collect"}, "amount": {"ref": "amount"}, "sliderImage": {"ref": "fill"},
        "statIcon": {"ref": "icon"}, "statIconBg": {"ref": "iconBg"},
        "btnOpenAttack": {"ref": "tabAttack"}, "btnOpenHealth": {"ref": "tabHealth"},
        "btnOpenRegen": {"ref": "tabRegen"}, "btnOpenDefence": {"ref": "tabDefence"}},
    (560, 470), "statmine_title", [
    *[button(name, key, rt((0, 1), (0, 1), (0, 1), (20 + i * 130, -56), (122, 30)), uid, size=14)
      for i, (name, key, uid) in enumerate(TABS)],
    {"name": "Icon Plate", "components": [rt((0, 1), (0, 1), (0, 1), (20, -100), (56, 56)),
        {"type": "Image", "id": "iconBg", "sprite": "ui_circle", "color": "#ffffff", "raycastTarget": False}], "children": [
        {"name": "Icon", "components": [rt((0, 0), (1, 1), size=(-12, -12)),
            {"type": "Image", "id": "icon", "sprite": "building_house", "preserveAspect": True, "raycastTarget": False}]}]},
    {"name": "Bar", "components": [rt((0, 1), (1, 1), (0, 1), (88, -108), (-110, 30)),
        {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28],
         "pixelsPerUnitMultiplier": 6, "color": PANEL_EDGE, "raycastTarget": False}], "children": [
        {"name": "Fill", "components": [rt((0, 0), (1, 1), size=(-6, -6)),
            {"type": "Image", "id": "fill", "sprite": "ui_button", "imageType": "Filled", "fillMethod": "Horizontal",
             "fillAmount": 0, "color": "#6fbf4a", "raycastTarget": False}]},
        text("Amount", "", 14, TEXT, r=stretch(), bold=True, styled=False, id="amount")]},
    scroll_list("Rows", 4, "rows", r=rt((0, 0), (1, 1), pos=(0, -56), size=(-32, -282))),
    button("Collect", "mine_collect", rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 16), (160, 58)), "collect", size=18),
    close_button("close", inside=True),
])
stats["components"][3].update({"closeButton": {"ref": "close"}})
write("StatsMineWindow", stats)

row = {"name": "LaboratoryRow", "components": [
    rt(size=(500, 44)),
    {"type": "StyleContext", "id": "style", "initialStyle": "Default", "variables": [{"name": "name", "value": ""}]},
    {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28],
     "pixelsPerUnitMultiplier": 6, "color": PANEL_EDGE, "raycastTarget": False},
    {"type": "LayoutElement", "preferredHeight": 44},
    {"type": "LaboratoryElementView", "iconImage": {"ref": "icon"}, "valueText": {"ref": "value"}, "levelText": {"ref": "level"},
     "costText": {"ref": "cost"}, "upgradeButton": {"ref": "upgrade"}, "style": {"ref": "style"}, "styleContext": {"ref": "style"}}],
    "children": [
        {"name": "Icon", "components": [rt((0, 0.5), (0, 0.5), (0, 0.5), (8, 0), (30, 30)),
            {"type": "Image", "id": "icon", "preserveAspect": True, "raycastTarget": False}]},
        {"name": "Name", "components": [rt((0, 1), (0, 1), (0, 1), (46, -3), (140, 18)),
            {"type": "Text", "text": "<name>", "fontSize": 13, "color": TITLE, "alignment": "MiddleLeft", "bold": True, "raycastTarget": False},
            {"type": "Styled", "styles": [{"style": "Default", "text": "<name>"}]}]},
        text("Level", "", 11, MUTED, "MiddleLeft", r=rt((0, 0), (0, 0), (0, 0), (46, 3), (140, 16)), styled=False, id="level"),
        text("Value", "", 13, TEXT, "MiddleLeft", r=rt((0, 0), (0, 1), (0, 0.5), (190, 0), (150, 0)), styled=False, id="value"),
        text("Cost", "", 12, TEXT, "MiddleRight", r=rt((1, 0), (1, 1), (1, 0.5), (-108, 0), (80, 0)), styled=False, id="cost"),
        button("Upgrade", "laboratory_upgrade", rt((1, 0.5), (1, 0.5), (1, 0.5), (-6, 0), (96, 32)), "upgrade", size=14),
    ]}
write("LaboratoryRow", row)

lab = window("LaboratoryWindow", "Laboratory", {"type": "LaboratoryWindow", "elementTemplate": {"template": "LaboratoryRow"},
        "container": {"ref": "rows"}},
    (560, 380), "laboratory_title", [
    scroll_list("Rows", 4, "rows", r=rt((0, 0), (1, 1), pos=(0, -14), size=(-32, -72))),
    close_button("close", inside=True),
])
lab["components"][3].update({"closeButton": {"ref": "close"}})
write("LaboratoryWindow", lab)
