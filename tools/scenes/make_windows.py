#!/usr/bin/env python3
"""Writes the shared window templates (content/templates/*Window*.template.json).

Every window is built from the same pieces below (frame, title, close button, text, button), so all
windows share one palette, one frame and one set of buttons and fonts. Run from the repository root:
python3 tools/scenes/make_windows.py
"""
import json, os

# The palette every window uses.
PANEL = "#1d2a3c"       # window frame
PANEL_EDGE = "#0f1724"  # frame shadow
TITLE = "#f4e9d0"       # titles
TEXT = "#e6ecf5"        # body text
ACCENT = "#e8a33d"      # main button
ACCENT_TEXT = "#2a1a05"
MUTED = "#8a94a6"       # disabled
DIMMER = "#00000088"
STAR_ON = "#ffffff"      # the star sprite is gold itself
STAR_OFF = "#ffffff4d"

def rt(anchor_min=(0.5, 0.5), anchor_max=(0.5, 0.5), pivot=(0.5, 0.5), pos=(0, 0), size=(0, 0)):
    return {"type": "RectTransform", "anchorMin": list(anchor_min), "anchorMax": list(anchor_max),
            "pivot": list(pivot), "anchoredPosition": list(pos), "sizeDelta": list(size)}

def stretch(inset=0):
    return rt((0, 0), (1, 1), size=(-2 * inset, -2 * inset))

def text(name, value, size, color=TEXT, align="MiddleCenter", r=None, bold=False, styled=True, id=None, loc=False):
    """A text; with loc the value is a key of content/tables/Localization.csv, shown in the player's language."""
    comps = [r or stretch(), {"type": "Text", "text": value, "fontSize": size, "color": color,
                              "alignment": align, "bold": bold, "raycastTarget": False}]
    if id: comps[1]["id"] = id
    styles = [{"style": "Default"}, {"style": "Disabled", "color": MUTED}] if styled else []
    if loc:
        # Every style names the key, else switching style would show the bare key.
        styles = styles or [{"style": "Default"}]
        for s in styles: s.update(text=value, textStyle="Localize")
    if styles: comps.append({"type": "Styled", "styles": styles})
    return {"name": name, "components": comps}

def button(name, label, r, id, color=ACCENT, label_color=ACCENT_TEXT, sprite="ui_button", size=22):
    return {"name": name, "components": [
        r, {"type": "Image", "sprite": sprite, "imageType": "Sliced", "border": [28, 28, 28, 28],
            "pixelsPerUnitMultiplier": 3, "color": color},
        {"type": "Button", "id": id}, {"type": "ButtonScaleAnimator"}],
        "children": [text("Label", label, size, label_color, bold=True, styled=False, loc=True)] if label else []}

def close_button(id):
    return {"name": "Close", "components": [
        rt((1, 1), (1, 1), (0.5, 0.5), (-6, -6), (34, 34)),
        {"type": "Image", "sprite": "button_close", "color": TITLE},
        {"type": "Button", "id": id}, {"type": "ButtonScaleAnimator"}]}

def frame(size, title, children):
    """The one window frame: a shadow, the nine-sliced panel, the title."""
    return {"name": "Frame", "components": [rt(size=size)], "children": [
        {"name": "Shadow", "components": [rt((0, 0), (1, 1), pos=(0, -4), size=(8, 8)),
            {"type": "Image", "sprite": "ui_panel", "imageType": "Sliced", "border": [24, 24, 24, 24],
             "pixelsPerUnitMultiplier": 3, "color": PANEL_EDGE, "raycastTarget": False}]},
        {"name": "Panel", "components": [stretch(),
            {"type": "Image", "sprite": "ui_panel", "imageType": "Sliced", "border": [24, 24, 24, 24],
             "pixelsPerUnitMultiplier": 3, "color": PANEL}]},
        text("Window Title", title, 28, TITLE, r=rt((0, 1), (1, 1), (0.5, 1), (0, -12), (-80, 40)), bold=True, loc=True),
    ] + children}

def window(name, window_type, component, size, title, children, variables=(), window_type_value=None):
    """A window root: full-screen, faded out and deaf until opened, scaled 2 when open."""
    comps = [stretch(), {"type": "CanvasGroup", "alpha": 0, "interactable": False, "blocksRaycasts": False},
             {"type": "StyleContext", "id": "style", "initialStyle": "Default",
              "variables": [{"name": k, "value": v} for k, v in variables]},
             dict(component, style={"ref": "style"})]
    if window_type is not None:
        comps.append({"type": "WindowProvider", "value": {"type": window_type}})
    # The window scales about the centre from 1.8 to 2: author everything at half size.
    return {"name": name, "scale": [1.8, 1.8, 1], "components": comps, "children": [
        {"name": "Dimmer", "components": [rt((0, 0), (1, 1), size=(1200, 1200)), {"type": "Image", "color": DIMMER}]},
        frame(size, title, children)]}

def write(name, obj):
    path = os.path.join("content", "templates", name + ".template.json")
    with open(path, "w") as f:
        json.dump(obj, f, indent=1)
        f.write("\n")

notice = window("NoticeWindow", None, {"type": "NoticeWindow"}, (340, 170), "window_notice", [
    text("Message", "<text>", 22, r=rt((0, 0), (1, 1), pos=(0, 8), size=(-40, -90))),
    button("Ok", "ok", rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 14), (120, 36)), "ok"),
    close_button("close"),
], variables=[("text", "")])
notice["components"][3].update({"okButton": {"ref": "ok"}, "closeButton": {"ref": "close"}})
write("NoticeWindow", notice)

respawn = window("RespawnWindow", "Respawn", {"type": "RespawnWindow"}, (320, 160), "window_respawn", [
    text("Message", "respawn_message", 20, r=rt((0, 0), (1, 1), pos=(0, 8), size=(-40, -90)), loc=True),
    {"name": "Respawn", "components": [rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 14), (140, 36)),
        {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28], "pixelsPerUnitMultiplier": 3, "color": ACCENT},
        {"type": "Button"}, {"type": "ButtonScaleAnimator"},
        {"type": "WindowButtonProvider", "value": {"buttonType": "Close", "windowMode": "Single", "windowType": "Respawn"}}],
     "children": [text("Label", "respawn", 22, ACCENT_TEXT, bold=True, styled=False, loc=True)]},
    {"name": "Close", "components": [rt((1, 1), (1, 1), (0.5, 0.5), (-6, -6), (34, 34)),
        {"type": "Image", "sprite": "button_close", "color": TITLE}, {"type": "Button"}, {"type": "ButtonScaleAnimator"},
        {"type": "WindowButtonProvider", "value": {"buttonType": "Close", "windowMode": "Single", "windowType": "Respawn"}}]},
])
write("RespawnWindow", respawn)

resources = window("ResourcesWindow", "ResourcesWindow", {"type": "ResourcesWindow", "viewTemplate": {"template": "ResourceView"}, "parentPanels": {"ref": "rows"}},
    (300, 260), "window_resources", [
    {"name": "Rows", "components": [dict(rt((0, 0), (1, 1), pos=(0, -16), size=(-40, -90)), id="rows"),
        {"type": "GridLayoutGroup", "cellSize": [120, 30], "spacing": [10, 6], "constraint": "FixedColumnCount", "constraintCount": 2}]},
    # Shown instead of the rows while the wallet is empty, so the window does not look broken.
    dict(text("Empty", "resources_empty", 18, MUTED, r=rt((0, 0), (1, 1), pos=(0, -16), size=(-40, -90)), styled=False, loc=True),
         id="empty", active=False),
    close_button("close"),
])
resources["components"][3].update({"closeButton": {"ref": "close"}, "emptyHint": {"ref": "empty"}})
write("ResourcesWindow", resources)

write("ResourceView", {"name": "ResourceView", "components": [
    rt(size=(120, 30)), {"type": "ResourceView", "icon": {"ref": "icon"}, "text": {"ref": "amount"}}], "children": [
    {"name": "Back", "components": [stretch(), {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28], "pixelsPerUnitMultiplier": 3, "color": PANEL_EDGE, "raycastTarget": False}]},
    {"name": "Icon", "components": [rt((0, 0.5), (0, 0.5), (0, 0.5), (4, 0), (24, 24)), {"type": "Image", "id": "icon", "preserveAspect": True, "raycastTarget": False}]},
    text("Amount", "0", 18, TEXT, "MiddleRight", r=rt((0, 0), (1, 1), size=(-40, 0), pos=(10, 0)), styled=False, id="amount"),
]})

stars = [{"name": f"Star{i}", "components": [rt(size=(40, 40)),
          {"type": "Image", "id": f"starImg{i}", "sprite": "star", "color": STAR_OFF}, {"type": "Button", "id": f"star{i}"}, {"type": "ButtonScaleAnimator"}]}
         for i in range(1, 6)]
rate = {"name": "RateUs", "components": [
    {"type": "Canvas", "sortingOrder": 40}, {"type": "GraphicRaycaster"}, stretch(),
    {"type": "StyleContext", "id": "style", "initialStyle": "Default"},
    {"type": "RateUsWindow", "googlePlayUrl": "https://play.google.com/store/apps/details?id=com.dornak.island",
     "close": {"ref": "close"}, "send": {"ref": "send"}, "oneStar": {"ref": "star1"}, "twoStar": {"ref": "star2"},
     "threeStar": {"ref": "star3"}, "fourStar": {"ref": "star4"}, "fiveStar": {"ref": "star5"},
     "opinionFieldInput": {"ref": "opinion"}, "opinionPanel": {"ref": "opinionPanel"}, "starsView": {"ref": "stars"},
     "style": {"ref": "style"}}],
    "children": [
    {"name": "Dimmer", "components": [stretch(), {"type": "Image", "color": DIMMER}]},
    {"name": "Body", "scale": [2, 2, 1], "components": [stretch()], "children": [
    frame((360, 250), "rate_title", [
        {"name": "Stars", "components": [rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -62), (240, 40)),
            {"type": "HorizontalLayoutGroup", "spacing": 8, "childAlignment": "MiddleCenter"},
            {"type": "Stars", "id": "stars", "stars": [{"ref": f"starImg{i}"} for i in range(1, 6)],
             "activeColor": STAR_ON, "disabledColor": STAR_OFF}], "children": stars},
        text("Hint", "rate_hint", 18, MUTED, r=rt((0, 1), (1, 1), (0.5, 1), (0, -108), (-40, 24)), styled=False, loc=True),
        {"name": "Opinion", "active": False, "id": "opinionPanel", "components": [rt((0, 0), (1, 0), (0.5, 0), (0, 12), (-40, 110))], "children": [
            text("Ask", "rate_ask", 18, r=rt((0, 1), (1, 1), (0.5, 1), (0, 0), (0, 24)), loc=True),
            {"name": "Field", "components": [rt((0, 1), (1, 1), (0.5, 1), (0, -28), (0, 34)),
                {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28], "pixelsPerUnitMultiplier": 3, "color": "#f4f6fa"},
                {"type": "InputField", "id": "opinion", "textComponent": {"ref": "opinionText"}, "characterLimit": 200}],
             "children": [{"name": "Text", "components": [stretch(6), {"type": "Text", "id": "opinionText", "text": "", "fontSize": 18, "color": "#1d2a3c", "alignment": "MiddleLeft", "raycastTarget": False}]}]},
            button("Send", "send", rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 0), (120, 34)), "send"),
        ]},
        close_button("close"),
    ])]}]}
write("RateUsWindow", rate)

# The cloud-save windows of start-up: shown over the loading screen, before the island exists.
sign_in = window("SignInWindow", None, {"type": "SignInWindow"}, (340, 250), "signin_title", [
    text("Hint", "signin_hint", 18, MUTED, r=rt((0, 1), (1, 1), (0.5, 1), (0, -56), (-40, 24)), styled=False, loc=True),
    {"name": "Social", "id": "socialRoot", "components": [rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -88), (240, 36))],
     "children": [button("Button", "signin_social", stretch(), "social")]},
    {"name": "Apple", "id": "appleRoot", "components": [rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -132), (240, 36))],
     "children": [button("Button", "signin_apple", stretch(), "apple", color=TITLE)]},
    {"name": "Guest", "id": "guestRoot", "components": [rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -184), (240, 36))],
     "children": [button("Button", "signin_guest", stretch(), "guest", color=MUTED)]},
])
sign_in["components"][3].update({"socialRoot": {"ref": "socialRoot"}, "appleRoot": {"ref": "appleRoot"}, "guestRoot": {"ref": "guestRoot"},
    "socialButton": {"ref": "social"}, "appleButton": {"ref": "apple"}, "guestButton": {"ref": "guest"}})
write("SignInWindow", sign_in)

restore = window("RestoreSavesWindow", None, {"type": "RestoreSavesWindow"}, (340, 220), "restore_title", [
    text("Hint", "restore_hint", 18, MUTED, r=rt((0, 1), (1, 1), (0.5, 1), (0, -56), (-40, 24)), styled=False, loc=True),
    text("Info", "<info>", 22, r=rt((0, 0), (1, 1), pos=(0, 4), size=(-40, -150)), id="info"),
    button("Restore", "restore", rt((0.5, 0), (0.5, 0), (1, 0), (-6, 14), (130, 36)), "restore"),
    button("Cancel", "cancel", rt((0.5, 0), (0.5, 0), (0, 0), (6, 14), (130, 36)), "cancel", color=MUTED),
], variables=[("info", "")])
restore["components"][3].update({"restoreButton": {"ref": "restore"}, "cancelButton": {"ref": "cancel"}, "infoLastSaves": {"ref": "info"}})
write("RestoreSavesWindow", restore)
