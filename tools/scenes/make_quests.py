#!/usr/bin/env python3
"""Writes the island quest window (content/templates/QuestWindow, its cell QuestItemCell and the arrow between a goal
and its reward, QuestSeparator), the side panel of running side quests (QuestPanel, its row QuestPanelRow) and the
main quest's goal panel (QuestUpgradePanel), from the shared window pieces of uikit.py.
Run: python3 tools/scenes/make_quests.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *

CELL = "#0f1724"
BAR_BACK = "#0b111a"
CANT = "#5b6577"

# One goal or reward: a dark plate, the item's icon and what is held of what is needed ("3/5").
cell = {"name": "QuestItemCell", "components": [
    rt(size=(90, 90)),
    {"type": "Dornak.Features.Quests.Scripts.QuestItem", "icon": {"ref": "icon"}, "tmp": {"ref": "count"}, "alpha": 0.5}],
    "children": [
        panel("Plate", stretch(), color=CELL),
        {"name": "Icon", "components": [rt((0, 0), (1, 1), pos=(0, 6), size=(-26, -26)),
            {"type": "Image", "id": "icon", "preserveAspect": True, "raycastTarget": False}]},
        {"name": "Count", "components": [rt((0, 0), (1, 0), (0.5, 0), (0, 4), (-8, 26)),
            {"type": "Text", "id": "count", "text": "", "fontSize": 20, "bold": True, "color": TEXT,
             "alignment": "LowerRight", "raycastTarget": False},
            {"type": "Outline", "effectColor": "#0b111acc", "effectDistance": [1, -1]}]},
    ]}
write("QuestItemCell", cell)

separator = {"name": "QuestSeparator", "components": [rt(size=(90, 90))], "children": [
    text("Arrow", "»", 48, TITLE, styled=False, bold=True)]}
write("QuestSeparator", separator)


def styled_text(name, value, size, color, r, align="MiddleCenter", bold=False, styles=None):
    """A text over the window's variables; styles maps a style name to the key it shows (localized)."""
    comps = [r, {"type": "Text", "text": value, "fontSize": size, "color": color, "alignment": align, "bold": bold, "raycastTarget": False}]
    if styles:
        comps.append({"type": "Styled", "styles": [{"style": s, "text": k, "textStyle": "Localize"} for s, k in styles]})
    else:
        comps.append({"type": "Styled", "styles": [{"style": "Default", "text": value}, {"style": "Reward", "text": value}]})
    return {"name": name, "components": comps}


progress = {"name": "Progress", "id": "progressRoot", "components": [rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 66), (260, 24))], "children": [
    panel("Back", stretch(), color=BAR_BACK),
    {"name": "Fill", "components": [stretch(3),
        {"type": "Image", "id": "fill", "color": ACCENT, "imageType": "Filled", "fillMethod": "Horizontal", "fillAmount": 0, "raycastTarget": False}]},
    styled_text("Text", "<progress>", 16, TEXT, stretch(), bold=True),
]}

reward = {"name": "Reward", "id": "rewardRoot", "active": False, "components": [rt(pos=(0, 10), size=(340, 140))], "children": [
    {"name": "Icon", "components": [rt(pos=(0, 14), size=(100, 100)),
        {"type": "Image", "id": "rewardIcon", "preserveAspect": True, "raycastTarget": False}]},
    {"name": "Amount", "components": [rt((0, 0), (1, 0), (0.5, 0), (0, 0), (0, 28)),
        {"type": "Text", "id": "rewardText", "text": "", "fontSize": 22, "bold": True, "color": TITLE, "alignment": "MiddleCenter", "raycastTarget": False}]},
]}

finish = button("Finish", "quest_finish", rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 18), (190, 40)), "finish")
finish["id"] = "finishRoot"
finish["active"] = False
cant = panel("Cant Finish", rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 18), (190, 40)), color=CANT, children=[
    text("Label", "quest_cant_finish", 18, TEXT, r=rt((0, 0), (1, 1), size=(-12, -4)), bold=True, styled=False, loc=True)])
cant["id"] = "cantRoot"
cant["active"] = False

close = close_button("close")
close["components"].append({"type": "WindowButtonProvider", "value": {"buttonType": "Close", "windowMode": "Single", "windowType": "Quests"}})

quest_window = window("QuestWindow", "Quests", {
    "type": "Dornak.Features.Quests.Scripts.QuestWindow", "grid": {"ref": "grid"}, "questsData": "QuestsData",
    "questItemPrefab": {"template": "QuestItemCell"}, "separatorPrefab": {"template": "QuestSeparator"},
    "questItemRoot": {"ref": "items"}, "rewardRoot": {"ref": "rewardRoot"}, "rewardText": {"ref": "rewardText"},
    "rewardIcon": {"ref": "rewardIcon"}, "progress": {"ref": "fill"}, "finishButtonRoot": {"ref": "finishRoot"},
    "cantFinishButtonRoot": {"ref": "cantRoot"}, "finishButton": {"ref": "finish"}, "rect": {"ref": "items"},
    "progressRoot": {"ref": "progressRoot"}, "defaultCellSize": [90, 90], "onlyRewardCellSize": [130, 130]},
    (380, 340), "quest_window_title", [
        styled_text("Quest Name", "<quest_name>", 20, TITLE, place_rt(24, 50, 24, 28), bold=True),
        styled_text("Header", "quest_goals", 16, MUTED, place_rt(24, 78, 24, 22), styles=[("Default", "quest_goals"), ("Reward", "quest_reward")]),
        {"name": "Items", "components": [rt(pos=(0, 14), size=(340, 130), id="items"),
            {"type": "GridLayoutGroup", "id": "grid", "cellSize": [90, 90], "childAlignment": "MiddleCenter"}]},
        reward, progress, finish, cant, close,
    ], variables=[("quest_key", ""), ("quest_name", ""), ("progress", "")])
write("QuestWindow", quest_window)

# A row of the side panel: the quest's name and how many of its key item are held of how many needed.
row = {"name": "QuestPanelRow", "components": [
    rt(size=(360, 46)), {"type": "LayoutElement", "preferredHeight": 46, "minHeight": 46},
    {"type": "StyleContext", "id": "rowStyle", "initialStyle": "Default",
     "variables": [{"name": k, "value": v} for k, v in [("quest_key", ""), ("quest_name", ""), ("have", "0"), ("need", "0")]]},
    {"type": "Dornak.Features.Quests.QuestView", "style": {"ref": "rowStyle"}},
    {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28], "pixelsPerUnitMultiplier": 6,
     "color": CELL + "dd", "raycastTarget": False}],
    "children": [
        {"name": "Icon", "components": [rt((0, 0.5), (0, 0.5), (0, 0.5), (8, 0), (30, 30)),
            {"type": "Image", "sprite": "star", "preserveAspect": True, "raycastTarget": False}]},
        {"name": "Name", "components": [rt((0, 0), (1, 1), (0, 0.5), (46, 0), (-140, 0)),
            {"type": "Text", "text": "<quest_name>", "fontSize": 22, "color": TEXT, "alignment": "MiddleLeft", "raycastTarget": False},
            {"type": "Styled", "styles": [{"style": "Default", "text": "<quest_name>"}, {"style": "Progress", "text": "<quest_name>"}]}]},
        {"name": "Count", "components": [rt((1, 0), (1, 1), (1, 0.5), (-12, 0), (90, 0)),
            {"type": "Text", "text": "<have>/<need>", "fontSize": 22, "bold": True, "color": TITLE, "alignment": "MiddleRight", "raycastTarget": False},
            {"type": "Styled", "styles": [{"style": "Default", "text": "<have>/<need>"}, {"style": "Progress", "text": "<have>/<need>"}]}]},
    ]}
write("QuestPanelRow", row)

# The side panel, on the left edge below the island panel: a button while collapsed, the rows while open.
side = {"name": "QuestPanel", "components": [
    rt((0, 1), (0, 1), (0, 1), (24, -270), (380, 300)),
    {"type": "StyleContext", "id": "panelStyle", "initialStyle": "Default"},
    {"type": "QuestPanel", "buttonRoot": {"ref": "buttonRoot"}, "questsRoot": {"ref": "questsRoot"}, "questsRect": {"ref": "rows"},
     "openButton": {"ref": "open"}, "closeButton": {"ref": "fold"}, "punchScale": [0.08, 0.08, 0], "duration": 0.5, "loops": 5,
     "questViewPrefab": {"template": "QuestPanelRow"}, "root": {"ref": "panelRoot"}, "style": {"ref": "panelStyle"}}],
    "children": [
        {"name": "Root", "id": "panelRoot", "components": [stretch()], "children": [
            {"name": "Button Root", "id": "buttonRoot", "components": [rt((0, 1), (0, 1), (0, 1), (0, 0), (230, 56))], "children": [
                {"name": "Open", "components": [stretch(),
                    {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28], "pixelsPerUnitMultiplier": 3, "color": PANEL},
                    {"type": "Button", "id": "open"}, {"type": "ButtonScaleAnimator"}], "children": [
                    text("Label", "quest_panel_open", 24, TITLE, r=rt((0, 0), (1, 1), size=(-16, -4)), bold=True, styled=False, loc=True)]}]},
            {"name": "Quests Root", "id": "questsRoot", "active": False, "components": [stretch()], "children": [
                {"name": "Header", "components": [rt((0, 1), (1, 1), (0.5, 1), (0, 0), (0, 44)),
                    {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28], "pixelsPerUnitMultiplier": 3, "color": PANEL}],
                 "children": [
                    text("Title", "quest_panel_title", 22, TITLE, "MiddleLeft", r=rt((0, 0), (1, 1), (0, 0.5), (16, 0), (-70, 0)), bold=True, styled=False, loc=True),
                    {"name": "Fold", "components": [rt((1, 0.5), (1, 0.5), (1, 0.5), (-8, 0), (34, 34)),
                        {"type": "Image", "sprite": "button_close", "color": TITLE}, {"type": "Button", "id": "fold"}, {"type": "ButtonScaleAnimator"}]}]},
                {"name": "Rows", "components": [rt((0, 1), (1, 1), (0.5, 1), (0, -50), (0, 0), id="rows"),
                    {"type": "VerticalLayoutGroup", "spacing": 4, "childControlWidth": True, "childControlHeight": True, "childForceExpandWidth": True},
                    {"type": "ContentSizeFitter", "verticalFit": "PreferredSize"}]},
            ]},
        ]},
    ]}
write("QuestPanel", side)

# The main quest's goals while it runs, on the right below the wallet.
upgrade = {"name": "QuestUpgradePanel", "components": [
    rt((1, 1), (1, 1), (1, 1), (-24, -200), (360, 150), id="upgradeRoot"),
    {"type": "StyleContext", "id": "upgradeStyle", "initialStyle": "Default"},
    {"type": "QuestUpgradePanel", "rootRect": {"ref": "upgradeRoot"}, "questRect": {"ref": "goalCells"}, "style": {"ref": "upgradeStyle"},
     "questItemPrefab": {"template": "QuestItemCell"}, "questItemRoot": {"ref": "goalCells"}, "questsData": "QuestsData",
     "panel": {"ref": "upgradePanel"}}],
    "children": [
        {"name": "Panel", "id": "upgradePanel", "active": False, "components": [stretch(),
            {"type": "Image", "sprite": "ui_panel", "imageType": "Sliced", "border": [24, 24, 24, 24], "pixelsPerUnitMultiplier": 3,
             "color": PANEL + "dd", "raycastTarget": False}], "children": [
            text("Title", "quest_main_goals", 22, TITLE, r=rt((0, 1), (1, 1), (0.5, 1), (0, -8), (-24, 32)), bold=True, styled=False, loc=True),
            {"name": "Cells", "components": [rt((0, 0), (1, 1), (0.5, 0.5), (0, -18), (-24, -52), id="goalCells"),
                {"type": "GridLayoutGroup", "cellSize": [86, 86], "spacing": [6, 0], "childAlignment": "MiddleCenter"}]},
        ]},
    ]}
write("QuestUpgradePanel", upgrade)
