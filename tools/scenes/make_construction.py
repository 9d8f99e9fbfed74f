#!/usr/bin/env python3
"""Writes the build window (content/templates/BuildWindow: a building's icon, name and price, and the build button)
and the construction-timer window (BuildingTimerWindow: the progress bar, the time left, the full duration, the
crystal skip with its price and the ad that takes an hour off), from the shared window pieces of uikit.py.
Run: python3 tools/scenes/make_construction.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *

GREEN = "#57c26b"
AD = "#4f8fd8"


def styled_text(name, var, size, color, r, bold=False):
    """A text showing a style variable of the window."""
    return {"name": name, "components": [r,
        {"type": "Text", "text": "<%s>" % var, "fontSize": size, "color": color, "alignment": "MiddleCenter", "bold": bold, "raycastTarget": False},
        {"type": "Styled", "styles": [{"style": "Default", "text": "<%s>" % var}]}]}


build = window("BuildWindow", "Build", {"type": "BuildWindow", "icon": {"ref": "icon"}, "buildButton": {"ref": "build"}},
    (340, 300), "build_title", [
    {"name": "Plate", "components": [rt(pos=(0, 40), size=(92, 92)),
        {"type": "Image", "sprite": "ui_circle", "color": PANEL_EDGE, "raycastTarget": False}]},
    {"name": "Icon", "components": [rt(pos=(0, 40), size=(64, 64)),
        {"type": "Image", "id": "icon", "sprite": "building_house", "preserveAspect": True, "raycastTarget": False}]},
    styled_text("Name", "name", 22, TITLE, rt((0, 1), (1, 1), (0.5, 1), (0, -52), (-40, 28)), bold=True),
    styled_text("Cost", "cost", 20, TEXT, rt((0, 0), (1, 0), (0.5, 0), (0, 64), (-40, 28)), bold=True),
    button("Build", "build_button", rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 14), (170, 42)), "build"),
    close_button("close"),
], variables=[("name", ""), ("cost", "")])
build["components"][3].update({"closeButton": {"ref": "close"}})
write("BuildWindow", build)


def value_text(name, size, color, r, id, bold=True):
    return dict(text(name, "", size, color, r=r, bold=bold, styled=False), id=id)


progress = {"name": "Progress", "components": [rt((0, 1), (1, 1), (0.5, 1), (0, -104), (-60, 26)),
    {"type": "Image", "color": "#00000001", "raycastTarget": False},
    {"type": "Slider", "id": "progress", "minValue": 0, "maxValue": 1, "value": 0, "interactable": False,
     "fillRect": {"ref": "progressFill"}}], "children": [
    {"name": "Background", "components": [stretch(),
        {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28], "pixelsPerUnitMultiplier": 6,
         "color": "#0b1422", "raycastTarget": False}]},
    {"name": "Fill Area", "components": [stretch(3)], "children": [
        {"name": "Fill", "id": "progressFill", "components": [rt((0, 0), (0.5, 1), (0.5, 0.5), (0, 0), (0, 0)),
            {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28], "pixelsPerUnitMultiplier": 6,
             "color": GREEN, "raycastTarget": False}]}]},
]}


def skip_button(name, id, color, caption_key, value_id, x):
    caption = text("Caption", caption_key, 13, ACCENT_TEXT, r=rt((0, 1), (1, 1), (0.5, 1), (0, -2), (-12, 16)), bold=True, styled=False, loc=True)
    return {"name": name, "components": [
        rt((0.5, 0), (0.5, 0), (0.5, 0), (x, 14), (150, 46)),
        {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28], "pixelsPerUnitMultiplier": 3, "color": color},
        {"type": "Button", "id": id}, {"type": "ButtonScaleAnimator"}], "children": [
        caption, value_text("Value", 16, ACCENT_TEXT, rt((0, 0), (1, 0), (0.5, 0), (0, 3), (-12, 22)), value_id)]}


timer = window("BuildingTimerWindow", "BuildingTimerWindow", {"type": "BuildingTimeWindow", "progressBar": {"ref": "progress"},
    "txtProgress": {"ref": "timeLeft"}, "txtCostSkip": {"ref": "skipPrice"}, "txtMaxTime": {"ref": "maxTime"},
    "txtonADBtn": {"ref": "adText"}, "btnSkip": {"ref": "skip"}, "btnAD": {"ref": "ad"}},
    (380, 250), "construction_title", [
    value_text("Time Left", 20, TITLE, rt((0, 1), (1, 1), (0.5, 1), (0, -64), (-60, 28)), "timeLeft"),
    progress,
    {"name": "Duration", "components": [rt((0, 1), (1, 1), (0.5, 1), (0, -136), (-60, 22))], "children": [
        text("Caption", "construction_duration", 15, TEXT, "MiddleLeft", r=rt((0, 0), (0.6, 1)), styled=False, loc=True),
        value_text("Value", 15, TITLE, rt((0.6, 0), (1, 1)), "maxTime")]},
    dict(skip_button("Skip", "skip", ACCENT, "construction_skip", "skipPrice", -82), id="skipRoot"),
    dict(skip_button("Ad", "ad", AD, "construction_ad", "adText", 82), id="adRoot"),
    close_button("close"),
])
timer["components"][3].update({"closeButton": {"ref": "close"}})
write("BuildingTimerWindow", timer)
