#!/usr/bin/env python3
"""Writes the merge window (content/templates/MergeWindow, with its board, texts, the running merge's panel and the
buttons), the cell both merges list (content/templates/MergeCell) and the pet-ring shop window
(content/templates/PetJewelryWindow) from the shared window pieces of uikit.py.
Run: python3 tools/scenes/make_merge_windows.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *


def body_window(name, window_type, component_type, title):
    w = window(name, window_type, {"type": component_type, "body": {"ref": "body"}}, (620, 360), title, [
        {"name": "Body", "components": [dict(stretch(), id="body")]},
        close_button("close", inside=True),
    ])
    w["components"][3].update({"closeButton": {"ref": "close"}})
    return w


TEXT_LIGHT = [0.93, 0.9, 0.82, 1]


def at(pos, size, id=None):
    """Placed from the parent's top-left corner."""
    return element_rt((0, 1), (0, 1), (0, 1), pos, size, id=id)


grid, slots = merge_board("Item Grid", element_rt((0, 0), (0, 1), (0, 1), (14, -56), (300, -70)),
                          element_rt((0, 1), (0, 1), (0, 1), (340, -62), (170, 56)), 6, "board")
# The running merge: its three inputs, "=", what comes out, and how long it takes.
timer_panel = node("Timer Panel", at((340, -166), (266, 80)), [], [
    item_cell(r=at((i * 50, 0), (44, 44)), prefix="input%d" % i, pressable=False, id="input%d" % i) for i in range(3)] + [
    label("Arrow", "=", 16, TEXT_LIGHT, "MiddleCenter", r=at((150, 0), (24, 44))),
    item_cell(r=at((180, 0), (44, 44)), prefix="target", pressable=False, id="target"),
    label("Merge Duration", "", 12, TEXT_LIGHT, r=at((0, -50), (260, 20)), id="mergeDuration"),
], active=False, id="timerPanel")
inside = [grid, slots,
    label("Hint", "", 11, TEXT_LIGHT, r=at((340, -122), (266, 18)), id="hint"),
    label("Merge Cost", "", 11, TEXT_LIGHT, r=at((340, -142), (260, 18)), id="mergeCost"),
    timer_panel,
    label("Message", "", 11, [1, 0.45, 0.4, 1], r=at((340, -252), (260, 18)), id="message"),
    node("Buttons", element_rt((0, 0), (0, 0), (0, 0), (340, 18), (266, 34)), [{"type": "HorizontalLayoutGroup", "spacing": 6}], [
        plate_button("Merge Button", "", (86, 32), [0.85, 0.6, 0.25, 1], 12, id="craft", label_id="craftCaption", key="merge_button"),
        plate_button("Skip Button", "", (130, 32), [0.3, 0.45, 0.75, 1], 11, id="skip", label_id="skipCost", label_name="Price"),
        plate_button("Collect Button", "", (86, 32), [0.3, 0.6, 0.35, 1], 12, id="collect", label_id="collectCaption", key="merge_collect"),
    ]),
]
merge = window("MergeWindow", "Merge", dict({"type": "MergeWindow", "body": {"ref": "body"}, "hint": {"ref": "hint"}, "mergeCost": {"ref": "mergeCost"},
    "mergeTimerPanel": {"ref": "timerPanel"}, "slotItemViews": [{"ref": "input%d" % i} for i in range(3)], "targetSlotItem": {"ref": "target"},
    "mergeDuration": {"ref": "mergeDuration"}, "message": {"ref": "message"}, "craftButton": {"ref": "craft"}, "craftCaption": {"ref": "craftCaption"},
    "skipButton": {"ref": "skip"}, "skipCost": {"ref": "skipCost"}, "collectButton": {"ref": "collect"}, "collectCaption": {"ref": "collectCaption"}},
    **merge_board_refs("board")), (620, 360), "merge_title", [
    {"name": "Body", "components": [dict(stretch(), id="body")], "children": inside},
    close_button("close", inside=True),
])
merge["components"][3].update({"closeButton": {"ref": "close"}})
write("MergeWindow", merge)

# A cell of a merge's grid, with the shade that covers it while it cannot be picked.
write("MergeCell", item_cell(children=[node("Merge Lock", stretch_rt(), [image([0.03, 0.04, 0.07, 0.7], raycastTarget=False)])]))
# The pet-ring shop: two tabs, the ring merge (PetsMergeTab) and the recruiting with its stock list, level, scrolls and refill.
TAB = [0.2, 0.27, 0.38, 1]
pet_grid, pet_slots = merge_board("Ring Grid", element_rt((0, 0), (0, 1), (0, 1), (0, 0), (300, 0)),
                                  element_rt((0, 1), (0, 1), (0, 1), (326, -6), (170, 56)), 6, "pets")
merge_tab = node("Merge Tab", element_rt((0, 0), (1, 1), (0, 1), (14, -80), (-28, -96)), [
    dict({"type": "PetsMergeTab", "id": "mergeTab", "hint": {"ref": "petHint"}, "craftButton": {"ref": "petCraft"},
          "craftCaption": {"ref": "petCraftCaption"}}, **merge_board_refs("pets"))], [
    pet_grid, pet_slots,
    label("Hint", "", 11, TEXT_LIGHT, "UpperLeft", r=at((326, -72), (250, 60)), id="petHint"),
    plate_button("Pet Merge Button", "", (100, 32), [0.85, 0.6, 0.25, 1], 12, id="petCraft", label_id="petCraftCaption", key="merge_button",
                 r=element_rt((0, 0), (0, 0), (0, 0), (326, 4), (100, 32))),
], active=False)
recruit = node("Recruit Tab Area", element_rt((0, 0), (1, 1), (0, 1), (14, -80), (-28, -96)), [], [
    node("Stock", element_rt((0, 0), (0, 1), (0, 1), (0, 0), (330, 0)), [], [scroll_list("Stock List", 4, "ringsContainer")]),
    label("Shop Level", "", 13, TEXT_LIGHT, r=at((344, 0), (230, 20)), id="levelText"),
    plate_button("Upgrade Button", "", (120, 28), [0.85, 0.6, 0.25, 1], 11, id="upgrade", label_id="upgradeCaption", r=at((344, -24), (120, 28)), key="pets_upgrade"),
    label("Upgrade Cost", "", 11, TEXT_LIGHT, r=at((470, -24), (120, 28)), id="costView"),
    plate_button("Mercenary Scroll Button", "", (150, 28), [0.3, 0.6, 0.35, 1], 11, id="merc", label_id="mercCaption", r=at((344, -70), (150, 28)), key="pets_recruit_merc"),
    label("Mercenary Scrolls", "", 11, TEXT_LIGHT, r=at((500, -70), (90, 28)), id="mercCost"),
    plate_button("Hero Scroll Button", "", (150, 28), [0.3, 0.45, 0.75, 1], 11, id="hero", label_id="heroCaption", r=at((344, -106), (150, 28)), key="pets_recruit_hero"),
    label("Hero Scrolls", "", 11, TEXT_LIGHT, r=at((500, -106), (90, 28)), id="heroCost"),
    # Over the hero scroll until the shop's level allows heroes.
    node("Hero Lock", at((344, -106), (246, 28)), [image([0.03, 0.04, 0.07, 0.75])], [
        label("Lock Text", "", 10, WHITE, "MiddleCenter", id="lockText")], id="lockPanel"),
    label("Refill Timer", "", 11, TEXT_LIGHT, r=at((344, -142), (246, 20)), id="textTimer"),
    label("Message", "", 11, [1, 0.45, 0.4, 1], r=at((344, -166), (246, 34)), id="message"),
], id="recruitTab")
jewelry = window("PetJewelryWindow", "Pets", {"type": "PetJewelryWindow", "body": {"ref": "body"},
    "recruitButton": {"ref": "recruitTabButton"}, "recruitCaption": {"ref": "recruitTabCaption"}, "mergeButton": {"ref": "mergeTabButton"},
    "mergeCaption": {"ref": "mergeTabCaption"}, "mergeTab": {"ref": "mergeTab"}, "recruitTab": {"ref": "recruitTab"},
    "ringsContainer": {"ref": "ringsContainer"}, "levelText": {"ref": "levelText"}, "buttonUpgrade": {"ref": "upgrade"},
    "upgradeCaption": {"ref": "upgradeCaption"}, "costView": {"ref": "costView"}, "btnMercScroll": {"ref": "merc"}, "mercCaption": {"ref": "mercCaption"},
    "textCostMerc": {"ref": "mercCost"}, "btnHeroScroll": {"ref": "hero"}, "heroCaption": {"ref": "heroCaption"}, "textCostHero": {"ref": "heroCost"},
    "lockPanel": {"ref": "lockPanel"}, "lockText": {"ref": "lockText"}, "textTimer": {"ref": "textTimer"}, "message": {"ref": "message"},
    "stockRow": "PetRingStockRow"},
    (620, 360), "pets_title", [
    {"name": "Body", "components": [dict(stretch(), id="body")], "children": [
        node("Tabs", at((14, -50), (200, 24)), [{"type": "HorizontalLayoutGroup", "spacing": 4}], [
            plate_button("Recruit Tab", "", (96, 24), TAB, 11, id="recruitTabButton", label_id="recruitTabCaption", key="pets_recruit_tab"),
            plate_button("Merge Tab Button", "", (96, 24), TAB, 11, id="mergeTabButton", label_id="mergeTabCaption", key="merge_title"),
        ]),
        merge_tab,
        recruit,
    ]},
    close_button("close", inside=True),
])
jewelry["components"][3].update({"closeButton": {"ref": "close"}})
write("PetJewelryWindow", jewelry)

# A stocked ring's page: its frame and icon, name, pet damage, stats, price and the buy button.
page = window("PetRingBuyPage", "PetsRingBuyPage", {"type": "PetRingItemBuyPage", "body": {"ref": "body"}, "frame": {"ref": "ringFrame"},
    "icon": {"ref": "ringIcon"}, "title": {"ref": "ringName"}, "damageText": {"ref": "petDamage"}, "stats": {"ref": "ringStats"},
    "itemCost": {"ref": "ringPrice"}, "message": {"ref": "message"}, "buy": {"ref": "buy"}}, (300, 300), "pets_ring", [
    {"name": "Body", "components": [dict(stretch(), id="body")], "children": [
        node("Ring Frame", at((16, -54), (64, 64)), [image(WHITE, id="ringFrame", imageType="Sliced", border=[28] * 4, pixelsPerUnitMultiplier=8, raycastTarget=False)], [
            node("Icon", stretch_rt(6, 6, 6, 6), [image(WHITE, id="ringIcon", preserveAspect=True, raycastTarget=False)])]),
        label("Ring Name", "", 14, TEXT_LIGHT, "UpperLeft", r=stretch_rt(92, 130, 16, 54), id="ringName"),
        label("Pet Damage", "", 12, TEXT_LIGHT, "UpperLeft", r=stretch_rt(92, 110, 16, 96), id="petDamage"),
        label("Ring Stats", "", 11, WHITE, "UpperLeft", r=stretch_rt(16, 70, 16, 126), id="ringStats"),
        label("Ring Price", "", 12, TEXT_LIGHT, r=stretch_rt(16, 44, 130, 150), id="ringPrice"),
        label("Message", "", 11, [1, 0.45, 0.4, 1], r=stretch_rt(16, 60, 16, 134), id="message"),
        plate_button("Buy Button", "", (100, 30), [0.85, 0.6, 0.25, 1], 12, id="buy", r=element_rt((1, 0), (1, 0), (1, 0), (-16, 14), (100, 30))),
    ]},
    close_button("close"),
])
page["components"][3].update({"closeButton": {"ref": "close"}})
write("PetRingBuyPage", page)

# A stocked ring in the shop's list: frame, icon, stats, gold price and buy button; a tap elsewhere opens its page.
write("PetRingStockRow", node("Stock Row", element_rt((0, 1), (1, 1), (0.5, 1), (0, 0), (0, 46)), [
    {"type": "LayoutElement", "preferredHeight": 46},
    image(WHITE, id="background", imageType="Sliced", border=[28] * 4, pixelsPerUnitMultiplier=8),
    {"type": "PetRingShopItemView", "background": {"ref": "background"}, "openItemPage": {"ref": "open"}, "icon": {"ref": "icon"},
     "stats": {"ref": "stats"}, "price": {"ref": "price"}, "buy": {"ref": "buy"}},
    {"type": "Button", "id": "open"}], [
    node("Icon", element_rt((0, 0.5), (0, 0.5), (0, 0.5), (4, 0), (38, 38)), [image(WHITE, id="icon", preserveAspect=True, raycastTarget=False)]),
    label("Stats", "", 9, WHITE, r=stretch_rt(46, 2, 130, 2), id="stats"),
    label("Price", "", 10, [1, 0.9, 0.6, 1], "MiddleRight", r=stretch_rt(190, 2, 70, 2), id="price"),
    plate_button("Buy Button", "", (60, 30), [0.85, 0.6, 0.25, 1], 11, id="buy", r=element_rt((1, 0.5), (1, 0.5), (1, 0.5), (-6, 0), (60, 30))),
]))
