#!/usr/bin/env python3
"""Writes the inventory window (content/templates/EquipmentWindow) from the shared window pieces of uikit.py;
with the hero's view and stats, the slots, the section tabs and the sections the cells go into. Also the item cell every inventory-like list makes
(content/templates/InventoryCell): the rarity frame, the icon, the level and three corner marks.
Run: python3 tools/scenes/make_equipment_window.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *

EQUIPABLES = ["Weapon", "Armor", "Helmet", "Wear", "Gloves", "Boots"]
TOOLS = ["Shovel", "Crowbar", "FishingRod", "FishingBait"]
RING_LEVELS = [1, 3, 6, 10]   # the hero level each ring slot unlocks at
SECTIONS = ["Items", "Consumables", "Tools", "Rings", "Chests", "Quests"]
CELL = [44, 44]


def slot(group, item_type, config, level, id):
    """An equipment slot: its plate, the kind's caption, where the worn item's cell goes, and the lock and break panels."""
    name = item_type if group == "Equipable" else config
    return node("Slot " + name, element_rt((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (0, 0), CELL), [
        sliced([0.12, 0.16, 0.22, 1], ppu=8, raycast=True),
        {"type": "SlotView", "id": id, "group": group, "itemType": item_type, "configType": config, "levelCondition": level,
         "kindText": {"ref": id + "Kind"}, "root": {"ref": id + "Root"}, "lockText": {"ref": id + "LockText"},
         "lockPanel": {"ref": id + "Lock"}, "breakPanel": {"ref": id + "Broken"}}], [
        label("Kind", "", 7, [0.6, 0.65, 0.72, 1], "MiddleCenter", id=id + "Kind"),
        node("Root", stretch_rt(id=id + "Root")),
        node("Lock", stretch_rt(), [image([0.05, 0.05, 0.08, 0.8], raycastTarget=False)], [
            label("Lock Text", "", 8, WHITE, "MiddleCenter", id=id + "LockText")], active=False, id=id + "Lock"),
        node("Broken", stretch_rt(), [image([0.8, 0.15, 0.1, 0.45], raycastTarget=False)], active=False, id=id + "Broken"),
    ])


slots = ([slot("Equipable", t, "Weapon", 0, "slot" + t) for t in EQUIPABLES]
         + [slot("Consumable", "Bullets", "Bullets", 0, "slotBullets"), slot("Consumable", "Plate", "Plate", 0, "slotPlate")]
         + [slot("Ring", "Ring", "Ring", l, "slotRing%d" % i) for i, l in enumerate(RING_LEVELS)]
         + [slot("Tool", "None", c, 0, "slot" + c) for c in TOOLS])
inside = [
    # The hero as the inventory camera films him, above his main stats.
    node("Hero View", element_rt((0, 1), (0, 1), (0, 1), (14, -52), (150, 150)), [sliced([0.06, 0.09, 0.14, 1], ppu=8)], [
        node("Camera View", stretch_rt(4, 4, 4, 4), [{"type": "CameraImage", "id": "heroView"}])]),
    node("Hero Stats", element_rt((0, 0), (0, 1), (0, 1), (14, -208), (150, -222)), [], [
        label("Stats Text", "", 10, [0.93, 0.9, 0.82, 1], "UpperLeft", id="statsText")]),
    node("Slots", element_rt((0, 1), (0, 1), (0, 1), (170, -56), (200, 260)), [
        {"type": "GridLayoutGroup", "cellSize": CELL, "spacing": [6, 6], "constraint": "FixedColumnCount", "constraintCount": 4}], slots),
    node("Tabs", element_rt((0, 1), (1, 1), (0, 1), (380, -52), (-394, 22)), [{"type": "HorizontalLayoutGroup", "spacing": 3}],
         [plate_button("Tab " + s, "", (40, 22), [0.2, 0.27, 0.38, 1], 9, id="tab" + s, key="inventory_" + s.lower()) for s in SECTIONS]),
    node("Sections", element_rt((0, 0), (1, 1), (0, 1), (380, -80), (-394, -96)), [], [
        node("Section " + s, stretch_rt(id="section" + s + "Root"), [
            {"type": "GridLayoutGroup", "cellSize": CELL, "spacing": [5, 5], "constraint": "FixedColumnCount", "constraintCount": 5},
            # Its canvas group is handed over by the window once the section has woken (see EquipmentWindow.Build).
            {"type": "ViewContainer", "id": "section" + s, "root": {"ref": "section" + s + "Root"}}, {"type": "CanvasGroup"}]) for s in SECTIONS]),
]
inventory = window("EquipmentWindow", "Inventory", {"type": "EquipmentWindow", "body": {"ref": "body"}, "ringSlotLevels": RING_LEVELS,
    "heroView": {"ref": "heroView"}, "statsText": {"ref": "statsText"},
    "equipableSlotViews": [{"ref": "slot" + t} for t in EQUIPABLES], "consumableSlotViews": [{"ref": "slotBullets"}, {"ref": "slotPlate"}],
    "ringSlotViews": [{"ref": "slotRing%d" % i} for i in range(len(RING_LEVELS))], "toolSlotViews": [{"ref": "slot" + c} for c in TOOLS],
    "tabs": [{"ref": "tab" + s} for s in SECTIONS], "containers": [{"ref": "section" + s} for s in SECTIONS]},
    (660, 380), "inventory", [
    {"name": "Body", "components": [dict(stretch(), id="body")], "children": inside},
    close_button("close", inside=True),
])
inventory["components"][3].update({"closeButton": {"ref": "close"}})
write("EquipmentWindow", inventory)


write("InventoryCell", item_cell())
