#!/usr/bin/env python3
"""Writes the merge window (content/templates/MergeWindow) and the pet-ring shop window
(content/templates/PetJewelryWindow) from the shared window pieces of uikit.py; their cells, slots and
buttons are built by the windows themselves.
Run: python3 tools/scenes/make_merge_windows.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *


def body_window(name, window_type, component_type, title):
    w = window(name, window_type, {"type": component_type, "body": {"ref": "body"}}, (620, 360), title, [
        {"name": "Body", "components": [dict(stretch(), id="body")]},
        close_button("close", inside=True),
    ])
    w["components"][3].update({"closeButton": {"ref": "close"}})
    return w


write("MergeWindow", body_window("MergeWindow", "Merge", "MergeWindow", "merge_title"))
write("PetJewelryWindow", body_window("PetJewelryWindow", "Pets", "PetJewelryWindow", "pets_title"))

page = window("PetRingBuyPage", "PetsRingBuyPage", {"type": "PetRingItemBuyPage", "body": {"ref": "body"}}, (300, 300), "pets_ring", [
    {"name": "Body", "components": [dict(stretch(), id="body")]},
    close_button("close"),
])
page["components"][3].update({"closeButton": {"ref": "close"}})
write("PetRingBuyPage", page)
