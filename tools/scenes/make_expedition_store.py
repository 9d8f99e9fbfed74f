#!/usr/bin/env python3
"""Writes the zones' store (content/templates/): the store window with its resource and item listings, the coin packs
and the special offer (a pack that an ad also pays, every 20 minutes), an ad listing with its cooldown panel and the
item page in buy mode; the offer window that opens itself on low energy; the rewarded-ad button that slides in from
the screen's left edge.
Run: python3 tools/scenes/make_expedition_store.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *

TILE = "#263650ff"
COIN = "#ffd23fff"
FAIL = "#d9473bff"
AD = "#3aa17eff"


def res(kind, amount):
    return {"type": "ResourcesLoot", "resourceType": kind, "amount": amount}


def cost(*entries):
    return {"resources": {"keyData": [k for k, _ in entries], "valueData": [v for _, v in entries]}}


def tile(name, x, y, lot, extra=(), price_id=None, caption=None):
    """One listing: a plate that is its button, the reward's icon and amount, the price (or a caption) under it."""
    p = name.replace(" ", "")
    lot = dict(lot, iconImage={"ref": p + "Icon"}, amountText={"ref": p + "Amount"})
    children = [
        node("Frame", rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -6), (50, 50)), [image("#3a4a66ff", "ui_panel", id=p + "Frame", raycastTarget=False)]),
        node("Glow", rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -2), (58, 58)), [image("#ffffff00", "ui_circle", id=p + "Glow", raycastTarget=False)]),
        node("Icon", rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -10), (42, 42)), [image(WHITE, id=p + "Icon", preserveAspect=True, raycastTarget=False)]),
        label("Amount", "", 14, TITLE, "MiddleCenter", r=rt((0, 0), (1, 0), (0.5, 0), (0, 22), (-6, 17)), id=p + "Amount", bold=True),
    ]
    if price_id:
        children.append(label("Price", "", 12, COIN, "MiddleCenter", r=rt((0, 0), (1, 0), (0.5, 0), (0, 4), (-6, 17)), id=price_id, bold=True))
    if caption:
        children.append(text("Caption", caption, 12, AD, r=rt((0, 0), (1, 0), (0.5, 0), (0, 4), (-6, 17)), bold=True, styled=False, loc=True))
    return node(name, rt((0, 1), (0, 1), (0, 1), (x, y), (80, 96)),
                [image(TILE, "ui_panel"), {"type": "Button", "id": p + "Button"}, {"type": "ButtonScaleAnimator"}, lot],
                children + list(extra))


def failure(p):
    return node("Not Enough", rt((0, 0), (1, 1), size=(0, 0)), [image("#000000b3", "ui_panel", raycastTarget=False)], [
        text("Label", "expeditions_store_not_enough", 12, FAIL, r=stretch_rt(4, 4, 4, 4), bold=True, styled=False, loc=True)], id=p + "Fail", active=False)


def cooldown(p):
    """Shown while the listing waits for its next ad: the time since the last one."""
    return node("Cooldown", rt((0, 0), (1, 1), size=(0, 0)), [image("#000000b3", "ui_panel", raycastTarget=False)], [
        label("Timer", "", 15, TITLE, "MiddleCenter", r=stretch_rt(2, 2, 2, 2), id=p + "Timer", bold=True)], id=p + "Panel", active=False)


def store_lot(name, x, y, reward, price, item=False):
    p = name.replace(" ", "")
    lot = {"type": "StoreLot", "lootable": reward, "cost": cost(*price), "priceText": {"ref": p + "Price"},
           "failureMessageBox": {"ref": p + "Fail"}}
    if item:
        lot.update(frameImage={"ref": p + "Frame"}, glowImage={"ref": p + "Glow"}, itemPage={"ref": "itemPage"})
    return tile(name, x, y, lot, [failure(p)], price_id=p + "Price")


def pack(name, x, y, product, coins):
    p = name.replace(" ", "")
    return tile(name, x, y, {"type": "IapStoreLot", "productId": product, "lootable": res("ExpeditionsCoinGold", coins),
                             "priceText": {"ref": p + "Price"}}, price_id=p + "Price")


def ad_lot(name, x, y, reward, reward_b):
    p = name.replace(" ", "")
    return tile(name, x, y, {"type": "AdvertisingStoreLot", "lootable": reward, "lootableB": reward_b, "timeout": 1200,
                             "timerPanel": {"ref": p + "Panel"}, "timerText": {"ref": p + "Timer"}},
                [cooldown(p)], caption="expeditions_store_watch")


def special_offer(name, x, y, product, coins):
    """A pack the purchase pays, or an ad every 20 minutes: the price on the plate, the watch button under it."""
    p = name.replace(" ", "")
    lot = {"type": "IapAdvertisingLot", "productId": product, "lootable": res("ExpeditionsCoinGold", coins), "timeout": 1200,
           "lastRewardedKey": "Expeditions_Store_SpecialOffer_LastRewarded", "priceText": {"ref": p + "Price"},
           "timerPanel": {"ref": p + "Panel"}, "timerText": {"ref": p + "Timer"}, "adButton": {"ref": p + "Ad"}}
    watch = node("Watch", rt((0, 0), (1, 0), (0.5, 1), (0, -4), (0, 24)), [image(AD, "ui_panel"), {"type": "Button", "id": p + "Ad"},
                                                                         {"type": "ButtonScaleAnimator"}], [
        text("Label", "expeditions_store_watch", 12, WHITE, r=stretch_rt(2, 1, 2, 1), bold=True, styled=False, loc=True),
        cooldown(p)])
    return tile(name, x, y, lot, [watch], price_id=p + "Price")


def item_page():
    """The item page in buy mode: the item, its name, one price line, the buy button and the cross."""
    return node("Item Page", stretch_rt(), [{"type": "ExpeditionsStoreItemPage", "id": "itemPage", "root": {"ref": "pageRoot"},
        "icon": {"ref": "pageIcon"}, "frame": {"ref": "pageFrame"}, "itemName": {"ref": "pageName"}, "priceText": {"ref": "pagePrice"},
        "buyButton": {"ref": "pageBuy"}, "closeButton": {"ref": "pageClose"}}], [
        node("Root", stretch_rt(), [image("#0f1724ee", "ui_panel")], [
            node("Frame", rt(pos=(0, 40), size=(96, 96)), [image(WHITE, "ui_panel", id="pageFrame", raycastTarget=False)]),
            node("Icon", rt(pos=(0, 40), size=(76, 76)), [image(WHITE, id="pageIcon", preserveAspect=True, raycastTarget=False)]),
            label("Name", "", 17, TITLE, "MiddleCenter", r=rt((0, 0.5), (1, 0.5), (0.5, 0.5), (0, -22), (-40, 22)), id="pageName", bold=True),
            label("Price", "", 17, COIN, "MiddleCenter", r=rt((0, 0.5), (1, 0.5), (0.5, 0.5), (0, -48), (-40, 22)), id="pagePrice", bold=True),
            button("Buy", "expeditions_store_buy", rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 16), (140, 36)), "pageBuy"),
            node("Close", close_rect(inside=True), [image(TITLE, "button_close"), {"type": "Button", "id": "pageClose"}, {"type": "ButtonScaleAnimator"}]),
        ], id="pageRoot", active=False)])


X = [16 + 88 * i for i in range(5)]
store = window("ExpeditionsStoreWindow", "ExpeditionsStore", {"type": "ExpeditionsStoreWindow", "id": "storeWindow"}, (460, 350),
               "expeditions_store_title", [
    text("Resources", "expeditions_store_resources", 14, TITLE, "MiddleLeft", r=rt((0, 1), (1, 1), (0, 1), (18, -50), (-36, 18)), bold=True, styled=False, loc=True),
    store_lot("Energy Small", X[0], -70, res("ExpeditionsEnergy", 50), [("ExpeditionsCoinSilver", 120)]),
    store_lot("Energy Large", X[1], -70, res("ExpeditionsEnergy", 150), [("ExpeditionsCoinGold", 100)]),
    store_lot("Item", X[2], -70, {"type": "RandomItemLoot"}, [("ExpeditionsCoinSilver", 300)], item=True),
    store_lot("Rare Item", X[3], -70, {"type": "RandomItemLoot", "isSpecificRarity": True, "rarity": "Rare"},
              [("ExpeditionsCoinGold", 150), ("ExpeditionsCoinSilver", 100)], item=True),
    ad_lot("Free Energy", X[4], -70, res("ExpeditionsEnergy", 30), res("ExpeditionsEnergy", 60)),
    text("Coins", "expeditions_store_coins", 14, TITLE, "MiddleLeft", r=rt((0, 1), (1, 1), (0, 1), (18, -176), (-36, 18)), bold=True, styled=False, loc=True),
    special_offer("Special Offer", X[0], -196, "zql.expcoinspack.1", 100),
    pack("Coins 2", X[1], -196, "zql.expcoinspack.2", 350),
    pack("Coins 3", X[2], -196, "zql.expcoinspack.3", 650),
    pack("Coins 4", X[3], -196, "zql.expcoinspack.4", 1500),
    pack("Coins 5", X[4], -196, "zql.expcoinspack.5", 3500),
    item_page(),
    close_button("close"),
])
for c in store["components"]:
    if c.get("id") == "storeWindow":
        c["closeButton"] = {"ref": "close"}
write("ExpeditionsStoreWindow", store)

offer = window("ExpeditionsAdvertisingOfferWindow", "ExpeditionsAdvertisingOffer",
    {"type": "AdvertisingOfferWindow", "id": "offerWindow", "resourceTriggerPercent": 0.2, "appearingDelay": 5, "appearingTimeout": 600},
    (320, 250), "expeditions_offer_title", [
    text("Info", "expeditions_offer_info", 15, TEXT, r=rt((0, 1), (1, 1), (0.5, 1), (0, -52), (-40, 44)), styled=False, loc=True),
    ad_lot("Offer Energy", 120, -106, res("ExpeditionsEnergy", 40), res("ExpeditionsEnergy", 80)),
    close_button("close"),
])
for c in offer["components"]:
    if c.get("id") == "offerWindow":
        c["closeButton"] = {"ref": "close"}
write("ExpeditionsAdvertisingOfferWindow", offer)

# The sliding button rests just off the left edge, under the HUD's column of buttons, and slides in by its offset.
ad_button = node("ExpeditionsRewardedAdButton", rt((0, 0), (0, 0), (0, 0), (0, 200), (10, 10)), [
    {"type": "StyleContext", "initialStyle": "Default"},
    {"type": "ExpeditionsRewardedAdButton", "button": {"ref": "slideButton"}, "valueText": {"ref": "slideValue"},
     "timerSlider": {"ref": "slideBar"}, "timerText": {"ref": "slideTime"}, "reward": res("ExpeditionsEnergy", 25),
     "rewardB": res("ExpeditionsEnergy", 50), "timeout": 20, "showTime": 10, "moveOffset": 264}], [
    node("Button", rt((0, 0), (0, 0), (0, 0), (-250, 0), (240, 96)), [
        image(AD, "ui_button", imageType="Sliced", border=[28] * 4, pixelsPerUnitMultiplier=3), {"type": "Button", "id": "slideButton"}], [
        node("Icon", rt((0, 0.5), (0, 0.5), (0, 0.5), (10, 8), (48, 48)), [image(WHITE, "res_ads_coin", preserveAspect=True, raycastTarget=False)]),
        label("Value", "", 30, WHITE, "MiddleLeft", r=rt((0, 0.5), (1, 0.5), (0, 0.5), (66, 10), (-110, 40)), id="slideValue", bold=True),
        label("Time", "", 24, TITLE, "MiddleRight", r=rt((1, 0.5), (1, 0.5), (1, 0.5), (-12, 10), (40, 34)), id="slideTime", bold=True),
        node("Bar", rt((0, 0), (1, 0), (0.5, 0), (0, 12), (-24, 10)), [image(PANEL_EDGE, "ui_panel", raycastTarget=False),
            {"type": "Slider", "id": "slideBar", "fillRect": {"ref": "slideFill"}, "interactable": False, "value": 1}], [
            node("Fill", stretch_rt(), [image(TITLE, "ui_panel", id="slideFill", raycastTarget=False)])]),
    ])])
write("ExpeditionsRewardedAdButton", ad_button)
