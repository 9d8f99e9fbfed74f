#!/usr/bin/env python3
"""Writes the garrison: its missions (content/assets/GarrisonQuests.asset.json), the garrison itself
(content/assets/Garrison.asset.json), the mission window with its rows and the window where pet rings are sent.
Run: python3 tools/scenes/make_garrison.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *

# (key, seconds, ring stats asked for, rewards as (resource, amount)); a ring is matched on its main stat
MISSIONS = [
    ("garrison_patrol", 600, ["Health"], [("Gold", 200)]),
    ("garrison_scouting", 1200, ["Defense"], [("Gold", 300)]),
    ("garrison_supply", 900, ["Health", "Health"], [("Stone", 200)]),
    ("garrison_hunt", 1800, ["Attack", "Health"], [("Gold", 500)]),
    ("garrison_healers", 3600, ["Regen"], [("Wood", 300)]),
    ("garrison_watch", 7200, ["Defense", "Health"], [("Gold", 1000)]),
    ("garrison_raid", 14400, ["Attack", "Attack", "Health"], [("Gold", 2000), ("MergeEssence", 50)]),
]

write_json(os.path.join("assets", "GarrisonQuests.asset.json"), {"type": "GarrisonQuestsData", "quests": [
    {"key": k, "refresh": s, "questConditions": [{"statType": c} for c in cond],
     "lootRewards": [{"type": "ResourcesLoot", "resourceType": r, "amount": a} for r, a in rewards], "icon": "item_chest"}
    for k, s, cond, rewards in MISSIONS]})
print("wrote", write_json(os.path.join("assets", "Garrison.asset.json"),
                          {"type": "GarrisonModel", "key": "home", "questCount": 5, "refreshSeconds": 86400, "questsData": "GarrisonQuests"}))

ROW_HEIGHT = 62


def loc(key):
    return [{"type": "Styled", "styles": [{"style": "Default", "text": key, "textStyle": "Localize"}]}]


def small_button(name, key, color, id, go_id=None, active=True):
    return node(name, element_rt((1, 0.5), (1, 0.5), (1, 0.5), (-8, 0), (96, 36)),
                [image(color, "ui_button", imageType="Sliced", border=[28] * 4, pixelsPerUnitMultiplier=6),
                 {"type": "Button", "id": id}, {"type": "ButtonScaleAnimator"}],
                [label("Caption", key, 12, ACCENT_TEXT, "MiddleCenter", r=stretch_rt(3, 1, 3, 1), comps=loc(key), bold=True)],
                active=active, id=go_id)


def reward_cell():
    return node("GarrisonReward", element_rt((0, 0.5), (0, 0.5), (0, 0.5), (0, 0), (64, 24)),
                [{"type": "Dornak.Features.UI.Scripts.QuestRewardView", "icon": {"ref": "rwIcon"}, "amount": {"ref": "rwAmount"}},
                 {"type": "LayoutElement", "preferredWidth": 64, "minWidth": 64}], [
        node("Icon", element_rt((0, 0.5), (0, 0.5), (0, 0.5), (0, 0), (20, 20)), [image(WHITE, id="rwIcon", preserveAspect=True, raycastTarget=False)]),
        label("Amount", "", 11, WHITE, "MiddleLeft", r=stretch_rt(22, 0, 0, 0), id="rwAmount", bold=True),
    ])


def row():
    view = {"type": "GarrisonQuestView", "questRewardViewTemplate": {"template": "GarrisonReward"}, "icon": {"ref": "gqIcon"},
            "rewardsRoot": {"ref": "gqRewards"}, "conditionsText": {"ref": "gqConditions"}, "keyText": {"ref": "gqKey"},
            "timeText": {"ref": "gqTime"}, "allTimeText": {"ref": "gqAllTime"},
            "availableRoot": {"ref": "gqAvailable"}, "inProgressRoot": {"ref": "gqInProgress"},
            "canCompleteRoot": {"ref": "gqCanComplete"}, "completedRoot": {"ref": "gqCompleted"},
            "startButton": {"ref": "gqStart"}, "completeButton": {"ref": "gqComplete"}}
    return node("GarrisonQuestRow", element_rt((0, 1), (1, 1), (0.5, 1), (0, 0), (0, ROW_HEIGHT)),
                [view, sliced([0.11, 0.16, 0.24, 1], ppu=3), {"type": "LayoutElement", "preferredHeight": ROW_HEIGHT, "minHeight": ROW_HEIGHT}], [
        node("Icon", element_rt((0, 0.5), (0, 0.5), (0, 0.5), (6, 0), (44, 44)), [image(WHITE, "item_chest", id="gqIcon", preserveAspect=True, raycastTarget=False)]),
        label("Key", "", 13, TITLE, "MiddleLeft", r=rt((0, 1), (1, 1), (0, 1), (58, -3), (-280, 20)), id="gqKey", bold=True),
        label("Conditions", "", 11, TEXT, "MiddleLeft", r=rt((0, 1), (1, 1), (0, 1), (58, -22), (-280, 18)), id="gqConditions"),
        node("Rewards", rt((0, 0), (1, 0), (0, 0), (58, 3), (-280, 22)), [
            {"type": "HorizontalLayoutGroup", "spacing": 4, "childControlWidth": False, "childForceExpandWidth": False,
             "childControlHeight": False, "childForceExpandHeight": False}], [], id="gqRewards"),
        label("Duration", "", 11, TEXT, "MiddleRight", r=rt((1, 1), (1, 1), (1, 1), (-112, -3), (100, 18)), id="gqAllTime"),
        node("Available", stretch_rt(), [], [small_button("Start", "garrison_start", ACCENT, "gqStart")], id="gqAvailable"),
        node("In Progress", stretch_rt(), [], [
            label("Time", "", 13, [1, 0.85, 0.4, 1], "MiddleCenter", r=element_rt((1, 0.5), (1, 0.5), (1, 0.5), (-8, 0), (96, 36)), id="gqTime", bold=True)],
             active=False, id="gqInProgress"),
        node("Can Complete", stretch_rt(), [], [small_button("Collect", "garrison_collect", [0.45, 0.8, 0.4, 1], "gqComplete")],
             active=False, id="gqCanComplete"),
        node("Completed", stretch_rt(), [], [
            label("Done", "garrison_done", 13, MUTED, "MiddleCenter", r=element_rt((1, 0.5), (1, 0.5), (1, 0.5), (-8, 0), (96, 36)),
                  comps=loc("garrison_done"), bold=True)], active=False, id="gqCompleted"),
    ])


def garrison_window():
    w = window("GarrisonWindow", "Garrison", {"type": "GarrisonWindow", "garrisonModel": "Garrison",
                                               "questViewTemplate": {"template": "GarrisonQuestRow"}, "questsRoot": {"ref": "gRows"},
                                               "timeText": {"ref": "gTime"}},
               (520, 440), "garrison_title", [
        label("Next", "garrison_next", 12, TEXT, "MiddleLeft", r=rt((0, 1), (1, 1), (0, 1), (16, -52), (-200, 20)), comps=loc("garrison_next")),
        label("Time", "", 12, TITLE, "MiddleLeft", r=rt((0, 1), (1, 1), (0, 1), (200, -52), (-220, 20)), id="gTime", bold=True),
        scroll_list("List", 6, "gRows", r=stretch_rt(14, 14, 14, 78)),
        close_button("close", inside=True),
    ])
    w["components"][3].update({"closeButton": {"ref": "close"}})
    w["components"].append({"type": "ProcessableProvider"})
    return w


def ring_cell():
    return node("GarrisonRingCell", element_rt((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (0, 0), (56, 56)), [
        {"type": "GarrisonConditionItemView", "icon": {"ref": "grIcon"}, "statText": {"ref": "grStat"}, "inactiveRoot": {"ref": "grInactive"},
         "selectButton": {"ref": "grButton"}},
        image(WHITE, "ui_button", imageType="Sliced", border=[28] * 4, pixelsPerUnitMultiplier=8), {"type": "Button", "id": "grButton"}], [
        node("Icon", stretch_rt(6, 14, 6, 4), [image(WHITE, id="grIcon", preserveAspect=True, raycastTarget=False)]),
        label("Stat", "", 9, ACCENT_TEXT, "LowerCenter", r=stretch_rt(1, 1, 1, 0), id="grStat", bold=True),
        node("Inactive", stretch_rt(), [image([0.05, 0.07, 0.1, 0.6], raycastTarget=False)], active=False, id="grInactive"),
    ])


def slot_cell():
    return node("GarrisonSlotCell", element_rt((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (0, 0), (64, 64)), [
        {"type": "GarrisonConditionSlotView", "statText": {"ref": "gsStat"}, "statRoot": {"ref": "gsStatRoot"}, "itemRoot": {"ref": "gsItem"}},
        sliced([0.05, 0.08, 0.12, 1], ppu=6)], [
        node("Stat", stretch_rt(), [], [label("Text", "", 10, TEXT, "MiddleCenter", r=stretch_rt(2, 2, 2, 2), id="gsStat", bold=True)], id="gsStatRoot"),
        node("Item", stretch_rt(), [], [], id="gsItem"),
    ])


def condition_window():
    grid = {"type": "GridLayoutGroup", "cellSize": [56, 56], "spacing": [6, 6], "constraint": "FixedColumnCount", "constraintCount": 6}
    w = window("GarrisonConditionWindow", "GarrisonCondition", {
        "type": "GarrisonConditionWindow", "garrisonModel": "Garrison", "itemViewTemplate": {"template": "GarrisonRingCell"},
        "slotViewTemplate": {"template": "GarrisonSlotCell"}, "itemRoot": {"ref": "gcItems"}, "slotRoot": {"ref": "gcSlots"},
        "startRoot": {"ref": "gcStartRoot"}, "cantStartRoot": {"ref": "gcCantStart"},
        "startQuestButton": {"ref": "gcStart"}, "backButton": {"ref": "gcBack"}}, (440, 380), "garrison_send", [
        node("Slots", rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -54), (220, 70)), [
            {"type": "HorizontalLayoutGroup", "spacing": 8, "childAlignment": "MiddleCenter", "childControlWidth": False,
             "childForceExpandWidth": False, "childControlHeight": False, "childForceExpandHeight": False}], [], id="gcSlots"),
        node("Rings", stretch_rt(14, 60, 14, 132), [sliced([0.11, 0.16, 0.24, 1], ppu=3), grid], [], id="gcItems"),
        node("Start Root", rt((0.5, 0), (0.5, 0), (0.5, 0), (70, 12), (120, 40)), [], [
            plate_button("Start", "garrison_start", (120, 40), ACCENT, font_size=14, id="gcStart", key="garrison_start",
                         r=stretch_rt())], id="gcStartRoot"),
        node("Cant Start", rt((0.5, 0), (0.5, 0), (0.5, 0), (70, 12), (140, 40)), [], [
            label("Need", "garrison_need_rings", 12, MUTED, "MiddleCenter", r=stretch_rt(), comps=loc("garrison_need_rings"), bold=True)],
             active=False, id="gcCantStart"),
        node("Back Root", rt((0.5, 0), (0.5, 0), (0.5, 0), (-90, 12), (120, 40)), [], [
            plate_button("Back", "garrison_back", (120, 40), [0.5, 0.55, 0.65, 1], font_size=14, id="gcBack", key="garrison_back",
                         r=stretch_rt())]),
    ])
    return w


write("GarrisonReward", reward_cell())
write("GarrisonQuestRow", row())
write("GarrisonWindow", garrison_window())
write("GarrisonRingCell", ring_cell())
write("GarrisonSlotCell", slot_cell())
write("GarrisonConditionWindow", condition_window())
