#!/usr/bin/env python3
"""Writes the smith window (content/templates/SmithWindow.template.json) from the shared window pieces of uikit.py:
the wheel of fortune on the left (rarity-tinted face, the turning disc, the pointer), the three crafts, the
skip-animation switch and the price countdown on the right. The wheel draws its slices and dividers itself.
Run: python3 tools/scenes/make_smith.py [CONTENT_DIR]
"""
from uikit import *

WHEEL = 236
DISC = 220
TRACK_ON = "#43a047"

# The ordinary slices, one per item type; the special slice raises the rarity and spins again.
PIECES = [("item_sword", "Weapon"), ("item_armor", "Armor"), ("item_helmet", "Helmet"),
          ("item_cloak", "Wear"), ("item_gloves", "Gloves"), ("item_boots", "Boots")]


def craft_row(name, label, top, button_id, cost_id):
    """A craft button and its price to the right of it."""
    return {"name": name, "components": [rt((0, 1), (1, 1), (0.5, 1), (0, -top), (0, 40))], "children": [
        button("Button", label, rt((0, 0.5), (0, 0.5), (0, 0.5), (0, 0), (150, 36)), button_id, size=16),
        text("Cost", "", 18, TEXT, "MiddleLeft", r=rt((0, 0), (1, 1), (0, 0.5), (160, 0), (-160, 0)), styled=False, id=cost_id),
    ]}


wheel = {"name": "Wheel", "components": [
    rt((0, 0.5), (0, 0.5), (0.5, 0.5), (150, -14), (WHEEL, WHEEL)),
    {"type": "PickerWheel", "wheelImage": {"ref": "face"}, "wheelCircle": {"ref": "disc"}, "wheelPiecesParent": {"ref": "pieces"},
     "linesParent": {"ref": "lines"}, "spinDuration": 5, "pieceMinSize": [24, 38], "pieceMaxSize": [40, 60],
     "wheelPieces": [{"icon": icon, "itemType": kind} for icon, kind in PIECES],
     "special": {"icon": "star", "itemType": "None"}, "pieceTemplate": "WheelPiece", "lineTemplate": "WheelLine"}],
    "children": [
    {"name": "Face", "components": [rt(size=(WHEEL, WHEEL)),
        {"type": "Image", "id": "face", "sprite": "ui_circle", "color": "#9aa5b4", "raycastTarget": False}]},
    {"name": "Disc", "components": [rt(size=(DISC, DISC), id="disc")], "children": [
        {"name": "Pieces", "components": [rt(size=(DISC, DISC), id="pieces")]},
        {"name": "Lines", "components": [rt(size=(DISC, DISC), id="lines")]},
    ]},
    {"name": "Hub", "components": [rt(size=(26, 26)), {"type": "Image", "sprite": "ui_circle", "color": PANEL, "raycastTarget": False}]},
    # The pointer stands at the top and points at the slice the disc stops on.
    {"name": "Pointer", "rotation": [0, 0, 180], "components": [rt((0.5, 1), (0.5, 1), (0.5, 0.5), (0, -2), (26, 26)),
        {"type": "Image", "sprite": "marker_arrow", "color": "#e0524d", "preserveAspect": True, "raycastTarget": False},
        {"type": "Outline", "effectColor": "#0b111acc", "effectDistance": [1, -1]}]},
]}

switch = {"name": "Skip", "components": [rt((0, 1), (1, 1), (0.5, 1), (0, -192), (0, 34))], "children": [
    text("Caption", "smith_skip_animation", 16, r=rt((0, 0), (1, 1), (0, 0.5), (0, 0), (-110, 0)), align="MiddleLeft", loc=True),
    {"name": "Switch", "components": [rt((1, 0.5), (1, 0.5), (1, 0.5), (0, 0), (100, 34)),
        {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28],
         "pixelsPerUnitMultiplier": 3, "color": PANEL_EDGE},
        {"type": "Button", "id": "skipButton"}, {"type": "ButtonScaleAnimator"},
        {"type": "CustomSlider", "id": "skip", "sliderRect": {"ref": "knob"}, "root": {"ref": "track"},
         "active": {"ref": "knobOn"}, "inactive": {"ref": "knobOff"}, "button": {"ref": "skipButton"}}], "children": [
        {"name": "Track", "components": [rt(size=(52, 2), id="track")]},
        {"name": "Knob", "components": [rt(pos=(-26, 0), size=(44, 28), id="knob")], "children": [
            {"name": "On", "components": [stretch(), {"type": "Image", "id": "knobOn", "sprite": "ui_button", "imageType": "Sliced",
                "border": [28, 28, 28, 28], "pixelsPerUnitMultiplier": 3, "color": TRACK_ON, "raycastTarget": False}]},
            {"name": "Off", "components": [stretch(), {"type": "Image", "id": "knobOff", "sprite": "ui_button", "imageType": "Sliced",
                "border": [28, 28, 28, 28], "pixelsPerUnitMultiplier": 3, "color": MUTED, "raycastTarget": False}]},
        ]},
    ]},
]}

crafts = {"name": "Crafts", "components": [rt((0, 0), (1, 1), (0, 0.5), (296, -10), (-316, -70))], "children": [
    craft_row("Wood", "smith_craft_wood", 0, "craftWood", "costWood"),
    craft_row("Stone", "smith_craft_stone", 46, "craftStone", "costStone"),
    craft_row("Ticket", "smith_craft_ticket", 92, "craftTicket", "costTicket"),
    text("Message", "", 16, "#ff8a80", "MiddleLeft", r=rt((0, 1), (1, 1), (0.5, 1), (0, -140), (0, 26)), styled=False, id="message"),
    switch,
    text("Countdown", "smith_reset_in", 15, MUTED, "MiddleLeft", r=rt((0, 1), (1, 1), (0, 1), (0, -232), (40, 24)), loc=True),
]}

smith = window("SmithWindow", "Smith", {"type": "SmithWindow"}, (600, 330), "smith_title", [
    wheel, crafts, close_button("close", inside=True)], variables=[("time", "")])
smith["components"][3].update({
    "wheel": {"ref": "wheelComponent"}, "refreshFrequency": 86400, "closeButton": {"ref": "close"},
    "craftWood": {"ref": "craftWood"}, "craftStone": {"ref": "craftStone"}, "craftTicket": {"ref": "craftTicket"},
    "costWood": {"ref": "costWood"}, "costStone": {"ref": "costStone"}, "costTicket": {"ref": "costTicket"},
    "animationSlider": {"ref": "skip"}, "message": {"ref": "message"},
})
wheel["components"][1]["id"] = "wheelComponent"
write("SmithWindow", smith)

# One slice of the wheel, turned to its place and sized by the wheel: the wedge (a radial fill of its share), the item
# type's icon and its name at the rim.
write("WheelPiece", node("Piece", stretch_rt(), [{"type": "WheelPieceView", "wedge": {"ref": "wedge"}, "child": {"ref": "child"},
    "icon": {"ref": "icon"}, "text": {"ref": "text"}}], [
    node("Wedge", stretch_rt(), [image(WHITE, "ui_circle", id="wedge", imageType="Filled", fillMethod="Radial360", fillOrigin=2,
        fillClockwise=True, raycastTarget=False)]),
    node("Child", element_rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -6), (0, 0), id="child"), [], [
        node("Icon", element_rt((0.5, 1), (0.5, 1), (0.5, 1), (0, 0), (0, 0)), [image(WHITE, id="icon", preserveAspect=True, raycastTarget=False)]),
        label("Text", "", 8, WHITE, "LowerCenter", id="text", bold=True),
    ]),
]))

# A divider between two slices, from the disc's centre to its rim.
write("WheelLine", node("Line", element_rt((0.5, 0.5), (0.5, 0.5), (0.5, 0), (0, 0), (1.5, 0)), [image(WHITE, raycastTarget=False)]))
