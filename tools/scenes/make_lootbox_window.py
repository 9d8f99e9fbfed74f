#!/usr/bin/env python3
"""Writes the lootbox window (content/templates/LootboxWindow) from the shared window pieces of uikit.py;
with its three boxes, the odds, the opening preview, its item grid and buttons.
Run: python3 tools/scenes/make_lootbox_window.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *

BOXES = ["Common", "Rare", "Epic"]
DARK = [0.17, 0.23, 0.32, 1]
ACCENT_PLATE = [0.91, 0.64, 0.24, 1]
GREY_PLATE = [0.3, 0.38, 0.5, 1]


def box_column(kind):
    """One box of the shop: its name, its glow (in the box's rarity colour, given by the window) and icon, how many
    items it draws, the buy button with its price and the odds button."""
    buy = plate_button("Buy " + kind, "", (120, 30), ACCENT_PLATE, 13, label_id="buy%sPrice" % kind, label_name="Price",
                       r=element_rt((0.5, 0), (0.5, 0), (0.5, 0), (-16, 8), (120, 30)))
    buy["components"].append({"type": "BuyLootboxButton", "id": "buy" + kind, "boxType": kind, "costText": {"ref": "buy%sPrice" % kind}})
    return node("Box " + kind, element_rt((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (0, 0), (190, 190)), [
        sliced(DARK, ppu=8), {"type": "LayoutElement", "preferredWidth": 190}], [
        label("Box Name", "", 14, [1, 0.9, 0.7, 1], "UpperCenter", r=stretch_rt(6, 150, 6, 8), id="name" + kind),
        node("Box Glow", element_rt((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (0, 14), (96, 96)), [image(WHITE, "ui_circle", id="glow" + kind, raycastTarget=False)]),
        node("Box Icon", element_rt((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (0, 14), (80, 80)), [image(WHITE, "item_chest", preserveAspect=True, raycastTarget=False)]),
        label("Draws", "", 11, WHITE, "MiddleCenter", r=stretch_rt(6, 44, 6, 124), id="draws" + kind),
        buy,
        plate_button("Info " + kind, "?", (28, 30), GREY_PLATE, 14, id="info" + kind, label_name="Mark",
                     r=element_rt((0.5, 0), (0.5, 0), (0.5, 0), (64, 8), (28, 30))),
    ])


again = plate_button("Buy Again", "", (170, 32), ACCENT_PLATE, 13, label_id="againPrice", label_name="Price")
again["components"].append({"type": "BuyLootboxButton", "id": "again", "costText": {"ref": "againPrice"}})
inside = [
    node("Shop", stretch_rt(12, 50, 12, 56), [{"type": "HorizontalLayoutGroup", "spacing": 10}], [box_column(k) for k in BOXES], id="shopPanel"),
    label("Odds", "", 10, [0.85, 0.88, 0.95, 1], "UpperLeft", r=stretch_rt(24, 52, 24, 250), id="odds"),
    # The opening: the box that bursts open, the items it gave and the buttons after it.
    node("Reveal", stretch_rt(12, 50, 12, 56), [], [
        node("Preview", element_rt((0, 0.5), (0, 0.5), (0, 0.5), (10, 0), (150, 150)), [{"type": "LootboxPreview", "id": "preview", "glow": {"ref": "previewGlow"}, "box": {"ref": "previewBox"}}], [
            node("Glow", element_rt((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (0, 0), (150, 150)), [image(WHITE, "ui_circle", id="previewGlow", raycastTarget=False)]),
            node("Box", element_rt((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (0, 0), (110, 110)), [image(WHITE, "item_chest", id="previewBox", preserveAspect=True, raycastTarget=False)]),
        ]),
        node("Items", stretch_rt(176, 40, 8, 4), [image([0, 0, 0, 0.25]), {"type": "RectMask"},
            {"type": "ScrollRect", "id": "scroll", "horizontal": False, "content": {"ref": "itemPanel"}}], [
            node("Content", element_rt((0, 1), (1, 1), (0.5, 1), (0, 0), (0, 0), id="itemPanel"), [
                {"type": "GridLayoutGroup", "cellSize": [44, 44], "spacing": [6, 6], "padding": padding(8, 8, 8, 8), "constraint": "FixedColumnCount", "constraintCount": 7},
                {"type": "ContentSizeFitter", "verticalFit": "PreferredSize"}])]),
        node("Reveal Buttons", element_rt((0, 0), (1, 0), (0.5, 0), (88, 0), (-176, 34)), [{"type": "HorizontalLayoutGroup", "spacing": 10}], [
            plate_button("Lootbox Close", "", (120, 32), GREY_PLATE, 13, id="revealClose", label_id="revealCloseCaption", key="close"),
            again,
        ]),
    ], id="revealPanel"),
    label("Lootbox Message", "", 12, [1, 0.45, 0.4, 1], "MiddleCenter", r=stretch_rt(12, 16, 12, 326), id="message"),
]
lootbox = window("LootboxWindow", "Lootbox", {"type": "LootboxWindow", "body": {"ref": "body"}, "shopPanel": {"ref": "shopPanel"},
    "revealPanel": {"ref": "revealPanel"}, "shopButtons": [{"ref": "buy" + k} for k in BOXES], "infoButtons": [{"ref": "info" + k} for k in BOXES],
    "boxNames": [{"ref": "name" + k} for k in BOXES], "boxGlows": [{"ref": "glow" + k} for k in BOXES], "boxDraws": [{"ref": "draws" + k} for k in BOXES],
    "nextButton": {"ref": "again"}, "revealClose": {"ref": "revealClose"}, "revealCloseCaption": {"ref": "revealCloseCaption"},
    "itemPanel": {"ref": "itemPanel"}, "scrollRect": {"ref": "scroll"}, "lootboxPreview": {"ref": "preview"}, "message": {"ref": "message"}, "info": {"ref": "odds"}},
    (660, 380), "lootbox_title", [
    {"name": "Body", "components": [dict(stretch(), id="body")], "children": inside},
    close_button("close", inside=True),
])
lootbox["components"][3].update({"closeButton": {"ref": "close"}})
write("LootboxWindow", lootbox)
