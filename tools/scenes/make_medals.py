#!/usr/bin/env python3
"""Writes the medal shop (content/templates/MedalsWindow, its row MedalRow) and the new-medal popup (NewMedalWindow)
from the shared window pieces of uikit.py: three tier tabs, a row per medal of the shown tier (the stat's icon on the
tier's colour, the bonus now and one level up, "3 / 100"), and the button that buys a random medal for the tier's ingots.
Run: python3 tools/scenes/make_medals.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *

RAYS = "#ffe08a80"

# One medal: the tier-coloured plate, the stat's icon on it, its name, the bonus (with the next level's in green) and the level.
row = {"name": "MedalRow", "components": [
    rt(size=(420, 34)), {"type": "LayoutElement", "preferredHeight": 34, "minHeight": 34},
    {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28],
     "pixelsPerUnitMultiplier": 6, "color": PANEL_EDGE, "raycastTarget": False},
    {"type": "MedalView", "background": {"ref": "plate"}, "icon": {"ref": "icon"}, "description": {"ref": "description"},
     "level": {"ref": "level"}, "statName": {"ref": "statName"}}],
    "children": [
        {"name": "Plate", "components": [rt((0, 0.5), (0, 0.5), (0, 0.5), (4, 0), (30, 30)),
            {"type": "Image", "id": "plate", "sprite": "ui_circle", "color": "#ffffff", "raycastTarget": False}]},
        {"name": "Icon", "components": [rt((0, 0.5), (0, 0.5), (0, 0.5), (8, 0), (22, 22)),
            {"type": "Image", "id": "icon", "preserveAspect": True, "raycastTarget": False}]},
        text("Stat", "", 14, TITLE, "MiddleLeft", r=rt((0, 0), (0, 1), (0, 0.5), (44, 0), (150, 0)), styled=False, id="statName"),
        text("Description", "", 14, TEXT, "MiddleLeft", r=rt((0, 0), (1, 1), (0, 0.5), (200, 0), (-296, 0)), styled=False, id="description"),
        text("Level", "", 14, TITLE, "MiddleRight", r=rt((1, 0), (1, 1), (1, 0.5), (-10, 0), (90, 0)), bold=True, styled=False, id="level"),
    ]}
write("MedalRow", row)


def tab(name, key, id, x):
    return button(name, key, rt((0, 1), (0, 1), (0, 1), (x, -50), (130, 30)), id, color="#ffffff", size=16)


buy = {"name": "Buy", "components": [
    rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 12), (220, 40)),
    {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28], "pixelsPerUnitMultiplier": 3, "color": ACCENT},
    {"type": "Button", "id": "buy"}, {"type": "ButtonScaleAnimator"}], "children": [
    text("Caption", "medals_buy", 13, ACCENT_TEXT, r=rt((0, 1), (1, 1), (0.5, 1), (0, -2), (-12, 16)), bold=True, styled=False, loc=True),
    dict(text("Price", "", 16, ACCENT_TEXT, r=rt((0, 0), (1, 0), (0.5, 0), (0, 2), (-12, 20)), bold=True, styled=False), id="price"),
]}

medals = window("MedalsWindow", "Medals", {"type": "MedalsWindow", "medalView": {"template": "MedalRow"}, "data": "MedalsData",
    "bronze": {"ref": "bronze"}, "silver": {"ref": "silver"}, "gold": {"ref": "gold"}, "buyRandom": {"ref": "buy"},
    "costView": {"ref": "price"}, "root": {"ref": "rows"}}, (480, 420), "medals_title", [
    tab("Bronze Tab", "medals_bronze", "bronze", 24),
    tab("Silver Tab", "medals_silver", "silver", 164),
    tab("Gold Tab", "medals_gold", "gold", 304),
    # Nine gold medals are more than fit: the list scrolls.
    {"name": "List", "components": [rt((0, 0), (1, 1), pos=(0, -13), size=(-40, -142)),
        {"type": "Image", "color": "#00000033"}, {"type": "RectMask"},
        {"type": "ScrollRect", "content": {"ref": "rows"}, "horizontal": False}], "children": [
        {"name": "Rows", "components": [dict(rt((0, 1), (1, 1), (0.5, 1), (0, 0), (0, 0)), id="rows"),
            {"type": "VerticalLayoutGroup", "spacing": 3, "padding": {"left": 4, "right": 4, "top": 4, "bottom": 4},
             "childControlWidth": True, "childControlHeight": True, "childForceExpandWidth": True},
            {"type": "ContentSizeFitter", "verticalFit": "PreferredSize"}]},
    ]},
    buy,
    close_button("close", inside=True),
])
medals["components"][3].update({"closeButton": {"ref": "close"}})
write("MedalsWindow", medals)

# The popup: the medal's icon on its tier's colour over turning rays, the stat's name and its bonus.
popup = window("NewMedalWindow", "NewMedal", {"type": "NewMedal", "icon": {"ref": "icon"}, "background": {"ref": "plate"}, "rays": {"ref": "rays"}},
    (300, 290), "medals_new", [
    {"name": "Rays", "components": [rt(pos=(0, 24), size=(180, 180), id="rays"),
        {"type": "Image", "sprite": "star", "color": RAYS, "preserveAspect": True, "raycastTarget": False}]},
    {"name": "Plate", "components": [rt(pos=(0, 30), size=(84, 84)),
        {"type": "Image", "id": "plate", "sprite": "ui_circle", "color": "#ffffff", "raycastTarget": False}]},
    {"name": "Icon", "components": [rt(pos=(0, 30), size=(56, 56)),
        {"type": "Image", "id": "icon", "preserveAspect": True, "raycastTarget": False}]},
    {"name": "Stat", "components": [rt((0, 0), (1, 0), (0.5, 0), (0, 86), (-30, 26)),
        {"type": "Text", "text": "<statName>", "fontSize": 20, "color": TITLE, "alignment": "MiddleCenter", "bold": True, "raycastTarget": False},
        {"type": "Styled", "styles": [{"style": "Default", "text": "<statName>"}]}]},
    {"name": "Description", "components": [rt((0, 0), (1, 0), (0.5, 0), (0, 60), (-30, 24)),
        {"type": "Text", "text": "<description>", "fontSize": 17, "color": TEXT, "alignment": "MiddleCenter", "raycastTarget": False},
        {"type": "Styled", "styles": [{"style": "Default", "text": "<description>"}]}]},
    button("Ok", "collect", rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 12), (140, 36)), "ok"),
    close_button("close"),
], variables=[("description", ""), ("stat", "Attack"), ("statName", "")])
popup["components"][3].update({"closeButton": {"ref": "close"}, "okButton": {"ref": "ok"}})
write("NewMedalWindow", popup)
