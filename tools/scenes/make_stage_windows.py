#!/usr/bin/env python3
"""Writes the windows of a war-machine stage (content/templates/):
- ChooseBonusWindow (window ChooseBonus): three bonus options (icon, name; the chosen one punches in its colour), the
  chosen bonus's name and OK;
- FinishLevelWindow (window FinishTankFight): the stage's two counted rows, its reward and the total, popping in one
  after another, the completed banner with confetti on a win, and Confirm;
- LevelModifierWindow (window LevelBonus): the scrolling bonus icons over the rolled bonus, its name and what it does,
  the reroll with its crystal price, and OK;
- StartLevelWindow (window StartTankFight): the campaign stage's number, the fuel and its refill countdown, the map's
  preview and mode, the predicted reward, Restore with its crystal price, and Start;
- StageHud: the stage's panel at the top of the war-machine HUD: the mode's objective line (its key and its number),
  the progress bar (lit segments, a countdown or one smooth fill) and the icons of the bonuses chosen in the stage.
The rows' amounts, the names and the price are style variables the windows fill. make_home.py places them.
Run: python3 tools/scenes/make_stage_windows.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *

OPTIONS = 3
PREVIEWS = 5
# The style variables of the options' names (a text that is only a variable takes lower-case letters).
OPTION_NAMES = ["name_a", "name_b", "name_c"]
PREVIEW_STEP = 60


def option(i):
    """One bonus option: a plate the code colours, the bonus's icon and its name."""
    x = (i - (OPTIONS - 1) / 2) * 112
    return node("Bonus %d" % i, rt(pos=(x, 18), size=(100, 112)), [{"type": "BonusButtonView", "id": "option%d" % i, "name": OPTION_NAMES[i],
        "icon": {"ref": "optionIcon%d" % i}, "background": {"ref": "optionBack%d" % i}, "button": {"ref": "optionButton%d" % i}},
        {"type": "Button", "id": "optionButton%d" % i}, image([1, 1, 1, 0.01])], [
        node("Back", stretch_rt(), [sliced(WHITE, "ui_button", id="optionBack%d" % i)], scale=(0.9, 0.9, 1)),
        node("Icon", rt(pos=(0, 14), size=(52, 52)), [image(WHITE, "placeholder", id="optionIcon%d" % i, raycastTarget=False)]),
        text("Name", "<%s>" % OPTION_NAMES[i], 15, ACCENT_TEXT, r=rt((0, 0), (1, 0), (0.5, 0), (0, 6), (-10, 30)), bold=True, styled=False, loc=True),
    ])


choose = window("ChooseBonusWindow", "ChooseBonus", {"type": "ChooseBonusWindow", "modeConfig": "WarMachinesModeConfig",
    "bonusViews": [{"ref": "option%d" % i} for i in range(OPTIONS)], "okButton": {"ref": "ok"}},
    (380, 250), "wm_choose_bonus_title", [option(i) for i in range(OPTIONS)] + [
    text("Chosen", "<name>", 18, TITLE, r=rt((0, 0), (1, 0), (0.5, 0), (0, 56), (-40, 26)), bold=True, styled=False, loc=True),
    button("Ok", "ok", rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 14), (130, 36)), "ok"),
], variables=[("name", "")] + [(n, "") for n in OPTION_NAMES])
write("ChooseBonusWindow", choose)


def row(name, id, title, variable, y, height):
    """A result row: its title on the left and its amounts, a line a resource, on the right."""
    return node(name, rt(pos=(0, y), size=(320, height)), [sliced("#2b3b52")], [
        text("Title", title, 16, TITLE, "MiddleLeft", r=rt((0, 0), (0.5, 1), (0, 0.5), (12, 0), (-12, 0)), bold=True, styled=False, loc=True),
        # Styled, so that the window's variable shows through it.
        text("Value", "<%s>" % variable, 14, TEXT, "MiddleRight", r=rt((0.45, 0), (1, 1), (1, 0.5), (-12, 0), (-12, -4))),
    ], id=id)


result = window("FinishLevelWindow", "FinishTankFight", {"type": "FinishLevelWindow",
    "basesDestroyingPanel": {"ref": "row1"}, "bonusesCollectingPanel": {"ref": "row2"}, "levelRewardPanel": {"ref": "levelRow"},
    "totalPanel": {"ref": "totalRow"}, "levelCompletedPanel": {"ref": "completed"}, "confettiParticles": {"ref": "confetti"},
    "confirmButton": {"ref": "confirm"}},
    (360, 310), "wm_result_title", [
    row("Row 1", "row1", "wm_result_row1", "row1", 90, 44),
    row("Row 2", "row2", "wm_result_row2", "row2", 42, 44),
    row("Level Reward", "levelRow", "wm_result_level", "levelReward", -6, 44),
    row("Total", "totalRow", "wm_result_total", "total", -64, 62),
    button("Confirm", "confirm", rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 12), (150, 36)), "confirm"),
    # The banner over the title once a won stage is confirmed, with its confetti.
    node("Completed", rt((0.5, 1), (0.5, 1), (0.5, 0.5), (0, 0), (300, 50)), [sliced(ACCENT)], [
        text("Label", "wm_stage_completed", 24, ACCENT_TEXT, r=stretch_rt(8, 2, 8, 2), bold=True, styled=False, loc=True)],
        active=False, id="completed"),
    {"name": "Confetti", "id": "confettiObject", "active": False, "components": [rt(pos=(0, 120), size=(10, 10)),
        {"type": "ParticleSystem", "id": "confetti", "duration": 1.5, "looping": False, "playOnAwake": False,
         "startLifetime": {"min": 0.8, "max": 1.4}, "startSpeed": {"min": 3, "max": 6}, "startSize": {"min": 0.15, "max": 0.3},
         "startColor": "#ffd23f", "maxParticles": 60, "rateOverTime": 40, "shape": "Sphere", "radius": 0.5, "gravityModifier": 0.6}]},
], variables=[("row1", ""), ("row2", ""), ("levelReward", ""), ("total", "")])
write("FinishLevelWindow", result)


def preview(i):
    x = (i - (PREVIEWS - 1) / 2) * PREVIEW_STEP
    return node("Preview %d" % i, rt(pos=(x, 88), size=(44, 44)), [image(WHITE, "placeholder", id="preview%d" % i, raycastTarget=False)])


modifier = window("LevelModifierWindow", "LevelBonus", {"type": "LevelModifierWindow", "modeConfig": "WarMachinesModeConfig",
    "previewImages": [{"ref": "preview%d" % i} for i in range(PREVIEWS)], "mainImage": {"ref": "mainIcon"},
    "mainBackImage": {"ref": "mainBack"}, "bonusNameText": {"ref": "bonusName"}, "bonusDescText": {"ref": "bonusDesc"},
    "rerollButton": {"ref": "reroll"}, "okButton": {"ref": "ok"}},
    (380, 300), "wm_modifier_title", [
    # The strip the icons scroll through during the roll.
    node("Strip", rt(pos=(0, 0), size=(340, 0)), [], [preview(i) for i in range(PREVIEWS)]),
    node("Main", rt(pos=(0, 22), size=(84, 84)), [sliced(WHITE, "ui_button", id="mainBack")], [
        node("Icon", rt(size=(56, 56)), [image(WHITE, "placeholder", id="mainIcon", raycastTarget=False)])]),
    dict(text("Name", "<name>", 20, TITLE, r=rt((0, 0), (1, 0), (0.5, 0), (0, 102), (-40, 28)), bold=True, styled=False, loc=True), id="bonusName"),
    dict(text("Description", "wm_modifier_desc", 15, TEXT, r=rt((0, 0), (1, 0), (0.5, 0), (0, 66), (-40, 36)), styled=False, loc=True),
         id="bonusDesc", active=False),
    {"name": "Reroll", "components": [rt((0.5, 0), (0.5, 0), (0.5, 0), (-80, 14), (140, 44)),
        {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28], "pixelsPerUnitMultiplier": 3, "color": "#4f8fd6"},
        {"type": "Button", "id": "reroll"}, {"type": "ButtonScaleAnimator"}],
     "children": [text("Label", "wm_reroll", 17, WHITE, r=rt((0, 0.5), (1, 1), (0.5, 0.5), (0, -1), (-12, -2)), bold=True, styled=False, loc=True),
                  text("Price", "<rerollCost>", 15, WHITE, r=rt((0, 0), (1, 0.5), (0.5, 0.5), (0, 1), (-12, -2)))]},
    button("Ok", "ok", rt((0.5, 0), (0.5, 0), (0.5, 0), (80, 14), (140, 44)), "ok"),
], variables=[("name", ""), ("rerollCost", "")])
write("LevelModifierWindow", modifier)


def segment(name, lit, dim):
    """A bar segment (inactive: a template the bar copies): a dim plate behind a lit one the fill shrinks from the right."""
    return node(name, rt(size=(60, 26)), [{"type": "ProgressBarSegment", "id": name[0].lower() + name[1:],
        "activeState": {"ref": name + "Lit"}, "disabledState": {"ref": name + "Dim"}},
        {"type": "LayoutElement", "flexibleWidth": 1}], [
        node("Dim", stretch_rt(), [sliced(dim, border=12)], id=name + "Dim"),
        node("Lit", stretch_rt(), [sliced(lit, border=12)], id=name + "Lit"),
    ], active=False)


# The HUD runs at 1920 x 1080 (the war-machine HUD's canvas); the panel sits at the top, clear of the machine's health.
hud = {"name": "StageHud", "components": [stretch(),
    {"type": "StyleContext", "id": "hudStyle", "initialStyle": "Default", "variables": [{"name": "details", "value": ""}, {"name": "value", "value": ""}]},
    {"type": "LevelHudHandler", "statusContainer": {"ref": "statuses"}, "viewPrefab": {"ref": "statusView"},
     "objectiveText": {"ref": "objective"}, "progressBar": {"ref": "bar"}, "styleContext": {"ref": "hudStyle"}}], "children": [
    node("Stage Panel", rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -20), (640, 96)), [sliced("#0f1724cc", border=12)], [
        node("Bar", rt((0, 0), (1, 0), (0.5, 0), (0, 12), (-24, 30)), [{"type": "WmProgressBar", "id": "bar",
            "positiveSegmentPrefab": {"ref": "positiveSegment"}, "negativeSegmentPrefab": {"ref": "negativeSegment"},
            "timerSegmentPrefab": {"ref": "timerSegment"}, "valueText": {"ref": "barValue"}, "container": {"ref": "segments"}}], [
            node("Segments", stretch_rt(), [{"type": "HorizontalLayoutGroup", "spacing": 4, "childControlWidth": True,
                "childControlHeight": True, "childForceExpandWidth": True, "childForceExpandHeight": True}], id="segments"),
            segment("PositiveSegment", "#33e633", "#2b3b52"),
            segment("NegativeSegment", "#e64a33", "#2b3b52"),
            segment("TimerSegment", "#ffd23f", "#2b3b52"),
            text("Value", "", 20, WHITE, r=stretch_rt(), bold=True, styled=False, id="barValue"),
        ]),
        # The objective: the mode's line in the player's language and its number, always on while a stage runs.
        text("Details", "<details>", 24, WHITE, "MiddleLeft", r=rt((0, 1), (0.7, 1), (0, 1), (16, -6), (0, 40)), bold=True, styled=False, loc=True),
        text("Value", "<value>", 26, "#ffd23f", "MiddleRight", r=rt((0.7, 1), (1, 1), (1, 1), (-16, -6), (0, 40)), bold=True),
    ]),
    # The pushed objective: big in the middle for a few seconds when a stage starts.
    node("Objective", rt((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (0, 220), (900, 80)), [], [
        text("Details", "<details>", 44, WHITE, r=stretch_rt(), bold=True, styled=False, loc=True),
    ], id="objective", active=False),
    node("Statuses", rt((0, 1), (0, 1), (0, 1), (24, -80), (520, 64)), [{"type": "HorizontalLayoutGroup", "spacing": 8, "childAlignment": "MiddleLeft"}], id="statuses"),
    node("Status View", rt(size=(64, 64)), [{"type": "BonusStatusView", "id": "statusView", "backgroundImage": {"ref": "statusBack"},
        "iconImage": {"ref": "statusIcon"}, "styleContext": {"ref": "statusStyle"}},
        {"type": "StyleContext", "id": "statusStyle", "variables": [{"name": "name", "value": ""}]},
        {"type": "LayoutElement", "preferredWidth": 64, "preferredHeight": 64}], [
        node("Back", stretch_rt(), [sliced(WHITE, border=12, id="statusBack")]),
        node("Icon", rt(size=(44, 44)), [image(WHITE, "placeholder", id="statusIcon", raycastTarget=False)]),
    ], active=False),
]}
write("StageHud", hud)


def caption(name, key, y, x=-150):
    return text(name, key, 15, TEXT, "MiddleLeft", r=rt((0.5, 1), (0.5, 1), (0, 0.5), (x, y), (140, 24)), bold=True, styled=False, loc=True)


start = window("StartLevelWindow", "StartTankFight", {"type": "StartLevelWindow", "levelText": {"ref": "levelText"},
    "fuelText": {"ref": "fuelText"}, "fuelRestoreTimerText": {"ref": "refillText"}, "modePreviewImage": {"ref": "preview"},
    "startButton": {"ref": "start"}, "restoreButton": {"ref": "restore"}, "modeConfig": "WarMachinesModeConfig",
    "closeButton": {"ref": "close"}},
    (380, 356), "wm_start_title", [
    close_button("close", inside=True),
    caption("Stage Caption", "wm_stage", -80),
    text("Stage", "", 26, TITLE, "MiddleLeft", r=rt((0.5, 1), (0.5, 1), (0, 0.5), (-10, -80), (60, 30)), bold=True, styled=False, id="levelText"),
    node("Preview", rt((0.5, 1), (0.5, 1), (0.5, 1), (90, -62), (150, 86)), [image(WHITE, "placeholder", id="preview", raycastTarget=False)], [
        text("Mode", "<mode>", 15, WHITE, r=rt((0, 0), (1, 0), (0.5, 0), (0, 2), (0, 22)), bold=True, styled=False, loc=True)]),
    caption("Fuel Caption", "wm_fuel", -116),
    text("Fuel", "", 20, "#ffd23f", "MiddleLeft", r=rt((0.5, 1), (0.5, 1), (0, 0.5), (-60, -116), (70, 26)), bold=True, styled=False, id="fuelText"),
    caption("Refill Caption", "wm_fuel_refill", -166),
    text("Refill", "", 15, TEXT, "MiddleLeft", r=rt((0.5, 1), (0.5, 1), (0, 0.5), (-10, -166), (100, 24)), styled=False, id="refillText"),
    caption("Reward Caption", "wm_stage_reward", -196),
    text("Rewards", "<rewards>", 15, TEXT, "MiddleLeft", r=rt((0.5, 1), (0.5, 1), (0, 1), (-150, -210), (300, 48))),
    {"name": "Restore", "components": [rt((0.5, 0), (0.5, 0), (0.5, 0), (-80, 14), (140, 44)),
        {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28], "pixelsPerUnitMultiplier": 3, "color": "#3d7bd9"},
        {"type": "Button", "id": "restore"}, {"type": "ButtonScaleAnimator"}], "children": [
        text("Label", "wm_restore", 14, WHITE, r=rt((0, 0.5), (1, 1), (0.5, 0.5), (0, -1), (-12, -2)), bold=True, styled=False, loc=True),
        text("Price", "<restoreCost>", 15, WHITE, r=rt((0, 0), (1, 0.5), (0.5, 0.5), (0, 1), (-12, -2)))]},
    button("Start", "wm_start", rt((0.5, 0), (0.5, 0), (0.5, 0), (80, 14), (140, 44)), "start"),
], variables=[("level", ""), ("mode", ""), ("rewards", ""), ("restoreCost", "")])
write("StartLevelWindow", start)
print("wrote the stage windows")
