#!/usr/bin/env python3
"""Writes the HUD's "More" menu window (content/templates/HudMenuWindow) from the shared window pieces of
uikit.py, with its two-column scrolling list, and the entry button the window makes for each registered entry
(content/templates/HudMenuRow).
Run: python3 tools/scenes/make_hud_menu.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *

ROW = (144, 26)

# The body is the frame below its title; the list scrolls when more entries than fit are added.
area = node("List Area", element_rt((0, 0), (1, 1), (0.5, 0.5), (0, -16), (-28, -76)), [], [
    # Two columns, so a dozen windows fit without scrolling.
    scroll_list("Entries", 5, "list", fitter_first=True, layout={"type": "GridLayoutGroup", "cellSize": list(ROW), "spacing": [6, 5],
        "padding": padding(8, 8, 8, 8), "constraint": "FixedColumnCount", "constraintCount": 2}),
    label("Empty", "", 13, [0.93, 0.9, 0.82, 1], "MiddleCenter", id="emptyText"),
])
menu = window("HudMenuWindow", None, {"type": "HudMenuWindow", "body": {"ref": "body"}, "list": {"ref": "list"}, "emptyText": {"ref": "emptyText"},
    "row": "HudMenuRow"}, (340, 330), "hud_more", [
    {"name": "Body", "components": [dict(stretch(), id="body")], "children": [area]},
    close_button("close"),
])
menu["components"][3].update({"closeButton": {"ref": "close"}})
write("HudMenuWindow", menu)

write("HudMenuRow", plate_button("Entry", "", ROW, [0.11, 0.16, 0.24, 1], 13))
