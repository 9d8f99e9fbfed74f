#!/usr/bin/env python3
"""Writes the shared window templates (content/templates/*Window*.template.json).

Every window is built from the shared pieces of uikit.py (frame, title, close button, text, button), so
all windows share one palette, one frame and one set of buttons and fonts. Run:
python3 tools/scenes/make_windows.py [CONTENT_DIR]
"""
from uikit import *

notice = window("NoticeWindow", None, {"type": "NoticeWindow"}, (340, 170), "window_notice", [
    # The message is a key or the English text of a row: shown in the player's language.
    text("Message", "<text>", 22, r=rt((0, 0), (1, 1), pos=(0, 8), size=(-40, -90)), loc=True),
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
    rt(size=(120, 30)), {"type": "ResourceView", "icon": {"ref": "icon"}, "text": {"ref": "amount"}},
    # Hovered or clicked, the row says which resource it counts.
    {"type": "ResourceTip", "hitArea": {"ref": "plate"}}], "children": [
    {"name": "Back", "components": [stretch(), {"type": "Image", "id": "plate", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28], "pixelsPerUnitMultiplier": 3, "color": PANEL_EDGE, "raycastTarget": True}]},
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
    {"name": "Dimmer", "components": [stretch(), {"type": "Image", "color": DIMMER}, {"type": "WindowDimmer"}]},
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
    # Between the hint and the buttons, clear of both.
    text("Info", "<info>", 22, r=rt((0, 0), (1, 0), (0.5, 0), (0, 56), (-40, 78)), id="info"),
    button("Restore", "restore", rt((0.5, 0), (0.5, 0), (1, 0), (-6, 14), (130, 36)), "restore"),
    button("Cancel", "cancel", rt((0.5, 0), (0.5, 0), (0, 0), (6, 14), (130, 36)), "cancel", color=MUTED),
], variables=[("info", "")])
restore["components"][3].update({"restoreButton": {"ref": "restore"}, "cancelButton": {"ref": "cancel"}, "infoLastSaves": {"ref": "info"}})
write("RestoreSavesWindow", restore)
