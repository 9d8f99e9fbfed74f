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


write("InventoryCell", item_cell())
