#!/usr/bin/env python3
"""Writes the ground pickup, the new-item pop-up and its item cell (content/templates/).

The pop-up is built from the shared window pieces of uikit.py, so it looks like every other window.
Run: python3 tools/scenes/make_loot.py [CONTENT_DIR]
"""
from uikit import *

RAYS = "#ffd76a55"

# A reward on the ground: a glowing orb on a shadow, its icon and "+amount name" floating above, a trigger
# the hero walks into. The label faces the camera.
write("Loot", {"name": "Loot", "components": [
    {"type": "SphereCollider", "isTrigger": True, "radius": 0.9, "center": [0, 0.5, 0]},
    {"type": "Loot", "icon": {"ref": "icon"}, "tmp": {"ref": "label"}, "style": {"ref": "labelStyle"},
     "styleContext": {"ref": "style"}, "isMagnet": True, "distance": 6}],
    "children": [
    {"name": "Shadow", "position": [0, 0.02, 0], "scale": [0.9, 0.02, 0.9], "components": [{"type": "MeshRenderer", "mesh": "Cone", "color": "#00000033"}]},
    {"name": "Orb", "position": [0, 0.45, 0], "scale": [0.5, 0.5, 0.5], "components": [{"type": "MeshRenderer", "mesh": "Sphere", "color": "#ffd76a"}]},
    {"name": "Label", "position": [0, 1.5, 0], "components": [
        {"type": "Canvas", "renderMode": "WorldSpace", "sortingOrder": 3}, rt(size=(220, 44)),
        {"type": "StyleContext", "id": "style", "initialStyle": "Default",
         "variables": [{"name": "name", "value": ""}, {"name": "amount", "value": ""}]},
        {"type": "WorldCanvasProvider"}, {"type": "RotateTowardsCameraProvider"}],
     "children": [
        {"name": "Icon", "components": [rt((0, 0.5), (0, 0.5), (0, 0.5), (0, 0), (44, 44)),
            {"type": "Image", "id": "icon", "preserveAspect": True, "raycastTarget": False}]},
        {"name": "Text", "components": [rt((0, 0), (1, 1), (0, 0.5), (48, 0), (-48, 0)),
            {"type": "Text", "id": "label", "text": "+<amount> <name>", "fontSize": 26, "bold": True, "color": "#ffffff",
             "alignment": "MiddleLeft", "raycastTarget": False},
            {"type": "Outline", "effectColor": "#0b111acc", "effectDistance": [2, -2]},
            {"type": "Styled", "id": "labelStyle", "styles": [{"style": "Default"}]}]},
    ]},
]})

# The item cell the pop-up shows: the rarity plate ("Back"), the picture ("Icon") and the name ("Name").
write("ItemCell", {"name": "ItemCell", "components": [rt(size=(120, 140))], "children": [
    {"name": "Back", "components": [rt((0.5, 1), (0.5, 1), (0.5, 1), (0, 0), (110, 110)), {"type": "Image", "sprite": "ui_button", "imageType": "Sliced",
        "border": [28, 28, 28, 28], "pixelsPerUnitMultiplier": 3, "color": PANEL_EDGE, "raycastTarget": False}]},
    {"name": "Icon", "components": [rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -15), (80, 80)),
        {"type": "Image", "preserveAspect": True, "raycastTarget": False}]},
    text("Name", "", 20, TITLE, r=rt((0, 0), (1, 0), (0.5, 0), (0, 0), (40, 28)), bold=True, styled=False),
]})

popup = window("NewItemWindow", "NewItem", {"type": "NewItem", "equipableItemView": {"template": "ItemCell"},
    "lootableView": {"template": "LootableView"}, "tankItemView": {"template": "TankItemProgressView"}, "root": {"ref": "shown"}, "rays": {"ref": "rays"}, "button": {"ref": "ok"}},
    (300, 270), "new_item", [
    {"name": "Rays", "components": [dict(rt(pos=(0, 10), size=(220, 220)), id="rays"),
        {"type": "Image", "sprite": "star", "color": RAYS, "preserveAspect": True, "raycastTarget": False}]},
    {"name": "Shown", "components": [dict(rt(pos=(0, 10), size=(140, 150)), id="shown")]},
    button("Collect", "collect", rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 14), (150, 38)), "ok"),
])
write("NewItemWindow", popup)
