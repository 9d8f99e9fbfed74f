#!/usr/bin/env python3
"""Writes the lootbox window (content/templates/LootboxWindow) from the shared window pieces of uikit.py;
its shop columns, opening preview, item list and buttons are built by the window itself.
Run: python3 tools/scenes/make_lootbox_window.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *

lootbox = window("LootboxWindow", "Lootbox", {"type": "LootboxWindow", "body": {"ref": "body"}},
    (660, 380), "lootbox_title", [
    {"name": "Body", "components": [dict(stretch(), id="body")]},
    close_button("close", inside=True),
])
lootbox["components"][3].update({"closeButton": {"ref": "close"}})
write("LootboxWindow", lootbox)
