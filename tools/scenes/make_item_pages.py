#!/usr/bin/env python3
"""Writes the item pages (content/templates/*ItemPage*, one window per kind of item) and the confirmation window
(content/templates/InfoWindow) from the shared window pieces of uikit.py; each page builds its inside itself.
Run: python3 tools/scenes/make_item_pages.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *

# name, component, window type, frame size (half size: the open window is scaled 2), title key
PAGES = [
    ("EquipableItemPage", "EquipableItemPageView", "ItemPage", (300, 380), "inventory_items"),
    ("ConsumableItemPage", "ConsumableItemPageView", "ConsumableItemPage", (300, 330), "inventory_consumables"),
    ("ToolItemPage", "ToolItemPageView", "ToolPage", (300, 500), "inventory_tools"),
    ("OutfitRingItemPage", "OutfitRingItemPageView", "RingPage", (300, 360), "item_OutfitRing"),
    ("PetRingItemPage", "PetRingItemPageView", "PetsPage", (300, 390), "item_PetRing"),
    ("ChestItemPage", "ChestItemPageView", "ChestPage", (300, 360), "item_Chest"),
    ("QuestItemPage", "QuestItemPageView", "QuestsItemPage", (300, 240), "item_quest"),
]

for name, component, window_type, size, title in PAGES:
    page = window(name, window_type, {"type": component, "body": {"ref": "body"}, "itemStatViewPrefab": {"template": "StatRow"}},
        size, title, [
        {"name": "Body", "components": [dict(stretch(), id="body")]},
        # Closed through the window system, which counts the page as opened.
        {"name": "Close", "components": [close_rect(inside=True),
            {"type": "Image", "sprite": "button_close", "color": TITLE}, {"type": "Button"}, {"type": "ButtonScaleAnimator"},
            {"type": "WindowButtonProvider", "value": {"buttonType": "Close", "windowMode": "Single", "windowType": window_type}}]},
    ])
    write(name, page)

# The confirmation: the message of the asked style with the price or value it is given, a confirm button and the cross.
message = text("Message", "info_cost", 20, r=rt((0, 0), (1, 1), pos=(0, 10), size=(-40, -100)), styled=False)
message["components"].append({"type": "Styled", "styles": [
    {"style": s, "text": key, "textStyle": "Localize"} for s, key in
    [("Default", "info_cost"), ("Cost", "info_cost"), ("SellItem", "info_sell"), ("Dismantle", "info_dismantle"), ("RerollConfirm", "info_reroll")]]})
info = window("InfoWindow", None, {"type": "InfoWindow", "button": {"ref": "confirm"}, "closeButton": {"ref": "close"}}, (340, 180), "window_confirm", [
    message,
    button("Confirm", "confirm", rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 14), (140, 36)), "confirm"),
    close_button("close"),
], variables=[("value", "")])
write("InfoWindow", info)
