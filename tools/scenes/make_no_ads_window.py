#!/usr/bin/env python3
"""Writes the no-ads window (content/templates/NoAdsWindow) from the shared window pieces of uikit.py: the week and
the year product, each with its name, active mark, purchased text, remaining time and price button.
Run: python3 tools/scenes/make_no_ads_window.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *

GREEN_TEXT = [0.6, 0.9, 0.6, 1]


def loc(key):
    return [{"type": "Styled", "styles": [{"style": "Default", "text": key, "textStyle": "Localize"}]}]


def product(name, prefix, y, key):
    return node(name, element_rt((0, 1), (1, 1), (0.5, 1), (0, y), (-40, 70)), [
        image([0.11, 0.16, 0.24, 1], "ui_button", imageType="Sliced", border=[28] * 4, pixelsPerUnitMultiplier=3, raycastTarget=False)], [
        label("Name", key, 14, WHITE, "MiddleLeft", r=stretch_rt(16, 36, 200, 6), id=prefix + "Name", comps=loc(key)),
        node("Active Mark", element_rt((0, 0.5), (0, 0.5), (0.5, 0.5), (-6, 0), (12, 12), id=prefix + "Mark"),
             [image(GREEN_TEXT, raycastTarget=False)]),
        label("Purchased", "noads_purchased", 12, GREEN_TEXT, "MiddleLeft", r=stretch_rt(16, 6, 200, 36), id=prefix + "Purchased", comps=loc("noads_purchased")),
        label("Timer", "", 12, [0.93, 0.9, 0.82, 1], "MiddleRight", r=stretch_rt(160, 6, 16, 36), id=prefix + "Timer"),
        plate_button("Price Button", "", (150, 34), [0.91, 0.64, 0.24, 1], 13, id=prefix + "Buy", label_id=prefix + "Price",
                     r=element_rt((1, 0.5), (1, 0.5), (1, 0.5), (-12, 0), (150, 34)), label_name="Price"),
    ])


inside = [product("Week Product", "week", -64, "noads_week"), product("Year Product", "year", -144, "noads_year")]
refs = {}
for p in ("week", "year"):
    for f in ("Name", "Mark", "Purchased", "Timer", "Buy", "Price"):
        refs[p + f] = {"ref": p + f}
no_ads = window("NoAdsWindow", "NoAdsWindow", dict({"type": "NoAdsWindow", "body": {"ref": "body"}}, **refs),
                (420, 280), "noads_title", [
    {"name": "Body", "components": [dict(stretch(), id="body")], "children": inside},
    close_button("close"),
])
no_ads["components"][3].update({"closeButton": {"ref": "close"}})
write("NoAdsWindow", no_ads)
