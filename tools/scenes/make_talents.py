#!/usr/bin/env python3
"""Writes the arena's talent tree window (content/templates/TalentsWindow), its node view (TalentNode) and the
upgrade window of a node (UpgradeTalentWindow) from the shared window pieces of uikit.py. The node views and the lines
between them are made by the window from the saved tree; the panel they sit on is dragged and zoomed.
Run: python3 tools/scenes/make_talents.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *

WARNING = "#ff8a80"

# One talent, placed from the panel's top-right corner like the lines: a glow behind, the coloured frame (the button),
# the stat's icon and bonus on a dark disc, and a lock over it while the talent is locked.
node = {"name": "TalentNode", "components": [
    rt((1, 1), (1, 1), (0.5, 0.5), (0, 0), (100, 100), id="rect"),
    {"type": "GraphNodeView", "root": {"ref": "rect"}, "statView": {"ref": "stat"}, "button": {"ref": "button"},
     "imgGlow": {"ref": "glow"}, "imgBlock": {"ref": "block"}, "frameIcon": {"ref": "frame"}, "nodesData": "TalentTree"}],
    "children": [
        {"name": "Glow", "components": [rt(size=(150, 150)),
            {"type": "Image", "id": "glow", "sprite": "ui_circle", "color": "#ffffff66", "raycastTarget": False}]},
        {"name": "Frame", "components": [rt(size=(100, 100)),
            {"type": "Image", "id": "frame", "sprite": "ui_circle", "color": "#ffffff"},
            {"type": "Button", "id": "button"}, {"type": "ButtonScaleAnimator"}]},
        {"name": "Disc", "components": [rt(size=(82, 82)),
            {"type": "Image", "sprite": "ui_circle", "color": PANEL_EDGE, "raycastTarget": False}]},
        {"name": "Stat", "components": [stretch(),
            {"type": "StatView", "id": "stat", "icon": {"ref": "icon"}, "value": {"ref": "value"}}], "children": [
            {"name": "Icon", "components": [rt(pos=(0, 14), size=(36, 36)),
                {"type": "Image", "id": "icon", "preserveAspect": True, "raycastTarget": False}]},
            text("Value", "", 32, TITLE, r=rt((0, 0), (1, 0), (0.5, 0), (0, 8), (-20, 36)), bold=True, styled=False, id="value"),
        ]},
        {"name": "Block", "components": [rt(size=(82, 82)),
            {"type": "Image", "id": "block", "sprite": "ui_circle", "color": "#00000080", "raycastTarget": False}], "children": [
            {"name": "Lock", "components": [rt((1, 1), (1, 1), (0.5, 0.5), (-4, -4), (34, 34)),
                {"type": "Image", "sprite": "keys", "color": "#ffffffcc", "preserveAspect": True, "raycastTarget": False}]},
        ]},
    ]}
write("TalentNode", node)

# The counter of arena medals, in the title bar on the left.
medals = {"name": "Medals", "components": [rt((0, 1), (0, 1), (0, 1), (20, -16), (120, 26)),
    {"type": "ResourceView", "id": "medalView", "icon": {"ref": "medalIcon"}, "text": {"ref": "medalAmount"}}], "children": [
    {"name": "Icon", "components": [rt((0, 0.5), (0, 0.5), (0, 0.5), (0, 0), (24, 24)),
        {"type": "Image", "id": "medalIcon", "preserveAspect": True, "raycastTarget": False}]},
    text("Amount", "0", 18, TITLE, "MiddleLeft", r=rt((0, 0), (1, 1), (0, 0.5), (30, 0), (-30, 0)), bold=True, styled=False, id="medalAmount"),
]}

# The panel: far larger than the view, pivot at its top-right corner, where the root talent sits; lines under nodes.
panel_view = {"name": "View", "components": [rt((0, 0), (1, 1), pos=(0, -6), size=(-28, -84)),
    {"type": "Image", "color": "#0b111acc"}, {"type": "RectMask"}], "children": [
    {"name": "Container", "scale": [0.3, 0.3, 0.3], "components": [rt((0.5, 0.5), (0.5, 0.5), (1, 1), (0, 0), (4000, 4000), id="container")],
     "children": [
        {"name": "Lines", "components": [dict(stretch(), id="lines"),
            {"type": "BezierCurveDrawer", "id": "drawer", "lineContainer": {"ref": "lines"}, "vertexCount": 60, "lineThickness": 8,
             "connectionColor": "#56627a"}]},
        {"name": "Nodes", "components": [dict(stretch(), id="nodes")]},
    ]},
]}

tree = window("TalentsWindow", "TalentsWindow", {"type": "GraphView", "resViewMedal": {"ref": "medalView"}, "graphNodesData": "TalentTree",
    "nodeView": {"template": "TalentNode"}, "container": {"ref": "container"}, "containerLines": {"ref": "lines"},
    "nodesRoot": {"ref": "nodes"}, "curveDrawer": {"ref": "drawer"}, "zoom": [0.15, 1.0], "currentZoom": 0.3, "zoomSpeed": 0.004,
    "warningTxt": {"ref": "warning"}, "hot": True}, (620, 360), "talents_title", [
    panel_view,
    medals,
    dict(text("Hint", "talents_hint", 11, MUTED, r=rt((0, 0), (1, 0), (0.5, 0), (0, 4), (-40, 14)), styled=False, loc=True)),
    dict(text("Warning", "talents_locked", 18, WARNING + "00", r=rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 34), (320, 26)), bold=True,
              styled=False, loc=True), id="warning"),
    close_button("close", inside=True),
])
tree["components"][3].update({"closeButton": {"ref": "close"}})
write("TalentsWindow", tree)

upgrade = window("UpgradeTalentWindow", "UpgradeTalentWindow", {"type": "UpgradeNodeWindow", "data": "TalentTree",
    "statView": {"ref": "stat"}, "cost": {"ref": "cost"}, "upgradeButton": {"ref": "buy"}}, (300, 220), "talents_upgrade", [
    {"name": "Stat", "components": [rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -60), (220, 34)),
        {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28], "pixelsPerUnitMultiplier": 6,
         "color": PANEL_EDGE, "raycastTarget": False},
        {"type": "StatView", "id": "stat", "background": {"ref": "plate"}, "icon": {"ref": "icon"}, "statName": {"ref": "name"}, "value": {"ref": "value"}}],
     "children": [
        {"name": "Plate", "components": [rt((0, 0), (0, 1), (0, 0.5), (3, 0), (28, -6)),
            {"type": "Image", "id": "plate", "sprite": "ui_circle", "color": "#ffffff", "raycastTarget": False}]},
        {"name": "Icon", "components": [rt((0, 0.5), (0, 0.5), (0, 0.5), (6, 0), (22, 22)),
            {"type": "Image", "id": "icon", "preserveAspect": True, "raycastTarget": False}]},
        text("Name", "", 14, TEXT, "MiddleLeft", r=rt((0, 0), (1, 1), (0, 0.5), (38, 0), (-100, 0)), styled=False, id="name"),
        text("Value", "", 16, TITLE, "MiddleRight", r=rt((1, 0), (1, 1), (1, 0.5), (-8, 0), (70, 0)), bold=True, styled=False, id="value"),
    ]},
    text("Cost", "", 18, TEXT, r=rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 60), (240, 26)), bold=True, styled=False, id="cost"),
    button("Buy", "talents_buy", rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 14), (150, 36)), "buy"),
    close_button("close"),
])
upgrade["components"][3].update({"closeButton": {"ref": "close"}})
write("UpgradeTalentWindow", upgrade)
