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

# --- the purchase cards: a workshop item (its parts gauge) and an academy captain (the vehicle it serves) ---
def buy_card(name, view_type, progress):
    """A purchase card: name, icon, stats, price button and bought mark; progress is the card's own part and the
    fields of its view that name it."""
    children, fields = progress
    return node(name, element_rt((0, 1), (1, 1), (0.5, 1), (0, 0), (0, 84)), [
        dict({"type": view_type, "statViewPrefab": "StatRow", "available": {"ref": "available"}, "bought": {"ref": "bought"},
              "statContainer": {"ref": "stats"}, "buyButton": {"ref": "buy"}, "cost": {"ref": "price"},
              "icon": {"ref": "icon"}, "back": {"ref": "back"}, "nameText": {"ref": "name"}}, **fields),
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
        ] + children, id="available"),
        dict(label("Bought", "wm_bought", 11, [0.6, 0.9, 0.6, 1], "MiddleRight", r=stretch_rt(60, 4, 12, 4), id="bought", comps=loc("wm_bought")), active=False),
    ])


write("WMItemBuyCard", buy_card("Item Buy Card", "WMItemBuyView", ([
    gauge("Parts", element_rt((1, 0), (1, 0), (1, 0), (-4, 8), (54, 12)), "parts", "partsHandle"),
    label("Parts Text", "0/1", 9, WHITE, "MiddleCenter", r=element_rt((1, 0), (1, 0), (1, 0), (-4, 8), (54, 12)), id="partsText"),
], {"progressBar": {"ref": "parts"}, "progress": {"ref": "partsText"}})))
write("WMCaptainBuyCard", buy_card("Captain Buy Card", "WMCaptainBuyView", ([
    node("Vehicle", element_rt((1, 0), (1, 0), (1, 0), (-20, 4), (22, 22)), [image(WHITE, id="tankIcon", preserveAspect=True, raycastTarget=False)]),
], {"tankIconImage": {"ref": "tankIcon"}})))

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



# --- the item panels of the garage window: one for machine items, one for captains ---
def info_panel(p, r, captain=False):
    """The panel of one bought item: level, stats, parts (or a captain's experience), and for machine items the
    endurance; upgrade, repair (machine items) and equip. p prefixes its ids."""
    def ref(k): return {"ref": p + k}
    view = {"type": "WMItemInfoWindow", "statViewPrefab": "StatRow", "statContainer": ref("Stats"), "icon": ref("Icon"),
            "back": ref("Back"), "nameText": ref("Name"), "level": ref("Level"), "cost": ref("Price"),
            "repairCost": ref("RepairPrice"), "equipButtonText": ref("EquipText"), "progressBar": ref("Parts"),
            "progress": ref("PartsText"), "healthBar": ref("Hp"), "health": ref("HpText"), "hpHandler": ref("HpHandle"),
            "upgradeButton": ref("Upgrade"), "equipButton": ref("Equip"), "closeButton": ref("Close"),
            "repairButton": ref("Repair"), "abilityIconImage": ref("Ability"), "backPanel": ref("Panel")}
    if captain:
        for k in ("repairCost", "healthBar", "health", "hpHandler", "repairButton"): del view[k]
    else:
        del view["abilityIconImage"]   # the vehicle a captain serves: machine items have none
    panel = node("Item Panel" if not captain else "Captain Panel", dict(r, id=p + "Panel"), [
        view, image([0.08, 0.11, 0.17, 1])], [
        node("Back", element_rt((0, 1), (0, 1), (0, 1), (8, -8), (52, 52)), [image(WHITE, "ui_button", id=p + "Back", imageType="Sliced", border=[28] * 4, pixelsPerUnitMultiplier=8, raycastTarget=False)], [
            node("Icon", stretch_rt(5, 5, 5, 5), [image(WHITE, id=p + "Icon", preserveAspect=True, raycastTarget=False)])]),
        label("Name", "", 12, WHITE, "UpperLeft", r=place_rt(68, 8, 40, 16), id=p + "Name"),
        label("Level", "Lv0", 11, WHITE, "UpperLeft", r=place_rt(68, 26, 40, 14), id=p + "Level"),
        node("Ability", element_rt((1, 1), (1, 1), (1, 1), (-40, -8), (20, 20)), [image(WHITE, id=p + "Ability", preserveAspect=True, raycastTarget=False)]),
        node("Stats", place_rt(8, 64, 8, 120, id=p + "Stats"), [{"type": "VerticalLayoutGroup", "spacing": 2, "childControlWidth": True, "childForceExpandWidth": True,
                                                              "childControlHeight": False, "childForceExpandHeight": False}]),
        gauge("Parts", place_rt(8, 196, 100, 10), p + "Parts", p + "PartsHandle", [1, 0.75, 0.2, 1]),
        label("Parts Text", "0/1", 9, WHITE, "MiddleRight", r=place_rt(8, 194, 8, 14), id=p + "PartsText"),
        gauge("Endurance", place_rt(8, 216, 100, 10), p + "Hp", p + "HpHandle"),
        label("Endurance Text", "0/0", 9, WHITE, "MiddleRight", r=place_rt(8, 214, 8, 14), id=p + "HpText"),
        plate_button("Upgrade Button", "", (96, 36), [0.91, 0.64, 0.24, 1], 10, id=p + "Upgrade", label_id=p + "Price",
                     r=element_rt((0, 0), (0, 0), (0, 0), (8, 8), (96, 36)), label_name="Price"),
        plate_button("Repair Button", "", (96, 36), [0.35, 0.6, 0.85, 1], 10, id=p + "Repair", label_id=p + "RepairPrice",
                     r=element_rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 8), (96, 36)), label_name="Price"),
        plate_button("Equip Button", "", (96, 36), [0.35, 0.7, 0.4, 1], 11, id=p + "Equip", label_id=p + "EquipText",
                     r=element_rt((1, 0), (1, 0), (1, 0), (-8, 8), (96, 36)), label_name="Caption"),
        node("Close", element_rt((1, 1), (1, 1), (0.5, 0.5), (-12, -12), (22, 22)), [image(TITLE, "button_close"), {"type": "Button", "id": p + "Close"}]),
    ], active=False)
    dropped = ("Endurance", "Endurance Text", "Repair Button") if captain else ("Ability",)
    panel["children"] = [c for c in panel["children"] if c["name"] not in dropped]
    return panel


# --- the garage window ---
# Authored at half size (the window shows at 1.8): the turntable, the stats and the four holders on the left; the
# three tabs on the right (bought items and training, workshop, academy), the item panels over them.
SIZE = (860, 500)
LEFT_W = 372
RIGHT_X = 14 + LEFT_W + 14           # the right column's left edge
RIGHT = (RIGHT_X, 14)                # its margins within the frame
HOLDER = [0.12, 0.16, 0.22, 1]
SLOT_TINTS = {"Weapon": [0.45, 0.2, 0.2, 1], "Carcass": [0.2, 0.3, 0.45, 1], "Chassis": [0.25, 0.4, 0.25, 1], "Captain": [0.45, 0.38, 0.18, 1]}


def left(top, height, inset=0, id=None):
    return place_rt(14 + inset, top, SIZE[0] - 14 - LEFT_W, height, id=id)


def right(top, height, id=None):
    return place_rt(RIGHT_X, top, 14, height, id=id)


def holder(name, i, id):
    return node(name + " Holder", element_rt((0, 1), (0, 1), (0, 1), (14 + i * 60, -316), (54, 66), id=id),
                [sliced(SLOT_TINTS[name], ppu=8), {"type": "HorizontalLayoutGroup", "padding": padding(3, 3, 3, 3), "childAlignment": "MiddleCenter",
                                                    "childControlWidth": False, "childForceExpandWidth": False}])


def holder_caption(name, i):
    """The holder's slot named under it, in the player's language, so the colours need not be learnt."""
    key = "wm_slot_" + name.lower()
    return label(name + " Caption", key, 9, WHITE, "MiddleCenter", r=element_rt((0, 1), (0, 1), (0, 1), (12 + i * 60, -384), (58, 14)),
                 comps=loc(key), bold=True)


def arrow(name, id, x_anchor):
    """A carousel arrow: a clear plate that takes the press, and the marker's arrow (it points up) turned to point out
    of the picture's side."""
    look = node("Arrow", stretch_rt(), [image([1, 1, 1, 0.9], "marker_arrow", preserveAspect=True, raycastTarget=False)])
    look["rotation"] = [0, 0, 90 if x_anchor == 0 else -90]
    return node(name, element_rt((x_anchor, 0.5), (x_anchor, 0.5), (0.5, 0.5), (24 if x_anchor == 0 else -24, 0), (36, 36)),
                [image([0, 0, 0, 0.01]), {"type": "Button", "id": id}, {"type": "ButtonScaleAnimator"}], [look])


def tab(name, key, i, id, badge=None):
    w = (SIZE[0] - RIGHT_X - 14 - 8) / 3
    children = [label("Caption", key, 12, WHITE, "MiddleCenter", r=stretch_rt(6, 2, 6, 2), comps=loc(key))]
    if badge:
        children.append(node("Badge", element_rt((1, 1), (1, 1), (1, 1), (-2, -2), (10, 10)), [image([1, 0.3, 0.25, 1], "ui_circle", raycastTarget=False)], active=False, id=badge))
    return node(name + " Tab", element_rt((0, 1), (0, 1), (0, 1), (RIGHT_X + i * (w + 4), -52), (w, 30)), [
        image([0.2, 0.32, 0.48, 1], "ui_button", id=id + "Plate", imageType="Sliced", border=[28] * 4, pixelsPerUnitMultiplier=4),
        {"type": "Toggle", "id": id, "group": {"ref": "tabGroup"}, "graphic": {"ref": id + "On"}, "isOn": i == 0}], [
        node("On", stretch_rt(2, 2, 2, 2), [image([0.91, 0.64, 0.24, 0.35], "ui_button", id=id + "On", imageType="Sliced", border=[28] * 4, pixelsPerUnitMultiplier=4, raycastTarget=False)])] + children)


garage = window("GarageWindow", "Garage", {
    "type": "GarageWindow", "viewPrefab": {"template": "TankItemView"}, "upgradableStatView": {"template": "TrainingRow"},
    "upgradesContainer": {"ref": "upgrades"}, "startButton": {"ref": "start"},
    "weaponViewContainer": {"ref": "weaponHolder"}, "chassisViewContainer": {"ref": "chassisHolder"},
    "captainViewContainer": {"ref": "captainHolder"}, "carcassViewContainer": {"ref": "carcassHolder"},
    "craftMention": {"ref": "craftMention"}, "crewMention": {"ref": "crewMention"},
    "workshopButton": {"ref": "workshopTab"}, "academyButton": {"ref": "academyTab"}, "itemsButton": {"ref": "itemsTab"},
    "modulesTab": {"ref": "workshop"}, "captainsTab": {"ref": "academy"}, "itemsTab": {"ref": "items"},
    "modulesInfo": {"ref": "infoPanel"}, "captainsInfo": {"ref": "capPanel"}, "container": {"ref": "bought"},
    "damageStatView": {"ref": "attackStat"}, "healthStatView": {"ref": "healthStat"}, "speedStatView": {"ref": "speedStat"},
    "lockPanel": {"ref": "lock"}, "lockText": {"ref": "lockText"}, "nextVehicle": {"ref": "next"}, "previousVehicle": {"ref": "previous"},
    "startBonusLevelButton": {"ref": "bonus"}, "bonusButtonText": {"ref": "bonusText"}, "statsButton": {"ref": "statsButton"},
    "cameraView": {"ref": "view"}, "closeButton": {"ref": "close"}},
    SIZE, "garage_title", [
    {"name": "Tab Group", "components": [rt(), {"type": "ToggleGroup", "id": "tabGroup"}]},
    # The turntable's picture, its arrows and the lock over a locked vehicle.
    node("Turntable", left(52, 172), [sliced([0.06, 0.09, 0.14, 1], ppu=6)], [
        node("View", stretch_rt(3, 3, 3, 3), [{"type": "CameraImage", "id": "view", "raycastTarget": False}]),
        node("Lock", stretch_rt(3, 3, 3, 3), [image([0, 0, 0, 0.45], raycastTarget=False)], [
            label("Lock Text", "", 14, TITLE, "LowerCenter", r=stretch_rt(40, 8, 40, 8), id="lockText", bold=True)], active=False, id="lock"),
        arrow("Previous", "previous", 0),
        arrow("Next", "next", 1),
    ]),
    # The vehicle's attack, health and speed, and the button to all of its stats.
    node("Stats", element_rt((0, 1), (0, 1), (0, 1), (14, -232), (186, 78)), [{"type": "VerticalLayoutGroup", "spacing": 3,
        "childControlWidth": True, "childForceExpandWidth": True, "childControlHeight": False, "childForceExpandHeight": False}], [
        {"template": "StatRow", "id": "attackStat"}, {"template": "StatRow", "id": "healthStat"}, {"template": "StatRow", "id": "speedStat"}]),
    plate_button("Stats Button", "", (110, 30), [0.35, 0.6, 0.85, 1], 12, id="statsButton", key="wm_stats",
                 r=element_rt((0, 1), (0, 1), (0, 1), (214, -232), (110, 30))),
    holder("Weapon", 0, "weaponHolder"), holder("Carcass", 1, "carcassHolder"),
    holder("Chassis", 2, "chassisHolder"), holder("Captain", 3, "captainHolder"),
    holder_caption("Weapon", 0), holder_caption("Carcass", 1), holder_caption("Chassis", 2), holder_caption("Captain", 3),
    # Start: the start-stage window; the bonus stage with its countdown.
    plate_button("Start Button", "", (176, 46), [0.91, 0.64, 0.24, 1], 16, id="start", key="wm_start",
                 r=element_rt((0, 0), (0, 0), (0, 0), (14, 14), (176, 46))),
    plate_button("Bonus Button", "", (176, 46), [0.55, 0.35, 0.8, 1], 14, id="bonus", label_id="bonusText",
                 r=element_rt((0, 0), (0, 0), (0, 0), (210, 14), (176, 46)), label_name="Caption"),
    tab("Items", "wm_items", 0, "itemsTab"), tab("Workshop", "wm_workshop", 1, "workshopTab", "craftMention"),
    tab("Academy", "wm_academy", 2, "academyTab", "crewMention"),
    # Items: the bought items not equipped, then the nine training rows.
    node("Items", right(90, 396, id="items"), [], [
        node("Bought", place_rt(0, 0, 0, 134), [sliced([0, 0, 0, 0.25], ppu=6)], [
            node("Cells", stretch_rt(6, 6, 6, 6, id="bought"), [{"type": "GridLayoutGroup", "cellSize": [48, 60], "spacing": [6, 6],
                                                               "constraint": "FixedColumnCount", "constraintCount": 7}])]),
        scroll_list("Training", 4, "upgrades", r=stretch_rt(0, 0, 0, 140)),
    ]),
    node("Workshop", right(90, 396, id="workshop"), [{"type": "ModulesShopTab", "viewPrefab": "WMItemBuyCard", "container": {"ref": "cards"}}], [
        scroll_list("Cards", 4, "cards")], active=False),
    node("Academy", right(90, 396, id="academy"), [{"type": "CaptainsShopTab", "viewPrefab": "WMCaptainBuyCard", "container": {"ref": "captains"},
        "refreshTimerText": {"ref": "timer"}, "addSlotButton": {"ref": "addSlot"}, "addSlotCostText": {"ref": "slotPrice"}}], [
        label("Timer", "", 11, TEXT, "MiddleLeft", r=place_rt(4, 4, 200, 24), id="timer"),
        node("Add Slot", element_rt((1, 1), (1, 1), (1, 1), (0, -2), (190, 28)), [image([0.35, 0.6, 0.85, 1], "ui_button", imageType="Sliced", border=[28] * 4, pixelsPerUnitMultiplier=4),
            {"type": "Button", "id": "addSlot"}, {"type": "ButtonScaleAnimator"}], [
            label("Caption", "wm_extra_slot", 10, WHITE, "MiddleLeft", r=stretch_rt(8, 2, 76, 2), comps=loc("wm_extra_slot")),
            label("Price", "", 10, WHITE, "MiddleRight", r=element_rt((1, 0), (1, 1), (1, 0.5), (-6, 0), (66, 0)), id="slotPrice")]),
        scroll_list("Captains", 4, "captains", r=stretch_rt(0, 0, 0, 34)),
    ], active=False),
    info_panel("info", right(90, 396)),
    info_panel("cap", right(90, 396), captain=True),
    close_button("close", inside=True),
])
write("GarageWindow", garage)


# --- the machine's stats window ---
stats = window("WarMachineStatsWindow", "TankStats", {"type": "WarMachineStatsWindow", "statViewPrefab": {"template": "StatRow"},
                                                       "statsRoot": {"ref": "rows"}, "closeButton": {"ref": "close"}},
    (580, 300), "wm_stats_title", [
    {"name": "Rows", "components": [dict(rt((0, 0), (1, 1), pos=(0, -12), size=(-32, -84)), id="rows"),
        {"type": "GridLayoutGroup", "cellSize": [176, 24], "spacing": [8, 3], "constraint": "FixedColumnCount", "constraintCount": 3}]},
    close_button("close", inside=True),
])
write("WarMachineStatsWindow", stats)


# --- the turntable's stage, off the island: the vehicles' models on a circle and the camera that turns about it ---
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import make_vehicles


def model_only(o):
    """A body's looks without its workings: only the drawn parts, nothing that drives, shoots or collides."""
    m = {k: v for k, v in o.items() if k in ("name", "position", "rotation", "scale", "active")}
    drawn = [c for c in o.get("components", []) if c["type"] == "MeshRenderer"]
    if drawn: m["components"] = drawn
    kids = [model_only(c) for c in o.get("children", [])]
    kids = [k for k in kids if "components" in k or "children" in k]
    if kids: m["children"] = kids
    return m


for name, make in (("APC", make_vehicles.apc), ("Jeep", make_vehicles.jeep), ("Tank", make_vehicles.tank)):
    model = model_only(make())
    model["name"] = "Machine%sPreview" % name
    write("Machine%sPreview" % name, model)

RADIUS = 6
stage = {"name": "Garage Preview", "components": [
    {"type": "VehicleChanger", "rotationMode": True, "camera": {"ref": "garageCamera"}, "radius": RADIUS, "changeTime": 0.6}],
    "children": [
        {"name": "Floor", "position": [0, -0.62, 0], "scale": [2 * RADIUS + 6, 0.1, 2 * RADIUS + 6],
         "components": [{"type": "MeshRenderer", "mesh": "Cylinder", "color": "#2a3440"}]},
        # Outside the circle, looking back at the first model; turning about the centre brings the next.
        {"name": "Garage Camera", "id": "garageCamera", "position": [0, 2.2, RADIUS + 7.5], "rotation": [9, 180, 0], "components": [
            {"type": "Camera", "id": "garageCam", "fieldOfView": 30, "nearClipPlane": 0.3, "farClipPlane": 24, "backgroundColor": "#101824ff"}]},
    ]}
write("GaragePreview", stage)
