#!/usr/bin/env python3
"""Writes the achievements list (content/assets/Achievements.asset.json): the chains of trees felled, stones gathered,
enemies killed, hero levels and bridges built, each link locked behind the one before it, every reward merge essence.
The same chains come from QuestsConfig.Fill, which a test compares with this file.
Run: python3 tools/scenes/make_achievements.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import write_json

REWARDS = [25, 50, 75, 100, 150, 200, 250, 300, 350, 400]
TREES = [50, 200, 1000, 5000, 15000, 30000, 55000, 90000, 130000, 180000]
KILLS = [100, 500, 3000, 15000, 50000, 100000, 150000, 250000, 400000, 600000]
STONES = [25, 100, 500, 2000, 7000, 15000, 25000, 50000, 70000, 100000]

quests = []


def add(name, target, listener, reward):
    locked_by = quests[-1]["name"] if quests and quests[-1]["_chain"] == listener["_chain"] else ""
    quests.append({"_chain": listener["_chain"], "name": name, "targetValue": target,
                   "listener": {k: v for k, v in listener.items() if k != "_chain"},
                   "lootReward": {"type": "ResourcesLoot", "resourceType": "MergeEssence", "amount": reward},
                   "lockedByQuest": locked_by, "isLocked": locked_by != "", "basePriority": 0, "inBuilding": False})


def gather(kind, chain):
    return {"_chain": chain, "type": "ResourceGatherListener", "resourceType": kind, "ignoreType": False, "countAmount": False}


for i, goal in enumerate(TREES):
    add("Cut trees %d" % goal, goal, gather("Wood", "trees"), REWARDS[i])
for i, goal in enumerate(STONES):
    add("Collect stones %d" % goal, goal, gather("Stone", "stones"), REWARDS[i])
for i, goal in enumerate(KILLS):
    add("Kill enemies %d" % goal, goal, {"_chain": "kills", "type": "EnemyKillsListener"}, REWARDS[i])
for n in range(10, 101):
    add("Player Level %d" % n, n, {"_chain": "levels", "type": "PlayerLevelListener"}, 20)
for n in range(4, 16):
    add("Building bridge %d" % n, n, {"_chain": "bridges", "type": "BridgeBuild"}, 50)

for q in quests:
    del q["_chain"]
asset = {"type": "QuestsConfig", "questType": "Achievement", "quests": quests,
         "rewards": REWARDS, "treesGoals": TREES, "kills": KILLS, "stones": STONES}
print("wrote", write_json(os.path.join("assets", "Achievements.asset.json"), asset))

# --- The window, its row and the HUD buttons (from the shared window pieces) -----------------------------------------
from uikit import *

ROW_HEIGHT = 58


def loc(key):
    return [{"type": "Styled", "styles": [{"style": "Default", "text": key, "textStyle": "Localize"}]}]


def row():
    """One row: the tinted reward plate with its icon and amount, the goal's name and target, its progress, the claim
    button and the panel that covers a claimed row."""
    view = {"type": "Dornak.Features.DailyQuests.Scripts.QuestView", "rewardBackground": {"ref": "rewardBack"}, "rewardIcon": {"ref": "rewardIcon"},
            "rewardCountText": {"ref": "rewardCount"}, "progressText": {"ref": "progressText"}, "progressBar": {"ref": "progressFill"},
            "nameText": {"ref": "nameText"}, "amountText": {"ref": "amountText"}, "stateText": {"ref": "stateText"},
            "claimRewardButton": {"ref": "claim"}, "blockPanel": {"ref": "block"}}
    return node("AchievementRow", element_rt((0, 1), (1, 1), (0.5, 1), (0, 0), (0, ROW_HEIGHT)),
                [view, sliced([0.11, 0.16, 0.24, 1], ppu=3), {"type": "LayoutElement", "preferredHeight": ROW_HEIGHT, "minHeight": ROW_HEIGHT}], [
        node("Reward", element_rt((0, 0.5), (0, 0.5), (0, 0.5), (6, 0), (48, 48)), [image(WHITE, "ui_button", id="rewardBack", imageType="Sliced",
                                                                                       border=[28] * 4, pixelsPerUnitMultiplier=6, raycastTarget=False)], [
            node("Icon", stretch_rt(7, 12, 7, 2), [image(WHITE, id="rewardIcon", preserveAspect=True, raycastTarget=False)]),
            label("Count", "", 10, WHITE, "LowerCenter", r=stretch_rt(0, 1, 0, 0), id="rewardCount", bold=True),
        ]),
        label("Name", "", 13, TITLE, "MiddleLeft", r=rt((0, 1), (1, 1), (0, 1), (62, -4), (-240, 22)), id="nameText", bold=True),
        label("Amount", "", 13, [1, 0.85, 0.4, 1], "MiddleRight", r=rt((1, 1), (1, 1), (1, 1), (-112, -4), (60, 22)), id="amountText", bold=True),
        node("Bar", rt((0, 0), (1, 0), (0, 0), (62, 8), (-182, 18)), [sliced([0.05, 0.08, 0.12, 1], ppu=6)], [
            node("Fill", stretch_rt(2, 2, 2, 2), [image([0.35, 0.7, 0.35, 1], "ui_button", id="progressFill", imageType="Filled",
                                                        fillMethod="Horizontal", fillAmount=0, raycastTarget=False)]),
            label("Progress", "", 10, WHITE, "MiddleCenter", r=stretch_rt(), id="progressText", bold=True),
        ]),
        node("Claim", element_rt((1, 0.5), (1, 0.5), (1, 0.5), (-8, 0), (96, 38)),
             [image([0.91, 0.64, 0.24, 1], "ui_button", imageType="Sliced", border=[28] * 4, pixelsPerUnitMultiplier=6),
              {"type": "Button", "id": "claim"}, {"type": "ButtonScaleAnimator"}], [
            label("State", "", 13, ACCENT_TEXT, "MiddleCenter", r=stretch_rt(4, 1, 4, 1), id="stateText", bold=True)]),
        node("Block", stretch_rt(), [image([0.05, 0.07, 0.1, 0.7], raycastTarget=True)], active=False, id="block"),
    ])


def window_template():
    w = window("AchievementWindow", "Achievements", {"type": "AchievementWindow", "config": "Achievements",
                                                       "viewsContainer": {"ref": "rows"}, "questViewTemplate": {"template": "AchievementRow"}},
               (460, 320), "achievements_title", [
        scroll_list("List", 6, "rows", r=stretch_rt(14, 14, 14, 54)),
        close_button("close", inside=True),
    ])
    w["components"][3].update({"closeButton": {"ref": "close"}})
    return w


def hud_button():
    """The HUD's achievements button in the right edge's column, with its dot; the paid-merge variant on the left edge
    stays hidden unless its cohort shows it."""
    def plate(name, y, behaviour, dot_id, left=False):
        edge = (0, 0.5) if left else (1, 0.5)
        return {"name": name, "components": [
            rt(edge, edge, edge, (24 if left else -24, y), (150, 104)),
            {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28], "pixelsPerUnitMultiplier": 3, "color": PANEL},
            {"type": "Button"}, {"type": "ButtonScaleAnimator"},
            {"type": "WindowButtonProvider", "value": {"buttonType": "Both", "windowMode": "Single", "windowType": "Achievements"}},
            dict(behaviour, notify={"ref": dot_id})], "children": [
            node("Icon", element_rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -6), (60, 60)), [image(WHITE, "trophy", preserveAspect=True, raycastTarget=False)]),
            label("Caption", "achievements_button", 20, TITLE, "MiddleCenter", r=rt((0, 0), (1, 0), (0.5, 0), (0, 4), (-12, 30)),
                  comps=loc("achievements_button"), bold=True),
            node("Dot", element_rt((1, 1), (1, 1), (0.5, 0.5), (-12, -12), (28, 28)), [image("#ff5a3c", "ui_circle", raycastTarget=False)],
                 active=False, id=dot_id),
        ]}
    return {"name": "AchievementsHud", "components": [stretch(), {"type": "PaidMergeInitializer"}], "children": [
        plate("Achievements Button", -126, {"type": "AchievementsButton"}, "achievementsDot"),
        plate("Paid Merge Achievements Button", -150, {"type": "Dornak.Features.PaidMerge.Scripts.AchievementsButton"}, "paidAchievementsDot", left=True),
    ]}


write("AchievementRow", row())
write("AchievementWindow", window_template())
write("AchievementsHud", hud_button())
