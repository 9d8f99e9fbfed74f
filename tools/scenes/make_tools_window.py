#!/usr/bin/env python3
"""Writes the tool shop window (content/templates/ToolsWindow) from the shared window pieces of uikit.py, with its
ladder buttons, the scrolling list and the message line, and the row the window makes for each place of a ladder
(content/templates/ToolRow): the tool's cell, its stat, the price button and the bought mark.
Run: python3 tools/scenes/make_tools_window.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *

LADDERS = ["Shovel", "Crowbar", "FishingRod", "FishingBait"]
LADDER = [0.2, 0.27, 0.38, 1]

ladders = node("Ladders", element_rt((0, 1), (1, 1), (0.5, 1), (0, -56), (-40, 30)),
    [{"type": "HorizontalLayoutGroup", "spacing": 8, "childAlignment": "MiddleCenter"}],
    [plate_button("Ladder " + kind, "", (130, 28), LADDER, 12, id="ladder" + kind, key="slot_" + kind) for kind in LADDERS])
tools = window("ToolsWindow", "Tools", {"type": "ToolsWindow", "body": {"ref": "body"}, "toolConfig": "ToolConfig",
    "ladderButtons": [{"ref": "ladder" + kind} for kind in LADDERS], "root": {"ref": "rows"}, "message": {"ref": "message"}, "row": "ToolRow"},
    (620, 400), "tools_title", [
    {"name": "Body", "components": [dict(stretch(), id="body")], "children": [
        ladders,
        node("Tool Rows", stretch_rt(20, 40, 20, 94), [], [scroll_list("Rows", 6, "rows")]),
        label("Tools Message", "", 12, [1, 0.45, 0.4, 1], "MiddleCenter", r=stretch_rt(20, 10, 20, 350), id="message"),
    ]},
    close_button("close", inside=True),
])
tools["components"][3].update({"closeButton": {"ref": "close"}})
write("ToolsWindow", tools)

buy = plate_button("Tool Buy", "", (150, 36), [0.91, 0.64, 0.24, 1], 13, id="buy", label_id="cost",
                   r=element_rt((1, 0.5), (1, 0.5), (1, 0.5), (-8, 0), (150, 36)))
write("ToolRow", node("Tool Row", element_rt((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (0, 0), (560, 52)), [
    sliced([0.17, 0.23, 0.32, 1], ppu=8), {"type": "LayoutElement", "preferredHeight": 52, "minHeight": 52},
    {"type": "ToolEntryView", "stat": {"ref": "stat"}, "buyButton": {"ref": "buy"}, "cost": {"ref": "cost"}, "boughtText": {"ref": "bought"}}], [
    # The tool's cell (an InventoryCell, from make_equipment_window.py) goes first, at the left.
    label("Tool Stat", "", 13, WHITE, r=stretch_rt(60, 0, 170, 0), id="stat"),
    buy,
    label("Tool Bought", "", 13, [0.5, 0.9, 0.5, 1], "MiddleRight", r=stretch_rt(300, 0, 16, 0), id="bought"),
]))
