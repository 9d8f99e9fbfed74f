#!/usr/bin/env python3
"""Writes the store's result window (content/templates/PurchasesRestoredWindow): the outcome of restoring purchases,
"Success" or "Nothing" (the style variable "result", shown in the player's language), with an OK button.
Run: python3 tools/scenes/make_store_windows.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *

restored = window("PurchasesRestoredWindow", None, {"type": "PurchasesRestoredUIWindow"}, (320, 160), "purchases_restored_title", [
    text("Result", "<result>", 24, r=rt((0, 0), (1, 1), pos=(0, 8), size=(-40, -90)), loc=True, id="result"),
    button("Ok", "ok", rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 14), (120, 36)), "ok"),
    close_button("close"),
], variables=[("result", "")])
restored["components"][3].update({"okButton": {"ref": "ok"}, "closeButton": {"ref": "close"}, "resultText": {"ref": "result"}})
write("PurchasesRestoredWindow", restored)
