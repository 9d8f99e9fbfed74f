#!/usr/bin/env python3
"""Writes the ship's window (content/templates/ShipWindow) and its market row (ShipLotRow), from the shared window
pieces of uikit.py. The two upgrade rows are the training base's row (TrainingRow), made by the window at its start.
Run: python3 tools/scenes/make_ship.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *

GREEN = "#4caf62"


def plate(color=PANEL_EDGE):
    return {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28],
            "pixelsPerUnitMultiplier": 3, "color": color}


def figure(name, caption, var, y):
    """A caption and the style variable it shows, one line of the upgrades tab."""
    return {"name": name, "components": [rt((0, 1), (1, 1), (0.5, 1), (0, y), (-32, 22))], "children": [
        text("Caption", caption, 14, MUTED, "MiddleLeft", r=rt((0, 0), (0.6, 1)), styled=False, loc=True),
        {"name": "Value", "components": [rt((0.6, 0), (1, 1)),
            {"type": "Text", "text": "<%s>" % var, "fontSize": 15, "color": TITLE, "alignment": "MiddleRight", "bold": True, "raycastTarget": False},
            {"type": "Styled", "styles": [{"style": "Default", "text": "<%s>" % var}]}]}]}


def tab(name, caption, id, x):
    return button(name, caption, rt((0, 1), (0, 1), (0, 1), (x, -46), (120, 30)), id, size=14)


# One lot of the market: its icon on the rarity plate, the count, the stew price and buy.
write("ShipLotRow", {"name": "ShipLotRow", "components": [
    rt(size=(184, 56)), {"type": "LayoutElement", "preferredWidth": 184, "preferredHeight": 56},
    {"type": "ConsumableShopItemView", "background": {"ref": "plate"}, "icon": {"ref": "icon"}, "price": {"ref": "price"},
     "buy": {"ref": "buy"}, "openItemPage": {"ref": "details"}, "countTMP": {"ref": "count"},
     "classBackground": {"ref": "classBack"}, "config": "ConsumableGenerationConfig"}], "children": [
    {"name": "Back", "components": [stretch(), dict(plate(), raycastTarget=False)]},
    {"name": "Item", "components": [rt((0, 0.5), (0, 0.5), (0, 0.5), (6, 0), (44, 44)), dict(plate(), id="plate"),
        {"type": "Button", "id": "details"}, {"type": "ButtonScaleAnimator"}], "children": [
        {"name": "Icon", "components": [stretch(5), {"type": "Image", "id": "icon", "preserveAspect": True, "raycastTarget": False}]},
        {"name": "Class", "components": [rt((1, 1), (1, 1), (0.5, 0.5), (-4, -4), (14, 14)),
            {"type": "Image", "id": "classBack", "sprite": "ui_circle", "color": "#ffd76a", "raycastTarget": False}]}]},
    dict(text("Count", "", 12, TEXT, "MiddleLeft", r=rt((0, 0.5), (1, 1), (0, 0.5), (56, 0), (-120, 0)), styled=False), id="count"),
    dict(text("Price", "", 14, TITLE, "MiddleLeft", r=rt((0, 0), (1, 0.5), (0, 0.5), (56, 0), (-120, 0)), bold=True, styled=False), id="price"),
    button("Buy", "buy", rt((1, 0.5), (1, 0.5), (1, 0.5), (-6, 0), (60, 30)), "buy", color=GREEN, size=15),
]})

VARIABLES = [(k, "") for k in ("time", "current_people", "capacity", "stew_count", "stew_multiplier", "refresh_price",
                               "stew_amount", "engine_amount", "radar_amount")] + [("multiplier_%d" % i, "") for i in range(1, 6)]

ship = window("ShipWindow", "Ship", {"type": "ShipWindow", "upgradeTemplate": {"template": "TrainingRow"},
    "consumableGenerationConfig": "ConsumableGenerationConfig", "itemConfig": "ItemConfig",
    "consumableShopItemView": {"template": "ShipLotRow"}, "itemsListRoot": {"ref": "lots"},
    "upgradesButton": {"ref": "tabUpgrades"}, "itemsButton": {"ref": "tabItems"}, "portButton": {"ref": "tabPort"},
    "refreshButton": {"ref": "refresh"}, "collectButton": {"ref": "collect"}, "peopleProgress": {"ref": "peopleFill"},
    "holdRoot": {"ref": "hold"}, "itemsRoot": {"ref": "market"}, "shipRowRoot": {"ref": "capacityRow"},
    "radiusRowRoot": {"ref": "radiusRow"}, "closeButton": {"ref": "close"}}, (600, 400), "ship_title", [
    tab("Tab Upgrades", "ship_tab_upgrades", "tabUpgrades", 16),
    tab("Tab Items", "ship_tab_items", "tabItems", 144),
    tab("Tab Port", "ship_tab_port", "tabPort", 272),
    {"name": "Hold", "id": "hold", "components": [rt((0, 0), (1, 1), pos=(0, -40), size=(0, -80))], "children": [
        {"name": "Capacity Row", "components": [rt((0, 1), (1, 1), (0.5, 1), (0, -4), (-32, 40), id="capacityRow")]},
        figure("People", "ship_people", "current_people", -54),
        figure("Capacity", "ship_capacity", "capacity", -78),
        {"name": "People Bar", "components": [rt((0, 1), (1, 1), (0.5, 1), (0, -104), (-32, 12)), dict(plate("#2b3446"), raycastTarget=False)],
         "children": [{"name": "Fill", "components": [stretch(2), {"type": "Image", "id": "peopleFill", "sprite": "ui_button", "imageType": "Filled",
            "fillMethod": "Horizontal", "fillAmount": 0, "color": GREEN, "raycastTarget": False}]}]},
        figure("Stew", "ship_stew", "stew_count", -124),
        figure("Multiplier", "ship_multiplier", "stew_multiplier", -148),
        figure("Next", "ship_next", "time", -172),
        button("Collect", "ship_collect", rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 14), (160, 38)), "collect", color=GREEN),
    ]},
    {"name": "Market", "id": "market", "active": False, "components": [rt((0, 0), (1, 1), pos=(0, -40), size=(0, -80))], "children": [
        {"name": "Radius Row", "components": [rt((0, 1), (1, 1), (0.5, 1), (0, -4), (-32, 40), id="radiusRow")]},
        figure("Stew Held", "ship_stew_held", "stew_amount", -50),
        {"name": "Lots", "components": [rt((0, 1), (0, 1), (0, 1), (16, -78), (568, 128), id="lots"),
            {"type": "GridLayoutGroup", "cellSize": [184, 56], "spacing": [8, 8], "constraint": "FixedColumnCount", "constraintCount": 3}]},
        {"name": "Refresh", "components": [rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 14), (200, 38)), plate(ACCENT),
            {"type": "Button", "id": "refresh"}, {"type": "ButtonScaleAnimator"}], "children": [
            text("Caption", "ship_refresh", 13, ACCENT_TEXT, "MiddleLeft", r=rt((0, 0), (0.7, 1), size=(-12, 0)), styled=False, loc=True),
            {"name": "Price", "components": [rt((0.7, 0), (1, 1)),
                {"type": "Text", "text": "<refresh_price>", "fontSize": 15, "color": ACCENT_TEXT, "alignment": "MiddleCenter", "bold": True, "raycastTarget": False},
                {"type": "Styled", "styles": [{"style": "Default", "text": "<refresh_price> <sprite=\"Crystal\" index=0>"}]}]}]},
    ]},
    close_button("close", inside=True),
], variables=VARIABLES)
# The market turns over on its clock every frame, open or not.
ship["components"].append({"type": "ProcessableProvider"})
write("ShipWindow", ship)


# A cage by the dock: a mineable node of kind Cage (breaking it frees a mother and a child), back after a while.
from make_nodes import part, state, countdown, finish


def cage_node():
    def bars(height, color):
        out = []
        for a in range(4):
            for b in range(4):
                if a in (0, 3) or b in (0, 3):
                    out.append(part("Bar%d%d" % (a, b), (-0.75 + a * 0.5, height / 2, -0.75 + b * 0.5), (0.1, height, 0.1), "Box", color))
        return out
    whole = [part("Floor", (0, 0.05, 0), (1.8, 0.1, 1.8), "Box", "#5a4632"), part("Roof", (0, 1.85, 0), (1.8, 0.1, 1.8), "Box", "#5a4632"),
             part("Captive", (0, 0.6, 0), (0.5, 1.1, 0.5), "Capsule", "#e0b48a")] + bars(1.8, "#4a4f5a")
    damaged = [part("Floor", (0, 0.05, 0), (1.8, 0.1, 1.8), "Box", "#5a4632"),
               part("Captive", (0, 0.6, 0), (0.5, 1.1, 0.5), "Capsule", "#e0b48a")] + bars(1.2, "#5b606b")
    spent = [part("Floor", (0, 0.05, 0), (1.8, 0.1, 1.8), "Box", "#5a4632"), part("Bent", (0.4, 0.15, 0.2), (1.2, 0.1, 0.1), "Box", "#4a4f5a", (0, 30, 0))]
    t = {"name": "Cage", "tag": "Cage", "components": [None, {"type": "ResourceProvider"}, {"type": "AttackTargetProvider"}],
         "children": [state("Whole", whole, True), state("Damaged", damaged, False), state("Spent", spent, False),
                      {"template": "HPBar", "name": "Node Bar", "id": "bar", "position": [0, 0.4, 0]},
                      countdown(2.4)]}
    return finish(t, "Cage", "Gathering_Ore", "StoneChips")


write("Cage", cage_node())


def captive(name, scale, shirt):
    """A freed islander: body, head and a sash, about human height (the child smaller)."""
    return {"name": name, "scale": [scale, scale, scale], "children": [
        part("Body", (0, 0.55, 0), (0.45, 0.55, 0.35), "Capsule", shirt),
        part("Head", (0, 1.3, 0), (0.34, 0.34, 0.34), "Sphere", "#e0b48a"),
        part("Hair", (0, 1.42, -0.04), (0.36, 0.2, 0.36), "Sphere", "#4a3322")]}


write("CaptiveMother", captive("CaptiveMother", 1.0, "#c0564a"))
write("CaptiveChild", captive("CaptiveChild", 0.65, "#4a8fc0"))


# The buy page of one lot: its icon on the rarity frame, its count and class, its stats, the stew price and buy.
page = window("ShipItemBuyPage", "ShipItemBuyPage", {"type": "ShipItemBuyPage", "icon": {"ref": "icon"}, "frame": {"ref": "frame"},
    "itemCost": {"ref": "cost"}, "buy": {"ref": "buy"}, "countText": {"ref": "count"}, "typeIcon": {"ref": "typeIcon"},
    "typeFrame": {"ref": "typeFrame"}, "statsRoot": {"ref": "stats"}, "itemStatViewTemplate": {"template": "StatRow"},
    "closeButton": {"ref": "close"}}, (320, 300), "ship_buy_title", [
    {"name": "Item", "components": [rt((0, 1), (0, 1), (0, 1), (20, -56), (64, 64)), dict(plate(), id="frame", raycastTarget=False)], "children": [
        {"name": "Icon", "components": [stretch(6), {"type": "Image", "id": "icon", "preserveAspect": True, "raycastTarget": False}]},
        {"name": "Type", "components": [rt((1, 1), (1, 1), (0.5, 0.5), (-4, -4), (20, 20)), dict(plate(), id="typeFrame", raycastTarget=False)],
         "children": [{"name": "Type Icon", "components": [stretch(3), {"type": "Image", "id": "typeIcon", "sprite": "ui_circle", "raycastTarget": False}]}]}]},
    dict(text("Count", "", 16, TITLE, "MiddleLeft", r=rt((0, 1), (1, 1), (0, 1), (96, -56), (-116, 24)), bold=True, styled=False), id="count"),
    {"name": "Stats", "components": [rt((0, 1), (0, 1), (0, 1), (96, -84), (204, 90), id="stats"),
        {"type": "VerticalLayoutGroup", "spacing": 2, "childAlignment": "UpperLeft"}]},
    dict(text("Cost", "", 16, TITLE, r=rt((0, 0), (1, 0), (0.5, 0), (0, 60), (-40, 24)), bold=True, styled=False), id="cost"),
    button("Buy", "buy", rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 16), (140, 38)), "buy", color=GREEN),
    close_button("close"),
], variables=[("count", ""), ("class", ""), ("name", ""), ("rarity", ""), ("level", "")])
write("ShipItemBuyPage", page)
