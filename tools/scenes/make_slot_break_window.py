#!/usr/bin/env python3
"""Writes the slot-break window (content/templates/SlotBreakWindow) from the shared window pieces of uikit.py, with
its texts, the row of broken slots and the two repair offers; the cell it lists for each broken slot, with its
countdown (BrokenSlotCell); the strip and warning over the island (SlotBreakView); and the repair countdown on a
broken slot of the inventory (RepairTimer).
Run: python3 tools/scenes/make_slot_break_window.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *

GREEN_TEXT = [0.6, 0.9, 0.6, 1]
HOLDERS = 6
HIDDEN_X = 250

inside = [
    label("Slot Break Info", "", 12, [0.85, 0.88, 0.95, 1], "UpperCenter", r=stretch_rt(20, 220, 20, 56), id="info"),
    node("Broken Slots", element_rt((0, 1), (1, 1), (0.5, 1), (0, -100), (-40, 80), id="slotHolder"),
         [{"type": "HorizontalLayoutGroup", "spacing": 10, "childAlignment": "MiddleCenter"}]),
    # Stands where the broken slots are listed while none is broken, so an opened window is never blank.
    label("No Broken Slots", "", 14, GREEN_TEXT, "MiddleCenter", r=element_rt((0, 1), (1, 1), (0.5, 1), (0, -100), (-40, 80)), id="emptyText"),
    label("Slot Break Status", "", 12, GREEN_TEXT, "MiddleCenter", r=stretch_rt(20, 96, 20, 190), id="status"),
    label("Slot Break Message", "", 12, [1, 0.45, 0.4, 1], "MiddleCenter", r=stretch_rt(20, 66, 20, 222), id="message"),
    node("Repair Offers", element_rt((0, 0), (1, 0), (0.5, 0), (0, 20), (-40, 36)), [{"type": "HorizontalLayoutGroup", "spacing": 16, "childAlignment": "MiddleCenter"}], [
        plate_button("Repair Ad Button", "", (200, 34), [0.3, 0.6, 0.35, 1], 13, id="adButton", label_id="adCaption", key="slotbreak_repair_ad"),
        # Its caption carries the price, written by the window.
        plate_button("Immunity Button", "", (220, 34), [0.91, 0.64, 0.24, 1], 13, id="buyButton", label_id="buyCaption", label_name="Price"),
    ]),
]
slot_break = window("SlotBreakWindow", "SlotBreakWindow", {"type": "SlotBreakWindow", "body": {"ref": "body"},
    "info": {"ref": "info"}, "slotHolder": {"ref": "slotHolder"}, "emptyText": {"ref": "emptyText"}, "status": {"ref": "status"},
    "message": {"ref": "message"}, "adButton": {"ref": "adButton"}, "adCaption": {"ref": "adCaption"}, "buyButton": {"ref": "buyButton"},
    "buyCaption": {"ref": "buyCaption"}, "cell": "BrokenSlotCell", "overlay": "SlotBreakView"},
    (520, 300), "slotbreak_title", [
    {"name": "Body", "components": [dict(stretch(), id="body")], "children": inside},
    close_button("close"),
])
slot_break["components"][3].update({"closeButton": {"ref": "close"}})
write("SlotBreakWindow", slot_break)

# A broken slot in the window: its item (or the slot's kind), not pressable, and its countdown under it.
write("BrokenSlotCell", item_cell((64, 64), comps=[{"type": "LayoutElement", "preferredWidth": 64, "preferredHeight": 64}], children=[
    label("Timer", "", 10, [1, 0.6, 0.5, 1], "UpperCenter", r=stretch_rt(0, -16, 0, 64))]))

# Over the island, beside the windows: the strip of broken slots' icons at the right edge (a click opens the window),
# waiting off screen, and the warning that fades in when a slot breaks.
strip = node("Broken Slots Strip", element_rt((1, 0.5), (1, 0.5), (0.5, 0.5), (HIDDEN_X, 0), (120, 80 * HOLDERS + 20), id="strip"), [
    image([0.45, 0.12, 0.1, 0.9], "ui_button", imageType="Sliced", border=[28] * 4, pixelsPerUnitMultiplier=3),
    {"type": "Button", "id": "stripButton"},
    {"type": "VerticalLayoutGroup", "spacing": 8, "padding": padding(24, 24, 10, 10)}], [
    node("Icon %d" % i, element_rt((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (0, 0), (72, 72)), [
        image([1, 1, 1, 0], id="icon%d" % i, preserveAspect=True, raycastTarget=False), {"type": "LayoutElement", "preferredWidth": 72, "preferredHeight": 72}])
    for i in range(HOLDERS)])
warning = node("Slot Break Warning", element_rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -150), (640, 70)), [
    image([0.55, 0.12, 0.1, 0.95], "ui_button", imageType="Sliced", border=[28] * 4, pixelsPerUnitMultiplier=3, raycastTarget=False),
    {"type": "CanvasGroup", "id": "warning", "alpha": 0, "blocksRaycasts": False}], [
    label("Warning Text", "", 30, WHITE, "MiddleCenter", id="warningText")])
write("SlotBreakView", node("Slot Break View", stretch_rt(), [
    {"type": "SlotBreakViewBehaviour", "btn": {"ref": "strip"}, "stripButton": {"ref": "stripButton"},
     "icons": [{"ref": "icon%d" % i} for i in range(HOLDERS)], "warning": {"ref": "warning"}, "warningText": {"ref": "warningText"}}],
    [strip, warning]))

# The repair countdown over a broken slot's break panel in the inventory.
write("RepairTimer", label("Repair Timer", "", 9, WHITE, "LowerCenter", r=stretch_rt(1, 2, 1, 1)))
