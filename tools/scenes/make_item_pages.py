#!/usr/bin/env python3
"""Writes the item pages (content/templates/*ItemPage*, one window per kind of item) and the confirmation window
(content/templates/InfoWindow) from the shared window pieces of uikit.py, with each page's whole inside: the icon in its
rarity frame, name, rarity, level, the kind's line, the stat rows, the kind's own area and the button row.
Run: python3 tools/scenes/make_item_pages.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *

TOP = 48
COST_HEIGHT = 28        # two lines of the price (the most any item's next level asks for)
STAT_ROW_HEIGHT = 26
LIGHT_TEXT = [0.9, 0.92, 0.96, 1]
NAME_TEXT = [1, 0.9, 0.7, 1]
UPGRADE = [0.91, 0.64, 0.24, 1]
GOAL_ROWS = 6


def line(name, top, height, size, color, id):
    return label(name, "", size, color, r=place_rt(90, top, 16, height), id=id)


def ability(extra_top):
    """The reaper and katana class's ability, under the stats."""
    return node("Ability", stretch_rt(), [sliced([0.06, 0.09, 0.14, 1])], [
        label("Ability Text", "", 10, LIGHT_TEXT, "MiddleCenter", r=stretch_rt(6, 2, 6, 2), id="abilityText")], active=False, id="abilityPlain")


def goals(extra_top):
    """A shovel's or crowbar's mining goals: a title and one row a goal."""
    return node("Goals", stretch_rt(), [], [
        label("Goals Title", "", 11, NAME_TEXT, r=place_rt(4, 0, 4, 16), id="goals"),
        node("Goal Rows", element_rt((0, 1), (1, 1), (0.5, 1), (0, -18), (0, GOAL_ROWS * 24), id="achievementsRoot"),
             [{"type": "VerticalLayoutGroup", "spacing": 2, "childControlWidth": True, "childForceExpandWidth": True, "childControlHeight": False}]),
    ], id="achievementsGo")


def reroll(extra_top):
    """A pet ring's reroll button and its crystal price."""
    return node("Reroll", stretch_rt(), [{"type": "HorizontalLayoutGroup", "spacing": 8, "childAlignment": "MiddleCenter"}], [
        plate_button("Reroll Button", "", (90, 26), [0.35, 0.45, 0.8, 1], 12, id="rerollButton", label_id="rerollCaption"),
        node("Reroll Cost", element_rt((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (0, 0), (90, 26)), [{"type": "LayoutElement", "preferredWidth": 90}], [
            label("Text", "", 11, WHITE, id="rerollCost", comps=[{"type": "ResourceTip", "costText": {"ref": "rerollCost"}}])]),
    ], id="rerollPanel")


def chest_part():
    """The chests building's part of a chest's page: a row of rewards and the open button, over the page's buttons."""
    return node("Chest Rewards", element_rt((0, 0), (1, 0), (0.5, 0), (0, 100), (-20, 96)), [
        {"type": "ChestItemPage", "id": "chestPart", "rewardsRoot": {"ref": "chestRewards"}, "open": {"ref": "openChest"}}], [
        node("Rewards", element_rt((0.5, 1), (0.5, 1), (0.5, 1), (0, 0), (440, 100), id="chestRewards"),
             [{"type": "HorizontalLayoutGroup", "spacing": 8, "childAlignment": "MiddleCenter"}], scale=(0.5, 0.5, 1)),
        plate_button("Open Chest Button", "", (110, 28), [0.3, 0.69, 0.38, 1], 12, id="openChest", label_id="openChestCaption",
                     r=element_rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 0), (110, 28)), active=False),
    ], active=False)


def body(stat_rows, extra_height, extra, refs):
    """The page's inside, in the order it is drawn; refs gets the page component's references."""
    extra_top = TOP + 96 + stat_rows * STAT_ROW_HEIGHT + 4
    plate = node("Icon Plate", element_rt((0, 1), (0, 1), (0, 1), (16, -TOP), (64, 64)), [
        image(WHITE, "ui_button", id="frame", imageType="Sliced", border=[28] * 4, pixelsPerUnitMultiplier=6, raycastTarget=False)], [
        node("Light", stretch_rt(-4, -4, -4, -4), [image(WHITE, "ui_circle", id="light", raycastTarget=False)]),
        node("Icon", stretch_rt(8, 8, 8, 8), [image(WHITE, id="icon", preserveAspect=True, raycastTarget=False)]),
    ])
    children = [
        plate,
        line("Item Name", TOP, 20, 15, NAME_TEXT, "itemName"),
        line("Rarity", TOP + 22, 16, 12, WHITE, "rarity"),
        line("Level", TOP + 40, 16, 11, LIGHT_TEXT, "levelText"),
        label("Info", "", 11, LIGHT_TEXT, "UpperLeft", r=place_rt(16, TOP + 70, 16, 24), id="info"),
        node("Stats", element_rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -(TOP + 96)), (176, stat_rows * STAT_ROW_HEIGHT), id="statsRoot"), [
            {"type": "GridLayoutGroup", "cellSize": [176, 24], "spacing": [0, STAT_ROW_HEIGHT - 24], "constraint": "FixedColumnCount", "constraintCount": 1}]),
        node("Extra", element_rt((0, 1), (1, 1), (0.5, 1), (0, -extra_top), (-32, extra_height), id="extraRoot"), [],
             [extra(extra_top)] if extra and extra is not chest_part else []),
        label("Message", "", 11, [1, 0.45, 0.4, 1], "MiddleCenter", r=bottom_rt(44 + COST_HEIGHT, 16), id="message", bestFit=True, minSize=7, maxSize=11),
        # One line per resource of the price; hovering an icon names its resource.
        label("Upgrade Cost", "", 11, WHITE, "MiddleCenter", r=bottom_rt(44, COST_HEIGHT), id="upgradeCost", bestFit=True, minSize=7, maxSize=11,
              comps=[{"type": "ResourceTip", "costText": {"ref": "upgradeCost"}}]),
        node("Buttons", element_rt((0, 0), (1, 0), (0.5, 0), (0, 12), (-24, 30)), [{"type": "HorizontalLayoutGroup", "spacing": 6, "childAlignment": "MiddleCenter"}], [
            plate_button("Equip Button", "", (80, 30), [0.3, 0.6, 0.35, 1], 12, id="equip", label_id="equipCaption"),
            plate_button("Upgrade Button", "", (90, 30), UPGRADE, 12, id="upgrade", label_id="upgradeCaption", image_id="upgradeImage"),
            plate_button("Sell Button", "", (70, 30), [0.55, 0.3, 0.3, 1], 12, id="dismantle", label_id="sellCaption"),
        ]),
    ]
    # The chest part sits on the page's body, over the buttons, not in the kind's area.
    if extra is chest_part: children.append(chest_part())
    for key in ("frame", "icon", "light", "itemName", "rarity", "levelText", "info", "message", "upgradeCost", "equip", "upgrade", "dismantle",
                "equipCaption", "upgradeCaption", "sellCaption", "statsRoot", "extraRoot"):
        refs[key] = {"ref": key}
    refs["upgradeImage"] = {"ref": "upgradeImage"}
    return children


# name, component, window type, frame size (half size: the open window is scaled 2), title key, stat rows, the kind's
# area (height, builder, its references)
PAGES = [
    ("EquipableItemPage", "EquipableItemPageView", "ItemPage", (300, 380), "inventory_items", 4, 44, ability, ["abilityPlain", "abilityText"]),
    ("ConsumableItemPage", "ConsumableItemPageView", "ConsumableItemPage", (300, 330), "inventory_consumables", 3, 0, None, []),
    ("ToolItemPage", "ToolItemPageView", "ToolPage", (300, 500), "inventory_tools", 2, 18 + GOAL_ROWS * 24, goals, ["goals", "achievementsGo", "achievementsRoot"]),
    ("OutfitRingItemPage", "OutfitRingItemPageView", "RingPage", (300, 360), "item_OutfitRing", 4, 0, None, []),
    ("PetRingItemPage", "PetRingItemPageView", "PetsPage", (300, 390), "item_PetRing", 4, 30, reroll, ["rerollPanel", "rerollButton", "rerollCost", "rerollCaption"]),
    ("ChestItemPage", "ChestItemPageView", "ChestPage", (300, 360), "item_Chest", 0, 0, chest_part, ["chestPart", "openChestCaption"]),
    ("QuestItemPage", "QuestItemPageView", "QuestsItemPage", (300, 240), "item_quest", 0, 0, None, []),
]

for name, component, window_type, size, title, stat_rows, extra_height, extra, extra_refs in PAGES:
    refs = {}
    inside = body(stat_rows, extra_height, extra, refs)
    refs.update({k: {"ref": k} for k in extra_refs})
    if extra is goals: refs["goalRow"] = "GoalRow"
    page = window(name, window_type, dict({"type": component, "body": {"ref": "body"}, "itemStatViewPrefab": {"template": "StatRow"}}, **refs),
        size, title, [
        {"name": "Body", "components": [dict(stretch(), id="body")], "children": inside},
        # Closed through the window system, which counts the page as opened.
        {"name": "Close", "components": [close_rect(inside=True),
            {"type": "Image", "sprite": "button_close", "color": TITLE}, {"type": "Button"}, {"type": "ButtonScaleAnimator"},
            {"type": "WindowButtonProvider", "value": {"buttonType": "Close", "windowMode": "Single", "windowType": window_type}}]},
    ])
    write(name, page)

GOAL_BACK = [0.06, 0.09, 0.14, 1]
GOAL_VALUE = [0.45, 0.9, 0.45, 1]
PERMANENT = [1, 0.8, 0.3, 1]


def goal_view():
    """An AchievementView on its parts."""
    return {"type": "AchievementView", "icon": {"ref": "icon"}, "iconBackground": {"ref": "iconBackground"}, "statName": {"ref": "statName"},
            "value": {"ref": "value"}, "achievementProgress": {"ref": "progress"}, "permanentBonus": {"ref": "permanent"},
            "imageCompleted": {"ref": "completed"}}


# One tool goal in the tool page's list: icon, stat, "+value", the permanent mark, progress and tick.
write("GoalRow", node("Goal Row", element_rt((0, 1), (1, 1), (0.5, 1), (0, 0), (0, 22)), [
    {"type": "LayoutElement", "preferredHeight": 22}, sliced(GOAL_BACK, ppu=8), goal_view()], [
    node("Icon Plate", element_rt((0, 0.5), (0, 0.5), (0, 0.5), (2, 0), (18, 18)), [image(WHITE, "ui_circle", id="iconBackground", raycastTarget=False)], [
        node("Icon", stretch_rt(2, 2, 2, 2), [image(WHITE, id="icon", preserveAspect=True, raycastTarget=False)])]),
    label("Stat Name", "", 10, LIGHT_TEXT, r=stretch_rt(24, 0, 150, 0), id="statName"),
    label("Value", "", 11, GOAL_VALUE, r=stretch_rt(118, 0, 110, 0), id="value"),
    dict(label("Permanent Bonus", "", 9, PERMANENT, "MiddleCenter", r=stretch_rt(150, 0, 60, 0)), id="permanent"),
    label("Progress", "", 10, WHITE, "MiddleRight", r=stretch_rt(190, 0, 24, 0), id="progress"),
    node("Completed", element_rt((1, 0.5), (1, 0.5), (1, 0.5), (-4, 0), (14, 14)), [image(WHITE, "ui_circle", id="completed", raycastTarget=False)]),
]))

# The toast that slides in when an equipped tool reaches a goal: the same parts, large; it waits off screen on the left.
permanent = dict(label("Permanent Bonus", "", 22, PERMANENT, "MiddleRight", r=stretch_rt(240, 12, 20, 60),
    # The style keeps the mark in the chosen language.
    comps=[{"type": "Styled", "styles": [{"text": "achievement_permanent", "textStyle": "Localize"}]}]), id="permanent")
write("AchievementPanel", node("Achievement Panel", element_rt((0, 1), (0, 1), (0, 1), (-800, -180), (520, 120)), [
    image([0.08, 0.11, 0.17, 0.95], "ui_panel", imageType="Sliced", border=[24] * 4, pixelsPerUnitMultiplier=3, raycastTarget=False),
    goal_view(), {"type": "StyleContext"}], [
    node("Icon Plate", element_rt((0, 0.5), (0, 0.5), (0, 0.5), (16, 0), (84, 84)), [image(WHITE, "ui_circle", id="iconBackground", raycastTarget=False)], [
        node("Icon", stretch_rt(10, 10, 10, 10), [image(WHITE, id="icon", preserveAspect=True, raycastTarget=False)])]),
    label("Stat Name", "", 30, NAME_TEXT, r=stretch_rt(116, 60, 90, 10), id="statName"),
    label("Value", "", 32, GOAL_VALUE, r=stretch_rt(116, 12, 200, 60), id="value"),
    permanent,
    label("Progress", "", 24, WHITE, "MiddleRight", r=stretch_rt(240, 60, 50, 10), id="progress"),
    node("Completed", element_rt((1, 1), (1, 1), (1, 1), (-14, -14), (30, 30)), [image(WHITE, "ui_circle", id="completed", raycastTarget=False)]),
]))

# The confirmation: the message of the asked style with the price or value it is given, a confirm button and the cross.
message = text("Message", "info_cost", 20, r=rt((0, 0), (1, 1), pos=(0, 10), size=(-40, -100)), styled=False)
message["components"].append({"type": "Styled", "styles": [
    {"style": s, "text": key, "textStyle": "Localize"} for s, key in
    [("Default", "info_cost"), ("Cost", "info_cost"), ("SellItem", "info_sell"), ("Dismantle", "info_dismantle"), ("RerollConfirm", "info_reroll"),
     ("EnterDungeon", "info_dungeon_enter"), ("ClosedDungeon", "info_dungeon_closed"), ("WillClosedDungeon", "info_dungeon_exit"),
     ("LeaveDungeon", "info_dungeon_leave")]]})
info = window("InfoWindow", None, {"type": "InfoWindow", "button": {"ref": "confirm"}, "closeButton": {"ref": "close"}}, (340, 180), "window_confirm", [
    message,
    button("Confirm", "confirm", rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 14), (140, 36)), "confirm"),
    close_button("close"),
], variables=[("value", "")])
write("InfoWindow", info)
