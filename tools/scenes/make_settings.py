#!/usr/bin/env python3
"""Writes the settings window (content/templates/SettingsWindow.template.json): three switches with
sliding knobs, the language, and the cloud account panel. Built from the shared pieces of uikit.py.
Run: python3 tools/scenes/make_settings.py [CONTENT_DIR]
"""
from uikit import *

ROW = 44
TRACK_ON = "#43a047"


def switch_row(name, caption, top, knob_id, button_id):
    """A caption on the left and a switch track on the right whose knob sits at x = +26 (on) or -26 (off)."""
    return {"name": name, "components": [rt((0, 1), (1, 1), (0.5, 1), (0, -top), (-48, 36))], "children": [
        text("Caption", caption, 22, r=rt((0, 0), (0.6, 1), (0, 0.5), (0, 0), (0, 0)), align="MiddleLeft", loc=True),
        {"name": "Switch", "components": [rt((1, 0.5), (1, 0.5), (1, 0.5), (0, 0), (100, 36)),
            {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28],
             "pixelsPerUnitMultiplier": 3, "color": PANEL_EDGE},
            {"type": "Button", "id": button_id}, {"type": "ButtonScaleAnimator"}], "children": [
            {"name": "Knob", "components": [rt(pos=(26, 0), size=(44, 30), id=knob_id),
                {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28],
                 "pixelsPerUnitMultiplier": 3, "color": TRACK_ON, "raycastTarget": False}]}]}]}


account_top = 60 + 4 * ROW

# The language button switches to the next language on every click.
language_button = button("LanguageButton", "language_name", rt((1, 0.5), (1, 0.5), (1, 0.5), (0, 0), (160, 36)), "languageButton", color=TITLE)
language_button["components"].append({"type": "LanguageSwitchButton", "button": {"ref": "languageButton"}})
# Restoring the store's purchases: its result shows in its own window.
restore_button = button("RestorePurchases", "settings_restore", rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 12), (200, 34)), "restore", color=TITLE, size=18)
restore_button["components"].append({"type": "RestorePurchasesButton", "button": {"ref": "restore"}})
settings = window("SettingsWindow", "Settings", {"type": "SettingsWindow"}, (400, 396), "settings_title", [
    switch_row("Music", "settings_music", 60, "musicKnob", "musicButton"),
    switch_row("Sound", "settings_sound", 60 + ROW, "soundKnob", "soundButton"),
    switch_row("Vibration", "settings_vibration", 60 + 2 * ROW, "vibrationKnob", "vibrationButton"),
    {"name": "Language", "components": [rt((0, 1), (1, 1), (0.5, 1), (0, -(60 + 3 * ROW)), (-48, 36))], "children": [
        text("Caption", "language", 22, r=rt((0, 0), (0.5, 1), (0, 0.5), (0, 0), (0, 0)), align="MiddleLeft", loc=True),
        language_button]},
    # The status line of the account actions, also while signed out.
    text("Info", "", 18, MUTED, r=rt((0, 1), (1, 1), (0.5, 1), (0, -account_top), (-48, 24)), styled=False, id="info"),
    {"name": "Account", "components": [rt((0, 1), (1, 1), (0.5, 1), (0, -(account_top + 26)), (-48, 70)),
        {"type": "CanvasGroup", "id": "accountGroup", "alpha": 0, "interactable": True, "blocksRaycasts": False}], "children": [
        text("Provider", "", 18, TITLE, r=rt((0, 1), (0.5, 1), (0, 1), (0, 0), (0, 24)), align="MiddleLeft", styled=False, id="provider"),
        text("UserId", "", 14, MUTED, r=rt((0.5, 1), (1, 1), (1, 1), (0, 0), (0, 24)), align="MiddleRight", styled=False, id="userId"),
        button("Save", "settings_save", rt((0, 0), (0, 0), (0, 0), (0, 4), (112, 34)), "save", size=18),
        button("SignOut", "settings_sign_out", rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 4), (112, 34)), "signOut", color=TITLE, size=18),
        button("Delete", "settings_delete_account", rt((1, 0), (1, 0), (1, 0), (0, 4), (112, 34)), "delete", color="#d9534f", size=18),
    ]},
    button("SignIn", "settings_sign_in", rt((0.5, 1), (0.5, 1), (0.5, 1), (0, -(account_top + 58)), (200, 36)), "signIn"),
    restore_button,
    {"name": "Close", "components": [rt((1, 1), (1, 1), (0.5, 0.5), (-6, -6), (34, 34)),
        {"type": "Image", "sprite": "button_close", "color": TITLE}, {"type": "Button"}, {"type": "ButtonScaleAnimator"},
        {"type": "WindowButtonProvider", "value": {"buttonType": "Close", "windowMode": "Single", "windowType": "Settings"}}]},
])

settings["components"][3].update({
    "musicSlider": {"ref": "musicKnob"}, "soundSlider": {"ref": "soundKnob"}, "vibrationsSlider": {"ref": "vibrationKnob"},
    "musicButton": {"ref": "musicButton"}, "soundButton": {"ref": "soundButton"}, "vibrationsButton": {"ref": "vibrationButton"},
    "saveToCloudButton": {"ref": "save"}, "signOutButton": {"ref": "signOut"}, "deleteAccountButton": {"ref": "delete"},
    "signInButton": {"ref": "signIn"}, "cloudPanelGroup": {"ref": "accountGroup"},
    "providerNameText": {"ref": "provider"}, "cloudIdText": {"ref": "userId"}, "txtinfoSave": {"ref": "info"},
})
write("SettingsWindow", settings)

# The nickname and gender window: a name field, the two genders and a live preview of the skin.
CLASSIC = "#7fb2ff"
FEMALE = "#ff8fc8"
field = {"name": "Field", "components": [rt((0, 1), (1, 1), (0.5, 1), (-75, -92), (-190, 36)),
    {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28], "pixelsPerUnitMultiplier": 3, "color": "#f4f6fa"},
    {"type": "InputField", "id": "nameField", "textComponent": {"ref": "nameText"}, "placeholder": {"ref": "namePlaceholder"}, "characterLimit": 16}],
    "children": [
        {"name": "Text", "components": [stretch(6), {"type": "Text", "id": "nameText", "text": "", "fontSize": 20, "color": PANEL, "alignment": "MiddleLeft", "raycastTarget": False}]},
        dict(text("Placeholder", "nickname_placeholder", 18, MUTED, align="MiddleLeft", r=stretch(6), styled=False, loc=True, id="namePlaceholder"))]}
# The chosen skin on the hero's figure, filmed by the preview camera of the HeroPreview stage (make_hero.py).
preview = {"name": "Preview", "components": [rt((1, 1), (1, 1), (1, 1), (-20, -56), (130, 150)),
    {"type": "Image", "sprite": "ui_button", "imageType": "Sliced", "border": [28, 28, 28, 28], "pixelsPerUnitMultiplier": 3, "color": PANEL_EDGE, "raycastTarget": False}],
    "children": [{"name": "Camera View", "components": [stretch(6), {"type": "CameraImage", "id": "previewImage", "raycastTarget": False}]}]}
nick = window("NicknameAndGenderWindow", "NicknameAndGender", {"type": "NicknameAndGenderSettings"}, (420, 260), "nickname_title", [
    text("Ask", "nickname_ask", 18, MUTED, r=rt((0, 1), (1, 1), (0.5, 1), (-75, -56), (-190, 28)), styled=False, loc=True),
    field,
    button("Male", "nickname_male", rt((0, 1), (0, 1), (0, 1), (20, -140), (110, 36)), "male", color=CLASSIC, size=18),
    button("Female", "nickname_female", rt((0, 1), (0, 1), (0, 1), (140, -140), (110, 36)), "female", color=FEMALE, size=18),
    dict(text("Warning", "", 16, "#ff8a80", r=rt((0, 0), (1, 0), (0.5, 0), (-75, 58), (-190, 24)), styled=False, id="warningText"), id="warning", active=False),
    preview,
    button("Confirm", "ok", rt((0.5, 0), (0.5, 0), (0.5, 0), (0, 14), (140, 36)), "confirm"),
    close_button("close"),
])
nick["components"][3].update({"confirmButton": {"ref": "confirm"}, "closeButton": {"ref": "close"}, "maleButton": {"ref": "male"},
    "femaleButton": {"ref": "female"}, "inputField": {"ref": "nameField"}, "warning": {"ref": "warning"}, "warningText": {"ref": "warningText"},
    "previewImage": {"ref": "previewImage"}})
write("NicknameAndGenderWindow", nick)
