#!/usr/bin/env python3
"""Writes the skins shop's window (content/templates/SkinsShopWindow) with its tile (SkinTile), and the ad wheel's
window (content/templates/AddWheelWindow), from the shared window pieces of uikit.py. The wheel draws its slices and
dividers from the smith's wheel templates (WheelPiece, WheelLine of make_smith.py).
Run: python3 tools/scenes/make_skins.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *

SELECTED = "#3b5578"
BORDER_ON = "#e8a33d"


def loc(key):
    return [{"type": "Styled", "styles": [{"style": "Default", "text": key, "textStyle": "Localize"}]}]


# One skin: its plate (the selection's colour), its border (the worn skin's), its icon, its name and a bought tick.
tile = node("SkinTile", element_rt((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (0, 0), (60, 72)), [
    {"type": "StyleContext", "id": "tileStyle", "initialStyle": "Default", "variables": [{"name": "name", "value": ""}]},
    {"type": "SkinView", "iconImage": {"ref": "tileIcon"}, "selectButton": {"ref": "tileButton"}, "backImage": {"ref": "tileBack"},
     "backDefaultColor": PANEL_EDGE, "backSelectedColor": SELECTED, "borderImage": {"ref": "tileBorder"},
     "borderDefaultColor": "#00000000", "borderSelectedColor": BORDER_ON, "boughtMarker": {"ref": "tileBought"},
     "nameText": {"ref": "tileName"}, "style": {"ref": "tileStyle"}},
    {"type": "LayoutElement", "preferredWidth": 60, "preferredHeight": 72}], [
    node("Border", stretch_rt(), [sliced("#00000000", id="tileBorder", ppu=6)]),
    node("Back", stretch_rt(3, 3, 3, 3), [image(PANEL_EDGE, "ui_button", id="tileBack", imageType="Sliced", border=[28] * 4,
                                                 pixelsPerUnitMultiplier=6), {"type": "Button", "id": "tileButton"}, {"type": "ButtonScaleAnimator"}]),
    node("Icon", element_rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -6), (40, 40)), [image(WHITE, id="tileIcon", preserveAspect=True, raycastTarget=False)]),
    label("Name", "<name>", 9, WHITE, "MiddleCenter", r=element_rt((0, 0), (1, 0), (0.5, 0), (0, 4), (-6, 20)), id="tileName",
          comps=loc("<name>")),
    node("Bought", element_rt((1, 1), (1, 1), (0.5, 0.5), (-8, -8), (14, 14), id="tileBought"),
         [image(WHITE, "button_check", raycastTarget=False)], active=False),
])
write("SkinTile", tile)

preview = node("Preview", element_rt((0, 1), (0, 1), (0, 1), (20, -50), (190, 236)), [sliced(PANEL_EDGE, ppu=6)], [
    node("Camera View", stretch_rt(4, 4, 4, 4), [{"type": "CameraImage", "id": "previewImage", "raycastTarget": False}])])

right = node("Details", rt((0, 1), (1, 1), (0, 1), (226, -50), (-246, 236)), [], [
    label("Name", "<name>", 18, TITLE, "MiddleLeft", r=place_rt(0, 0, 0, 26), id="skinName", comps=loc("<name>"), bold=True),
    node("Stats", place_rt(0, 30, 0, 128, id="skinStats"),
         [{"type": "VerticalLayoutGroup", "spacing": 2, "childControlWidth": True, "childForceExpandWidth": True,
           "childControlHeight": False}]),
    node("Effect", place_rt(0, 160, 0, 18, id="skinEffectRoot"), [], [
        label("Text", "", 12, "#f6c86b", "MiddleLeft", id="skinEffect")], active=False),
    dict(label("Unlock", "", 12, "#ff8a80", "MiddleLeft", r=place_rt(0, 179, 0, 20), id="skinUnlock"), active=False),
    label("Cost", "", 16, TEXT, "MiddleLeft", r=place_rt(0, 200, 160, 36), id="skinCost"),
    node("State Button", element_rt((1, 0), (1, 0), (1, 0), (0, 0), (150, 36)), [
        image(ACCENT, "ui_button", id="skinButtonImage", imageType="Sliced", border=[28] * 4, pixelsPerUnitMultiplier=3),
        {"type": "Button", "id": "skinButton"}, {"type": "ButtonScaleAnimator"}], [
        label("Label", "<state>", 16, ACCENT_TEXT, "MiddleCenter", r=stretch_rt(6, 2, 6, 2), id="skinButtonText",
              comps=loc("<state>"), bold=True)], id="skinButtonRoot"),
])

tiles = node("Tiles", rt((0, 0), (1, 0), (0.5, 0), (0, 14), (-40, 84)), [image([0, 0, 0, 0.25]), {"type": "RectMask"},
        {"type": "ScrollRect", "vertical": False, "content": {"ref": "skinTiles"}}], [
    node("Content", element_rt((0, 0), (0, 1), (0, 0.5), (0, 0), (0, 0), id="skinTiles"), [
        {"type": "HorizontalLayoutGroup", "spacing": 4, "padding": padding(6, 6, 6, 6), "childControlWidth": False,
         "childControlHeight": False},
        {"type": "ContentSizeFitter", "horizontalFit": "PreferredSize"}])])

shop = window("SkinsShopWindow", "SkinsShop", {"type": "SkinsShopWindow"}, (620, 410), "skins_title",
              [preview, right, tiles, close_button("close", inside=True)], variables=[("name", ""), ("state", "Buy")])
shop["components"][3].update({
    "closeButton": {"ref": "close"}, "button": {"ref": "skinButton"}, "buttonText": {"ref": "skinButtonText"},
    "nameText": {"ref": "skinName"}, "costText": {"ref": "skinCost"}, "unlockDescriptionText": {"ref": "skinUnlock"},
    "modifierDescription": {"ref": "skinEffect"}, "modifierRoot": {"ref": "skinEffectRoot"},
    "skinViewPrefab": {"template": "SkinTile"}, "skinsContainer": {"ref": "skinTiles"},
    "statViewPrefab": {"template": "StatRow"}, "statsContainer": {"ref": "skinStats"}, "previewImage": {"ref": "previewImage"}})
write("SkinsShopWindow", shop)

WHEEL, DISC = 250, 236
wheel = {"name": "Wheel", "components": [
    rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -52), (WHEEL, WHEEL), id="wheelRoot"),
    {"type": "AddWheel", "id": "adWheel", "wheelImage": {"ref": "wheelFace"}, "pickerWheelTransform": {"ref": "wheelRoot"},
     "wheelCircle": {"ref": "wheelDisc"}, "wheelPiecesParent": {"ref": "wheelPieces"}, "linesParent": {"ref": "wheelLines"},
     "spinDuration": 12, "pieceMinSize": [30, 46], "pieceMaxSize": [52, 76],
     "wheelPiecePrefab": "WheelPiece", "linePrefab": "WheelLine"}],
    "children": [
    {"name": "Face", "components": [rt(size=(WHEEL, WHEEL)),
        {"type": "Image", "id": "wheelFace", "sprite": "ui_circle", "color": "#9aa5b4", "raycastTarget": False}]},
    {"name": "Disc", "components": [rt(size=(DISC, DISC), id="wheelDisc")], "children": [
        {"name": "Pieces", "components": [rt(size=(DISC, DISC), id="wheelPieces")]},
        {"name": "Lines", "components": [rt(size=(DISC, DISC), id="wheelLines")]},
    ]},
    {"name": "Hub", "components": [rt(size=(26, 26)), {"type": "Image", "sprite": "ui_circle", "color": PANEL, "raycastTarget": False}]},
    # The pointer at the top marks the slice the disc stops on.
    {"name": "Pointer", "rotation": [0, 0, 180], "components": [rt((0.5, 1), (0.5, 1), (0.5, 0.5), (0, -2), (26, 26)),
        {"type": "Image", "sprite": "marker_arrow", "color": "#e0524d", "preserveAspect": True, "raycastTarget": False},
        {"type": "Outline", "effectColor": "#0b111acc", "effectDistance": [1, -1]}]},
]}
ad_wheel = window("AddWheelWindow", "AddWheelWindow", {"type": "AddWheelCanvas"}, (360, 380), "adwheel_title", [
    wheel, button("Spin", "adwheel_spin", rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 18), (220, 40)), "spin", size=18),
    close_button("close", inside=True)])
ad_wheel["components"][3].update({"closeButton": {"ref": "close"}, "addWheel": {"ref": "adWheel"}, "spinBtn": {"ref": "spin"}})
write("AddWheelWindow", ad_wheel)
