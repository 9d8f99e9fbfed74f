#!/usr/bin/env python3
"""Writes the fishing windows: the fishing screen (content/templates/FishingWindow: the track with the fish and the
line, the tension bar, the start and reel buttons, the lost-fish text, drawn along the bottom so the hero at the lake
stays in view), the fish on its track (FishImage), the lake window (LakeWindow: the no-rod panel, the game panel
with its start button and the no-tries panel with the countdown, the ad and the crystal refill) and the fish
trader's window (FishTraderWindow: the exchanger and the rod-and-bait shop, whose rows are the tool shop's ToolRow).
Run: python3 tools/scenes/make_fishing.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *

WATER = [0.16, 0.42, 0.62, 1]
WATER_DEEP = [0.1, 0.28, 0.45, 1]
TAB = [0.2, 0.27, 0.38, 1]
GREEN = [0.36, 0.7, 0.36, 1]
TRACK_HALF = 250  # the catch end is at -250, the escape end at +250, in the fish's local x

# --- The fish on the track -------------------------------------------------------------------------------------
write("FishImage", node("Fish", element_rt((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (-50, 0), (44, 28)), [
    image(WHITE, "res_fish_common", id="fishImage", preserveAspect=True, raycastTarget=False),
    {"type": "Fish", "image": {"ref": "fishImage"}, "fishConfig": "FishConfig"}]))

# --- The fishing screen ----------------------------------------------------------------------------------------
track = node("Track", element_rt((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (0, -4), (2 * TRACK_HALF + 40, 40)), [
    sliced(WATER, ppu=8)], [
    node("Deep", stretch_rt(4, 4, 4, 18), [sliced(WATER_DEEP, ppu=10)]),
    # The catch end (the hero's side) and the far end.
    node("Catch End", element_rt((0, 0.5), (0, 0.5), (0.5, 0.5), (20, 0), (6, 40)), [image([0.95, 0.85, 0.4, 1], raycastTarget=False)]),
    node("Far End", element_rt((1, 0.5), (1, 0.5), (0.5, 0.5), (-20, 0), (6, 40)), [image([0.85, 0.3, 0.3, 1], raycastTarget=False)]),
    label("Catch Label", "fishing_catch_end", 9, TITLE, "MiddleLeft", r=element_rt((0, 1), (0, 1), (0, 0), (8, 2), (120, 14)),
          comps=[{"type": "Styled", "styles": [{"style": "Default", "text": "fishing_catch_end", "textStyle": "Localize"}]}]),
    # The fish and the line live here: local x 0 is the track's middle.
    node("Fish Parent", element_rt((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (0, 0), (0, 0), id="fishParent"), [], [
        node("Rope", element_rt((0.5, 0.5), (0.5, 0.5), (0, 0.5), (-216.45, -4), (0, 2), id="rope"),
             [image([0.95, 0.95, 0.9, 1], raycastTarget=False)]),
    ]),
])
tension = node("Tension", element_rt((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (-60, -40), (300, 14)), [
    sliced(PANEL_EDGE, ppu=10)], [
    node("Fill", stretch_rt(2, 2, 2, 2), [image([0, 1, 0, 1], "ui_button", id="tensionFill", imageType="Filled", fillMethod="Horizontal",
                                                  fillAmount=0, raycastTarget=False)]),
    label("Tension Label", "fishing_line", 9, TEXT, "MiddleRight", r=element_rt((0, 0.5), (0, 0.5), (1, 0.5), (-6, 0), (120, 14)),
          comps=[{"type": "Styled", "styles": [{"style": "Default", "text": "fishing_line", "textStyle": "Localize"}]}]),
])
fishing = window("FishingWindow", "FishingWindow", {"type": "FishingWindow", "fishingController": {"ref": "controller"},
        "floatingText": {"ref": "lostText"}},
    (600, 176), "fishing_title", [
    track, tension,
    node("Lost", element_rt((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (0, 28), (320, 20), id="lostText"), [], [
        text("Lost Text", "fishing_lost", 14, [1, 0.55, 0.45, 1], r=stretch(), bold=True, styled=False, loc=True)], active=False),
    text("Hint", "fishing_hint", 10, MUTED, r=rt((0, 0), (1, 0), (0.5, 0), (-70, 6), (-180, 16)), styled=False, loc=True),
    button("Start", "fishing_start", rt((1, 0), (1, 0), (1, 0), (-14, 8), (132, 40)), "start", color=GREEN, size=16),
    # The reel takes the place of the start button while a game runs.
    dict(button("Reel", "fishing_reel", rt((1, 0), (1, 0), (1, 0), (-14, 8), (132, 40)), "reel", size=16), scale=[0, 0, 1]),
    close_button("close", inside=True),
])
fishing["components"][3].update({"closeButton": {"ref": "close"}})
# No dimmer: the island stays in view and a press outside the screen must not end a game.
fishing["children"] = [c for c in fishing["children"] if c["name"] != "Dimmer"]
# Along the bottom of the screen (the root is scaled 2 about the middle: 180 half-units to its lower edge).
fishing["children"][0]["components"][0]["anchoredPosition"] = [0, -168]
reel = next(c for c in fishing["children"][0]["children"] if c["name"] == "Reel")
# Start and reel show and hide by their scale: no press animation may scale them back.
for _b in fishing["children"][0]["children"]:
    if _b["name"] in ("Start", "Reel"):
        _b["components"] = [c for c in _b["components"] if c.get("type") != "ButtonScaleAnimator"]
reel["components"].append({"type": "PointerDownUpHandler", "id": "reelHandler", "button": {"ref": "reel"}})
fishing["components"].append({"type": "FishingLineProgress", "id": "line", "fill": {"ref": "tensionFill"}})
fishing["components"].append({"type": "FishingController", "id": "controller", "fishParent": {"ref": "fishParent"},
    "fishTemplate": "FishImage", "fishConfig": "FishConfig", "minPosition": -TRACK_HALF, "maxPosition": TRACK_HALF,
    "rope": {"ref": "rope"}, "baseFishingSpeed": 0.16, "slider": {"ref": "line"}, "startButton": {"ref": "start"},
    "fishButton": {"ref": "reelHandler"}})
write("FishingWindow", fishing)

# --- The lake window -------------------------------------------------------------------------------------------
no_rod = node("No Rod", stretch_rt(20, 20, 20, 56, id="noRod"), [], [
    node("Rod Icon", element_rt((0.5, 1), (0.5, 1), (0.5, 1), (-40, -4), (56, 56)), [image(WHITE, "item_fishing_rod", preserveAspect=True, raycastTarget=False)]),
    node("Bait Icon", element_rt((0.5, 1), (0.5, 1), (0.5, 1), (40, -4), (56, 56)), [image(WHITE, "item_bait", preserveAspect=True, raycastTarget=False)]),
    text("No Rod Text", "lake_no_rod", 15, TEXT, r=stretch_rt(10, 10, 10, 70), styled=False, loc=True),
])
reload = node("Reload", stretch_rt(0, 0, 0, 0, id="reload"), [], [
    text("Countdown", "lake_next_tries", 15, TEXT, r=place_rt(10, 6, 10, 24), styled=False, loc=True),
    text("Time", "<time>", 22, TITLE, r=place_rt(10, 32, 10, 30), bold=True),
    button("Ad", "lake_ad_tries", rt((0.5, 0), (0.5, 0), (0.5, 0), (-86, 6), (160, 40)), "adRefresh", color=[0.36, 0.6, 0.9, 1], size=15),
    button("Crystals", "lake_crystal_tries", rt((0.5, 0), (0.5, 0), (0.5, 0), (86, 6), (160, 40)), "crystalRefresh", color=[0.72, 0.42, 0.9, 1], size=15),
], scale=[0, 0, 1])
game = node("Game", stretch_rt(20, 20, 20, 56, id="gamePanel"), [], [
    node("Fish Icon", element_rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -4), (64, 44)), [image(WHITE, "res_fish_rare", preserveAspect=True, raycastTarget=False)]),
    text("Lake Text", "lake_ready", 14, TEXT, r=place_rt(10, 52, 10, 40), styled=False, loc=True),
    button("Start Game", "lake_start", rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 10), (180, 44)), "startGame", color=GREEN, size=18),
    reload,
])
lake = window("LakeWindow", "LakeWindow", {"type": "LakeWindow", "noRodWindow": {"ref": "noRod"}, "startGameWindow": {"ref": "gamePanel"},
        "reloadGO": {"ref": "reload"}, "startGame": {"ref": "startGame"}, "refreshButton": {"ref": "adRefresh"},
        "buyRefreshButton": {"ref": "crystalRefresh"}, "delayShowBtn": 1.5,
        "price": {"resources": {"keyData": ["Crystal"], "valueData": [20]}}},
    (440, 300), "lake_title", [no_rod, game, close_button("close", inside=True)], variables=[("time", "00:00:00")])
lake["components"][3].update({"closeButton": {"ref": "close"}})
write("LakeWindow", lake)

# --- The fish trader -------------------------------------------------------------------------------------------
FISH = ["FishCommon", "FishUncommon", "FishRare", "FishEpic", "FishLegendary"]
ICONS = ["res_fish_common", "res_fish_uncommon", "res_fish_rare", "res_fish_epic", "res_fish_legendary"]
tabs = node("Tabs", element_rt((0, 1), (1, 1), (0.5, 1), (0, -56), (-40, 30)),
    [{"type": "HorizontalLayoutGroup", "spacing": 8, "childAlignment": "MiddleCenter"}],
    [plate_button("Exchanger Tab", "", (170, 28), TAB, 13, id="exchangerOpen", key="trader_exchange_tab"),
     plate_button("Shop Tab", "", (170, 28), TAB, 13, id="shopOpen", key="trader_shop_tab")])
exchanger = node("Exchanger", stretch_rt(20, 20, 20, 94), [
    {"type": "CanvasGroup", "id": "exchangerCg", "alpha": 0, "interactable": False, "blocksRaycasts": False}], [
    text("Exchange Text", "trader_exchange_text", 14, TEXT, r=place_rt(10, 4, 10, 40), styled=False, loc=True),
    node("Fish Row", element_rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -50), (300, 44)),
         [{"type": "HorizontalLayoutGroup", "spacing": 14, "childAlignment": "MiddleCenter"}],
         [node(f, element_rt((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (0, 0), (46, 36)),
               [image(WHITE, icon, preserveAspect=True, raycastTarget=False), {"type": "LayoutElement", "preferredWidth": 46, "preferredHeight": 36}])
          for f, icon in zip(FISH, ICONS)]),
    node("Sushi", element_rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -104), (300, 40)), [], [
        node("Sushi Icon", element_rt((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (-40, 0), (40, 36)), [image(WHITE, "res_sushi", preserveAspect=True, raycastTarget=False)]),
        label("Sushi Result", "0", 24, TITLE, "MiddleLeft", r=element_rt((0.5, 0.5), (0.5, 0.5), (0, 0.5), (-10, 0), (140, 36)), id="sushiResult", bold=True),
    ]),
    button("Exchange", "trader_exchange", rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 4), (190, 44)), "exchange", size=18),
])
shop = node("Shop", stretch_rt(20, 20, 20, 94), [
    {"type": "CanvasGroup", "id": "shopCg", "alpha": 0, "interactable": False, "blocksRaycasts": False}], [
    scroll_list("Rows", 6, "rows", scroll_id="shopScroll")])
trader = window("FishTraderWindow", "FishTraderWindow", {"type": "FishTraderWindow", "exchangerOpen": {"ref": "exchangerOpen"},
        "shopOpen": {"ref": "shopOpen"}, "exchangerCg": {"ref": "exchangerCg"}, "shopCg": {"ref": "shopCg"},
        "exchangeButton": {"ref": "exchange"}, "sushiResult": {"ref": "sushiResult"}, "typesForExchange": FISH,
        "config": "FishConfig", "toolEntryViewTemplate": "ToolRow", "itemsRoot": {"ref": "rows"}, "toolConfig": "ToolConfig",
        "scroll": {"ref": "shopScroll"}},
    (620, 400), "trader_fish_title", [tabs, exchanger, shop, close_button("close", inside=True)])
trader["components"][3].update({"closeButton": {"ref": "close"}})
write("FishTraderWindow", trader)
