#!/usr/bin/env python3
"""Writes the daily board: its quest list (content/assets/DailyQuests.asset.json), the board window with its season
bar and reward, the tracked-quest row, and the HUD button with the place of the tracked row beside it.
Run: python3 tools/scenes/make_daily_board.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *

# (name, progress source, target, experience, base priority, done at a building)
DAILY = [
    ("Cut trees", {"type": "ResourceGatherListener", "resourceType": "Wood", "ignoreType": False, "countAmount": False}, 20, 15, 10, False),
    ("Collect stones", {"type": "ResourceGatherListener", "resourceType": "Stone", "ignoreType": False, "countAmount": False}, 15, 15, 10, False),
    ("Kill enemies", {"type": "EnemyKillsListener"}, 15, 15, 10, False),
    ("RollWheel", {"type": "WheelRollListener"}, 3, 20, 20, True),
    ("PlayGacha", {"type": "GachaPlayListener"}, 2, 20, 20, True),
    ("TrainingCamp", {"type": "TrainingBaseStatUpgradeListener"}, 3, 15, 15, True),
]

quests = [{"name": n, "targetValue": t, "listener": l, "lootReward": {"type": "QuestExp", "amount": exp},
           "lockedByQuest": "", "isLocked": False, "basePriority": p, "inBuilding": b} for n, l, t, exp, p, b in DAILY]
print("wrote", write_json(os.path.join("assets", "DailyQuests.asset.json"),
                          {"type": "QuestsConfig", "questType": "DailyQuest", "quests": quests}))

ROW_HEIGHT = 58


def loc(key):
    return [{"type": "Styled", "styles": [{"style": "Default", "text": key, "textStyle": "Localize"}]}]


def tracked_row():
    """The tracked quest beside the HUD: name, progress, the experience it pays, its claim button and the map button
    that takes the camera to where it is done."""
    view = {"type": "Dornak.Features.DailyQuests.Scripts.QuestView", "isQuestTracked": True, "rewardIcon": {"ref": "trIcon"},
            "rewardCountText": {"ref": "trCount"}, "progressText": {"ref": "trProgress"}, "progressBar": {"ref": "trFill"},
            "nameText": {"ref": "trName"}, "stateText": {"ref": "trState"}, "claimRewardButton": {"ref": "trClaim"},
            "trackBuildButton": {"ref": "trMap"}}
    return node("TrackedQuestRow", stretch_rt(), [view, sliced([0.11, 0.16, 0.24, 0.92], ppu=3)], [
        label("Name", "", 13, TITLE, "MiddleLeft", r=rt((0, 1), (1, 1), (0, 1), (8, -4), (-96, 20)), id="trName", bold=True),
        node("Bar", rt((0, 0), (1, 0), (0, 0), (8, 8), (-104, 16)), [sliced([0.05, 0.08, 0.12, 1], ppu=6)], [
            node("Fill", stretch_rt(2, 2, 2, 2), [image([0.35, 0.7, 0.35, 1], "ui_button", id="trFill", imageType="Filled",
                                                        fillMethod="Horizontal", fillAmount=0, raycastTarget=False)]),
            label("Progress", "", 10, WHITE, "MiddleCenter", r=stretch_rt(), id="trProgress", bold=True),
        ]),
        node("Reward", element_rt((1, 1), (1, 1), (1, 1), (-6, -4), (80, 20)), [], [
            node("Icon", element_rt((0, 0.5), (0, 0.5), (0, 0.5), (0, 0), (18, 18)), [image(WHITE, id="trIcon", preserveAspect=True, raycastTarget=False)]),
            label("Count", "", 11, [1, 0.85, 0.4, 1], "MiddleRight", r=stretch_rt(20, 0, 0, 0), id="trCount", bold=True),
        ]),
        node("Claim", element_rt((1, 0), (1, 0), (1, 0), (-6, 6), (80, 24)),
             [image([0.91, 0.64, 0.24, 1], "ui_button", imageType="Sliced", border=[28] * 4, pixelsPerUnitMultiplier=6),
              {"type": "Button", "id": "trClaim"}, {"type": "ButtonScaleAnimator"}], [
            label("State", "", 11, ACCENT_TEXT, "MiddleCenter", r=stretch_rt(2, 1, 2, 1), id="trState", bold=True)], id="trClaimGo"),
        node("Map", element_rt((1, 0), (1, 0), (1, 0), (-6, 6), (80, 24)),
             [image([0.3, 0.6, 0.9, 1], "ui_button", imageType="Sliced", border=[28] * 4, pixelsPerUnitMultiplier=6),
              {"type": "Button", "id": "trMap"}, {"type": "ButtonScaleAnimator"}], [
            label("Caption", "daily_go_there", 11, WHITE, "MiddleCenter", r=stretch_rt(2, 1, 2, 1), comps=loc("daily_go_there"), bold=True)],
             active=False),
    ])


def window_template():
    w = window("DailyQuestWindow", "DailyQuests", {
        "type": "Dornak.Features.UI.Scripts.QuestWindow", "newConfig": "DailyQuests",
        "viewsContainer": {"ref": "rows"}, "questViewTemplate": {"template": "AchievementRow"},
        "questViewTrackedTemplate": {"template": "TrackedQuestRow"},
        "sliderGo": {"ref": "seasonBar"}, "slider": {"ref": "seasonFill"}, "progress": {"ref": "seasonText"},
        "planeGo": {"ref": "claimedPlane"}, "refreshTimerText": {"ref": "refreshTimer"}, "durationTimerText": {"ref": "durationTimer"},
        "equipableItemViewHolder": {"ref": "rewardHolder"}, "statView": {"ref": "rewardStat"}, "learnSprite": "star",
    }, (520, 480), "daily_quests_title", [
        node("Season", rt((0, 1), (0, 1), (0, 1), (14, -54), (130, 300)), [sliced([0.11, 0.16, 0.24, 1], ppu=3)], [
            label("Caption", "daily_season_reward", 12, TITLE, "MiddleCenter", r=rt((0, 1), (1, 1), (0.5, 1), (0, -4), (-8, 20)),
                  comps=loc("daily_season_reward"), bold=True),
            node("Reward", rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -28), (80, 80)), [], [], id="rewardHolder"),
            label("Stat", "", 11, TEXT, "MiddleCenter", r=rt((0, 1), (1, 1), (0.5, 1), (0, -112), (-8, 18)), id="rewardStat"),
            label("Ends", "", 11, TEXT, "MiddleCenter", r=rt((0, 0), (1, 0), (0.5, 0), (0, 58), (-8, 18)), id="durationTimer"),
            node("Bar", rt((0, 0), (1, 0), (0.5, 0), (0, 30), (-16, 22)), [sliced([0.05, 0.08, 0.12, 1], ppu=6)], [
                node("Fill", stretch_rt(2, 2, 2, 2), [image([0.9, 0.7, 0.25, 1], "ui_button", id="seasonFill", imageType="Filled",
                                                            fillMethod="Horizontal", fillAmount=0, raycastTarget=False)]),
                label("Text", "0/400", 12, WHITE, "MiddleCenter", r=stretch_rt(), id="seasonText", bold=True),
            ], id="seasonBar"),
            label("Refresh", "", 10, TEXT, "MiddleCenter", r=rt((0, 0), (1, 0), (0.5, 0), (0, 6), (-8, 18)), id="refreshTimer"),
            node("Claimed", stretch_rt(), [image([0.05, 0.07, 0.1, 0.75], raycastTarget=False)], [
                label("Caption", "daily_reward_received", 13, TITLE, "MiddleCenter", r=stretch_rt(6, 0, 6, 0),
                      comps=loc("daily_reward_received"), bold=True)], active=False, id="claimedPlane"),
        ]),
        scroll_list("List", 6, "rows", r=stretch_rt(154, 14, 14, 54)),
        close_button("close", inside=True),
    ])
    w["components"][3].update({"closeButton": {"ref": "close"}})
    return w


def hud_button():
    """The board's button at the right edge above the achievements: the season reward's icon on its rarity border, the
    season timer and the dot; the tracked quest's row sits to its left."""
    button_comps = [
        rt((1, 0.5), (1, 0.5), (1, 0.5), (-24, 140), (150, 104)),
        {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28], "pixelsPerUnitMultiplier": 3, "color": PANEL},
        {"type": "Button", "id": "dailyButton"}, {"type": "ButtonScaleAnimator"},
        {"type": "WindowButtonProvider", "value": {"buttonType": "Both", "windowMode": "Single", "windowType": "DailyQuests"}},
        {"type": "Dornak.Features.UI.Scripts.QuestsButton", "notify": {"ref": "dailyDot"}, "background": {"ref": "dailyBack"},
         "icon": {"ref": "dailyIcon"}, "timer": {"ref": "dailyTimer"}, "outline": {"ref": "dailyOutline"},
         "button": {"ref": "dailyButton"}, "trackedQuestHolder": {"ref": "trackedHolder"}, "firstObject": {"ref": "dailyFirst"},
         "reworkDailyItemViewGO": {"ref": "dailyRework"}},
    ]
    return {"name": "DailyQuestsHud", "components": [stretch()], "children": [
        {"name": "Daily Quests Button", "components": button_comps, "children": [
            node("Outline", stretch_rt(-3, -3, -3, -3), [sliced([1, 0.85, 0.4, 0.9], ppu=3)], active=False, id="dailyOutline"),
            node("Reward", element_rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -6), (60, 60)), [], [
                node("Back", stretch_rt(), [image(WHITE, "ui_button", id="dailyBack", imageType="Sliced", border=[28] * 4,
                                                  pixelsPerUnitMultiplier=6, raycastTarget=False)]),
                node("Icon", stretch_rt(6, 6, 6, 6), [image(WHITE, "item_chest", id="dailyIcon", preserveAspect=True, raycastTarget=False)]),
            ], id="dailyRework"),
            node("First", element_rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -6), (60, 60)), [], [], active=False, id="dailyFirst"),
            label("Timer", "", 18, TITLE, "MiddleCenter", r=rt((0, 0), (1, 0), (0.5, 0), (0, 4), (-12, 30)), id="dailyTimer", bold=True),
            node("Dot", element_rt((1, 1), (1, 1), (0.5, 0.5), (-12, -12), (28, 28)), [image("#ff5a3c", "ui_circle", raycastTarget=False)],
                 active=False, id="dailyDot"),
        ]},
        node("Tracked Quest", rt((1, 0.5), (1, 0.5), (1, 0.5), (-184, 140), (300, 64)), [], [], id="trackedHolder"),
    ]}


write("TrackedQuestRow", tracked_row())
write("DailyQuestWindow", window_template())
write("DailyQuestsHud", hud_button())
