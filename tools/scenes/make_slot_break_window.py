#!/usr/bin/env python3
"""Writes the slot-break window (content/templates/SlotBreakWindow) from the shared window pieces of uikit.py;
its list of broken slots and its repair offers are built by the window itself.
Run: python3 tools/scenes/make_slot_break_window.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *

slot_break = window("SlotBreakWindow", "SlotBreakWindow", {"type": "SlotBreakWindow", "body": {"ref": "body"}},
    (520, 300), "slotbreak_title", [
    {"name": "Body", "components": [dict(stretch(), id="body")]},
    close_button("close"),
])
slot_break["components"][3].update({"closeButton": {"ref": "close"}})
write("SlotBreakWindow", slot_break)
