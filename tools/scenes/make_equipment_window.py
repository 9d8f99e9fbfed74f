#!/usr/bin/env python3
"""Writes the inventory window (content/templates/EquipmentWindow) from the shared window pieces of uikit.py;
its slots and sections are built by the window itself. Also the item cell every inventory-like list makes
(content/templates/InventoryCell): the rarity frame, the icon, the level and three corner marks.
Run: python3 tools/scenes/make_equipment_window.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *

inventory = window("EquipmentWindow", "Inventory", {"type": "EquipmentWindow", "body": {"ref": "body"}},
    (660, 380), "inventory", [
    {"name": "Body", "components": [dict(stretch(), id="body")]},
    close_button("close", inside=True),
])
inventory["components"][3].update({"closeButton": {"ref": "close"}})
write("EquipmentWindow", inventory)


def corner(name, color, anchor, id):
    """A small mark in one corner of the cell, hidden until the item needs it."""
    pos = (-2 if anchor[0] > 0 else 2, -2 if anchor[1] > 0 else 2)
    return node(name, element_rt(anchor, anchor, anchor, pos, (9, 9)), [image(color, "ui_circle", raycastTarget=False, id=id)], active=False)


write("InventoryCell", node("Item Cell", element_rt((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (0, 0), (44, 44)), [
    {"type": "ItemView", "frame": {"ref": "frame"}, "button": {"ref": "button"}, "icon": {"ref": "icon"}, "level": {"ref": "level"},
     "equipped": {"ref": "equipped"}, "mention": {"ref": "mention"}, "lockImage": {"ref": "lock"}},
    image(WHITE, "ui_button", id="frame", imageType="Sliced", border=[28] * 4, pixelsPerUnitMultiplier=8),
    {"type": "Button", "id": "button"}], [
    node("Icon", stretch_rt(5, 5, 5, 5), [image(WHITE, id="icon", preserveAspect=True, raycastTarget=False)]),
    label("Level", "", 10, WHITE, "LowerRight", r=stretch_rt(2, 1, 3, 1), id="level"),
    corner("Equipped", [0.35, 0.85, 0.4, 1], (0, 1), "equipped"),
    corner("Upgrade Mark", [1, 0.8, 0.2, 1], (1, 1), "mention"),
    corner("Quest Lock", [0.6, 0.6, 0.7, 1], (0, 0), "lock"),
]))
