#!/usr/bin/env python3
"""Writes the subscription's and the piggy bank's windows and HUD buttons from the shared window pieces of uikit.py:
- content/templates/SubscriptionWindow: the three periods with their prices, the pile a first subscription gives at
  once, what every day brings, the countdown to midnight and the store's legal text;
- content/templates/SubsDailyRewardWindow: a subscriber's daily reward with its confirm;
- content/templates/PiggyBankWindow: the piggy amount, one entry per day of the share table, collect or subscribe;
- content/templates/SubscriptionHudButton and PiggyHudButton: their buttons on the HUD's bottom row.
Run: python3 tools/scenes/make_subscription_windows.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *

GOLD_TEXT = [1, 0.85, 0.4, 1]
SOFT = [0.11, 0.16, 0.24, 1]
# The share of gold the piggy bank keeps by day of subscription: day 1 must come first.
PIGGY_DAYS = [(1, 0.1), (3, 0.2), (7, 0.3), (14, 0.4)]


def loc(key):
    return [{"type": "Styled", "styles": [{"style": "Default", "text": key, "textStyle": "Localize"}]}]


def reward(name, sprite, x, id, size=14):
    """An icon with its "x100" amount beside it."""
    return node(name, element_rt((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (x, 0), (96, 28)), [], [
        node("Icon", element_rt((0, 0.5), (0, 0.5), (0, 0.5), (0, 0), (26, 26)), [image(WHITE, sprite, preserveAspect=True, raycastTarget=False)]),
        label("Amount", "x0", size, WHITE, "MiddleLeft", r=stretch_rt(30, 0, 0, 0), id=id, bold=True),
    ])


def period(name, prefix, x, key):
    return node(name, element_rt((0.5, 1), (0.5, 1), (0.5, 1), (x, -52), (140, 92)), [sliced(SOFT, ppu=3)], [
        label("Period", key, 15, TITLE, "MiddleCenter", r=place_rt(6, 8, 6, 28), comps=loc(key), bold=True),
        plate_button("Buy", "", (124, 36), [0.91, 0.64, 0.24, 1], 14, id=prefix + "Buy", label_id=prefix + "Price",
                     r=element_rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 10), (124, 36)), label_name="Price"),
    ])


def subscription_window():
    refs = {f: {"ref": f} for f in ["weekBuy", "monthBuy", "yearBuy", "totallCrystalsTxt", "totallTicketsTxt", "totallCartridgesTxt",
                                     "instantRewardPanel", "midnight"]}
    refs.update({p + "PriceText": {"ref": p + "Price"} for p in ("week", "month", "year")})
    inside = [
        period("Week", "week", -150, "subs_week"), period("Month", "month", 0, "subs_month"), period("Year", "year", 150, "subs_year"),
        node("Instant Reward", place_rt(20, 152, 20, 58, id="instantRewardPanel"), [sliced([0.2, 0.16, 0.08, 1], ppu=3)], [
            label("Caption", "subs_instant", 12, GOLD_TEXT, "MiddleCenter", r=place_rt(8, 2, 8, 20), comps=loc("subs_instant")),
            node("Totals", place_rt(0, 24, 0, 30), [], [
                reward("Crystals", "crystals", -110, "totallCrystalsTxt"),
                reward("Tickets", "res_wheel_ticket", 0, "totallTicketsTxt"),
                reward("Cartridges", "res_moon_essence", 110, "totallCartridgesTxt"),
            ]),
        ]),
        label("Every Day", "subs_every_day", 12, TEXT, "MiddleCenter", r=place_rt(20, 214, 20, 20), comps=loc("subs_every_day")),
        node("Midnight", place_rt(20, 236, 20, 18), [], [
            label("Caption", "subs_next_reward", 11, MUTED, "MiddleRight", r=rt((0, 0), (0.5, 1), (0.5, 0.5), (-4, 0), (-8, 0)), comps=loc("subs_next_reward")),
            label("Timer", "", 11, TITLE, "MiddleLeft", r=rt((0.5, 0), (1, 1), (0.5, 0.5), (4, 0), (-8, 0)), id="midnightText",
                  comps=[{"type": "UITimerTillNextMidNight", "id": "midnight", "text": {"ref": "midnightText"}}]),
        ]),
        label("Legal", "", 7, MUTED, "UpperLeft", r=place_rt(22, 262, 22, 86), id="legalText",
              comps=[{"type": "SubsStoreSpecificDescription", "text": {"ref": "legalText"}}]),
        close_button("close", inside=True),
    ]
    w = window("SubscriptionWindow", None, dict({"type": "SubscriptionWindow"}, **refs), (480, 360), "subs_title", inside)
    w["components"][3].update({"closeButton": {"ref": "close"}})
    return w


def daily_window():
    w = window("SubsDailyRewardWindow", None, {"type": "SubsDailyRewardWindow", "totallCrystalsTxt": {"ref": "dailyCrystals"},
                                                "totallTicketsTxt": {"ref": "dailyTickets"}, "totallCartridgesTxt": {"ref": "dailyCartridges"},
                                                "btn": {"ref": "ok"}}, (360, 190), "subs_daily_title", [
        label("Caption", "subs_daily_caption", 13, TEXT, "MiddleCenter", r=place_rt(20, 52, 20, 22), comps=loc("subs_daily_caption")),
        node("Rewards", place_rt(0, 82, 0, 34), [], [
            reward("Crystals", "crystals", -112, "dailyCrystals", 16),
            reward("Tickets", "res_wheel_ticket", 0, "dailyTickets", 16),
            reward("Cartridges", "res_moon_essence", 112, "dailyCartridges", 16),
        ]),
        button("Ok", "ok", rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 14), (130, 38)), "ok"),
        close_button("close"),
    ])
    w["components"][3].update({"closeButton": {"ref": "close"}})
    return w


def day_view(i, day, share):
    x = (i - (len(PIGGY_DAYS) - 1) / 2) * 92
    return node("Day %d" % day, element_rt((0.5, 1), (0.5, 1), (0.5, 1), (x, -118), (84, 64)),
                [sliced(SOFT, ppu=3), {"type": "PiggyBankElementView", "id": "day%d" % i, "selectedPanel": {"ref": "day%dSelected" % i}}], [
        node("Selected", stretch_rt(), [sliced([0.91, 0.64, 0.24, 1], ppu=3)], active=False, id="day%dSelected" % i),
        label("Day", "piggy_day", 11, TITLE, "MiddleCenter", r=place_rt(4, 6, 4, 18), comps=loc("piggy_day")),
        label("Number", str(day), 14, WHITE, "MiddleCenter", r=place_rt(4, 22, 4, 18), bold=True),
        label("Share", "%d%%" % int(share * 100), 14, GOLD_TEXT, "MiddleCenter", r=place_rt(4, 40, 4, 18), bold=True),
    ])


def piggy_window():
    table = {"keyData": [d for d, _ in PIGGY_DAYS], "valueData": [s for _, s in PIGGY_DAYS]}
    w = window("PiggyBankWindow", "PiggyBank", {"type": "PiggyBankWindow", "daysSettings": table,
                                                 "elements": [{"ref": "day%d" % i} for i in range(len(PIGGY_DAYS))],
                                                 "currentAmountText": {"ref": "piggyAmount"}, "collectButton": {"ref": "piggyCollect"},
                                                 "premiumButton": {"ref": "piggyPremium"}, "rewardGoldMultiplier": 1}, (420, 262), "piggy_title", [
        node("Amount", place_rt(20, 50, 20, 40), [sliced([0.2, 0.16, 0.08, 1], ppu=3)], [
            label("Text", "", 22, GOLD_TEXT, "MiddleCenter", r=stretch_rt(), id="piggyAmount", bold=True)]),
        label("Info", "piggy_info", 11, TEXT, "MiddleCenter", r=place_rt(20, 92, 20, 24), comps=loc("piggy_info")),
    ] + [day_view(i, d, s) for i, (d, s) in enumerate(PIGGY_DAYS)] + [
        plate_button("Collect", "", (170, 40), [0.35, 0.7, 0.35, 1], 16, id="piggyCollect", key="piggy_collect",
                     r=element_rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 18), (170, 40))),
        plate_button("Premium", "", (200, 40), [0.91, 0.64, 0.24, 1], 16, id="piggyPremium", key="piggy_premium",
                     r=element_rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 18), (200, 40))),
        close_button("close"),
    ])
    w["components"][3].update({"closeButton": {"ref": "close"}})
    # The premium button leads to the subscription offer.
    premium = next(c for c in w["children"][1]["children"] if c.get("name") == "Premium")
    premium["components"].append({"type": "OpenSubscriptionOffer"})
    return w


def hud_plate(name, x, comps, children):
    """A plate of the HUD's bottom row, right of the "More" button, as tall as the row's buttons."""
    return {"name": name, "components": [
        rt((0, 0), (0, 0), (0, 0), (x, 24), (200, 64)),
        {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28], "pixelsPerUnitMultiplier": 3, "color": PANEL},
        {"type": "Button"}, {"type": "ButtonScaleAnimator"}] + comps, "children": children}


def subscription_button():
    # The controller sits on a holder that stays active, so the daily step runs while the button is hidden.
    button = hud_plate("Subscribe Button", 0, [{"type": "OpenSubscriptionOffer"}], [
        node("Icon", element_rt((0, 0.5), (0, 0.5), (0, 0.5), (8, 0), (50, 50)), [image(WHITE, "item_crown", preserveAspect=True, raycastTarget=False)]),
        label("Caption", "subs_button", 24, TITLE, "MiddleLeft", r=rt((0, 1), (1, 1), (0, 1), (64, -2), (-70, 30)), comps=loc("subs_button"), bold=True),
        label("Free", "", 19, GOLD_TEXT, "MiddleLeft", r=rt((0, 0), (1, 0), (0, 0), (64, 4), (-70, 28)), id="subsFree"),
    ])
    button["id"] = "subsButton"
    return {"name": "SubscriptionHudButton", "components": [
        rt((0, 0), (0, 0), (0, 0), (1184, 0), (0, 0)),
        {"type": "SubscriptionUIController", "subsButton": {"ref": "subsButton"}, "FreeCrystalsOnButton": {"ref": "subsFree"}},
        {"type": "EntitlementListener"}, {"type": "SubscriptionDebugActions"}], "children": [button]}


def piggy_button():
    return hud_plate("PiggyHudButton", 1400, [
        {"type": "WindowButtonProvider", "value": {"buttonType": "Both", "windowMode": "Single", "windowType": "PiggyBank"}},
        {"type": "PiggyButton", "piggyIcon": {"ref": "piggyIcon"}, "glowIcon": {"ref": "piggyGlow"}, "rectAmount": {"ref": "piggyAmountRect"},
         "amountText": {"ref": "piggyAmountText"}, "iconOnPiggyBank": "money_bag", "iconOffPiggyBank": "money_bag"}], [
        node("Glow", element_rt((0, 0.5), (0, 0.5), (0.5, 0.5), (33, 0), (62, 62)), [image([1, 0.8, 0.3, 0.45], "ui_circle", raycastTarget=False)], id="piggyGlow"),
        node("Icon", element_rt((0, 0.5), (0, 0.5), (0, 0.5), (8, 0), (50, 50)), [image(WHITE, "money_bag", id="piggyIcon", preserveAspect=True, raycastTarget=False)]),
        label("Caption", "piggy_button", 22, TITLE, "MiddleLeft", r=rt((0, 1), (1, 1), (0, 1), (64, -2), (-70, 30)), comps=loc("piggy_button"), bold=True),
        node("Amount", rt((0, 0), (1, 0), (0.1, 0.5), (64, 18), (-70, 28), id="piggyAmountRect"), [], [
            label("Text", "0", 20, GOLD_TEXT, "MiddleLeft", r=stretch_rt(), id="piggyAmountText", bold=True)]),
    ])


if __name__ == "__main__":
    write("SubscriptionWindow", subscription_window())
    write("SubsDailyRewardWindow", daily_window())
    write("PiggyBankWindow", piggy_window())
    write("SubscriptionHudButton", subscription_button())
    write("PiggyHudButton", piggy_button())
