#!/usr/bin/env python3
"""Writes the equipment trader (content/templates/TraderWindow, TraderRow, TraderBuyPage) and the lucky-coin
gacha reveal (GachaWindow) from the shared window pieces of uikit.py.
Run: python3 tools/scenes/make_trader.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *

GREEN = "#4caf62"
GLOW = "#ffd76a"


def plate(color=PANEL_EDGE):
    return {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28],
            "pixelsPerUnitMultiplier": 3, "color": color}


# One stock row: the item on its rarity plate (a tap shows its page), the price, and buy.
write("TraderRow", {"name": "TraderRow", "components": [
    rt(size=(184, 56)), {"type": "LayoutElement", "preferredWidth": 184, "preferredHeight": 56},
    {"type": "EquipableShopItemView", "background": {"ref": "plate"}, "icon": {"ref": "icon"}, "price": {"ref": "price"},
     "buy": {"ref": "buy"}, "openItemPage": {"ref": "details"}}], "children": [
    {"name": "Back", "components": [stretch(), dict(plate(), raycastTarget=False)]},
    {"name": "Item", "components": [rt((0, 0.5), (0, 0.5), (0, 0.5), (6, 0), (44, 44)), dict(plate(), id="plate"),
        {"type": "Button", "id": "details"}, {"type": "ButtonScaleAnimator"}], "children": [
        {"name": "Icon", "components": [stretch(5), {"type": "Image", "id": "icon", "preserveAspect": True, "raycastTarget": False}]}]},
    dict(text("Price", "", 15, TITLE, "MiddleLeft", r=rt((0, 0), (1, 1), (0, 0.5), (56, 0), (-120, 0)), bold=True, styled=False), id="price"),
    button("Buy", "buy", rt((1, 0.5), (1, 0.5), (1, 0.5), (-6, 0), (60, 30)), "buy", color=GREEN, size=15),
]})

trader = window("TraderWindow", "Traider", {"type": "SmithTraiderWindow", "shopItemViewPrefab": {"template": "TraderRow"},
    "itemsRoot": {"ref": "rows"}, "time": {"ref": "time"}, "luckyCoins": {"ref": "coins"}, "coinCost": {"ref": "gachaPrice"},
    "getGachaCoin": {"ref": "gacha"}, "animationSlider": {"ref": "skip"}, "message": {"ref": "message"},
    "closeButton": {"ref": "close"}}, (600, 380), "window_traider", [
    dict(text("Restock", "", 13, MUTED, "MiddleLeft", r=rt((0, 1), (0, 1), (0, 1), (16, -50), (380, 20)), styled=False), id="time"),
    {"name": "Stock", "components": [rt((0, 1), (0, 1), (0, 1), (16, -74), (380, 184), id="rows"),
        {"type": "GridLayoutGroup", "cellSize": [184, 56], "spacing": [8, 8], "constraint": "FixedColumnCount", "constraintCount": 2}]},
    {"name": "Gacha", "components": [rt((1, 1), (1, 1), (1, 1), (-14, -52), (176, 250)), dict(plate(), raycastTarget=False)], "children": [
        dict(text("Coins", "", 20, TITLE, r=rt((0, 1), (1, 1), (0.5, 1), (0, -10), (-12, 28)), bold=True, styled=False), id="coins"),
        text("Gacha Caption", "gacha_title", 15, TEXT, r=rt((0, 1), (1, 1), (0.5, 1), (0, -50), (-12, 40)), styled=False, loc=True),
        {"name": "Play", "components": [rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -100), (140, 50)), plate(ACCENT),
            {"type": "Button", "id": "gacha"}, {"type": "ButtonScaleAnimator"}], "children": [
            text("Caption", "gacha_play", 13, ACCENT_TEXT, r=rt((0, 1), (1, 1), (0.5, 1), (0, -3), (0, 18)), styled=False, loc=True),
            dict(text("Price", "", 16, ACCENT_TEXT, r=rt((0, 0), (1, 0), (0.5, 0), (0, 4), (0, 22)), bold=True, styled=False), id="gachaPrice"),
        ]},
        {"name": "Skip Animation", "components": [rt((0, 1), (1, 1), (0.5, 1), (0, -166), (-20, 30)), {"type": "Image", "color": "#00000001"},
            {"type": "Toggle", "id": "skip", "isOn": False, "graphic": {"ref": "skipCheck"}, "targetGraphic": {"ref": "skipBox"}}], "children": [
            {"name": "Box", "components": [rt((0, 0.5), (0, 0.5), (0, 0.5), (0, 0), (26, 26)), dict(plate("#e8eef8"), id="skipBox", raycastTarget=False)],
             "children": [{"name": "Check", "components": [rt(size=(20, 20)), {"type": "Image", "id": "skipCheck", "sprite": "ui_check", "color": "#2a9d4b", "raycastTarget": False}]}]},
            text("Label", "gacha_skip_animation", 13, TEXT, "MiddleLeft", r=rt((0, 0), (1, 1), (0, 0.5), (32, 0), (-32, 0)), styled=False, loc=True),
        ]},
        dict(text("Message", "", 13, "#ff8a7a", r=rt((0, 0), (1, 0), (0.5, 0), (0, 8), (-12, 40)), styled=False), id="message"),
    ]},
    close_button("close", inside=True),
])
# The trader restocks on its clock every frame, open or not.
trader["components"].append({"type": "ProcessableProvider"})
write("TraderWindow", trader)

page = window("TraderBuyPage", "ItemBuyPage", {"type": "EquipableItemBuyPage", "icon": {"ref": "icon"}, "frame": {"ref": "frame"},
    "rarity": {"ref": "rarity"}, "title": {"ref": "title"}, "itemCost": {"ref": "cost"}, "buy": {"ref": "buy"},
    "statsRoot": {"ref": "stats"}, "itemStatViewTemplate": {"template": "StatRow"}, "abilityPlain": {"ref": "ability"},
    "abilityText": {"ref": "abilityText"}, "classBackground": {"ref": "classBack"}, "closeButton": {"ref": "close"}},
    (320, 340), "window_buy_page", [
    dict(text("Name", "", 18, TITLE, r=rt((0, 1), (1, 1), (0.5, 1), (0, -50), (-40, 24)), bold=True, styled=False), id="title"),
    dict(text("Rarity", "", 14, TEXT, r=rt((0, 1), (1, 1), (0.5, 1), (0, -74), (-40, 20)), styled=False), id="rarity"),
    {"name": "Item", "components": [rt((0, 1), (0, 1), (0, 1), (20, -100), (64, 64)), dict(plate(), id="frame", raycastTarget=False)], "children": [
        {"name": "Class", "id": "classBack", "components": [rt((1, 1), (1, 1), (0.5, 0.5), (-4, -4), (14, 14)),
            {"type": "Image", "sprite": "ui_circle", "color": GLOW, "raycastTarget": False}]},
        {"name": "Icon", "components": [stretch(6), {"type": "Image", "id": "icon", "preserveAspect": True, "raycastTarget": False}]}]},
    {"name": "Stats", "components": [rt((0, 1), (0, 1), (0, 1), (96, -100), (204, 110), id="stats"),
        {"type": "VerticalLayoutGroup", "spacing": 2, "childAlignment": "UpperLeft"}]},
    {"name": "Ability", "id": "ability", "active": False, "components": [rt((0, 0), (1, 0), (0.5, 0), (0, 92), (-40, 40)), dict(plate(), raycastTarget=False)],
     "children": [dict(text("Ability Text", "", 12, TEXT, r=stretch(4), styled=False), id="abilityText")]},
    dict(text("Cost", "", 16, TITLE, r=rt((0, 0), (1, 0), (0.5, 0), (0, 60), (-40, 24)), bold=True, styled=False), id="cost"),
    button("Buy", "buy", rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 16), (140, 38)), "buy", color=GREEN),
    close_button("close"),
])
write("TraderBuyPage", page)


def card(name, id):
    return {"name": name, "components": [rt(size=(90, 110)), {"type": "LayoutElement", "preferredWidth": 90, "preferredHeight": 110},
        {"type": "GachaCard", "id": id, "border": {"ref": id + "Border"}, "amount": {"ref": id + "Amount"}, "icon": {"ref": id + "Icon"}}], "children": [
        {"name": "Border", "id": id + "Border", "active": False, "components": [stretch(-5), dict(plate(GLOW), raycastTarget=False)]},
        {"name": "Face", "components": [stretch(), dict(plate(PANEL_EDGE), raycastTarget=False)]},
        dict(text("Icon", "", 34, TITLE, r=rt((0, 1), (1, 1), (0.5, 1), (0, -12), (0, 44)), styled=False), id=id + "Icon"),
        dict(text("Amount", "", 28, TITLE, r=rt((0, 0), (1, 0), (0.5, 0), (0, 10), (0, 34)), bold=True, styled=False), id=id + "Amount"),
    ]}


win = card("Win Card", "win")
win["active"] = False
win["components"][0] = rt(pos=(0, 10), size=(90, 110))
gacha = window("GachaWindow", "GachaCanvas", {"type": "GachaWindow", "cards": [{"ref": f"card{i}"} for i in range(3)],
    "cardsRoot": {"ref": "cards"}, "winCard": {"ref": "win"}, "center": {"ref": "center"}, "rays": {"ref": "rays"},
    "text": {"ref": "closing"}, "complete": {"ref": "collect"}}, (420, 300), "gacha_title", [
    {"name": "Rays", "components": [rt(pos=(0, 10), size=(220, 220), id="rays"),
        {"type": "Image", "sprite": "star", "color": "#ffd76a55", "raycastTarget": False}]},
    {"name": "Cards", "components": [rt(pos=(0, 10), size=(320, 120), id="cards"),
        {"type": "HorizontalLayoutGroup", "spacing": 14, "childAlignment": "MiddleCenter"}],
     "children": [card(f"Card {i + 1}", f"card{i}") for i in range(3)]},
    {"name": "Center", "components": [rt(pos=(0, 10), size=(10, 10), id="center")]},
    win,
    {"name": "Closing", "components": [rt((0, 0), (1, 0), (0.5, 0), (0, 60), (-40, 24)),
        {"type": "CanvasGroup", "id": "closing", "alpha": 0, "interactable": False, "blocksRaycasts": False}],
     "children": [text("Text", "gacha_won", 16, TEXT, r=stretch(), styled=False, loc=True)]},
    button("Collect", "collect", rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 14), (140, 38)), "collect", color=GREEN),
])
write("GachaWindow", gacha)
