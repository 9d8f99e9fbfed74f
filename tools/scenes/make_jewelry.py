#!/usr/bin/env python3
"""Writes the outfit ring shop (content/templates/OutfitJewelryWindow, its row OutfitRingRow and the ring buy page
OutfitRingBuyPage) from the shared window pieces of uikit.py: the rows of the stock with their stat lines, gold
price and buy button, the shop level with its upgrade, and the countdown to the next restock.
Run: python3 tools/scenes/make_jewelry.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *

# One ring of the stock: a click on the plate opens its page; "Buy" buys it straight away.
row = {"name": "OutfitRingRow", "components": [
    rt(size=(124, 164)),
    {"type": "Image", "id": "bg", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28],
     "pixelsPerUnitMultiplier": 6, "color": PANEL_EDGE},
    {"type": "Button", "id": "open"}, {"type": "ButtonScaleAnimator"},
    {"type": "OutfitRingShopItemView", "statViewTemplate": {"template": "StatRow"}, "background": {"ref": "plate"},
     "openItemPage": {"ref": "open"}, "buy": {"ref": "buy"}, "icon": {"ref": "icon"}, "price": {"ref": "price"},
     "statRoot": {"ref": "stats"}, "message": {"ref": "message"}}],
    "children": [
        {"name": "Plate", "components": [rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -4), (44, 44)),
            {"type": "Image", "id": "plate", "sprite": "ui_circle", "color": "#ffffff", "raycastTarget": False}]},
        {"name": "Icon", "components": [rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -8), (36, 36)),
            {"type": "Image", "id": "icon", "preserveAspect": True, "raycastTarget": False}]},
        {"name": "Stats", "components": [dict(rt((0, 1), (1, 1), (0.5, 1), (0, -50), (-8, 74)), id="stats"),
            {"type": "VerticalLayoutGroup", "spacing": 1, "childControlWidth": True, "childForceExpandWidth": True}]},
        text("Message", "", 9, "#ff8a80", r=rt((0, 0), (1, 0), (0.5, 0), (0, 29), (-6, 12)), styled=False, id="message"),
        {"name": "Buy", "components": [rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 4), (112, 24)),
            {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28],
             "pixelsPerUnitMultiplier": 3, "color": PANEL},
            {"type": "Button", "id": "buy"}, {"type": "ButtonScaleAnimator"}], "children": [
            text("Price", "", 12, TEXT, r=stretch(), bold=True, styled=False, id="price")]},
    ]}
write("OutfitRingRow", row)

shop = window("OutfitJewelryWindow", "Outfit", {"type": "OutfitJewelryWindow", "itemViewPrefab": {"template": "OutfitRingRow"},
    "ringsContainer": {"ref": "rows"}, "refreshFrequency": 21600, "amount": 4}, (700, 440), "jewelry_title", [
    text("Level", "jewelry_level", 16, TITLE, "MiddleLeft", r=rt((0, 1), (0, 1), (0, 1), (24, -52), (200, 24)), loc=True),
    text("Countdown", "jewelry_restock_in", 14, MUTED, "MiddleRight", r=rt((1, 1), (1, 1), (1, 1), (-24, -52), (260, 24)), loc=True),
    # The stock scrolls when it holds more rings than fit.
    {"name": "Stock", "components": [rt((0, 0), (1, 1), pos=(0, 4), size=(-40, -134)),
        {"type": "Image", "color": "#00000033"}, {"type": "RectMask"},
        {"type": "ScrollRect", "content": {"ref": "rows"}, "horizontal": False}], "children": [
        {"name": "Rows", "components": [dict(rt((0, 1), (1, 1), (0.5, 1), (0, 0), (0, 0)), id="rows"),
            {"type": "GridLayoutGroup", "cellSize": [124, 164], "spacing": [6, 6], "padding": {"left": 6, "right": 6, "top": 6, "bottom": 6},
             "constraint": "FixedColumnCount", "constraintCount": 5},
            {"type": "ContentSizeFitter", "verticalFit": "PreferredSize"}]},
    ]},
    dict(text("Empty", "jewelry_empty", 16, MUTED, r=rt((0, 0), (1, 1), pos=(0, 4), size=(-40, -134)), styled=False, loc=True),
         id="empty", active=False),
    button("Upgrade", "jewelry_upgrade", rt((0, 0), (0, 0), (0, 0), (24, 14), (150, 34)), "upgrade", size=16),
    text("UpgradeCost", "", 16, TEXT, "MiddleLeft", r=rt((0, 0), (0, 0), (0, 0), (184, 14), (200, 34)), styled=False, id="upgradeCost"),
    text("Message", "", 14, "#ff8a80", "MiddleRight", r=rt((1, 0), (1, 0), (1, 0), (-24, 14), (220, 34)), styled=False, id="message"),
    close_button("close", inside=True),
], variables=[("level", "0"), ("time", "")])
shop["components"][3].update({"closeButton": {"ref": "close"}, "costView": {"ref": "upgradeCost"}, "buttonUpgrade": {"ref": "upgrade"},
    "emptyHint": {"ref": "empty"}, "message": {"ref": "message"}})
write("OutfitJewelryWindow", shop)

page = window("OutfitRingBuyPage", "RingBuyPage", {"type": "OutfitRingItemBuyPage", "icon": {"ref": "icon"}, "frame": {"ref": "frame"},
    "buy": {"ref": "buy"}, "itemCost": {"ref": "cost"}, "statsRoot": {"ref": "stats"}, "itemStatViewTemplate": {"template": "StatRow"},
    "message": {"ref": "message"}}, (300, 300), "jewelry_ring", [
    {"name": "Frame", "components": [rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -52), (64, 64)),
        {"type": "Image", "id": "frame", "sprite": "ui_circle", "color": "#ffffff", "raycastTarget": False}]},
    {"name": "Icon", "components": [rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -58), (52, 52)),
        {"type": "Image", "id": "icon", "preserveAspect": True, "raycastTarget": False}]},
    {"name": "Stats", "components": [dict(rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -124), (176, 80)), id="stats"),
        {"type": "VerticalLayoutGroup", "spacing": 2, "childControlWidth": True, "childForceExpandWidth": True}]},
    text("Cost", "", 16, TEXT, r=rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 56), (240, 24)), styled=False, id="cost"),
    text("Message", "", 13, "#ff8a80", r=rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 80), (240, 20)), styled=False, id="message"),
    button("Buy", "jewelry_buy", rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 14), (140, 36)), "buy"),
    close_button("close"),
], variables=[("name", ""), ("rarity", ""), ("level", "")])
page["components"][3].update({"closeButton": {"ref": "close"}})
write("OutfitRingBuyPage", page)
