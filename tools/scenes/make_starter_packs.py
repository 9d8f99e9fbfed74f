#!/usr/bin/env python3
"""Writes the starter packs' and the start buff's windows and their HUD buttons (content/templates/):
the starter-pack window (StarterPackWindow: one page per pack, in the pack's style, with its rewards, price and
countdown, and the pet figure of the last two packs), the start buff's announcement (NewStartBuffWindow) and info
window (StartBuffInfoWindow), and the HUD group (StarterPackHud: the start buff's button and one button per pack).
The packs' configuration (product, the building each waits for, how long it stays, its condition) is the table below.
Run: python3 tools/scenes/make_starter_packs.py [CONTENT_DIR]
"""
import os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from uikit import *

GREEN = "#4caf62"
DAY = 86400

# product, building it waits for, seconds it stays, hero level it waits for, set up by its owner (not at start-up)
PACKS = [
    # The ad-coin shop's pack: its initializer sets it up with the shop.
    ("zqln.adsoffer", "Cinema", DAY, 0, True),
    ("zql.starterpack.1", "Smith", DAY, 0, False),
    ("zql.starterpack.2", "Merge", DAY, 0, False),
    ("zql.starterpack.3", "TrainingBase", 2 * DAY, 0, False),
    ("zql.starterpack.4", "WoodMine", 2 * DAY, 0, False),
    ("zql.starterpack.5", "Bridge5", 2 * DAY, 0, False),
    ("zql.starterpack.6", "Bridge8", 2 * DAY, 0, False),
    # Offered after the sixth is bought.
    ("zql.starterpack.7", "Smith", 2 * DAY, 0, True),
]
# The window's look of each pack (its named style): a band colour and its name's key.
STYLES = [("1", "#3a7ca5"), ("2", "#4f8a3a"), ("3", "#7048a8"), ("4", "#a8552f"), ("5", "#b8860b"),
          ("6", "#2f7f74"), ("7", "#8f2d56"), ("8", "#d6336c")]


def uid(product):
    return product.replace(".", "_")


def plate(color, id=None, raycast=False):
    return sliced(color, ppu=3, id=id, raycast=raycast)


def plain(name, value, size, color, r, id, bold=False):
    """A text the code writes, in one colour."""
    return label(name, value, size, color, "MiddleCenter", r=r, id=id, bold=bold)


def reward_cell(prefix, i):
    """One of a pack's first three rewards: its icon over its amount."""
    k = "%sRes%d" % (prefix, i)
    return {"name": "Reward %d" % (i + 1), "components": [
        rt((0.5, 0.5), (0.5, 0.5), (0.5, 0.5), ((i - 1) * 78, 20), (70, 80)),
        {"type": "LootableView", "id": k, "icon": {"ref": k + "Icon"}, "background": {"ref": k + "Back"}, "name": {"ref": k + "Amount"}}], "children": [
        {"name": "Back", "components": [stretch(), plate(PANEL_EDGE, id=k + "Back")]},
        {"name": "Icon", "components": [rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -6), (46, 46)),
                                        {"type": "Image", "id": k + "Icon", "preserveAspect": True, "raycastTarget": False}]},
        plain("Amount", "", 14, TITLE, rt((0, 0), (1, 0), (0.5, 0), (0, 4), (-4, 20)), k + "Amount", bold=True)]}


def pack_page(product, building, duration, level, manual):
    p = uid(product)
    return {"name": "Pack " + product, "id": p, "active": False, "components": [
        stretch(),
        {"type": "StarterPackIAPBtn", "productId": product, "buildName": building, "durationActiveTime": duration,
         "showCondition": {"heroLevel": level}, "initManually": manual, "dynamic": True,
         "btnBuy": {"ref": p + "Buy"}, "txtTimeWait": {"ref": p + "Time"}, "txtCost": {"ref": p + "Cost"},
         "res1": {"ref": p + "Res0"}, "res2": {"ref": p + "Res1"}, "res3": {"ref": p + "Res2"}}], "children": [
        reward_cell(p, 0), reward_cell(p, 1), reward_cell(p, 2),
        text("Ends", "starter_pack_ends_in", 13, MUTED, r=rt((0.5, 0), (0.5, 0), (0.5, 0), (-60, 62), (120, 18)), styled=False, loc=True),
        plain("Time", "00:00:00", 15, TITLE, rt((0.5, 0), (0.5, 0), (0.5, 0), (60, 62), (120, 18)), p + "Time", bold=True),
        {"name": "Buy", "components": [rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 14), (150, 40)), plate(GREEN, raycast=True),
                                       {"type": "Button", "id": p + "Buy"}, {"type": "ButtonScaleAnimator"}],
         "children": [plain("Price", "", 18, WHITE, stretch(), p + "Cost", bold=True)]}]}


def figure(name, id, body, head, mark):
    """A pet of plain shapes: a body, a head and what tells its class."""
    return {"name": name, "id": id, "active": False, "components": [stretch()], "children": [
        {"name": "Body", "components": [rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 0), (44, 54)), plate(body)]},
        {"name": "Head", "components": [rt((0.5, 1), (0.5, 1), (0.5, 1), (0, 0), (34, 34)),
                                        {"type": "Image", "sprite": "ui_circle", "color": head, "raycastTarget": False}]},
        {"name": "Mark", "components": [rt((0.5, 1), (0.5, 1), (0.5, 1), (0, 4), (40, 12)), plate(mark)]}]}


pages = [pack_page(*p) for p in PACKS]
band = {"name": "Band", "components": [rt((0, 1), (1, 1), (0.5, 1), (0, -48), (-24, 30)),
    dict(plate(STYLES[0][1]), id="band"),
    {"type": "Styled", "styles": [{"style": "Default", "color": STYLES[0][1]}] + [{"style": s, "color": c} for s, c in STYLES]}], "children": [
    {"name": "Name", "components": [stretch(),
        {"type": "Text", "text": "starter_pack_name_1", "fontSize": 16, "bold": True, "color": WHITE, "alignment": "MiddleCenter", "raycastTarget": False},
        {"type": "Styled", "styles": [{"style": "Default", "text": "starter_pack_name_1", "textStyle": "Localize"}]
         + [{"style": s, "text": "starter_pack_name_" + s, "textStyle": "Localize"} for s, _ in STYLES]}]}]}
preview = {"name": "Preview", "components": [rt((0, 0.5), (0, 0.5), (0, 0.5), (8, 20), (52, 80)),
    {"type": "StarterPackPreview", "id": "preview", "viewsMap": {"keyData": ["Soldier", "Trener"],
                                                                  "valueData": [{"ref": "petSoldier"}, {"ref": "petTrener"}]}}], "children": [
    figure("Soldier", "petSoldier", "#4f6b3a", "#e0b48a", "#2e3d22"),
    figure("Trener", "petTrener", "#c0662e", "#e0b48a", "#f4e9d0")]}
packs_window = window("StarterPackWindow", "StarterPackWindow", {"type": "StarterPackCanvas",
    "btnsPack": [{"ref": uid(p[0])} for p in PACKS], "preview": {"ref": "preview"}, "closeButton": {"ref": "close"}},
    (360, 270), "starter_pack_title", [band, preview] + pages + [close_button("close")])
write("StarterPackWindow", packs_window)

# The free buff's announcement: the buff's picture over spinning rays; its button flies the picture into the HUD.
announcement = window("NewStartBuffWindow", "NewStartBuff", {"type": "NewStartBuffWindow", "rays": {"ref": "rays"},
    "buffView": {"ref": "buffPicture"}, "closeButton": {"ref": "claim"}}, (300, 280), "start_buff_title", [
    {"name": "Rays", "components": [rt(pos=(0, 16), size=(200, 200), id="rays"), {"type": "Image", "sprite": "star", "color": "#ffd76a55", "raycastTarget": False}]},
    {"name": "Picture", "components": [rt(pos=(0, 16), size=(96, 96), id="buffPicture")], "children": [
        {"name": "Back", "components": [stretch(), {"type": "Image", "sprite": "ui_circle", "color": "#7b5a3a", "raycastTarget": False}]},
        {"name": "Icon", "components": [stretch(16), {"type": "Image", "sprite": "wood", "preserveAspect": True, "raycastTarget": False}]},
        plain("Times", "x2", 26, "#ffd76a", rt((1, 0), (1, 0), (1, 0), (8, -6), (50, 30)), "buffTimes", bold=True)]},
    text("Free", "start_buff_free", 14, TEXT, r=rt((0, 0), (1, 0), (0.5, 0), (0, 62), (-40, 22)), styled=False, loc=True),
    button("Claim", "start_buff_claim", rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 14), (140, 38)), "claim", color=GREEN),
])
write("NewStartBuffWindow", announcement)

progress = {"name": "Progress", "components": [rt((0, 1), (1, 1), (0.5, 1), (0, -128), (-60, 22)),
    {"type": "Image", "color": "#00000001", "raycastTarget": False},
    {"type": "Slider", "id": "buffSlider", "minValue": 0, "maxValue": 1, "value": 0, "interactable": False,
     "fillRect": {"ref": "buffSliderFill"}}], "children": [
    {"name": "Background", "components": [stretch(), plate("#0b1422")]},
    {"name": "Fill Area", "components": [stretch(3)], "children": [
        {"name": "Fill", "id": "buffSliderFill", "components": [rt((0, 0), (0.5, 1), (0.5, 0.5), (0, 0), (0, 0)), plate(GREEN)]}]},
    plain("Time", "00:00:00", 13, WHITE, stretch(), "buffSliderTime", bold=True)]}
info = window("StartBuffInfoWindow", "StartBuffInfo", {"type": "StartBuffInfoWindow", "buyButton": {"ref": "weekButton"},
    "buyControl": {"ref": "buyWeek"}, "slider": {"ref": "buffSlider"}, "sliderTime": {"ref": "buffSliderTime"},
    "subscriptionStatusText": {"ref": "buffStatus"}, "descriptionText": {"ref": "buffDescription"}, "closeButton": {"ref": "close"}},
    (380, 250), "start_buff_info_title", [
    text("Description", "start_buff_description", 14, TEXT, r=rt((0, 1), (1, 1), (0.5, 1), (0, -52), (-40, 44)), styled=False, loc=True, id="buffDescription"),
    text("Status", "start_buff_status", 14, TITLE, r=rt((0, 1), (1, 1), (0.5, 1), (0, -100), (-40, 22)), bold=True, styled=False, loc=True, id="buffStatus"),
    progress,
    {"name": "Buy", "components": [rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 16), (170, 40)), plate(ACCENT, raycast=True),
                                   {"type": "Button", "id": "buyWeek"}, {"type": "ButtonScaleAnimator"},
                                   {"type": "SampleIAPProductButton", "id": "weekButton", "productId": "zql.startwoodbuff",
                                    "button": {"ref": "buyWeek"}, "priceText": {"ref": "weekPrice"}}],
     "children": [plain("Price", "", 18, ACCENT_TEXT, stretch(), "weekPrice", bold=True)]},
    close_button("close"),
], variables=[("status", ""), ("time", "00:00:00")])
write("StartBuffInfoWindow", info)


def hud_plate(name, r, comps, children, id=None, active=True):
    n = {"name": name, "components": [r, plate(PANEL, raycast=True), {"type": "Button"}, {"type": "ButtonScaleAnimator"}] + comps,
         "children": children}
    if id: n["id"] = id
    if not active: n["active"] = False
    return n


# The HUD group on the right edge: the start buff's button, out of sight until it slides in, and below it one button
# per pack on the left edge, each hidden until its pack runs (two at most, stacked).
buff_button = hud_plate("Start Buff Button", rt((1, 0.5), (1, 0.5), (0.5, 0.5), (150, 48), (200, 64)), [
    {"type": "StyleContext", "id": "buffLabelStyle", "initialStyle": "Default", "variables": [{"name": "time", "value": ""}]},
    {"type": "StartBuffBtn", "bridgeNumberForOpen": 1, "valueMultiplier": 100, "statType": "WoodDrop",
     "mention": {"ref": "buffMention"}, "btn": {"ref": "buffButton"}, "txtTime": {"ref": "buffLabel"}, "style": {"ref": "buffLabelStyle"}},
    {"type": "WindowButtonProvider", "value": {"buttonType": "Both", "windowMode": "Single", "windowType": "StartBuffInfo"}}], [
    {"name": "Icon", "components": [rt((0, 0.5), (0, 0.5), (0, 0.5), (8, 0), (44, 44)),
                                    {"type": "Image", "sprite": "wood", "preserveAspect": True, "raycastTarget": False}]},
    {"name": "Label", "components": [rt((0, 0), (1, 1), (0.5, 0.5), (24, 0), (-60, -8)),
        {"type": "Text", "id": "buffLabel", "text": "<time>", "fontSize": 24, "bold": True, "color": TITLE, "alignment": "MiddleCenter", "raycastTarget": False},
        {"type": "Styled", "styles": [{"style": "Default", "text": "<time>", "color": TITLE}, {"style": "Time", "text": "<time>", "color": "#ffd76a"}]}]},
    {"name": "Mention", "id": "buffMention", "components": [rt((1, 1), (1, 1), (0.5, 0.5), (-10, -10), (24, 24)),
                                                            {"type": "Image", "sprite": "ui_circle", "color": "#ff5a4a", "raycastTarget": False}]}])
buff_button["components"][2]["id"] = "buffButton"


def pack_button(product, i):
    p = "hud" + uid(product)
    return hud_plate("Pack Button " + product, rt(size=(200, 64)), [
        {"type": "LayoutElement", "preferredWidth": 200, "preferredHeight": 64},
        {"type": "ShowStarterPackBtn", "productId": product, "txtTime": {"ref": p + "Time"}}], [
        {"name": "Icon", "components": [rt((0, 0.5), (0, 0.5), (0, 0.5), (8, 0), (44, 44)),
                                        {"type": "Image", "sprite": "crystals", "preserveAspect": True, "raycastTarget": False}]},
        text("Title", "starter_pack_hud", 22, TITLE, r=rt((0, 1), (1, 1), (0.5, 1), (24, -2), (-60, 30)), bold=True, styled=False, loc=True),
        plain("Time", "", 24, "#ffd76a", rt((0, 0), (1, 0), (0.5, 0), (24, 4), (-60, 30)), p + "Time", bold=True)])


hud = {"name": "StarterPackHud", "components": [stretch()], "children": [
    buff_button,
    {"name": "Packs", "components": [rt((0, 0.5), (0, 0.5), (0, 1), (25, 60), (200, 140)),
        {"type": "VerticalLayoutGroup", "spacing": 8, "childControlWidth": True, "childForceExpandWidth": True, "childControlHeight": False}],
     "children": [pack_button(p[0], i) for i, p in enumerate(PACKS)]}]}
write("StarterPackHud", hud)
