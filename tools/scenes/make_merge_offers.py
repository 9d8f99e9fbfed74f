#!/usr/bin/env python3
"""Writes the merge offers' pieces from the shared window pieces of uikit.py: the offer window (ItemOfferWindow) with its
ladder line (ItemOfferLine), and the side panel of offer buttons (ItemOfferPanel).
Run: python3 tools/scenes/make_merge_offers.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *

GREEN = "#4caf62"
GLOW = "#ffd76a66"
CELL = (40, 40)
PANEL_BUTTONS = 2


def plain(name, value, size, color, r, id, bold=False, align="MiddleCenter"):
    """A text the code writes, in one colour."""
    return {"name": name, "components": [r, {"type": "Text", "id": id, "text": value, "fontSize": size, "color": color,
                                          "alignment": align, "bold": bold, "raycastTarget": False}]}


def cell(name, prefix, r):
    """A piece of the ladder: its rarity background and its icon, as a reward view."""
    return {"name": name, "components": [r, {"type": "LootableView", "id": prefix, "icon": {"ref": prefix + "Icon"}, "background": {"ref": prefix + "Back"}}],
            "children": [
        {"name": "Back", "components": [stretch(), sliced(WHITE, "ui_button", 28, 8, id=prefix + "Back")]},
        {"name": "Icon", "components": [stretch(4), image(WHITE, id=prefix + "Icon", preserveAspect=True, raycastTarget=False)]},
    ]}


# A rung of the ladder: three pieces of one rarity and the sign that they merge; the final rung shows the merged piece.
line = {"name": "ItemOfferLine", "components": [
    rt(size=(250, 46)), {"type": "LayoutElement", "preferredHeight": 46, "minHeight": 46},
    {"type": "StyleContext", "id": "lineStyle", "initialStyle": "Default"},
    {"type": "LineItemOffer", "items": [{"ref": "a"}, {"ref": "b"}, {"ref": "c"}], "otherImage": [{"ref": "plus"}, {"ref": "arrow"}],
     "oulineReward": {"ref": "outline"}, "glow": {"ref": "glow"}, "txtReward": {"ref": "result"}, "style": {"ref": "lineStyle"}}],
    "children": [
        {"name": "Outline", "id": "outline", "active": False, "components": [rt((0, 0), (0, 1), (0, 0.5), (2, 0), (142, 0)), sliced(ACCENT, "ui_button", 28, 6)]},
        {"name": "Glow", "id": "glow", "active": False, "components": [rt((0, 0.5), (0, 0.5), (0.5, 0.5), (118, 0), (70, 50)), image(GLOW, "star", raycastTarget=False)]},
        cell("Piece 1", "a", rt((0, 0.5), (0, 0.5), (0, 0.5), (6, 0), CELL)),
        cell("Piece 2", "b", rt((0, 0.5), (0, 0.5), (0, 0.5), (52, 0), CELL)),
        cell("Piece 3", "c", rt((0, 0.5), (0, 0.5), (0, 0.5), (98, 0), CELL)),
        {"name": "Plus", "id": "plus", "components": [rt((0, 0.5), (0, 0.5), (0.5, 0.5), (150, 0), (16, 16)), image(TITLE, "ui_circle", raycastTarget=False)]},
        {"name": "Arrow", "id": "arrow", "components": [rt((0, 0.5), (0, 0.5), (0.5, 0.5), (172, 0), (18, 8)), image(TITLE, raycastTarget=False)]},
        dict(text("Result", "merge_offer_result", 14, TITLE, "MiddleLeft", r=rt((0, 0), (1, 1), (0, 0.5), (150, 0), (-154, 0)), bold=True, styled=False, loc=True), id="result", active=False),
    ]}
write("ItemOfferLine", line)

store_button = {"name": "Store Button", "id": "storeRoot", "active": False, "components": [
    rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 14), (210, 58)), sliced(GREEN, "ui_button", 28, 3, raycast=True),
    {"type": "Button", "id": "storeButton"}, {"type": "ButtonScaleAnimator"},
    {"type": "SampleIAPProductButton", "id": "storeProduct", "button": {"ref": "storeButton"}, "titleText": {"ref": "storeTitle"},
     "descText": {"ref": "storeDesc"}, "priceText": {"ref": "storePrice"}}], "children": [
    plain("Title", "", 11, WHITE, rt((0, 1), (1, 1), (0.5, 1), (0, -3), (-12, 14)), "storeTitle", bold=True),
    plain("Description", "", 9, WHITE, rt((0, 1), (1, 1), (0.5, 1), (0, -17), (-12, 12)), "storeDesc"),
    plain("Price", "", 15, WHITE, rt((0, 0), (1, 0), (0.5, 0), (0, 4), (-12, 22)), "storePrice", bold=True),
]}

crystal_button = {"name": "Buy Button", "id": "buyRoot", "components": [
    rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 14), (210, 46)), sliced(ACCENT, "ui_button", 28, 3, raycast=True),
    {"type": "Button", "id": "buy"}, {"type": "ButtonScaleAnimator"}], "children": [
    plain("Cost", "", 18, ACCENT_TEXT, stretch_rt(8, 2, 8, 2), "cost", bold=True)]}

content = {"name": "Offer", "components": [stretch(),
    {"type": "EquipItemOffer_UIItem", "id": "content", "parentLines": {"ref": "lines"}, "lineTemplate": {"template": "ItemOfferLine"},
     "lastLine": {"ref": "ladderEnd"}, "rewardItem": {"ref": "reward"}, "costTxt": {"ref": "cost"}, "rewardResTxt": {"ref": "resources"},
     "btnBuy": {"ref": "buy"}, "sampleIAPProductButton": {"ref": "storeProduct"}}], "children": [
    {"name": "Ladder", "components": [rt((0, 0), (0, 1), (0, 0.5), (16, -22), (262, -100)), sliced(PANEL_EDGE, "ui_button", 28, 6)], "children": [
        {"name": "Lines", "components": [rt((0, 1), (1, 1), (0.5, 1), (0, -6), (-12, 0), id="lines"),
            {"type": "VerticalLayoutGroup", "spacing": 2, "childControlWidth": True, "childControlHeight": True, "childForceExpandWidth": True},
            {"type": "ContentSizeFitter", "verticalFit": "PreferredSize"}], "children": [
            {"name": "Ladder End", "components": [rt(size=(0, 4), id="ladderEnd"), {"type": "LayoutElement", "preferredHeight": 4}]}]}]},
    {"name": "Reward Side", "components": [rt((1, 0), (1, 1), (1, 0.5), (-16, -22), (230, -100))], "children": [
        text("Reward Caption", "merge_offer_reward", 15, MUTED, r=rt((0, 1), (1, 1), (0.5, 1), (0, 0), (0, 20)), styled=False, loc=True),
        cell("Reward", "reward", rt((0.5, 1), (0.5, 1), (0.5, 1), (-56, -26), (76, 76))),
        plain("Resources", "", 14, TEXT, rt((0.5, 1), (0.5, 1), (0, 1), (-10, -26), (120, 76)), "resources", align="MiddleLeft"),
        crystal_button,
        store_button,
    ]},
]}

offer_window = window("ItemOfferWindow", "ItemOfferWindow", {"type": "ItemOfferWindow", "item": {"ref": "content"}, "closeButton": {"ref": "close"}},
                      (540, 350), "merge_offer_title", [content, close_button("close", inside=True)])
write("ItemOfferWindow", offer_window)


def offer_button(i):
    p = "offer%d" % i
    return {"name": "Offer Button %d" % i, "active": False, "components": [
        rt(size=(128, 138)), {"type": "LayoutElement", "preferredWidth": 128, "preferredHeight": 138},
        sliced(PANEL + "dd", "ui_button", 28, 3, raycast=True), {"type": "Button", "id": p + "Button"}, {"type": "ButtonScaleAnimator"},
        {"type": "ItemOfferBtn", "id": p, "btn": {"ref": p + "Button"}, "bgItem": {"ref": p + "Back"}, "iconItem": {"ref": p + "Icon"},
         "txtTime": {"ref": p + "Time"}}], "children": [
        {"name": "Back", "components": [rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -8), (84, 84)), sliced(WHITE, "ui_button", 28, 6, id=p + "Back")]},
        {"name": "Icon", "components": [rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -14), (72, 72)), image(WHITE, id=p + "Icon", preserveAspect=True, raycastTarget=False)]},
        plain("Time", "", 22, TITLE, rt((0, 0), (1, 0), (0.5, 0), (0, 6), (-8, 30)), p + "Time", bold=True),
    ]}


# Left of the right edge's column of buttons: one button per active offer, hidden while it has none.
panel = {"name": "ItemOfferPanel", "components": [
    rt((1, 0.5), (1, 0.5), (1, 0.5), (-240, -60), (128, 286)),
    {"type": "VerticalLayoutGroup", "spacing": 10, "childControlWidth": True, "childControlHeight": True, "childForceExpandWidth": True},
    {"type": "ItemOfferPanel", "btnsOffer": [{"ref": "offer%d" % i} for i in range(1, PANEL_BUTTONS + 1)]}],
    "children": [offer_button(i) for i in range(1, PANEL_BUTTONS + 1)]}
write("ItemOfferPanel", panel)
