#!/usr/bin/env python3
"""Writes the cross-promotion's pieces: the HUD group (content/templates/PromoHud: the install offer's button at the top
of the right edge's column, hidden past the right edge until it slides in, and the promotion button beside it), the
install offer's window (content/templates/PromoAdWindow) and its reward line (content/templates/PromoRewardLine).
Run: python3 tools/scenes/make_promo.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *

# The right edge's column (pivot right, y from the centre) is full from the daily board (+140) down to the crystal shop
# (-242), and the skill buttons stand right under the shop; the top of the column, under the level bar, is free. The
# install offer's button takes it, waiting 200 to the right, off screen, until it slides in; the promotion button stands
# beside it, clear of the daily board's tracked quest (+140, 64 high).
PROMO_X, PROMO_Y = -190, 262
OFFER_Y = 262
SLIDE = 200


def loc(key):
    return [{"type": "Styled", "styles": [{"style": "Default", "text": key, "textStyle": "Localize"}]}]


def plate_image():
    return {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28], "pixelsPerUnitMultiplier": 3, "color": PANEL}


promo_plate = {"name": "Promo Plate", "id": "promoRoot", "active": False, "components": [
    rt((1, 0.5), (1, 0.5), (1, 0.5), (PROMO_X, PROMO_Y), (150, 104)), plate_image(),
    {"type": "Button", "id": "promoButton"}, {"type": "ButtonScaleAnimator"}], "children": [
    node("Clip", element_rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -8), (64, 40)), [image("#0f1724", "ui_button", imageType="Sliced", border=[28] * 4, pixelsPerUnitMultiplier=8, raycastTarget=False)], [
        node("Play", element_rt((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (0, 0), (26, 26)), [image(ACCENT, "ui_circle", raycastTarget=False)])]),
    label("App", "", 20, TITLE, "MiddleCenter", r=rt((0, 0), (1, 0), (0.5, 0), (0, 28), (-12, 26)), id="promoText", bold=True),
    label("Caption", "promo_button", 17, TEXT, "MiddleCenter", r=rt((0, 0), (1, 0), (0.5, 0), (0, 5), (-12, 24)), comps=loc("promo_button")),
]}
offer_button = {"name": "Install Offer Button", "components": [
    rt((1, 0.5), (1, 0.5), (1, 0.5), (-24 + SLIDE, OFFER_Y), (150, 104)), plate_image(),
    {"type": "Button", "id": "offerButton", "interactable": False}, {"type": "ButtonScaleAnimator"},
    {"type": "PromoWindowButton", "btn": {"ref": "offerButton"}, "timerText": {"ref": "offerTimer"}}], "children": [
    node("Gift", element_rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -6), (40, 40)), [image(WHITE, "crystals", preserveAspect=True, raycastTarget=False)]),
    label("Time Left", "", 18, TITLE, "MiddleCenter", r=rt((0, 0), (1, 0), (0.5, 0), (0, 4), (-12, 50)), id="offerTimer", bold=True),
]}
hud = {"name": "PromoHud", "components": [stretch()], "children": [
    {"name": "Promo Button", "components": [stretch(), {"type": "PromoAdButton", "button": {"ref": "promoButton"}, "root": {"ref": "promoRoot"},
                                                        "config": "PromoConfig", "promoText": {"ref": "promoText"}}],
     "children": [promo_plate]},
    offer_button,
]}
write("PromoHud", hud)

reward_line = node("PromoRewardLine", element_rt((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), (0, 0), (80, 64)), [
    {"type": "LayoutElement", "preferredWidth": 80, "preferredHeight": 64}], [
    node("Icon", element_rt((0.5, 1), (0.5, 1), (0.5, 1), (0, 0), (36, 36)), [image(WHITE, preserveAspect=True, raycastTarget=False)]),
    label("Amount", "", 14, TITLE, "MiddleCenter", r=rt((0, 0), (1, 0), (0.5, 0), (0, 2), (0, 22)), bold=True),
])
write("PromoRewardLine", reward_line)

body = [
    node("Icon", element_rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -50), (64, 64)), [image(WHITE, id="offerIcon", preserveAspect=True, raycastTarget=False)]),
    label("App", "", 18, TITLE, "MiddleCenter", r=place_rt(24, 118, 24, 26), id="offerApp", bold=True),
    label("Offer", "promo_text", 13, TEXT, "MiddleCenter", r=place_rt(24, 146, 24, 22), comps=loc("promo_text")),
    node("Rewards", place_rt(24, 172, 24, 66, id="rewards"), [{"type": "HorizontalLayoutGroup", "spacing": 10, "childAlignment": "MiddleCenter",
                                                              "childControlWidth": False, "childControlHeight": False}]),
    plate_button("Install", "", (180, 40), [0.91, 0.64, 0.24, 1], 16, id="install", key="promo_install",
                 r=element_rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 18), (180, 40))),
    plate_button("Claim", "", (180, 40), [0.35, 0.75, 0.4, 1], 16, id="claim", key="promo_claim",
                 r=element_rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 18), (180, 40)), active=False),
    close_button("close"),
]
w = window("PromoAdWindow", None, {"type": "PromoAdWindow", "installButton": {"ref": "install"}, "claimButton": {"ref": "claim"},
    "promoText": {"ref": "offerApp"}, "rewardsGroup": {"ref": "rewards"}, "rewardTemplate": "PromoRewardLine",
    "icon": {"ref": "offerIcon"}, "config": "PromoConfig", "closeButton": {"ref": "close"}}, (320, 320), "promo_title", body)
write("PromoAdWindow", w)
