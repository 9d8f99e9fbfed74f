#!/usr/bin/env python3
"""Writes the garage's item templates from the shared window pieces of uikit.py:
- GarageItemsWindow: the garage's plain panel (window Garage): the vehicle and its attack, health and speed, the
  slots of its bought items, the workshop's purchase cards, and the item panel with upgrade, repair and equip;
- TankItemView: one slot (icon on the rarity colour, level, endurance gauge or captain name, notice badge);
- WMItemBuyCard: a workshop card (name, icon, stats, parts gauge, price button, bought mark);
- TankItemProgressView: the machine item a chest just fed, with its parts gauge.
Run: python3 tools/scenes/make_garage_items.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *

DARK = [0.11, 0.16, 0.24, 1]
GAUGE_BACK = [0.05, 0.08, 0.12, 1]


def loc(key):
    return [{"type": "Styled", "styles": [{"style": "Default", "text": key, "textStyle": "Localize"}]}]


def gauge(name, r, bar_id, handle_id, color=[0.4, 0.85, 0.4, 1]):
    """A scroll bar used as a gauge: its size is the share shown, its handle takes the colour."""
    return node(name, r, [image(GAUGE_BACK, raycastTarget=False),
                          {"type": "Scrollbar", "id": bar_id, "handleRect": {"ref": bar_id + "Rect"}, "size": 0, "value": 0, "interactable": False}], [
        node("Sliding Area", stretch_rt(1, 1, 1, 1), [], [
            node("Handle", stretch_rt(id=bar_id + "Rect"), [image(color, id=handle_id, raycastTarget=False)])])])


# --- one slot ---
slot = node("Tank Item View", element_rt((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (0, 0), (48, 60)), [
    {"type": "TankItemView", "icon": {"ref": "icon"}, "back": {"ref": "back"}, "hpBar": {"ref": "hp"}, "hpHandler": {"ref": "hpHandle"},
     "level": {"ref": "level"}, "mention": {"ref": "mention"}, "name": {"ref": "name"}, "button": {"ref": "button"}},
    image(WHITE, "ui_button", id="back", imageType="Sliced", border=[28] * 4, pixelsPerUnitMultiplier=8),
    {"type": "Button", "id": "button"}, {"type": "LayoutElement", "preferredWidth": 48, "preferredHeight": 60}], [
    node("Icon", element_rt((0, 1), (1, 1), (0.5, 1), (0, -4), (-8, 36)), [image(WHITE, id="icon", preserveAspect=True, raycastTarget=False)]),
    label("Level", "Lv0", 9, WHITE, "UpperLeft", r=stretch_rt(3, 2, 3, 2), id="level"),
    label("Name", "", 8, WHITE, "LowerCenter", r=stretch_rt(2, 2, 2, 2), id="name"),
    gauge("Endurance", element_rt((0, 0), (1, 0), (0.5, 0), (0, 4), (-8, 6)), "hp", "hpHandle"),
    node("Mention", element_rt((1, 1), (1, 1), (1, 1), (-2, -2), (9, 9)), [image([1, 0.8, 0.2, 1], "ui_circle", raycastTarget=False)], active=False, id="mention"),
])
write("TankItemView", slot)

# --- a workshop card ---
card = node("Item Buy Card", element_rt((0, 1), (1, 1), (0.5, 1), (0, 0), (0, 84)), [
    {"type": "WMItemBuyView", "statViewPrefab": "StatRow", "available": {"ref": "available"}, "bought": {"ref": "bought"},
     "statContainer": {"ref": "stats"}, "buyButton": {"ref": "buy"}, "cost": {"ref": "price"}, "progressBar": {"ref": "parts"},
     "progress": {"ref": "partsText"}, "icon": {"ref": "icon"}, "back": {"ref": "back"}, "nameText": {"ref": "name"}},
    image(DARK, "ui_button", imageType="Sliced", border=[28] * 4, pixelsPerUnitMultiplier=3, raycastTarget=False),
    {"type": "LayoutElement", "preferredHeight": 84}], [
    node("Back", element_rt((0, 1), (0, 1), (0, 1), (6, -6), (40, 40)), [image(WHITE, "ui_button", id="back", imageType="Sliced", border=[28] * 4, pixelsPerUnitMultiplier=8, raycastTarget=False)], [
        node("Icon", stretch_rt(5, 5, 5, 5), [image(WHITE, id="icon", preserveAspect=True, raycastTarget=False)])]),
    label("Name", "", 11, WHITE, "UpperLeft", r=place_rt(52, 6, 8, 16), id="name"),
    node("Available", stretch_rt(0, 0, 0, 24), [], [
        node("Stats", element_rt((0, 1), (0, 1), (0, 1), (50, 0), (120, 52), id="stats"),
             [{"type": "VerticalLayoutGroup", "spacing": 2, "childControlWidth": True, "childForceExpandWidth": True,
               "childControlHeight": False, "childForceExpandHeight": False}]),
        plate_button("Buy Button", "", (54, 26), [0.91, 0.64, 0.24, 1], 9, id="buy", label_id="price",
                     r=element_rt((1, 1), (1, 1), (1, 1), (-4, 0), (54, 26)), label_name="Price"),
        gauge("Parts", element_rt((1, 0), (1, 0), (1, 0), (-4, 8), (54, 12)), "parts", "partsHandle"),
        label("Parts Text", "0/1", 9, WHITE, "MiddleCenter", r=element_rt((1, 0), (1, 0), (1, 0), (-4, 8), (54, 12)), id="partsText"),
    ], id="available"),
    label("Bought", "wm_bought", 11, [0.6, 0.9, 0.6, 1], "MiddleRight", r=stretch_rt(60, 4, 12, 4), id="bought", comps=loc("wm_bought")),
])
card["children"][-1]["active"] = False
write("WMItemBuyCard", card)

# --- the chest's fed item ---
fed = node("Tank Item Progress", element_rt((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (0, 0), (80, 100)), [
    {"type": "TankItemProgressView", "icon": {"ref": "icon"}, "back": {"ref": "back"}, "progress": {"ref": "parts"},
     "progressHandler": {"ref": "partsHandle"}, "progressText": {"ref": "partsText"},
     "progressColor": [1, 0.75, 0.2, 1], "progressGoodColor": [0.3, 0.9, 0.3, 1]}], [
    node("Back", element_rt((0.5, 1), (0.5, 1), (0.5, 1), (0, 0), (72, 72)), [image(WHITE, "ui_button", id="back", imageType="Sliced", border=[28] * 4, pixelsPerUnitMultiplier=8, raycastTarget=False)], [
        node("Icon", stretch_rt(6, 6, 6, 6), [image(WHITE, id="icon", preserveAspect=True, raycastTarget=False)])]),
    gauge("Parts", element_rt((0, 0), (1, 0), (0.5, 0), (0, 4), (0, 16)), "parts", "partsHandle", [1, 0.75, 0.2, 1]),
    label("Parts Text", "0/1", 11, WHITE, "MiddleCenter", r=element_rt((0, 0), (1, 0), (0.5, 0), (0, 4), (0, 16)), id="partsText"),
])
write("TankItemProgressView", fed)

# --- the item panel inside the window ---
info = node("Item Panel", stretch_rt(300, 10, 10, 56, id="infoPanel"), [
    {"type": "WMItemInfoWindow", "statViewPrefab": "StatRow", "statContainer": {"ref": "infoStats"}, "icon": {"ref": "infoIcon"},
     "back": {"ref": "infoBack"}, "nameText": {"ref": "infoName"}, "level": {"ref": "infoLevel"}, "cost": {"ref": "infoPrice"},
     "repairCost": {"ref": "infoRepairPrice"}, "equipButtonText": {"ref": "infoEquipText"}, "progressBar": {"ref": "infoParts"},
     "progress": {"ref": "infoPartsText"}, "healthBar": {"ref": "infoHp"}, "health": {"ref": "infoHpText"}, "hpHandler": {"ref": "infoHpHandle"},
     "upgradeButton": {"ref": "infoUpgrade"}, "equipButton": {"ref": "infoEquip"}, "closeButton": {"ref": "infoClose"},
     "repairButton": {"ref": "infoRepair"}, "abilityIconImage": {"ref": "infoAbility"}, "backPanel": {"ref": "infoPanel"}},
    image([0.08, 0.11, 0.17, 0.97], "ui_button", imageType="Sliced", border=[28] * 4, pixelsPerUnitMultiplier=3)], [
    node("Back", element_rt((0, 1), (0, 1), (0, 1), (8, -8), (52, 52)), [image(WHITE, "ui_button", id="infoBack", imageType="Sliced", border=[28] * 4, pixelsPerUnitMultiplier=8, raycastTarget=False)], [
        node("Icon", stretch_rt(5, 5, 5, 5), [image(WHITE, id="infoIcon", preserveAspect=True, raycastTarget=False)])]),
    label("Name", "", 12, WHITE, "UpperLeft", r=place_rt(68, 8, 40, 16), id="infoName"),
    label("Level", "Lv0", 11, WHITE, "UpperLeft", r=place_rt(68, 26, 40, 14), id="infoLevel"),
    node("Ability", element_rt((1, 1), (1, 1), (1, 1), (-40, -8), (20, 20)), [image(WHITE, id="infoAbility", preserveAspect=True, raycastTarget=False)]),
    node("Stats", place_rt(8, 64, 8, 52, id="infoStats"), [{"type": "VerticalLayoutGroup", "spacing": 2, "childControlWidth": True, "childForceExpandWidth": True,
                                                             "childControlHeight": False, "childForceExpandHeight": False}]),
    gauge("Parts", place_rt(8, 122, 100, 10), "infoParts", "infoPartsHandle", [1, 0.75, 0.2, 1]),
    label("Parts Text", "0/1", 9, WHITE, "MiddleRight", r=place_rt(8, 120, 8, 14), id="infoPartsText"),
    gauge("Endurance", place_rt(8, 140, 100, 10), "infoHp", "infoHpHandle"),
    label("Endurance Text", "0/0", 9, WHITE, "MiddleRight", r=place_rt(8, 138, 8, 14), id="infoHpText"),
    plate_button("Upgrade Button", "", (76, 34), [0.91, 0.64, 0.24, 1], 10, id="infoUpgrade", label_id="infoPrice",
                 r=element_rt((0, 0), (0, 0), (0, 0), (8, 8), (76, 34)), label_name="Price"),
    plate_button("Repair Button", "", (76, 34), [0.35, 0.6, 0.85, 1], 10, id="infoRepair", label_id="infoRepairPrice",
                 r=element_rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 8), (76, 34)), label_name="Price"),
    plate_button("Equip Button", "", (76, 34), [0.35, 0.7, 0.4, 1], 11, id="infoEquip", label_id="infoEquipText",
                 r=element_rt((1, 0), (1, 0), (1, 0), (-8, 8), (76, 34)), label_name="Caption"),
    node("Close", element_rt((1, 1), (1, 1), (0.5, 0.5), (-12, -12), (22, 22)), [image(TITLE, "button_close"), {"type": "Button", "id": "infoClose"}]),
], active=False)


def stat_line(name, id, y):
    return label(name, "", 12, WHITE, "MiddleLeft", r=place_rt(12, y, 300, 18), id=id)


garage = window("GarageItemsWindow", "Garage", {"type": "GarageItemsWindow", "vehicleName": {"ref": "vehicleName"},
                 "attackText": {"ref": "attackText"}, "healthText": {"ref": "healthText"}, "speedText": {"ref": "speedText"},
                 "nextVehicle": {"ref": "nextVehicle"}, "slots": {"ref": "slots"}, "slotTemplate": "TankItemView",
                 "workshop": {"ref": "workshop"}, "infoWindow": {"ref": "infoPanel"}, "closeButton": {"ref": "close"}},
                (560, 290), "garage_title", [
    label("Vehicle", "", 14, WHITE, "MiddleLeft", r=place_rt(12, 58, 420, 22), id="vehicleName"),
    plate_button("Next Vehicle", "", (110, 26), [0.35, 0.6, 0.85, 1], 11, id="nextVehicle", key="wm_next_vehicle",
                 r=element_rt((0, 1), (0, 1), (0, 1), (150, -56), (110, 26))),
    stat_line("Attack", "attackText", 88), stat_line("Health", "healthText", 106), stat_line("Speed", "speedText", 124),
    node("Slots", place_rt(12, 148, 290, 64, id="slots"), [{"type": "HorizontalLayoutGroup", "spacing": 4, "childControlWidth": False, "childForceExpandWidth": False}]),
    label("Workshop Title", "wm_workshop", 12, TITLE, "MiddleLeft", r=place_rt(300, 58, 12, 16), comps=loc("wm_workshop")),
    node("Workshop", stretch_rt(300, 10, 12, 76), [{"type": "ModulesShopTab", "viewPrefab": "WMItemBuyCard", "container": {"ref": "cards"}}], [
        scroll_list("Cards", 4, "cards")], id="workshop"),
    info,
    close_button("close"),
])
write("GarageItemsWindow", garage)
