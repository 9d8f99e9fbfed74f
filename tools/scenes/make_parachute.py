#!/usr/bin/env python3
"""Writes the item parachute: its world object (content/templates/Parachute: a crate hanging under a canopy, with its
lifetime bar over the canopy) and its window (content/templates/DropboxWindow: the item's icon in its rarity frames,
its class, name and rarity, the watch button and the close cross).
Run: python3 tools/scenes/make_parachute.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *

# The parachute starts its fall this high; it lands with its canopy at 4.8, so the crate (4.3 below) sits on the ground.
START_HEIGHT = 14
CRATE_DROP = 4.3
CANOPY = "#e2553b"
CANOPY_LIGHT = "#f2d24b"
CRATE = "#a0703c"
BAND = "#5e3f1e"
CORD = "#e6e1d3"


def shape(name, position, scale, mesh, color):
    return {"name": name, "position": position, "scale": scale, "components": [{"type": "MeshRenderer", "mesh": mesh, "color": color}]}


cords = [shape("Cord %d" % (i + 1), [x, -CRATE_DROP / 2, z], [0.05, CRATE_DROP - 0.6, 0.05], "Cylinder", CORD)
         for i, (x, z) in enumerate([(-0.9, -0.9), (0.9, -0.9), (-0.9, 0.9), (0.9, 0.9)])]
parachute = {"name": "Parachute", "position": [0, START_HEIGHT, 0], "components": [
    {"type": "Dropbox", "filler": {"ref": "fill"}, "lifetimeBar": {"ref": "bar"}},
    # The hero touches the crate: the trigger sits where the crate hangs.
    {"type": "BoxCollider", "isTrigger": True, "center": [0, -CRATE_DROP, 0], "size": [1.8, 1.6, 1.8]}],
    "children": [
        shape("Canopy", [0, 0, 0], [3.4, 1.3, 3.4], "Sphere", CANOPY),
        shape("Canopy Crown", [0, 0.45, 0], [1.6, 0.6, 1.6], "Sphere", CANOPY_LIGHT),
    ] + cords + [
        shape("Crate", [0, -CRATE_DROP, 0], [1.1, 1.0, 1.1], "Box", CRATE),
        shape("Crate Band", [0, -CRATE_DROP, 0], [1.15, 0.2, 1.15], "Box", BAND),
        shape("Crate Lid", [0, -CRATE_DROP + 0.52, 0], [0.9, 0.06, 0.9], "Box", BAND),
        # The lifetime bar over the canopy: the fill shrinks toward its left end as the lifetime runs out.
        {"name": "Lifetime Bar", "id": "bar", "position": [0, 1.3, 0], "active": False, "children": [
            shape("Back", [0, 0, 0], [2.2, 0.14, 0.34], "Box", "#1d2a3c"),
            {"name": "Fill", "id": "fill", "position": [-1.0, 0.03, 0], "children": [
                shape("Fill Box", [1.0, 0, 0], [2.0, 0.14, 0.3], "Box", "#6fdc5a")]},
        ]},
    ]}
write("Parachute", parachute)


def loc(key):
    return [{"type": "Styled", "styles": [{"style": "Default", "text": key, "textStyle": "Localize"}]}]


item = node("Item", element_rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -52), (96, 96)), [], [
    node("Light Frame", stretch_rt(-10, -10, -10, -10), [sliced(WHITE, id="lightFrame", ppu=4)]),
    node("Frame", stretch_rt(), [sliced(WHITE, id="frame", ppu=6)]),
    node("Level Frame", stretch_rt(6, 6, 6, 6), [sliced(WHITE, id="levelFrame", ppu=8)]),
    node("Icon", stretch_rt(14, 14, 14, 14), [image(WHITE, id="icon", preserveAspect=True, raycastTarget=False)]),
    node("Type Frame", element_rt((0, 1), (0, 1), (0.5, 0.5), (4, -4), (28, 28)), [image(WHITE, "ui_circle", id="typeFrame", raycastTarget=False)], [
        node("Class Icon", stretch_rt(4, 4, 4, 4), [image(WHITE, id="classIcon", preserveAspect=True, raycastTarget=False)])]),
])
body = [
    item,
    label("Item Name", "", 18, TITLE, "MiddleCenter", r=place_rt(24, 160, 24, 26), id="itemName", bold=True),
    label("Rarity", "", 13, TEXT, "MiddleCenter", r=place_rt(24, 186, 24, 20), id="rarityName"),
    label("Offer", "parachute_text", 13, TEXT, "MiddleCenter", r=place_rt(24, 210, 24, 36), comps=loc("parachute_text")),
    plate_button("Watch", "", (180, 40), [0.91, 0.64, 0.24, 1], 16, id="watch", key="parachute_watch",
                 r=element_rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 18), (180, 40))),
    close_button("close"),
]
window_obj = window("DropboxWindow", None, {"type": "DropboxWindow", "icon": {"ref": "icon"}, "frame": {"ref": "frame"},
    "levelFrame": {"ref": "levelFrame"}, "typeFrame": {"ref": "typeFrame"}, "lightFrame": {"ref": "lightFrame"},
    "itemClassIcon": {"ref": "classIcon"}, "showButton": {"ref": "watch"}, "itemName": {"ref": "itemName"},
    "rarityName": {"ref": "rarityName"}, "closeButton": {"ref": "close"}}, (300, 320), "parachute_title", body)
write("DropboxWindow", window_obj)
