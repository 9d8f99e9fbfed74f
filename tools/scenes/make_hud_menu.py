#!/usr/bin/env python3
"""Writes the HUD's "More" menu window (content/templates/HudMenuWindow) from the shared window pieces of
uikit.py; its entries are built by the window from what the game's windows register.
Run: python3 tools/scenes/make_hud_menu.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *

menu = window("HudMenuWindow", None, {"type": "HudMenuWindow", "body": {"ref": "body"}},
    (340, 330), "hud_more", [
    {"name": "Body", "components": [dict(stretch(), id="body")]},
    close_button("close"),
])
menu["components"][3].update({"closeButton": {"ref": "close"}})
write("HudMenuWindow", menu)
