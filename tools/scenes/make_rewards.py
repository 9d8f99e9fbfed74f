#!/usr/bin/env python3
"""Writes the reward windows, their cells and the edge-marker arrow (content/templates/).

Built from the shared window pieces of uikit.py, so they look like every other window.
Run: python3 tools/scenes/make_rewards.py [CONTENT_DIR]
"""
from uikit import *

GLOW = "#ffd76a"

# One reward entry: the icon over the amount, on a plate that chest entries colour.
write("LootableView", {"name": "LootableView", "components": [
    rt(size=(84, 96)), {"type": "LayoutElement", "preferredWidth": 84, "preferredHeight": 96},
    {"type": "LootableView", "icon": {"ref": "icon"}, "background": {"ref": "back"}, "name": {"ref": "amount"}}], "children": [
    {"name": "Back", "components": [stretch(), {"type": "Image", "id": "back", "sprite": "ui_button", "imageType": "Sliced",
        "border": [28, 28, 28, 28], "pixelsPerUnitMultiplier": 3, "color": PANEL_EDGE, "raycastTarget": False}]},
    {"name": "Icon", "components": [rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -8), (56, 56)),
        {"type": "Image", "id": "icon", "preserveAspect": True, "raycastTarget": False}]},
    text("Amount", "0", 20, TITLE, r=rt((0, 0), (1, 0), (0.5, 0), (0, 4), (0, 28)), bold=True, styled=False, id="amount"),
]})

reward = window("RewardLootWindow", "RewardLootWindow", {"type": "RewardLootWindow", "entryTemplate": {"template": "LootableView"},
    "parentLoot": {"ref": "entries"}, "btn": {"ref": "claim"}, "btnClose": {"ref": "close"}}, (440, 250), "reward", [
    {"name": "Entries", "components": [dict(rt((0, 0.5), (1, 0.5), (0.5, 0.5), (0, 10), (-40, 100)), id="entries"),
        {"type": "HorizontalLayoutGroup", "spacing": 10, "childAlignment": "MiddleCenter"}]},
    button("Claim", "claim", rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 14), (140, 38)), "claim"),
    close_button("close"),
])
write("RewardLootWindow", reward)

# One choice: the part that rises when chosen holds the plate, the glow behind it, the icon and the amount.
write("RewardUIItem", {"name": "RewardUIItem", "components": [
    rt(size=(104, 124)), {"type": "LayoutElement", "preferredWidth": 104, "preferredHeight": 124},
    {"type": "Image", "color": "#00000000"}, {"type": "Button", "id": "pick"},
    {"type": "RewardUIItem", "btnActive": {"ref": "pick"}, "amountTxt": {"ref": "amount"}, "bgImage": {"ref": "plate"},
     "iconRes": {"ref": "icon"}, "glowObj": {"ref": "glow"}, "onSprite": "ui_button", "offSprite": "ui_button", "body": {"ref": "body"}}],
    "children": [
    {"name": "Body", "components": [dict(rt(size=(104, 104)), id="body")], "children": [
        {"name": "Glow", "id": "glow", "active": False, "components": [stretch(-6), {"type": "Image", "sprite": "ui_button", "imageType": "Sliced",
            "border": [28, 28, 28, 28], "pixelsPerUnitMultiplier": 3, "color": GLOW, "raycastTarget": False}]},
        {"name": "Plate", "components": [stretch(), {"type": "Image", "id": "plate", "sprite": "ui_button", "imageType": "Sliced",
            "border": [28, 28, 28, 28], "pixelsPerUnitMultiplier": 3, "color": PANEL_EDGE, "raycastTarget": False}]},
        {"name": "Icon", "components": [rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -10), (56, 56)),
            {"type": "Image", "id": "icon", "preserveAspect": True, "raycastTarget": False}]},
        text("Amount", "0", 22, TITLE, r=rt((0, 0), (1, 0), (0.5, 0), (0, 6), (0, 28)), bold=True, styled=False, id="amount"),
    ]}]})

choose = window("ChooseRewardWindow", "ChooseRewardlWindow", {"type": "ChooseRewardWindow", "itemTemplate": {"template": "RewardUIItem"},
    "parentItems": {"ref": "cells"}, "btnClaim": {"ref": "claim"}, "closeButton": {"ref": "close"}}, (440, 280), "choose_reward", [
    {"name": "Cells", "components": [dict(rt((0, 0.5), (1, 0.5), (0.5, 0.5), (0, 8), (-40, 140)), id="cells"),
        {"type": "HorizontalLayoutGroup", "spacing": 12, "childAlignment": "MiddleCenter"}]},
    button("Claim", "watch_and_claim", rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 14), (190, 38)), "claim"),
    close_button("close"),
])
write("ChooseRewardWindow", choose)

# The edge arrow: points up at rotation 0, its icon kept upright inside. Anchored at the lower-left
# corner of a one-pixel-per-unit canvas, so its position is in screen pixels.
write("MarkerArrow", {"name": "MarkerArrow", "components": [
    rt((0, 0), (0, 0), (0.5, 0.5), (0, 0), (72, 72)),
    {"type": "Image", "id": "arrow", "sprite": "marker_arrow", "raycastTarget": False},
    {"type": "Marker", "mainImage": {"ref": "arrow"}, "markerIcon": {"ref": "icon"}, "iconTransform": {"ref": "iconRect"}}],
    "children": [
    {"name": "Icon", "components": [dict(rt(pos=(0, -8), size=(30, 30)), id="iconRect"),
        {"type": "Image", "id": "icon", "preserveAspect": True, "raycastTarget": False}]},
]})
