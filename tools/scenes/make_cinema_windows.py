#!/usr/bin/env python3
"""Writes the ad-coin shop's windows from the shared window pieces of uikit.py: the shop window (CinemaWindow) with its
four card templates and the confirmation, the new-buff announcement (NewBuffWindow) and the item reroll
(CinemaRerollWindow).
Run: python3 tools/scenes/make_cinema_windows.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *

GREEN = "#4caf62"
LOCK = [0.04, 0.07, 0.1, 0.82]
CARD = (104, 128)


def plate(color=PANEL_EDGE, id=None, raycast=False):
    c = {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28],
         "pixelsPerUnitMultiplier": 3, "color": color, "raycastTarget": raycast}
    if id: c["id"] = id
    return c


def plain(name, value, size, color, r, id, bold=False):
    """A text the code writes, in one colour."""
    return {"name": name, "components": [r, {"type": "Text", "id": id, "text": value, "fontSize": size, "color": color,
                                          "alignment": "MiddleCenter", "bold": bold, "raycastTarget": False}]}


def card(name, view_type, extra_fields=None, extra_children=(), band=False):
    """A lot's card: plate, icon, name, price, button, and the lock overlay over all of it (it takes the clicks)."""
    fields = {"type": view_type, "buyButton": {"ref": "buy"}, "itemName": {"ref": "name"}, "icon": {"ref": "icon"},
              "cost": {"ref": "cost"}, "buttonLabel": {"ref": "label"}, "locker": {"ref": "locker"}, "lockLevel": {"ref": "lockLevel"}}
    fields.update(extra_fields or {})
    return {"name": name, "components": [rt(size=CARD), {"type": "LayoutElement", "preferredWidth": CARD[0], "preferredHeight": CARD[1]}, fields],
            "children": [
        {"name": "Back", "components": [stretch(), plate(PANEL_EDGE, id=None if band else "bg")]},
    ] + ([
        # A buff's colour fills the band behind its icon and colours its "+N%", which stands on the dark card below the band.
        {"name": "Band", "components": [rt((0, 1), (1, 1), (0.5, 1), (0, -4), (-8, 44)), plate(PANEL_EDGE, id="bg")]},
    ] if band else []) + [
        {"name": "Icon", "components": [rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -6), (42, 42)),
                                        {"type": "Image", "id": "icon", "preserveAspect": True, "raycastTarget": False}]},
        plain("Name", "", 11, TITLE, rt((0, 1), (1, 1), (0.5, 1), (0, -50), (-8, 16)), "name", bold=True),
    ] + list(extra_children) + [
        plain("Cost", "", 11, TEXT, rt((0, 0), (1, 0), (0.5, 0), (0, 32), (-8, 14)), "cost"),
        {"name": "Buy", "components": [rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 6), (84, 24)), plate(ACCENT, raycast=True),
                                       {"type": "Button", "id": "buy"}, {"type": "ButtonScaleAnimator"}],
         "children": [plain("Label", "BUY", 12, ACCENT_TEXT, stretch(), "label", bold=True)]},
        # Over the price and the button: it takes their clicks, and the card shows no price while locked.
        {"name": "Lock", "id": "locker", "active": False, "components": [rt((0, 0), (1, 0), (0.5, 0), (0, 2), (-4, 44)), plate(LOCK, raycast=True)], "children": [
            {"name": "Padlock", "components": [rt((0, 0.5), (0, 0.5), (0, 0.5), (8, 0), (22, 22)), {"type": "Image", "sprite": "keys", "preserveAspect": True, "raycastTarget": False}]},
            plain("Level", "LEVEL 1", 13, TITLE, rt((0, 0), (1, 1), (0.5, 0.5), (12, 0), (-34, 0)), "lockLevel", bold=True)]},
    ]}


write("CinemaMechanicCard", card("CinemaMechanicCard", "CinemaItemView"))
write("CinemaBuffCard", card("CinemaBuffCard", "CinemaBuffItemView", {"bg": {"ref": "bg"}}, band=True))
write("CinemaResourceCard", card("CinemaResourceCard", "CinemaItemLootView",
    {"bg": {"ref": "bg"}, "additionalInfo": {"ref": "info"}, "statView": {"ref": "stat"}}, [
    plain("Amount", "", 12, WHITE, rt((0, 1), (1, 1), (0.5, 1), (0, -66), (-8, 14)), "info", bold=True),
    {"name": "Stat", "active": False, "components": [rt((0, 1), (1, 1), (0.5, 1), (0, -66), (-8, 14)),
        {"type": "StatView", "id": "stat", "icon": {"ref": "statIcon"}, "value": {"ref": "statValue"}}], "children": [
        {"name": "Icon", "components": [rt((0, 0.5), (0, 0.5), (0, 0.5), (8, 0), (14, 14)), {"type": "Image", "id": "statIcon", "preserveAspect": True, "raycastTarget": False}]},
        plain("Value", "", 11, WHITE, rt((0, 0), (1, 1), (0.5, 0.5), (10, 0), (-28, 0)), "statValue")]}]))
# An item lot shows the item's first stat on its rarity colour instead of an amount.
item_card = card("CinemaItemCard", "CinemaItemLootView", {"bg": {"ref": "bg"}, "additionalInfo": {"ref": "info"}, "statView": {"ref": "stat"}}, [
    plain("Amount", "", 12, WHITE, rt((0, 1), (1, 1), (0.5, 1), (0, -66), (-8, 14)), "info", bold=True),
    {"name": "Stat", "components": [rt((0, 1), (1, 1), (0.5, 1), (0, -60), (-8, 18)),
        {"type": "StatView", "id": "stat", "icon": {"ref": "statIcon"}, "value": {"ref": "statValue"}}], "children": [
        {"name": "Icon", "components": [rt((0, 0.5), (0, 0.5), (0, 0.5), (8, 0), (14, 14)), {"type": "Image", "id": "statIcon", "preserveAspect": True, "raycastTarget": False}]},
        plain("Value", "", 11, WHITE, rt((0, 0), (1, 1), (0.5, 0.5), (10, 0), (-28, 0)), "statValue")]}])
write("CinemaItemCard", item_card)

confirm = {"name": "Confirm", "components": [stretch(), {"type": "CanvasGroup", "id": "confirmGroup", "alpha": 0, "interactable": False, "blocksRaycasts": False},
                                             {"type": "ConfirmPopup", "id": "confirm", "cg": {"ref": "confirmGroup"}, "button": {"ref": "confirmYes"},
                                              "close": [{"ref": "confirmDim"}, {"ref": "confirmNo"}]}], "children": [
    {"name": "Dim", "components": [stretch(), {"type": "Image", "color": "#0b111ab3"}, {"type": "Button", "id": "confirmDim"}]},
    {"name": "Box", "components": [rt(size=(260, 120)), plate(PANEL, raycast=True)], "children": [
        text("Question", "cinema_confirm", 16, TITLE, r=rt((0, 1), (1, 1), (0.5, 1), (0, -14), (-24, 40)), bold=True, styled=False, loc=True),
        button("Yes", "cinema_confirm_buy", rt((0.5, 0), (0.5, 0), (0.5, 0), (-62, 14), (110, 34)), "confirmYes", color=GREEN, size=15),
        button("No", "cinema_confirm_cancel", rt((0.5, 0), (0.5, 0), (0.5, 0), (62, 14), (110, 34)), "confirmNo", color=MUTED, size=15)]},
]}

shop = window("CinemaWindow", "CinemaWindow", {"type": "CinemaWindow",
    "cinemaItemMechanicView": "CinemaMechanicCard", "cinemaItemLootView": "CinemaItemCard",
    "cinemaResourceLootView": "CinemaResourceCard", "cinemaBuffItemView": "CinemaBuffCard", "cinemaItemView": "CinemaMechanicCard",
    "viewsParent": {"ref": "cards"}, "sliderExp": {"ref": "expFill"}, "currentLevelText": {"ref": "level"},
    "currentExpText": {"ref": "exp"}, "progressText": {"ref": "ads"}, "remainingTime": {"ref": "refresh"},
    "collect": {"ref": "collect"}, "confirmPopup": {"ref": "confirm"}, "closeButton": {"ref": "close"}},
    (600, 390), "cinema_title", [
    plain("Level", "Level 1", 16, TITLE, rt((0, 1), (0, 1), (0, 1), (16, -50), (110, 22)), "level", bold=True),
    {"name": "Experience", "components": [rt((0, 1), (0, 1), (0, 1), (128, -52), (170, 18)), plate("#0f1724")], "children": [
        {"name": "Fill", "components": [stretch(3), {"type": "Image", "id": "expFill", "sprite": "ui_button", "imageType": "Filled",
                                                      "fillMethod": "Horizontal", "fillAmount": 0, "color": "#7a4fa3", "raycastTarget": False}]},
        plain("Value", "0/10", 11, WHITE, stretch(), "exp", bold=True)]},
    text("Ads Caption", "cinema_ads", 12, MUTED, "MiddleRight", r=rt((1, 1), (1, 1), (1, 1), (-250, -50), (90, 22)), styled=False, loc=True),
    plain("Ads", "0/10", 16, TITLE, rt((1, 1), (1, 1), (1, 1), (-196, -50), (50, 22)), "ads", bold=True),
    button("Collect", "cinema_collect", rt((1, 1), (1, 1), (1, 1), (-48, -48), (140, 28)), "collect", color=GREEN, size=13),
    plain("Refresh", "", 11, MUTED, rt((1, 1), (1, 1), (1, 1), (-48, -78), (200, 16)), "refresh"),
    scroll_list("Cards", 6, "cards", r=stretch_rt(16, 14, 16, 98), layout={"type": "GridLayoutGroup", "cellSize": list(CARD), "spacing": [6, 6],
                "padding": padding(6, 6, 6, 6), "constraint": "FixedColumnCount", "constraintCount": 5}),
    confirm,
    close_button("close", inside=True),
])
# The crystal shop, opened from here near its crystal packs.
open_shop = button("Open Shop", "shop_button", rt((0, 1), (0, 1), (0, 1), (16, -76), (110, 20)), "openShop", color=ACCENT, size=12)
open_shop["components"].append({"type": "OpenShopButton", "button": {"ref": "openShop"}, "position": 1})
shop["children"][1]["children"].append(open_shop)
write("CinemaWindow", shop)

new_buff = window("NewBuffWindow", "NewBuffWindow", {"type": "NewBuffWindow", "buffView": {"ref": "buffView"}, "claimButton": {"ref": "claim"},
    "rays": {"ref": "rays"}}, (300, 300), "new_buff_title", [
    {"name": "Rays", "components": [rt(pos=(0, 10), size=(220, 220), id="rays"), {"type": "Image", "sprite": "star", "color": "#ffd76a55", "raycastTarget": False}]},
    {"name": "Buff", "components": [rt(pos=(0, 10), size=(76, 76)), {"type": "BuffView", "id": "buffView", "icon": {"ref": "buffIcon"}, "bg": {"ref": "buffBg"}, "fill": {"ref": "buffFill"}}], "children": [
        {"name": "Background", "components": [stretch(), {"type": "Image", "id": "buffBg", "sprite": "ui_circle", "raycastTarget": False}]},
        {"name": "Icon", "components": [stretch(12), {"type": "Image", "id": "buffIcon", "preserveAspect": True, "raycastTarget": False}]},
        {"name": "Fill", "active": False, "components": [rt(size=(1, 1)), {"type": "Image", "id": "buffFill", "raycastTarget": False}]}]},
    button("Claim", "new_buff_claim", rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 16), (140, 38)), "claim", color=GREEN),
])
write("NewBuffWindow", new_buff)

slot = item_cell(size=(64, 64), prefix="slot", id="slotView")
reroll = window("CinemaRerollWindow", "CinemaReroll", {"type": "CinemaRerollItemWindow", "vipStr": "cinema_reroll_vip",
    "nonVipStr": "cinema_reroll_normal", "itemViewTemplate": "InventoryCell", "rerollSlot": {"ref": "slot"},
    "itemsContainer": {"ref": "items"}, "reroll": {"ref": "reroll"}, "cost": {"ref": "price"}, "notif": {"ref": "notice"},
    "empty": {"ref": "rerollEmpty"}, "closeButton": {"ref": "close"}}, (520, 340), "cinema_reroll_title", [
    plain("Notice", "", 12, TEXT, rt((0, 1), (1, 1), (0.5, 1), (0, -48), (-32, 36)), "notice"),
    scroll_list("Items", 5, "items", r=rt((0, 0), (0, 1), (0, 0.5), (16, -28), (316, -110)),
                layout={"type": "GridLayoutGroup", "cellSize": [44, 44], "spacing": [5, 5], "padding": padding(6, 6, 6, 6),
                        "constraint": "FixedColumnCount", "constraintCount": 6}),
    dict(text("Empty", "cinema_reroll_empty", 13, MUTED, r=rt((0, 0), (0, 1), (0, 0.5), (36, -28), (276, -150)), styled=False, loc=True), id="rerollEmpty"),
    {"name": "Slot", "components": [rt((1, 0.5), (1, 0.5), (1, 0.5), (-40, 30), (120, 120)), plate("#0f1724"), {"type": "RerollSlot", "id": "slot", "itemView": {"ref": "slotView"}}],
     "children": [slot]},
    plain("Price", "", 14, TITLE, rt((1, 0.5), (1, 0.5), (1, 0.5), (-40, -44), (140, 22)), "price", bold=True),
    button("Reroll", "cinema_reroll_button", rt((1, 0), (1, 0), (1, 0), (-40, 18), (140, 38)), "reroll", color=GREEN, size=15),
    close_button("close", inside=True),
])
write("CinemaRerollWindow", reroll)

# The ad-coin training: four rows of the shared upgrade row (TrainingRow, from make_training.py), paid in ad coins.
training = window("CinemaTrainingWindow", "CinemaTraining", {"type": "CinemaTrainingWindow", "rowTemplate": "TrainingRow",
    "root": {"ref": "trainingRows"}, "closeButton": {"ref": "close"}}, (560, 270), "cinema_training_title", [
    scroll_list("Rows", 4, "trainingRows", r=rt((0, 0), (1, 1), pos=(0, -14), size=(-32, -72))),
    close_button("close", inside=True),
])
write("CinemaTrainingWindow", training)
